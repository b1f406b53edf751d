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
