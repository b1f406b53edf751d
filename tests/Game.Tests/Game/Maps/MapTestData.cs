/*
 * Supplies hand-built map data to the tests. The MapTestData helpers nest: Wave and Node make the
 * parts, Act combines them into one act, and Db wraps acts into a database with fixed life and
 * gold. FixedMapSource then serves such a database to code that asks for an IMapDataSource.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.Defense;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;

namespace Vantorra.Game.Tests.Game.Maps;

/// <summary>Hands the level manager one map database, whatever the mode and level asked for.</summary>
internal sealed class FixedMapSource : IMapDataSource
{
    /// <summary>
    /// Read at each call, so a test can swap it midway; until it is set, GetMapDB returns null.
    /// </summary>
    public MapDB? db;

    public MapDB? GetMapDB(LevelMode mode, int level) => db;
}

/// <summary>Small map data built in code, for rules that the shipped content does not pin down.</summary>
internal static class MapTestData
{
    /// <summary>
    /// A single spawn with weight 100 meets the rule that a row's weights total 100.
    /// </summary>
    public static Wave Wave(Wave.WaveType type, int difficulty, int enemy = 0) => new()
    {
        waveType = type,
        difficulty = difficulty,
        waveConfigurations = new[]
        {
            new WaveConfiguration
            {
                spawnDelay = new MinMax(1f, 1f),
                spawnConfigurations = new[] { new WeightedSpawnConfiguration { spawnConfiguration = new EnemySpawnConfiguration(enemy), weight = 100 } },
            },
        },
    };

    public static NodeCount Node(Vantorra.Game.Maps.Map.MapNodeType type, int min, int max) => new() { type = type, count = new IntMinMax(min, max) };

    /// <summary>
    /// Leaves lastMapNode at its default, with which the generated map ends on a Boss.
    /// </summary>
    public static MapDataConfiguration Act(int mapCount, int maxBatch, params NodeCount[] nodes) => new()
    {
        actName = "Test",
        maxBatchCount = maxBatch,
        mapCount = mapCount,
        nodes = nodes,
        baseWaves = new[] { Wave(global::Vantorra.Game.Defense.Wave.WaveType.Base, 0) },
        eliteWaves = new[] { Wave(global::Vantorra.Game.Defense.Wave.WaveType.Elite, 0) },
        bossWave = Wave(global::Vantorra.Game.Defense.Wave.WaveType.Boss, 0),
    };

    public static MapDB Db(params MapDataConfiguration[] acts) => new()
    {
        maxLife = 10,
        startingLife = 10,
        startingGold = 5,
        mapReward = new MapReward { blueElixirReward = 10 },
        configurations = acts,
    };
}
