using Vantorra.Engine.Content;

namespace Vantorra.Game.Maps;

/// <summary>Reads map data through the content layer, which checks it strictly and then runs the map-data rules.</summary>
public static class MapDataLoader
{
    /// <summary>The content types the game's data may name.</summary>
    public static ContentTypes GameTypes() => new ContentTypes().RegisterAssembly(typeof(MapDB).Assembly);

    /// <summary>The folder of the map data under the content folder.</summary>
    public const string MAPS_FOLDER = "maps";

    /// <summary>
    /// Loads and checks every map-data file under the content folder's "maps" folder, keeping their content paths
    /// ("maps/base/normal"). Other content folders hold data in other forms and are read by their own loaders.
    /// </summary>
    /// <exception cref="ContentLoadException">Any map file is wrong; every problem is listed.</exception>
    public static ContentDatabase LoadMaps(string? contentRoot = null) => LoadFolders(contentRoot, MAPS_FOLDER);

    /// <summary>
    /// Loads and checks every file under the named folders of the content folder (missing folders are skipped), as one
    /// content database so that the files may refer to each other.
    /// </summary>
    /// <exception cref="ContentLoadException">Any file is wrong (a collider off its role's physics layer too); every problem is listed.</exception>
    public static ContentDatabase LoadFolders(string? contentRoot, params string[] folders)
    {
        string root = contentRoot != null ? ContentDatabase.FindContentRoot(contentRoot) : Vantorra.Data.ContentFolder.Find();
        var files = new List<KeyValuePair<string, string>>();
        foreach (string folder in folders)
        {
            string dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (string path in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
                files.Add(new KeyValuePair<string, string>(relative, File.ReadAllText(path)));
            }
        }

        var db = ContentDatabase.LoadFiles(files, GameTypes());
        var errors = Miscellaneous.PhysicsLayers.Check(db);
        if (errors.Count > 0)
            throw new ContentLoadException(errors);
        return db;
    }

    /// <summary>Parses and checks one map-data file held in memory; <paramref name="file"/> is its name under the content folder.</summary>
    /// <exception cref="ContentLoadException">The text is malformed or fails a check; every problem is listed.</exception>
    public static MapDB Parse(string json, string file)
    {
        ContentDatabase db = ContentDatabase.LoadFiles(new[] { new KeyValuePair<string, string>(file, json) }, GameTypes());
        return db.Get<MapDB>(file.EndsWith(".json", StringComparison.Ordinal) ? file[..^".json".Length] : file);
    }
}
