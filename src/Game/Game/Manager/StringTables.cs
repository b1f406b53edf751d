using System.Text.Json;
using Vantorra.Engine.Diagnostics;

namespace Vantorra.Game.Manager;

/// <summary>
/// The string tables of every locale, read from "strings/{locale}/{Table}.json" under the content folder: one JSON
/// object per table, mapping each key to its text. A lookup of a missing key (or table) gives the key itself and logs
/// one warning per key and locale.
/// </summary>
public sealed class StringTables
{
    /// <summary>Folder of the string tables below the content folder.</summary>
    public const string STRINGS_FOLDER = "strings";

    private readonly Dictionary<string, Dictionary<string, string>>[] byLocale;
    private readonly HashSet<string> warned = new HashSet<string>(StringComparer.Ordinal);

    private StringTables(Dictionary<string, Dictionary<string, string>>[] byLocale)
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

    /// <summary>Reads every table of both locales from the content folder.</summary>
    /// <exception cref="InvalidDataException">A table file is missing or malformed; the message names the file and key.</exception>
    public static StringTables Load(string contentFolder, Localization.LocalCode selected)
    {
        var tables = new StringTables(emptyLocales()) { SelectedLocale = selected };
        tables.Complete(contentFolder);
        return tables;
    }

    /// <summary>Reads the tables into this set and marks it initialised.</summary>
    public void Complete(string contentFolder)
    {
        foreach (Localization.LocalCode locale in Enum.GetValues<Localization.LocalCode>())
        {
            foreach (string table in Localization.tables)
                byLocale[(int)locale][table] = readTable(Path.Combine(contentFolder, STRINGS_FOLDER, locale.ToString(), table + ".json"));
        }

        IsInitialized = true;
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

    /// <summary>The keys of a table in a locale (empty when the table is missing).</summary>
    public IReadOnlyCollection<string> Keys(string table, Localization.LocalCode locale)
        => byLocale[(int)locale].TryGetValue(table, out var entries) ? entries.Keys : Array.Empty<string>();

    private static Dictionary<string, Dictionary<string, string>>[] emptyLocales()
    {
        var locales = new Dictionary<string, Dictionary<string, string>>[Enum.GetValues<Localization.LocalCode>().Length];
        for (int i = 0; i < locales.Length; i++)
            locales[i] = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        return locales;
    }

    private static Dictionary<string, string> readTable(string path)
    {
        if (!File.Exists(path))
            throw new InvalidDataException($"{path}: the string table is missing.");

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{path}: not valid JSON ({e.Message}).", e);
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{path}: a string table is a JSON object of key to text.");

            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            var errors = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    errors.Add($"'{p.Name}' is not a text");
                else if (!entries.TryAdd(p.Name, p.Value.GetString()!))
                    errors.Add($"'{p.Name}' appears twice");
            }

            if (errors.Count > 0)
                throw new InvalidDataException($"{path}: {string.Join("; ", errors)}.");
            return entries;
        }
    }
}
