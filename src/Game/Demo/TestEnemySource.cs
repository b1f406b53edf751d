using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Game.Actors;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;

namespace Vantorra.Demo;

/// <summary>
/// A stand-in enemy roster made in code: every enemy id gets a plain pooled walker whose tier, souls, health and speed
/// follow the id bands of the roster (0-11 common, 12-18 elite, 19-30 boss, 31-39 summoned, 40 elite). It lets a
/// level and its tests run without the content folder.
/// </summary>
public sealed class TestEnemySource : IEnemySource
{
    private readonly Dictionary<int, Template> templates = new();

    /// <summary>Templates made so far, one per enemy id.</summary>
    public int TemplateCount => templates.Count;

    public static EnemyData.EnemyTier TierOf(int id) => id switch
    {
        <= 11 => EnemyData.EnemyTier.Base,
        <= 18 => EnemyData.EnemyTier.Elite,
        <= 30 => EnemyData.EnemyTier.Boss,
        <= 39 => EnemyData.EnemyTier.Summon,
        _ => EnemyData.EnemyTier.Elite,
    };

    /// <summary>The code-made data of an id: one row copied into every mode's arrays.</summary>
    public static EnemyData DataOf(int id)
    {
        EnemyData.EnemyTier tier = TierOf(id);
        var row = new EnemyBaseStats
        {
            maxHP = tier switch
            {
                EnemyData.EnemyTier.Elite => 1000,
                EnemyData.EnemyTier.Boss => 10000,
                _ => 100,
            },
            baseStats = new ActorBaseStats { speed = tier == EnemyData.EnemyTier.Boss ? 0.675f : 0.9f },
        };
        return new EnemyData
        {
            ID = id,
            enemyName = $"Enemy {id}",
            tier = tier,
            summonUnit = tier == EnemyData.EnemyTier.Summon || id == 40,
            soulCount = tier switch
            {
                EnemyData.EnemyTier.Elite => 5,
                EnemyData.EnemyTier.Boss => 20,
                _ => 1,
            },
            statA = rows(row, EnemyData.BASE_ROWS),
            statB = rows(row, EnemyData.TOWER_ROWS),
            statC = rows(row, EnemyData.BOSS_RUSH_ROWS),
            statD = row,
        };
    }

    private static EnemyBaseStats[] rows(EnemyBaseStats row, int count)
    {
        var a = new EnemyBaseStats[count];
        Array.Fill(a, row);
        return a;
    }

    /// <summary>
    /// A pooled walker template for the data: animator, health bar, enemy controller and, with a radius above 0, a
    /// trigger collider that target finders see.
    /// </summary>
    public static Template BuildTemplate(EnemyData data, float colliderRadius = 0f)
        => Template.Build($"Enemy {data.ID}", b =>
        {
            b.Layer(PhysicsLayers.ENEMY).Component<Poolable>();
            if (colliderRadius > 0)
                b.Component<CircleCollider>(c => { c.Radius = colliderRadius; c.IsTrigger = true; });
            b.Component<EnemyAnimator>()
                .Component<EnemyController>(e => e.enemyData = data)
                .Component<HealthVisualizer>((h, copy) => h.targetable = copy.Component<EnemyController>("."));
        });

    public EnemyController? TakeEnemy(EnemySpawnConfiguration config)
    {
        int id = config.enemyId;
        if (id < 0)
            return null;
        if (!templates.TryGetValue(id, out var template))
            templates[id] = template = BuildTemplate(DataOf(id));
        return Poolable.TryGetPoolable<EnemyController>(template);
    }
}
