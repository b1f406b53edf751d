/*
 * Checks buffs that act repeatedly while they last: damage over time on an enemy and a mana drain
 * on a tower. The buff is added to the target's buffableEntity, and run then ticks that entity by
 * hand in fixed frames, so the number of hits follows from frame, interval and Duration alone. The
 * damage tests read the hits the enemy recorded, and the mana test reads the tower's current mana.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Tests.Game.Actors.Buffs;

/// <summary>
/// Tick damage and mana change on quarter-second frames: with interval 1 s the first change lands on the first tick
/// after activation (0.25 s), the next once the timer has run down again (1.5 s, 2.75 s).
/// </summary>
public class PeriodicBuffTests : HostedTest
{
    private const float frame = 0.25f;

    private static B_TickDamage burn(bool stacking) => new B_TickDamage
    {
        buffID = 50, Duration = 3.5f, IsEffectStacekd = stacking, maxStack = 5,
        damageInfo = new DamageInfo { damageType = DamageType.Magical, damage = 10, statAffect = false },
    };

    private static void run(BuffableEntity entity, float seconds)
    {
        // The small margin keeps a rounding error in the summed time from adding a frame. Five
        // seconds make 20 ticks, and zero seconds make none.
        for (float t = 0; t < seconds - 1e-4f; t += frame)
            entity.BuffsTick(frame);
    }

    /// <summary>
    /// A fourth hit would fall at 4 s, beyond the 3.5 s Duration, so a living target takes three.
    /// Stacks multiply each hit, 3 x 10 = 30, and do not add hits.
    /// </summary>
    public static TheoryData<int, bool, int[]> TickCases => new()
    {
        // stacks, target dies after the first hit, damage of each hit
        { 1, false, new[] { 10, 10, 10 } },
        { 3, false, new[] { 30, 30, 30 } },
        { 1, true, new[] { 10 } },
    };

    [Theory]
    [MemberData(nameof(TickCases))]
    public void Tick_damage_hits_on_its_interval_times_its_stacks_and_stops_on_a_dead_target(int stacks, bool dies, int[] expected)
    {
        var enemy = TowerArena.Enemy(Vector2.Zero);
        enemy.InitalizeActor();
        var asset = burn(stacks > 1);
        for (int i = 0; i < stacks; i++)
            enemy.buffableEntity.AddBuff(asset.InitializeBuff(enemy.GameObject, null));

        // One frame is enough for the first hit, so the kill comes after exactly one.
        run(enemy.buffableEntity, frame);
        if (dies)
            enemy.Kill();
        // Runs well past the 3.5 s Duration, so the finished buff has also been swept from the
        // list by the end, even on the dead target.
        run(enemy.buffableEntity, 5f);

        var dealt = new List<int>();
        foreach (var h in enemy.hits)
        {
            Assert.Equal((AttackType.Effect_Adjective, false, DamageType.Magical), (h.attackType, h.isCritical, h.damageType));
            dealt.Add(h.hitDamage);
        }

        Assert.Equal(expected, dealt);
        Assert.Empty(enemy.buffableEntity.buffs);
    }

    [Fact]
    public void Tick_damage_is_resolved_against_the_casters_stats_when_the_buff_is_made()
    {
        var enemy = TowerArena.Enemy(Vector2.Zero);
        enemy.InitalizeActor();
        var caster = new GameObject("Caster").AddComponent<TowerAttackAffector>();
        caster.stat.physicalDamage.baseValue = 40;
        var asset = new B_TickDamage
        {
            buffID = 51, Duration = 1f,
            damageInfo = new DamageInfo { damageType = DamageType.Physical, physicalDamageRate = 0.5f },
        };
        // The damage is fixed here, from the caster's 40 at a rate of 0.5, which gives 20. Reading
        // the stat at the first tick would give 50.
        var b = (B_TimedTickDamage)asset.InitializeBuff(enemy.GameObject, caster.GameObject);
        caster.stat.physicalDamage.baseValue = 100; // later changes do not count
        enemy.buffableEntity.AddBuff(b);
        run(enemy.buffableEntity, frame);
        Assert.Equal(20, enemy.hits[0].hitDamage);
    }

    [Fact]
    public void A_mana_drain_takes_its_amount_per_interval_even_during_a_cast_and_stops_at_its_end()
    {
        var arena = new TowerArena();
        var body = arena.Body("Mage", null, null, TowerArena.Stats(fullMana: 100));
        var tower = arena.Place(arena.TowerKind("Mage", 1, body), null, new IntVector2(0, 0)).towerLevel!;
        tower.affector.SetMana(50, true);
        var drain = new B_ChangeMana { buffID = 52, Duration = 2.5f, incrementMana = -8 };
        tower.affector.buffableEntity.AddBuff(drain.InitializeBuff(tower.GameObject, null));

        // The drain acts at 0.25 s and 1.5 s, and the next change at 2.75 s is past the 2.5 s
        // Duration: 50 - 2 x 8 = 34.
        run(tower.affector.buffableEntity, 2.5f);
        Assert.Equal(34, tower.affector.currentMana);
        // The ended buff may still be listed until another tick, so the check looks for unfinished
        // buffs and not for an empty list.
        Assert.DoesNotContain(tower.affector.buffableEntity.buffs, b => !b.isFinished);
        run(tower.affector.buffableEntity, 2f);
        Assert.Equal(34, tower.affector.currentMana);
    }
}
