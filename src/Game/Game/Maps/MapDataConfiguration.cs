using Vantorra.Game.Defense;

namespace Vantorra.Game.Maps;

/// <summary>One act of a run: its map budget and its waves.</summary>
public sealed class MapDataConfiguration
{
    /// <summary>The act's name key; the act intro shows "Game_Name_Act_{actName}".</summary>
    public required string actName { get; init; }

    /// <summary>The most node kinds a step may offer before leftover nodes stop being added to it.</summary>
    public required int maxBatchCount { get; init; }

    /// <summary>Number of steps of the act's map.</summary>
    public required int mapCount { get; init; }

    /// <summary>The only choice of the first step, or Invalid for none.</summary>
    public Map.MapNodeType firstMapNode { get; init; } = Map.MapNodeType.Wave;

    /// <summary>The only choice of the last step, or Invalid for none.</summary>
    public Map.MapNodeType lastMapNode { get; init; } = Map.MapNodeType.Boss;

    /// <summary>The node budget, in drawing order. In the first act the Wave budget comes first.</summary>
    public IReadOnlyList<NodeCount> nodes { get; init; } = Array.Empty<NodeCount>();

    public IReadOnlyList<Wave> baseWaves { get; init; } = Array.Empty<Wave>();
    public IReadOnlyList<Wave> eliteWaves { get; init; } = Array.Empty<Wave>();
    public required Wave bossWave { get; init; }

    /// <summary>The waves in ascending difficulty; an authoring aid the game does not call.</summary>
    public MapDataConfiguration SortWaves()
    {
        return new MapDataConfiguration
        {
            actName = actName,
            maxBatchCount = maxBatchCount,
            mapCount = mapCount,
            firstMapNode = firstMapNode,
            lastMapNode = lastMapNode,
            nodes = nodes,
            baseWaves = sortedByDifficulty(baseWaves),
            eliteWaves = sortedByDifficulty(eliteWaves),
            bossWave = bossWave,
        };
    }

    private static Wave[] sortedByDifficulty(IReadOnlyList<Wave> waves)
    {
        var sorted = new Wave[waves.Count];
        for (int i = 0; i < sorted.Length; i++)
            sorted[i] = waves[i];
        // A stable sort keeps authored order among waves of the same difficulty.
        var keyed = new (int difficulty, int index, Wave wave)[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
            keyed[i] = (sorted[i].difficulty, i, sorted[i]);
        Array.Sort(keyed, static (a, b) => a.difficulty != b.difficulty ? a.difficulty.CompareTo(b.difficulty) : a.index.CompareTo(b.index));
        for (int i = 0; i < sorted.Length; i++)
            sorted[i] = keyed[i].wave;
        return sorted;
    }
}
