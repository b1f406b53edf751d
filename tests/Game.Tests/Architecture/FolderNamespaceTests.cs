/*
 * Compares the namespace declared in a source file with the one its folder implies. The theory
 * walks a project's folder, skips build output and files without a matching namespace line, and
 * gathers the mismatches so that one failure lists them together.
 */
using System.Text.RegularExpressions;
namespace Vantorra.Game.Tests.Architecture;

/// <summary>Every source file's namespace is its folder: the project's root namespace plus the folders below it.</summary>
public partial class FolderNamespaceTests
{
    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex namespaceLine();

    /// <summary>
    /// The root namespace need not repeat the folder's name: src/Game maps to Vantorra, so a file
    /// in src/Game/Data/Lab must declare Vantorra.Data.Lab.
    /// </summary>
    public static TheoryData<string, string> Projects => new()
    {
        { "src/Engine", "Vantorra.Engine" },
        { "src/Engine.Raylib", "Vantorra.Engine.Raylib" },
        { "src/Game", "Vantorra" },
        { "src/App", "Vantorra.App" },
        { "tests/Engine.Tests", "Vantorra.Engine.Tests" },
        { "tests/Game.Tests", "Vantorra.Game.Tests" },
        { "bench/Engine.Bench", "Vantorra.Engine.Bench" },
        { "bench/Game.Bench", "Vantorra.Game.Bench" },
        { "tools/ContentGen", "Vantorra.Tools.ContentGen" },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Namespace_follows_folder(string project, string rootNamespace)
    {
        string root = Path.Combine(RepositoryRoot.Find(), project);
        Assert.True(Directory.Exists(root), root);
        var wrong = new List<string>();
        foreach (string file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(root, file);
            // Relative paths start at the project folder, so this skips the obj and bin folders
            // directly below it.
            if (relative.StartsWith("obj" + Path.DirectorySeparatorChar) || relative.StartsWith("bin" + Path.DirectorySeparatorChar))
                continue;
            var match = namespaceLine().Match(File.ReadAllText(file));
            if (!match.Success)
                continue; // top-level program or assembly attributes
            // For a file directly in the project folder this is empty, and the root namespace then
            // stands without a trailing dot.
            string folder = Path.GetDirectoryName(relative)!;
            string expected = folder.Length == 0 ? rootNamespace : rootNamespace + "." + folder.Replace(Path.DirectorySeparatorChar, '.');
            if (match.Groups[1].Value != expected)
                wrong.Add($"{relative}: namespace {match.Groups[1].Value}, folder says {expected}");
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
