/*
 * Covers the pooled projectiles from launch to return. ProjectileTests builds small templates with
 * shot, launches them with fire and steps the host until they should have landed.
 * FlyingObjectTests does the same for shots with side effects: dropped gold, lost or gained life,
 * and the count of live enemies. Nearly every test ends by asking the arena's pools whether
 * anything is still out, since a shot that never returns would otherwise go unnoticed.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Engine.Content;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Actors;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Projectiles;

public class ProjectileTests : HostedTest
{
    private readonly TowerArena arena;

    /// <summary>
    /// The arena is created in the constructor body because that runs after the HostedTest
    /// constructor; a field initialiser would run before it.
    /// </summary>
    public ProjectileTests()
    {
        arena = new TowerArena();
    }

    /// <summary>
    /// Makes a minimal pooled projectile with a plain Damager beside it. The speed of 10 is set
    /// before configure runs, so a test can override it. The trigger collider is needed only by
    /// shots that find their victims by touch.
    /// </summary>
    private static Template shot<T>(string name, Action<T>? configure = null, bool destroyOnHit = false, bool trigger = false) where T : BaseProjectile, new()
        => Template.Build(name, b =>
        {
            b.Layer(10).Component<Poolable>(p => p.initialPoolCapacity = 2).Component<PooledRelease>()
                .Component<Vantorra.Game.Projectiles.Damagers.Damager>(d => d.destroyOnHited = destroyOnHit);
            if (trigger)
                b.Component<CircleCollider>(c => { c.Radius = 0.15f; c.IsTrigger = true; });
            b.Component<T>(p => { p.speed = 10f; configure?.Invoke(p); });
        });

    /// <summary>
    /// Follows the order a launch uses here: take from the pool, set the attack type, set the
    /// damage, and fire last, because a bolt deals its damage within FireAtTarget.
    /// </summary>
    private T fire<T>(Template template, Vector2 from, Targetable target, float damage = 10f, AttackType type = AttackType.Base) where T : BaseProjectile
    {
        var p = Poolable.TryGetPoolable<T>(template)!;
        p.Initalize(null, type);
        p.SetDamage(damage, false, DamageType.Physical);
        p.FireAtTarget(from, target);
        return p;
    }

    [Theory]
    [InlineData(1.5f, 0.1f)]
    [InlineData(2.5f, 0.5f)]
    public void An_arc_shot_picks_its_height_by_distance_and_hits_its_target(float distance, float height)
    {
        var template = shot<ArcProjectile>("Arc");
        var enemy = TowerArena.Enemy(new Vector2(distance, 0f));
        var p = fire<ArcProjectile>(template, Vector2.Zero, enemy);

        // The height is chosen at launch, before any frame has run: 0.1 for a distance of 1.5 and
        // 0.5 for 2.5.
        Assert.Equal(height, p.arcPath.ArcHeight);
        Host.StepSeconds(1.0);

        Assert.Single(enemy.hits);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void A_shot_whose_target_dies_lands_at_the_last_point_without_damage()
    {
        var template = shot<ArcProjectile>("Arc");
        var enemy = TowerArena.Enemy(new Vector2(3f, 0f));
        // Stands 0.02 from the landing point, so any damage dealt to the surroundings on landing
        // would show up here.
        var other = TowerArena.Enemy(new Vector2(3f, 0.02f));
        var p = fire<ArcProjectile>(template, Vector2.Zero, enemy);
        Host.Step(5);

        enemy.Kill();
        Host.StepSeconds(1.0);

        Assert.Empty(other.hits);
        Assert.Empty(enemy.hits);
        Assert.Equal(0, arena.pools.Outstanding(template));
        // The position can still be read after the return, because the pooled object keeps its
        // place until it is used again.
        Assert.Equal(new Vector2(3f, 0f), p.Transform.Position2D);
    }

    [Fact]
    public void A_straight_shot_follows_its_target_and_a_fast_shot_does_not_circle_it()
    {
        // At 37 units a second a shot covers about 0.62 units per frame. A step that long could
        // jump past the target and turn back again and again, so arrival has to be noticed within
        // the step.
        var template = shot<LinearProjectile>("Line", p => p.speed = 37f);
        var enemy = TowerArena.Enemy(new Vector2(2f, 0f));
        fire<LinearProjectile>(template, Vector2.Zero, enemy);
        Host.Step(3);
        // Moves the target sideways in mid-flight; the shot can only hit if it steers to the new
        // place.
        enemy.Transform.Position2D = new Vector2(2f, 1f);

        Host.StepSeconds(0.5);

        Assert.Single(enemy.hits);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void A_missing_target_sends_every_kind_straight_back()
    {
        var templates = new[] { shot<ArcProjectile>("A"), shot<LinearProjectile>("L"), shot<NTLinearProjectile>("N"), shot<LinearBounceProjectile>("B"), shot<LightningProjectile>("Z") };
        foreach (var t in templates)
        {
            // Neither Initalize nor SetDamage is called, so the way back for a missing target must
            // not rely on them.
            var p = Poolable.TryGetPoolable<BaseProjectile>(t)!;
            p.FireAtTarget(Vector2.Zero, (Targetable?)null);
        }

        Assert.Equal(0, arena.pools.Outstanding());
    }

    [Fact]
    public void A_damager_that_returns_its_object_and_the_shot_that_returns_it_again_make_one_return()
    {
        // The damager returns the object on its hit and the projectile returns it again on
        // landing. The second return has to be harmless: no error in the log and no instance
        // counted twice.
        var template = shot<LinearProjectile>("Self-returning", destroyOnHit: true);
        var enemy = TowerArena.Enemy(new Vector2(1f, 0f));
        for (int i = 0; i < 3; i++)
            fire<LinearProjectile>(template, Vector2.Zero, enemy);

        Host.StepSeconds(0.5);

        Assert.Equal(3, enemy.hits.Count);
        Assert.Equal(0, arena.pools.Outstanding(template));
        // Three shots are in the air together while the pool starts with two, so exactly one more
        // instance is made.
        Assert.Equal(3, arena.pools.Made(template));
        Assert.DoesNotContain(Runtime.Logger.RecentEntries(), e => e.Level == Vantorra.Engine.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void A_bounce_hits_up_to_its_count_jumping_to_the_nearest_other_enemy_in_reach()
    {
        // From a, b is 0.3 away and within the reach of 0.5; the third enemy is 1.7 from b and
        // stays out of reach.
        var template = shot<LinearBounceProjectile>("Bounce", p => { p.maxHitCount = 3; p.trackingRange = 0.5f; p.targetLayer = TowerArena.ENEMY_MASK; });
        var a = TowerArena.Enemy(new Vector2(2f, 0f));
        var b = TowerArena.Enemy(new Vector2(2.3f, 0f));
        var far = TowerArena.Enemy(new Vector2(4f, 0f));
        fire<LinearBounceProjectile>(template, Vector2.Zero, a);

        Host.StepSeconds(1.0);

        // a, then b (nearest other), then a again: the one hit before may be chosen again.
        Assert.Equal(2, a.hits.Count);
        Assert.Single(b.hits);
        Assert.Empty(far.hits);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void A_bounce_with_nobody_in_reach_ends_after_its_first_hit()
    {
        // trackingRange keeps its default here, and the other enemy stands 1 unit away. Two hits
        // of the three remain unused, yet the shot must still return.
        var template = shot<LinearBounceProjectile>("Bounce", p => { p.maxHitCount = 3; p.targetLayer = TowerArena.ENEMY_MASK; });
        var a = TowerArena.Enemy(new Vector2(2f, 0f));
        TowerArena.Enemy(new Vector2(3f, 0f));
        fire<LinearBounceProjectile>(template, Vector2.Zero, a);

        Host.StepSeconds(1.0);

        Assert.Single(a.hits);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void A_fading_bounce_deals_100_80_and_60_percent()
    {
        var template = shot<ShadowDancerProjectile>("Shadow", p => { p.maxHitCount = 3; p.trackingRange = 0.5f; p.targetLayer = TowerArena.ENEMY_MASK; });
        var a = TowerArena.Enemy(new Vector2(2f, 0f));
        var b = TowerArena.Enemy(new Vector2(2.3f, 0f));
        fire<ShadowDancerProjectile>(template, Vector2.Zero, a, damage: 100f);

        Host.StepSeconds(1.0);

        // Each jump takes 20 points off the first damage and does not compound: a takes 100, b
        // takes 80, and a again takes 60, where 80 percent of 80 would be 64.
        Assert.Equal(new[] { 100, 60 }, a.hits.Select(h => h.hitDamage));
        Assert.Equal(new[] { 80 }, b.hits.Select(h => h.hitDamage));
        Assert.Equal(AttackType.Base, a.hits[0].attackType);
        // Only the first hit counts as a Base attack; the jump to b arrives as Effect_Base.
        Assert.Equal(AttackType.Effect_Base, b.hits[0].attackType);
    }

    /// <summary>
    /// Three enemies stand in line. With penetrate the shot stops at its second hit and spares the
    /// third; without it the first hit ends the flight, although maxHitCount allows two.
    /// </summary>
    [Theory]
    [InlineData(true, 2, 2)]
    [InlineData(false, 2, 1)]
    public void A_piercing_straight_shot_ends_on_its_last_hit(bool penetrate, int maxHitCount, int expectedHits)
    {
        var template = shot<NTLinearProjectile>("Pierce", p => { p.penetrate = penetrate; p.maxHitCount = maxHitCount; }, trigger: true);
        var enemies = new[] { TowerArena.Enemy(new Vector2(1f, 0f)), TowerArena.Enemy(new Vector2(2f, 0f)), TowerArena.Enemy(new Vector2(3f, 0f)) };
        var p = Poolable.TryGetPoolable<NTLinearProjectile>(template)!;
        p.SetDamage(10f, false, DamageType.Physical);
        // Fired at a point and not at a target, so hits come solely from the trigger collider
        // touching bodies on the way.
        p.FireAtTarget(Vector2.Zero, new Vector2(5f, 0f));

        Host.StepSeconds(1.0);

        Assert.Equal(expectedHits, enemies.Sum(e => e.hits.Count));
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void A_straight_shot_that_touches_nothing_returns_after_its_lifetime()
    {
        // At 10 units a second the shot passes its aim point, 5 units off, after half a second.
        // Only the lifetime of 2 seconds ends it: still out at 1.5 seconds, back by 2.5.
        var template = shot<NTLinearProjectile>("Miss", p => p.lifetime = 2f, trigger: true);
        var p = Poolable.TryGetPoolable<NTLinearProjectile>(template)!;
        p.FireAtTarget(Vector2.Zero, new Vector2(0f, 5f));

        Host.StepSeconds(1.5);
        Assert.Equal(1, arena.pools.Outstanding(template));
        Host.StepSeconds(1.0);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void A_bolt_hits_at_once_and_goes_back_after_it_showed()
    {
        var template = shot<LightningProjectile>("Bolt", p => p.lifetime = 0.2f);
        var enemy = TowerArena.Enemy(new Vector2(3f, 0f));
        var p = fire<LightningProjectile>(template, Vector2.Zero, enemy);

        // No frame has run yet, so the hit belongs to the launch itself. The 0.2 seconds of
        // lifetime only keep the bolt visible.
        Assert.Single(enemy.hits);
        Assert.Equal(3f, p.distance, 4);
        Assert.Equal(1f, p.textureScale, 4);
        Host.StepSeconds(0.3);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }
}

public class FlyingObjectTests : HostedTest
{
    private readonly TowerArena arena;

    public FlyingObjectTests()
    {
        arena = new TowerArena();
    }

    /// <summary>
    /// The configure overload with the instance lets the projectile point at its own child, Shot. A
    /// dropPercent of 100 takes chance out of the gold drop.
    /// </summary>
    private static Template zigzag() => Template.Build("Zigzag", b => b.Layer(10)
        .Component<Poolable>(p => p.initialPoolCapacity = 1).Component<PooledRelease>()
        .Component<Vantorra.Game.Projectiles.Damagers.Damager>()
        .Component<TranquilStepProjectile>((p, i) => { p.speed = 4f; p.trueProjectile = i.Transform("Shot"); p.dropPercent = 100; })
        .Child("Shot"));

    [Theory]
    [InlineData(1.2f, true)]
    [InlineData(4f, false)]
    public void A_zigzag_shot_weaves_only_when_fired_from_afar_and_returns_after_its_trail_faded(float distance, bool straight)
    {
        var template = zigzag();
        var enemy = TowerArena.Enemy(new Vector2(distance, 0f));
        var drops = new List<int>();
        Action<int, Vector2> onDrop = (gold, _) => drops.Add(gold);
        // The event is static and outlives the test, so the finally block must unsubscribe, or
        // later tests would still call this handler.
        TranquilStepProjectile.goldDropped += onDrop;
        try
        {
            var p = Poolable.TryGetPoolable<TranquilStepProjectile>(template)!;
            p.Initalize(null, AttackType.Base);
            p.SetDamage(10f, false, DamageType.Physical);
            p.FireAtTarget(Vector2.Zero, enemy);
            // Decided at launch: from 1.2 units the weaving is already over, from 4 units it is
            // not.
            Assert.Equal(straight, p.endZigzag);

            Steps.Until("the zigzag shot hits", () => enemy.hits.Count == 1, 600);
            // The hit does not return the shot at once; it stays out while its trail fades and is
            // back within half a second.
            Assert.Equal(1, arena.pools.Outstanding(template));
            Host.StepSeconds(0.5);

            Assert.Equal(0, arena.pools.Outstanding(template));
            Assert.Equal(new[] { 1 }, drops);
        }
        finally
        {
            TranquilStepProjectile.goldDropped -= onDrop;
        }
    }

    [Fact]
    public void A_lucky_zigzag_hit_places_a_coin_through_the_drop_service()
    {
        var template = zigzag();
        // With a DropManager in the scene, the same lucky hit goes one step further and places a
        // pooled coin, announced by the manager's own event.
        var drops = new Vantorra.Engine.Scenes.GameObject("Drops").AddComponent<Vantorra.Game.Items.DropManager>();
        drops.goldTemplate = Template.Build("Coin", b => b.Component<Poolable>().Component<Vantorra.Game.Items.DropCurrency>());
        var coins = new List<Vantorra.Game.Items.DropCurrency>();
        Action<Vantorra.Game.Items.DropCurrency> announce = coins.Add;
        Vantorra.Game.Items.DropManager.goldDropped += announce;
        try
        {
            var enemy = TowerArena.Enemy(new Vector2(1f, 0f));
            var p = Poolable.TryGetPoolable<TranquilStepProjectile>(template)!;
            p.Initalize(null, AttackType.Base);
            p.SetDamage(10f, false, DamageType.Physical);
            p.FireAtTarget(Vector2.Zero, enemy);

            Steps.Until("the shot hits", () => enemy.hits.Count == 1, 600);
            Assert.Single(coins);
        }
        finally
        {
            Vantorra.Game.Items.DropManager.goldDropped -= announce;
        }
    }

    /// <summary>
    /// Keeps the object inactive until the wave manager has its enemy source and the LevelManager
    /// stands beside it, so neither wakes up half configured.
    /// </summary>
    private LevelManager level()
    {
        var levelObject = new GameObject("Level", active: false);
        levelObject.AddComponent<Vantorra.Game.Defense.WaveManager>().enemySource = new TestEnemySource();
        var level = levelObject.AddComponent<LevelManager>();
        levelObject.SetActive(true);
        return level;
    }

    [Fact]
    public void An_enemy_shot_counts_as_a_live_enemy_until_it_lands_and_costs_life()
    {
        var lm = level();
        int lifeChanges = 0;
        lm.life.lifeChanged += () => lifeChanges++;
        var template = Template.Build("Home shot", b => b.Component<Poolable>().Component<PooledRelease>().Component<DirectAttackProjectile>(p => p.speed = 5f));
        var shot = Poolable.TryGetPoolable<DirectAttackProjectile>(template)!;

        shot.Spawn(new Vector2(3f, 0f), 2);
        // The shot counts from the moment of Spawn, so a level cannot look empty while damage is
        // still on its way.
        Assert.Equal(1, lm.numOfEnemies);
        Host.StepSeconds(0.3);
        Assert.Equal(1, lm.numOfEnemies);
        Assert.Equal(0, lifeChanges);

        Host.StepSeconds(0.5);
        // Landing takes the shot out of the count and changes life once, in a single event for the
        // whole amount of 2.
        Assert.Equal(0, lm.numOfEnemies);
        Assert.Equal(1, lifeChanges);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }

    [Fact]
    public void A_health_pack_gives_life_on_arrival()
    {
        var lm = level();
        int lifeChanges = 0;
        lm.life.lifeChanged += () => lifeChanges++;
        var template = Template.Build("Pack", b => b.Component<Poolable>().Component<PooledRelease>().Component<HealthPackProjectile>(p => p.speed = 5f));
        var pack = Poolable.TryGetPoolable<HealthPackProjectile>(template)!;

        pack.Spawn(new Vector2(0f, 2f), 3);
        Host.StepSeconds(1.0);

        // Life changes once on arrival, and the pack leaves no live enemy behind in the count.
        Assert.Equal(1, lifeChanges);
        Assert.Equal(0, lm.numOfEnemies);
        Assert.Equal(0, arena.pools.Outstanding(template));
    }
}
