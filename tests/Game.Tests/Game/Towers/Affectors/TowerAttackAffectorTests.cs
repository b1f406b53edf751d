/*
 * Drives a tower through attacks, mana gain, skill casts and critical rolls on the hosted frame
 * loop and checks what its attack affector does. `place` puts a tower in the arena and hooks the
 * affector's events, so each one adds a line to `events` that starts with the frame number. The
 * probe skill's agent writes the calls it gets to a separate `log`, so a test can compare what the
 * affector announced with what the skill was told. Timed tests place the tower, add an enemy, step
 * the host until a condition holds or a time has passed, and then read the lists; the mana and
 * critical tests call the affector directly without stepping.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Tests.Game.Towers.Affectors;

/// <summary>A skill that records its calls and ends or cancels its cast as told, on the cast clip's notices.</summary>
public sealed class ProbeSkillData : SkillData
{
    /// <summary>
    /// Cancels from the effect step, so the log reads start, effect, invalid and has no end.
    /// </summary>
    public bool cancelOnEffect { get; init; }

    /// <summary>
    /// Cancels inside CastStart itself, before the cast clip has given any notice.
    /// </summary>
    public bool cancelOnStart { get; init; }

    /// <summary>
    /// Shared by all agents made from this data, so the calls of an old and a new agent stand in
    /// one list in the order they came.
    /// </summary>
    public List<string> log { get; init; } = new List<string>();

    /// <summary>
    /// Makes a new agent on each call, and each one logs "made", so the log also counts how often
    /// an agent was built.
    /// </summary>
    public override SkillAgent InitalizeSkill(GameObject obj) => new ProbeSkillAgent(this, obj);
}

/// <summary>
/// Replaces the cast steps with log entries. The affector learns how a cast went only through the
/// two calls made here: CastEnd for a finished cast and SkillCanceled for a cancelled one.
/// </summary>
public sealed class ProbeSkillAgent : Vantorra.Game.Actors.Skills.Helpers.TowerSkillAgent
{
    private readonly ProbeSkillData data;

    public ProbeSkillAgent(ProbeSkillData data, GameObject obj)
        : base(data, obj)
    {
        this.data = data;
        data.log.Add("made");
    }

    public override void CastStart()
    {
        data.log.Add("start");
        if (data.cancelOnStart)
            InvalidCast();
    }

    protected override void OnEffect()
    {
        data.log.Add("effect");
        if (data.cancelOnEffect)
            InvalidCast();
    }

    protected override void CastEnd()
    {
        data.log.Add("end");
        // Reports the finished cast; without this call the affector would not hear from the skill
        // that its cast is over.
        affector.CastEnd();
    }

    /// <summary>
    /// Reached from CastStart or OnEffect by the two cancel flags. It reports a cancel in place of
    /// an end, so one cast should log either "invalid" or "end".
    /// </summary>
    protected override void InvalidCast()
    {
        data.log.Add("invalid");
        affector.SkillCanceled();
    }

    /// <summary>
    /// Only logs. It does not call the affector back, so a stop adds neither "end" nor "invalid" to
    /// the log.
    /// </summary>
    public override void StopCast(bool forceStop) => data.log.Add("stop");

    public override void CasterDeactivated() => data.log.Add("deactivated");

    public override void Removed()
    {
        data.log.Add("removed");
        base.Removed();
    }
}

public class TowerAttackAffectorTests : HostedTest
{
    private readonly TowerArena arena;
    /// <summary>
    /// One line per event, such as "12 attack" or "30 hit 10 crit". The frame number comes first so
    /// that tests can split it off and measure gaps in frames.
    /// </summary>
    private readonly List<string> events = new List<string>();

    public TowerAttackAffectorTests()
    {
        arena = new TowerArena();
    }

    /// <summary>
    /// Gives four levels the same stats, so a level up in these tests changes the level but no
    /// number.
    /// </summary>
    private TowerAttackAffector place(ActorBaseStats stats, SkillData? skill = null) => place(skill, stats, stats, stats, stats);

    /// <summary>
    /// Takes one set of stats per tower level. The affector is returned with its events already
    /// hooked, before any frame is stepped, so no event is missed.
    /// </summary>
    private TowerAttackAffector place(SkillData? skill, params ActorBaseStats[] levels)
    {
        var kind = arena.TowerKind("Probe", 1, arena.Body("Probe", skill, null, levels));
        var tower = arena.Place(kind, null, IntVector2.zero);
        // Tests that level up keep using this reference afterwards, so they rely on the affector
        // staying the same object across levels.
        var a = tower.towerLevel!.affector;
        a.attackStart += _ => events.Add($"{Host.FrameCount} attack");
        a.onFire += _ => events.Add($"{Host.FrameCount} fire");
        a.onHit += (_, h) => events.Add($"{Host.FrameCount} hit {h.hitDamage}{(h.isCritical ? " crit" : "")}");
        // Writes the mana as it stands when the event is raised, which lets a test see that the
        // cost is taken before onCast and not after it.
        a.onCast += () => events.Add($"{Host.FrameCount} cast mana={a.currentMana}");
        a.castEnd += () => events.Add($"{Host.FrameCount} castEnd");
        return a;
    }

    /// <summary>
    /// Counts entries that hold the word as a whole part: at the end, between spaces, or alone. "12
    /// hit 10 crit" counts for both "hit" and "crit", while "12 castEnd" does not count for "cast".
    /// </summary>
    private static int count(List<string> log, string word)
    {
        int n = 0;
        foreach (var e in log)
        {
            if (e.EndsWith(" " + word, StringComparison.Ordinal) || e.Contains(" " + word + " ", StringComparison.Ordinal) || e == word)
                n++;
        }

        return n;
    }

    [Fact]
    public void A_tower_attacks_at_its_fire_rate_and_shoots_on_the_release_event()
    {
        // A rate of 2 gives an attack every 0.5 s, so 3 s hold six turns at best, or five once the
        // search for the target has taken its frames.
        var a = place(TowerArena.Stats(damage: 10, fireRate: 2f, range: 3f));
        TowerArena.Enemy(new Vector2(1f, 0f));

        Host.StepSeconds(3.0);

        // The target is found in the first frames; then an attack every 0.5 s, its shot 0.25 s / 2 later.
        Assert.InRange(count(events, "attack"), 5, 6);
        Assert.InRange(count(events, "fire"), 5, 6);
        var firstAttack = events.Find(e => e.EndsWith(" attack", StringComparison.Ordinal))!;
        var firstFire = events.Find(e => e.EndsWith(" fire", StringComparison.Ordinal))!;
        int attackFrame = int.Parse(firstAttack.Split(' ')[0]);
        int fireFrame = int.Parse(firstFire.Split(' ')[0]);
        // The release comes 0.125 s after the attack, which is 7.5 frames at 60 a second; 7 to 9
        // leaves room for rounding to whole frames.
        Assert.InRange(fireFrame - attackFrame, 7, 9);
        Assert.Equal(AttackAffector.AffectorBehviorState.Attack, a.behavior);
    }

    [Fact]
    public void Ten_basic_hits_fill_the_mana_and_the_next_turn_casts_once_with_one_cast_end()
    {
        var skill = new ProbeSkillData { skillName = "Probe" };
        // Ten hits of 10 mana fill 100 exactly, so one hit more or less before the cast would show
        // in the count below.
        var a = place(TowerArena.Stats(damage: 1, fireRate: 4f, fullMana: 100, gainMana: 10), skill);
        TowerArena.Enemy(new Vector2(1f, 0f));

        Steps.Until("the first cast ends", () => count(events, "castEnd") == 1, 600);

        int hitsBeforeCast = 0;
        foreach (var e in events)
        {
            // Stops at the first cast, so hits that land later are not counted. The spaces keep
            // "castEnd" from matching.
            if (e.Contains(" cast ", StringComparison.Ordinal))
                break;
            if (e.Contains(" hit ", StringComparison.Ordinal))
                hitsBeforeCast++;
        }

        Assert.Equal(10, hitsBeforeCast);
        Assert.Contains(events, e => e.EndsWith(" cast mana=0", StringComparison.Ordinal));
        Assert.Equal(new[] { "made", "start", "effect", "end" }, skill.log);
        Assert.Equal(0, a.currentMana);
        // The block on mana gain is still running when the cast ends, which is why the mana above
        // is exactly 0.
        Assert.True(a.stopManaRecvoeryTimer > 0f);
    }

    [Fact]
    public void Basic_hits_right_after_a_cast_give_no_mana_until_the_block_ends()
    {
        var skill = new ProbeSkillData { skillName = "Probe" };
        var a = place(TowerArena.Stats(damage: 1, fireRate: 4f, fullMana: 100, gainMana: 10), skill);
        TowerArena.Enemy(new Vector2(1f, 0f));
        Steps.Until("the first cast ends", () => count(events, "castEnd") == 1, 600);

        // At 4 attacks a second several turns fall into this 0.9 s, yet the mana stays 0. One
        // second later the block must be over and a hit must have counted.
        Host.StepSeconds(0.9);
        Assert.Equal(0, a.currentMana);
        Host.StepSeconds(1.0);
        Assert.True(a.currentMana > 0);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_cancelled_cast_calls_back_once_and_keeps_the_mana_spent(bool onStart, bool onEffect)
    {
        // With 20 full mana and 10 a hit, two hits bring on the cast. One flag is set per case, so
        // the cancel comes once from the start and once from the effect.
        var skill = new ProbeSkillData { skillName = "Probe", cancelOnStart = onStart, cancelOnEffect = onEffect };
        var a = place(TowerArena.Stats(damage: 1, fireRate: 4f, fullMana: 20, gainMana: 10, startingMana: 0), skill);
        TowerArena.Enemy(new Vector2(1f, 0f));

        // Waits on the skill's log and not on `events`, because a cancelled cast raises no castEnd
        // to wait for.
        Steps.Until("the cast is found invalid", () => skill.log.Contains("invalid"), 600);
        Host.StepSeconds(0.2);

        Assert.Equal(0, count(events, "castEnd"));
        Assert.Single(skill.log, "invalid");
        Assert.DoesNotContain("end", skill.log);
        Assert.Equal(AttackAffector.AffectorBehviorState.Attack, a.behavior);
        // Mana given back would stand at 20 again, so a value below that shows the cost stayed
        // spent.
        Assert.True(a.currentMana >= 0 && a.currentMana < 20);
    }

    [Fact]
    public void A_target_that_dies_mid_cast_still_ends_the_cast_once_and_the_tower_goes_idle()
    {
        var skill = new ProbeSkillData { skillName = "Probe" };
        var a = place(TowerArena.Stats(damage: 1, fireRate: 4f, fullMana: 20, gainMana: 10), skill);
        var enemy = TowerArena.Enemy(new Vector2(1f, 0f));
        Steps.Until("the tower starts casting", () => a.behavior == AttackAffector.AffectorBehviorState.Cast, 600);

        // Killed after "start" but before the effect. The clip runs on without its target, so the
        // log still gets "effect" and "end", and with no other enemy the tower then goes idle.
        enemy.Kill();
        Host.StepSeconds(1.0);

        Assert.Equal(1, count(events, "castEnd"));
        Assert.Equal(new[] { "made", "start", "effect", "end" }, skill.log);
        Assert.Equal(AttackAffector.AffectorBehviorState.Idle, a.behavior);
    }

    [Fact]
    public void A_level_up_mid_cast_removes_the_old_agent_first_and_ends_the_cast_once()
    {
        var skill = new ProbeSkillData { skillName = "Probe" };
        var a = place(TowerArena.Stats(damage: 1, fireRate: 4f, fullMana: 20, gainMana: 10), skill);
        var tower = a.GetComponentInParent<Tower>()!;
        TowerArena.Enemy(new Vector2(1f, 0f));
        Steps.Until("the tower starts casting", () => a.behavior == AttackAffector.AffectorBehviorState.Cast, 600);

        tower.LevelUp(1);

        // The old agent is gone before the new one is made; the level change ends the cast once, as a cast end.
        Assert.Equal(new[] { "made", "start", "removed", "made" }, skill.log);
        // The log above has no "end", so this castEnd comes from the affector's handling of the
        // level change and not from the agent's own CastEnd.
        Assert.Equal(1, count(events, "castEnd"));
        Assert.NotEqual(AttackAffector.AffectorBehviorState.Cast, a.behavior);

        // The old cast's clip was stopped: no effect reaches either agent from it.
        Host.StepSeconds(0.2);
        Assert.DoesNotContain("effect", skill.log);
    }

    [Fact]
    public void A_level_up_to_a_faster_fire_rate_plays_the_attack_clip_at_the_new_rate()
    {
        // Level 0 fires every 2 s with its shot 0.5 s after the attack; level 1 every 0.25 s with its shot at 0.0625 s.
        // At the old clip speed the next attack would restart the clip before its release: no shot at all.
        var a = place(null, TowerArena.Stats(fireRate: 0.5f), TowerArena.Stats(fireRate: 4f), TowerArena.Stats(fireRate: 4f));
        var tower = a.GetComponentInParent<Tower>()!;
        TowerArena.Enemy(new Vector2(1f, 0f));
        // Leaves level 0 only after a shot, so the attack clip has already played at the slow rate
        // when the level changes.
        Steps.Until("the first shot leaves", () => count(events, "fire") == 1, 600);

        tower.LevelUp(1);
        Assert.Equal(4f, a.animator.attackSpeed);
        // Drops the level 0 entries, so the count and the first attack and fire found below belong
        // to the new rate.
        events.Clear();
        Host.StepSeconds(2.0);

        // Two seconds at 4 a second make 8 shots, with one either way for where the window starts
        // and ends.
        Assert.InRange(count(events, "fire"), 7, 9);
        int attackFrame = int.Parse(events.Find(e => e.EndsWith(" attack", StringComparison.Ordinal))!.Split(' ')[0]);
        int fireFrame = int.Parse(events.Find(e => e.EndsWith(" fire", StringComparison.Ordinal))!.Split(' ')[0]);
        // 0.0625 s is 3.75 frames at 60 a second, hence 3 to 5.
        Assert.InRange(fireFrame - attackFrame, 3, 5);
    }

    [Fact]
    public void Sleeping_stops_a_cast_and_tells_the_skill_its_caster_went_away_while_a_pause_does_not()
    {
        var skill = new ProbeSkillData { skillName = "Probe" };
        var a = place(TowerArena.Stats(damage: 1, fireRate: 4f, fullMana: 20, gainMana: 10), skill);
        var tower = a.GetComponentInParent<Tower>()!;
        TowerArena.Enemy(new Vector2(1f, 0f));
        Steps.Until("the tower starts casting", () => a.behavior == AttackAffector.AffectorBehviorState.Cast, 600);

        tower.OnSleep();
        // The cast is stopped before the skill hears of its caster, and neither "end" nor
        // "invalid" follows.
        Assert.Equal(new[] { "made", "start", "stop", "deactivated" }, skill.log);
        Assert.Equal(AttackAffector.AffectorBehviorState.Sleep, a.behavior);

        tower.OnAwake();
        Host.Step();
        tower.PauseTower();
        // Skips the four entries checked above, since "deactivated" is rightly among them; only
        // what waking and pausing added is searched.
        Assert.DoesNotContain("deactivated", skill.log.Skip(4));
    }

    /// <summary>
    /// Each row holds a label, the mana per hit, whether the tower is silenced, and the mana
    /// expected after one hit. A gain of -5 must leave 0, not -5.
    /// </summary>
    public static TheoryData<string, int, bool, int> ManaCases => new TheoryData<string, int, bool, int>
    {
        { "basic hit", 10, false, 10 },
        { "negative gain", -5, false, 0 },
        { "silenced", 10, true, 0 },
    };

    [Theory]
    [MemberData(nameof(ManaCases))]
    public void Mana_from_basic_hits(string _, int gainMana, bool silenced, int expected)
    {
        var a = place(TowerArena.Stats(gainMana: gainMana));
        if (silenced)
            a.statusEntity.ApplyEffect(StatusEffectEntity.StatusEffect.Slince);
        var enemy = TowerArena.Enemy(new Vector2(5f, 5f));

        // Hands over the hit directly. No frame is stepped, so no attack of the tower's own can
        // add mana.
        a.OnHited(enemy, new HitInfo(10, 10, DamageType.Physical, AttackType.Base, false, false));

        Assert.Equal(expected, a.currentMana);
    }

    /// <summary>
    /// The same hit as in the basic case except for its type, so the type alone must hold back the
    /// 10 mana.
    /// </summary>
    [Theory]
    [InlineData(AttackType.Effect_Base)]
    [InlineData(AttackType.Effect)]
    [InlineData(AttackType.Effect_Adjective)]
    public void Skill_and_extra_hits_give_no_mana(AttackType type)
    {
        var a = place(TowerArena.Stats(gainMana: 10));
        var enemy = TowerArena.Enemy(new Vector2(5f, 5f));
        a.OnHited(enemy, new HitInfo(10, 10, DamageType.Physical, type, false, false));
        Assert.Equal(0, a.currentMana);
    }

    /// <summary>
    /// 500 is cut to the full 80, while 10 - 30 goes through as -20. Each of the three calls raises
    /// manaChanged once, the cut one included.
    /// </summary>
    [Fact]
    public void Forced_mana_changes_are_cut_at_full_mana_but_have_no_lower_bound()
    {
        var a = place(TowerArena.Stats(fullMana: 80));
        int raised = 0;
        a.manaChanged += () => raised++;

        a.SetMana(500, true);
        Assert.Equal(80, a.currentMana);
        a.SetMana(10, true);
        a.ChangeMana(-30, true);
        Assert.Equal(-20, a.currentMana);
        Assert.Equal(3, raised);
    }

    /// <summary>
    /// With draws from 1 to 99, a chance of 0.99 already covers them all and crits as surely as 1,
    /// while 0 lies below the lowest draw and never crits.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.99f, 200)]
    [InlineData(1f, 200)]
    public void Critical_chance_at_the_ends_of_its_range(float chance, int expectedCrits)
    {
        var a = place(TowerArena.Stats(critChance: chance));
        int crits = 0;
        for (int i = 0; i < 200; i++)
        {
            if (a.IsCritical())
                crits++;
        }

        Assert.Equal(expectedCrits, crits);
    }

    [Fact]
    public void Half_critical_chance_crits_on_draws_of_50_or_less()
    {
        var a = place(TowerArena.Stats(critChance: 0.5f));
        int crits = 0;
        // 9900 rolls are 100 for each of the 99 draws, so about 5000 crits are expected. The band
        // of 300 either side is some six standard deviations, so chance alone will hardly fail it.
        for (int i = 0; i < 9900; i++)
        {
            if (a.IsCritical())
                crits++;
        }

        // 50 of the 99 draws.
        Assert.InRange(crits, 4700, 5300);
    }

    [Fact]
    public void A_faster_fire_rate_shortens_a_running_wait_and_a_slower_one_does_not_lengthen_it()
    {
        var a = place(TowerArena.Stats(fireRate: 0.25f));
        TowerArena.Enemy(new Vector2(1f, 0f));
        Steps.Until("the first attack", () => count(events, "attack") == 1, 600);
        Host.Step();
        Assert.True(a.m_FireTimer > 3f);

        // Raises the rate from 0.25 to 2, so the full wait drops from 4 s to 0.5 s and the running
        // timer is cut to that at once, without a frame between.
        a.stat.AddStat(new AbilityInfo(Ability.FireRate, 1.75f, StatModifier.StatModType.Flat), StatModifier.SourceType.Buff, 1);
        Assert.InRange(a.m_FireTimer, 0.49f, 0.5f);

        // The rate is back at 0.25, but the timer keeps its short value; the 4 s wait applies only
        // from a later attack.
        a.stat.RemoveStat(Ability.FireRate, StatModifier.SourceType.Buff, 1);
        Assert.InRange(a.m_FireTimer, 0.49f, 0.5f);
    }

    [Fact]
    public void Every_shot_comes_back_to_its_pool_exactly_once()
    {
        // 100 damage against 500 health makes exactly five hits, and any shot still flying after
        // the kill must add none.
        place(TowerArena.Stats(damage: 100, fireRate: 4f, gainMana: 0));
        var enemy = TowerArena.Enemy(new Vector2(2f, 0f), health: 500);

        Host.StepSeconds(4.0);

        Assert.True(enemy.isDead);
        Assert.Equal(5, enemy.hits.Count);
        Host.Step(30);
        Assert.Equal(0, arena.pools.Outstanding(arena.arrow));
        // Five hits from at most four arrows means at least one arrow was used again.
        Assert.True(arena.pools.Made(arena.arrow) <= 4);
    }
}
