using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vantorra.Game.Maps;

/// <summary>
/// Reads map data from content JSON. Strict: an unknown or misspelt key, a missing required key or a value of the
/// wrong kind fails the load, and the data is then checked by <see cref="MapDataValidator"/>.
/// </summary>
public static class MapDataLoader
{
    private static readonly JsonSerializerOptions options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>Loads and checks one map-data file.</summary>
    /// <exception cref="MapDataException">The file is missing, unreadable, malformed, or fails a check.</exception>
    public static MapDB LoadFile(string path, IReadOnlySet<int>? knownEnemyIds = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapDataException(path, new[] { $"{path}: cannot be read: {e.Message}" }, e);
        }

        return Parse(text, path, knownEnemyIds);
    }

    /// <summary>Parses and checks map data; <paramref name="file"/> names the source in messages.</summary>
    /// <exception cref="MapDataException">The text is malformed or fails a check.</exception>
    public static MapDB Parse(string json, string file, IReadOnlySet<int>? knownEnemyIds = null)
    {
        MapDB? db;
        try
        {
            db = JsonSerializer.Deserialize<MapDB>(json, options);
        }
        catch (JsonException e)
        {
            string field = string.IsNullOrEmpty(e.Path) ? "(top level)" : e.Path.TrimStart('$', '.');
            throw new MapDataException(file, new[] { $"{file}: {field}: {firstLine(e.Message)}" }, e);
        }

        if (db == null)
            throw new MapDataException(file, new[] { $"{file}: (top level): the file holds no map data" });

        db.sourceName = file;
        List<string> problems = MapDataValidator.Validate(db, file, knownEnemyIds);
        if (problems.Count > 0)
            throw new MapDataException(file, problems);
        return db;
    }

    private static string firstLine(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
