/*
 * Casts the channelled and moving skills of shipped towers in a SkillArena and checks their
 * timing, damage and clean-up. Each duel waits for the state an agent reports, such as a beam, a
 * sight or a held lock, then steps on and compares the agent's counters and the recorded hits with
 * worked numbers. Those counters are running totals, so tests covering several casts work with
 * differences. The last theory crosses four channelling towers with four ways of being
 * interrupted. The tooltip and path movement tests need no duel and use the skill data or a bare
 * GameObject.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The shipped towers of the beam, pillar, sight, leap, feeding and whirl skills cast against shipped enemies on the
/// path: the channels' timing and numbers, every way out of a channel, and every pooled object back at the end.
/// </summary>
public sealed class TowerBeamAndChannelDuelTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Built at the call from the Effect hits so far. A tower's trait can add Effect hits of its
    /// own, so some tests filter further by damage.
    /// </summary>
    private List<HitInfo> skillHits(Tower tower) => arena.HitsOf(tower, AttackType.Effect);

    [Fact]
    public void Tidebeam_Sage_ticks_its_beam_12_times_for_18_over_3_seconds_on_one_grub_then_turns_again()
    {
        var sage = arena.Build("towers/tidebeam-sage", 3);
        var attack = sage.towerLevel!.affector;
        var agent = (TS_HydroLaserAgent)attack.skillAgent!;
        // One grub that stands in reach and survives the channel.
        var grub = arena.SpawnAt(0, attack.targetter.Transform.Position2D + new Vector2(0f, 1.3f), null);
        SkillArena.Tough(grub);
        HydroLaser? beam = null;
        int aimHeld = 0, frames = 0;
        // The beam is assigned inside the condition, so its final state can still be read after
        // the agent has dropped it.
        arena.steps.Until("the beam is on the grub", () => (beam = agent.beam) != null && beam.state == HydroLaser.State.Hit, 60 * 60);
        // The first tick lands in the very step that brings the beam to Hit, so it is already
        // counted here. This is why the list below starts one hit earlier.
        int hitsBefore = skillHits(sage).Count;
        arena.steps.Until("the channel ends", () =>
        {
            frames++;
            // Counts the steps in which the tower was kept from turning its aim.
            aimHeld += attack.targetter.canRotateAim ? 0 : 1;
            return agent.channelsEnded >= 1;
        }, 60 * 5);

        // 0.25 s ticks from the first step on the target: 0, 0.25, ..., 2.75, and the end in the step 3 s had gathered.
        var ticks = skillHits(sage).Skip(hitsBefore - 1).ToList();
        Assert.Equal(12, ticks.Count);
        // A critical tick deals 18 × 1.5 = 27.
        Assert.All(ticks, h => Assert.Equal(h.isCritical ? 27f : 18f, h.hitDamage));
        // The aim is locked in every step but the last, in which the channel ends and has already
        // released it.
        Assert.Equal(frames, aimHeld + 1);
        Assert.True(attack.targetter.canRotateAim);
        Assert.Null(agent.beam);
        Assert.Equal(HydroLaser.State.Disable, beam!.state);
        arena.EndAndCheckPools(sage);
    }

    [Fact]
    public void A_beam_whose_grub_dies_takes_the_next_target_and_ends_at_once_with_none_left()
    {
        var sage = arena.Build("towers/tidebeam-sage", 3);
        var attack = sage.towerLevel!.affector;
        var agent = (TS_HydroLaserAgent)attack.skillAgent!;
        var at = attack.targetter.Transform.Position2D;
        var first = arena.SpawnAt(0, at + new Vector2(-0.3f, 1.3f), null);
        var second = arena.SpawnAt(0, at + new Vector2(0.3f, 1.3f), null);
        SkillArena.Tough(first);
        SkillArena.Tough(second);
        HydroLaser? beam = null;
        arena.steps.Until("the beam is on a grub", () => (beam = agent.beam) != null && beam.state == HydroLaser.State.Hit, 60 * 60);
        var held = beam!.currentTarget!;
        // Either grub may be taken first, so the test works out which one is left instead of
        // assuming it.
        var other = ReferenceEquals(held, first) ? second : first;
        arena.host.StepSeconds(1);
        SkillArena.Hit(held, 1_000_000);
        arena.host.Step(2);
        Assert.Same(other, beam.currentTarget);
        Assert.Equal(HydroLaser.State.Hit, beam.state);
        // Half a second spans two tick intervals of 0.25 s, so a beam that moved to the second
        // grub and went on working must raise this count.
        int ticks = beam.ticks;
        arena.host.StepSeconds(0.5);
        Assert.True(beam.ticks > ticks);

        SkillArena.Hit(other, 1_000_000);
        arena.host.Step(3);
        // Only about 1.6 s of the 3 s have passed, so it was the lack of targets that ended the
        // channel and not its timer.
        Assert.Equal(1, agent.channelsEnded);
        Assert.Null(agent.beam);
        Assert.True(attack.targetter.canRotateAim);
        arena.EndAndCheckPools(sage);
    }

    [Fact]
    public void Rime_Seraph_ticks_its_pillar_circle_at_the_cast_and_every_half_second_for_30_and_slows()
    {
        var seraph = arena.Build("towers/rime-seraph", 3);
        var attack = seraph.towerLevel!.affector;
        var agent = (TS_IcePillarAgent)attack.skillAgent!;
        var ends = new List<(int ticks, float seconds)>();
        int startTicks = 0, startFrame = 0, frame = 0;
        // Holds the state of the previous step, so the condition can tell the step a channel
        // starts from the step it ends.
        bool channeling = false;
        arena.UntilUnderToughWave("two channels end", () =>
        {
            frame++;
            if (agent.isChanneling && !channeling)
            {
                // The tick of the cast event has already been counted when the channel is first
                // seen, so one is taken off to include it. The first channel runs from 0 to 7 and
                // the second from 7 to 14, and both give 7.
                startTicks = agent.ticks - 1;
                startFrame = frame;
                Assert.False(attack.targetter.canRotateAim);
            }

            if (!agent.isChanneling && channeling)
                ends.Add((agent.ticks - startTicks, (frame - startFrame) / 60f));
            // Must come after both comparisons, or neither a start nor an end would be noticed.
            channeling = agent.isChanneling;
            return ends.Count >= 2;
        }, maxSeconds: 120);

        // A tick with the cast event, then one at 0.5, 1, ..., 3: the last comes as the duration timer ends the channel.
        Assert.All(ends, e => Assert.Equal(7, e.ticks));
        Assert.All(ends, e => Assert.InRange(e.seconds, 2.95f, 3.05f));
        Assert.True(attack.targetter.canRotateAim);
        Assert.All(skillHits(seraph), h => Assert.Equal((30f, DamageType.Magical), (h.hitDamage, h.damageType)));
        // One living grub with the slow is enough, since on others it may have run out by the time
        // of the check.
        Assert.Contains(arena.hits, h => h.tower == seraph && h.hit.attackType == AttackType.Effect && !h.target.isDead && h.target.buffableEntity.IsContain(2371));
        arena.EndAndCheckPools(seraph);
    }

    [Fact]
    public void Ice_pillars_stand_at_the_offsets_in_turn_round_the_aimed_point()
    {
        var seraph = arena.Build("towers/rime-seraph", 3);
        var agent = (TS_IcePillarAgent)seraph.towerLevel!.affector.skillAgent!;
        // Each tick adds a pillar, so six ticks are needed for the six positions compared below.
        arena.UntilUnderToughWave("one channel", () => agent.ticks >= 6, maxSeconds: 90);
        var offsets = TowerContent.Database.Get<TS_IcePillarData>("skills/ice-pillar/level-0").spawnLocalPositions;
        // The aimed point is the first pillar's: offset 0 is the point itself.
        var aim = agent.pillars[0] - offsets[0];
        // The offsets repeat from the start when they run out: with four of them, pillar 5 would
        // use offset 1.
        for (int i = 0; i < 6; i++)
            Assert.Equal(aim + offsets[i % offsets.Length], agent.pillars[i]);
        arena.EndAndCheckPools(seraph);
    }

    [Fact]
    public void Ice_Pillar_shows_a_dash_for_a_tower_without_skill_damage_increment()
    {
        var data = TowerContent.Database.Get<TS_IcePillarData>("skills/ice-pillar/level-0");
        // The tooltip's number depends on the increment: at zero it shows a dash in place of 30,
        // and at 0.5 it shows 30 × 1.5 = 45. The attack of 28 does not enter into it.
        var stats = new ActorBaseStats { physicalDamage = 28, skillDamageIncrement = 0f };
        Assert.DoesNotContain("30", data.GetLocalizedTooltip(stats));
        Assert.Contains("-", data.GetLocalizedTooltip(stats));
        var raised = new ActorBaseStats { physicalDamage = 28, skillDamageIncrement = 0.5f };
        Assert.Contains("45", data.GetLocalizedTooltip(raised));
    }

    [Fact]
    public void Farsight_Marksman_sights_the_target_and_fires_one_round_for_284()
    {
        var marksman = arena.Build("towers/farsight-marksman", 3);
        var attack = marksman.towerLevel!.affector;
        var agent = (TS_SnipeAgent)attack.skillAgent!;
        bool sighted = false, tracked = false;
        arena.UntilUnderToughWave("a round hits", () =>
        {
            // Both flags are gathered over all steps, because the sight is already off again by
            // the time the round hits. Two laser positions mean that a line is being drawn.
            tracked |= agent.sight!.tracking;
            sighted |= agent.sight!.tracking && agent.sight.laser!.PositionCount == 2;
            return agent.shots >= 1 && skillHits(marksman).Any(h => h.hitDamage == 284f);
        }, maxSeconds: 120);

        // 56 × 4 + 60, physical, told from the trait's own effect hits by its value; the sight is asleep once the round left.
        Assert.True(tracked, "never tracked");
        Assert.True(sighted);
        Assert.Equal(DamageType.Physical, skillHits(marksman).First(h => h.hitDamage == 284f).damageType);
        Assert.False(agent.sight!.tracking);
        Assert.Equal(0, agent.sight.laser!.PositionCount);
        arena.EndAndCheckPools(marksman);
    }

    [Fact]
    public void A_target_that_dies_while_sighted_calls_the_snipe_off_before_the_shot()
    {
        var marksman = arena.Build("towers/farsight-marksman", 3);
        var attack = marksman.towerLevel!.affector;
        var agent = (TS_SnipeAgent)attack.skillAgent!;
        arena.UntilUnderToughWave("the sight is on a target", () => agent.sight!.tracking, maxSeconds: 120);
        // Kills the very grub the sight is on, since another death in the wave would not call the
        // shot off.
        SkillArena.Hit(agent.sight!.m_TracingTarget!, 1_000_000);
        arena.host.StepSeconds(1.5);
        Assert.Equal(1, agent.lostTargets);
        Assert.Equal(0, agent.shots);
        Assert.False(agent.sight.tracking);
        // Calling off the shot must also bring the affector out of its cast state, or the tower
        // would be stuck there.
        Assert.NotEqual(Vantorra.Game.Towers.Affectors.AttackAffector.AffectorBehviorState.Cast, attack.behavior);
        arena.EndAndCheckPools(marksman);
    }

    [Theory]
    [InlineData(0, "Stun 2341")]
    [InlineData(20, "Stun 2342")]
    public void Dawnblade_Paragon_leaps_over_the_target_strikes_for_140_and_stuns_a_boss_for_less(int enemyId, string stun)
    {
        var paragon = arena.Build("towers/dawnblade-paragon", 3);
        var attack = paragon.towerLevel!.affector;
        var agent = (TS_SunlightSwordAgent)attack.skillAgent!;
        // Skips the five characters of "Stun " and reads the rest, so "Stun 2342" gives 2342.
        int stunId = int.Parse(stun[5..]);
        var stunned = new List<Targetable>();
        bool leapt = false;
        // Remembers whom the strike hit, so the stun is looked for on those targets and not on the
        // whole wave.
        attack.onHit += (t, h) =>
        {
            if (h.attackType == AttackType.Effect)
                stunned.Add(t);
        };
        arena.UntilUnderToughWave("a strike lands", () =>
        {
            // Latched over the steps, because the figure is back at zero once the lock is free,
            // which is when the wait ends.
            leapt |= agent.isLocked && agent.figure.LocalPosition != Vector3.Zero;
            return agent.strikes >= 1 && !agent.isLocked;
        }, id: enemyId, interval: enemyId == 0 ? 0.7f : 30f, maxSeconds: 120);

        Assert.True(leapt);
        Assert.Equal(Vector3.Zero, agent.figure.LocalPosition);
        Assert.All(skillHits(paragon), h => Assert.Equal((140f, DamageType.Physical), (h.hitDamage, h.damageType)));
        Assert.NotEmpty(stunned);
        // The stun is looked for one step after the strike, which gives it time to show on the
        // target.
        arena.host.Step();
        Assert.Contains(stunned, t => t.buffableEntity.IsContain(stunId));
        // The two stuns exclude each other: a grub gets 2341 and a boss 2342, and neither may
        // carry the other's.
        Assert.DoesNotContain(stunned, t => t.buffableEntity.IsContain(stunId == 2341 ? 2342 : 2341));
        arena.EndAndCheckPools(paragon);
    }

    [Fact]
    public void A_sword_cast_that_finds_its_lock_still_held_is_called_off_and_lets_the_lock_go()
    {
        var paragon = arena.Build("towers/dawnblade-paragon", 3);
        var attack = paragon.towerLevel!.affector;
        var agent = (TS_SunlightSwordAgent)attack.skillAgent!;
        // Puts full mana out of reach, so the tower does not cast by itself while the test calls
        // the agent directly.
        attack.stat.AddStat(Ability.FullMana, new StatModifier(100_000, StatModifier.StatModType.Flat, StatModifier.SourceType.Buff, 88));
        arena.UntilUnderToughWave("the paragon has a target", () => attack.m_TrackingTarget != null, maxSeconds: 30);
        // A start whose cast never reached an end leaves the lock held; the next start must not hang on it.
        agent.CastStart();
        Assert.True(agent.isLocked);
        // The second start finds the lock held and gives it up instead of leaping. The third start
        // can then take it again.
        agent.CastStart();
        Assert.False(agent.isLocked);
        agent.CastStart();
        Assert.True(agent.isLocked);
        // Stopping has to free the lock and also put the figure back in its place.
        agent.StopCast(false);
        Assert.False(agent.isLocked);
        Assert.Equal(Vector3.Zero, agent.figure.LocalPosition);
        arena.EndAndCheckPools(paragon);
    }

    [Fact]
    public void Storm_Conduit_without_summons_strikes_up_to_three_enemies_with_bolts_for_45()
    {
        var conduit = arena.Build("towers/storm-conduit", 3);
        var agent = (TS_PowerFeedingAgent)conduit.towerLevel!.affector.skillAgent!;
        int casts = 0;
        // The agent's bolts are a running total, so each cast's share is the difference since the
        // last castEnd: totals of 3 and then 5 give 3 and 2.
        var perCast = new List<int>();
        int boltsBefore = 0;
        conduit.towerLevel.affector.castEnd += () =>
        {
            perCast.Add(agent.bolts - boltsBefore);
            boltsBefore = agent.bolts;
            casts++;
        };
        arena.UntilUnderToughWave("two casts", () => casts >= 2, maxSeconds: 120, interval: 0.4f);
        Assert.Equal(0, agent.fed);
        Assert.All(perCast, n => Assert.InRange(n, 1, 3));
        Assert.All(skillHits(conduit), h => Assert.Equal((45f, DamageType.Magical), (h.hitDamage, h.damageType)));
        arena.EndAndCheckPools(conduit);
    }

    [Fact]
    public void Storm_Conduit_feeds_the_orbs_near_it_in_a_chain_from_its_fire_point_and_strikes_nobody()
    {
        var cantor = arena.Build("towers/sphere-cantor", 2);
        var conduit = arena.Build("towers/storm-conduit", 4);
        var attack = conduit.towerLevel!.affector;
        var agent = (TS_PowerFeedingAgent)attack.skillAgent!;
        var orbAgent = (TS_OrbAgent)cantor.towerLevel!.affector.skillAgent!;
        // The conduit waits for orbs: its mana fills only once one is out.
        attack.stat.AddStat(Ability.FullMana, new StatModifier(100_000, StatModifier.StatModType.Flat, StatModifier.SourceType.Buff, 88));
        arena.UntilUnderToughWave("an orb is out", () => orbAgent.orbs.Count > 0, maxSeconds: 120);
        // Takes off the modifier added above, found by its source type and number. This has to
        // happen before the mana is given, or 1000 would not fill it.
        attack.stat.RemoveStat(Ability.FullMana, StatModifier.SourceType.Buff, 88);
        // Noted just before the feeding cast. The count must not change, as the conduit sends no
        // bolts at enemies when there are orbs to feed.
        int bolts = agent.bolts;
        attack.ChangeMana(1000, true);
        arena.UntilUnderToughWave("the conduit feeds", () => agent.fed > 0, maxSeconds: 20);

        Assert.Equal(bolts, agent.bolts);
        Assert.Equal(attack.firePosition, agent.lastChain[0]);
        // The chain holds the fire point and then one point for each orb fed, so two orbs make
        // three points.
        Assert.Equal(agent.fed + 1, agent.lastChain.Count);
        Assert.All(orbAgent.orbs.members, o => Assert.True(o.buffableEntity.IsContain(2362)));
        arena.EndAndCheckPools(cantor, conduit);
    }

    [Fact]
    public void Gale_Dervish_sends_a_whirl_along_the_path_at_2_plus_its_fire_rate_for_40_a_sweep()
    {
        var dervish = arena.Build("towers/gale-dervish", 3);
        var attack = dervish.towerLevel!.affector;
        var agent = (TS_TornadoAgent)attack.skillAgent!;
        arena.UntilUnderToughWave("a whirl is out", () => agent.lastWhirl != null, maxSeconds: 120);
        var whirl = agent.lastWhirl!;
        // With a fire rate of 1.2 the whirl would move at 3.2 units a second.
        float expected = 2f + attack.stat.fireRate.Value;
        Assert.Equal(expected, whirl.speed, 3);
        Assert.True(whirl.isForward);
        var from = whirl.Transform.Position2D;
        // Noted so the distance is compared only if no corner was passed, since a turn makes the
        // straight line shorter than the path travelled.
        var node = whirl.m_CurrentNode;
        arena.host.Step(30);
        // Along the top stretch toward the node the target walked to, half a second at its speed.
        if (whirl.m_CurrentNode == node)
            Assert.Equal(expected * 0.5f, Vector2.Distance(from, whirl.Transform.Position2D), 1);
        arena.UntilUnderToughWave("the whirl sweeps", () => skillHits(dervish).Count > 0, maxSeconds: 30);
        Assert.All(skillHits(dervish), h => Assert.Equal((40f, DamageType.Physical), (h.hitDamage, h.damageType)));
        arena.EndAndCheckPools(dervish);
    }

    [Fact]
    public void The_whirl_tooltip_shows_the_damage_its_hit_deals()
    {
        var data = TowerContent.Database.Get<TS_TornadoData>("skills/tornado/level-1");
        // The hit is (increment + 1) × the record's damage alone, whatever the attack.
        var stats = new ActorBaseStats { physicalDamage = 500, skillDamageIncrement = 0.5f };
        // An increment of 0.5 makes 1.5 × 72 = 108. The attack of 500 is set so high that any
        // share of it in the result would be plain to see.
        Assert.Equal(108f, data.WhirlDamage(0.5f));
        Assert.Contains("108", data.GetLocalizedTooltip(stats));
        Assert.Contains("-", data.GetLocalizedTooltip(new ActorBaseStats { physicalDamage = 500 }));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Path_movement_stops_at_the_last_node_or_turns_back_when_cycling(bool cycle)
    {
        var go = new GameObject("Walker");
        var move = go.AddComponent<PathMovement>();
        move.cycle = cycle;
        move.speed = 6f;
        int ends = 0;
        move.onEndPath += () => ends++;
        var last = arena.NodeAt(3);
        go.Transform.Position2D = arena.NodeAt(2).Transform.Position2D;
        // The walker stands on node 2 and is sent to node 3, so its whole way is a single stretch.
        move.SetNode(last);
        // 18 units to the last corner at 6 u/s, then a second more.
        arena.host.StepSeconds(4);
        if (cycle)
        {
            // In the second left after the corner it walks back about 6 units toward node 2.
            // Turning round does not count as an end of the path.
            Assert.False(move.isForward);
            Assert.Same(arena.NodeAt(2), move.m_CurrentNode);
            Assert.Equal(0, ends);
            Assert.True(Vector2.Distance(go.Transform.Position2D, last.Transform.Position2D) > 3f);
        }
        else
        {
            Assert.Same(last, move.m_CurrentNode);
            Assert.Equal(last.Transform.Position2D, go.Transform.Position2D);
            // The event is raised again while the walker stands on the last node, so a subscriber
            // must expect it more than once.
            Assert.True(ends > 1);
        }

        EngineObject.Destroy(go);
    }

    public enum Exit
    {
        Sold,
        Asleep,
        RunLost,
        LevelledUp,
    }

    /// <summary>
    /// Gives 16 cases, each of four towers with each value of Exit. A new tower also needs an arm
    /// in channelling, which throws for agents it does not list, and a new exit needs a case in the
    /// test's switch.
    /// </summary>
    public static TheoryData<string, Exit> Channels()
    {
        var data = new TheoryData<string, Exit>();
        foreach (string kind in new[] { "towers/tidebeam-sage", "towers/rime-seraph", "towers/dawnblade-paragon", "towers/farsight-marksman" })
        {
            foreach (Exit exit in Enum.GetValues<Exit>())
                data.Add(kind, exit);
        }

        return data;
    }

    /// <summary>Whether the tower's skill is mid-channel (beam, pillar, leap or sight held).</summary>
    private static bool channelling(SkillAgent agent) => agent switch
    {
        TS_HydroLaserAgent a => a.beam != null,
        TS_IcePillarAgent a => a.isChanneling,
        TS_SunlightSwordAgent a => a.isLocked && a.figure.LocalPosition != Vector3.Zero,
        TS_SnipeAgent a => a.sight?.tracking ?? false,
        _ => throw new ArgumentException(agent.GetType().Name),
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void Every_way_out_of_a_channel_lets_go_of_the_aim_the_beam_the_timers_and_the_lock(string kind, Exit exit)
    {
        var tower = arena.Build(kind, 3);
        var attack = tower.towerLevel!.affector;
        // Held from before the exit, because a level change takes the agent off the tower and it
        // is this one that must have let go.
        var agent = attack.skillAgent!;
        arena.UntilUnderToughWave("the tower is channelling", () => channelling(agent), maxSeconds: 120);
        // A snipe may have been fired before this channel was seen, so the later check is that the
        // count has not grown.
        int shots = agent is TS_SnipeAgent s ? s.shots : 0;
        switch (exit)
        {
            case Exit.Sold:
                tower.Sell();
                break;
            case Exit.Asleep:
                arena.management.SleepAllTowers();
                break;
            case Exit.RunLost:
                arena.level.ChangeFlowState(LevelFlowState.Lose);
                break;
            case Exit.LevelledUp:
                tower.LevelUp(1);
                break;
        }

        // Much shorter than the 3 s of the beam and the pillars, so those channels cannot simply
        // have run out.
        arena.host.StepSeconds(0.5);
        Assert.False(channelling(agent));
        switch (agent)
        {
            case TS_HydroLaserAgent a:
                // The counter covers channels that ran to their end, and an interrupted one must
                // not be added.
                Assert.Equal(0, a.channelsEnded);
                break;
            case TS_SunlightSwordAgent a:
                Assert.False(a.isLocked);
                Assert.Equal(Vector3.Zero, a.figure.LocalPosition);
                break;
            case TS_SnipeAgent a:
                Assert.Equal(shots, a.shots);
                Assert.Equal(0, a.sight?.laser?.PositionCount ?? 0);
                break;
        }

        // After a sale the tower is gone, so its aim is checked only for the other exits.
        if (exit != Exit.Sold)
            Assert.True(attack.targetter.canRotateAim);
        // Towers put to sleep are woken before the closing check.
        if (exit == Exit.Asleep)
            arena.management.AwakeAllTowers();
        if (exit == Exit.Sold)
            arena.EndAndCheckPools();
        else
            arena.EndAndCheckPools(tower);
    }
}
