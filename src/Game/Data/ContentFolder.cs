namespace Vantorra.Data;

/// <summary>Finds the game's content folder: $VANTORRA_CONTENT, else the nearest "content" folder above the program.</summary>
public static class ContentFolder
{
    public const string ENVIRONMENT_VARIABLE = "VANTORRA_CONTENT";

    public static string Find()
    {
        string? env = Environment.GetEnvironmentVariable(ENVIRONMENT_VARIABLE);
        if (!string.IsNullOrEmpty(env))
        {
            if (!Directory.Exists(env))
                throw new DirectoryNotFoundException($"{ENVIRONMENT_VARIABLE} names the folder '{env}', which does not exist.");
            return Path.GetFullPath(env);
        }

        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "data")))
                return candidate;
        }

        throw new DirectoryNotFoundException($"No content folder was found above '{AppContext.BaseDirectory}'; set {ENVIRONMENT_VARIABLE}.");
    }
}
