using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Defense;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Survival;

/// <summary>
/// The survival mode's map data: the base table of the first act for the early days, and three random pools the
/// later days and the boss days draw from.
/// </summary>
public class SM_MapDB : MapDB
{
    /// <summary>How many boss waves the ordinary boss days draw from (the rest are the milestone bosses).</summary>
    public const int commonBossWaves = 7;

    /// <summary>The fewest waves each pool must hold for the days that draw from it.</summary>
    public const int minRandomWaves = 3;

    public const int minBossWaves = 13;

    /// <summary>The highest difficulty the early days ask the base table for (day 29 asks for 29).</summary>
    public const int maxTableDifficulty = 29;

    public required IReadOnlyList<Wave> randomBaseWaves { get; init; }
    public required IReadOnlyList<Wave> randomEliteWaves { get; init; }
    public required IReadOnlyList<Wave> randomBossWaves { get; init; }

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (randomBaseWaves.Count < minRandomWaves)
            validation.Error(this, $"needs at least {minRandomWaves} waves, has {randomBaseWaves.Count}", "$.randomBaseWaves");
        if (randomEliteWaves.Count < minRandomWaves)
            validation.Error(this, $"needs at least {minRandomWaves} waves, has {randomEliteWaves.Count}", "$.randomEliteWaves");
        if (randomBossWaves.Count < minBossWaves)
            validation.Error(this, $"needs at least {minBossWaves} waves, has {randomBossWaves.Count}", "$.randomBossWaves");
        checkKinds(validation, randomBaseWaves, Wave.WaveType.Base, "randomBaseWaves");
        checkKinds(validation, randomEliteWaves, Wave.WaveType.Elite, "randomEliteWaves");
        checkKinds(validation, randomBossWaves, Wave.WaveType.Boss, "randomBossWaves");
    }

    private void checkKinds(ContentValidation validation, IReadOnlyList<Wave> pool, Wave.WaveType kind, string field)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (pool[i].waveType != kind)
                validation.Error(this, $"is {pool[i].waveType} in the pool of {kind} waves", $"$.{field}[{i}].waveType");
            if (pool[i].waveConfigurations.Count == 0)
                validation.Error(this, "the wave has no spawn rows", $"$.{field}[{i}].waveConfigurations");
        }
    }

    /// <summary>The act tables and the three random pools the later days and the boss days draw from.</summary>
    public override void AddAllWaves(List<Wave> waves)
    {
        base.AddAllWaves(waves);
        waves.AddRange(randomBaseWaves);
        waves.AddRange(randomEliteWaves);
        waves.AddRange(randomBossWaves);
    }

    /// <summary>A random wave of a kind: base and elite from indexes min to max - 1, boss from the first seven.</summary>
    public Wave GetRandomWave(Wave.WaveType type, int min, int max) => GetRandomWave(type, min, max, GameRandom.Shared);

    public Wave GetRandomWave(Wave.WaveType type, int min, int max, GameRandom random)
    {
        return type switch
        {
            Wave.WaveType.Base => randomBaseWaves[random.Range(min, max)],
            Wave.WaveType.Elite => randomEliteWaves[random.Range(min, max)],
            _ => randomBossWaves[random.Range(0, commonBossWaves)],
        };
    }

    /// <summary>A boss wave drawn from indexes min to max - 1.</summary>
    public Wave GetBossWave(int min, int max) => GetBossWave(min, max, GameRandom.Shared);

    public Wave GetBossWave(int min, int max, GameRandom random) => randomBossWaves[random.Range(min, max)];
}
