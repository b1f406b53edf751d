/*
 * Exercises the damagers directly, without a projectile to carry them: single target, splash,
 * cone, ticking field and contact area. The tests build a damager, call Initalize to give it its
 * damage, place enemies through TowerArena and read the hits those enemies recorded. Damagers that
 * act on a call are checked at once, while the field and the contact area need the host to step.
 * Tests about pooling add a CountingPoolManager first and then check what is still out, or what
 * state a returned damager keeps.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Projectiles.Damagers;

public class DamagerTests : HostedTest
{
    /// <summary>
    /// Builds the object inactive, so that the position and the fields set by configure are in
    /// place before the component first becomes active. Initalize is left to the caller.
    /// </summary>
    private static T make<T>(Vector2 at, Action<T> configure) where T : Vantorra.Game.Projectiles.Damagers.Damager, new()
    {
        var go = new GameObject("Damager", active: false);
        go.Transform.Position2D = at;
        var d = go.AddComponent<T>();
        configure(d);
        go.SetActive(true);
        return d;
    }

    [Fact]
    public void A_plain_damager_hits_one_live_target_and_nothing_at_a_point()
    {
        var d = make<Vantorra.Game.Projectiles.Damagers.Damager>(Vector2.Zero, _ => { });
        d.Initalize(25f, true, DamageType.Magical, AttackType.Effect, null);
        var enemy = TowerArena.Enemy(new Vector2(1f, 0f));
        var dead = TowerArena.Enemy(new Vector2(2f, 0f));
        dead.Kill();

        d.DealDamage(enemy);
        d.DealDamage(dead);
        // The point lies exactly on the live enemy, yet the plain damager adds no second hit:
        // without a target it has nobody to damage.
        d.DealDamage(new Vector2(1f, 0f));

        var hit = Assert.Single(enemy.hits);
        Assert.Equal(25, hit.hitDamage);
        Assert.True(hit.isCritical);
        Assert.Equal(DamageType.Magical, hit.damageType);
        Assert.Equal(AttackType.Effect, hit.attackType);
        Assert.Empty(dead.hits);
    }

    [Fact]
    public void A_splash_hits_the_main_target_fully_and_neighbours_within_range_by_its_multiplier()
    {
        // The main target takes the full 40 and no splash share on top, hence its single hit. The
        // neighbour 0.8 away takes 40 × 0.5 = 20.
        var d = make<SplashDamager>(Vector2.Zero, s => { s.splashRange = 1f; s.splashMultiplier = 0.5f; s.enemyMask = TowerArena.ENEMY_MASK; });
        d.Initalize(40f, false, DamageType.Physical, AttackType.Base, null);
        var main = TowerArena.Enemy(new Vector2(5f, 0f));
        // The enemies' own bodies have a radius of 0.1, which the overlap query counts.
        var near = TowerArena.Enemy(new Vector2(5.8f, 0f));
        // At 1.2 from the main target its body starts 1.1 away, still beyond the splash range of
        // 1.
        var far = TowerArena.Enemy(new Vector2(6.2f, 0f));

        d.DealDamage(main);

        Assert.Equal(40, Assert.Single(main.hits).hitDamage);
        Assert.Equal(20, Assert.Single(near.hits).hitDamage);
        Assert.Empty(far.hits);
    }

    [Fact]
    public void A_splash_at_a_point_hits_everyone_in_range()
    {
        var d = make<SplashDamager>(Vector2.Zero, s => { s.splashRange = 1f; s.splashMultiplier = 0.5f; s.enemyMask = TowerArena.ENEMY_MASK; });
        d.Initalize(40f, false, DamageType.Physical, AttackType.Effect, null);
        var a = TowerArena.Enemy(new Vector2(3f, 0f));
        var b = TowerArena.Enemy(new Vector2(3.5f, 0f));

        // A point has no main target, so even the enemy standing right on it takes the multiplied
        // 20 and not the full 40.
        d.DealDamage(new Vector2(3f, 0f));

        Assert.Equal(20, Assert.Single(a.hits).hitDamage);
        Assert.Equal(20, Assert.Single(b.hits).hitDamage);
    }

    [Fact]
    public void A_cone_hits_within_half_its_field_of_view_and_not_on_the_edge()
    {
        // The cone opens from the damager at the origin towards the point dealt at, 45 degrees to
        // each side. The four enemies are all closer than the range of 3, so the angle alone
        // decides who is hit.
        var d = make<SectorDamager>(Vector2.Zero, s => { s.splashRange = 3f; s.splashMultiplier = 1f; s.fov = 90f; s.enemyMask = TowerArena.ENEMY_MASK; });
        d.Initalize(10f, false, DamageType.Physical, AttackType.Effect, null);
        var ahead = TowerArena.Enemy(new Vector2(2f, 0f));
        // About 37 degrees off the axis, inside the half angle.
        var inside = TowerArena.Enemy(new Vector2(2f, 1.5f));
        // Exactly 45 degrees off the axis: the limit itself does not count as inside.
        var edge = TowerArena.Enemy(new Vector2(1f, 1f));
        // About 63 degrees off the axis.
        var outside = TowerArena.Enemy(new Vector2(1f, 2f));

        d.DealDamage(new Vector2(2f, 0f));

        Assert.Single(ahead.hits);
        Assert.Single(inside.hits);
        Assert.Empty(edge.hits);
        Assert.Empty(outside.hits);
    }

    /// <summary>
    /// No enemy is placed, so the return to the pool may depend neither on a hit nor on a reach
    /// above zero.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void A_cone_that_goes_back_after_each_hit_goes_back_whatever_its_reach(float range)
    {
        var pools = new GameObject("Pools").AddComponent<CountingPoolManager>();
        var cone = Vantorra.Engine.Content.Template.Build("Cone", b => b.Component<Vantorra.Core.Utility.Poolable>()
            .Component<Vantorra.Game.Projectiles.PooledRelease>()
            .Component<SectorDamager>(s => { s.splashRange = range; s.splashMultiplier = 1f; s.fov = 90f; s.destroyOnHited = true; s.enemyMask = TowerArena.ENEMY_MASK; }));
        // Taken from the pool and not built with make, because only a pooled instance shows up in
        // the Outstanding count.
        var d = Vantorra.Core.Utility.Poolable.TryGetPoolable<SectorDamager>(cone)!;
        d.Initalize(10f, false, DamageType.Physical, AttackType.Effect, null);

        d.DealDamage(new Vector2(2f, 0f));

        Assert.Equal(0, pools.Outstanding(cone));
    }

    [Fact]
    public void A_field_ticks_on_its_first_fixed_step_and_then_once_per_tick_time()
    {
        var go = new GameObject("Field");
        go.Transform.Position2D = new Vector2(10f, 10f);
        var field = go.AddComponent<FieldDamager>();
        field.radius = 1f;
        field.tickTime = 1f;
        field.layerMask = TowerArena.ENEMY_MASK;
        field.SetDamage(7f, DamageType.Magical, AttackType.Effect_Adjective);
        var enemy = TowerArena.Enemy(new Vector2(10.5f, 10f));
        var outside = TowerArena.Enemy(new Vector2(12f, 10f));
        field.Initalize();

        // The first fixed step of the engine falls in the second frame (60 frames, 50 steps per second).
        Host.Step(2);
        // The first tick comes without waiting a full tickTime.
        Assert.Single(enemy.hits);
        Host.StepSeconds(2.0);

        // One tick at the start and one after each of the two seconds that follow make three.
        Assert.Equal(3, enemy.hits.Count);
        Assert.All(enemy.hits, h => Assert.False(h.isCritical));
        Assert.Empty(outside.hits);
    }

    [Fact]
    public void A_hit_plays_its_pooled_effect_at_the_target_which_goes_back_by_itself()
    {
        var pools = new GameObject("Pools").AddComponent<CountingPoolManager>();
        var spark = Vantorra.Engine.Content.Template.Build("Spark", b => b.Component<Vantorra.Core.Utility.Poolable>()
            .Component<Vantorra.Game.VisualEffects.FXBase>().Component<Vantorra.Game.VisualEffects.AutoDestroy>(a => a.timer = 0.2f));
        // The effect template is set before activation; the effect itself is taken from the pool
        // only when the hit lands.
        var d = make<Vantorra.Game.Projectiles.Damagers.Damager>(Vector2.Zero, x => x.mainTargetHitFXTemplate = spark);
        d.Initalize(5f, false, DamageType.Physical, AttackType.Base, null);
        var enemy = TowerArena.Enemy(new Vector2(2f, 1f));

        d.DealDamage(enemy);

        Assert.Equal(1, pools.Outstanding(spark));
        // AutoDestroy waits 0.2 seconds, so half a second is ample for the effect to return with
        // no further call from the damager.
        Host.StepSeconds(0.5);
        Assert.Equal(0, pools.Outstanding(spark));
    }

    [Fact]
    public void A_contact_damager_hits_each_target_that_enters_its_area()
    {
        var go = new GameObject("Whirl", active: false);
        var area = go.AddComponent<Vantorra.Engine.Physics.CircleCollider>();
        area.Radius = 0.5f;
        area.IsTrigger = true;
        var d = go.AddComponent<ColliderDamager>();
        go.SetActive(true);
        d.Initalize(12f, false, DamageType.Physical, AttackType.Effect, null);
        var a = TowerArena.Enemy(new Vector2(2f, 0f));
        var b = TowerArena.Enemy(new Vector2(4f, 0f));

        // Moves the area one unit at a time along the enemies' line and gives physics three frames
        // at each stop. The area reaches 0.5 and a body 0.1, so an enemy is touched only at its
        // own stop. Staying in contact for those frames must not add hits: entering counts, not
        // remaining.
        for (int i = 0; i < 5; i++)
        {
            go.Transform.Position2D = new Vector2(i, 0f);
            Host.Step(3);
        }

        Assert.Equal(12, Assert.Single(a.hits).hitDamage);
        Assert.Single(b.hits);
    }

    [Fact]
    public void A_damager_forgets_its_attacker_and_flags_when_it_goes_back_to_its_pool()
    {
        // The pool manager has to exist before the damager is taken, so that there is a pool to go
        // back to.
        new GameObject("Pools").AddComponent<CountingPoolManager>();
        var hit = Vantorra.Engine.Content.Template.Build("Hit", b => b.Component<Vantorra.Core.Utility.Poolable>().Component<Vantorra.Game.Projectiles.Damagers.Damager>());
        var d = Vantorra.Core.Utility.Poolable.TryGetPoolable<Vantorra.Game.Projectiles.Damagers.Damager>(hit)!;
        var tower = new GameObject("Tower").AddComponent<Vantorra.Game.Towers.Affectors.AttackAffector>();
        d.Initalize(25f, true, DamageType.Magical, AttackType.Effect, tower);

        Vantorra.Core.Utility.Poolable.TryPool(d.GameObject);

        // Returning clears what belongs to one attack: the critical flag, the attack type and the
        // attacker. The damage figure stays at 25, so a later user must set its own through
        // Initalize.
        Assert.False(d.isCritical);
        Assert.Equal(AttackType.Base, d.attackType);
        Assert.Null(d.affector);
        Assert.Equal(25f, d.damage);
    }
}
