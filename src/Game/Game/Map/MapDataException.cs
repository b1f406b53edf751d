namespace Vantorra.Game.Maps;

/// <summary>Map data that cannot be used: every problem found, each naming the file and the field.</summary>
public sealed class MapDataException : Exception
{
    public MapDataException(string file, IReadOnlyList<string> problems, Exception? inner = null)
        : base(buildMessage(file, problems), inner)
    {
        File = file;
        Problems = problems;
    }

    public string File { get; }

    /// <summary>Each problem as "file: field: what is wrong".</summary>
    public IReadOnlyList<string> Problems { get; }

    private static string buildMessage(string file, IReadOnlyList<string> problems)
    {
        return problems.Count == 1
            ? problems[0]
            : $"{file}: {problems.Count} problems in the map data:{Environment.NewLine}  " + string.Join(Environment.NewLine + "  ", problems);
    }
}
