using Vantorra.Game.Defense;

namespace Vantorra.Game.Enemies;

/// <summary>
/// Hands out a ready enemy for a spawn configuration: a pooled copy of the kind's template. The wave clock spawns
/// through it; enemies go back to their pools by themselves after their removal.
/// </summary>
public interface IEnemySource
{
    /// <summary>An active enemy of the configuration's kind, or none when there is no template for it.</summary>
    EnemyController? TakeEnemy(EnemySpawnConfiguration config);

    /// <summary>Readies what <see cref="TakeEnemy"/> will need for the configuration (its pool), before the wave plays; nothing by default.</summary>
    void Prepare(EnemySpawnConfiguration config)
    {
    }
}
