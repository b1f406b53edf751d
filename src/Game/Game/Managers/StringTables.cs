using Vantorra.Engine.Content;
using Vantorra.Engine.Diagnostics;

namespace Vantorra.Game.Managers;

/// <summary>
/// The string tables of every locale, read from "strings/{locale}/{Table}.json" under the content folder (each a
/// <see cref="StringTable"/>). A lookup of a missing key (or table) gives the key itself and logs
/// one warning per key and locale.
/// </summary>
public sealed class StringTables
{
    /// <summary>Folder of the string tables below the content folder.</summary>
    public const string STRINGS_FOLDER = "strings";

    private readonly Dictionary<string, IReadOnlyDictionary<string, string>>[] byLocale;
    private readonly HashSet<string> warned = new HashSet<string>(StringComparer.Ordinal);

    private StringTables(Dictionary<string, IReadOnlyDictionary<string, string>>[] byLocale)
    {
        this.byLocale = byLocale;
    }

    /// <summary>Whether the tables are ready; lookups before that give the key.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>The locale of lookups that name none.</summary>
    public Localization.LocalCode SelectedLocale { get; set; }

    /// <summary>An empty set whose tables arrive later with <see cref="Complete"/> (the service is still initialising).</summary>
    public static StringTables Pending(Localization.LocalCode selected)
        => new StringTables(emptyLocales()) { SelectedLocale = selected };

    /// <summary>A ready set without any text: every lookup shows its key.</summary>
    public static StringTables Empty(Localization.LocalCode selected)
        => new StringTables(emptyLocales()) { SelectedLocale = selected, IsInitialized = true };

    /// <summary>Reads every table of both locales from the content folder.</summary>
    /// <exception cref="ContentLoadException">A table is missing or malformed; every problem is listed with its file.</exception>
    public static StringTables Load(string contentFolder, Localization.LocalCode selected)
    {
        var tables = new StringTables(emptyLocales()) { SelectedLocale = selected };
        tables.Complete(contentFolder);
        return tables;
    }

    /// <summary>Reads the tables into this set and marks it initialised.</summary>
    /// <exception cref="ContentLoadException">A table is missing or malformed; every problem is listed with its file.</exception>
    public void Complete(string contentFolder)
    {
        string folder = Path.Combine(contentFolder, STRINGS_FOLDER);
        var files = new List<KeyValuePair<string, string>>();
        if (Directory.Exists(folder))
        {
            foreach (string path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(contentFolder, path).Replace(Path.DirectorySeparatorChar, '/');
                files.Add(new KeyValuePair<string, string>(relative, File.ReadAllText(path)));
            }
        }

        var db = ContentDatabase.LoadFiles(files, new ContentTypes().Register<StringTable>());
        var missing = new List<ContentError>();
        fill(db, missing);
        if (missing.Count > 0)
            throw new ContentLoadException(missing);
        IsInitialized = true;
    }

    /// <summary>
    /// The tables of every locale as held by a loaded content database; each missing table is added to
    /// <paramref name="missing"/> (and its lookups then give their keys).
    /// </summary>
    public static StringTables FromDatabase(ContentDatabase db, Localization.LocalCode selected, List<ContentError> missing)
    {
        var tables = new StringTables(emptyLocales()) { SelectedLocale = selected };
        tables.fill(db, missing);
        tables.IsInitialized = true;
        return tables;
    }

    private void fill(ContentDatabase db, List<ContentError> missing)
    {
        foreach (Localization.LocalCode locale in Enum.GetValues<Localization.LocalCode>())
        {
            foreach (string table in Localization.tables)
            {
                string contentPath = $"{STRINGS_FOLDER}/{locale}/{table}";
                if (db.TryGet(contentPath, out StringTable? asset))
                    byLocale[(int)locale][table] = asset.entries;
                else
                    missing.Add(new ContentError(contentPath + ".json", "$", "the string table is missing"));
            }
        }
    }

    /// <summary>The text of the key in the table, in the given locale; the key itself when it is missing.</summary>
    public string Get(string table, string key, Localization.LocalCode locale)
    {
        if ((uint)locale < (uint)byLocale.Length
            && byLocale[(int)locale].TryGetValue(table, out var entries)
            && entries.TryGetValue(key, out var text))
            return text;

        if (IsInitialized && warned.Add($"{locale}/{table}/{key}"))
            Log.Warning($"Missing text: key '{key}' is not in the {locale} table '{table}'.");
        return key;
    }

    /// <summary>Whether the table of the locale holds the key.</summary>
    public bool Contains(string table, string key, Localization.LocalCode locale)
        => byLocale[(int)locale].TryGetValue(table, out var entries) && entries.ContainsKey(key);

    /// <summary>Every text of every table and locale (the font is built with their characters).</summary>
    public List<string> AllTexts()
    {
        var texts = new List<string>();
        foreach (var locale in byLocale)
        {
            foreach (var table in locale.Values)
            {
                foreach (var pair in table)
                    texts.Add(pair.Value);
            }
        }

        return texts;
    }

    /// <summary>The keys of a table in a locale (empty when the table is missing).</summary>
    public IReadOnlyCollection<string> Keys(string table, Localization.LocalCode locale)
    {
        if (!byLocale[(int)locale].TryGetValue(table, out var entries))
            return Array.Empty<string>();
        var keys = new List<string>(entries.Count);
        foreach (var pair in entries)
            keys.Add(pair.Key);
        return keys;
    }

    private static Dictionary<string, IReadOnlyDictionary<string, string>>[] emptyLocales()
    {
        var locales = new Dictionary<string, IReadOnlyDictionary<string, string>>[Enum.GetValues<Localization.LocalCode>().Length];
        for (int i = 0; i < locales.Length; i++)
            locales[i] = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
        return locales;
    }
}
