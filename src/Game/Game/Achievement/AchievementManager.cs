using Vantorra.Core.Utility;

namespace Vantorra.Game.Achievements;

/// <summary>
/// The achievement service. So far only the report the battle makes: one call per credited enemy death. The kill-count
/// achievements listen through <see cref="killUnitNotified"/> until their progress keeping is added.
/// </summary>
public class AchievementManager : Singleton<AchievementManager>
{
    /// <summary>Credited kills reported since the service started.</summary>
    public int notifiedKillCount { get; private set; }

    /// <summary>Raised once per credited enemy death.</summary>
    public event Action? killUnitNotified;

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || !ReferenceEquals(instance, this))
            return;
        DontDestroyOnLoad(GameObject);
    }

    /// <summary>Called once per credited enemy death (not for summoned units).</summary>
    public void NotifyKillUnit()
    {
        notifiedKillCount++;
        killUnitNotified?.Invoke();
    }
}
