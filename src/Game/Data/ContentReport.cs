using Vantorra.Engine.Content;

namespace Vantorra.Data;

/// <summary>
/// Every problem found in the game's content while it is checked at start-up, each with its file (relative to the
/// content folder), its JSON path and what is wrong. Every check adds to the same report, so the player and the
/// author see the whole list at once.
/// </summary>
public sealed class ContentReport
{
    private readonly List<ContentError> errors = new List<ContentError>();

    public IReadOnlyList<ContentError> Errors => errors;

    public bool HasErrors => errors.Count > 0;

    /// <summary>Records one problem.</summary>
    /// <param name="file">The file, relative to the content folder, with '/' separators ("data/lab.json").</param>
    /// <param name="jsonPath">Where in the file ("$.towerUpgradeTable[2].factors[0]"; "$" for the whole file).</param>
    /// <param name="message">What is wrong and, where it helps, what to write instead.</param>
    public void Error(string file, string jsonPath, string message) => errors.Add(new ContentError(file, jsonPath, message));

    public void Add(ContentError error) => errors.Add(error);

    public void AddRange(IEnumerable<ContentError> list) => errors.AddRange(list);

    /// <summary>The errors as one exception (to throw when content must be whole).</summary>
    public ContentLoadException ToException() => new ContentLoadException(errors.ToArray());

    /// <summary>Each error on a line: "file: path: message".</summary>
    public override string ToString() => string.Join("\n", errors);
}
