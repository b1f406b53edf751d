using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vantorra.Engine.Diagnostics;

namespace Vantorra.Engine.Platform;

/// <summary>
/// A small key-value store of strings, integers and floats, kept in one JSON file and written safely after each change.
/// A key holds one kind of value; reading it as another kind gives the default.
/// </summary>
public sealed class Preferences
{
    private readonly string? path;
    private readonly Dictionary<string, string> strings = new Dictionary<string, string>(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new Dictionary<string, int>(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new Dictionary<string, float>(StringComparer.Ordinal);

    /// <summary>A store backed by the given file (null: in memory only).</summary>
    public Preferences(string? path, Logger? log = null)
    {
        this.path = path;
        if (path != null && File.Exists(path))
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

    public void SetFloat(string key, float value)
    {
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

    /// <summary>Writes the file (done after every change).</summary>
    public void Save()
    {
        if (path == null)
            return;
        var root = new JsonObject
        {
            ["strings"] = toObject(strings, v => JsonValue.Create(v)),
            ["ints"] = toObject(ints, v => JsonValue.Create(v)),
            ["floats"] = toObject(floats, v => JsonValue.Create(v)),
        };
        SafeFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), keepBackup: true);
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
                var root = JsonNode.Parse(File.ReadAllText(candidate))?.AsObject()
                           ?? throw new JsonException("the file is empty");
                strings.Clear();
                ints.Clear();
                floats.Clear();
                if (root["strings"] is JsonObject s)
                    foreach (var kv in s) strings[kv.Key] = kv.Value!.GetValue<string>();
                if (root["ints"] is JsonObject i)
                    foreach (var kv in i) ints[kv.Key] = kv.Value!.GetValue<int>();
                if (root["floats"] is JsonObject f)
                    foreach (var kv in f) floats[kv.Key] = (float)kv.Value!.GetValue<double>();
                return;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
            {
                log?.Warning(string.Create(CultureInfo.InvariantCulture, $"Preferences file '{candidate}' could not be read ({e.Message}); trying the backup."));
            }
        }
    }
}
