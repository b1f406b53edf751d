using System.Text.RegularExpressions;
namespace Vantorra.Game.Tests.Architecture;

/// <summary>
/// The areas of the code lean one way: the engine knows nothing of the game, Core knows nothing of the game or its
/// data, the data stores never call the managers, gameplay never uses the demo code, and Raylib stays behind
/// Engine.Raylib, which only the App uses. Every source file's <c>using</c> lines and the namespaces it names in its
/// code (fully, or from inside <c>Vantorra</c> as <c>Game.X</c>) are its references.
/// </summary>
/// <remarks>
/// <see cref="allowed"/> lists today's backward references, file by file. It only shrinks: a new backward reference
/// fails the build's tests, and so does an entry whose reference has gone (take it off the list).
/// </remarks>
public partial class LayeringTests
{
    /// <summary>An area of the code: the namespaces it holds.</summary>
    public enum Area
    {
        Engine,
        EngineRaylib,
        Raylib,
        Core,
        Data,
        External,
        Managers,
        Gameplay,
        Demo,
        Startup,
        App,
        Other,
    }

    /// <summary>What each area must never reference, with the reason a failure prints.</summary>
    private static readonly (Area from, Area[] never, string why)[] rules =
    {
        (Area.Engine, new[] { Area.Core, Area.Data, Area.External, Area.Managers, Area.Gameplay, Area.Demo, Area.Startup, Area.App, Area.EngineRaylib, Area.Raylib },
            "the engine holds no game rules and no rendering library"),
        (Area.EngineRaylib, new[] { Area.Core, Area.Data, Area.External, Area.Managers, Area.Gameplay, Area.Demo, Area.Startup, Area.App },
            "the Raylib layer only draws, plays and reads input for the engine"),
        (Area.Core, new[] { Area.Data, Area.External, Area.Managers, Area.Gameplay, Area.Demo, Area.Startup, Area.App, Area.EngineRaylib, Area.Raylib },
            "Core holds the small types the whole game shares; move what it needs into Core"),
        (Area.Data, new[] { Area.Managers, Area.Gameplay, Area.Demo, Area.Startup, Area.App, Area.EngineRaylib, Area.Raylib },
            "the data stores and tables are read and written by the managers, never the other way; pass a receiver in"),
        (Area.External, new[] { Area.Core, Area.Data, Area.Managers, Area.Gameplay, Area.Demo, Area.Startup, Area.App, Area.EngineRaylib, Area.Raylib },
            "the outside services know only the engine"),
        (Area.Managers, new[] { Area.Demo, Area.Startup, Area.App, Area.EngineRaylib, Area.Raylib },
            "gameplay runs the same with or without the demo code and the window"),
        (Area.Gameplay, new[] { Area.Demo, Area.Startup, Area.App, Area.EngineRaylib, Area.Raylib },
            "gameplay runs the same with or without the demo code and the window"),
        (Area.Demo, new[] { Area.Startup, Area.App, Area.EngineRaylib, Area.Raylib },
            "the demo code plays the game headless as well"),
        (Area.Startup, new[] { Area.App, Area.EngineRaylib, Area.Raylib },
            "the game starts the same under the window and headless"),
    };

    /// <summary>Today's backward references ("file -> namespace"), to shrink.</summary>
    private static readonly string[] allowed =
    {
        // Data tables that hold gameplay assets: the achievement list, the shrines, the enemy kinds, the towers.
        "src/Game/Data/DBReader.cs -> Vantorra.Game.Achievements",
        "src/Game/Data/DataTableLoader.cs -> Vantorra.Game.Achievements",
        "src/Game/Data/DataTableLoader.cs -> Vantorra.Game.Shrines",
        "src/Game/Data/DataTableLoader.cs -> Vantorra.Game.Towers.Data",
        "src/Game/Data/EWData.Keys.cs -> Vantorra.Game.Enemies",
        "src/Game/Data/Lab/LabDataStore.cs -> Vantorra.Game.Shrines",
        "src/Game/Data/ShrineTable.cs -> Vantorra.Game.Shrines",
    };

    private static readonly string[] sourceFolders = { "src/Engine", "src/Engine.Raylib", "src/Game", "src/App" };

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?:global::)?([A-Za-z_][\w.]*)\s*;", RegexOptions.Multiline)]
    private static partial Regex usingLine();

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex namespaceLine();

    // A namespace written out in code: Vantorra.X.Y, or from inside Vantorra the short Game.X, Data.X...
    [GeneratedRegex(@"(?<![\w.])(?:global::)?((?:Vantorra\.)?(?:Engine|Core|Data|External|Game|Demo|App)(?:\.[A-Z]\w*)*|Raylib_cs(?:\.\w+)*)")]
    private static partial Regex qualifiedName();

    // Comments, strings and chars, so a name in a sentence or a text is not a reference.
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)+'", RegexOptions.Singleline)]
    private static partial Regex commentOrString();

    public static Area AreaOf(string ns)
    {
        static bool under(string ns, string root) => ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);
        if (under(ns, "Raylib_cs")) return Area.Raylib;
        if (under(ns, "Vantorra.Engine.Raylib")) return Area.EngineRaylib;
        if (under(ns, "Vantorra.Engine")) return Area.Engine;
        if (under(ns, "Vantorra.Core")) return Area.Core;
        if (under(ns, "Vantorra.Data")) return Area.Data;
        if (under(ns, "Vantorra.External")) return Area.External;
        if (under(ns, "Vantorra.Game.Managers")) return Area.Managers;
        if (under(ns, "Vantorra.Game")) return Area.Gameplay;
        if (under(ns, "Vantorra.Demo")) return Area.Demo;
        if (under(ns, "Vantorra.App")) return Area.App;
        // The root namespace and the types declared in it (Vantorra.GameScenes).
        if (under(ns, "Vantorra")) return Area.Startup;
        return Area.Other;
    }

    [GeneratedRegex(@"\b(?:class|struct|enum|interface|record)\s+(\w+)")]
    private static partial Regex typeDeclaration();

    /// <summary>
    /// The types of the root namespace (GameScenes, GameStartup...): everything below <c>Vantorra</c> sees them by
    /// their bare names, with no using, so the scan looks for those names too.
    /// </summary>
    private static string[] rootTypes(string root)
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(root, "src", "Game"), "*.cs", SearchOption.TopDirectoryOnly))
        {
            string code = commentOrString().Replace(File.ReadAllText(file), " ");
            if (namespaceLine().Match(code) is { Success: true } m && m.Groups[1].Value == "Vantorra")
            {
                foreach (Match t in typeDeclaration().Matches(code))
                    names.Add(t.Groups[1].Value);
            }
        }

        return names.ToArray();
    }

    /// <summary>The namespace of a source text and the namespaces it references.</summary>
    /// <param name="source">The text of one source file.</param>
    /// <param name="rootTypeNames">Types of the root namespace, seen by bare name below it.</param>
    public static (string ns, SortedSet<string> references) Scan(string source, IReadOnlyCollection<string>? rootTypeNames = null)
    {
        var refs = new SortedSet<string>(StringComparer.Ordinal);
        var ns = namespaceLine().Match(source) is { Success: true } m ? m.Groups[1].Value : "";
        string code = commentOrString().Replace(source, " ");
        foreach (Match u in usingLine().Matches(code))
            refs.Add(u.Groups[1].Value);
        string body = usingLine().Replace(code, "");
        body = namespaceLine().Replace(body, "");
        bool insideVantorra = ns == "Vantorra" || ns.StartsWith("Vantorra.", StringComparison.Ordinal);
        foreach (Match q in qualifiedName().Matches(body))
        {
            string name = q.Groups[1].Value;
            if (name.StartsWith("Raylib_cs", StringComparison.Ordinal) || name.StartsWith("Vantorra.", StringComparison.Ordinal))
                refs.Add(name);
            else if (insideVantorra && name.Contains('.'))
                refs.Add("Vantorra." + name);
        }

        if (rootTypeNames != null && ns.StartsWith("Vantorra.", StringComparison.Ordinal))
        {
            foreach (string type in rootTypeNames)
            {
                if (Regex.IsMatch(body, @"(?<![\w.])" + type + @"\b"))
                    refs.Add("Vantorra." + type);
            }
        }

        return (ns, refs);
    }

    /// <summary>Every backward reference of the tree, as "file -> namespace: why".</summary>
    private static SortedDictionary<string, string> backwardReferences()
    {
        string root = RepositoryRoot.Find();
        var found = new SortedDictionary<string, string>(StringComparer.Ordinal);
        string[] rootTypeNames = rootTypes(root);
        foreach (string folder in sourceFolders)
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
                if (relative.Contains("/obj/") || relative.Contains("/bin/"))
                    continue;
                var (ns, references) = Scan(File.ReadAllText(file), rootTypeNames);
                Area from = AreaOf(ns);
                foreach (var rule in rules)
                {
                    if (rule.from != from)
                        continue;
                    foreach (string reference in references)
                    {
                        Area to = AreaOf(reference);
                        if (Array.IndexOf(rule.never, to) >= 0)
                            found[$"{relative} -> {reference}"] = $"{from} uses {to}: {rule.why}";
                    }
                }
            }
        }

        return found;
    }

    [Fact]
    public void No_area_references_one_it_must_not_beyond_the_allowed_list()
    {
        var found = backwardReferences();
        var fresh = found.Where(f => Array.IndexOf(allowed, f.Key) < 0).Select(f => $"{f.Key}  ({f.Value})").ToList();
        Assert.True(fresh.Count == 0, "New backward references between areas:\n" + string.Join("\n", fresh));
    }

    [Fact]
    public void Every_allowed_backward_reference_still_exists()
    {
        var found = backwardReferences();
        var gone = allowed.Where(a => !found.ContainsKey(a)).ToList();
        Assert.True(gone.Count == 0, "These references are gone; take them off the allowed list:\n" + string.Join("\n", gone));
    }

    [Theory]
    [InlineData("using Vantorra.Game.Actors;\nnamespace Vantorra.Core.X;", "Vantorra.Game.Actors")]
    [InlineData("using W = Vantorra.Game.UI.HUD.Utility.Widgets;\nnamespace Vantorra.Core.X;", "Vantorra.Game.UI.HUD.Utility.Widgets")]
    [InlineData("using static Vantorra.Game.Actors.Targetable;\nnamespace Vantorra.Core.X;", "Vantorra.Game.Actors.Targetable")]
    [InlineData("namespace Vantorra.Core.X;\nclass A { Vantorra.Game.Towers.Tower t; }", "Vantorra.Game.Towers.Tower")]
    [InlineData("namespace Vantorra.Core.X;\nclass A { global::Vantorra.Data.Gift g; }", "Vantorra.Data.Gift")]
    [InlineData("namespace Vantorra.Core.X;\nclass A { Game.Towers.Tower t; }", "Vantorra.Game.Towers.Tower")]
    [InlineData("namespace Vantorra.Core.X;\nclass A { void f() => Raylib_cs.Raylib.CloseWindow(); }", "Raylib_cs.Raylib.CloseWindow")]
    [InlineData("namespace Vantorra.Core.X;\n// uses Vantorra.Game.Towers\nclass A { string s = \"Game.Towers.Tower\"; int newGame; }", "")]
    [InlineData("namespace Vantorra.Core.X;\n/// <see cref=\"Game.Towers.Tower\"/>\nclass A { object o = x.Data.Count; }", "")]
    [InlineData("namespace Vantorra.Core.X;\nclass A { void f() => GameScenes.Register(null, null); }", "Vantorra.GameScenes")]
    public void The_scanner_finds_usings_aliases_and_written_out_names_but_not_text(string source, string expected)
    {
        var (ns, references) = Scan(source, new[] { "GameScenes" });
        Assert.Equal("Vantorra.Core.X", ns);
        Assert.Equal(expected, string.Join(" ", references));
    }
}
