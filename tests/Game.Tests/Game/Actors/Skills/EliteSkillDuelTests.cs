/*
 * Measures enemy skills that change a walker's own state, raise companions on the path or leave
 * something behind when it dies. Tests take the agent from a spawned enemy, or attach a skill to
 * another enemy with InitalizeSkill to see how it fits a foreign body. They then step the clock
 * and compare the agent's counters with the state of the enemies, the level and the pools.
 * EnemySkillCasts supplies the number of casts by skill name. At the end settle kills what is left
 * and requires all pools to be whole.
 */
using System.Numerics;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Core.Utility;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Towers;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The shipped enemies that carry rage, tempest slash, trace of death, shrine, summon dead, resequencing and stealth,
/// on the arena's path: each skill triggers, its effect is measured, and every pooled object is back at the end.
/// </summary>
public sealed class EliteSkillDuelTests : IDisposable
{
    /// <summary>
    /// Belongs to one test, as xUnit builds the class anew for each; Dispose then takes it down
    /// even when an assertion has failed.
    /// </summary>
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    private static T agentOf<T>(EnemyController e) where T : SkillAgent => e.SkillAgents.OfType<T>().Single();

    private static ScriptableBuff buff(string path) => TowerContent.Database.Get<ScriptableBuff>(path);

    private void settle()
    {
        foreach (var e in arena.spawned)
        {
            // Skips enemies whose end has already come or begun, so that settle can follow a test
            // that killed some itself.
            if (!e.enemyRemoved && !e.isDying && !e.isDead)
                SkillArena.Hit(e, 10_000_000);
        }

        arena.Settle();
        Assert.Equal(0, arena.pools.Outstanding());
    }

    /// <summary>
    /// Rounded to four decimals, because a speed multiplied by buffs carries float errors that an
    /// exact comparison would trip over.
    /// </summary>
    private static float speed(EnemyController e) => MathF.Round(e.stat.speed.Value, 4);

    [Fact]
    public void Berserk_Tusker_at_20_percent_sheds_its_slow_runs_half_again_as_fast_and_resists_stuns_only_in_that_life()
    {
        var tusker = arena.Spawn(14);
        tusker.buffableEntity.AddBuff(buff("skills/bounce-attack/slow").InitializeBuff(tusker.GameObject, null));
        Assert.Equal(0.54f, speed(tusker));

        // 1400 health: 281 left is still above 20 %.
        SkillArena.Hit(tusker, 1119);
        Assert.False(agentOf<ES_RageAgent>(tusker).onEffected);
        // Takes the health from 281 to 280, which is exactly 20 % of 1400: the threshold itself
        // already sets the rage off.
        SkillArena.Hit(tusker, 1);
        Assert.True(agentOf<ES_RageAgent>(tusker).onEffected);
        // 1.35 is 1.5 * 0.9, the unslowed speed. The slowed 0.54 was 0.6 of that, so a slow still
        // in place would show as a lower number here.
        Assert.Equal(1.35f, speed(tusker));
        Assert.True(tusker.statusEntity.IsResistance(StatusEffect.Stun));
        var stun = buff("skills/lightning-axe/stun");
        tusker.buffableEntity.AddBuff(stun.InitializeBuff(tusker.GameObject, null));
        // The stun is added after the rage, so this tests that the resistance keeps it out and not
        // that the rage removes it.
        Assert.False(tusker.statusEntity.IsEffect(StatusEffect.Stun));
        Assert.Equal(1, EnemySkillCasts.Of("Rage"));

        // Healed and hit again: once per life.
        tusker.ChangeHealth(1000);
        // 280 + 1000 - 1100 leaves 180, below the threshold a second time, and the cast count must
        // stay at 1.
        SkillArena.Hit(tusker, 1100);
        Assert.Equal(1, EnemySkillCasts.Of("Rage"));

        // The next life of the same body can be stunned again.
        SkillArena.Hit(tusker, 10_000);
        // The body has to be back in its pool before the next spawn, or the arena would get
        // another one and the check for leftovers would prove nothing.
        arena.steps.Until("the tusker is back in its pool", () => arena.pools.Outstanding() == 0, 60 * 10);
        var again = arena.Spawn(14);
        Assert.Same(tusker, again);
        // The resistance belonged to the rage of the last life; a leftover entry would keep the
        // stun below from taking hold.
        Assert.Empty(again.statusEntity.statusEffectResistance);
        again.buffableEntity.AddBuff(stun.InitializeBuff(again.GameObject, null));
        Assert.True(again.statusEntity.IsEffect(StatusEffect.Stun));
        settle();
    }

    [Fact]
    public void Bladewind_Reaver_slashes_every_25_s_and_slows_exactly_the_towers_its_circle_of_2_reaches()
    {
        // Cells are 1.3 wide, the towers' boxes 1 wide; the reaver stands on the centre of cell (3, 2).
        var reached = new[] { arena.Build("towers/fernshot-ranger", 4, 2), arena.Build("towers/fernshot-ranger", 4, 3) };
        // The near side of a box counts, not its centre. The towers at (5, 2) and (3, 4) are 2.6
        // away, so their boxes begin at 2.1, just outside the circle of 2. The box of (4, 3)
        // begins at about 1.13.
        var beyond = new[] { arena.Build("towers/fernshot-ranger", 5, 2), arena.Build("towers/fernshot-ranger", 3, 4) };
        foreach (var t in reached.Concat(beyond))
            t.towerLevel!.affector.DeactiveAffector(false);
        // The source records the names it is asked to play, so the sound can be checked without
        // audio.
        var sounds = new Vantorra.Game.Audio.NullAudioSource();
        new Vantorra.Engine.Scenes.GameObject("Enemy skill sounds").AddComponent<Vantorra.Game.Audio.EnemySkillSoundPlayer>().source = sounds;
        var reaver = arena.SpawnAt(13, arena.management.grid.GridToWorld(new Vantorra.Core.Utility.IntVector2(3, 2)), null);
        float rate(Vantorra.Game.Towers.Tower t) => MathF.Round(t.towerLevel!.towerStats.fireRate.Value, 4);

        // Stops 0.1 s before the slash to show that nothing is slowed early; the next 0.2 s take
        // the clock past 25 s.
        arena.host.StepSeconds(24.9);
        Assert.All(reached.Concat(beyond), t => Assert.Equal(1f, rate(t)));
        arena.host.StepSeconds(0.2);
        Assert.Equal(2, agentOf<ES_TempestSlashAgent>(reaver).lastStruck);
        Assert.Equal(new[] { 0.7f, 0.7f }, reached.Select(rate));
        // One sound for the slash, although it struck two towers.
        Assert.Equal(new[] { "sfx/enemy-slash" }, sounds.played);
        Assert.Equal(new[] { 1f, 1f }, beyond.Select(rate));

        // A dead reaver slashes no more, even while its body fades.
        SkillArena.Hit(reaver, 10_000);
        // Runs to about 55 s, past the time of a second slash at 50 s.
        arena.host.StepSeconds(30);
        Assert.Equal(1, EnemySkillCasts.Of("TempestSlash"));
        foreach (var t in reached.Concat(beyond))
            t.Remove();
        settle();
    }

    [Fact]
    public void Omen_Crow_killed_leaves_its_mark_where_it_fell_and_in_the_level_record_but_not_at_the_path_end_or_without_credit()
    {
        var saver = new Vantorra.Engine.Scenes.GameObject("AutoSave").AddComponent<AutoSaveManager>();
        var record = saver.levelInfo!;
        var mark = TowerContent.Database.GetTemplate("skills/trace-of-death/mark");

        var crow = arena.Spawn(11);
        arena.host.StepSeconds(3);
        // Read before the killing hit, since this is the point that the mark, the record and the
        // agent must all agree on.
        var fell = crow.targetableTransform.Position2D;
        SkillArena.Hit(crow, 100);
        Assert.Equal(1, arena.pools.Outstanding(mark));
        Assert.True(record.createdTraceOfDeath);
        Assert.Equal(fell, record.traceOfDeathPosition);
        Assert.Equal(fell, agentOf<ES_TraceOfDeathAgent>(crow).pos);

        // Cleared by hand so that the check at the end can tell whether either of the next two
        // crows set it again.
        record.createdTraceOfDeath = false;
        var runner = arena.Spawn(11);
        arena.steps.Until("the runner leaves the path", () => runner.enemyRemoved, 60 * 60);
        Assert.True(runner.endPointReached);
        var vanished = arena.Spawn(11);
        // The second way out that leaves no mark: a forced death instead of a hit.
        vanished.ForceDie();
        arena.host.StepSeconds(2);
        Assert.False(record.createdTraceOfDeath);
        // Three crows have gone by now and one cast is counted, that of the crow that was hit.
        Assert.Equal(1, EnemySkillCasts.Of("TraceOfDeath"));

        // The mark fades by itself.
        arena.host.StepSeconds(15);
        Assert.Equal(0, arena.pools.Outstanding(mark));
        settle();
    }

    [Fact]
    public void A_continued_run_shows_the_saved_trace_of_death_again_where_it_was_left()
    {
        var manager = GameManager.Create(arena.host.Runtime);
        // A save must exist before the level information can be written into it, and both must be
        // there before the manager below wakes and reads them.
        manager.NewAutoSave();
        manager.LevelInfoAutoSave(new AS_LevelInfo { createdTraceOfDeath = true, traceOfDeathPosition = new Vector2(2.5f, -1f) });
        GameMaster.continueGamePlay = true;
        var mark = TowerContent.Database.GetTemplate("skills/trace-of-death/mark");
        // Made inactive so that the template can be set before the component wakes. SetActive then
        // starts it with the template and the saved position in place.
        var go = new Vantorra.Engine.Scenes.GameObject("AutoSave", active: false);
        go.AddComponent<AutoSaveManager>().traceOfDeathMarkTemplate = mark;
        go.SetActive(true);
        arena.host.Step();
        Assert.Equal(1, arena.pools.Outstanding(mark));
        var roots = new List<Vantorra.Engine.Scenes.GameObject>();
        // The mark is looked up in the scene by component and name, since the manager hands out no
        // reference to it. Single also fails if it was shown twice.
        arena.host.Runtime.Scenes.ActiveScene.GetRootObjects(roots);
        var shown = roots.SelectMany(r => r.GetComponentsInChildren<Vantorra.Game.VisualEffects.AutoDestroy>())
            .Single(a => a.GameObject.ActiveInHierarchy && a.GameObject.Name.StartsWith("Trace of Death", StringComparison.Ordinal));
        Assert.Equal(new Vector2(2.5f, -1f), shown.Transform.Position2D);
        // The flag is static, so it is put back before the rest of the test runs.
        GameMaster.continueGamePlay = false;
        arena.host.StepSeconds(13);
        settle();
    }

    [Fact]
    public void Reliquary_Priest_is_shielded_while_its_shrine_stands_at_the_path_end_and_loses_exactly_that_when_the_shrine_falls()
    {
        // Three lives in a row: in the first two the shrine falls first, in the third the priest
        // does. Repeating them shows that no protection is carried from one life into the next.
        for (int life = 0; life < 3; life++)
        {
            var priest = arena.Spawn(15);
            var agent = agentOf<ES_ShrineAgent>(priest);
            var shrine = agent.summoned!;
            Assert.Equal(35, shrine.enemyData!.ID);
            Assert.Equal(SkillArena.PATH[^1], shrine.Transform.Position2D);
            // The list is compared whole and in order, so a resistance given twice would fail as
            // well.
            Assert.Equal(new[] { StatusEffect.Stun, StatusEffect.Restraint }, priest.statusEntity.statusEffectResistance);
            Assert.Equal(0.3f, MathF.Round(priest.stat.reduction.Value, 4));
            arena.host.StepSeconds(1);
            Assert.True(agent.isProtected);

            if (life < 2)
            {
                // The shrine broken: the protection goes, nothing of the priest's own.
                SkillArena.Hit(shrine, 10_000);
                // No frame passes between the hit and these checks: the protection ends with the
                // shrine's death itself.
                Assert.False(agent.isProtected);
                Assert.Empty(priest.statusEntity.statusEffectResistance);
                Assert.Equal(0f, priest.stat.reduction.Value);
                SkillArena.Hit(priest, 10_000);
            }
            else
            {
                // The priest killed first: its shrine is taken off without credit.
                int souls = arena.level.soul.value;
                // Starts as null, and Assert.False rejects null, so the test also fails when the
                // shrine goes without raising its died event.
                bool? hunted = null;
                shrine.died += (_, h) => hunted = h;
                SkillArena.Hit(priest, 10_000);
                Assert.True(shrine.enemyRemoved);
                Assert.False(hunted);
                Assert.Equal(souls, arena.level.soul.value);
            }

            arena.steps.Until("the priest is back in its pool", () => arena.pools.Outstanding() == 0, 60 * 10);
            // Every life starts with the same resistance list: none of its own, none left over.
            Assert.Empty(priest.statusEntity.statusEffectResistance);
        }

        // One cast for each of the three lives.
        Assert.Equal(3, EnemySkillCasts.Of("Shrine"));
        settle();
    }

    [Fact]
    public void Reliquary_Priest_put_on_the_path_by_a_skill_raises_its_shrine_from_the_node_it_is_given_in_every_life()
    {
        // The skills' spawn gives the node before the life starts, as the clock's does: the shrine starts with the
        // life and must not read the node of the copy's last life (or none, in its first).
        foreach (int at in new[] { 2, 1 })
        {
            var node = arena.NodeAt(at);
            var priest = arena.SpawnAt(15, node.Transform.Position2D, node);
            var agent = agentOf<ES_ShrineAgent>(priest);
            Assert.Same(node, agent.targetNode);
            Assert.Equal(SkillArena.PATH[^1], agent.summoned!.Transform.Position2D);
            SkillArena.Hit(priest, 10_000);
            arena.steps.Until("the priest is back in its pool", () => arena.pools.Outstanding() == 0, 60 * 10);
        }

        settle();
    }

    [Fact]
    public void A_shrine_on_a_caster_with_resistances_of_its_own_takes_back_only_what_it_gave_however_often_it_ends()
    {
        var data = TowerContent.Database.Get<ES_ShrineData>("skills/shrine/level-0");
        // This enemy has a resistance of its own, Forced, which makes it possible to see whether
        // the shrine takes away more than it gave.
        var matron = arena.Spawn(21);
        var agent = (ES_ShrineAgent)data.InitalizeSkill(matron.GameObject);
        Assert.Equal(new[] { StatusEffect.Forced, StatusEffect.Stun, StatusEffect.Restraint }, matron.statusEntity.statusEffectResistance);
        SkillArena.Hit(agent.summoned!, 10_000);
        Assert.Equal(new[] { StatusEffect.Forced }, matron.statusEntity.statusEffectResistance);
        // The shrine is already broken, so the protection has been taken back once. Two further
        // endings must find nothing to remove and leave Forced alone.
        agent.Removed();
        agent.Removed();
        Assert.Equal(new[] { StatusEffect.Forced }, matron.statusEntity.statusEffectResistance);
        settle();
    }

    [Fact]
    public void Bone_Choirmaster_raises_3_husks_every_12_s_and_they_crumble_without_credit_when_it_dies()
    {
        var master = arena.Spawn(17);
        var agent = agentOf<ES_SummonDeadAgent>(master);
        arena.host.StepSeconds(11.9);
        Assert.Equal(0, agent.undeadCount);
        // Takes the clock to 12.4 s. All three husks must be up and the cast closed within that
        // time.
        arena.host.StepSeconds(0.5);
        Assert.Equal(3, agent.undeadCount);
        Assert.False(agent.casting);
        var husks = Enumerable.Range(0, 3).Select(agent.undead).ToList();
        Assert.All(husks, h => Assert.Equal(33, h.enemyData!.ID));
        // Each one stands where the cast began, walking on along the path or back toward its start.
        Assert.All(husks, h => Assert.True(h.m_CurrentNode == arena.NodeAt(1) || h.m_CurrentNode == arena.NodeAt(0)));

        // One killed by the towers is forgotten; the others go with their master.
        SkillArena.Hit(husks[0], 1000);
        // The agent drops a killed husk from its list, so the master's death later deals with the
        // remaining two.
        Assert.Equal(2, agent.undeadCount);
        int souls = arena.level.soul.value;
        // Holds the level's count of enemies, which is expected to fall when the master and his
        // husks leave.
        int kills = arena.level.numOfEnemies;
        SkillArena.Hit(master, 10_000);
        Assert.All(husks.Skip(1), h => Assert.True(h.enemyRemoved));
        Assert.Equal(0, agent.undeadCount);
        // An upper limit: the master may pay his own souls, but anything for the husks would go
        // beyond it.
        Assert.True(arena.level.soul.value - souls <= master.soulCount);
        Assert.True(arena.level.numOfEnemies < kills);
        settle();
    }

    [Theory]
    [InlineData(LevelMode.BossRush, true)]
    [InlineData(LevelMode.BossRush, false)]
    [InlineData(LevelMode.Survival, false)]
    public void Summon_Dead_on_a_cycling_caster_raises_its_undead_about_the_node_it_walks_to_ahead_or_behind_in_its_direction(LevelMode mode, bool forward)
    {
        var data = TowerContent.Database.Get<ES_SummonDeadData>("skills/summon-dead/level-0");
        arena.Spawn(30);
        // Looked up by ID because this enemy's spawn also brings a twin, so the list holds more
        // than one entry.
        var lord = (CycleEnemyController)arena.spawned.Single(e => e.enemyData!.ID == 30);
        // On the second stretch the node ahead has neighbours on both sides, which the choice of
        // the node behind needs in either direction.
        arena.steps.Until("the lord walks its second stretch", () => lord.m_CurrentNode == arena.NodeAt(2), 60 * 40);
        // Its own skill would turn it about at the meeting with its twin.
        lord.SkillAgents[0]!.Removed();
        if (!forward)
            lord.Flip();
        // Set before the skill is attached, so that the agent works in this mode from its start.
        GameMaster.levelMode = mode;
        var agent = (ES_SummonDeadAgent)data.InitalizeSkill(lord.GameObject);
        var raisedOn = new List<Vantorra.Game.Nodes.Node?>();
        // Notes the node at the moment of spawning, before the undead can walk on to another one.
        arena.waves.onSpawn += e => raisedOn.Add(e.m_CurrentNode);
        arena.host.StepSeconds(12.5);
        var walksTo = agent.targetNode!;
        Assert.Equal(3, agent.undeadCount);
        // Survival walkers always count as going forward; elsewhere the caster's own direction decides.
        bool ahead = mode == LevelMode.Survival || forward;
        Assert.Equal(ahead, agent.isForward);
        // For a caster going forward the node behind is the previous one; for one going back it is
        // the next one, since the path is walked the other way round.
        var behind = ahead ? walksTo.previousNode! : walksTo.nextNode!;
        Assert.Equal(3, raisedOn.Count);
        Assert.All(raisedOn, n => Assert.Contains(n, new[] { walksTo, behind }));
        agent.Removed();
        Assert.Equal(0, agent.undeadCount);
        // The mode is static and goes back to the base mode before the arena is settled.
        GameMaster.levelMode = LevelMode.Base;
        settle();
    }

    [Fact]
    public void Bone_Choirmaster_killed_in_the_middle_of_a_cast_raises_no_more()
    {
        var master = arena.Spawn(17);
        var agent = agentOf<ES_SummonDeadAgent>(master);
        // Stops on the frame on which the first husk appears, so the cast still has two to raise.
        arena.steps.Until("the first husk rises", () => agent.undeadCount == 1, 60 * 13);
        SkillArena.Hit(master, 10_000);
        arena.host.StepSeconds(2);
        Assert.Equal(0, agent.undeadCount);
        // The list keeps enemies that have left, so two entries mean the master and one husk in
        // the whole test.
        Assert.Equal(2, arena.spawned.Count);
        settle();
    }

    [Fact]
    public void Mirrored_Twin_Lord_and_its_twin_share_the_lower_health_meet_and_part_again_and_die_together()
    {
        arena.Spawn(30);
        var lord = (CycleEnemyController)arena.spawned.Single(e => e.enemyData!.ID == 30);
        var agent = agentOf<ES_ResequencingAgent>(lord);
        // The twin comes as the wave manager has placed the lord.
        var twin = agent.summoned!;
        Assert.NotNull(twin);
        Assert.Equal(37, twin.enemyData!.ID);
        Assert.Same(arena.start, agent.mainStartNode);
        Assert.True(agent.mainInitDir);
        Assert.Equal(SkillArena.PATH[^1], twin.Transform.Position2D);

        SkillArena.Hit(lord, 1000);
        // Both show 15000 although only the lord was hit; the next hit, on the twin, shows that
        // the sharing works the other way too.
        Assert.Equal((15000, 15000), (lord.currentHP, twin.currentHP));
        SkillArena.Hit(twin, 500);
        Assert.Equal((14500, 14500), (lord.currentHP, twin.currentHP));

        // They walk toward each other; a meeting sends both back to their ends, walking toward each other again.
        arena.steps.Until("the pair meets", () => agent.meetings == 1, 60 * 60);
        // The meeting puts both back at once: the lord at the start going forward, the twin at the
        // far end going back.
        Assert.Same(arena.start, lord.m_CurrentNode);
        Assert.True(lord.isForward);
        Assert.Equal(SkillArena.PATH[0], lord.Transform.Position2D);
        Assert.False(twin.isForward);
        Assert.Equal(SkillArena.PATH[^1], twin.Transform.Position2D);
        // The expected speed is 0.81, compared to three decimals because of float error.
        Assert.Equal(1.2f * 0.675f, lord.stat.speed.Value, 3);

        // Killing the twin kills the lord at once, with credit.
        bool? lordHunted = null;
        lord.died += (_, h) => lordHunted = h;
        SkillArena.Hit(twin, 100_000);
        // No frame passes after the twin's death, so the lord must die within the same hit. The
        // nullable flag shows that his died event was raised, and with credit.
        Assert.True(lord.isDead);
        Assert.True(lordHunted);
        Assert.Equal(1, EnemySkillCasts.Of("Resequencing"));
        settle();
    }

    [Fact]
    public void A_twin_lord_taken_away_without_dying_takes_its_twin_along_without_credit()
    {
        arena.Spawn(30);
        var lord = arena.spawned.Single(e => e.enemyData!.ID == 30);
        var twin = agentOf<ES_ResequencingAgent>(lord).summoned!;
        int souls = arena.level.soul.value;
        // Remove takes the lord out of play without a death, a different way out from the hit in
        // the test above; the twin must follow on this one too.
        lord.Remove();
        Assert.True(twin.enemyRemoved);
        Assert.Equal(souls, arena.level.soul.value);
        settle();
    }

    [Fact]
    public void Resequencing_on_a_walker_that_does_not_cycle_does_nothing()
    {
        var data = TowerContent.Database.Get<ES_ResequencingData>("skills/resequencing/level-0");
        var tusker = arena.Spawn(14);
        var agent = (ES_ResequencingAgent)data.InitalizeSkill(tusker.GameObject);
        arena.host.StepSeconds(1);
        Assert.Null(agent.summoned);
        // Ending the skill must also work when it summoned nothing.
        agent.Removed();
        // The tusker is the one enemy of the test, so no twin came and went unnoticed.
        Assert.Single(arena.spawned);
        settle();
    }

    [Fact]
    public void Hush_Stalker_hides_every_20_s_from_the_first_mist_on_and_never_in_a_level_without_one()
    {
        // Spawned while the level has no mist, so its agent has nothing to wait for. It stays on
        // the arena to the end of the test.
        var plain = arena.Spawn(10);
        Assert.False(agentOf<ES_StealthAgent>(plain).timerStarted);

        // Added before the second stalker spawns, so that its skill finds a mist when it starts.
        var mist = DuelMist.AddTo(FinderObject.instance!);
        var stalker = arena.SpawnAt(10, new Vector2(0f, -8f), null);
        var agent = agentOf<ES_StealthAgent>(stalker);
        // The mist exists but has not begun. A timer that ran from the spawn would have hidden the
        // stalker within these 30 s.
        arena.host.StepSeconds(30);
        Assert.False(agent.timerStarted);
        mist.StartMist();
        // StartMist raises its event directly, so the timer runs without a frame in between.
        Assert.True(agent.timerStarted);
        arena.host.StepSeconds(19.9);
        Assert.False(stalker.buffableEntity.IsContain(2302));
        arena.host.StepSeconds(0.2);
        Assert.True(stalker.buffableEntity.IsContain(2302));

        // The mist's end changes nothing: it hides again 20 s later.
        mist.EndMist();
        arena.host.StepSeconds(20);
        // Both casts belong to the second stalker, at 20 and 40 s after the mist began. The first
        // one has been out longer and has added none.
        Assert.Equal(2, EnemySkillCasts.Of("Stealth"));
        settle();
    }
}
