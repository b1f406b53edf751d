/*
 * Builds towers from the shipped content in a simulated arena and checks the damage, buffs, mana
 * and geometry of their skills. The usual path is to build a tower, cast its affector's skillAgent
 * to the concrete agent type, and step the arena until a condition on casts, hits or the agent's
 * counters holds. Results are then read from the arena's recorded hits, from the agent, or from
 * handlers on the affector's events. Those handlers must be attached before stepping, since they
 * see only later events. EndAndCheckPools closes a test and takes the towers it built that are
 * still standing.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The shipped towers of the shot, fan, mana, cell, thrust, wave, mark and jet skills cast against shipped enemies
/// on the path: each duel waits for the casts, measures what they did against the skill's numbers, and ends with
/// every pooled object back in its pool.
/// </summary>
public sealed class TowerMarkAndWaveDuelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so towers,
    /// enemies and recorded hits do not carry over from one case to the next.
    /// </summary>
    private readonly SkillArena arena = new SkillArena();

    /// <summary>
    /// xUnit calls this after a case even when an assertion threw, so the arena is disposed also
    /// when EndAndCheckPools was not reached.
    /// </summary>
    public void Dispose() => arena.Dispose();

    /// <summary>Steps under a wave of tough grubs until the tower cast the number of times.</summary>
    private void untilCast(Tower tower, int count = 1, int maxSeconds = 90, int health = 100_000, int id = 0, float interval = 0.7f)
    {
        // The count starts at 0 on each call, so earlier casts are not included. It follows
        // onCast, which comes before the skill's effect; callers therefore step on until the coin,
        // fan or jet they want to check has appeared.
        int n = 0;
        tower.towerLevel!.affector.onCast += () => n++;
        arena.UntilUnderToughWave($"{tower.towerName} casts {count} times", () => n >= count, maxSeconds, health, id, interval);
    }

    /// <summary>
    /// Keeping only Effect hits separates the skill's damage from the basic hits the tower deals
    /// between casts, which would break the exact damage checks.
    /// </summary>
    private List<HitInfo> skillHits(Tower tower) => arena.HitsOf(tower, AttackType.Effect);

    [Fact]
    public void Penny_Slinger_flips_a_gold_coin_at_its_target_for_35()
    {
        var penny = arena.Build("towers/penny-slinger", 3);
        var agent = (TS_SpawnProjectileAgent)penny.towerLevel!.affector.skillAgent!;
        untilCast(penny, 2);
        // Two casts do not yet mean two hits, because a coin still has to fly to its target.
        arena.steps.Until("two coins land", () => skillHits(penny).Count >= 2, 60 * 3);

        // 10 × 2 + 15, physical, one hit per coin on the target it homed on.
        Assert.True(agent.shots >= 2);
        // Assert.All passes on an empty list; the wait for two hits is what gives this check
        // something to test.
        Assert.All(skillHits(penny), h => Assert.Equal((35f, DamageType.Physical), (h.hitDamage, h.damageType)));
        arena.EndAndCheckPools(penny);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_coin_whose_target_died_after_the_start_flies_at_the_point_only_when_it_is_a_straight_shot(bool straight, int shots)
    {
        var penny = arena.Build("towers/penny-slinger", 3);
        var attack = penny.towerLevel!.affector;
        // The tower's own skill is taken off first, so that the agent built below is the one that
        // casts and its shots counter tells the whole result.
        attack.RemoveSkill();
        var data = TowerContent.Database.Get<TS_SpawnProjectileData>("skills/spawn-projectile/level-0");
        // A new data object takes over the shipped values and changes only nonTargetProjectile by
        // theory row. Setting the flag on the object from the database would change it for whoever
        // else reads that entry.
        var asset = new TS_SpawnProjectileData
        {
            skillName = data.skillName, projectileTemplate = data.projectileTemplate, damageInfo = data.damageInfo, nonTargetProjectile = straight,
        };
        var agent = (TS_SpawnProjectileAgent)asset.InitalizeSkill(penny.towerLevel.GameObject);
        attack.SetSkill(agent);
        Vector2 aimed = default;
        int casts = 0;
        // The target dies right after the cast starts, before the clip's effect notice.
        attack.onCast += () =>
        {
            casts++;
            // The position is stored before the killing hit on the next line, because the tracking
            // target may no longer be there to read afterwards.
            aimed = attack.m_TrackingTarget!.position;
            SkillArena.Hit(attack.m_TrackingTarget, 1_000_000);
        };
        // A lone grub standing in reach: once it is dead there is no other target.
        var grub = arena.SpawnAt(0, attack.targetter.Transform.Position2D + new Vector2(0f, 1.3f), null);
        // A grub that died to basic hits would leave the tower without a target before its first
        // cast, so it is toughened first.
        SkillArena.Tough(grub);
        arena.steps.Until("the coin's cast", () => casts >= 1, 60 * 60);
        // The expected count may be 0, which a wait condition cannot show. A fixed second passes
        // instead, so that the clip's effect notice has come before shots is read.
        arena.host.StepSeconds(1);
        Assert.Equal(shots, agent.shots);
        if (straight)
            Assert.Equal(aimed, agent.lastTargetPoint);
        // The test created this agent itself through InitalizeSkill, so it also takes it down
        // itself before the pools are checked.
        agent.Removed();
        arena.EndAndCheckPools(penny);
    }

    [Fact]
    public void Toxin_Brewer_throws_five_flasks_8_degrees_apart_from_half_a_unit_out_that_burst_for_14_and_lower_armour()
    {
        var brewer = arena.Build("towers/toxin-brewer", 3);
        var agent = (TS_PoisonExplosionAgent)brewer.towerLevel!.affector.skillAgent!;
        untilCast(brewer);
        arena.steps.Until("the fan is thrown", () => agent.fans >= 1, 60 * 3);
        var origin = brewer.towerLevel.Transform.Position2D;
        var angles = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            // Spawn and target of a flask are both measured from the tower level's position: it
            // starts 0.5 out and aims at a point 1.5 out, to three decimals.
            Assert.Equal(0.5f, Vector2.Distance(origin, agent.lastSpawns[i]), 3);
            Assert.Equal(1.5f, Vector2.Distance(origin, agent.lastTargets[i]), 3);
            var d = agent.lastSpawns[i] - origin;
            angles.Add(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI);
        }

        // The difference is signed, so the flasks must also be stored in order of rising angle.
        // Four gaps of 8 degrees make a fan of 32 degrees from first to last.
        for (int i = 1; i < 5; i++)
            Assert.Equal(8f, angles[i] - angles[i - 1], 2);
        arena.steps.Until("a flask bursts on a grub", () => skillHits(brewer).Count > 0, 60 * 4);
        arena.host.Step();
        // (0 + 14) magical, × (1 + the increment Arcana gives); the burst leaves the armour debuff on what it hit.
        float increment = brewer.towerLevel.towerStats.skillDamageIncrement.Value;
        // With an increment of 0 the damage check below would pass on a plain 14 and prove nothing
        // about the multiplier.
        Assert.True(increment > 0f);
        // Both sides drop the fraction before they are compared. With an increment of 0.1, for
        // example, 14 × 1.1 = 15.4 counts as 15 on each side.
        Assert.All(skillHits(brewer), h => Assert.Equal(((float)(int)(14f * (1f + increment)), DamageType.Magical), (MathF.Floor(h.hitDamage), h.damageType)));
        // This reads arena.hits rather than skillHits because it needs the target of the hit,
        // whose buffs are looked up. One struck enemy still carrying 2301 is enough.
        Assert.Contains(arena.hits, h => h.tower == brewer && h.hit.attackType == AttackType.Effect && h.target.buffableEntity.IsContain(2301));
        arena.EndAndCheckPools(brewer);
    }

    [Fact]
    public void A_fan_of_three_aimed_along_the_x_axis_goes_out_at_minus_12_minus_4_and_4_degrees()
    {
        var brewer = arena.Build("towers/toxin-brewer", 3);
        var data = TowerContent.Database.Get<TS_PoisonExplosion>("skills/poison-explosion/level-0");
        // Only projectilesCount differs from the level-0 data. A separate object keeps the count
        // of the shipped entry as it is.
        var three = new TS_PoisonExplosion
        {
            skillName = data.skillName, projectileTemplate = data.projectileTemplate, projectilesCount = 3,
            damageInfo = data.damageInfo, debuff = data.debuff,
        };
        var agent = (TS_PoisonExplosionAgent)three.InitalizeSkill(brewer.towerLevel!.GameObject);
        // Calling this directly with an angle of 0 fills lastTargets without a cast or an enemy,
        // so the angles below do not depend on where a grub happens to walk.
        agent.SetupDirections(0f);
        var origin = brewer.towerLevel.Transform.Position2D;
        var got = agent.lastTargets.Select(t => MathF.Round(MathF.Atan2(t.Y - origin.Y, t.X - origin.X) * 180f / MathF.PI, 2)).ToArray();
        // The fan is not centred on its aim: it starts 3 × 8 / 2 = 12 degrees below and rises by
        // 8, giving -12, -4, 4 and not -8, 0, 8. The array comparison fixes the order as well.
        Assert.Equal(new[] { -12f, -4f, 4f }, got);
        // This agent was never handed to the affector with SetSkill, so the test removes it
        // directly.
        agent.Removed();
        arena.EndAndCheckPools(brewer);
    }

    [Fact]
    public void Puddle_Caster_soaks_a_grub_for_25_then_bursts_a_soaked_one_for_40_around_it_and_soaks_no_more()
    {
        var caster = arena.Build("towers/puddle-caster", 3);
        // A single grub in reach: every ball finds it.
        var grub = arena.SpawnAt(0, caster.towerLevel!.affector.targetter.Transform.Position2D + new Vector2(0f, 1.3f), null);
        SkillArena.Tough(grub);
        var burstHits = new List<HitInfo>();
        int soakedWhenBurst = 0;
        caster.towerLevel.affector.onHit += (t, h) =>
        {
            // The direct hit and the burst both arrive as Effect hits, so the damage tells them
            // apart: 25 for the ball, 40 for the burst.
            if (h.attackType == AttackType.Effect && h.hitDamage == 40)
            {
                burstHits.Add(h);
                // The soak is looked up inside the hit handler because only its state at the
                // moment of the burst counts; by the end of the test it may differ.
                soakedWhenBurst += t.buffableEntity.IsContain(2351) ? 1 : 0;
            }
        };
        arena.steps.Until("a soaked grub bursts", () => burstHits.Count > 0, 60 * 60);

        // The first ball hit it for 25 and soaked it (2351); the next hit it for 25 again and burst for 40 on it too.
        var direct = skillHits(caster).Where(h => h.hitDamage == 25).ToList();
        Assert.True(direct.Count >= 2);
        Assert.All(direct, h => Assert.Equal(DamageType.Magical, h.damageType));
        // The counts are equal only if each 40-damage hit landed on an enemy that carried 2351 at
        // that moment. One burst on a dry grub would leave soakedWhenBurst behind.
        Assert.Equal(burstHits.Count, soakedWhenBurst);
        arena.EndAndCheckPools(caster);
    }

    [Fact]
    public void A_soaking_ball_leaves_an_enemy_that_resists_restraint_dry()
    {
        var caster = arena.Build("towers/puddle-caster", 3);
        var grub = arena.SpawnAt(0, caster.towerLevel!.affector.targetter.Transform.Position2D + new Vector2(0f, 1.3f), null);
        SkillArena.Tough(grub);
        // The resistance has to be in place before the first ball lands, or that ball could soak
        // the grub.
        grub.statusEntity.SetResistance(StatusEffectEntity.StatusEffect.Restraint);
        var agent = (TS_WaterBallAgent)caster.towerLevel.affector.skillAgent!;
        // Two balls already suffice to burst a grub that can be soaked, so after three hits a soak
        // that got through would have shown up as a hit of 40.
        arena.steps.Until("three balls hit", () => skillHits(caster).Count >= 3, 60 * 90);
        Assert.False(grub.buffableEntity.IsContain(2351));
        Assert.All(skillHits(caster), h => Assert.Equal(25f, h.hitDamage));
        // The resistance was put on by hand, so it is taken off by hand before the arena is wound
        // up.
        grub.statusEntity.RemoveResistance(StatusEffectEntity.StatusEffect.Restraint);
        arena.EndAndCheckPools(caster);
    }

    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(7, 4, 3)]
    [InlineData(3, 4, 5)]
    [InlineData(3, 2, 8)]
    public void Infused_Mana_reaches_the_cells_around_its_tower_that_lie_on_the_grid(int x, int y, int cells)
    {
        var acolyte = arena.Build("towers/wellspring-acolyte", x, y);
        var agent = (TS_InfusedManaAgent)acolyte.towerLevel!.affector.skillAgent!;
        // A tower has eight cells around it. At (0, 0) only (1, 0), (0, 1) and (1, 1) remain; at
        // (3, 4) the row above is off the grid, which leaves 5; at (3, 2) all 8 count.
        Assert.Equal(cells, agent.cells.Count);
        // Cells may differ by at most 1 on each axis, and the tower's own cell must not be among
        // them.
        Assert.All(agent.cells, c => Assert.True(Math.Abs(c.x - x) <= 1 && Math.Abs(c.y - y) <= 1 && (c.x != x || c.y != y)));
        arena.EndAndCheckPools(acolyte);
    }

    [Fact]
    public void Wellspring_Acolyte_pours_15_mana_into_exactly_three_of_its_four_neighbours()
    {
        var acolyte = arena.Build("towers/wellspring-acolyte", 3);
        var agent = (TS_InfusedManaAgent)acolyte.towerLevel!.affector.skillAgent!;
        // Four neighbours that never fill up (a huge full mana), so a pour shows whole.
        var neighbours = new[] { arena.Build("towers/quartz-archer", 2), arena.Build("towers/quartz-archer", 4), arena.Build("towers/quartz-archer", 2, 3), arena.Build("towers/quartz-archer", 4, 3) };
        foreach (var n in neighbours)
            n.towerLevel!.affector.stat.AddStat(Ability.FullMana, new StatModifier(100_000, StatModifier.StatModType.Flat, StatModifier.SourceType.Buff, 88));
        var pours = new List<int>();
        // Holds each neighbour's mana as it was at the end of the previous check, in the same
        // order as neighbours.
        int[] before = new int[4];
        int seen = 0, casts = 0;
        arena.UntilUnderWave("the acolyte pours twice", () =>
        {
            // The index keeps its value between steps, so each grub is toughened once, in the
            // first check after it spawned.
            for (; seen < arena.spawned.Count; seen++)
                SkillArena.Tough(arena.spawned[seen]);
            // Compares the mana before and after each step in which the acolyte poured.
            if (agent.infused > casts * 3)
            {
                // The infused counter rises by three per cast. With casts at 0, a value of 3
                // passes the test above; the next pass needs more than 3, so a cast is measured
                // once.
                casts++;
                pours.Add(Enumerable.Range(0, 4).Count(i => neighbours[i].towerLevel!.affector.currentMana - before[i] >= 15));
            }

            // The snapshot is renewed only after the comparison. Taken before it, every difference
            // would be 0 and no pour would be seen.
            for (int i = 0; i < 4; i++)
                before[i] = neighbours[i].towerLevel!.affector.currentMana;
            return casts >= 2;
        }, maxSeconds: 120);

        // A basic hit gives 10; a pour gives 15: each cast filled three of the four, drawn at random.
        Assert.Equal(new[] { 3, 3 }, pours);
        // Two casts of three pours make exactly 6, so this also catches a pour that the mana
        // comparison missed.
        Assert.Equal(6, agent.infused);
        arena.EndAndCheckPools(acolyte, neighbours[0], neighbours[1], neighbours[2], neighbours[3]);
    }

    [Fact]
    public void Brightgaze_Oracle_holds_its_own_buff_and_speeds_up_the_tower_on_a_foreseen_cell_only()
    {
        var oracle = arena.Build("towers/brightgaze-oracle", 3, 3);
        var attack = oracle.towerLevel!.affector;
        var agent = (TS_MindsEyeAgent)attack.skillAgent!;
        // Level 0 foresees the four diagonal cells.
        Assert.Equal(new[] { new IntVector2(2, 4), new IntVector2(4, 4), new IntVector2(2, 2), new IntVector2(4, 2) }, agent.cells);
        // The oracle carries 2311 from the start, before any cast. The buff a cast gives to other
        // towers is a different one, 2312.
        Assert.True(attack.buffableEntity.IsContain(2311));
        // (4, 4) is one of the foreseen cells and (3, 4) is not, though it touches the oracle's
        // cell. Both towers stand before the cast, so the same cast decides both.
        var diagonal = arena.Build("towers/quartz-archer", 4, 4);
        var beside = arena.Build("towers/quartz-archer", 3, 4);
        untilCast(oracle);
        arena.steps.Until("the cast lands", () => agent.buffed >= 1, 60 * 3);
        Assert.True(diagonal.towerLevel!.affector.buffableEntity.IsContain(2312));
        Assert.False(beside.towerLevel!.affector.buffableEntity.IsContain(2312));
        Assert.False(attack.buffableEntity.IsContain(2312));

        // Selling the oracle takes its own buff with its skill.
        oracle.Sell();
        Assert.False(attack.buffableEntity.IsContain(2311));
        // The oracle is already sold, so only the two archers are passed on.
        arena.EndAndCheckPools(diagonal, beside);
    }

    [Fact]
    public void Minds_Eye_on_a_tower_in_column_0_drops_the_cells_off_the_grid_once()
    {
        var oracle = arena.Build("towers/brightgaze-oracle", 0, 3);
        var agent = (TS_MindsEyeAgent)oracle.towerLevel!.affector.skillAgent!;
        // The diagonals of (0, 3) are (-1, 4), (1, 4), (-1, 2) and (1, 2). The two with x = -1
        // fall away and the others keep their order, which the comparison checks too.
        Assert.Equal(new[] { new IntVector2(1, 4), new IntVector2(1, 2) }, agent.cells);
        arena.EndAndCheckPools(oracle);
    }

    [Fact]
    public void Ember_Soulkeeper_gets_30_mana_back_when_its_soul_flame_kills_the_target()
    {
        var keeper = arena.Build("towers/ember-soulkeeper", 3);
        var attack = keeper.towerLevel!.affector;
        var agent = (TS_SoulBurnAgent)attack.skillAgent!;
        var manaAfterRefund = new List<int>();
        int refunds = 0;
        // Grubs of 70 health: two basic hits of 20 leave 30, and the flame's 60 kills.
        arena.UntilUnderToughWave("a flame kills its target", () =>
        {
            if (agent.refunds > refunds)
            {
                refunds = agent.refunds;
                // The mana is read in the check that first sees the refund counter rise, before
                // later steps can add much. The range used below starts at the refund of 30 and
                // leaves room for 10 more.
                manaAfterRefund.Add(attack.currentMana);
            }

            return refunds >= 1;
        }, maxSeconds: 120, health: 70);

        Assert.NotEmpty(skillHits(keeper));
        Assert.All(skillHits(keeper), h => Assert.Equal((60f, DamageType.Magical), (h.hitDamage, h.damageType)));
        // The cast spent its mana down to 0; the kill gave 30 back before the clip's end.
        Assert.All(manaAfterRefund, m => Assert.InRange(m, 30, 40));
        arena.EndAndCheckPools(keeper);
    }

    [Theory]
    [InlineData(true, 30)]
    [InlineData(false, 0)]
    public void Soul_Burn_gives_mana_for_a_kill_of_the_flame_s_target_only_before_the_cast_s_end(bool beforeEnd, int refund)
    {
        var keeper = arena.Build("towers/ember-soulkeeper", 3);
        var attack = keeper.towerLevel!.affector;
        var agent = (TS_SoulBurnAgent)attack.skillAgent!;
        var grub = arena.SpawnAt(0, attack.targetter.Transform.Position2D + new Vector2(0f, 1.3f), null);
        SkillArena.Tough(grub);
        // The flag is set by the first castEnd and never reset. While it is false and a shot has
        // been counted, the flame is out and the first cast is still running.
        bool ended = false;
        attack.castEnd += () => ended = true;
        // The kill is the tower's own (it is the attacker), at the chosen moment of the cast.
        arena.steps.Until(beforeEnd ? "the flame is out, the cast still on" : "the cast is over", () => agent.shots >= 1 && (beforeEnd ? !ended : ended), 60 * 60);
        // No step runs between this reading and the check after the kill, so the difference is
        // what the kill itself gave: 30 during the cast, 0 after it.
        int mana = attack.currentMana;
        // The killing blow is a Base attack, not the flame's own damage. The refund thus depends
        // on the target dying within the cast, not on the flame dealing the last hit.
        grub.TakeDamage(1_000_000, DamageType.True, attack, AttackType.Base, false);
        Assert.True(grub.isDead);
        Assert.Equal(mana + refund, attack.currentMana);
        Assert.Equal(refund > 0 ? 1 : 0, agent.refunds);
        arena.EndAndCheckPools(keeper);
    }

    [Fact]
    public void Gilded_Rapier_thrusts_for_33_and_its_buff_holds_as_many_stacks_as_enemies_struck()
    {
        var rapier = arena.Build("towers/gilded-rapier", 3);
        var attack = rapier.towerLevel!.affector;
        var agent = (TS_StingAgent)attack.skillAgent!;
        // Read before the first thrust, so that it can serve as the damage without stacks in the
        // check of each cast.
        float baseDamage = attack.stat.physicalDamage.Value;
        var casts = new List<(int struck, int stacksBefore, int stacksAfter, float damage)>();
        int stacks = 0;
        // GetTimedBuff gives null when the buff is absent, which counts as 0 stacks. This is the
        // count before the thrust; castEnd takes the one after it.
        attack.onCast += () => stacks = attack.buffableEntity.GetTimedBuff(2321)?.effectStacks ?? 0;
        attack.castEnd += () =>
        {
            int after = attack.buffableEntity.GetTimedBuff(2321)?.effectStacks ?? 0;
            casts.Add((agent.lastStruck, stacks, after, attack.stat.physicalDamage.Value));
        };
        arena.UntilUnderToughWave("five thrusts", () => casts.Count >= 5, maxSeconds: 150, interval: 0.3f);

        // Thrusts that struck nothing would pass every check below: some must have struck and stacked the buff.
        Assert.NotEmpty(skillHits(rapier));
        Assert.Contains(casts, c => c.struck > 0 && c.stacksAfter > 0);
        Assert.All(skillHits(rapier), h => Assert.Equal((33f, DamageType.Physical), (h.hitDamage, h.damageType)));
        foreach (var c in casts)
        {
            Assert.InRange(c.struck, 0, 3);
            // A thrust striking at least the running stacks replaces the buff with n stacks; fewer leave it alone.
            int expected = c.struck == 0 || c.struck < c.stacksBefore ? c.stacksBefore : c.struck;
            // With 2 stacks running, a thrust that strikes 3 gives 3 stacks, one that strikes 1
            // leaves 2, and one that strikes nothing also leaves 2.
            Assert.Equal(expected, c.stacksAfter);
            // Each stack adds 8 percent of the base, and the stacks add up rather than compound: 3
            // stacks give 1.24 times the base damage.
            Assert.Equal(baseDamage * (1f + 0.08f * c.stacksAfter), c.damage, 2);
        }

        Assert.Contains(casts, c => c.struck > 0);
        arena.EndAndCheckPools(rapier);
    }

    [Fact]
    public void Starwake_Archmage_waves_half_the_time_for_the_towers_and_half_against_the_enemies_never_nearer_than_095()
    {
        var mage = arena.Build("towers/starwake-archmage", 3, 3);
        var attack = mage.towerLevel!.affector;
        var agent = (TS_StellarnovaWaveAgent)attack.skillAgent!;
        var ahead = arena.Build("towers/quartz-archer", 3, 4);
        var centre = attack.targetter.Transform.Position2D;
        var struck = new List<(Vector2 at, Vector2 waveCentre, float angle)>();
        attack.onHit += (t, h) =>
        {
            // The damage of 120 picks out the wave's hits. The aim is stored with the hit because
            // lastAngle belongs to the latest wave and would be overwritten by the end of the run.
            if (h.attackType == AttackType.Effect && h.hitDamage == 120)
                struck.Add((t.position, agent.lastCenter, agent.lastAngle));
        };
        bool aheadBuffed = false;
        arena.UntilUnderToughWave("sixteen waves", () =>
        {
            // Casts come back to back: the mana is topped up as soon as a cast is over.
            if (attack.behavior != Vantorra.Game.Towers.Affectors.AttackAffector.AffectorBehviorState.Cast)
                attack.ChangeMana(1000, true);
            // The result is gathered over all steps, since the buff may have run out again by the
            // time the sixteenth wave is counted.
            aheadBuffed |= ahead.towerLevel!.affector.buffableEntity.IsContain(2331);
            return agent.buffWaves + agent.debuffWaves >= 16;
        }, maxSeconds: 200, interval: 0.3f);

        // Each draw is even: both kinds come up over sixteen waves.
        Assert.InRange(agent.buffWaves, 3, 13);
        Assert.InRange(agent.debuffWaves, 3, 13);
        Assert.True(aheadBuffed, "the tower right ahead of the mage was never in a buff wave");
        Assert.False(attack.buffableEntity.IsContain(2331));
        // 120 magical, and every enemy struck stood inside the box reaching from 0.95 to 4.45 along the aim.
        foreach (var (at, wave, angle) in struck)
        {
            float a = angle * MathF.PI / 180f;
            // The dot product with the unit vector of the aim gives the distance along the aim and
            // ignores any sideways offset. At 90 degrees the vector is (0, 1), so an enemy 2 units
            // above the centre gives 2.
            float along = Vector2.Dot(at - centre, new Vector2(MathF.Cos(a), MathF.Sin(a)));
            // Half a unit of margin at both ends makes the accepted range 0.45 to 4.95, as an
            // enemy's position may lie slightly outside the box that struck it.
            Assert.InRange(along, 0.95f - 0.5f, 0.95f + 3.5f + 0.5f);
        }

        arena.EndAndCheckPools(mage, ahead);
    }

    [Fact]
    public void Geyser_Gunner_jets_for_35_push_grubs_back_but_not_a_boss_and_a_jet_to_the_left_is_mirrored()
    {
        var gunner = arena.Build("towers/geyser-gunner", 3);
        var attack = gunner.towerLevel!.affector;
        var agent = (TS_WaterJetAgent)attack.skillAgent!;
        var jets = new List<(float rotation, float scaleY)>();
        int pushedGrubs = 0;
        attack.castEnd += () =>
        {
            // A cast that ends with no jet recorded adds nothing to the list, so the wait for
            // three entries goes on.
            if (agent.lastJet is { } j)
            {
                jets.Add((j.Transform.Rotation, j.Transform.LocalScale.Y));
                pushedGrubs += j.pushes;
            }
        };
        untilCast(gunner, 3, interval: 0.5f);
        // The third onCast comes before the third castEnd, and it is castEnd that fills the list.
        arena.steps.Until("the last jet is over", () => jets.Count >= 3, 60 * 3);

        Assert.All(skillHits(gunner), h => Assert.Equal((35f, DamageType.Magical), (h.hitDamage, h.damageType)));
        Assert.NotEmpty(skillHits(gunner));
        Assert.True(pushedGrubs > 0);
        // A jet pointing left has a rotation beyond 90 degrees either way and must have a Y scale
        // of -1: 135 gives -1, while 45 and exactly 90 give 1.
        foreach (var (rotation, scaleY) in jets)
            Assert.Equal(rotation > 90f || rotation < -90f ? -1f : 1f, scaleY);
        arena.EndAndCheckPools(gunner);
    }

    [Fact]
    public void A_boss_in_the_jet_is_hit_but_not_pushed()
    {
        var gunner = arena.Build("towers/geyser-gunner", 3);
        var attack = gunner.towerLevel!.affector;
        var agent = (TS_WaterJetAgent)attack.skillAgent!;
        int bossHits = 0, pushes = 0;
        attack.castEnd += () => pushes += agent.lastJet?.pushes ?? 0;
        attack.onHit += (t, h) =>
        {
            if (h.attackType == AttackType.Effect && t is EnemyController { tier: EnemyData.EnemyTier.Boss })
                bossHits++;
        };
        // The wave is made of enemies with id 20, which the handler above counts only if their
        // tier is Boss. The long interval keeps further ones from arriving close behind.
        untilCast(gunner, 2, id: 20, interval: 30f, maxSeconds: 120);
        arena.steps.Until("the jet has hit the boss", () => bossHits > 0, 60 * 3);
        // The boss can be hit while the cast is still running, but pushes are added up only at
        // castEnd. The extra second lets that happen before the sum is checked.
        arena.host.StepSeconds(1);
        Assert.Equal(0, pushes);
        arena.EndAndCheckPools(gunner);
    }

    [Fact]
    public void Moonmark_Huntress_marks_by_hits_and_detonates_22_a_stack_on_each_marked_enemy()
    {
        var huntress = arena.Build("towers/moonmark-huntress", 3);
        var attack = huntress.towerLevel!.affector;
        var agent = (TS_HuntersMarkAgent)attack.skillAgent!;
        int maxStack = 0, marksSeen = 0;
        arena.UntilUnderToughWave("a detonation", () =>
        {
            foreach (var m in agent.heldMarks)
            {
                // The highest stack seen over all steps is kept, because the marks are gone once
                // the detonation has happened and the blasts still need an upper limit.
                maxStack = Math.Max(maxStack, m.stack);
                // Each stack owns exactly one effect object. The check sits in the wait condition,
                // so it runs at every step and not just at the end.
                Assert.Equal(m.stack, m.markFX.Count);
            }

            marksSeen = Math.Max(marksSeen, agent.heldMarks.Count);
            return agent.detonations >= 1;
        }, maxSeconds: 120);

        // One stack's blast: 20 × 0.6 + 10 = 22; a mark of k stacks blasts for 22 k.
        Assert.True(marksSeen > 0);
        var blasts = skillHits(huntress);
        Assert.NotEmpty(blasts);
        // If the highest stack seen was 3, blasts of 22, 44 and 66 pass, while 30 or 88 fail.
        Assert.All(blasts, h => Assert.True(h.hitDamage % 22 == 0 && h.hitDamage <= 22 * maxStack, $"a blast of {h.hitDamage}"));
        // The detonation took every mark and gave their effects back.
        Assert.Empty(agent.heldMarks);
        // The count of effects still out is read before EndAndCheckPools, so it shows that the
        // detonation returned them and not the clean-up at the end.
        Assert.Equal(0, arena.pools.Outstanding(TowerContent.Database.Get<Vantorra.Game.Actors.Skills.TS_HuntersMarkData>("skills/hunters-mark/level-0").markFXTemplate));
        arena.EndAndCheckPools(huntress);
    }

    [Fact]
    public void A_marked_enemy_that_dies_before_the_cast_loses_its_mark_and_its_effects_go_back()
    {
        var huntress = arena.Build("towers/moonmark-huntress", 3);
        var attack = huntress.towerLevel!.affector;
        var agent = (TS_HuntersMarkAgent)attack.skillAgent!;
        var markTemplate = TowerContent.Database.Get<TS_HuntersMarkData>("skills/hunters-mark/level-0").markFXTemplate;
        // Mana never fills: no cast clears the marks.
        attack.stat.AddStat(Ability.FullMana, new StatModifier(100_000, StatModifier.StatModType.Flat, StatModifier.SourceType.Buff, 88));
        arena.UntilUnderToughWave("an enemy carries a mark", () => agent.heldMarks.Count > 0, maxSeconds: 60);
        // The mark and its enemy are both stored now, because the mark leaves the list and its
        // target becomes null when the enemy dies.
        var mark = agent.heldMarks[0];
        var marked = mark.target!;
        int effects = mark.markFX.Count;
        // Other enemies may carry marks too, so their effects are subtracted. With 5 effects out
        // and 2 of them on other marks, this mark must hold 3.
        Assert.Equal(effects, arena.pools.Outstanding(markTemplate) - agent.heldMarks.Skip(1).Sum(m => m.markFX.Count));
        // No step follows before the checks, so the mark has to be dropped while the killing hit
        // is being handled, not on a later update.
        SkillArena.Hit(marked, 1_000_000);
        Assert.DoesNotContain(agent.heldMarks, m => ReferenceEquals(m.target, marked));
        // The stored mark object itself must be emptied as well; vanishing from heldMarks alone
        // would not show that its effects were released.
        Assert.Empty(mark.markFX);
        Assert.Null(mark.target);
        arena.EndAndCheckPools(huntress);
    }
}
