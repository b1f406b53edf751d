using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.Traits;

namespace Vantorra.Game.Tests.Game.Traits;

/// <summary>A tower service with an 8×5 grid, and tower kinds made in code that carry a given trait.</summary>
public sealed class TraitArena
{
    public readonly TowerArena arena = new TowerArena();
    public readonly TowerManagement management;
    public readonly TowerPlacementGrid grid;

    public TraitArena()
    {
        var root = new GameObject("Towers", active: false);
        grid = new GameObject("Grid", root.Transform).AddComponent<TowerPlacementGrid>();
        grid.dimensions = new IntVector2(8, 5);
        management = root.AddComponent<TowerManagement>();
        root.SetActive(true);
    }

    /// <summary>A kind with the trait; every level has the given stats (level i with damage + i, so levels differ).</summary>
    public Template Kind(ScriptableTrait? trait, ActorBaseStats? stats = null, string name = "Trait Tower")
    {
        var s = stats ?? TowerArena.Stats();
        var levels = new ActorBaseStats[4];
        for (int i = 0; i < 4; i++)
        {
            levels[i] = new ActorBaseStats
            {
                physicalDamage = s.physicalDamage, fireRate = s.fireRate, range = s.range, fullMana = s.fullMana, gainMana = s.gainMana,
                startingMana = s.startingMana, criticalChance = s.criticalChance, criticalRate = s.criticalRate, skillDamageIncrement = s.skillDamageIncrement,
            };
        }

        return Kind(trait, levels, name);
    }

    /// <summary>A kind with the trait and one stats record per level.</summary>
    public Template Kind(ScriptableTrait? trait, ActorBaseStats[] levels, string name = "Trait Tower")
    {
        var body = arena.Body(name, null, null, levels);
        return Template.Build(name, b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<Tower>(t => { t.towerName = name; t.cost = 1; t.levelTemplate = body; t.enemyMask = TowerArena.ENEMY_MASK; t.trait = trait; }));
    }

    public Tower Place(Template kind, int x, int y) => arena.Place(kind, grid, new IntVector2(x, y));

    public static TowerLevel Body(Tower t) => t.towerLevel!;

    /// <summary>A target standing at an offset from the tower.</summary>
    public static ArenaEnemy EnemyNear(Tower t, Vector2 offset, int health = 100000)
    {
        var e = TowerArena.Enemy(t.Transform.Position2D + offset, health);
        e.InitalizeActor();
        return e;
    }
}
