using Vantorra.Game.Manager;

namespace Vantorra.Game.Maps;

/// <summary>Finds the run's map data by mode and level.</summary>
public interface IMapDataSource
{
    /// <summary>The map data of a mode and level, or none when there is none.</summary>
    MapDB? GetMapDB(LevelMode mode, int level);
}

/// <summary>
/// The map data under the content folder: "maps/base/normal.json" and so on, one file per base-mode difficulty.
/// Files are read and checked on first use and kept.
/// </summary>
public sealed class MapDataCatalog : IMapDataSource
{
    private readonly string contentRoot;
    private readonly IReadOnlySet<int>? knownEnemyIds;
    private readonly Dictionary<(LevelMode, int), MapDB?> loaded = new();

    public MapDataCatalog(string contentRoot, IReadOnlySet<int>? knownEnemyIds = null)
    {
        this.contentRoot = contentRoot;
        this.knownEnemyIds = knownEnemyIds;
    }

    /// <summary>The content-relative file of a mode and level, or none when the mode has no such level.</summary>
    public static string? GetRelativePath(LevelMode mode, int level)
    {
        switch (mode)
        {
            case LevelMode.Base when level >= 0 && level <= (int)BaseModeDifficulty.Stygian:
                return Path.Combine("maps", "base", ((BaseModeDifficulty)level).ToString().ToLowerInvariant() + ".json");
            default:
                return null;
        }
    }

    /// <summary>All map files of the modes that have map data so far.</summary>
    public static IEnumerable<string> AllRelativePaths()
    {
        for (int level = 0; level <= (int)BaseModeDifficulty.Stygian; level++)
            yield return GetRelativePath(LevelMode.Base, level)!;
    }

    /// <summary>The map data, or none when the mode and level have no file.</summary>
    /// <exception cref="MapDataException">The file exists but cannot be used.</exception>
    public MapDB? GetMapDB(LevelMode mode, int level)
    {
        if (loaded.TryGetValue((mode, level), out MapDB? db))
            return db;

        string? relative = GetRelativePath(mode, level);
        string? path = relative == null ? null : Path.Combine(contentRoot, relative);
        db = path != null && File.Exists(path) ? MapDataLoader.LoadFile(path, knownEnemyIds) : null;
        loaded[(mode, level)] = db;
        return db;
    }
}
