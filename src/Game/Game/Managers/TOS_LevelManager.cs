using Vantorra.Game.Defense;

namespace Vantorra.Game.Managers;

/// <summary>
/// The tower mode's level: played floor by floor, a finished act goes straight to the next act's map board (one more
/// cleared floor, not a cleared act), and a boss defend may end while its hunting phase still runs.
/// </summary>
public class TOS_LevelManager : LevelManager
{
    public override void TryEndDefend()
    {
        WaveManager.WaveState state = m_WaveManager.waveState;
        if (numOfEnemies != 0 || (state != WaveManager.WaveState.AllEnemiesSpawned && state != WaveManager.WaveState.Hunting)
            || isGameOver || life.currentLife <= 0 || defendEnded)
            return;
        defendEnded = true;
        EndDefend();
    }

    public override void ChangeAct()
    {
        currentProgress = 0;
        currentAllProgress++;
        currentAct++;
        CalculateEnemyHealthRatio();
        setStateAndRaise(LevelFlowState.MapBoard);
        FadeMode();
        GameMaster.clearNodeCount++;
        SafetyCallActionActChanged();
    }

    /// <summary>The floor the run stands on: the band's first floor plus the run's progress.</summary>
    public int currentFloor => (mapDB is Maps.TOS_MapDB tos ? tos.startingFloor : 1) + currentAllProgress;
}
