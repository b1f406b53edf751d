/*
 * Tests the helpers that skills are built from, each by itself and without a shipped skill.
 * SkillKitTests runs in the host of HostedTest, with a counting pool manager that shows whether
 * timers give back the drivers they take; the other helpers get small levels, paths and enemies
 * made in the test. TowerSkillAgentTests puts a counting agent on a real tower, lets one cast run
 * and then raises the animator's notices by hand. Many tests call Clear, Dispose, Removed or End
 * twice, because repeating these calls has to be harmless.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Defense;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Nodes;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>The building blocks skills share: timers on pooled drivers, the one-shot health trigger, spawned units, path look-ups, tooltips and queries.</summary>
public class SkillKitTests : HostedTest
{
    private readonly CountingPoolManager pools;
    private readonly Template driver;

    /// <summary>
    /// The pool manager is created first, so that it is there when a timer takes its driver. The
    /// driver template is the least a timer is given here: a Poolable and a TimedBehavior.
    /// </summary>
    public SkillKitTests()
    {
        pools = new GameObject("Pools").AddComponent<CountingPoolManager>();
        driver = Template.Build("Driver", b => b.Component<Poolable>(p => p.initialPoolCapacity = 1).Component<TimedBehavior>());
    }

    [Fact]
    public void A_repeating_timer_fires_a_full_period_after_its_start_and_can_clear_itself_from_its_own_callback()
    {
        var timer = new SkillTimer(driver);
        int fired = 0;
        timer.Start(1f, () =>
        {
            // The third call clears the timer while its own callback is still running, the case in
            // which the driver goes back to the pool in the middle of its update.
            fired++;
            if (fired == 3)
                timer.Clear();
        }, repeat: true);
        // Start takes exactly one driver out of the pool.
        Assert.Equal(1, pools.Outstanding(driver));

        // The clock stands at 0.95 s, then 1.05 s, around the first period's end. Five more
        // seconds would bring the count to 6 if the Clear in the callback had not stopped it at 3.
        Host.StepSeconds(0.95);
        Assert.Equal(0, fired);
        Host.StepSeconds(0.1);
        Assert.Equal(1, fired);
        Host.StepSeconds(5);
        Assert.Equal(3, fired);
        Assert.False(timer.isRunning);
        Assert.Equal(0, pools.Outstanding(driver));
        // A second Clear must not return the driver again, which would upset the count of drivers
        // that are out.
        timer.Clear();
        Assert.Equal(0, pools.Outstanding(driver));
    }

    [Fact]
    public void A_one_shot_timer_fires_once_and_a_cleared_one_never()
    {
        // Both timers share the driver template, so the final count of 0 covers the fired one and
        // the cleared one together.
        var once = new SkillTimer(driver);
        var cleared = new SkillTimer(driver);
        int a = 0, b = 0;
        once.Start(0.5f, () => a++, repeat: false);
        cleared.Start(0.5f, () => b++, repeat: false);
        cleared.Clear();
        Host.StepSeconds(2);
        Assert.Equal((1, 0), (a, b));
        once.Clear();
        Assert.Equal(0, pools.Outstanding(driver));
    }

    [Fact]
    public void The_health_trigger_fires_once_on_a_change_at_or_below_its_mark_never_at_spawn_and_not_again_after_a_heal()
    {
        var data = EnemyFixture.Data(hp: 100);
        var enemy = Poolable.TryGetPoolable<EnemyController>(EnemyFixture.Template<EnemyController>(data))!;
        enemy.Initalize();
        // Health is under the mark (0.9 of 100 is 90) before the trigger exists. Creating the
        // trigger must not fire it; only a later change may.
        enemy.SetCurrentHealth(50);
        int fired = 0;
        var trigger = new HealthTrigger(enemy, 0.9f, () => fired++);
        Assert.Equal(0, fired);

        enemy.ChangeHealth(-1);
        Assert.Equal(1, fired);
        // The heal lifts health over the mark and the next hit takes it under again: even without
        // a cap, 49 + 100 - 60 is 89. A trigger that armed itself again would fire a second time
        // here.
        enemy.ChangeHealth(100);
        enemy.ChangeHealth(-60);
        Assert.Equal(1, fired);
        trigger.Dispose();
        trigger.Dispose();
    }

    [Fact]
    public void The_loss_stop_calls_once_when_the_level_is_lost_and_not_after_it_is_disposed()
    {
        // The object stays inactive until both managers are on it, so neither starts up without
        // the other.
        var go = new GameObject("Level", active: false);
        go.AddComponent<WaveManager>();
        var level = go.AddComponent<LevelManager>();
        go.SetActive(true);
        int stops = 0, disposedStops = 0;
        var stop = new LossStop(() => stops++);
        var disposed = new LossStop(() => disposedStops++);
        disposed.Dispose();

        // Defend must not set off the stop. Lose is then entered twice with Defend in between, so
        // a stop that reacted to each loss would count 2.
        level.ChangeFlowState(LevelFlowState.Defend);
        Assert.Equal(0, stops);
        level.ChangeFlowState(LevelFlowState.Lose);
        level.ChangeFlowState(LevelFlowState.Defend);
        level.ChangeFlowState(LevelFlowState.Lose);
        Assert.Equal((1, 0), (stops, disposedStops));
        stop.Dispose();
    }

    [Fact]
    public void Path_look_ups_fall_back_to_the_node_itself_at_the_first_node_and_to_none_without_one()
    {
        var first = EnemyFixture.Path(new Vector2(0, 0), new Vector2(5, 0), new Vector2(5, 5));
        var second = first.nextNode!;
        // The second node gives the first. The first has no predecessor and gives itself, so a
        // caller with a node gets a node back; null comes back only for null.
        Assert.Same(first, PathNodes.PreviousOrSame(second));
        Assert.Same(first, PathNodes.PreviousOrSame(first));
        Assert.Null(PathNodes.PreviousOrSame(null));
    }

    /// <summary>
    /// closesOnto is the index the last node links back to, or -1 for an open path. (1, 0) and (4,
    /// 3) end in a node that links to itself, (4, 0) is a full ring, and (5, 2) has two nodes
    /// leading into a loop of three.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(1, 0)]
    [InlineData(3, -1)]
    [InlineData(4, 3)]
    [InlineData(4, 0)]
    [InlineData(5, 2)]
    public void The_last_node_is_the_path_end_and_none_on_a_path_that_closes_on_itself(int nodes, int closesOnto)
    {
        var points = new Vector2[nodes];
        for (int i = 0; i < nodes; i++)
            points[i] = new Vector2(i, 0);
        var first = EnemyFixture.Path(points);
        var path = new List<Node> { first };
        // The nodes are collected while the path is still open; after the link below is made this
        // loop would not end.
        while (path[^1].nextNode is { } next)
            path.Add(next);
        if (closesOnto >= 0)
            path[^1].nextNode = path[closesOnto];

        // The search starts from each node in turn, so on (5, 2) it begins both ahead of the loop
        // and inside it. On a closed path it has to notice the loop and return null instead of
        // walking on.
        for (int from = 0; from < nodes; from++)
        {
            if (closesOnto < 0)
                Assert.Same(path[^1], PathNodes.Last(path[from]));
            else
                Assert.Null(PathNodes.Last(path[from]));
        }
    }

    [Fact]
    public void Spawned_units_are_taken_off_without_credit_and_forgotten_when_they_die_first()
    {
        // Inactive at first, so that enemySource is in place before the WaveManager starts up.
        var go = new GameObject("Waves", active: false);
        var waves = go.AddComponent<WaveManager>();
        var data = EnemyFixture.Data(id: 31, summon: true);
        var template = EnemyFixture.Template<CycleEnemyController>(data);
        waves.enemySource = new FixedSource(template);
        go.SetActive(true);
        var first = EnemyFixture.Path(new Vector2(0, 0), new Vector2(5, 0));

        var died = new List<EnemyController>();
        var units = new SpawnedUnits(died.Add);
        // isFlip turns the walking direction round: true gives isForward false, as the checks
        // below show.
        var kept = units.Spawn(waves, new EnemySpawnConfiguration(31), new Vector2(2, 0), first, isFlip: true)!;
        var killed = units.Spawn(waves, new EnemySpawnConfiguration(31), new Vector2(3, 0), first, isFlip: false)!;
        Assert.False(((CycleEnemyController)kept).isForward);
        Assert.True(((CycleEnemyController)killed).isForward);
        // A kill from outside has to reach the callback given to SpawnedUnits and take the unit
        // off its list, leaving only the kept one.
        killed.TakeDamage(1000, Vantorra.Core.Combat.DamageType.True, null, Vantorra.Core.Combat.AttackType.Base, false);
        Assert.Equal(new[] { killed }, died);
        Assert.Equal(1, units.Count);

        // Nullable, so that a died event that never came (null) is told apart from one without
        // credit (false); Assert.False fails on null.
        bool? hunted = null;
        kept.died += (_, h) => hunted = h;
        units.ClearUnits();
        units.ClearUnits();
        Assert.Equal(0, units.Count);
        Assert.True(kept.enemyRemoved);
        Assert.False(hunted);
    }

    /// <summary>
    /// Ignores the requested configuration and hands out enemies of its one template.
    /// </summary>
    private sealed class FixedSource : IEnemySource
    {
        private readonly Template template;

        public FixedSource(Template template) => this.template = template;

        public EnemyController? TakeEnemy(EnemySpawnConfiguration config) => Poolable.TryGetPoolable<EnemyController>(template);
    }

    [Fact]
    public void The_home_base_shot_flies_to_the_end_of_the_path_in_a_battle_without_a_life_display()
    {
        // The path ends at (4, -1), and that point is the expected target. The FinderObject's
        // start node is the only thing the test offers for finding it.
        var first = EnemyFixture.Path(new Vector2(-3, 0), new Vector2(0, 2), new Vector2(4, -1));
        new GameObject("Finder").AddComponent<FinderObject>().startNode = first;
        Assert.Equal(new Vector2(4, -1), HomeBaseShot.TargetPoint());
    }

    /// <summary>
    /// The columns are the increment, whether a dash is asked for, and the text shown. Zero gives a
    /// dash only when asked for; 0.5 shows a number although the flag is set.
    /// </summary>
    public static TheoryData<float, bool, string> Dashes() => new()
    {
        { 0f, false, "25" },
        { 0f, true, "-" },
        { 0.5f, true, "30" },
    };

    [Theory]
    [MemberData(nameof(Dashes))]
    public void A_tooltip_damage_is_whole_or_a_dash_while_the_increment_is_exactly_0(float increment, bool dashWithoutIncrement, string shown)
    {
        // 10 × 1.5 + (1 + increment) × 10: 25, or 30 with an increment of 0.5.
        var info = new DamageInfo { damageType = Vantorra.Core.Combat.DamageType.Physical, additionalDamage = 10, physicalDamageRate = 1.5f };
        var stats = new ActorStats();
        stats.SetBaseStat(TowerArena.Stats(damage: 10, increment: increment));
        // Both overloads, one taking ActorStats and one the plain base stat, must show the same
        // text.
        Assert.Equal(shown, SkillTooltip.Damage(info, stats, dashWithoutIncrement));
        Assert.Equal(shown, SkillTooltip.Damage(info, TowerArena.Stats(damage: 10, increment: increment), dashWithoutIncrement));
    }

    [Fact]
    public void The_circle_and_turned_box_queries_find_live_targets_once_and_towers_by_their_collider()
    {
        var inside = TowerArena.Enemy(new Vector2(1f, 0f));
        // The dead enemy is nearer to the centre than the living one, so a query that ignored
        // death would return 2. The enemy at distance 3 is outside the radius of 1.5.
        var dead = TowerArena.Enemy(new Vector2(0.5f, 0f));
        dead.Kill();
        TowerArena.Enemy(new Vector2(3f, 0f));
        var found = new List<Vantorra.Game.Actors.Targetable>();
        Assert.Equal(1, SkillQuery.TargetsInCircle(Vector2.Zero, 1.5f, -1, found));
        Assert.Same(inside, found[0]);

        // A 4 × 0.4 box turned 90 degrees stands upright: it misses (1, 0) and reaches (0, 1.5).
        var upright = TowerArena.Enemy(new Vector2(0f, 1.5f));
        // The list is reused, so it is emptied to make found[0] a result of the box query.
        found.Clear();
        Assert.Equal(1, SkillQuery.TargetsInBox(Vector2.Zero, new Vector2(4f, 0.4f), 90f, -1, found));
        Assert.Same(upright, found[0]);

        var arena = new TowerArena();
        var body = arena.Body("Post", null, null, TowerArena.Stats());
        // This tower kind is built by hand because it needs a collider: a 1 × 1 trigger box.
        var kind = Template.Build("Post", b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<Vantorra.Engine.Physics.BoxCollider>(c => { c.Size = Vector2.One; c.IsTrigger = true; })
            .Component<Vantorra.Game.Towers.Tower>(t => { t.towerName = "Post"; t.levelTemplate = body; }));
        var tower = arena.Place(kind, null, IntVector2.zero);
        // The tower is moved far from the enemies above, and a step runs before the query so that
        // physics can take in the new place. The box then spans 9.5 to 10.5, which the circle
        // around (10.5, 10) overlaps.
        tower.Transform.Position2D = new Vector2(10f, 10f);
        var towers = new List<Vantorra.Game.Towers.Tower>();
        Host.Step();
        SkillQuery.TowersInCircle(new Vector2(10.5f, 10f), 1f, -1, towers);
        Assert.Equal(new[] { tower }, towers);
    }
}

/// <summary>The tower-skill shape: notices reach the agent only while it lives, the ready notice only when asked for, and the channel guard frees the aim once.</summary>
public class TowerSkillAgentTests : HostedTest
{
    /// <summary>
    /// Passes its listen flag on to the agent, so one skill type covers both cases of the test.
    /// </summary>
    private sealed class NoticeSkill : Vantorra.Game.Actors.Skills.TowerSkillData
    {
        public bool listen { get; init; }

        public override Vantorra.Game.Actors.Skills.SkillAgent InitalizeSkill(GameObject obj) => new NoticeAgent(this, obj, listen);
    }

    /// <summary>
    /// Counts the notices that arrive and does nothing else with them, except to finish the cast,
    /// so each counter shows directly what got through.
    /// </summary>
    private sealed class NoticeAgent : TowerSkillAgent
    {
        public int ready, effects, ends;

        public NoticeAgent(NoticeSkill data, GameObject obj, bool listen)
            : base(data, obj, listenCastReady: listen)
        {
        }

        public override void CastStart()
        {
        }

        protected override void OnCastReady() => ready++;

        protected override void OnEffect() => effects++;

        protected override void CastEnd()
        {
            ends++;
            // The cast is closed through the base class after counting.
            EndCast();
        }

        protected override void InvalidCast() => CancelCast();

        public override void StopCast(bool forceStop)
        {
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_ready_notice_reaches_only_an_agent_that_asked_for_it_and_no_notice_reaches_a_removed_one(bool listen, int readies)
    {
        var arena = new TowerArena();
        var skill = new NoticeSkill { skillName = "Notice", listen = listen };
        var tower = arena.Place(arena.TowerKind("N", 1, arena.Body("N", skill, null, TowerArena.Stats(fireRate: 2f, fullMana: 10))), null, IntVector2.zero);
        TowerArena.Enemy(new Vector2(1f, 0f));
        var agent = (NoticeAgent)tower.towerLevel!.affector.skillAgent!;
        // Waits for one whole cast, driven by the tower's own attack on the enemy in range; the
        // ready count then depends only on the listen flag.
        Assert.True(Host.StepUntil(() => agent.ends == 1, 600));
        Assert.Equal((readies, 1), (agent.ready, agent.effects));

        // The tower itself stays in place, so its animator can still raise notices. No step runs
        // after this, so only the three calls below could change the counters.
        agent.Removed();
        agent.Removed();
        var animator = tower.towerLevel.affector.animator;
        animator.NoticeCastReadyMotion();
        animator.NoticeCastMotion();
        animator.NoticeCastMotionEnd();
        Assert.Equal((readies, 1, 1), (agent.ready, agent.effects, agent.ends));

        var guard = new ChannelGuard(tower.towerLevel);
        // Begin is followed by two End calls, as a cast's end and its removal may both release the
        // aim; the second must leave the guard as it is.
        guard.Begin();
        Assert.True(guard.isChanneling);
        guard.End();
        guard.End();
        Assert.False(guard.isChanneling);
        tower.Remove();
    }
}
