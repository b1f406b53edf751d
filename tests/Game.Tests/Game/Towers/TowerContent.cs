using Vantorra.Engine.Content;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Tests.Game.Towers;

/// <summary>The shipped towers, skills and enemies (the folders the battle needs), loaded once for the tests that read them.</summary>
internal static class TowerContent
{
    private static readonly string[] folders = { "towers", "skills", "enemies" };

    private static readonly Lazy<ContentDatabase> database = new(load);

    public static ContentDatabase Database => database.Value;

    /// <summary>The tower kinds whose bodies are authored, by their data's content path.</summary>
    public static readonly string[] AuthoredKinds =
    {
        "towers/penny-slinger", "towers/volley-scout", "towers/duskstep-blade", "towers/lucky-bombardier", "towers/wellspring-acolyte", "towers/glyph-sage",
        "towers/gale-dervish", "towers/quake-ogre", "towers/sanctum-pyreblade", "towers/phantom-quartet",
    };

    private static ContentDatabase load()
    {
        string root = ContentDatabase.FindContentRoot();
        var files = new List<KeyValuePair<string, string>>();
        foreach (var folder in folders)
        {
            foreach (var path in Directory.EnumerateFiles(Path.Combine(root, folder), "*.json", SearchOption.AllDirectories))
                files.Add(new KeyValuePair<string, string>(Path.GetRelativePath(root, path).Replace('\\', '/'), File.ReadAllText(path)));
        }

        return ContentDatabase.LoadFiles(files, MapDataLoader.GameTypes());
    }
}
