using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Maps;

/// <summary>
/// The map data of the loaded content, at "maps/base/normal" and so on: one asset per base-mode difficulty.
/// </summary>
public sealed class MapDataCatalog : IMapDataSource
{
    private readonly ContentDatabase content;

    public MapDataCatalog(ContentDatabase content)
    {
        this.content = content;
    }

    /// <summary>The content path of a mode and level, or none when the mode has no such level.</summary>
    public static string? GetContentPath(LevelMode mode, int level)
    {
        if (mode == LevelMode.Survival)
            return SURVIVAL_PATH;
        return mode == LevelMode.Base && level >= 0 && level <= (int)BaseModeDifficulty.Stygian
            ? "maps/base/" + ((BaseModeDifficulty)level).ToString().ToLowerInvariant()
            : null;
    }

    /// <summary>The survival mode's one map data, whatever the level.</summary>
    public const string SURVIVAL_PATH = "maps/survival/survival";

    /// <summary>The content paths of all map data the modes look up so far.</summary>
    public static IEnumerable<string> AllContentPaths()
    {
        for (int level = 0; level <= (int)BaseModeDifficulty.Stygian; level++)
            yield return GetContentPath(LevelMode.Base, level)!;
        yield return SURVIVAL_PATH;
    }

    public MapDB? GetMapDB(LevelMode mode, int level)
    {
        string? path = GetContentPath(mode, level);
        return path != null && content.TryGet(path, out MapDB? db) ? db : null;
    }
}
