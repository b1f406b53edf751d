using System.Text.RegularExpressions;

namespace Vantorra.Game.Tests.Architecture;

/// <summary>Test methods read as sentences with underscores (<c>Enemies_walk_the_path</c>) in every test project.</summary>
public partial class TestNamingTests
{
    [GeneratedRegex(@"^\s*\[(Fact|Theory)\b[^\n]*\n(?:\s*\[[^\n]*\n)*\s*public\s+(?:async\s+Task|void)\s+(\w+)\s*\(", RegexOptions.Multiline)]
    private static partial Regex testMethod();

    [GeneratedRegex("[a-z0-9][A-Z]")]
    private static partial Regex camelHump();

    [Theory]
    [InlineData("tests/Engine.Tests")]
    [InlineData("tests/Game.Tests")]
    public void Test_names_are_sentences_with_underscores(string project)
    {
        var wrong = new List<string>();
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot.Find(), project), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
                continue;
            foreach (Match m in testMethod().Matches(File.ReadAllText(file)))
            {
                string name = m.Groups[2].Value;
                // Code names inside a sentence stay as they are (A_stat_buff_ends_at_RemoveBuff); a name that is one
                // run of capitals (RemovingABuffEndsIt) is the other scheme.
                if (!name.Contains('_') && camelHump().IsMatch(name))
                    wrong.Add($"{Path.GetFileName(file)}: {name}");
            }
        }

        Assert.True(wrong.Count == 0, "write these as sentences with underscores:\n" + string.Join("\n", wrong));
    }
}
