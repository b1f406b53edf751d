using Vantorra.Game.Defense;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Survival;

/// <summary>
/// The survival mode's waves: the day decides the wave, whatever kind was asked for. The early days climb the first
/// act's base table; from <see cref="lastDay"/> on the days draw from the map data's random pools, with milestone
/// bosses on days 70, 100 and 120.
/// </summary>
public class SM_WaveManager : WaveManager
{
    /// <summary>The first day whose wave comes from the random pools.</summary>
    public int lastDay = 30;

    /// <summary>Action points a finished wave gives, by its kind.</summary>
    public readonly Dictionary<Wave.WaveType, int> actionPointsReward = new();

    public int waveRewardActionPoints => actionPointsReward.GetValueOrDefault(currentWaveType);

    protected override void Awake()
    {
        base.Awake();
        reward[Wave.WaveType.Base] = 2;
        reward[Wave.WaveType.Elite] = 4;
        reward[Wave.WaveType.Boss] = 6;
        actionPointsReward[Wave.WaveType.Base] = 20;
        actionPointsReward[Wave.WaveType.Elite] = 40;
        actionPointsReward[Wave.WaveType.Boss] = 60;
    }

    /// <summary>Boss every tenth day, elite every fifth, base otherwise.</summary>
    public static Wave.WaveType WaveTypeOfDay(int day)
    {
        if (day % 10 == 0)
            return Wave.WaveType.Boss;
        return day % 5 == 0 ? Wave.WaveType.Elite : Wave.WaveType.Base;
    }

    /// <summary>
    /// The difficulty an early day asks the base table for: the day before on day 1 and on the fifth days, else the
    /// first day of its group of three (days 2-3 ask for 1, 4-6 for 4, 7-9 for 7, 11-13 for 11 and so on).
    /// </summary>
    public static int TableDifficultyOfDay(int day)
    {
        int p = day - 1;
        if (p < 1 || day % 5 == 0)
            return p;
        return day - ((day % 10) - 1) % 3;
    }

    public override void InitalizeWaves(Wave.WaveType waveType)
    {
        int day = (LevelManager.instance?.currentAllProgress ?? 0) + 1;
        Wave.WaveType type = WaveTypeOfDay(day);
        currentWave = WaveOfDay(day, type);
        currentWaveType = type;
        // The wave's enemy pools are made now, at the defend's load, not in the frame of the first spawn.
        if (enemySource != null)
        {
            foreach (var row in currentWave.waveConfigurations)
            {
                foreach (var spawn in row.spawnConfigurations)
                    enemySource.Prepare(spawn.spawnConfiguration);
            }
        }

        timer = 0f;
        currentRound = 0;
        currentWaveIndex = 0;
    }

    /// <summary>The wave of a day of the given kind.</summary>
    /// <exception cref="InvalidOperationException">The scene's map data is not survival map data.</exception>
    public Wave WaveOfDay(int day, Wave.WaveType type)
    {
        var db = waveDB as SM_MapDB
            ?? throw new InvalidOperationException($"{nameof(SM_WaveManager)} needs survival map data, has {waveDB?.GetType().Name ?? "none"}.");
        if (day < lastDay)
        {
            return type == Wave.WaveType.Boss
                ? db.GetRandomWave(Wave.WaveType.Boss, 0, 0)
                : db.GetWave(type, currentAct, TableDifficultyOfDay(day));
        }

        if (day <= 100)
        {
            if (day == 100)
                return db.GetBossWave(11, 12);
            if (day == 70)
                return db.GetBossWave(7, 11);
            return db.GetRandomWave(type, 0, 3);
        }

        return day == 120 ? db.GetBossWave(12, 13) : db.GetRandomWave(type, 0, 3);
    }
}
