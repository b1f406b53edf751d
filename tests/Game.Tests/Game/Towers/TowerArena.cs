using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Towers.Animation;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Tests.Game.Towers;

/// <summary>The scene's pool service, with a count of the copies that are out of their pools.</summary>
public sealed class CountingPoolManager : PoolManager
{
    public int Outstanding(Template? template = null)
    {
        int outstanding = 0;
        foreach (var pair in m_Pools)
        {
            if (template == null || ReferenceEquals(pair.Key, template))
                outstanding += pair.Value.Count - pair.Value.AvailableCount;
        }

        return outstanding;
    }

    /// <summary>The templates with copies out of their pools, and how many, for a failure's message.</summary>
    public string OutstandingList()
        => string.Join(", ", m_Pools.Where(p => p.Value.Count > p.Value.AvailableCount).Select(p => $"{p.Key} ×{p.Value.Count - p.Value.AvailableCount}"));

    public int Made(Template template) => m_Pools.TryGetValue(template, out var pool) ? pool.Count : 0;
}

/// <summary>A target for tower tests: takes damage one for one, reports back to the attacker and logs every hit.</summary>
public sealed class ArenaEnemy : Targetable
{
    public readonly List<HitInfo> hits = new List<HitInfo>();
    public int maxHealth = 1000;

    /// <summary>Whether hits are logged (off for allocation measurements).</summary>
    public bool recordHits = true;

    protected override void Awake()
    {
        base.Awake();
        var c = GetComponent<CircleCollider>() ?? GameObject.AddComponent<CircleCollider>();
        c.Radius = 0.1f;
        startingHP = maxHealth;
        healthRatio = 1f;
        modifedStartHealth = false;
        currentHP = maxHealth;
    }

    public override bool TakeDamage(float damage, DamageType damageType, AttackAffector? affector, AttackType attackType, bool critical)
    {
        if (isDead)
            return false;
        int before = currentHP;
        int dealt = (int)damage;
        ChangeHealth(-dealt);
        var info = new HitInfo((int)damage, dealt, damageType, attackType, critical, isDead);
        if (recordHits)
            hits.Add(info);
        affector?.OnHited(this, info);
        affector?.DpsMeter(Math.Min(dealt, before));
        if (isDead)
            RaiseDied(true);
        return true;
    }

    public override void Remove()
    {
        RaiseRemoved();
        EngineObject.Destroy(GameObject);
    }

    /// <summary>Dies without credit (a scripted death).</summary>
    public void Kill()
    {
        currentHP = 0;
        RaiseDied(false);
    }
}

/// <summary>
/// The pieces of a small battle, built in code: a pool service, projectile templates, tower kinds with clips, a grid,
/// and enemies. Layers: enemies 8, towers 9, shots 10.
/// </summary>
public sealed class TowerArena
{
    public const int ENEMY_LAYER = 8;
    public const int ENEMY_MASK = 1 << ENEMY_LAYER;

    public readonly CountingPoolManager pools;
    public readonly Template arrow;
    public readonly Template cannonball;

    public TowerArena()
    {
        pools = new GameObject("Pools").AddComponent<CountingPoolManager>();
        arrow = Template.Build("Arrow", b => b.Layer(10)
            .Component<Poolable>(p => p.initialPoolCapacity = 4)
            .Component<PooledRelease>()
            .Component<Damager>()
            .Component<LinearProjectile>(p => p.speed = 20f));
        cannonball = Template.Build("Cannonball", b => b.Layer(10)
            .Component<Poolable>(p => p.initialPoolCapacity = 2)
            .Component<PooledRelease>()
            .Component<SplashDamager>(d => { d.splashRange = 1f; d.splashMultiplier = 0.5f; d.enemyMask = ENEMY_MASK; })
            .Component<ArcProjectile>(p => p.speed = 8f));
    }

    public static ActorBaseStats Stats(int damage = 10, float fireRate = 1f, float range = 3f, int fullMana = 100, int gainMana = 10,
                                       int startingMana = 0, float critChance = 0f, float critRate = 1.5f, float increment = 0f)
        => new ActorBaseStats
        {
            physicalDamage = damage, fireRate = fireRate, range = range, fullMana = fullMana, gainMana = gainMana,
            startingMana = startingMana, criticalChance = critChance, criticalRate = critRate, skillDamageIncrement = increment,
        };

    /// <summary>The attack clip releases its shot at 0.25 s of 0.5 s; the cast clip has its effect at 0.2 s and ends at 0.4 s.</summary>
    public static TowerAnimationClip AttackClip() => new TowerAnimationClip
    {
        length = 0.5f,
        events = { new TowerAnimationEvent { time = 0.25f, name = TowerAnimator.ATTACK_EVENT } },
    };

    public static TowerAnimationClip CastClip() => new TowerAnimationClip
    {
        length = 0.5f,
        events =
        {
            new TowerAnimationEvent { time = 0.1f, name = TowerAnimator.CAST_READY_EVENT },
            new TowerAnimationEvent { time = 0.2f, name = TowerAnimator.CAST_EVENT },
            new TowerAnimationEvent { time = 0.4f, name = TowerAnimator.CAST_END_EVENT },
        },
    };

    /// <summary>A body template with one level entry per stats record (and the skill for every level, when given).</summary>
    public Template Body(string name, SkillData? skill, Template? projectile, params ActorBaseStats[] levels)
    {
        var data = new TowerLevelData[levels.Length];
        for (int i = 0; i < levels.Length; i++)
            data[i] = new TowerLevelData { level = i, stat = levels[i], skill = skill };
        return Template.Build(name + " Body", b => b.Layer(9)
            .Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<CircleCollider>(c => c.IsTrigger = true)
            .Component<Targetter>()
            .Component<TowerAttackAffector>((a, i) =>
            {
                a.targetter = i.Component<Targetter>(".");
                a.animator = i.Component<TowerAnimator>("Visual");
                a.firePoint = i.Transform("Visual/Muzzle");
                a.projectileTemplate = projectile ?? arrow;
            })
            .Component<TowerLevel>((l, i) =>
            {
                l.levelData = data;
                l.affector = i.Component<TowerAttackAffector>(".");
            })
            .Child("Visual", v => v
                .Component<TowerAnimator>(an => { an.attackClip = AttackClip(); an.castClip = CastClip(); })
                .Child("Muzzle", m => m.Position(0f, 0.3f))));
    }

    public Template TowerKind(string name, int cost, Template body) => Template.Build(name, b => b
        .Component<Poolable>(p => p.initialPoolCapacity = 1)
        .Component<Tower>(t => { t.towerName = name; t.cost = cost; t.levelTemplate = body; t.enemyMask = ENEMY_MASK; }));

    public Tower Place(Template kind, TowerPlacementGrid? grid, IntVector2 cell)
    {
        var tower = Poolable.TryGetPoolable<Tower>(kind)!;
        tower.Initalize(grid, cell);
        return tower;
    }

    public static ArenaEnemy Enemy(Vector2 position, int health = 1000)
    {
        var go = new GameObject("Enemy", active: false) { Layer = ENEMY_LAYER };
        go.Transform.Position2D = position;
        var e = go.AddComponent<ArenaEnemy>();
        e.maxHealth = health;
        go.SetActive(true);
        return e;
    }

    public static TowerPlacementGrid Grid(int w = 8, int h = 5)
    {
        var go = new GameObject("Grid", active: false);
        var grid = go.AddComponent<TowerPlacementGrid>();
        grid.dimensions = new IntVector2(w, h);
        go.SetActive(true);
        return grid;
    }

    /// <summary>Free copies over all copies of every pool: every copy handed out has come back when both counts match.</summary>
    public int OutstandingCopies()
    {
        return pools.Outstanding();
    }
}
