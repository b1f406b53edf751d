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

    /// <summary>The boss rush's stages (0 to 4).</summary>
    public const int BOSS_RUSH_STAGES = 5;

    // The tower's floor bands by their first and last floors.
    private static readonly string[] towerFiles = { "floors-001-025", "floors-026-050", "floors-051-070", "floors-071-100", "floors-101-130", "floors-131-170" };

    public MapDataCatalog(ContentDatabase content)
    {
        this.content = content;
    }

    /// <summary>The content path of a mode and level, or none when the mode has no such level.</summary>
    public static string? GetContentPath(LevelMode mode, int level)
    {
        if (mode == LevelMode.Survival)
            return SURVIVAL_PATH;
        if (mode == LevelMode.Base && level >= 0 && level <= (int)BaseModeDifficulty.Stygian)
            return "maps/base/" + ((BaseModeDifficulty)level).ToString().ToLowerInvariant();
        if (mode == LevelMode.TowerOfSilence && level >= 0 && level <= (int)TowerOfSilenceFloor.HundredThirtyToHundredSeventy)
            return "maps/tower/" + towerFiles[level];
        if (mode == LevelMode.BossRush && level >= 0 && level < BOSS_RUSH_STAGES)
            return "maps/bossrush/stage-" + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>The survival mode's one map data, whatever the level.</summary>
    public const string SURVIVAL_PATH = "maps/survival/survival";

    /// <summary>The content paths of all map data the modes look up so far.</summary>
    public static IEnumerable<string> AllContentPaths()
    {
        for (int level = 0; level <= (int)BaseModeDifficulty.Stygian; level++)
            yield return GetContentPath(LevelMode.Base, level)!;
        yield return SURVIVAL_PATH;
        for (int level = 0; level < towerFiles.Length; level++)
            yield return GetContentPath(LevelMode.TowerOfSilence, level)!;
        for (int level = 0; level < BOSS_RUSH_STAGES; level++)
            yield return GetContentPath(LevelMode.BossRush, level)!;
    }

    public MapDB? GetMapDB(LevelMode mode, int level)
    {
        string? path = GetContentPath(mode, level);
        return path != null && content.TryGet(path, out MapDB? db) ? db : null;
    }
}
