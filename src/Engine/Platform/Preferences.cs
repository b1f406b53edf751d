using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantorra.Engine.Diagnostics;

namespace Vantorra.Engine.Platform;

/// <summary>
/// A small key-value store of strings, integers and floats, kept in one JSON file and written safely after each change.
/// A key holds one kind of value; reading it as another kind gives the default.
/// </summary>
/// <remarks>
/// Every save keeps the previous file as a backup. When the main file is missing or unreadable (with a warning) the
/// backup is loaded instead; when neither can be read the store starts empty.
/// </remarks>
public sealed class Preferences
{
    private readonly string? path;
    private readonly Logger? log;
    private readonly Dictionary<string, string> strings = new Dictionary<string, string>(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new Dictionary<string, int>(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new Dictionary<string, float>(StringComparer.Ordinal);

    /// <summary>A store backed by the given file (null: in memory only).</summary>
    public Preferences(string? path, Logger? log = null)
    {
        this.path = path;
        this.log = log;
        // The backup is read when the main file is unreadable or missing (a crash between the renames of a save).
        if (path != null)
            load(path, log);
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) => floats.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => strings.ContainsKey(key) || ints.ContainsKey(key) || floats.ContainsKey(key);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        removeKey(key);
        strings[key] = value;
        Save();
    }

    public void SetInt(string key, int value)
    {
        removeKey(key);
        ints[key] = value;
        Save();
    }

    /// <summary>Stores a float; NaN and infinities are refused (the file could not hold them).</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"Preference '{key}' needs a finite number.");
        removeKey(key);
        floats[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (removeKey(key))
            Save();
    }

    public void DeleteAll()
    {
        strings.Clear();
        ints.Clear();
        floats.Clear();
        Save();
    }

    /// <summary>
    /// Raised with the file and the failure when a save could not be written (a full disk, a read-only folder); the
    /// values stay in memory and the next save tries again.
    /// </summary>
    public event Action<string, Exception>? SaveFailed;

    /// <summary>
    /// Writes the file (done after every change). A write that fails is logged and raised as <see cref="SaveFailed"/>
    /// rather than thrown: the change is kept in memory and written by the next save.
    /// </summary>
    /// <returns>Whether the file was written (true when the store has no file).</returns>
    public bool Save()
    {
        if (path == null)
            return true;
        var root = new JsonObject
        {
            ["strings"] = toObject(strings, v => JsonValue.Create(v)),
            ["ints"] = toObject(ints, v => JsonValue.Create(v)),
            ["floats"] = toObject(floats, v => JsonValue.Create(v)),
        };
        try
        {
            SafeFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), keepBackup: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"The preferences could not be saved to '{path}' ({e.Message}); they are kept for this session and the next change tries again.");
            SaveFailed?.Invoke(path, e);
            return false;
        }
    }

    private bool removeKey(string key) => strings.Remove(key) | ints.Remove(key) | floats.Remove(key);

    private static JsonObject toObject<T>(Dictionary<string, T> d, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var kv in d.OrderBy(k => k.Key, StringComparer.Ordinal))
            o[kv.Key] = make(kv.Value);
        return o;
    }

    private void load(string file, Logger? log)
    {
        foreach (string candidate in new[] { file, file + SafeFile.BACKUP_SUFFIX })
        {
            if (!File.Exists(candidate))
                continue;
            try
            {
                // Read into fresh tables and keep them only when the whole file was good.
                var s = new Dictionary<string, string>(StringComparer.Ordinal);
                var i = new Dictionary<string, int>(StringComparer.Ordinal);
                var f = new Dictionary<string, float>(StringComparer.Ordinal);
                var root = JsonNode.Parse(SafeFile.ReadAllText(candidate))?.AsObject()
                           ?? throw new JsonException("the file is empty");
                if (root["strings"] is JsonObject so)
                    foreach (var kv in so) s[kv.Key] = valueOf(kv).GetValue<string>();
                if (root["ints"] is JsonObject io)
                    foreach (var kv in io) i[kv.Key] = valueOf(kv).GetValue<int>();
                if (root["floats"] is JsonObject fo)
                {
                    foreach (var kv in fo)
                    {
                        float v = (float)valueOf(kv).GetValue<double>();
                        f[kv.Key] = float.IsFinite(v) ? v : throw new FormatException($"'{kv.Key}' is out of range");
                    }
                }

                copy(s, strings);
                copy(i, ints);
                copy(f, floats);
                return;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or InvalidDataException
                                          or UnauthorizedAccessException or ArgumentException)
            {
                log?.Warning(string.Create(CultureInfo.InvariantCulture, $"Preferences file '{candidate}' could not be read ({e.Message}); trying the backup."));
            }
        }
    }

    private static JsonNode valueOf(KeyValuePair<string, JsonNode?> kv)
        => kv.Value ?? throw new JsonException($"'{kv.Key}' has no value");

    private static void copy<T>(Dictionary<string, T> from, Dictionary<string, T> to)
    {
        to.Clear();
        foreach (var kv in from)
            to[kv.Key] = kv.Value;
    }
}
