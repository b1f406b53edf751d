using System.Text.Json.Serialization;
using Vantorra.Core.Utility;
using Vantorra.Engine.Randomness;

namespace Vantorra.Game.Defense;

/// <summary>One spawn row of a wave: when it spawns within a round and which enemies it can spawn.</summary>
public class WaveConfiguration
{
    /// <summary>The total against which the weights of a row are drawn.</summary>
    public const int weightSum = 100;

    /// <summary>Spawns again after every delay until the round ends; false: once per round.</summary>
    public bool repeatSpawn { get; init; } = true;

    /// <summary>Seconds from the start of the round to the row's first spawn.</summary>
    public float activateDelay { get; init; }

    /// <summary>Seconds between two spawns of the row, drawn anew for each.</summary>
    public required MinMax spawnDelay { get; init; }

    /// <summary>The enemies the row can spawn; their weights total <see cref="weightSum"/>.</summary>
    public required IReadOnlyList<WeightedSpawnConfiguration> spawnConfigurations { get; init; }

    // Run-time state of the row within the current round.

    [JsonIgnore] public float lastTimer { get; private set; }
    [JsonIgnore] public bool activateSpanwer { get; private set; }
    [JsonIgnore] public float nextSpawnDelay { get; private set; }
    [JsonIgnore] public bool isFinishSpawn { get; private set; }

    public void Initlaize()
    {
        lastTimer = 0f;
        activateSpanwer = false;
        isFinishSpawn = false;
        nextSpawnDelay = 0f;
    }

    /// <summary>Whether the row spawns now, <paramref name="timer"/> seconds into the round.</summary>
    public virtual bool AccessTime(float timer)
    {
        if (isFinishSpawn)
            return false;

        if (!activateSpanwer)
        {
            if (timer < activateDelay)
                return false;
            activateSpanwer = true;
            nextSpawnDelay = spawnDelay.GetRandomValue();
            lastTimer = timer;
            if (!repeatSpawn)
                isFinishSpawn = true;
            return true;
        }

        if (timer - lastTimer < nextSpawnDelay)
            return false;

        lastTimer = timer;
        if (repeatSpawn)
            nextSpawnDelay = spawnDelay.GetRandomValue();
        else
            isFinishSpawn = true;
        return true;
    }

    /// <summary>A weighted pick: a draw from 0 to 99 walks the entries, subtracting each weight, until it falls within one.</summary>
    /// <exception cref="InvalidOperationException">The row has no entries.</exception>
    /// <exception cref="ArgumentException">The weights total less than 100 and the draw fell beyond them.</exception>
    public EnemySpawnConfiguration GetSpawnConfiguration()
    {
        // The draw comes first, as in every weighted pick, so an empty row still takes its one draw.
        int r = GameRandom.Shared.Range(0, weightSum);
        if (spawnConfigurations.Count == 0)
            throw new InvalidOperationException("Cannot perform selection on an empty collection");

        for (int i = 0; i < spawnConfigurations.Count; i++)
        {
            int weight = spawnConfigurations[i].weight;
            if (r < weight)
                return spawnConfigurations[i].spawnConfiguration;
            r -= weight;
        }

        throw new ArgumentException("Weighted selection exceeded indexable range. Is your weightSum correct?", nameof(weightSum));
    }
}
