namespace Vantorra.Game.Tests.Architecture;

/// <summary>The checkout the tests were built from: the nearest folder above the test binaries holding the solution.</summary>
public static class RepositoryRoot
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Vantorra.sln")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException($"No folder above '{AppContext.BaseDirectory}' holds Vantorra.sln.");
    }
}
