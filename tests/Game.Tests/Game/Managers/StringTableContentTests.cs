/*
 * Checks the authored texts themselves rather than the code that reads them. The tables are loaded
 * once for the class, and most tests query them for both locales. KeysUsedByCode gathers keys from
 * EWData and from the enums, so a new difficulty or floor band without a text fails here. Gaps are
 * collected in a list and reported together, so one run shows them all.
 */
using Vantorra.Core.Abilities;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Managers;

/// <summary>Checks the authored string tables: both locales hold the same keys, and every key the code asks for.</summary>
public class StringTableContentTests
{
    /// <summary>
    /// English is just the selected locale; the same object holds the Korean tables too, which the
    /// tests reach by passing a locale.
    /// </summary>
    private static readonly StringTables tables = StringTables.Load(ContentDatabase.FindContentRoot(), Localization.LocalCode.en);

    /// <summary>Every fixed key the code looks up, with its table.</summary>
    public static IEnumerable<(string Table, string Key)> KeysUsedByCode()
    {
        // The loop walks the numeric range with both ends included, so an Ability placed after
        // Reduction would not be covered.
        for (var a = Ability.PhysicalDamage; a <= Ability.Reduction; a++)
            yield return ("Const", EWData.GetAbilityKey(a));
        yield return ("Const", EWData.setTypeKey);
        foreach (var k in EWData.KeysUsedByCode())
            yield return ("Const", k);
        // The key ends in the number of the member, not its name: the value 3 gives
        // Const_Difficulty_Base_3.
        foreach (var d in Enum.GetValues<BaseModeDifficulty>())
            yield return ("Const", "Const_Difficulty_Base_" + (int)d);
        foreach (var f in Enum.GetValues<TowerOfSilenceFloor>())
            yield return ("Const", "Const_Difficulty_TOS_" + (int)f);
    }

    [Fact]
    public void Every_key_used_by_code_exists_in_both_locales()
    {
        var missing = new List<string>();
        foreach (var (table, key) in KeysUsedByCode())
        {
            foreach (var locale in Enum.GetValues<Localization.LocalCode>())
            {
                if (!tables.Contains(table, key, locale))
                    missing.Add($"{locale}/{table}: {key}");
            }
        }

        Assert.True(missing.Count == 0, "Keys missing from the string tables:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void The_tables_load_alongside_the_rest_of_the_content()
    {
        // The "data" folder holds the persistence tables, which their own loader reads; the rest is content-layer data.
        string root = ContentDatabase.FindContentRoot();
        var files = new List<KeyValuePair<string, string>>();
        foreach (string path in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            // Forward slashes are needed on every platform, because both the "data/" test and
            // asset names such as strings/ko/Const are written with them.
            string relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            if (!relative.StartsWith("data/", StringComparison.Ordinal))
                files.Add(new KeyValuePair<string, string>(relative, File.ReadAllText(path)));
        }

        var db = ContentDatabase.LoadFiles(files, new ContentTypes().RegisterAssembly(typeof(StringTable).Assembly));
        // The asset name is the relative path without its .json ending.
        Assert.True(db.TryGet("strings/ko/Const", out StringTable? table));
        Assert.Equal("전설", table.entries["Const_Tier_Legendary"]);
    }

    [Fact]
    public void The_font_texts_include_every_text_of_both_locales()
    {
        var texts = tables.AllTexts();
        // One sample from each locale is enough to show that AllTexts does not stop at the
        // selected one.
        Assert.Contains("Legendary", texts);
        Assert.Contains("전설", texts);
    }

    [Fact]
    public void Both_locales_hold_the_same_keys()
    {
        var problems = new List<string>();
        foreach (string table in Localization.tables)
        {
            // Ordinal comparison makes keys that differ only in case count as different keys.
            var en = new HashSet<string>(tables.Keys(table, Localization.LocalCode.en), StringComparer.Ordinal);
            var ko = new HashSet<string>(tables.Keys(table, Localization.LocalCode.ko), StringComparer.Ordinal);
            foreach (var k in en)
            {
                if (!ko.Contains(k))
                    problems.Add($"ko/{table} lacks {k}");
            }

            foreach (var k in ko)
            {
                if (!en.Contains(k))
                    problems.Add($"en/{table} lacks {k}");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
