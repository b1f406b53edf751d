using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// A pooled enemy's next life takes back the agents of its last one instead of making new ones, and the agent starts
/// that life as a new one would: its triggers armed again, its counts at zero, every effect of the first life
/// repeated in the second.
/// </summary>
public sealed class SkillReuseTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    /// <summary>
    /// Enemy skills that reuse their agents: health thresholds, death listeners, timers, a resistance (Self-Destruct
    /// is left out: whether it goes off is a draw of the battle's random numbers).
    /// </summary>
    public static TheoryData<string> ReusedSkills() => new()
    {
        "rage", "stone-skin", "immune", "trace-of-death", "split", "dreadful-pulse", "blizzard", "mana-drain",
        "mana-burn", "tempest-slash", "transcendent", "explosive-runes-b", "dummy-skill",
    };

    [Theory]
    [MemberData(nameof(ReusedSkills))]
    public void A_pooled_enemys_second_life_reuses_its_agent_and_plays_its_skill_as_the_first(string skill)
    {
        var data = TowerContent.Database.Get<SkillData>($"skills/{skill}/level-0");
        var enemyData = EnemyFixture.Data(id: 91, hp: 1000, skills: new[] { data });
        var template = EnemyFixture.Template<EnemyController>(enemyData);
        var pool = PoolManager.instance!.Reserve(template, 1);
        int made = pool.Count;

        var (first, firstCasts) = live(template, data);
        var (second, secondCasts) = live(template, data);

        Assert.Same(first, second);
        Assert.Equal(firstCasts, secondCasts);
        Assert.True(firstCasts > 0, $"{skill} never took effect");
        Assert.Equal(made, pool.Count);
    }

    /// <summary>
    /// Boss and elite skills that reuse their agents, on their shipped kinds (by id), each with a life long enough for
    /// its first effects (the plume's first series comes at 60 s), standing still or walking the path from its start as
    /// the wave clock spawns it (the shrine and the twin are placed from the path ahead of the caster), and what each life of it does: its effects and the
    /// units it summons (the otherworldly magic's black hole keeps its caster alive a while past the life's end).
    /// </summary>
    public static TheoryData<string, int, double, bool, int, int> ReusedBossSkills() => new()
    {
        { "barrier", 29, 65, false, 3, 0 },
        { "dragons-call", 22, 65, false, 2, 0 },
        { "earth-wall", 19, 65, false, 3, 18 },
        { "exude-shadow", 25, 65, false, 1, 0 },
        { "mutation", 27, 40, false, 3, 12 },
        { "otherworldly-magic", 26, 50, false, 5, 1 },
        { "resequencing", 30, 5, true, 1, 1 },
        { "shrine", 15, 5, true, 1, 1 },
        { "starfall", 23, 45, false, 1, 0 },
        { "summon-dead", 17, 30, false, 2, 6 },
        { "summon-skull", 28, 20, false, 1, 5 },
        { "volcanic-plume", 20, 65, false, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(ReusedBossSkills))]
    public void A_pooled_boss_or_elites_lives_take_up_the_same_agent_and_play_its_skill_alike(string skill, int kind, double seconds, bool walks, int casts, int summons)
    {
        var data = TowerContent.Database.Get<SkillData>($"skills/{skill}/level-0");
        var towers = new List<Vantorra.Game.Towers.Tower>();
        for (int x = 0; x < 8; x += 2)
        {
            var tower = arena.Build("towers/fernshot-ranger", x, 2);
            // The towers hold still, so only the skills change them.
            tower.towerLevel!.affector.DeactiveAffector(false);
            towers.Add(tower);
        }

        var (first, firstCasts, firstSummons, pool, made) = liveAsShipped(kind, data, seconds, walks);
        var (second, secondCasts, secondSummons, _, _) = liveAsShipped(kind, data, seconds, walks);

        // The first life took up the agent made with the copy, the second the same one again, and both played the
        // skill as a new agent does.
        Assert.Same(first, second);
        Assert.Equal((casts, summons), (firstCasts, firstSummons));
        Assert.Equal((casts, summons), (secondCasts, secondSummons));
        Assert.Equal(made, pool.Count);
        foreach (var tower in towers)
            tower.Remove();
    }

    // One life of a shipped kind spawned by the wave manager: wounded to half its health, left for the seconds given,
    // then killed (again and again while a skill keeps it alive), its summons with it, and back in its pool. Returns
    // its agent of the skill, how often the skill took effect, the units the life summoned, the kind's pool and the
    // copies it had made.
    private (SkillAgent agent, int casts, int summons, AutoComponentTemplatePool<Poolable> pool, int made) liveAsShipped(int kind, SkillData data, double seconds, bool walks)
    {
        int before = EnemySkillCasts.Of(data.skillName);
        // A skill may summon as the caster is spawned.
        int spawned = arena.spawned.Count;
        if (walks)
            arena.Spawn(kind);
        else
            arena.SpawnAt(kind, new System.Numerics.Vector2(0f, -8f), null);
        // The caster, among what its spawn summoned.
        var enemy = arena.spawned.Skip(spawned).First(e => e.enemyData!.ID == kind);
        var pool = (AutoComponentTemplatePool<Poolable>)enemy.GetComponent<Poolable>()!.pool!;
        int made = pool.Count;
        int slot = Array.IndexOf(enemy.enemyData!.skillData, data);
        var agent = enemy.SkillAgents[slot]!;
        SkillArena.Hit(enemy, enemy.currentHP / 2);
        arena.host.StepSeconds(seconds);
        arena.steps.Until("the caster dies", () =>
        {
            if (!enemy.enemyRemoved && !enemy.isDying)
                SkillArena.Hit(enemy, 10_000_000);
            return enemy.enemyRemoved;
        }, 60 * 120);
        int summons = arena.spawned.Count - spawned - 1;
        foreach (var e in arena.spawned)
        {
            if (!e.enemyRemoved && !e.isDying && !e.isDead)
                SkillArena.Hit(e, 10_000_000);
        }

        arena.Settle();
        Assert.Equal(0, pool.InUseCount);
        return (agent, EnemySkillCasts.Of(data.skillName) - before, summons, pool, made);
    }

    // One life of the pooled copy handed out: spawned standing still, wounded past every threshold (to a tenth of its
    // health), left for 45 s of its skill's timers (the longest waits 40 s), killed and given back. Returns its agent and how often its skill took effect.
    private (SkillAgent agent, int casts) live(Vantorra.Engine.Content.Template template, SkillData data)
    {
        string name = data.skillName;
        int before = EnemySkillCasts.Of(name);
        var enemy = Poolable.TryGetPoolable<EnemyController>(template)!;
        enemy.Initalize();
        enemy.SetNode(null);
        var agent = enemy.SkillAgents[0]!;
        SkillArena.Hit(enemy, 150);
        SkillArena.Hit(enemy, 750);
        arena.host.StepSeconds(45);
        if (!enemy.enemyRemoved)
            SkillArena.Hit(enemy, 10_000);
        // The death's fade and wait, then the return to the pool.
        arena.host.StepSeconds(8);
        Assert.False(enemy.GameObject.ActiveSelf);
        return (agent, EnemySkillCasts.Of(name) - before);
    }
}
