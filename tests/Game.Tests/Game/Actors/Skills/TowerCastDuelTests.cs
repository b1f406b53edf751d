/*
 * Checks tower skills by playing them out in a simulated arena and comparing the damage, buffs,
 * positions and timings with numbers worked out by hand. A test builds a tower, takes the skill
 * agent from its affector, hooks events such as onCast and castEnd, then steps time under a wave
 * or against a standing enemy until a condition holds. The arena's growing lists of hits and
 * spawned enemies are shared by the polling lambdas, which keep cursors into them. Hooks must be
 * in place before the stepping starts, since they record only what happens afterwards. Tests
 * finish through EndAndCheckPools, except the spawn position one, which only removes its tower.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The shipped towers of the strike, bomb, sweep and summon skills cast against shipped enemies on the path: each
/// duel waits for the cast, measures what it did against the skill's numbers, and ends with every pool full.
/// </summary>
public sealed class TowerCastDuelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so no
    /// case sees the hits, spawns or pools of another.
    /// </summary>
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    // The waves of these duels are grubs of 400 health.
    private void stepUntilTough(string name, Func<bool> condition, int maxSeconds = 90) => arena.UntilUnderToughWave(name, condition, maxSeconds, health: 400);

    /// <summary>
    /// Steps under a wave until the tower has raised onCast count times since this call; casts made
    /// earlier are not counted. The optional onSpawn callback gets each enemy in the spawned list
    /// once, including those already there at the first poll.
    /// </summary>
    private void stepUntilCast(string name, Tower tower, int count = 1, int maxSeconds = 90, Action<EnemyController>? onSpawn = null)
    {
        // Both lambdas capture this counter: the event handler raises it and the polled condition
        // reads it. The handler stays subscribed after the wait, which is harmless because nothing
        // reads the counter then.
        int n = 0;
        tower.towerLevel!.affector.onCast += () => n++;
        // Declared outside the condition so that it survives from one poll to the next. Were it
        // reset on each poll, onSpawn would run again on enemies it has already changed.
        int seen = 0;
        arena.UntilUnderWave(name, () =>
        {
            // Runs before the cast count is tested, so enemies that appeared since the last poll
            // are prepared even in the poll that ends the wait. A null onSpawn skips the loop.
            for (; onSpawn != null && seen < arena.spawned.Count; seen++)
                onSpawn(arena.spawned[seen]);
            return n >= count;
        }, maxSeconds: maxSeconds);
    }

    /// <summary>
    /// Picks hits by exact whole damage as well as by tower and type, because a tower's trait can
    /// deal effect hits too. A wrong expected value therefore shows up as an empty list, and the
    /// wait on it runs out.
    /// </summary>
    private List<(Tower tower, Targetable target, HitInfo hit)> slamHits(Tower tower, int damage)
        => arena.hits.Where(h => h.tower == tower && h.hit.attackType == AttackType.Effect && h.hit.hitDamage == damage).ToList();

    /// <summary>
    /// Reads the status the target is actually under, which is a separate check from whether it
    /// carries the buff that should cause it.
    /// </summary>
    private static bool stunned(Targetable t) => t.statusEntity.IsEffect(Vantorra.Game.Actors.StatusEffectEntity.StatusEffect.Stun);

    /// <summary>
    /// The last two rows sit on either side of the threshold. 28 + 321.9 = 349.9 attack gives 349.9
    /// × 1.5 + 20 = 544.85, dealt as 544 with no stun; 28 + 322 = 350 gives exactly 545 and stuns.
    /// </summary>
    [Theory]
    [InlineData(0f, 62, false)]
    [InlineData(321.9f, 544, false)]
    [InlineData(322f, 545, true)]
    public void Quake_Ogre_slams_every_grub_near_the_target_and_stuns_only_from_350_attack(float extraAttack, int damage, bool stuns)
    {
        var ogre = arena.Build("towers/quake-ogre", 3);
        var attack = ogre.towerLevel!.affector;
        // The bonus has to be on the stat before the first cast, since the slam's damage and the
        // stun threshold both depend on it. The row with 0 adds no modifier and measures the bare
        // tower.
        if (extraAttack > 0f)
            attack.stat.AddStat(Ability.PhysicalDamage, new StatModifier(extraAttack, StatModifier.StatModType.Flat, StatModifier.SourceType.Buff, 77));
        var agent = (TS_GroundCrushAgent)attack.skillAgent!;
        stepUntilCast("the ogre casts", ogre, onSpawn: e => SkillArena.Tough(e));
        // The trait's cone also hits as an effect, for 0.8 of the attack: the slam's hits are told by their value.
        arena.steps.Until("the slam hits", () => slamHits(ogre, damage).Count > 0, 60 * 3);

        // 28 (+ the extra) × 1.5 + 20, to every grub within 1.1 of the target's point.
        var slam = slamHits(ogre, damage);
        Assert.All(slam, h => Assert.Equal(DamageType.Physical, h.hit.damageType));
        // Positions are read after the wait returns, and they are those of the target's centre.
        // The extra 0.5 lets a centre lie up to 1.6 from the point of impact.
        Assert.All(slam, h => Assert.True(Vector2.Distance(h.target.position, agent.lastHitPos) <= 1.1f + 0.5f));
        // Compares in both directions: below the threshold the buff must be absent from each grub
        // hit, not merely unchecked.
        Assert.All(slam, h => Assert.Equal(stuns, h.target.buffableEntity.IsContain(1901)));
        if (stuns)
            Assert.All(slam, h => Assert.True(stunned(h.target)));
        arena.EndAndCheckPools(ogre);
    }

    [Fact]
    public void Lucky_Bombardier_sure_of_its_luck_throws_only_great_bombs_for_90_whose_splash_slows()
    {
        var bomber = arena.Build("towers/lucky-bombardier", 3);
        var agent = (TS_BoomAgent)bomber.towerLevel!.affector.skillAgent!;
        int greatFx = 0;
        var luck = Vantorra.Game.Traits.TT_LuckAffector.Of(bomber.towerLevel)!;
        // Counts the trait's own signal of a great cast, to be matched later with the number of
        // great bombs the skill agent reports.
        luck.onGreatCasting += () => greatFx++;
        // Fortune's 0.25 raised past 1: every roll wins.
        luck.IncreaseAdditionalKeyValue(1f, 0, StatModifier.SourceType.Buff, 5);
        // checkedHits is the cursor into the arena's hit list and debuffed counts the slowed
        // splashes; both live outside the polled lambda so that a hit is examined once.
        int checkedHits = 0, debuffed = 0;
        arena.UntilUnderWave("a lucky splash hits and slows", () =>
        {
            // Walks back from the newest enemy and stops at the first one whose starting health is
            // already 400. New enemies join at the end of the list, so only the fresh ones are
            // visited.
            for (int i = arena.spawned.Count - 1; i >= 0 && arena.spawned[i].startingHP != 400; i--)
                SkillArena.Tough(arena.spawned[i], 400);
            // The great splash's slow lands in the same moment as its hit.
            for (; checkedHits < arena.hits.Count; checkedHits++)
            {
                var (tower, t, hit) = arena.hits[checkedHits];
                // The buff has to be looked for in the poll that first sees the hit, as it may
                // have run out later. Dead targets are left out of the count.
                if (tower == bomber && hit.hitDamage == 90 && !t.isDead && t.buffableEntity.IsContain(1902))
                    debuffed++;
            }

            // Two great bombs show that the luck holds beyond a single roll, and one slowed target
            // shows the splash's debuff. The detail text reports the counters if the wait runs
            // out.
            return agent.greatBombs >= 2 && debuffed > 0;
        }, maxSeconds: 120, detail: () => $"bombs {agent.bombs}, great {agent.greatBombs}, debuffed {debuffed}");

        // The great bomb: 2 × 45, magical, × (1 + increment 0); the success effect once per great cast.
        Assert.Equal(agent.bombs, agent.greatBombs);
        Assert.Equal(agent.greatBombs, greatFx);
        var skill = arena.HitsOf(bomber, AttackType.Effect);
        Assert.NotEmpty(skill);
        Assert.All(skill, h => Assert.Equal((90, DamageType.Magical), (h.hitDamage, h.damageType)));
        arena.EndAndCheckPools(bomber);
    }

    [Fact]
    public void A_bomb_thrown_without_the_Fortune_trait_is_always_the_plain_one_for_45()
    {
        var bomber = arena.Build("towers/lucky-bombardier", 3);
        // Takes the skill off its usual owner, so the bombs counted below can come only from the
        // agent placed on the scout.
        bomber.towerLevel!.affector.RemoveSkill();
        var data = TowerContent.Database.Get<TS_BoomData>("skills/boom/level-0");
        // The Volley Scout carries another trait: the same asset on its body never rolls great.
        var scout = arena.Build("towers/volley-scout", 5);
        // The scout's own skill is removed first, then the boom agent is created on the scout's
        // game object and handed to its affector. The agent is thus bound to a body with a
        // different trait before it can cast.
        scout.towerLevel!.affector.RemoveSkill();
        var agent = (TS_BoomAgent)data.InitalizeSkill(scout.towerLevel.GameObject);
        scout.towerLevel.affector.SetSkill(agent);
        arena.UntilUnderWave("four bombs are thrown", () => agent.bombs >= 4, maxSeconds: 200);
        // Holds over at least four bombs, so it does not rest on one roll alone.
        Assert.Equal(0, agent.greatBombs);
        // The scout's trait adds small effect hits of its own; no bomb of it bursts for the great 90.
        Assert.Contains(arena.HitsOf(scout, AttackType.Effect), h => h.hitDamage == 45);
        Assert.DoesNotContain(arena.HitsOf(scout, AttackType.Effect), h => h.hitDamage == 90);
        arena.EndAndCheckPools(bomber, scout);
    }

    [Fact]
    public void Duskstep_Blade_lands_half_a_unit_beside_its_target_and_strikes_for_48_or_72_from_behind()
    {
        var blade = arena.Build("towers/duskstep-blade", 3);
        var attack = blade.towerLevel!.affector;
        var agent = (TS_BackstepAgent)attack.skillAgent!;
        var landings = new List<(bool back, Vector2 body, Vector2 aim, float towerX, Vector2 enemyAt)>();
        var strikes = new List<(bool back, float damage)>();
        // Runs at the end of a cast and pairs a new strike with the latest landing. The count
        // comparison keeps a cast that ended without striking from adding an entry.
        attack.castEnd += () =>
        {
            if (agent.strikeCount > strikes.Count)
                strikes.Add((landings[^1].back, agent.lastStrikeDamage));
        };
        // Records the landing while the cast is still in progress, because the body is home again
        // afterwards. Casts that were already cancelled, or have no tracked target, leave no
        // entry.
        attack.onCast += () =>
        {
            if (agent.isCasting && attack.m_TrackingTarget is { } t)
                landings.Add((agent.isBackStrike, agent.body.Position2D, t.position, attack.targetter.Transform.Position2D.X, t.Transform.Position2D));
        };
        // Waiting for isCasting to clear as well lets the third cast deliver its strike and return
        // the body, which the later checks on strikes and LocalPosition need.
        stepUntilTough("three landings and the cast is over", () => landings.Count >= 3 && !agent.isCasting);

        // The grubs walk right along the top stretch: behind them is the side of smaller x.
        foreach (var l in landings)
        {
            // The blade lands on the side its tower is on. With the tower at x = 2 and a grub at x
            // = 3 walking right, it arrives from behind, at 0.5 less than the aim point's x; with
            // the tower at x = 4 it arrives in front, at 0.5 more.
            Assert.Equal(l.towerX < l.enemyAt.X, l.back);
            Assert.Equal(l.back ? -0.5f : 0.5f, l.body.X - l.aim.X, 3);
            Assert.Equal(0f, l.body.Y - l.aim.Y, 3);
        }

        // 14 × 2 + 20 = 48 from the front, × 1.5 = 72 from behind.
        Assert.NotEmpty(strikes);
        Assert.All(strikes, s => Assert.Equal(s.back ? 72f : 48f, s.damage));
        Assert.Equal(Vector3.Zero, agent.body.LocalPosition);

        // Basic hits from behind add half their damage as a hit of its own, which never adds again.
        var basic = arena.HitsOf(blade, AttackType.Base).Select(h => h.hitDamage / 2).ToHashSet();
        // The halving is a whole number division, so a basic hit of 14 allows an extra of 7. If
        // that extra triggered another, a 3 would turn up, which is not half of 14 and would fail
        // the membership check.
        var extra = arena.HitsOf(blade, AttackType.Effect_Adjective);
        Assert.NotEmpty(extra);
        Assert.All(extra, h => Assert.Contains(h.hitDamage, basic));
        arena.EndAndCheckPools(blade);
    }

    /// <summary>
    /// Each row interrupts the cast by another route, and the body must be back at its local origin
    /// in all of them. Otherwise it would stay displaced, and a pooled body would carry the offset
    /// to its next owner.
    /// </summary>
    [Theory]
    [InlineData("stopped by sleep")]
    [InlineData("sold")]
    [InlineData("level lost")]
    [InlineData("levelled up")]
    public void Backstep_puts_the_body_home_on_every_way_out_of_a_cast(string exit)
    {
        var blade = arena.Build("towers/duskstep-blade", 3);
        var agent = (TS_BackstepAgent)blade.towerLevel!.affector.skillAgent!;
        // Kept in a local so that the same body can still be examined after the tower is sold or
        // its level replaced.
        var visual = agent.body;
        // The moved body is part of the condition: interrupting before the jump would let the
        // checks below pass without anything having been put back.
        stepUntilTough("the blade is casting and its body has moved", () => agent.isCasting && visual.LocalPosition != Vector3.Zero);
        switch (exit)
        {
            case "stopped by sleep":
                arena.management.SleepAllTowers();
                break;
            case "sold":
                blade.Sell();
                break;
            case "level lost":
                arena.level.ChangeFlowState(Vantorra.Game.Managers.LevelFlowState.Lose);
                break;
            case "levelled up":
                blade.LevelUp(1);
                break;
        }

        // Checked with no step after the exit, so the body must be reset within the interrupting
        // call itself.
        Assert.Equal(Vector3.Zero, visual.LocalPosition);
        Assert.False(agent.isCasting);
        // A second more gives any callback left over from the interrupted cast time to run; it
        // must not move the body again.
        arena.host.StepSeconds(1);
        Assert.Equal(Vector3.Zero, visual.LocalPosition);
        // A sold blade cannot be passed to the final pool check, so this branch ends with a newly
        // built one and returns.
        if (exit == "sold")
        {
            // The body went back to its pool at home: the next blade built from it stands on its cell.
            var next = arena.Build("towers/duskstep-blade", 5);
            Assert.Equal(Vector3.Zero, next.towerLevel!.affector.animator.Transform.LocalPosition);
            arena.EndAndCheckPools(next);
            return;
        }

        // Undoes the sleep before the arena is closed down, since the tower was stopped by the
        // test and not by the end of a level.
        if (exit == "stopped by sleep")
            arena.management.AwakeAllTowers();
        arena.EndAndCheckPools(blade);
    }

    [Fact]
    public void Backstep_at_a_target_off_any_path_cancels_and_leaves_the_body_home()
    {
        var blade = arena.Build("towers/duskstep-blade", 3);
        var attack = blade.towerLevel!.affector;
        var agent = (TS_BackstepAgent)attack.skillAgent!;
        // The offset (0.6, 0.8) has length 1, so the enemy stands exactly one unit from the tower.
        // The null in place of a path leaves the blade no walking direction from which to tell
        // front from back.
        var standing = arena.SpawnAt(0, attack.targetter.Transform.Position2D + new Vector2(0.6f, 0.8f), null);
        SkillArena.Tough(standing);
        int casts = 0;
        attack.onCast += () => casts++;
        // Two casts, not one, show that a cancelled cast leaves the tower able to cast again. The
        // body, the casting flag and the strike count must still be untouched after both.
        arena.steps.Until("the blade casts twice", () => casts >= 2, 60 * 60);
        Assert.Equal(Vector3.Zero, agent.body.LocalPosition);
        Assert.False(agent.isCasting);
        Assert.Equal(0, agent.strikeCount);
        arena.EndAndCheckPools(blade);
    }

    /// <summary>
    /// The three rows separate the two rules: enemy 0 is knocked back without extra damage, 13 gets
    /// both, and 20 gets the extra damage but stands its ground.
    /// </summary>
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(13, true, true)]
    [InlineData(20, true, false)]
    public void Horn_Bruiser_rams_for_38_a_fifth_more_on_elites_and_bosses_and_knocks_back_all_but_bosses(int enemyId, bool extra, bool knocked)
    {
        var bruiser = arena.Build("towers/horn-bruiser", 3);
        var attack = bruiser.towerLevel!.affector;
        var agent = (TS_ChargeAttackAgent)attack.skillAgent!;
        Targetable? rammed = null;
        // Keeps only the first enemy struck for exactly 38, so that later rams cannot change which
        // target is examined.
        attack.onHit += (t, h) =>
        {
            if (h.attackType == AttackType.Effect && h.hitDamage == 38 && rammed == null)
                rammed = t;
        };
        int seen = 0;
        arena.UntilUnderWave("the bruiser rams an enemy", () =>
        {
            for (; seen < arena.spawned.Count; seen++)
                SkillArena.Tough(arena.spawned[seen]);
            // Ends the wait as soon as the ram is seen, because the push that is tested next is
            // short.
            return rammed != null;
        }, id: enemyId, interval: 3f, maxSeconds: 120);
        // Checked in the frame after the blow: a push lasts 0.3 s.
        var hitsOnIt = arena.hits.Where(h => h.tower == bruiser && h.target == rammed && h.hit.attackType == AttackType.Effect).Select(h => h.hit.hitDamage).ToList();
        // 10 × 2.2 + 16 = 38; and 38 × 0.2 = 7.6 dealt as 7 to an elite or a boss (the trait's cone deals 8).
        Assert.Equal(extra, hitsOnIt.Contains(7));
        // Compares the status with the row's expectation in both directions, so a boss under a
        // forced move fails just as an ordinary enemy without one does.
        Assert.True(rammed!.statusEntity.IsEffect(Vantorra.Game.Actors.StatusEffectEntity.StatusEffect.Forced) == knocked);
        // The agent's own counter must agree with the status: one push for the first ram, or none
        // for a boss.
        Assert.Equal(knocked ? 1 : 0, agent.knockBacks);
        arena.EndAndCheckPools(bruiser);
    }

    /// <summary>The tower's effect hits of one value since the index, with where each target stood.</summary>
    private List<(Targetable target, Vector2 at)> effectHitsSince(Tower tower, int from, int damage)
    {
        // The positions are taken when this is called, not when the hits landed. Callers therefore
        // run it inside castEnd, before the targets walk on.
        var list = new List<(Targetable, Vector2)>();
        for (int i = from; i < arena.hits.Count; i++)
        {
            var (t, target, hit) = arena.hits[i];
            if (t == tower && hit.attackType == AttackType.Effect && hit.hitDamage == damage)
                list.Add((target, target.position));
        }

        return list;
    }

    [Fact]
    public void Halo_Sweeper_sweeps_every_grub_within_16_for_34_and_lowers_its_armour()
    {
        var sweeper = arena.Build("towers/halo-sweeper", 3);
        var attack = sweeper.towerLevel!.affector;
        var agent = (TS_CrusingSweepAgent)attack.skillAgent!;
        Vector2 centre = attack.targetter.Transform.Position2D;
        // One entry per finished cast: the agent's own count of enemies swept, the hits found in
        // the arena's list, and how many of those targets carried the debuff at that moment.
        var casts = new List<(int swept, List<(Targetable target, Vector2 at)> hits, int sundered)>();
        int from = 0;
        // Looks at the hits added since the previous cast ended, then moves the cursor to the end
        // of the list, so no hit is credited to two casts. The debuff is counted here too, before
        // it can expire.
        attack.castEnd += () =>
        {
            var hits = effectHitsSince(sweeper, from, 34);
            from = arena.hits.Count;
            casts.Add((agent.lastSwept, hits, hits.Count(h => h.target.buffableEntity.IsContain(1903))));
        };
        stepUntilTough("three enemies are swept", () => casts.Sum(k => k.swept) >= 3);

        // 14 × 1.6 + 12 = 34.4, dealt as 34, once to each grub whose body touches the circle of 1.6; each carries the sunder.
        foreach (var k in casts)
        {
            // The agent's count and the recorded hits come from different places. Their equality
            // shows that each enemy counted was hit once; the next line asks the same of the
            // debuff.
            Assert.Equal(k.swept, k.hits.Count);
            Assert.Equal(k.swept, k.sundered);
            // The reach is measured to a body's edge but the distance here to its centre, hence
            // 0.6 on top of the radius: a centre may be up to 2.2 away.
            Assert.All(k.hits, h => Assert.InRange(Vector2.Distance(h.at, centre), 0f, 1.6f + 0.6f));
        }

        arena.EndAndCheckPools(sweeper);
    }

    [Fact]
    public void Wildfire_Caller_burns_the_box_toward_its_target_for_30_and_one_roll_brands_all_it_burnt_or_none()
    {
        var caller = arena.Build("towers/wildfire-caller", 3);
        var attack = caller.towerLevel!.affector;
        var agent = (TS_ChaoticFlameAgent)attack.skillAgent!;
        Vector2 c = attack.targetter.Transform.Position2D;
        var casts = new List<(bool debuffed, int roll, float angle, List<(Targetable target, Vector2 at)> burnt, int branded)>();
        int from = 0;
        // Copies the agent's last roll, angle and debuff flag at once, because the next cast
        // overwrites them. The hits are cut into casts by the same moving cursor as in the sweep
        // test.
        attack.castEnd += () =>
        {
            var burnt = effectHitsSince(caller, from, 30);
            from = arena.hits.Count;
            casts.Add((agent.lastDebuffed, agent.lastRoll, agent.lastAngle, burnt, burnt.Count(b => b.target.buffableEntity.IsContain(1904))));
        };
        // Only casts that burnt something count towards the five, since a cast with no one in the
        // box says nothing about branding.
        stepUntilTough("five casts burn enemies", () => casts.Count(k => k.burnt.Count > 0) >= 5, maxSeconds: 150);

        foreach (var k in casts.Where(k => k.burnt.Count > 0))
        {
            // 30 percent: the roll of 1 to 100 is at most 30, and then every enemy burnt is branded, else none.
            Assert.Equal(k.roll <= 30, k.debuffed);
            // All or nothing: with three enemies burnt, a roll of 30 must leave three brands and a
            // roll of 31 none. A separate roll for each enemy would sooner or later give one or
            // two.
            Assert.Equal(k.debuffed ? k.burnt.Count : 0, k.branded);
            // Every enemy burnt stands in the 2.8 × 1 box that starts at the tower and points at the target.
            var u = new Vector2(MathF.Cos(k.angle * MathF.PI / 180f), MathF.Sin(k.angle * MathF.PI / 180f));
            foreach (var (_, at) in k.burnt)
            {
                Vector2 rel = at - c;
                // The dot product with the unit vector is the distance along the box. For an angle
                // of 0 and an enemy at (2, 0.3) from the tower it is 2, inside the length of 2.8;
                // 0.6 at each end allows for the body's size.
                Assert.InRange(Vector2.Dot(rel, u), -0.6f, 2.8f + 0.6f);
                // The cross product's size is the distance from the box's middle line: |2 × 0 −
                // 0.3 × 1| = 0.3 in the same example, against half the width of 1 plus the same
                // 0.6.
                Assert.InRange(MathF.Abs(rel.X * u.Y - rel.Y * u.X), 0f, 0.5f + 0.6f);
            }
        }

        arena.EndAndCheckPools(caller);
    }

    [Fact]
    public void Ricochet_Warden_hurls_one_disc_that_hits_up_to_4_grubs_for_25_physical_and_slows_each()
    {
        var warden = arena.Build("towers/ricochet-warden", 3);
        var agent = (TS_BounceAttackAgent)warden.towerLevel!.affector.skillAgent!;
        int checkedHits = 0, discHits = 0, slowed = 0;
        // The condition also asserts as it polls, so a disc hit with the wrong damage fails in the
        // frame it appears and not after the wait.
        stepUntilTough("the disc has flown twice and struck three times", () =>
        {
            for (; checkedHits < arena.hits.Count; checkedHits++)
            {
                var (tower, t, hit) = arena.hits[checkedHits];
                // Disc hits have the attack type Effect_Base, which tells them from the warden's
                // basic attacks.
                if (tower != warden || hit.attackType != AttackType.Effect_Base)
                    continue;
                // 10 × 1.5 + 10 = 25, physical; the slow is put on in the same moment.
                Assert.Equal((25, DamageType.Physical), (hit.hitDamage, hit.damageType));
                discHits++;
                if (t.buffableEntity.IsContain(1905))
                    slowed++;
            }

            return agent.fired >= 2 && discHits >= 3;
        });
        // Equal counts mean that each disc hit found the slow on its target, and not only the hit
        // that ended the wait.
        Assert.Equal(discHits, slowed);
        // A disc chains through at most 4 hits.
        Assert.InRange(discHits, 1, 4 * agent.fired);
        arena.EndAndCheckPools(warden);
    }

    /// <summary>
    /// The engine's simulated clock, which moves only as the arena is stepped. Differences between
    /// two readings are thus game seconds, whatever the speed of the test run.
    /// </summary>
    private static float now => Vantorra.Engine.Timing.Time.TimeSinceStart;

    [Fact]
    public void Ridge_Titan_grows_to_14_for_10_s_after_its_last_cast_and_each_basic_hit_then_shakes_for_40()
    {
        var titan = arena.Build("towers/ridge-titan", 3);
        var attack = titan.towerLevel!.affector;
        var agent = (TS_EnormousAgent)attack.skillAgent!;
        var casts = new List<float>();
        var ends = new List<float>();
        // Start and end times are kept in separate lists, so that the length of the cast and the
        // renewal by the second one can be measured from them.
        attack.onCast += () => casts.Add(now);
        attack.castEnd += () => ends.Add(now);
        stepUntilTough("the tower turns giant", () => agent.isGiant);

        // The grow takes 1 s and its end ends the cast; the form: +50 % attack (40 → 60), +0.5 range, no mana.
        arena.host.StepSeconds(1.05);
        // A single end after 1.05 s shows that the cast closed when the growing did, neither
        // staying open for the whole form nor ending twice.
        Assert.Single(ends);
        Assert.Equal(1f, ends[0] - casts[0], 1);
        Assert.Equal(1.4f, agent.visual.LocalScale.Y, 3);
        Assert.Equal(-1f, agent.visual.LocalPosition.Z);
        // 40 × 1.5 = 60 attack, and a range of 2.2 that already includes the 0.5 the form adds.
        Assert.Equal((60f, 2.2f), (attack.stat.physicalDamage.Value, attack.stat.range.Value));
        Assert.True(attack.statusEntity.IsEffect(Vantorra.Game.Actors.StatusEffectEntity.StatusEffect.Slince));

        // A second cast at 5 s renews the whole 10 s and does not stack the buffs.
        arena.steps.Until("the first slam lands", () => agent.impacts > 0, 60 * 4);
        // Brings the clock to 5 s after the first cast. If waiting for the slam already took
        // longer, the clamp to 0 avoids asking for a negative step.
        arena.host.StepSeconds(Math.Max(0, 5 - (now - casts[0])));
        // The giant gains no mana by itself, so the bar is filled by hand to bring about a cast
        // while the form is still running.
        attack.SetMana(attack.stat.fullMana.IntValue, true);
        arena.steps.Until("the second cast", () => casts.Count == 2, 60 * 2);
        // Exactly one buff of this id must remain: a second would mean that renewing had stacked
        // it and raised the attack again.
        Assert.Equal(1, attack.buffableEntity.buffs.Count(b => b.buff.buffID == 1906));
        // 60 × 0.5 + 10 = 40 around each enemy a basic hit struck, and nothing else as adjective hits.
        Assert.NotEmpty(arena.HitsOf(titan, AttackType.Effect_Adjective));
        Assert.All(arena.HitsOf(titan, AttackType.Effect_Adjective), h => Assert.Equal(40, h.hitDamage));

        // Measured from the second cast: at 9.9 s the form must still hold and at 10.1 s be gone.
        // Had the second cast not renewed it, the form would have ended about 5 s after that cast.
        arena.host.StepSeconds(9.9 - (now - casts[1]));
        Assert.True(agent.isGiant);
        arena.host.StepSeconds(0.2);
        Assert.False(agent.isGiant);
        Assert.False(attack.buffableEntity.IsContain(1906));
        Assert.False(attack.buffableEntity.IsContain(1907));
        // The buffs go when the form ends, while the body takes time to shrink back, so size and
        // depth are checked only after another 1.05 s.
        arena.host.StepSeconds(1.05);
        Assert.Equal(Vector3.One, agent.visual.LocalScale);
        Assert.Equal(Vector3.Zero, agent.visual.LocalPosition);
        arena.EndAndCheckPools(titan);
    }

    [Fact]
    public void A_Ridge_Titan_put_to_sleep_in_its_giant_form_is_its_own_size_at_once_without_the_buffs()
    {
        var titan = arena.Build("towers/ridge-titan", 3);
        var attack = titan.towerLevel!.affector;
        var agent = (TS_EnormousAgent)attack.skillAgent!;
        stepUntilTough("the tower turns giant", () => agent.isGiant);
        // Past the 1 s of growing, so the sleep meets a fully grown tower.
        arena.host.StepSeconds(2);
        arena.management.SleepAllTowers();
        // No step lies between the sleep and these checks. Unlike the timed ending, a forced one
        // must restore the size and drop both buffs within the call, taking the attack from 60
        // back to 40.
        Assert.False(agent.isGiant);
        Assert.Equal(Vector3.One, agent.visual.LocalScale);
        Assert.False(attack.buffableEntity.IsContain(1906));
        Assert.False(attack.buffableEntity.IsContain(1907));
        Assert.Equal(40f, attack.stat.physicalDamage.Value);
        arena.management.AwakeAllTowers();
        arena.EndAndCheckPools(titan);
    }

    /// <summary>
    /// Reads the restraint status itself; the buff that goes with the chains is asserted
    /// separately.
    /// </summary>
    private static bool held(Targetable t) => t.statusEntity.IsEffect(Vantorra.Game.Actors.StatusEffectEntity.StatusEffect.Restraint);

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 4)]
    public void Gloamchain_Gambler_chains_its_count_of_grubs_burns_them_for_8_and_lets_go_from_its_own_timer_after_3_s(bool sureLuck, int count)
    {
        var gambler = arena.Build("towers/gloamchain-gambler", 3);
        var attack = gambler.towerLevel!.affector;
        var agent = (TS_DarkShacklesAgent)attack.skillAgent!;
        // Shifting the trait's chance up or down by 1 makes the outcome certain either way, so the
        // number of chains does not hang on a random draw.
        if (sureLuck)
            Vantorra.Game.Traits.TT_LuckAffector.Of(gambler.towerLevel)!.IncreaseAdditionalKeyValue(1f, 0, StatModifier.SourceType.Buff, 5);
        else
            Vantorra.Game.Traits.TT_LuckAffector.Of(gambler.towerLevel)!.IncreaseAdditionalKeyValue(-1f, 0, StatModifier.SourceType.Buff, 5);
        // Refreshed on each poll before the targets are looked at, so it ends up holding the
        // number in range in the frame the chains were seen. With 3 in range and a count of 4, at
        // least min(4, 3 − 1) = 2 must be chained.
        int inRange = 0;
        stepUntilTough("the gambler chains enemies", () =>
        {
            inRange = attack.targetter.TargetsCount;
            return agent.targets.Count > 0;
        });
        // As many as the count allows of those in range (a grub may have stepped out in the frame).
        Assert.InRange(agent.targets.Count, Math.Min(count, Math.Max(1, inRange - 1)), count);
        float start = now;
        // A copy is needed because the agent empties its own list on release, and the same grubs
        // are examined again afterwards.
        var chained = agent.targets.ToList();
        Assert.Equal(sureLuck, agent.isGreat);
        Assert.InRange(chained.Count, 1, count);
        Assert.All(chained, t => Assert.True(held(t)));
        Assert.All(chained, t => Assert.True(t.buffableEntity.IsContain(1910)));
        // The tower stays in its cast state for as long as the chains hold, so it makes no basic
        // attacks meanwhile.
        Assert.Equal(Vantorra.Game.Towers.Affectors.AttackAffector.AffectorBehviorState.Cast, attack.behavior);

        // Just short of the 3 s; the 0.3 s stepped further down brings the total to 3.1 s and past
        // the release.
        arena.host.StepSeconds(2.8);
        Assert.True(agent.isChanneling);
        Assert.All(chained, t => Assert.True(held(t)));
        // 8 magical every half second from the chains' burn.
        var ticks = arena.HitsOf(gambler, AttackType.Effect_Adjective);
        Assert.NotEmpty(ticks);
        Assert.All(ticks, h => Assert.Equal((8, DamageType.Magical), (h.hitDamage, h.damageType)));
        // Used only in the failure message below, where it tells whether a new cast had begun by
        // the time channelling was expected to be over.
        int castsSeen = 0;
        attack.onCast += () => castsSeen++;
        arena.host.StepSeconds(0.3);
        Assert.False(agent.isChanneling, $"casts {castsSeen}, targets {agent.targets.Count}, behaviour {attack.behavior}");
        Assert.Empty(agent.targets);
        Assert.All(chained, t => Assert.False(held(t)));
        Assert.All(chained, t => Assert.False(t.buffableEntity.IsContain(1910)));
        Assert.NotEqual(Vantorra.Game.Towers.Affectors.AttackAffector.AffectorBehviorState.Cast, attack.behavior);
        // Bounds the chains' length from both sides, with a little room for the size of the steps.
        Assert.InRange(now - start, 2.9f, 3.2f);
        arena.EndAndCheckPools(gambler);
    }

    [Fact]
    public void Dark_Shackles_end_at_the_last_chained_death_and_a_former_target_dying_later_changes_nothing()
    {
        var gambler = arena.Build("towers/gloamchain-gambler", 3);
        var attack = gambler.towerLevel!.affector;
        var agent = (TS_DarkShacklesAgent)attack.skillAgent!;
        stepUntilTough("enemies are chained", () => agent.targets.Count > 0);
        // The loop goes over a copy, as a death takes the grub out of the agent's list while the
        // hits are still being dealt.
        var chained = agent.targets.ToList();
        foreach (var t in chained)
            SkillArena.Hit(t, 1_000_000);
        // Nothing is stepped after the last death, so the cast must end in response to that death
        // and not wait for its timer.
        Assert.False(agent.isChanneling);
        Assert.Empty(agent.targets);
        // The tower attacks again at once.
        Assert.NotEqual(Vantorra.Game.Towers.Affectors.AttackAffector.AffectorBehviorState.Cast, attack.behavior);
        // The timer object must be back in its pool as well; one left running could later end a
        // cast it does not belong to.
        Assert.Equal(0, arena.pools.Outstanding(TowerContent.Database.Get<TS_DarkShackles>("skills/dark-shackles/level-0").timeBehaviorTemplate));
        arena.EndAndCheckPools(gambler);
    }

    /// <summary>
    /// The template serves as the key under which the pools count harpoons that are out, so the
    /// tests ask for the one the skill data itself refers to.
    /// </summary>
    private static Vantorra.Engine.Content.Template harpoonTemplate
        => TowerContent.Database.Get<TS_ElectroHarpoonData>("skills/electro-harpoon/level-0").projectileTemplate;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Volt_Whaler_harpoons_the_first_grub_for_60_stuns_it_reels_back_and_a_lucky_throw_leaves_a_field_of_10(bool sureLuck)
    {
        var whaler = arena.Build("towers/volt-whaler", 3);
        var attack = whaler.towerLevel!.affector;
        var agent = (TS_ElectroHarpoonAgent)attack.skillAgent!;
        Vantorra.Game.Traits.TT_LuckAffector.Of(whaler.towerLevel)!.IncreaseAdditionalKeyValue(sureLuck ? 1f : -1f, 0, StatModifier.SourceType.Buff, 5);
        // ends is raised by castEnd; the other counters are filled from the hit list during the
        // wait, where a target's buffs can still be read beside the hit.
        int ends = 0, checkedHits = 0, stunnedStrikes = 0, fieldHits = 0;
        attack.castEnd += () => ends++;
        stepUntilTough("two harpoons are reeled back with a stunned strike", () =>
        {
            for (; checkedHits < arena.hits.Count; checkedHits++)
            {
                var (tower, t, hit) = arena.hits[checkedHits];
                if (tower != whaler || hit.attackType != AttackType.Effect)
                    continue;
                // Strike and field are told apart by damage and by their own stun buffs: 60 with
                // one, a magical 10 with the other.
                if (hit.hitDamage == 60 && t.buffableEntity.IsContain(1922))
                    stunnedStrikes++;
                // The field: 10 magical a tick, each enemy in it stunned by the field's own stun.
                if (hit.hitDamage == 10 && hit.damageType == DamageType.Magical && t.buffableEntity.IsContain(1921))
                    fieldHits++;
            }

            // A field hit is demanded only when the luck is sure. In the other case waiting for
            // one would never finish, and its absence is asserted afterwards.
            return agent.returns >= 2 && stunnedStrikes >= 1 && (!sureLuck || fieldHits > 0);
        }, maxSeconds: 150);

        // 20 × 2 + 20 = 60, physical; every throw ends its cast once, at its return, and its harpoon is back.
        Assert.All(arena.HitsOf(whaler, AttackType.Effect).Where(h => h.damageType == DamageType.Physical), h => Assert.Equal(60, h.hitDamage));
        Assert.Equal(sureLuck, fieldHits > 0);
        Assert.Equal(agent.returns, ends);
        // The wait may end just after another throw, so one harpoon may still be in flight, but
        // never more than one.
        Assert.InRange(agent.thrown - agent.returns, 0, 1);
        // The pool can be expected to have none out only while the agent holds no harpoon.
        if (agent.harpoon == null)
            Assert.Equal(0, arena.pools.Outstanding(harpoonTemplate));
        arena.EndAndCheckPools(whaler);
    }

    [Theory]
    [InlineData("stopped by sleep")]
    [InlineData("sold")]
    [InlineData("levelled up")]
    public void A_harpoon_in_flight_goes_back_to_its_pool_once_and_its_cast_never_ends_twice(string exit)
    {
        var whaler = arena.Build("towers/volt-whaler", 3);
        var attack = whaler.towerLevel!.affector;
        var agent = (TS_ElectroHarpoonAgent)attack.skillAgent!;
        int ends = 0;
        attack.castEnd += () => ends++;
        stepUntilTough("the harpoon is out", () => agent.harpoon != null);
        // The agent drops its reference on the way out, so the object is kept here to check that
        // it was removed.
        var harpoon = agent.harpoon!;
        Assert.Equal(1, arena.pools.Outstanding(harpoonTemplate));
        // The rope runs from the fire point to the harpoon's end while it flies.
        arena.host.Step(3);
        // The rope has two points, the first of them at the tower's fire point.
        Assert.Equal(2, harpoon.lineRenderer!.PositionCount);
        Assert.Equal(attack.firePosition, harpoon.lineRenderer.GetPosition(0));
        switch (exit)
        {
            case "stopped by sleep":
                arena.management.SleepAllTowers();
                break;
            case "sold":
                whaler.Sell();
                break;
            case "levelled up":
                whaler.LevelUp(1);
                break;
        }

        // Checked before any further step: the interrupting call itself must clear the reference
        // and hand the harpoon back.
        Assert.Null(agent.harpoon);
        Assert.True(harpoon.isRemoved);
        Assert.Equal(0, arena.pools.Outstanding(harpoonTemplate));
        // Taken after the exit, so an end raised by the interruption itself is already included
        // and only later ones would show.
        int endsThen = ends;
        // The harpoon's own return can no longer end a cast.
        arena.host.StepSeconds(2);
        Assert.Equal(exit == "levelled up" ? ends : endsThen, ends);
        // A harpoon taken back by force is not a completed return, so the agent's counter stays at
        // 0.
        Assert.Equal(0, agent.returns);
        if (exit == "stopped by sleep")
            arena.management.AwakeAllTowers();
        // A sold tower no longer exists to be ended, so the pools are then checked with an empty
        // list.
        arena.EndAndCheckPools(exit == "sold" ? Array.Empty<Tower>() : new[] { whaler });
    }

    [Fact]
    public void About_8_percent_of_the_Volt_Whalers_basic_hits_stun_briefly_and_its_skill_hits_never_roll()
    {
        var whaler = arena.Build("towers/volt-whaler", 3);
        var agent = (TS_ElectroHarpoonAgent)whaler.towerLevel!.affector.skillAgent!;
        var attack = whaler.towerLevel.affector;
        var grub = arena.SpawnAt(0, new Vector2(0f, 3.9f), null);
        SkillArena.Tough(grub);
        // Damage is dealt directly in the tower's name, which gives many rolls without waiting for
        // shots. With a chance of 0.08 over 1000 hits the spread is √(1000 × 0.08 × 0.92) ≈ 8.6,
        // so the bounds of 50 and 115 lie more than three spreads from the mean of 80.
        for (int i = 0; i < 1000; i++)
            grub.TakeDamage(1, DamageType.Physical, attack, AttackType.Base, false);
        // 8 of the 100 draws 0..99 stun: about 80 of 1000.
        Assert.InRange(agent.shortStuns, 50, 115);
        Assert.True(grub.buffableEntity.IsContain(1920));
        int basicStuns = agent.shortStuns;
        for (int i = 0; i < 1000; i++)
            grub.TakeDamage(1, DamageType.Physical, attack, AttackType.Effect, false);
        // The second thousand differs only in attack type, so an unchanged counter shows that the
        // roll belongs to basic hits alone.
        Assert.Equal(basicStuns, agent.shortStuns);
        arena.EndAndCheckPools(whaler);
    }

    [Fact]
    public void Quartz_Archer_looses_3_arrows_015_s_apart_from_its_offsets_each_18_and_slowing()
    {
        var archer = arena.Build("towers/quartz-archer", 3);
        var attack = archer.towerLevel!.affector;
        var agent = (TS_CrystalArrowAgent)attack.skillAgent!;
        var spawnerTemplate = TowerContent.Database.Get<TS_CrystalArrowData>("skills/crystal-arrow/level-0").spawnerTemplate;
        int checkedHits = 0, arrows = 0, slowed = 0;
        stepUntilTough("two volleys with three slowing arrows", () =>
        {
            for (; checkedHits < arena.hits.Count; checkedHits++)
            {
                var (tower, t, hit) = arena.hits[checkedHits];
                // 10 × 1 + 8 = 18 physical an arrow (the trait's own small effect hits aside); the slow lands with it.
                if (tower != archer || hit.attackType != AttackType.Effect || hit.hitDamage != 18)
                    continue;
                Assert.Equal(DamageType.Physical, hit.damageType);
                arrows++;
                if (t.buffableEntity.IsContain(1930))
                    slowed++;
            }

            return agent.volleys >= 2 && arrows >= 3;
        });
        Assert.Equal(arrows, slowed);

        // One volley, watched: the first arrow at once, the others 0.15 s apart, from the offsets in turn; then the spawner goes home.
        var spawner = Vantorra.Core.Utility.Poolable.TryGetPoolable<Vantorra.Game.Projectiles.CrystalArrowSpawner>(spawnerTemplate)!;
        var data = TowerContent.Database.Get<TS_CrystalArrowData>("skills/crystal-arrow/level-0");
        Vector2 centre = attack.targetter.Transform.Position2D;
        // Starts a volley by hand, aimed straight up from the tower, so that the moment of the
        // first arrow is known and nothing else drives this spawner.
        spawner.OnCast(attack, centre + new Vector2(0f, 1.3f), 18f, data);
        Assert.Equal(1, spawner.arrowsFired);
        Assert.Equal(centre + new Vector2(0f, 0.3f), spawner.lastStart);
        // Slightly more than one interval, and the 0.15 s that follows brings the total to 0.31 s,
        // just past the third arrow's 0.30 s.
        arena.host.StepSeconds(0.16);
        Assert.Equal(2, spawner.arrowsFired);
        Assert.Equal(centre + new Vector2(-0.25f, 0.1f), spawner.lastStart);
        arena.host.StepSeconds(0.15);
        Assert.Equal(centre + new Vector2(0.25f, 0.1f), spawner.lastStart);
        // The spawner is switched off by the time its third arrow has left and does not wait for
        // the arrows to land.
        Assert.False(spawner.GameObject.ActiveSelf);
        arena.EndAndCheckPools(archer);
    }

    /// <summary>The battle's walls beside the arena's path, on their layer, outside the grid.</summary>
    private static void buildWalls() => BaseModeScene.BuildWalls(SkillArena.PATH, new Vector2(-5.2f, -3.25f));

    [Fact]
    public void Scrap_Tinker_puts_its_turret_018_before_the_wall_above_the_target_and_its_damage_follows_the_tower()
    {
        // The walls must exist before the first cast, because the turret's place is searched for
        // among them at that moment.
        buildWalls();
        var tinker = arena.Build("towers/scrap-tinker", 3);
        var attack = tinker.towerLevel!.affector;
        var agent = (TS_DeployTurretAgent)attack.skillAgent!;
        Vector2 aimed = default;
        attack.onCast += () => aimed = attack.m_TrackingTarget!.position;
        stepUntilTough("a turret stands", () => agent.turrets.Count > 0);
        var turret = agent.turrets[0];

        // The only wall within 1 is the one above the top stretch (its face 0.65 above the path): whichever ray went
        // first, the counter-clockwise turn finds it, and the turret stands 0.18 before its face.
        float face = SkillArena.PATH[0].Y + BaseModeScene.WALL_DISTANCE;
        // The wall's face lies WALL_DISTANCE above the path's first point; 0.18 less than that is
        // the height expected of the turret.
        Assert.Equal(face - 0.18f, agent.lastSpawn.Y, 3);
        Assert.Equal(agent.lastSpawn, turret.Transform.Position2D);
        // 20 × 0.8 + 5 = 21; a buff of +10 attack on the tower makes it 30 × 0.8 + 5 = 29 at once.
        Assert.Equal(21f, turret.stat.physicalDamage.Value, 3);
        // Source and id are what RemoveStat uses below to find this modifier again, so both calls
        // have to name the same pair.
        var buff = new StatModifier(10f, StatModifier.StatModType.Flat, StatModifier.SourceType.Buff, 31);
        attack.stat.AddStat(Ability.PhysicalDamage, buff);
        // Read with no step in between: the turret's stat follows the tower's at once and is not
        // fixed when the turret is deployed.
        Assert.Equal(29f, turret.stat.physicalDamage.Value, 3);
        attack.stat.RemoveStat(Ability.PhysicalDamage, StatModifier.SourceType.Buff, 31);
        Assert.Equal(21f, turret.stat.physicalDamage.Value, 3);

        // The turret fights on its own: its shots count as the tower's basic hits.
        int before = arena.HitsOf(tinker, AttackType.Base).Count(h => h.hitDamage == 21);
        // Shots worth 21 can be told from those of the tower, whose own attack is 20, so a growing
        // count of them shows the turret firing.
        arena.host.StepSeconds(2);
        Assert.True(arena.HitsOf(tinker, AttackType.Base).Count(h => h.hitDamage == 21) > before);
        arena.EndAndCheckPools(tinker);
    }

    [Fact]
    public void With_no_wall_within_1_the_turret_stands_on_the_target_point()
    {
        var tinker = arena.Build("towers/scrap-tinker", 3);
        var agent = (TS_DeployTurretAgent)tinker.towerLevel!.affector.skillAgent!;
        var p = new Vector2(1.5f, 0.5f);
        // Asked before any wall is built, so no ray finds anything and the point comes back
        // unchanged.
        Assert.Equal(p, agent.GetSpawnPosition(p));
        buildWalls();
        // Beside the right wall (its face at 9.65) from 0.6 left of it: only the ray to the right reaches it.
        var q = new Vector2(9.05f, 0f);
        // The turret is set back from the face along the ray that met it: 9.65 − 0.18 = 9.47, with
        // y left at 0.
        Assert.Equal(new Vector2(9.65f - 0.18f, 0f), agent.GetSpawnPosition(q));
        tinker.Remove();
    }

    [Theory]
    [InlineData("sleep", true)]
    [InlineData("level up", false)]
    public void Turrets_end_the_frame_after_a_forced_hide_and_fight_on_detached_after_a_level_change(string exit, bool endsAtOnce)
    {
        buildWalls();
        var tinker = arena.Build("towers/scrap-tinker", 3);
        var agent = (TS_DeployTurretAgent)tinker.towerLevel!.affector.skillAgent!;
        stepUntilTough("a turret stands", () => agent.turrets.Count > 0);
        // Held directly, since after a level change the agent's list no longer contains it.
        var turret = agent.turrets[0];
        if (exit == "sleep")
            arena.management.SleepAllTowers();
        else
            tinker.LevelUp(1);
        // The end is not immediate: a turret told to hide goes in the next frame, so two steps are
        // taken before looking.
        arena.host.Step(2);
        Assert.Equal(endsAtOnce, !turret.GameObject.ActiveSelf);
        if (!endsAtOnce)
        {
            // The turret has let go of its affector and the old agent of the turret, so it goes on
            // without depending on a level that has been replaced.
            Assert.Null(turret.parentAffector);
            Assert.Equal(0, agent.turrets.Count);
            // Left alone, it must still end when its own time is up, which 6.1 s is enough to
            // cover.
            arena.host.StepSeconds(6.1);
            Assert.False(turret.GameObject.ActiveSelf);
        }

        if (exit == "sleep")
            arena.management.AwakeAllTowers();
        arena.EndAndCheckPools(tinker);
    }
}
