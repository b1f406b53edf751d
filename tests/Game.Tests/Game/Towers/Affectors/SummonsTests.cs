/*
 * Checks summoned helpers: how long they live, whom their hits, kills and mana are credited to,
 * and when a turret uses its special shot. The constructor places one parent tower, and each test
 * builds a summon template, takes a copy from the pool and ties it to that tower. The summons
 * stand near x = 20, far from the parent at the origin of the grid, so the fights there are
 * theirs. Stepping the host then drives targeting, shots and the summon timer.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Towers.Animation;

namespace Vantorra.Game.Tests.Game.Towers.Affectors;

public class SummonsTests : HostedTest
{
    private readonly TowerArena arena;
    private readonly TowerAttackAffector parent;
    private readonly Template special;

    public SummonsTests()
    {
        arena = new TowerArena();
        // A tiny range and a very low fire rate keep the tower itself out of the fights, so the
        // hits it reports come from its summon. The mana gain of 10 is what a basic hit is worth
        // later.
        var kind = arena.TowerKind("Tinker", 3, arena.Body("Tinker", null, null, TowerArena.Stats(damage: 1, fireRate: 0.01f, range: 0.1f, gainMana: 10)));
        parent = arena.Place(kind, null, new IntVector2(0, 0)).towerLevel!.affector;
        special = Template.Build("Special", b => b.Layer(10).Component<Poolable>().Component<PooledRelease>()
            .Component<Vantorra.Game.Projectiles.Damagers.Damager>().Component<LinearProjectile>(p => p.speed = 20f));
    }

    /// <summary>
    /// The summon's references are resolved within each instance: the targetter on the root, the
    /// animator on the child named Visual. The child must therefore keep that name.
    /// </summary>
    private Template summonTemplate<T>(Action<T>? configure = null) where T : Summons, new() => Template.Build(typeof(T).Name, b => b.Layer(9)
        .Component<Poolable>(p => p.initialPoolCapacity = 1)
        .Component<PooledRelease>()
        .Component<CircleCollider>(c => c.IsTrigger = true)
        .Component<Targetter>()
        .Component<T>((s, i) =>
        {
            s.targetter = i.Component<Targetter>(".");
            s.animator = i.Component<TowerAnimator>("Visual");
            s.projectileTemplate = arena.arrow;
            configure?.Invoke(s);
        })
        .Child("Visual", v => v.Component<TowerAnimator>(an => an.attackClip = TowerArena.AttackClip())));

    /// <summary>
    /// The time is set before the summon is started, and the stats passed here are the summon's
    /// own, with a range of 3 instead of the tower's 0.1.
    /// </summary>
    private T summon<T>(Template template, Vector2 at, float time, int damage = 10) where T : Summons
    {
        var s = Poolable.TryGetPoolable<T>(template)!;
        s.SetSummonTime(time);
        s.Summon(parent, TowerArena.Stats(damage: damage, fireRate: 2f, range: 3f), TowerArena.ENEMY_MASK);
        s.Transform.Position2D = at;
        return s;
    }

    [Fact]
    public void A_summon_lives_its_time_plus_the_field_bonus_then_goes_back_to_its_pool()
    {
        // The root is switched on only after the grid and the management are both in place, so
        // they start together.
        var root = new GameObject("Towers", active: false);
        new GameObject("Grid", root.Transform).AddComponent<Vantorra.Game.Towers.Placement.TowerPlacementGrid>().dimensions = new IntVector2(2, 2);
        var management = root.AddComponent<TowerManagement>();
        root.SetActive(true);
        // The bonus of 2 s is added to the summon's 5 s, which makes 7 s. The checks at 6.9 s and
        // 7.1 s enclose that moment.
        management.fieldTreasureHelper.witchsHatValue = 2f;
        var template = summonTemplate<Summons>();
        var s = summon<Summons>(template, new Vector2(20f, 0f), 5f);
        int removed = 0;
        s.removed += _ => removed++;

        Host.StepSeconds(6.9);
        Assert.Equal(0, removed);
        Host.StepSeconds(0.2);

        Assert.Equal(1, removed);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void Changing_the_time_of_a_summon_whose_time_is_out_does_nothing()
    {
        var s = summon<Summons>(summonTemplate<Summons>(), new Vector2(20f, 0f), 0.1f);
        // The summon lives 0.1 s, so after 0.3 s its time is out and neither of the two calls may
        // bring it back.
        Host.StepSeconds(0.3);

        s.IncreaseCurrentSummonTime(5f);
        s.SetCurrentSummonTime(5f);

        Assert.True(s.overTime);
    }

    [Fact]
    public void A_summons_hits_and_kills_are_its_towers_and_its_basic_hits_fill_the_towers_mana()
    {
        int kills = 0, hits = 0, damage = 0;
        parent.killTarget += _ => kills++;
        parent.onHit += (_, _) => hits++;
        parent.dpsMeter += d => damage += d;
        var s = summon<Summons>(summonTemplate<Summons>(), new Vector2(20f, 0f), 10f, damage: 10);
        // Thirty health against 10 damage a hit means that the third hit kills. That gives 3 hits,
        // 1 kill, 30 damage and 3 times 10 mana, all reported by the parent tower.
        var enemy = TowerArena.Enemy(new Vector2(21f, 0f), health: 30);

        Host.StepSeconds(3.0);

        Assert.True(enemy.isDead);
        Assert.Equal(3, hits);
        Assert.Equal(1, kills);
        Assert.Equal(30, damage);
        Assert.Equal(30, parent.currentMana);
        // The summon must still be within its time, so the counts are not cut short by its end.
        Assert.False(s.overTime);
    }

    [Fact]
    public void After_its_tower_is_gone_a_summon_reports_to_nobody()
    {
        int hits = 0;
        parent.onHit += (_, _) => hits++;
        var s = summon<Summons>(summonTemplate<Summons>(), new Vector2(20f, 0f), 10f);
        var enemy = TowerArena.Enemy(new Vector2(21f, 0f));

        // From here on the summon keeps shooting, which the enemy's recorded hits prove, but the
        // former tower's event no longer fires.
        s.ParentRemoved();
        Host.StepSeconds(2.0);

        Assert.NotEmpty(enemy.hits);
        Assert.Equal(0, hits);
    }

    [Fact]
    public void A_turret_fires_its_special_shot_every_third_shot()
    {
        var template = summonTemplate<TinkerTurret>(t => { t.speicalProjectileTemplate = special; t.count = 3; });
        var turret = summon<TinkerTurret>(template, new Vector2(20f, 0f), 30f);
        var enemy = TowerArena.Enemy(new Vector2(21f, 0f), health: 100000);
        var shots = new List<int>();
        // Notes at each shot how many special projectiles are out of their pool, which is 1 right
        // after a special shot and 0 otherwise.
        turret.onFire += _ => shots.Add(arena.pools.Outstanding(special));

        Steps.Until("the turret fires seven times", () => shots.Count == 7, 2000);

        // A special shot is in flight right after shots 3 and 6 only; each lands long before the next shot.
        Assert.Equal(new[] { 0, 0, 1, 0, 0, 1, 0 }, shots);
        // Stepping ends as soon as the seventh shot is fired, so that one may still be in the air
        // and only six hits are certain.
        Assert.True(enemy.hits.Count >= 6);
    }
}
