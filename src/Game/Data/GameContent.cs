using Vantorra.Engine.Content;

namespace Vantorra.Data;

/// <summary>
/// Loads the game's data assets and templates from the content folder. The plain data tables under "data/" are read
/// by <see cref="DataTableLoader"/> with their own rules and are left out here.
/// </summary>
public static class GameContent
{
    /// <summary>The folder of the plain data tables, relative to the content root.</summary>
    public const string TABLE_FOLDER = "data/";

    /// <exception cref="ContentLoadException">Any asset file or reference is wrong; every error is listed.</exception>
    /// <exception cref="DirectoryNotFoundException">No content folder was found.</exception>
    public static ContentDatabase Load(ContentTypes types, string? explicitRoot = null)
    {
        string root = ContentDatabase.FindContentRoot(explicitRoot);
        var files = new List<KeyValuePair<string, string>>();
        foreach (string path in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            if (relative.StartsWith(TABLE_FOLDER, StringComparison.Ordinal))
                continue;
            files.Add(new KeyValuePair<string, string>(relative, File.ReadAllText(path)));
        }

        return ContentDatabase.LoadFiles(files, types);
    }
}
