using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Maps;

/// <summary>
/// A run's tuning for one mode and level: life, gold, the enemy-health constants, the reward bands, and one act
/// configuration per act. Loaded from content and never written to.
/// </summary>
public class MapDB : DataAsset
{
    /// <summary>The difficulty the data is made for; a label, the data is chosen by the data-table lookup.</summary>
    public BaseModeDifficulty difficulty { get; init; }

    public required int maxLife { get; init; }
    public required int startingLife { get; init; }
    public required int startingGold { get; init; }

    /// <summary>Input of the enemy-health formula.</summary>
    public float difficultyConstant { get; init; } = 1f;

    /// <summary>Input of the enemy-health formula.</summary>
    public float actConstant { get; init; } = 0.3f;

    public required MapReward mapReward { get; init; }

    /// <summary>One per act, in act order; their number is the number of acts.</summary>
    public required IReadOnlyList<MapDataConfiguration> configurations { get; init; }

    private string sourceName => SourceFile ?? (ContentPath.Length > 0 ? ContentPath : "(map data)");

    /// <summary>Checks the rules of <see cref="MapDataValidator"/> once the data has loaded.</summary>
    protected override void Validate(ContentValidation validation)
    {
        foreach ((string field, string message) in MapDataValidator.Validate(this))
            validation.Error(this, message, "$." + field);
    }

    /// <summary>
    /// The wave for a defend: for Base and Elite the first of the act's waves of that kind with the given difficulty,
    /// or the list's first wave when none has it; for Boss the act's boss wave.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The act, or the act's list of that kind, is empty.</exception>
    public virtual Wave GetWave(Wave.WaveType type, int act, int difficulty)
    {
        if (act < 0 || act >= configurations.Count)
            throw new ArgumentOutOfRangeException(nameof(act), act, $"{sourceName} has no act {act}.");

        MapDataConfiguration configuration = configurations[act];
        IReadOnlyList<Wave> waves;
        switch (type)
        {
            case Wave.WaveType.Elite:
                waves = configuration.eliteWaves;
                break;
            case Wave.WaveType.Base:
                waves = configuration.baseWaves;
                break;
            default:
                return configuration.bossWave;
        }

        for (int i = 0; i < waves.Count; i++)
        {
            if (waves[i].difficulty == difficulty)
                return waves[i];
        }

        if (waves.Count == 0)
            throw new ArgumentOutOfRangeException(nameof(type), type, $"{sourceName}: act {act} has no {type} waves.");
        return waves[0];
    }

    /// <summary>Adds every wave the data holds, of every act and kind (a wave may be added more than once).</summary>
    public virtual void AddAllWaves(List<Wave> waves)
    {
        ArgumentNullException.ThrowIfNull(waves);
        for (int act = 0; act < configurations.Count; act++)
        {
            MapDataConfiguration configuration = configurations[act];
            waves.AddRange(configuration.baseWaves);
            waves.AddRange(configuration.eliteWaves);
            waves.Add(configuration.bossWave);
        }
    }

    /// <summary>Generates the map of one act with the shared generator; none for an act outside the configurations.</summary>
    public virtual Map? CreateMap(int act) => CreateMap(act, GameRandom.Shared);

    /// <summary>Generates the map of one act with the given generator; none for an act outside the configurations.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The budget ran out before every step had a choice.</exception>
    public Map? CreateMap(int act, GameRandom random)
    {
        if (act < 0 || act >= configurations.Count)
            return null;

        MapDataConfiguration c = configurations[act];
        int n = c.mapCount;

        // The budget, in the order the act lists it; kinds that roll 0 are left out.
        var poolTypes = new List<Map.MapNodeType>(c.nodes.Count);
        var poolCounts = new List<int>(c.nodes.Count);
        for (int i = 0; i < c.nodes.Count; i++)
        {
            rollCount(c.nodes[i], random, out int count);
            if (count <= 0)
                continue;
            poolTypes.Add(c.nodes[i].type);
            poolCounts.Add(count);
        }

        var steps = new List<Map.MapNodeType>[n];
        for (int i = 0; i < n; i++)
            steps[i] = new List<Map.MapNodeType>(c.maxBatchCount);

        int drawStart = 0;
        int drawEnd = n;
        if (c.firstMapNode != Map.MapNodeType.Invalid && n > 0)
        {
            steps[0].Add(c.firstMapNode);
            drawStart = 1;
        }

        if (c.lastMapNode != Map.MapNodeType.Invalid && n > 0)
        {
            steps[n - 1].Add(c.lastMapNode);
            drawEnd = n - 1;
        }

        // The first act always opens with a plain wave at step 1, paid from the first budget entry.
        if (act == 0 && n >= 3 && poolTypes.Count > 0 && poolCounts[0] >= 1)
        {
            steps[1].Add(Map.MapNodeType.Wave);
            takeOne(poolTypes, poolCounts, 0);
            drawStart = 2;
        }

        for (int s = drawStart; s < drawEnd; s++)
        {
            if (poolTypes.Count == 0)
            {
                throw new ArgumentOutOfRangeException(nameof(act), act,
                    $"{sourceName}: the node budget of act {act} ran out at step {s} of {n}; its minimum counts must cover every drawn step.");
            }

            int pick = random.Range(0, poolTypes.Count);
            steps[s].Add(poolTypes[pick]);
            takeOne(poolTypes, poolCounts, pick);
        }

        // Leftover nodes widen the choices of steps that do not offer them yet and still have room.
        var runs = new List<(int start, int end)>();
        for (int e = 0; e < poolTypes.Count; e++)
        {
            Map.MapNodeType type = poolTypes[e];
            int left = poolCounts[e];

            runs.Clear();
            int runStart = -1;
            for (int s = drawStart; s < n - 1; s++)
            {
                bool open = !steps[s].Contains(type) && steps[s].Count < c.maxBatchCount;
                if (open && runStart < 0)
                    runStart = s;
                else if (!open && runStart >= 0)
                {
                    runs.Add((runStart, s));
                    runStart = -1;
                }
            }

            if (runStart >= 0)
                runs.Add((runStart, n - 1));

            while (left > 0 && runs.Count > 0)
            {
                int r = random.Range(0, runs.Count);
                (int start, int end) run = runs[r];
                int step = random.Range(run.start, run.end);
                steps[step].Add(type);

                runs.RemoveAt(r);
                if (step + 1 < run.end)
                    runs.Insert(r, (step + 1, run.end));
                if (run.start < step)
                    runs.Insert(r, (run.start, step));
                left--;
            }
        }

        var map = new Map(n);
        for (int s = 0; s < n; s++)
        {
            for (int k = 0; k < steps[s].Count; k++)
                map.AddNodeType(s, steps[s][k]);
        }

        return map;
    }

    private static void rollCount(NodeCount node, GameRandom random, out int count)
    {
        count = random.Range(node.count.min, node.count.max + 1);
    }

    private static void takeOne(List<Map.MapNodeType> types, List<int> counts, int index)
    {
        counts[index]--;
        if (counts[index] > 0)
            return;
        types.RemoveAt(index);
        counts.RemoveAt(index);
    }
}
