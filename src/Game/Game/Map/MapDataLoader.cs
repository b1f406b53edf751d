using Vantorra.Engine.Content;

namespace Vantorra.Game.Maps;

/// <summary>Reads map data through the content layer, which checks it strictly and then runs the map-data rules.</summary>
public static class MapDataLoader
{
    /// <summary>The content types the game's data may name.</summary>
    public static ContentTypes GameTypes() => new ContentTypes().RegisterAssembly(typeof(MapDB).Assembly);

    /// <summary>Parses and checks one map-data file held in memory; <paramref name="file"/> is its name under the content folder.</summary>
    /// <exception cref="ContentLoadException">The text is malformed or fails a check; every problem is listed.</exception>
    public static MapDB Parse(string json, string file)
    {
        ContentDatabase db = ContentDatabase.LoadFiles(new[] { new KeyValuePair<string, string>(file, json) }, GameTypes());
        return db.Get<MapDB>(file.EndsWith(".json", StringComparison.Ordinal) ? file[..^".json".Length] : file);
    }
}
