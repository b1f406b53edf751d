using System.Numerics;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Nodes;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>
/// The extra enemies one skill put on the path: each is spawned through the wave manager (so it counts as a living
/// enemy of the level), forgotten when it dies, and when the skill ends every one still held is taken off the path
/// without credit (hidden at once, its death raised unhunted, removed).
/// </summary>
public sealed class SpawnedUnits
{
    private readonly List<EnemyController> units = new List<EnemyController>();
    private readonly Action<Targetable, bool> onDied;

    /// <param name="died">Also told when a held unit dies (after it is forgotten); optional.</param>
    public SpawnedUnits(Action<EnemyController>? died = null)
    {
        this.died = died;
        onDied = unitDied;
    }

    private readonly Action<EnemyController>? died;

    public int Count => units.Count;

    public EnemyController this[int i] => units[i];

    /// <summary>
    /// Spawns one unit of the configuration at the point, walking toward the node (turned about first when
    /// <paramref name="isFlip"/> and it is a cycling walker); null when the wave manager gives none or the unit is
    /// already dead, and then nothing is held.
    /// </summary>
    public EnemyController? Spawn(WaveManager? waves, EnemySpawnConfiguration config, Vector2 position, Node? node, bool isFlip)
    {
        if (waves == null || waves.IsDestroyed)
            return null;
        var unit = waves.Spawn(config, position, node, isFlip);
        if (unit == null || unit.isDead)
            return null;
        unit.died += onDied;
        units.Add(unit);
        return unit;
    }

    /// <summary>Takes every held unit off the path without credit and forgets it; safe to repeat.</summary>
    public void ClearUnits()
    {
        for (int i = units.Count - 1; i >= 0; i--)
        {
            if (i >= units.Count)
                continue;
            var unit = units[i];
            units.RemoveAt(i);
            unit.died -= onDied;
            if (unit.IsDestroyed || unit.enemyRemoved)
                continue;
            unit.VanishBody();
            unit.SaftyCallDied(false);
            unit.Remove();
        }
    }

    private void unitDied(Targetable t, bool hunted)
    {
        var unit = (EnemyController)t;
        unit.died -= onDied;
        units.Remove(unit);
        died?.Invoke(unit);
    }
}
