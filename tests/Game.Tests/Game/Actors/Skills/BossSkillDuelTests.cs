/*
 * Puts the later bosses and elites through their skills in a simulated arena and measures what
 * those skills do to towers, spawned units, health and pools. A test spawns an enemy by number,
 * fetches its skill agent with agentOf, then steps past the skill's timer or waits for a condition
 * before asserting. Times such as 20.05 s go just over a period, so that the tick has certainly
 * happened. Tests that build towers take them away again before settle, which kills the enemies
 * still standing and requires every pool to be whole.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The shipped bosses and elites of the later acts with their skills, on the arena beside shipped towers: each skill
/// triggers, its effect is measured, and every pooled object (units, rings, shots, orbs, drivers) is back at the end.
/// </summary>
public sealed class BossSkillDuelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test starts with its own
    /// arena and an empty list of spawned enemies.
    /// </summary>
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Single throws when the enemy has no agent of this type or has two, so the lookup also checks
    /// that the enemy's data carries the skill exactly once.
    /// </summary>
    private static T agentOf<T>(EnemyController e) where T : SkillAgent => e.SkillAgents.OfType<T>().Single();

    private void settle()
    {
        foreach (var e in arena.spawned)
        {
            // Enemies that are removed, dying or dead are passed over, so a test may kill its boss
            // itself and still call settle.
            if (!e.enemyRemoved && !e.isDying && !e.isDead)
                SkillArena.Hit(e, 10_000_000);
        }

        arena.Settle();
        // Without a template the count covers all pools together, so a single shot, ring or unit
        // that was not handed back fails the test.
        Assert.Equal(0, arena.pools.Outstanding());
    }

    /// <summary>
    /// Fills columns from the left, five towers to a column, so the tower of cell (x, y) sits at
    /// index x * 5 + y. The herald test relies on the same order. The default of 8 columns gives 40
    /// towers.
    /// </summary>
    private Tower[] fillGrid(int columns = 8)
    {
        var towers = new List<Tower>();
        for (int x = 0; x < columns; x++)
        {
            for (int y = 0; y < 5; y++)
            {
                var t = arena.Build("towers/fernshot-ranger", x, y);
                // The towers hold still, so only the skills change them.
                t.towerLevel!.affector.DeactiveAffector(false);
                towers.Add(t);
            }
        }

        return towers.ToArray();
    }

    private static void removeTowers(IEnumerable<Tower> towers)
    {
        foreach (var t in towers)
            t.Remove();
    }

    /// <summary>
    /// Buffs on a tower sit on the affector of its current level, so that is where the ID is looked
    /// up.
    /// </summary>
    private static bool has(Tower t, int buffID) => t.towerLevel!.affector.buffableEntity.IsContain(buffID);

    [Fact]
    public void Slag_Golem_wears_its_stone_skin_until_the_100th_health_change_heals_included_then_is_stunned_for_3_s()
    {
        var golem = arena.SpawnAt(18, new Vector2(0f, -8f), null);
        var agent = agentOf<ES_StoneSkinAgent>(golem);
        var skin = TowerContent.Database.Get<ScriptableBuff>("skills/stone-skin/skin");
        var stun = TowerContent.Database.Get<ScriptableBuff>("skills/stone-skin/stun");
        // Read while the skin is still on, so the drop of 60 checked further down is measured from
        // the armoured value.
        float armour = golem.stat.physicalArmor.Value;
        Assert.True(golem.buffableEntity.IsContain(skin.buffID));

        for (int i = 0; i < 60; i++)
            SkillArena.Hit(golem, 1);
        // The heals follow the 60 hits so that there is lost health to give back. 60 hits and 39
        // heals make 99 changes, one short of the break.
        for (int i = 0; i < 39; i++)
            golem.ChangeHealth(1);
        Assert.Equal(99, agent.hitCount);
        Assert.False(agent.isCasted);

        // The 100th change is a heal, which shows that the counter does not care about the
        // direction of the change.
        golem.ChangeHealth(1);
        Assert.True(agent.isCasted);
        Assert.False(golem.buffableEntity.IsContain(skin.buffID));
        Assert.True(golem.buffableEntity.IsContain(stun.buffID));
        Assert.True(golem.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Stun));
        Assert.Equal(armour - 60f, golem.stat.physicalArmor.Value);

        // Broken for the rest of the life: more hits count nothing and the stun wears off.
        SkillArena.Hit(golem, 1);
        Assert.Equal(100, agent.hitCount);
        // The stun lasts 3 s; the extra 0.1 s takes the clock past its end.
        arena.host.StepSeconds(3.1);
        Assert.False(golem.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Stun));
        settle();
    }

    [Fact]
    public void Sigil_Moth_sheds_its_removable_debuffs_every_6_s_and_keeps_its_buffs()
    {
        var moth = arena.SpawnAt(3, new Vector2(0f, -8f), null);
        var agent = agentOf<ES_TranscendentAgent>(moth);
        // The variable holds the stun of the stone skin. It serves here as a removable debuff
        // whose effect can be read from the status entity.
        var slow = TowerContent.Database.Get<ScriptableBuff>("skills/stone-skin/stun");
        var skin = TowerContent.Database.Get<ScriptableBuff>("skills/stone-skin/skin");
        moth.buffableEntity.AddBuff(skin.InitializeBuff(moth.GameObject, null));
        // The stun is added at 5.5 s and would run to 8.5 s by itself. Its absence at 6.1 s can
        // therefore come only from the cleansing at 6 s, not from its own end.
        arena.host.StepSeconds(5.5);
        moth.buffableEntity.AddBuff(slow.InitializeBuff(moth.GameObject, null));
        Assert.True(moth.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Stun));
        arena.host.StepSeconds(0.6);
        Assert.Equal(1, agent.cleansings);
        Assert.False(moth.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Stun));
        Assert.True(moth.buffableEntity.IsContain(skin.buffID));
        // Takes the clock to 12.1 s, past the second tick. There is no stun left to shed by then,
        // yet the cleansing is counted.
        arena.host.StepSeconds(6);
        Assert.Equal(2, agent.cleansings);
        settle();
    }

    [Fact]
    public void Lamplighter_lists_its_placeholder_skill_and_it_does_nothing()
    {
        var lamp = arena.SpawnAt(8, new Vector2(0f, -8f), null);
        var agent = agentOf<ES_DummySkillAgent>(lamp);
        int hp = lamp.currentHP;
        // Half a minute gives a skill with a timer time to act; the health must come out
        // unchanged.
        arena.host.StepSeconds(30);
        Assert.Equal(hp, lamp.currentHP);
        Assert.Equal("Lantern Bearer", agent.skillData.GetLocalizedName());
        settle();
    }

    [Fact]
    public void Mudmother_at_20_percent_debuffs_the_towers_of_level_2_and_lower_once_and_spares_level_3()
    {
        var towers = Enumerable.Range(0, 4).Select(i => arena.Build("towers/fernshot-ranger", i, 0)).ToArray();
        for (int i = 0; i < 4; i++)
            towers[i].SetLevel(i);
        // Confirms that SetLevel took effect, since the expected pattern further down is read by
        // tower index and would mean nothing on towers of equal level.
        Assert.Equal(new[] { 0, 1, 2, 3 }, towers.Select(t => t.currentLevel));
        var mud = arena.SpawnAt(19, new Vector2(0f, -8f), null);
        var pulse = agentOf<ES_DreadfulPulseAgent>(mud);
        int dread = TowerContent.Database.Get<ScriptableBuff>("skills/dreadful-pulse/dread").buffID;

        // Taking 79 % of the health leaves about 21 %, just above the threshold. The next hit of 2
        // % of the starting health brings it to about 19 % and sets the pulse off.
        SkillArena.Hit(mud, (int)(mud.currentHP * 0.79f));
        Assert.False(pulse.onEffected);
        SkillArena.Hit(mud, (int)(mud.modifedStartingHealth * 0.02f));
        Assert.True(pulse.onEffected);
        // Entry i stands for the tower of level i: levels 0, 1 and 2 carry the debuff and level 3
        // does not.
        Assert.Equal(new[] { true, true, true, false }, towers.Select(t => has(t, dread)));
        Assert.Equal(3, pulse.debuffed);
        // Her health is still under the threshold after this hit, so an unchanged count shows that
        // the pulse does not run again.
        SkillArena.Hit(mud, 10);
        Assert.Equal(3, pulse.debuffed);
        removeTowers(towers);
        settle();
    }

    [Fact]
    public void An_earth_wall_taken_down_by_one_of_its_own_spawns_stops_its_fill_without_a_fault()
    {
        var mud = arena.SpawnAt(19, new Vector2(0f, -8f), null);
        var ring = agentOf<ES_EarthWallAgent>(mud).earthWall!;
        // The second unit's spawn ends the fight, as the boss rush's unit limit does: the ring is taken down mid-fill.
        int seen = 0;
        // Runs inside Fill, from the spawn event of the ring's own units, so the ring is removed
        // while its loop is still on the stack.
        Action<EnemyController> stop = _ =>
        {
            if (++seen == 2)
                ring.Removed();
        };
        // Subscribed after the boss has spawned, so that seen counts wall units and not her.
        arena.waves.onSpawn += stop;
        Assert.False(ring.Fill());
        arena.waves.onSpawn -= stop;
        // A full fill raises six units. Stopping at two shows that Fill gives up right after the
        // removal instead of finishing its loop on a ring that is gone.
        Assert.Equal(2, seen);
        Assert.Equal(0, ring.Count);
        Assert.False(mud.buffableEntity.IsContain(TowerContent.Database.Get<ScriptableBuff>("skills/earth-wall/bulwark").buffID));
        settle();
    }

    [Fact]
    public void Mudmothers_earth_wall_grows_by_6_every_20_s_up_to_18_buffs_her_while_any_stands_and_dies_with_her_without_credit()
    {
        var mud = arena.SpawnAt(19, new Vector2(0f, -8f), null);
        var wall = agentOf<ES_EarthWallAgent>(mud);
        var ring = wall.earthWall!;
        int bulwark = TowerContent.Database.Get<ScriptableBuff>("skills/earth-wall/bulwark").buffID;
        var counts = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            // The 0.05 s margins add up to 0.2 s over four rounds, far less than a period, so each
            // round holds exactly one tick.
            arena.host.StepSeconds(20.05);
            counts.Add(ring.Count);
        }

        Assert.Equal(new[] { 6, 12, 18, 18 }, counts);
        Assert.True(mud.buffableEntity.IsContain(bulwark));
        // The units stand pinned around her, about 1.1 from her aim point.
        Vector2 at = mud.targetableTransform.Position2D;
        Assert.All(Enumerable.Range(0, ring.Count), i => Assert.InRange(Vector2.Distance(ring.UnitAt(i).Transform.Position2D, at), 1.05f, 1.15f));

        // Killing all but one leaves the buff; the last one takes it.
        var units = Enumerable.Range(0, ring.Count).Select(ring.UnitAt).ToList();
        // The units were copied to a list first, because the ring's count falls as they die and
        // its indices could not be relied on during the loop. 17 of 18 are killed here.
        foreach (var u in units.Take(17))
            SkillArena.Hit(u, 100_000);
        Assert.Equal(1, ring.Count);
        Assert.True(mud.buffableEntity.IsContain(bulwark));
        SkillArena.Hit(units[17], 100_000);
        Assert.False(mud.buffableEntity.IsContain(bulwark));

        // A new fill, then her death: its units die without credit and the ring goes back to its pool.
        arena.host.StepSeconds(20.05);
        // The ring was emptied before this tick, so it holds the six new units and no more.
        Assert.Equal(6, ring.Count);
        var last = Enumerable.Range(0, 6).Select(ring.UnitAt).ToList();
        // Collects the second argument of each unit's died event, which tells whether the death is
        // credited. Six entries of false also prove that all six units died through the event.
        var hunted = new List<bool>();
        foreach (var u in last)
            u.died += (_, h) => hunted.Add(h);
        int souls = arena.level.soul.value;
        SkillArena.Hit(mud, 10_000_000);
        // The step rate is 60 frames a second, so the limit is five seconds.
        arena.steps.Until("her death sequence ends", () => mud.enemyRemoved, 60 * 5);
        Assert.Equal(new[] { false, false, false, false, false, false }, hunted);
        Assert.Null(wall.earthWall);
        // With a template the count covers that one pool, so the ring is checked before the other
        // objects are back.
        Assert.Equal(0, arena.pools.Outstanding(TowerContent.Database.GetTemplate("skills/earth-wall/ring")));
        // The gain may be at most what the boss herself is worth; souls paid for wall units would
        // push it above that.
        Assert.True(arena.level.soul.value - souls <= mud.enemyData!.soulCount, "the wall units paid no souls");
        settle();
    }

    /// <summary>
    /// The range is 3 to 6 and the count follows the lost health. At half health the straight line
    /// gives 3 + 3 * 0.5 = 4.5 and 5 is expected; at 0.1 it gives 5.7 and 6 is expected.
    /// </summary>
    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0.5f, 5)]
    [InlineData(0.1f, 6)]
    [InlineData(0f, 6)]
    public void Eruptions_rise_from_the_minimum_at_full_health_to_the_maximum_near_death(float health, int eruptions)
        => Assert.Equal(eruptions, ES_VolcanicPlumeAgent.EruptionsFor(new IntMinMax(3, 6), health));

    [Fact]
    public void Caldera_Behemoth_erupts_on_distinct_cells_after_60_s_each_taking_30_mana_and_slowing_its_tower_and_not_while_stunned()
    {
        var towers = fillGrid();
        // Every tower starts with the same mana, so a struck one can be told by its remainder: 50
        // - 30 = 20.
        foreach (var t in towers)
            t.towerLevel!.affector.SetMana(50, true);
        var beast = arena.SpawnAt(20, new Vector2(0f, -8f), null);
        var plume = agentOf<ES_VolcanicPlumeAgent>(beast);
        int flame = TowerContent.Database.Get<ScriptableBuff>("skills/volcanic-plume/flame").buffID;

        arena.host.StepSeconds(60.05);
        Assert.True(plume.isErupting);
        // Both conditions are needed. The series can be over while its last eruption is still in
        // play, and the mana must not be read before that one has landed.
        arena.steps.Until("the eruptions land", () => !plume.isErupting && arena.pools.Outstanding(TowerContent.Database.GetTemplate("skills/volcanic-plume/eruption")) == 0, 60 * 10);
        Assert.Equal(3, plume.currentEruptionCount);
        // Looks for exactly 20 mana. A tower struck twice would not show up here, so three matches
        // also prove that the three eruptions chose different cells.
        var struck = towers.Where(t => t.towerLevel!.affector.currentMana == 20).ToList();
        Assert.Equal(3, struck.Count);
        Assert.All(struck, t => Assert.True(has(t, flame)));
        // The other 40 - 3 = 37 towers keep both their full mana and their freedom from the
        // debuff.
        Assert.Equal(37, towers.Count(t => t.towerLevel!.affector.currentMana == 50 && !has(t, flame)));

        // Kept stunned past the next tick: no series.
        var stun = TowerContent.Database.Get<ScriptableBuff>("skills/stone-skin/stun");
        // The stun lasts 3 s and is renewed every second, so it does not lapse. 62 rounds are
        // longer than the 60 s period, so a tick is bound to fall within them.
        for (int i = 0; i < 62; i++)
        {
            beast.buffableEntity.AddBuff(stun.InitializeBuff(beast.GameObject, null));
            arena.host.StepSeconds(1);
            Assert.False(plume.isErupting);
        }

        // The total of launched eruptions stands where the first series left it.
        Assert.Equal(3, plume.launched);
        removeTowers(towers);
        settle();
    }

    [Fact]
    public void Wyrmcall_Heralds_flame_passes_burn_alternate_halves_of_the_cell_list_after_at_most_four_shadows()
    {
        // Two full columns are enough: with five rows they hold cells of both halves of the
        // checkerboard.
        var towers = fillGrid(2);
        var herald = arena.SpawnAt(22, new Vector2(0f, -8f), null);
        var call = agentOf<ES_DragonsCallAgent>(herald);
        int scorch = TowerContent.Database.Get<ScriptableBuff>("skills/dragons-call/scorch").buffID;

        arena.host.StepSeconds(30.05);
        Assert.True(call.casting);
        arena.steps.Until("the first flame pass", () => !call.casting, 60 * 10);
        Assert.Equal(4, call.shadows);
        // Columns outer, rows inner on a grid 5 high: the even entries make a checkerboard.
        Assert.Equal(20, call.lastBurned.Count);
        // The index is x * 5 + y, as in fillGrid. Cell (1, 0) has index 5 and is spared in the
        // first pass, cell (1, 1) has index 6 and burns.
        Assert.All(call.lastBurned, c => Assert.Equal(0, (c.x * 5 + c.y) % 2));
        // Compares tower by tower, so a scorched tower on an odd cell fails the test as much as an
        // unscorched one on an even cell.
        Assert.Equal(towers.Select(t => (t.gridPosition.x * 5 + t.gridPosition.y) % 2 == 0), towers.Select(t => has(t, scorch)));

        arena.host.StepSeconds(30.05);
        arena.steps.Until("the second flame pass", () => !call.casting, 60 * 10);
        // The counter runs on over both calls: four shadows from the first and four from the
        // second.
        Assert.Equal(8, call.shadows);
        Assert.All(call.lastBurned, c => Assert.Equal(1, (c.x * 5 + c.y) % 2));
        // The second pass burns the odd half, so all towers being scorched also requires the first
        // pass's scorch to have lasted until now.
        Assert.All(towers, t => Assert.True(has(t, scorch)));
        removeTowers(towers);
        settle();
    }

    [Fact]
    public void A_herald_killed_mid_call_sends_no_more_shadows_and_no_flames()
    {
        var towers = fillGrid(1);
        var herald = arena.SpawnAt(22, new Vector2(0f, -8f), null);
        var call = agentOf<ES_DragonsCallAgent>(herald);
        int scorch = TowerContent.Database.Get<ScriptableBuff>("skills/dragons-call/scorch").buffID;
        // 0.7 s into the call. The range check below makes sure that some shadows have gone and
        // the fourth has not, or the death would not cut anything short.
        arena.host.StepSeconds(30.7);
        int sent = call.shadows;
        Assert.InRange(sent, 1, 3);
        SkillArena.Hit(herald, 10_000_000);
        arena.host.StepSeconds(5);
        Assert.Equal(sent, call.shadows);
        Assert.False(call.casting);
        Assert.All(towers, t => Assert.False(has(t, scorch)));
        removeTowers(towers);
        settle();
    }

    // Ended before its first call, or in the middle of one (after its first shadows): no shadow and no call after it.
    [Theory]
    [InlineData("InvalidCast", 10.0)]
    [InlineData("InvalidCast", 30.7)]
    [InlineData("StopCast", 10.0)]
    [InlineData("StopCast", 30.7)]
    public void A_herald_whose_call_is_ended_calls_no_more(string ending, double after)
    {
        var herald = arena.SpawnAt(22, new Vector2(0f, -8f), null);
        var call = agentOf<ES_DragonsCallAgent>(herald);
        arena.host.StepSeconds(after);
        // StopCast is public and called directly. InvalidCast is not public, so it is looked up by
        // name on the base class; a rename would make the lookup return null and fail the test
        // here.
        if (ending == "StopCast")
            call.StopCast(false);
        else
            typeof(SkillAgent).GetMethod(ending, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(call, null);
        int sent = call.shadows;

        // 70 s hold two more 30 s periods from either starting point: 60 and 90 s when ended at
        // 30.7 s, 30 and 60 s when ended at 10 s.
        arena.host.StepSeconds(70);
        Assert.Equal((sent, false), (call.shadows, call.casting));
        settle();
    }

    /// <summary>
    /// The rows at 0.2 and 0.3 expect the same 5000, so the lower step includes its limit of 30 %.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 5000)]
    [InlineData(0.3f, 5000)]
    [InlineData(0.5f, 3000)]
    [InlineData(0.95f, 1000)]
    public void Starfall_heals_per_orb_most_at_low_health_in_steps_at_30_and_90_percent(float ratio, int amount)
        => Assert.Equal(amount, ES_StarfallAgent.RestoreHealthAmount(new IntMinMax(2, 10), ratio));

    [Fact]
    public void Skyfall_Oracle_fells_the_ordinary_enemies_near_the_board_into_10_healing_orbs_and_stars_that_shorten_tower_range()
    {
        var tower = arena.Build("towers/fernshot-ranger", 3, 2);
        tower.towerLevel!.affector.DeactiveAffector(false);
        var oracle = arena.SpawnAt(23, new Vector2(0f, 0f), null);
        var fall = agentOf<ES_StarfallAgent>(oracle);
        // Half its health gone: each orb heals 3000.
        SkillArena.Hit(oracle, oracle.modifedStartingHealth / 2);
        // Taken after the hit, so that the healing is measured from the damaged state.
        int before = oracle.currentHP;
        var grubs = Enumerable.Range(0, 12).Select(i => arena.SpawnAt(0, new Vector2(-6f + i, 1f), null)).ToList();
        // An elite within reach of the fall, which must live through it while the twelve ordinary
        // grubs die.
        var elite = arena.SpawnAt(18, new Vector2(2f, -1f), null);
        float range = tower.towerLevel.towerStats.range.Value;

        arena.host.StepSeconds(40.05);
        Assert.All(grubs, g => Assert.True(g.isDead || g.enemyRemoved));
        Assert.False(elite.isDead);
        // Each victim turns into one orb or one star, so the two counts add up to the twelve
        // grubs.
        Assert.Equal(12, fall.lastOrbs + fall.lastStars);
        Assert.InRange(fall.lastOrbs, 8, 10);
        // Healing and the shorter range come when the orbs and stars arrive, so both pools must be
        // whole again before either is measured.
        arena.steps.Until("the orbs and stars land", () =>
            arena.pools.Outstanding(TowerContent.Database.GetTemplate("skills/starfall/orb")) == 0
            && arena.pools.Outstanding(TowerContent.Database.GetTemplate("skills/starfall/star")) == 0, 60 * 15);
        // The healing is capped at the starting health, which the orbs may reach: the oracle lost
        // half of it and gets 3000 back for each.
        Assert.Equal(Math.Min(oracle.modifedStartingHealth, before + fall.lastOrbs * 3000), oracle.currentHP);
        Assert.True(tower.towerLevel.towerStats.range.Value < range, "a star shortened the range");
        removeTowers(new[] { tower });
        settle();
    }

    [Fact]
    public void Enhanced_starfall_leaves_a_star_shard_on_each_victims_path_sent_on_or_turned_back_and_none_after_the_caster_is_gone()
    {
        // The flag is static and is set before the oracle spawns, so it holds for her whole life.
        GameMaster.BR_challengeEnhanceBossSkill = true;
        var oracle = arena.SpawnAt(23, new Vector2(0f, -1f), null);
        // The grubs come just before the fall, so that they are still on the first stretch of the path.
        arena.host.StepSeconds(39.5);
        var grubs = Enumerable.Range(0, 6).Select(i => arena.SpawnAt(0, new Vector2(-4f + i * 1.5f, 3.9f), arena.NodeAt(1))).ToList();
        // 39.5 + 0.55 = 40.05 s, just past the oracle's 40 s timer.
        arena.host.StepSeconds(0.55);
        Assert.Equal(6, agentOf<ES_StarfallAgent>(oracle).lastOrbs);
        arena.steps.Until("the victims leave play", () => grubs.TrueForAll(g => g.enemyRemoved), 60 * 5);
        var shards = arena.spawned.Where(e => e.enemyData!.ID == 38 && !e.enemyRemoved).ToList();
        Assert.Equal(6, shards.Count);
        // Sent on toward the node the victim walked to, or turned about toward the one before it.
        foreach (var shard in shards)
        {
            // The shards must be cycling walkers, since their direction is what the test reads;
            // the cast throws for any other controller.
            var walker = (CycleEnemyController)shard;
            Assert.Same(walker.isForward ? arena.NodeAt(1) : arena.NodeAt(0), shard.m_CurrentNode);
        }

        // With this and the next check a skill that sent every shard the same way would fail, even
        // though each shard's node fitted its direction.
        Assert.Contains(shards, s => ((CycleEnemyController)s).isForward);
        Assert.Contains(shards, s => !((CycleEnemyController)s).isForward);

        // The next fall's victims outlive their caster: they leave nothing behind.
        arena.host.StepSeconds(40.05 - 1.2 - 0.5);
        var late = Enumerable.Range(0, 3).Select(i => arena.SpawnAt(0, new Vector2(-2f + i, 3.9f), arena.NodeAt(1))).ToList();
        foreach (var s in shards)
            SkillArena.Hit(s, 1_000_000);
        // Waits for the victims to be dead but not yet removed. In that gap the caster is killed,
        // so their removal finds no caster.
        arena.steps.Until("the second fall", () => late.TrueForAll(g => g.isDead), 60 * 5);
        SkillArena.Hit(oracle, 10_000_000);
        arena.steps.Until("everyone leaves play", () => late.TrueForAll(g => g.enemyRemoved) && oracle.enemyRemoved, 60 * 5);
        // The list keeps enemies that have left play, so this counts all shards of the whole test:
        // the six of the first fall and none from the second.
        Assert.Equal(6, arena.spawned.Count(e => e.enemyData!.ID == 38));
        settle();
    }

    [Fact]
    public void A_healing_orb_whose_caster_died_goes_back_without_healing()
    {
        var oracle = arena.SpawnAt(23, new Vector2(0f, 0f), null);
        arena.SpawnAt(0, new Vector2(-8f, 1f), null);
        arena.host.StepSeconds(40.05);
        Assert.Equal(1, agentOf<ES_StarfallAgent>(oracle).lastOrbs);
        // The orb has been made but not yet arrived, so its target dies while it is on the way.
        SkillArena.Hit(oracle, 10_000_000);
        arena.host.StepSeconds(5);
        Assert.Equal(0, arena.pools.Outstanding(TowerContent.Database.GetTemplate("skills/starfall/orb")));
        settle();
    }

    [Fact]
    public void Marrow_King_raises_5_skulls_0_1_s_apart_some_turned_about_and_a_death_at_0_25_s_leaves_none()
    {
        var king = arena.SpawnAt(28, arena.start.Transform.Position2D + new Vector2(1f, 0f), arena.NodeAt(1));
        var skull = agentOf<ES_SummonSkullAgent>(king);
        // Stops at the timer's edge. The 36 single frames that follow cover 0.6 s, more than the
        // 24 frames between the first and the fifth skull.
        arena.host.StepSeconds(15.0);
        var seen = new List<int>();
        for (int i = 0; i < 36; i++)
        {
            arena.host.Step();
            seen.Add(skull.skulls);
        }

        Assert.Equal(5, skull.skulls);
        Assert.False(skull.casting);
        // One skull a tenth of a second apart (6 frames).
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, seen.Distinct());
        var skulls = Enumerable.Range(0, 5).Select(skull.SkullAt).ToList();
        Assert.All(skulls, s => Assert.Equal(32, s.enemyData!.ID));
        // A skull sent back is turned about toward the start; one sent on walks forward.
        string walk(EnemyController s) => $"{((CycleEnemyController)s).isForward}:{(s.m_CurrentNode == arena.NodeAt(0) ? 0 : s.m_CurrentNode == arena.NodeAt(1) ? 1 : 9)}";
        Assert.All(skulls, s => Assert.Contains(walk(s), new[] { "True:1", "False:0" }));
        // The arena's seed sends both ways.
        Assert.Equal(new[] { "False:0", "True:1" }, skulls.Select(walk).Distinct().OrderBy(w => w, StringComparer.Ordinal));

        // The next series, cut by the king's death after three skulls.
        arena.host.StepSeconds(30.25 - 15.6);
        Assert.True(skull.casting);
        SkillArena.Hit(king, 10_000_000);
        // Checked without a step in between: the skulls of both series go at the moment of the
        // king's death.
        Assert.Equal(0, skull.skulls);
        arena.host.StepSeconds(1);
        Assert.Equal(0, skull.skulls);
        Assert.All(skulls, s => Assert.True(s.enemyRemoved));
        settle();
    }

    [Fact]
    public void Losing_the_run_takes_the_skulls_off_the_path()
    {
        var king = arena.SpawnAt(28, arena.NodeAt(1).Transform.Position2D, arena.NodeAt(1));
        var skull = agentOf<ES_SummonSkullAgent>(king);
        arena.host.StepSeconds(15.6);
        Assert.Equal(5, skull.skulls);
        arena.level.ChangeFlowState(LevelFlowState.Lose);
        // The skulls go within the state change itself; no frame has to pass.
        Assert.Equal(0, skull.skulls);
        // Runs to 35.6 s, past the tick at 30 s, so a lost run must not start another series
        // either.
        arena.host.StepSeconds(20);
        Assert.Equal(0, skull.skulls);
        settle();
    }

    [Fact]
    public void Harvesters_barrier_weakens_distant_towers_only_and_each_tick_restarts_its_budget()
    {
        var near = arena.Build("towers/fernshot-ranger", 4, 4);
        var far = arena.Build("towers/fernshot-ranger", 0, 4);
        // One unit beside the near tower. The far one is four cells of 1.3 further on, so it is
        // about 6.2 away, inside the range checked below.
        var harvester = (HarvesterCycleController)arena.SpawnAt(29, near.towerLevel!.affector.Transform.Position2D + new Vector2(1f, 0f), null);
        var shipped = agentOf<ES_BarrierAgent>(harvester);
        Assert.False(shipped.barrierUp);
        var nearAttack = near.towerLevel.affector;
        var farAttack = far.towerLevel!.affector;
        // Before the first tick there is no barrier and even the far tower deals its full damage.
        Assert.Equal(1000, harvester.BarrierDamage(1000, farAttack));

        arena.host.StepSeconds(20.05);
        Assert.True(shipped.barrierUp);
        Assert.InRange(Vector2.Distance(farAttack.Transform.Position2D, harvester.targetableTransform.Position2D), 5f, 7f);
        Assert.Equal(1000, harvester.BarrierDamage(1000, nearAttack));
        Assert.Equal(100, harvester.BarrierDamage(1000, farAttack));
        // A tenth of 5 is 0.5, yet 1 is expected: a reduced hit still does at least one point.
        Assert.Equal(1, harvester.BarrierDamage(5, farAttack));
        // Without an attacker there is no distance to measure, and the damage passes whole.
        Assert.Equal(1000, harvester.BarrierDamage(1000, null));
        int hp = harvester.currentHP;
        // A tenth of 1009 is 100.9 and the boss loses 100, so the fraction is dropped. The hit
        // goes through the real damage path, not just the calculation.
        harvester.TakeDamage(1009, Vantorra.Core.Combat.DamageType.True, farAttack, AttackType.Base, false);
        Assert.Equal(hp - 100, harvester.currentHP);

        // A smaller budget on the same boss: 600 lost, a tick, 600 more and it still holds; 1000 since the tick breaks it.
        shipped.Removed();
        var data = new ES_BarrierData
        {
            skillName = "Barrier", barrierHealth = 1000, repeatTimer = 5, distanceThreshold = 3, reductionRate = 0.1f,
            timedBahaviorTemplate = TowerContent.Database.GetTemplate("utility/timed-behavior"),
        };
        var agent = (ES_BarrierAgent)data.InitalizeSkill(harvester.GameObject);
        arena.host.StepSeconds(5.05);
        Assert.True(agent.barrierUp);
        SkillArena.Hit(harvester, 600);
        // Takes the clock past the second 5 s tick. Without the restart the two hits would add up
        // to 1200 and break the budget of 1000.
        arena.host.StepSeconds(5);
        SkillArena.Hit(harvester, 600);
        Assert.True(agent.barrierUp);
        // 600 + 400 since the tick is exactly 1000, so reaching the budget is enough to break the
        // barrier.
        SkillArena.Hit(harvester, 400);
        Assert.False(agent.barrierUp);
        agent.Removed();
        removeTowers(new[] { near, far });
        settle();
    }
}
