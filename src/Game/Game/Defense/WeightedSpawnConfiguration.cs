namespace Vantorra.Game.Defense;

/// <summary>An enemy a spawn row can spawn, with its weight out of 100.</summary>
public sealed class WeightedSpawnConfiguration
{
    public required EnemySpawnConfiguration spawnConfiguration { get; init; }

    public int weight { get; init; } = 1;
}
