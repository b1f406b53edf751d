namespace Vantorra.Data;

/// <summary>
/// Finds the game's content folder: the one chosen at start-up (<see cref="Use"/>), else $VANTORRA_CONTENT, else the
/// nearest "content" folder above the program. Every loader of the game asks here, so they all read the same folder.
/// </summary>
public static class ContentFolder
{
    public const string ENVIRONMENT_VARIABLE = "VANTORRA_CONTENT";

    private static string? chosen;

    /// <summary>Makes <paramref name="root"/> the content folder of every loader; null goes back to finding it.</summary>
    public static void Use(string? root) => chosen = root == null ? null : Path.GetFullPath(root);

    public static string Find()
    {
        if (chosen != null)
            return chosen;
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
