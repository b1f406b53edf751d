using Vantorra.Game.Maps;

namespace Vantorra.Game.Manager;

/// <summary>
/// What a continued run restores into the level: the level part of the run's auto-save record. The auto-save
/// record fills it when a saved run is resumed.
/// </summary>
public sealed class ContinuedRun
{
    public LevelMode levelMode;
    public int difficulty;
    public IReadOnlyList<Map> maps = Array.Empty<Map>();
    public int life;
    public int gold;
    public int soul;
    public int playerLevel;
    public int xp;
    public int progress;
    public int allProgress;
    public int progressStack;
    public int waveDifficulty;
    public int act;
}
