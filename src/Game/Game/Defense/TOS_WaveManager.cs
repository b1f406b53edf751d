namespace Vantorra.Game.Defense;

/// <summary>
/// The tower mode's wave clock: a boss wave with a hunting time ends its last round in a hunting phase (without
/// <see cref="WaveManager.roundEnd"/>); the round ends, and <see cref="huntTimeOver"/> is raised, when the hunt runs out.
/// </summary>
public class TOS_WaveManager : WaveManager
{
    /// <summary>Seconds of the hunting phase of the loaded wave; 0 for none.</summary>
    public float huntTime { get; protected set; }

    public event Action? huntTimeOver;

    public override void InitalizeWaves(Wave.WaveType waveType)
    {
        base.InitalizeWaves(waveType);
        huntTime = waveType == Wave.WaveType.Boss && currentWave is TOS_BossWave boss ? boss.huntTime : 0f;
    }

    public override bool TimerIsActive() => true;

    public override void ReachTargetTime()
    {
        switch (waveState)
        {
            case WaveState.Spawning:
                if (currentWave != null && currentRound < currentWave.numOfRound)
                {
                    StateChange(WaveState.Waiting);
                    RaiseRoundEnd();
                }
                else if (huntTime > 0f)
                {
                    StateChange(WaveState.Hunting);
                }
                else
                {
                    StateChange(WaveState.AllEnemiesSpawned);
                    RaiseRoundEnd();
                }

                break;

            case WaveState.Hunting:
                StateChange(WaveState.AllEnemiesSpawned);
                RaiseRoundEnd();
                huntTimeOver?.Invoke();
                break;

            default:
                base.ReachTargetTime();
                break;
        }
    }

    public override void StateChange(WaveState newState)
    {
        if (newState != WaveState.Hunting)
        {
            base.StateChange(newState);
            return;
        }

        RestartTimer(huntTime);
        SetWaveState(newState);
    }
}
