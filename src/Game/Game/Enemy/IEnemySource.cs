using Vantorra.Game.Defense;

namespace Vantorra.Game.Enemy;

/// <summary>
/// Hands out a ready enemy for a spawn configuration and takes it back when it is removed. The wave clock spawns
/// through it; the enemy templates and their pools stand behind it.
/// </summary>
public interface IEnemySource
{
    /// <summary>An active enemy of the configuration's kind, or none when there is no template for it.</summary>
    EnemyController? TakeEnemy(EnemySpawnConfiguration config);

    /// <summary>Takes back an enemy that was removed from the field.</summary>
    void ReturnEnemy(EnemyController enemy);
}
