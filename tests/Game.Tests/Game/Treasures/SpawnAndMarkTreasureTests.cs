/*
 * Runs real defends and checks which debuffs enemies carry after the skull, the sundial or the
 * statue has acted on them. The constructor hooks the wave manager's spawn event to a shared list,
 * and the tests step the game until that list or the statue's state reaches the wanted point.
 * Sundial and statue options are often built here with buff ids of their own, so that a buff found
 * on an enemy can be traced to the treasure under test.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Treasures;

namespace Vantorra.Game.Tests.Game.Treasures;

/// <summary>The treasures that debuff enemies as they spawn, and the statue that marks one enemy at a time.</summary>
public sealed class SpawnAndMarkTreasureTests : TreasureBattle
{
    /// <summary>
    /// Filled in spawn order and not emptied: the last entry is the newest enemy, and dead ones
    /// stay in, so callers filter by isDead. xUnit creates the class anew for each test, which
    /// starts it empty.
    /// </summary>
    private readonly List<EnemyController> spawned = new List<EnemyController>();

    public SpawnAndMarkTreasureTests()
    {
        Level.m_WaveManager.onSpawn += spawned.Add;
    }

    /// <summary>
    /// The count covers spawns since the test began, not since this call. It has to be called while
    /// a defend is still to start or already running.
    /// </summary>
    private void defendWithSpawns(int count)
        => Steps.Until("a defend starts", () => Level.flowState == LevelFlowState.Defend, 3000)
            .Until($"{count} enemies spawn", () => spawned.Count >= count, 60 * 60);

    /// <summary>
    /// Takes one flat point of physical armour, which leaves the speed the sundial reads untouched.
    /// The long default duration keeps the debuff from running out before it is checked.
    /// </summary>
    private static B_ModifyActorStat armourDebuff(int id, float duration = 999f) => new B_ModifyActorStat
    {
        buffID = id, Duration = duration, isDebuff = true,
        modifyAbility = new[] { new Vantorra.Core.Abilities.AbilityInfo(Vantorra.Core.Abilities.Ability.PhysicalArmor, -1, Vantorra.Core.Abilities.StatModifier.StatModType.Flat) },
    };

    // The statue with its debuff and stun under ids of the test's own, so the buffs seen are the statue's.
    private static StatueAwakensOption statueOption(int id, float stunRadius) => new StatueAwakensOption
    {
        debuff = armourDebuff(id + 1, 30f),
        stunDebuff = new B_StatusEffect { buffID = id + 2, Duration = 1.5f, effect = StatusEffectEntity.StatusEffect.Stun, isDebuff = true },
        stunRadius = stunRadius,
        aimDuration = 10f, interval_CoolTime = 1f, coolTime = 7f,
    };

    /// <summary>
    /// The item's id and the buff ids sit side by side: item 7910 goes with mark debuff 7911 and
    /// stun 7912.
    /// </summary>
    private static TreasureItem treasure(int id, TreasureSpecialOption option) => new TreasureItem { id = id, icon = "items/statue-awakens", tier = Tier.Epic, type = ItemType.Tressure, specialOption = option };

    [Fact]
    public void The_skull_debuffs_every_spawning_enemy_and_its_loss_stops_it_while_the_debuffed_keep_theirs()
    {
        TreasureItem skull = Treasure<SkulloftheFoolOption>();
        int debuff = OptionOf<SkulloftheFoolOption>(skull).debuff!.buffID;
        defendWithSpawns(1);
        Assert.False(spawned[0].buffableEntity.IsContain(debuff));

        Gain(skull);
        // Marks where the later spawns begin: with 3 in the list, the wait ends at 5 or more and
        // the check starts at index 3. Enemies that spawned earlier are left out, as the skull
        // acts only at the spawn.
        int before = spawned.Count;
        Steps.Until("two more enemies spawn", () => spawned.Count >= before + 2, 60 * 60);
        for (int i = before; i < spawned.Count; i++)
            Assert.True(spawned[i].isDead || spawned[i].buffableEntity.IsContain(debuff), $"enemy {i} spawned without the skull's debuff");

        EnemyController marked = spawned[^1];
        Lose(skull);
        before = spawned.Count;
        Steps.Until("another enemy spawns", () => spawned.Count > before, 60 * 60);
        Assert.False(spawned[^1].buffableEntity.IsContain(debuff));
        Assert.True(marked.isDead || marked.buffableEntity.IsContain(debuff));
    }

    /// <summary>
    /// Every base speed reaches a threshold of 0, so all are slowed; none of these enemies reaches
    /// 1000, so none is.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1000f, false)]
    public void The_sundial_slows_only_the_enemies_at_or_above_its_speed(float threshold, bool slowed)
    {
        var option = new UPSOption { debuff = armourDebuff(7901), bossDebuff = armourDebuff(7902), thresholdSpeed = threshold };
        TreasureItem item = treasure(7900, option);
        Gain(item);
        defendWithSpawns(3);
        Assert.All(spawned, e => Assert.Equal(slowed, e.buffableEntity.IsContain(7901)));
        // The boss debuff must be missing in both cases, because the enemies seen here are
        // ordinary ones.
        Assert.All(spawned, e => Assert.False(e.buffableEntity.IsContain(7902)));

        // Lost: later spawns go as they are.
        Lose(item);
        int before = spawned.Count;
        Steps.Until("another enemy spawns", () => spawned.Count > before, 60 * 60);
        Assert.False(spawned[^1].buffableEntity.IsContain(7901));
    }

    [Fact]
    public void The_shipped_sundial_tells_fast_from_slow_by_the_base_speed_at_spawn()
    {
        TreasureItem ups = Treasure<UPSOption>();
        var option = OptionOf<UPSOption>(ups);
        Gain(ups);
        var seen = new List<(float speed, bool debuffed)>();
        // Hooked up after the gain, so the sundial has had its turn when the enemy is recorded.
        // Speed and debuff are noted together at the spawn, before later changes can blur them.
        Level.m_WaveManager.onSpawn += e => seen.Add((e.stat.speed.baseValue, e.buffableEntity.IsContain(option.debuff!.buffID)));
        defendWithSpawns(4);
        Assert.All(seen, s => Assert.Equal(s.speed >= option.thresholdSpeed, s.debuffed));
    }

    [Fact]
    public void The_statue_searches_marks_bursts_on_the_marked_enemys_death_then_rests_and_times_a_mark_out()
    {
        StatueAwakensOption option = statueOption(7910, 30f);
        TreasureItem item = treasure(7910, option);
        var statue = (StatueAwakensAffector)Gain(item);
        Assert.False(statue.wave_ing);

        // About a second after the defend starts the statue searches; enemies are on the field by then.
        Steps.Until("a defend starts", () => Level.flowState == LevelFlowState.Defend, 3000);
        Assert.True(statue.wave_ing);
        // Two live enemies are needed: one to be marked and killed, and one left alive to receive
        // the stun.
        Steps.Until("two enemies are on the field", () => spawned.FindAll(e => !e.isDead).Count >= 2, 60 * 60)
            .Until("the statue marks one", () => statue.onAim, 60 * 3);
        Targetable target = statue.currentTarget!;
        Assert.True(target.buffableEntity.IsContain(7911));

        // The marked enemy dies: every live enemy within the radius is stunned, and the statue rests for its cool time.
        target.TakeDamage(1e9f, DamageType.True, null, AttackType.Base, false);
        // No step is taken after the hit, so the burst, the stun and the start of the rest all
        // have to happen inside the TakeDamage call.
        Assert.False(statue.onAim);
        Assert.Null(statue.currentTarget);
        Assert.Equal(option.coolTime, statue.targetAimTime);
        List<EnemyController> alive = spawned.FindAll(e => !e.isDead);
        Assert.NotEmpty(alive);
        Assert.All(alive, e => Assert.True(e.buffableEntity.IsContain(7912)));
        // Stops at 6.5 of the 7 seconds, where the statue must still be resting; the wait below
        // covers the end of the rest and the next search.
        Host.StepSeconds(option.coolTime - 0.5);
        Assert.False(statue.onAim);
        Steps.Until("the statue marks again after its rest", () => statue.onAim, 60 * 2);

        // Left alone the mark times out after its duration and the live enemy loses the debuff.
        Targetable second = statue.currentTarget!;
        Host.StepSeconds(option.aimDuration - 0.5);
        // At 9.5 of the 10 seconds the mark must still stand, unless the enemy has died in the
        // meantime and ended it early.
        Assert.True(statue.onAim || second.isDead);
        if (!second.isDead)
        {
            Steps.Until("the mark times out", () => !statue.onAim, 60 * 2);
            // The debuff itself lasts 30 seconds and the mark only 10, so its absence shows that
            // the statue took it off.
            Assert.False(second.buffableEntity.IsContain(7911));
        }

        // Lost: it never marks again.
        Lose(item);
        Assert.False(statue.wave_ing);
        // Ten seconds exceed the 7 second rest and the 1 second search interval together, so a
        // statue still at work would have had time to mark again.
        Host.StepSeconds(option.coolTime + 3);
        Assert.False(statue.onAim);
    }

    [Fact]
    public void The_statue_with_no_enemy_near_the_centre_keeps_searching_every_interval_and_a_zero_radius_stuns_nothing()
    {
        StatueAwakensOption option = statueOption(7920, 0f);
        TreasureItem item = treasure(7920, option);
        Steps.Until("a defend starts", () => Level.flowState == LevelFlowState.Defend, 3000);
        // Gained during a defend it starts at once.
        var statue = (StatueAwakensAffector)Gain(item);
        Assert.True(statue.wave_ing);
        if (spawned.Count == 0)
        {
            Host.StepSeconds(0.5);
            Assert.False(statue.onAim);
            // With nothing to mark, the wait must be the 1 second search interval and not the 7
            // second cool time that follows a burst.
            Assert.Equal(option.interval_CoolTime, statue.targetAimTime);
        }

        Steps.Until("two enemies are on the field", () => spawned.FindAll(e => !e.isDead).Count >= 2, 60 * 60)
            .Until("the statue marks one", () => statue.onAim, 60 * 3);
        statue.currentTarget!.TakeDamage(1e9f, DamageType.True, null, AttackType.Base, false);
        // The second enemy survives the marked one, so the check has an enemy to look at: with a
        // radius of 0 it must not be stunned.
        Assert.All(spawned.FindAll(e => !e.isDead), e => Assert.False(e.buffableEntity.IsContain(7922)));
        Lose(item);
    }
}
