namespace Vantorra.Game.Manager;

/// <summary>Finds the game's content folder: the "content" folder beside the program or in a folder above it.</summary>
public static class ContentFolder
{
    /// <summary>Environment variable that names the content folder explicitly.</summary>
    public const string ENVIRONMENT_VARIABLE = "VANTORRA_CONTENT";

    /// <exception cref="DirectoryNotFoundException">No content folder was found.</exception>
    public static string Locate()
    {
        string? configured = Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE);
        if (!string.IsNullOrEmpty(configured))
        {
            if (!Directory.Exists(configured))
                throw new DirectoryNotFoundException($"{ENVIRONMENT_VARIABLE} names '{configured}', which is not a folder.");
            return configured;
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, StringTables.STRINGS_FOLDER)))
                return candidate;
        }

        throw new DirectoryNotFoundException(
            $"No content folder found beside or above '{AppContext.BaseDirectory}'. Set {ENVIRONMENT_VARIABLE} to the game's content folder.");
    }
}
