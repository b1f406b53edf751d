/*
 * Runs the survival bombard and the undead summoner from their shipped templates and checks
 * timing, targets and limits. place() instantiates a template, runs a frame and activates the
 * effect; the test must then call OnWaveStart, which starts a day's counting. From there the
 * arena's clock or its spawns and kills drive the effect, and handlers on its events collect
 * shells, landings and risen enemies for the asserts. The frenzy and hunger gauges keep static
 * state, so Dispose resets them after each test.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Enemies;
using Vantorra.Game.LevelEffects;
using Vantorra.Game.Nodes;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Tests.Game.Actors.Skills;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.LevelEffects;

/// <summary>
/// The survival level effects from the shipped templates in the skill arena's battle: the bombard's volleys, shells
/// and their debuff, and the undead that rise where marked enemies die.
/// </summary>
public sealed class SurvivalLevelEffectTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose()
    {
        arena.Dispose();
        Vantorra.Game.Survival.Frenzy.ResetForTests();
        Vantorra.Game.Survival.Hunger.ResetForTests();
    }

    /// <summary>
    /// The frame between Instantiate and Activate lets the new object start first. A template
    /// without a T fails at Activate, since the missing component is null.
    /// </summary>
    private T place<T>(string path) where T : SM_LevelEffect
    {
        var effect = GameContent.Shared.Database.GetTemplate(path).Instantiate().GetComponent<T>()!;
        arena.host.Step();
        effect.Activate();
        return effect;
    }

    /// <summary>
    /// Fixed here instead of read from the shell, so another ID in the content makes the volley
    /// test fail.
    /// </summary>
    private const int bombard_debuff = 2603;

    private static bool debuffed(Tower t) => t.towerLevel!.affector.buffableEntity.IsContain(bombard_debuff);

    /// <summary>
    /// Tests both sides of the step: day 60 still has 110 s and 2 in 100, day 61 has 80 s and 3 in
    /// 100, and day 120 has not changed further.
    /// </summary>
    [Theory]
    [InlineData(1, 110f, 2)]
    [InlineData(60, 110f, 2)]
    [InlineData(61, 80f, 3)]
    [InlineData(120, 80f, 3)]
    public void Day_61_is_the_first_with_80_seconds_between_volleys_and_a_3_in_100_mark(int day, float delay, int percent)
        => Assert.Equal((delay, percent), (SM_LE_Bombard.DelayOfDay(day), SM_LE_SummonUndead.PercentOfDay(day)));

    [Fact]
    public void A_volley_comes_after_110_seconds_of_defend_one_shell_per_point_and_debuffs_the_towers_where_they_land()
    {
        var grid = arena.management.grid;
        // A tower on each cell of the grid means that a landing always has something to hit, and
        // that any tower wrongly debuffed would show.
        var towers = new List<Tower>();
        for (int x = 0; x < grid.dimensions.x; x++)
        {
            for (int y = 0; y < grid.dimensions.y; y++)
                towers.Add(arena.Build("towers/fernshot-ranger", x, y));
        }

        var bombard = place<SM_LE_Bombard>("survival/bombard");
        Assert.Equal(3, bombard.bomBardPoints.Length);
        var landings = new List<(Vector2 target, List<Tower> hit)>();
        var shells = new List<BombardProjectile>();
        // Subscribed before the wave starts so the first volley is not missed; each shell gets its
        // own landing handler as soon as it is fired.
        bombard.fired += fired =>
        {
            foreach (var shell in fired)
            {
                shells.Add(shell);
                // The hit list is copied, so the record holds whatever the shell later does with
                // its own list.
                shell.landed += (s, hit) => landings.Add((s.targetPos, hit.ToList()));
            }
        };

        // One enemy stands far from the field for the whole defend.
        arena.SpawnAt(0, new Vector2(-8.5f, 3.9f), null);
        bombard.OnWaveStart();
        double start = arena.host.Runtime.Clock.Time;
        // The cap of 7800 frames, 130 s at 60 frames a second, leaves room beyond the expected 110
        // s.
        arena.steps.Until("the first volley", () => bombard.volleys == 1, 60 * 130);
        Assert.InRange(arena.host.Runtime.Clock.Time - start, 109.9, 110.1);

        // The first shell bows to the other side; all fly the high arc (every corner is far from the points).
        Assert.Equal(new[] { 1, -1, -1 }, shells.Select(s => s.startDirectionX));
        Assert.All(shells, s => Assert.Equal(0.5f, s.arcHeight));
        arena.steps.Until("all three shells land", () => landings.Count == 3, 60 * 10);

        // Each lands on a corner between four cells and debuffs the towers beside it, and only those.
        var hitTowers = new HashSet<Tower>();
        foreach (var (target, hit) in landings)
        {
            // A corner touches at most four cells, and fewer at the edge of the field.
            Assert.InRange(hit.Count, 1, 4);
            Assert.All(hit, t => Assert.True(Vector2.Distance(grid.GridToWorld(t.gridPosition), target) < 1.3f));
            // A set, because two shells may land near the same tower.
            hitTowers.UnionWith(hit);
        }

        // Checks both directions: a tower in the set must carry the debuff, and one outside it
        // must not.
        Assert.All(towers, t => Assert.Equal(hitTowers.Contains(t), debuffed(t)));
        Assert.All(shells, s => Assert.False(s.moveable));
    }

    /// <summary>
    /// The timer counts down only between OnWaveStart and WaveCompleted, and a volley also needs a
    /// living enemy. Both rules are checked on one effect across three volleys.
    /// </summary>
    [Fact]
    public void The_bombard_clock_carries_over_to_the_next_day_and_waits_for_a_living_enemy()
    {
        var bombard = place<SM_LE_Bombard>("survival/bombard");
        var standing = arena.SpawnAt(0, new Vector2(-8.5f, 3.9f), null);
        bombard.OnWaveStart();
        arena.steps.Until("the first volley", () => bombard.volleys == 1, 60 * 130);

        // 50 s into the next wait the day ends; the camp's time does not count.
        arena.host.StepSeconds(50);
        bombard.WaveCompleted();
        arena.host.StepSeconds(30);
        // 110 - 50 = 60 s are left; had the 30 s of camp counted, it would be 30.
        Assert.InRange(bombard.timer, 59.5f, 60.5f);
        bombard.OnWaveStart();
        double start = arena.host.Runtime.Clock.Time;
        arena.steps.Until("the second volley, 60 s into the next day", () => bombard.volleys == 2, 60 * 70);
        Assert.InRange(arena.host.Runtime.Clock.Time - start, 59.8, 60.2);

        // With no enemy alive when the clock runs out, the volley waits for the next one.
        SkillArena.Hit(standing, 1_000_000);
        arena.Settle(1);
        // 115 s is longer than the 110 s delay, so the clock has run out and only the lack of an
        // enemy holds the volley back.
        arena.host.StepSeconds(115);
        Assert.Equal(2, bombard.volleys);
        arena.SpawnAt(0, new Vector2(-8.5f, 3.9f), null);
        // Two frames suffice, because the overdue volley fires at once instead of starting a new
        // wait.
        arena.host.Step(2);
        Assert.Equal(3, bombard.volleys);
    }

    [Fact]
    public void Steady_frames_under_the_bombard_with_both_gauges_counting_allocate_nothing()
    {
        var settings = GameContent.Shared.Database.Get<Vantorra.Game.Survival.SM_GaugeSettings>(Vantorra.Game.Survival.SM_GaugeSettings.PATH);
        // Kept inactive until both buffs are assigned, so the gauges do not wake without them.
        var gauges = new GameObject("Gauges", active: false);
        var frenzy = gauges.AddComponent<Vantorra.Game.Survival.Frenzy>();
        frenzy.frenzyBuff = settings.frenzyBuff;
        var hunger = gauges.AddComponent<Vantorra.Game.Survival.Hunger>();
        // Hunger's field is also called frenzyBuff, but it takes the hunger buff.
        hunger.frenzyBuff = settings.hungerBuff;
        gauges.SetActive(true);
        var towers = new[] { arena.Build("towers/fernshot-ranger", 1, 4), arena.Build("towers/fernshot-ranger", 4, 4), arena.Build("towers/fernshot-ranger", 6, 4) };
        Vantorra.Game.Survival.Hunger.RaiseIncrease(-85);
        Vantorra.Game.Survival.Frenzy.RaiseIncrease(90);
        var bombard = place<SM_LE_Bombard>("survival/bombard");
        // Set before the spawns, so that the six enemies outlast the towers' fire and the measured
        // frames stay steady.
        Vantorra.Game.Managers.GameMaster.enemyHealthRatio = 1_000_000f;
        for (int i = 0; i < 6; i++)
            arena.SpawnAt(0, new Vector2(-4f + 1.5f * i, 3.9f), null);
        bombard.OnWaveStart();
        int casts = 0;
        foreach (var t in towers)
            t.towerLevel!.affector.castEnd += () => casts++;

        // The ready condition asks for a first volley, so one-time work such as creating shells
        // falls before the measurement.
        long allocated = SteadyState.Measure(arena.host, 20.0, ready: () => bombard.volleys > 0);
        Assert.Equal(0, allocated);
        // Without this, idle towers could pass the zero-allocation check.
        Assert.True(casts > 0, "the towers cast, and the hunger counted them");
        // Both gauges' level-0 buffs were on the towers all along.
        Assert.Equal((0, 0), (frenzy.currentLevel, hunger.currentLevel));
    }

    /// <summary>
    /// Distance and expected arc height: below 2 the low 0.1, above it 0.5. Distance 0 is the edge
    /// case in which the shell has no way to travel and must still land.
    /// </summary>
    public static TheoryData<float, float> Arcs => new()
    {
        { 1.5f, 0.1f },
        { 2.5f, 0.5f },
        { 0f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Arcs))]
    public void A_shell_nearer_than_2_flies_the_low_arc_and_even_one_fired_at_its_own_point_lands(float distance, float arc)
    {
        var template = GameContent.Shared.Database.GetTemplate("survival/bombard-shell");
        var shell = Poolable.TryGetPoolable<BombardProjectile>(template)!;
        shell.Transform.Position2D = new Vector2(0f, 6f);
        bool landed = false;
        shell.landed += (_, _) => landed = true;
        // Start and target share the height 6, so the distance is simply the difference in x.
        shell.Shoot(new Vector2(distance, 6f), startLeft: false);
        Assert.Equal(arc, shell.arcHeight);
        arena.steps.Until("the shell lands", () => landed, 60 * 5);
        Assert.False(shell.moveable);
    }

    [Fact]
    public void At_most_three_enemies_are_marked_a_day_never_bosses_or_summons_and_each_calls_up_an_undead_where_it_dies()
    {
        var undead = place<SM_LE_SummonUndead>("survival/summon-undead");
        undead.OnWaveStart();
        Assert.Equal(2, undead.summonPercent);
        var risen = new List<(EnemyController enemy, Node node, Vector2 at)>();
        undead.summoned += (e, n) => risen.Add((e, n, e.Transform.Position2D));

        // Bosses and summoned enemies pass by unmarked.
        foreach (int kind in new[] { 19, 33 })
        {
            // At 2 in 100, 150 eligible enemies would give about three marks, so a missing
            // exclusion would very likely show.
            for (int i = 0; i < 150; i++)
            {
                var e = arena.Spawn(kind);
                Assert.Empty(undead.marked);
                SkillArena.Hit(e, 100_000_000);
                arena.host.Step();
            }
        }

        // Base enemies until three are marked, then many more: none of them is marked that day.
        int spawned = 0;
        // Three marks take about 150 spawns on average; the cap of 2000 only stops an endless
        // loop. Marked enemies are spared, as a death takes them out of the set.
        while (undead.marked.Count < 3 && spawned < 2000)
        {
            var e = arena.Spawn(0);
            spawned++;
            if (!undead.marked.Contains(e))
                SkillArena.Hit(e, 100_000);
            arena.host.Step();
        }

        Assert.Equal(3, undead.marked.Count);
        // Without the daily limit, 300 more spawns would add about six marks.
        for (int i = 0; i < 300; i++)
        {
            SkillArena.Hit(arena.Spawn(0), 100_000);
            arena.host.Step();
        }

        Assert.Equal((3, 3), (undead.marked.Count, undead.currentSummonCount));
        Assert.Empty(risen);

        // The first marked one is killed on its way; the other two reach the end of the path: all three call one up.
        var marked = undead.marked.ToList();
        // Two nodes behind each enemy ensure that even the one killed on its way dies in the
        // middle of the path.
        arena.steps.Until("the marked enemies walk past the second node", () => marked.TrueForAll(m => m.m_CurrentNode?.previousNode?.previousNode != null), 60 * 60);
        var deaths = new List<(Vector2 at, Node node)>();
        foreach (var m in marked)
            m.died += (t, _) => deaths.Add((t.Transform.Position2D, ((EnemyController)t).m_CurrentNode!));
        SkillArena.Hit(marked[0], 100_000);
        arena.steps.Until("the other two reach the end of the path", () => deaths.Count == 3, 60 * 120);
        Assert.Equal(3, risen.Count);
        // Deaths and risings are paired by index, which works because each death calls up its
        // undead before the next one happens.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(EnemyData.EnemyTier.Summon, risen[i].enemy.tier);
            Assert.Equal(33, risen[i].enemy.enemyData!.ID);
            // The undead may take the node its caller was heading for or the one before it, but
            // its position must be exactly the place of death.
            Assert.True(ReferenceEquals(risen[i].node, deaths[i].node) || ReferenceEquals(risen[i].node, deaths[i].node.previousNode), $"{i}: rose at {risen[i].node.Name}, died at {deaths[i].node.Name}");
            Assert.Equal(deaths[i].at, risen[i].at);
        }

        Assert.Empty(undead.marked);
        // The next day marks again.
        undead.OnWaveStart();
        Assert.Equal(0, undead.currentSummonCount);
    }
}
