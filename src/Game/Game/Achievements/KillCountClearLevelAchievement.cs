using Vantorra.Game.Managers;

namespace Vantorra.Game.Achievements;

/// <summary>A clear that also killed at least the given numbers of each enemy tier.</summary>
public sealed class KillCountClearLevelAchievement : ClearLevelAchievement
{
    public int unitTargetKillCount { get; init; }

    public int eliteTargetKillCount { get; init; }

    public int bossTargetKillCount { get; init; }

    public override bool IsValidNotify()
        => GameMaster.killWaveCount >= unitTargetKillCount && GameMaster.killEliteCount >= eliteTargetKillCount
            && GameMaster.killBossCount >= bossTargetKillCount && base.IsValidNotify();
}
