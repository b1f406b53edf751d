namespace Vantorra.Game.Defense;

/// <summary>
/// One kind of enemy that waves spawn, by its enemy id. The enemy templates themselves (normal and boss-rush) are
/// found through the scene's enemy source when the wave clock spawns.
/// </summary>
public sealed class EnemySpawnConfiguration
{
    public EnemySpawnConfiguration()
    {
    }

    [System.Diagnostics.CodeAnalysis.SetsRequiredMembers]
    public EnemySpawnConfiguration(int enemyId)
    {
        this.enemyId = enemyId;
    }

    public required int enemyId { get; init; }

    public override string ToString() => $"enemy {enemyId}";
}
