/*
 * Checks that the typed content holds what a battle needs, working from the database an earlier
 * check left in the context and stopping at once when there is none. Each part reports its
 * problems and lets the next one run, so a single pass covers the library, the odds, the number
 * templates and the maps. checkKinds compares the tower kinds with the library, and is called only
 * when there is exactly one library to compare with. hasRoot answers whether a template's root
 * carries a given component.
 */
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Game.Enemies;
using Vantorra.Game.Maps;
using Vantorra.Game.Text;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// What a battle takes from the content: one tower library listing every tower kind, the shop's odds, the
/// floating-number looks, the map data of every level the modes look up, and enemies for every wave of it.
/// </summary>
public sealed class BattleContentCheck : IContentCheck
{
    /// <summary>The floating-number looks the battle screen copies.</summary>
    public static readonly string[] NUMBER_TEMPLATES = { "text/damage-number", "text/critical-number", "text/etc-number" };

    public string Name => "battle content";

    public void Check(ContentCheckContext context)
    {
        var db = context.Database;
        if (db == null)
            return;

        var libraries = new List<TowerLibrary>();
        db.GetAll(libraries);
        string libraryFile = TowerLibrary.TOWERS_FOLDER + "/library.json";
        // With several libraries the error is placed on the second one's file, as the first may be
        // the one to keep; with none it names the path where a library is expected.
        if (libraries.Count != 1)
            context.Report.Error(libraries.Count == 0 ? libraryFile : libraries[1].SourceFile ?? libraryFile, "$",
                libraries.Count == 0 ? "there is no tower library (a TowerLibrary asset); the shop would be empty" : $"there are {libraries.Count} tower libraries; the game reads one");
        else
            checkKinds(context, db, libraries[0]);

        var odds = new List<Vantorra.Game.UI.HUD.RerollChance>();
        db.GetAll(odds);
        if (odds.Count != 1)
            context.Report.Error(BattleScreen.SHOP_FOLDER, "$", $"the shop needs one table of odds (a RerollChance asset), not {odds.Count}");

        foreach (string path in NUMBER_TEMPLATES)
        {
            if (!db.TryGetTemplate(path, out var t))
                context.Report.Error(path + ".json", "$", "the template is missing; the battle screen shows hit numbers with it");
            else if (!hasRoot<FloatingText>(t))
                context.Report.Error(path + ".json", "$.components", $"the template has no {nameof(FloatingText)} on its root object");
        }

        var entries = new List<EnemyEncyclopedia>();
        db.GetAll(entries);
        var ids = new HashSet<int>();
        // The enemy ids the maps may refer to come from the encyclopedia entries, so an enemy
        // without an entry counts as unknown in the map check below.
        foreach (var e in entries)
            ids.Add(e.enemyData.ID);
        foreach (string path in MapDataCatalog.AllContentPaths())
        {
            if (!db.TryGet(path, out MapDB? map))
            {
                context.Report.Error(path + ".json", "$", "the map data is missing; the level cannot be played without it");
                continue;
            }

            // The map's own rules were checked as it loaded; only the references to enemies are new here.
            var own = new HashSet<(string, string)>(MapDataValidator.Validate(map));
            // Validating with the ids can repeat problems the map has without them, so a field and
            // message pair already in own is dropped. If the first pass gives A and this one A and
            // B, only B is reported.
            foreach (var problem in MapDataValidator.Validate(map, ids))
            {
                if (!own.Contains(problem))
                    context.Report.Error(map.SourceFile ?? path, "$." + problem.field, problem.message);
            }
        }
    }

    private static void checkKinds(ContentCheckContext context, ContentDatabase db, TowerLibrary library)
    {
        var listed = new HashSet<TowerData>();
        // Stepping with ++ visits every tier only while the enum's values run without gaps from
        // Common to Legendary; a tier added outside that range would leave its towers reported as
        // unlisted.
        for (var tier = Vantorra.Core.Utility.Tier.Common; tier <= Vantorra.Core.Utility.Tier.Legendary; tier++)
        {
            foreach (var t in library.GetTowers(tier))
                listed.Add(t);
        }

        var kinds = new List<TowerData>();
        db.GetAll(kinds);
        // Towers merge when their names are equal, so two kinds of one name would merge into each other.
        var names = new Dictionary<string, TowerData>(StringComparer.Ordinal);
        foreach (var k in kinds)
        {
            if (!listed.Contains(k))
                context.Report.Error(k.SourceFile ?? k.ContentPath, "$", $"the kind is not in the tower library ({library.SourceFile}); list it among the {k.tier} towers");
            // A kind without a tower template has no name to compare, but its place in the library
            // was still checked above.
            if (k.tower == null)
                continue;
            foreach (var c in k.tower.Root.Components)
            {
                // Subclasses of Tower count too. A component is passed over when its towerName
                // cannot be read as a string.
                if (!typeof(Vantorra.Game.Towers.Tower).IsAssignableFrom(c.Type) || !c.TryGetValue(nameof(Vantorra.Game.Towers.Tower.towerName), out object? name, out string at) || name is not string text)
                    continue;
                // The first kind met keeps the name and each later one is reported against it: if
                // A, B and C share a name, B and C get an error that points to A. The comparison
                // is ordinal, so names that differ only in case are distinct.
                if (names.TryGetValue(text, out var first))
                    context.Report.Error(k.tower.SourceFile ?? k.tower.ContentPath, at, $"the tower name \"{text}\" is also {first.ContentPath}'s; towers merge by name, so each kind needs its own");
                else
                    names[text] = k;
            }
        }
    }

    private static bool hasRoot<T>(Template t)
    {
        foreach (var c in t.Root.Components)
        {
            // A component derived from T is accepted as well as T itself.
            if (typeof(T).IsAssignableFrom(c.Type))
                return true;
        }

        return false;
    }
}
