/*
 * Checks an enemy's life from spawn to pool: damage, status effects, walking, knock-back, death,
 * removal and reuse. Each test spawns from an EnemyFixture template, hooks the events it cares
 * about, then steps the host and compares health, position, flags and event order. Death and
 * removal are separate stages: died is raised first, removed follows, and the object goes back to
 * its pool about three seconds after that. Health ratio and kill counts are static on GameMaster,
 * so they are reset around the tests.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Enemies;

public class EnemyControllerTests : HostedTest
{
    private readonly PoolManager pools;

    /// <summary>
    /// With a frame time of 0.02 s, one Host.Step is one fixed step of movement, which the distance
    /// checks below count on: speed 2 moves 0.04 in a step.
    /// </summary>
    public EnemyControllerTests()
        : base(frameTime: 0.02f)
    {
        GameMaster.ResetForTests();
        // The pool manager is in place before a test body spawns anything, since several tests
        // follow the enemy back to its pool.
        pools = new GameObject("Pools").AddComponent<PoolManager>();
    }

    public override void Dispose()
    {
        GameMaster.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Builds a new template on each call, so tests about reuse keep one template and spawn from it
    /// twice instead. A null start gives the enemy no path to walk.
    /// </summary>
    private static EnemyController make(EnemyData data, Vantorra.Game.Nodes.Node? start = null)
        => EnemyFixture.Spawn<EnemyController>(EnemyFixture.Template<EnemyController>(data), start);

    /// <summary>
    /// The expected values fit damage × 100 / (100 + armour): armour 50 turns 100 into 66.67, cut
    /// to 66. Armour of -100 raises it to 150, and a reduction of 0.5 or -0.5 takes away or adds
    /// half. True damage passes by both. Fractions are dropped, but a hit never falls below 1 in
    /// these cases, even at full reduction.
    /// </summary>
    [Theory]
    [InlineData(100f, DamageType.Physical, 100, 0f, 50)]
    [InlineData(100f, DamageType.Physical, -100, 0f, 150)]
    [InlineData(100f, DamageType.Physical, 50, 0f, 66)]
    [InlineData(100f, DamageType.Physical, 0, 0.5f, 50)]
    [InlineData(0.4f, DamageType.True, 0, 0f, 1)]
    [InlineData(3f, DamageType.Physical, 1000, 0f, 1)]
    [InlineData(10000f, DamageType.Physical, 0, 1f, 1)]
    [InlineData(100f, DamageType.True, 100, 0.5f, 100)]
    [InlineData(100f, DamageType.Physical, 0, -0.5f, 150)]
    [InlineData(99.9f, DamageType.Physical, 0, 0f, 99)]
    public void Damage_goes_through_armour_and_reduction(float damage, DamageType type, int armour, float reduction, int expected)
    {
        var e = make(EnemyFixture.Data(hp: 100_000, physicalArmor: armour, reduction: reduction));
        Assert.Equal(expected, e.CalculateDealtDamage(damage, type));
    }

    [Fact]
    public void Magical_hits_use_the_magical_armour()
    {
        // Only the magical armour is set, so a mix-up of the two would swap the 50 and the 100
        // below.
        var e = make(EnemyFixture.Data(hp: 1000, physicalArmor: 0, magicalArmor: 100));
        Assert.Equal(50, e.CalculateDealtDamage(100, DamageType.Magical));
        Assert.Equal(100, e.CalculateDealtDamage(100, DamageType.Physical));
    }

    [Fact]
    public void A_hit_reports_back_and_flashes_and_the_killing_hit_credits_once()
    {
        // Set before the spawn because the starting health is worked out there: 100 × 1.5 = 150.
        GameMaster.enemyHealthRatio = 1.5f;
        var attacker = RecordingAttacker.Make();
        var e = make(EnemyFixture.Data(hp: 100, physicalArmor: 100));
        Assert.Equal(150, e.currentHP);
        int healthEvents = 0;
        var died = new List<(bool hunted, bool dying)>();
        e.healthChanged += () => healthEvents++;
        // Reads isDying inside the handler, which shows that the flag is already up when listeners
        // hear of the death.
        e.died += (t, hunted) => died.Add((hunted, ((EnemyController)t).isDying));

        // 100.7 against 100 armour is 50.35, so 50 is taken and 150 becomes 100. The attacker is
        // told both the incoming hit, cut to 100, and the 50 dealt.
        Assert.True(e.TakeDamage(100.7f, DamageType.Physical, attacker, AttackType.Base, true));
        Assert.Equal(100, e.currentHP);
        Assert.True(e.isFlashing);
        // Four steps, 0.08 s, are enough for the flash to end.
        Host.Step(4);
        Assert.False(e.isFlashing);
        Assert.Equal((100, 50, true, false), (attacker.hits[0].hitDamage, attacker.hits[0].calculatedDamage, attacker.hits[0].isCritical, attacker.hits[0].isDead));

        // Armour leaves 500 of this hit, but only 100 health remains, so health stops at 0 and the
        // attacker is credited with 100.
        Assert.True(e.TakeDamage(1000, DamageType.Physical, attacker, AttackType.Effect, false));
        Assert.Equal(0, e.currentHP);
        Assert.Equal(2, healthEvents);
        Assert.False(e.isFlashing);
        Assert.True(attacker.hits[1].isDead);
        Assert.Equal(new[] { 50, 100 }, attacker.dealt);
        Assert.Equal(new[] { (true, true) }, died);

        // Dead is dead: no more hits, deaths or credit.
        Assert.False(e.TakeDamage(10, DamageType.True, attacker, AttackType.Base, false));
        e.OnDied(true);
        e.ForceDie();
        e.EndPath();
        Assert.Single(died);
    }

    [Fact]
    public void An_invincible_enemy_refuses_hits()
    {
        var e = make(EnemyFixture.Data());
        e.statusEntity.ApplyEffect(StatusEffectEntity.StatusEffect.Invincible);
        // True damage passes armour and reduction, so only the Invincible status can be what
        // refuses this hit.
        Assert.False(e.TakeDamage(50, DamageType.True, null, AttackType.Base, false));
        Assert.Equal(100, e.currentHP);
    }

    [Fact]
    public void A_summoned_unit_gives_no_credit_but_still_dies_hunted()
    {
        GameMaster.dropSoul = true;
        var e = make(EnemyFixture.Data(tier: EnemyData.EnemyTier.Summon, summon: true));
        // Starts as null so that a death that is never raised fails the check, just as an unhunted
        // one does.
        bool? hunted = null;
        e.died += (_, h) => hunted = h;
        e.TakeDamage(500, DamageType.True, null, AttackType.Base, false);
        Assert.True(hunted);
        Assert.Equal((0, 0, 0), (GameMaster.killWaveCount, GameMaster.killEliteCount, GameMaster.killBossCount));
    }

    [Fact]
    public void A_forced_death_during_its_fade_refuses_hits_and_a_second_death()
    {
        var attacker = RecordingAttacker.Make();
        var e = make(EnemyFixture.Data());
        int deaths = 0;
        // A forced death is reported as not hunted, and the handler checks that on the spot.
        e.died += (_, h) => { deaths++; Assert.False(h); };
        e.ForceDie();
        // Health is still full, so it is the dying state and not an empty health bar that turns
        // away the hit below.
        Assert.Equal(100, e.currentHP);
        Assert.True(e.isDying);
        Assert.False(e.TakeDamage(1000, DamageType.True, attacker, AttackType.Base, false));
        e.OnDied(true);
        e.ForceDie();
        Assert.Equal(1, deaths);
        Assert.Empty(attacker.hits);
        Assert.Equal(0, GameMaster.killWaveCount);
        Assert.False(e.hpVisual!.visualizerEnabled);
    }

    [Fact]
    public void A_body_fading_after_a_forced_death_stays_where_it_fell_even_when_pushed()
    {
        var e = make(EnemyFixture.Data(speed: 1f), EnemyFixture.Path(new Vector2(0, 0), new Vector2(10, 0)));
        // Ten steps of walking first, so the body has both a path to follow and a push to resist
        // when it is checked for standing still.
        Host.Step(10);
        e.ForceDie();
        Vector2 at = e.Transform.Position2D;
        e.AddForce(new Vector2(1, 0), 5f, 1f);
        Host.Step(20);
        Assert.True(e.isDying);
        Assert.Equal(at, e.Transform.Position2D);
    }

    [Fact]
    public void An_enemy_given_back_early_is_not_given_back_again_by_its_pending_pool_return()
    {
        var e = make(EnemyFixture.Data());
        // Removal only schedules the return to the pool, which IsInvoking shows as pending.
        e.Remove();
        Assert.True(e.IsInvoking());

        // A skill clearing its summons gives the body back before the three seconds are up.
        Poolable.TryPool(e.GameObject);
        // Returning the body by hand must also cancel the pending call, otherwise the same body
        // would be handed back twice.
        Assert.False(e.IsInvoking());
        Steps.Wait("past the pool return's time", e.lazyPoolTime + 0.5)
             .Assert("no second return was tried", () => CountLogged("Trying to return an item", Vantorra.Engine.Diagnostics.LogLevel.Error) == 0);
        var pool = e.GetComponent<Poolable>()!.pool!;
        // Equal counts mean that every body the pool made is back in it.
        Assert.Equal(pool.Count, pool.AvailableCount);
    }

    [Fact]
    public void A_body_a_skill_made_vanish_cannot_die_again()
    {
        var e = make(EnemyFixture.Data());
        int deaths = 0;
        e.died += (_, _) => deaths++;
        // The single death counted below covers all three calls together, and none of them may
        // start the dying fade.
        e.VanishBody();
        e.SaftyCallDied(false);
        e.ForceDie();
        Assert.Equal(1, deaths);
        Assert.False(e.isDying);
        // A vanished body must still accept removal, or it would never leave play.
        e.Remove();
        Assert.True(e.enemyRemoved);
    }

    [Fact]
    public void Walking_moves_speed_times_the_fixed_step_toward_each_node_in_turn()
    {
        var path = EnemyFixture.Path(new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1));
        var e = make(EnemyFixture.Data(speed: 2f), path);
        var ended = false;
        e.died += (_, hunted) => ended = !hunted;

        // The first step finds itself on the first node and turns to the second.
        Host.Step();
        Assert.Equal(Vector2.Zero, e.Transform.Position2D);
        Assert.Same(path.nextNode, e.m_CurrentNode);

        var turned = false;
        Vector2 last = e.Transform.Position2D;
        // The path is 2 units long, about 50 steps of 0.04, so 60 is a limit that only a stuck
        // walker reaches.
        for (int i = 0; i < 60 && !ended; i++)
        {
            Host.Step();
            // Each step has its full length, also the one on which the walker changes its target.
            Assert.Equal(0.04f, Vector2.Distance(last, e.Transform.Position2D), 4);
            Assert.True(e.animator!.isMoving);
            last = e.Transform.Position2D;
            if (e.m_CurrentNode == path.nextNode!.nextNode && !turned)
            {
                turned = true;
                // The target changes as soon as the node is within reach, so the walker cuts the
                // corner a little and need not land on (1, 0).
                Assert.True(Vector2.DistanceSquared(last, new Vector2(1, 0)) < EnemyController.REACH_DISTANCE_SQR);
            }
        }

        Assert.True(turned);
        Assert.True(ended);
        Assert.True(Vector2.DistanceSquared(last, new Vector2(1, 1)) < EnemyController.REACH_DISTANCE_SQR);
    }

    [Theory]
    [InlineData(StatusEffectEntity.StatusEffect.Stun)]
    [InlineData(StatusEffectEntity.StatusEffect.Restraint)]
    public void A_stunned_or_restrained_enemy_stands_still(StatusEffectEntity.StatusEffect effect)
    {
        var e = make(EnemyFixture.Data(speed: 1f), EnemyFixture.Path(new Vector2(0, 0), new Vector2(5, 0)));
        Host.Step(5);
        e.statusEntity.ApplyEffect(effect);
        // Taken after the effect but before any step, so even one step of walking would show up as
        // a difference.
        Vector2 at = e.Transform.Position2D;
        Host.Step(10);
        Assert.Equal(at, e.Transform.Position2D);
        Assert.False(e.animator!.isMoving);
        // One stack was applied, so taking one off frees the enemy and it walks on the very next
        // step.
        e.statusEntity.RemoveEffectStack(effect);
        Host.Step();
        Assert.True(e.Transform.Position2D.X > at.X);
    }

    [Fact]
    public void A_knock_back_slides_for_its_time_then_the_walk_goes_on()
    {
        var e = make(EnemyFixture.Data(speed: 1f), EnemyFixture.Path(new Vector2(0, 0), new Vector2(10, 0)));
        Host.Step(50);
        float x = e.Transform.Position2D.X;
        e.AddForce(new Vector2(-1, 0), 2f, 0.1f);
        Host.Step(5);
        // After five steps the slide is still going on; the sixth ends it.
        Assert.True(e.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Forced));
        Host.Step(1);
        // Six steps of 0.02 s at 2 u/s: the timer runs 0.1, 0.08, ... and drops below 0 on the sixth.
        Assert.Equal(x - 6 * 0.04f, e.Transform.Position2D.X, 3);
        Assert.False(e.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Forced));
        Assert.False(e.animator!.isMoving);
        // The walk starts again only on the step after the slide has ended, adding 0.02 at speed 1
        // to the 0.24 pushed back.
        Host.Step(1);
        Assert.Equal(x - 6 * 0.04f + 0.02f, e.Transform.Position2D.X, 3);
    }

    [Fact]
    public void Knock_back_is_ignored_by_resistant_and_fixed_enemies()
    {
        var path = EnemyFixture.Path(new Vector2(0, 0), new Vector2(10, 0));
        // Speed 0 keeps this one from walking, so any movement could only come from the push. The
        // fixed enemy has speed 1 and a path, so it must ignore both.
        var resistant = make(EnemyFixture.Data(speed: 0f, resist: new[] { StatusEffectEntity.StatusEffect.Forced }), path);
        var still = EnemyFixture.Spawn<FixedEnemyController>(EnemyFixture.Template<FixedEnemyController>(EnemyFixture.Data(speed: 1f)), path);
        resistant.AddForce(Vector2.UnitX, 5, 1);
        still.AddForce(Vector2.UnitX, 5, 1);
        Host.Step(10);
        Assert.Equal(Vector2.Zero, resistant.Transform.Position2D);
        Assert.Equal(Vector2.Zero, still.Transform.Position2D);
    }

    [Fact]
    public void The_end_of_the_path_raises_a_death_without_credit_and_pools_the_enemy_three_seconds_after_removal()
    {
        var template = EnemyFixture.Template<EnemyController>(EnemyFixture.Data(speed: 5f));
        var e = EnemyFixture.Spawn<EnemyController>(template, EnemyFixture.Path(new Vector2(0, 0), new Vector2(1, 0)));
        var events = new List<string>();
        e.died += (_, h) => events.Add($"died {h}");
        e.removed += _ => events.Add("removed");
        // At speed 5 a step covers 0.1, so the one-unit path takes about ten steps.
        Steps.Until("the walker is removed at the path's end", () => e.enemyRemoved, 100);
        Assert.Equal(new[] { "died False", "removed" }, events);
        Assert.True(e.endPointReached);
        Assert.Equal(0, e.bodyAlpha);

        // Nothing can kill it afterwards, and it goes back to the pool once.
        e.ForceDie();
        e.OnDied(true);
        Assert.Equal(2, events.Count);
        // 2.9 s and then 0.2 s fall on either side of the three-second return, so the body must be
        // active at the first check and gone at the second.
        Host.StepSeconds(2.9);
        Assert.True(e.GameObject.ActiveSelf);
        Host.StepSeconds(0.2);
        Assert.False(e.GameObject.ActiveSelf);
        var pool = e.GetComponent<Poolable>()!.pool!;
        Assert.Equal(pool.Count, pool.AvailableCount);

        // The next spawn reuses it, fully reset.
        var again = EnemyFixture.Spawn<EnemyController>(template, null);
        // Getting the same object back shows that the pool reused it, which gives the reset checks
        // below their meaning.
        Assert.Same(e, again);
        Assert.Equal((100, 1f, false, false), (again.currentHP, again.bodyAlpha, again.endPointReached, again.enemyRemoved));
        Assert.True(again.buffableEntity.enableEntity);
    }

    [Fact]
    public void A_killed_enemy_fades_then_is_removed_then_pooled()
    {
        var template = EnemyFixture.Template<EnemyController>(EnemyFixture.Data());
        var e = EnemyFixture.Spawn<EnemyController>(template, null);
        // Sets a short, known wait between the end of the fade and removal. Counted from the kill,
        // the body is half faded at 0.35 s, invisible but not removed at 0.75 s, removed by 1.25 s
        // and pooled by 4.35 s.
        e.waitRemoveTime = 0.5f;
        e.TakeDamage(1000, DamageType.True, null, AttackType.Base, false);
        Assert.Equal(1, e.animator!.deathTriggerCount);
        Host.StepSeconds(0.35);
        Assert.InRange(e.bodyAlpha, 0.45f, 0.55f);
        Host.StepSeconds(0.4);
        Assert.Equal(0, e.bodyAlpha);
        Assert.False(e.enemyRemoved);
        Host.StepSeconds(0.5);
        Assert.True(e.enemyRemoved);
        Assert.False(e.isDying);
        Host.StepSeconds(3.1);
        Assert.False(e.GameObject.ActiveSelf);
        var pool = e.GetComponent<Poolable>()!.pool!;
        Assert.Equal(pool.Count, pool.AvailableCount);
    }

    [Fact]
    public void A_cycling_walker_turns_at_both_ends()
    {
        var path = EnemyFixture.Path(new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0));
        var e = EnemyFixture.Spawn<CycleEnemyController>(EnemyFixture.Template<CycleEnemyController>(EnemyFixture.Data(speed: 2f)), path);
        Steps.Until("the walker turns at the far end", () => !e.isForward, 200);
        // The turn comes when the end node is within reach, a little before x = 2. The negative
        // scale mirrors the body, and the middle node becomes the next target.
        Assert.InRange(e.Transform.Position2D.X, 1.87f, 2f);
        Assert.Equal(-1f, e.Transform.LocalScale.X);
        Assert.Same(path.nextNode, e.m_CurrentNode);
        Steps.Until("the walker turns at the near end", () => e.isForward, 200);
        Assert.InRange(e.Transform.Position2D.X, 0f, 0.13f);
        Assert.Equal(1f, e.Transform.LocalScale.X);
        // Reaching an end only turns this walker round; it does not kill it as the end of the path
        // does an ordinary one.
        Assert.False(e.isDead);
    }

    [Fact]
    public void A_removed_unit_loses_its_buffs_status_and_modifiers()
    {
        var e = make(EnemyFixture.Data(speed: 1f));
        e.statusEntity.ApplyEffect(StatusEffectEntity.StatusEffect.Stun);
        e.stat.AddStat(Vantorra.Core.Abilities.Ability.Speed, 3f, Vantorra.Core.Abilities.StatModifier.StatModType.Flat);
        // This buff does not stun, so the stun applied above is the only status effect to clear.
        var buff = new Actors.Buffs.TestBuff { buffID = 3, Duration = 10, stuns = false, damagePerStack = 0 };
        e.buffableEntity.AddBuff(buff.InitializeBuff(e.GameObject, null));
        // Base speed 1 plus the flat 3. After the death it must read 1 again, with no step run in
        // between.
        Assert.Equal(4f, e.stat.speed.Value);
        e.ForceDie();
        Assert.Empty(e.buffableEntity.buffs);
        Assert.False(e.statusEntity.IsEffect());
        Assert.Equal(1f, e.stat.speed.Value);
    }
}

public class DummyEnemyControllerTests : HostedTest
{
    [Fact]
    public void A_dummy_unit_is_never_counted_and_goes_back_to_its_pool_on_every_use()
    {
        // This class has no setup of its own, so the test resets the statics and makes the pool
        // manager itself.
        GameMaster.ResetForTests();
        new GameObject("Pools").AddComponent<PoolManager>();
        var template = EnemyFixture.Template<DummyEnemyController>(EnemyFixture.Data());
        // The second pass spawns from the same template after the first body has gone back, so it
        // shows that a returned unit can be used and returned again.
        for (int use = 0; use < 2; use++)
        {
            var d = EnemyFixture.Spawn<DummyEnemyController>(template, null);
            // Declared inside the loop, so each pass counts only through its own handler and the
            // first pass cannot add to the second's count.
            int removed = 0;
            d.removed += _ => removed++;
            Assert.False(d.enemyRemoved);
            d.ForceDie();
            Host.StepSeconds(1);
            Assert.Equal(1, removed);
            Host.StepSeconds(3.1);
            Assert.False(d.GameObject.ActiveSelf);
            var pool = d.GetComponent<Poolable>()!.pool!;
            Assert.Equal(pool.Count, pool.AvailableCount);
        }
    }
}
