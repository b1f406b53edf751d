namespace Vantorra.Game.Tests.Architecture;

/// <summary>The game's banned calls each say what to use instead, so the build error tells the fix.</summary>
public class BannedSymbolsTests
{
    [Fact]
    public void Every_banned_symbol_names_its_replacement()
    {
        string path = Path.Combine(RepositoryRoot.Find(), "src", "Game", "BannedSymbols.txt");
        var bare = new List<string>();
        int entries = 0;
        foreach (string line in File.ReadAllLines(path))
        {
            if (line.Length == 0 || line.StartsWith("//", StringComparison.Ordinal))
                continue;
            entries++;
            int cut = line.IndexOf(';');
            if (cut < 0 || line[(cut + 1)..].Trim().Length < 10)
                bare.Add(line);
        }

        Assert.True(entries > 0, path + " lists nothing.");
        Assert.True(bare.Count == 0, "Banned without a replacement:\n" + string.Join("\n", bare));
    }
}
