namespace Vantorra;

/// <summary>Where the game's content folder is.</summary>
public static class ContentPaths
{
    /// <summary>
    /// The "content" folder beside the program (builds copy it there), or else the nearest one above it (running from
    /// the source tree).
    /// </summary>
    public static string FindRoot()
    {
        string? dir = AppContext.BaseDirectory;
        while (dir != null)
        {
            string candidate = Path.Combine(dir, "content");
            if (Directory.Exists(Path.Combine(candidate, "maps")))
                return candidate;
            dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar));
        }

        throw new DirectoryNotFoundException($"No content folder with map data was found beside {AppContext.BaseDirectory} or above it.");
    }
}
