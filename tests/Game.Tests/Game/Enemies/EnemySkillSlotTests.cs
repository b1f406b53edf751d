/*
 * Checks when an enemy's skill agents are made, stopped, removed and restarted over several lives
 * of one pooled enemy. Two recording skills write each event with the agent's number to a log: one
 * makes new agents for each life, the other's agents are reusable. The tests take a copy from the
 * pool, initialise it, remove it, step the host until it is parked and take it again. They then
 * compare the whole log, so an extra, missing or misplaced event fails.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Enemies;

/// <summary>An enemy skill that only records its life.</summary>
public sealed class RecordingEnemySkill : SkillData
{
    /// <summary>
    /// The log belongs to the skill data and not to an agent, so the agents of all lives append to
    /// one list that outlives them.
    /// </summary>
    public List<string> log { get; init; } = new List<string>();

    public override SkillAgent InitalizeSkill(GameObject obj) => new Agent(this, obj);

    private sealed class Agent : SkillAgent
    {
        private readonly RecordingEnemySkill data;
        private readonly int id;
        private bool removed;

        public Agent(RecordingEnemySkill data, GameObject obj)
            : base(data, obj)
        {
            this.data = data;
            // The number is the count of "made" entries before this agent adds its own, so agents
            // are numbered 0, 1, 2 in order of creation, across slots and lives.
            id = data.log.Count(l => l.StartsWith("made", StringComparison.Ordinal));
            data.log.Add($"made {id}");
        }

        public override void CastStart()
        {
        }

        protected override void OnEffect()
        {
        }

        protected override void CastEnd()
        {
        }

        protected override void InvalidCast()
        {
        }

        public override void StopCast(bool forceStop) => data.log.Add($"stop {id}");

        public override void Removed()
        {
            // The flag lets an agent log its removal only once, however often Removed is called.
            if (removed)
                return;
            removed = true;
            data.log.Add($"removed {id}");
        }
    }
}

/// <summary>An enemy skill whose agents serve every life of their enemy, and that records what each agent goes through.</summary>
public sealed class RecordingReusedEnemySkill : EnemySkillData
{
    public List<string> log { get; init; } = new List<string>();

    public override SkillAgent InitalizeSkill(GameObject obj) => new Agent(this, obj);

    private sealed class Agent : EnemySkillAgent
    {
        private readonly RecordingReusedEnemySkill data;
        private readonly int id;

        public Agent(RecordingReusedEnemySkill data, GameObject obj)
            : base(data, obj)
        {
            this.data = data;
            id = data.log.Count(l => l.StartsWith("made", StringComparison.Ordinal));
            // If isRemoved is already set when the base constructor returns, the agent was made
            // ahead of any life, and the entry marks it as spare.
            data.log.Add(isRemoved ? $"made {id} spare" : $"made {id}");
        }

        protected override void OnEffect()
        {
        }

        protected override void OnRemoved() => data.log.Add($"removed {id}");

        /// <summary>
        /// Being reusable, the agent is kept when its enemy is removed, and the next life calls
        /// OnRestart on it instead of making a new one.
        /// </summary>
        protected override bool reusable => true;

        protected override void OnRestart() => data.log.Add($"restart {id}");
    }
}

public class EnemySkillSlotTests : HostedTest
{
    public EnemySkillSlotTests()
    {
        GameMaster.ResetForTests();
        new GameObject("Pools").AddComponent<CountingPoolManager>();
    }

    public override void Dispose()
    {
        GameMaster.ResetForTests();
        base.Dispose();
    }

    private static Template kind(params SkillData[] skills)
    {
        // statA needs five rows. All have the same health, so the difficulty in force makes no
        // difference here.
        var rows = new EnemyBaseStats[5];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = new EnemyBaseStats { maxHP = 50 };
        var data = new EnemyData { ID = 90, tier = EnemyData.EnemyTier.Base, statA = rows, skillData = skills };
        // The pool starts with a single copy, so the next take after parking gives back the same
        // enemy. The pool delay of 0.1 s ends well within the 0.3 s that the tests step.
        return Template.Build("Caster", b => b.Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<CircleCollider>(c => c.IsTrigger = true)
            .Component<EnemyController>(e => { e.enemyData = data; e.lazyPoolTime = 0.1f; }));
    }

    [Fact]
    public void Every_life_gets_new_agents_and_the_removal_removes_them_once()
    {
        var skill = new RecordingEnemySkill { skillName = "Probe" };
        // The same skill fills two slots, so both agents write to one log and each event shows up
        // as a pair.
        var template = kind(skill, skill);

        var first = Poolable.TryGetPoolable<EnemyController>(template)!;
        first.Initalize();
        Assert.Equal(2, first.SkillAgents.Count);
        // These three calls must leave just two stops and two removals in the log; the second
        // Remove leaves no trace.
        first.ForceDisableSkill();
        first.Remove();
        first.Remove();
        Host.StepSeconds(0.3);

        var again = Poolable.TryGetPoolable<EnemyController>(template)!;
        again.Initalize();

        Assert.Same(first, again);
        // The second life brings agents 2 and 3 although the enemy object is the same, so agents
        // of this kind do not carry over.
        Assert.Equal(new[] { "made 0", "made 1", "stop 0", "stop 1", "removed 0", "removed 1", "made 2", "made 3" }, skill.log);
        Assert.All(again.SkillAgents, a => Assert.NotNull(a));
    }

    [Fact]
    public void A_copys_agents_are_made_with_it_and_its_first_life_takes_them_up_as_every_later_one()
    {
        var skill = new RecordingReusedEnemySkill { skillName = "Probe" };
        var template = kind(skill);

        var first = Poolable.TryGetPoolable<EnemyController>(template)!;
        // The copy made its agent, removed, before any life.
        Assert.Equal(new[] { "made 0 spare", "removed 0" }, skill.log);
        first.Initalize();
        var agent = first.SkillAgents[0];
        first.Remove();
        Host.StepSeconds(0.3);

        var again = Poolable.TryGetPoolable<EnemyController>(template)!;
        again.Initalize();

        Assert.Same(first, again);
        Assert.Same(agent, again.SkillAgents[0]);
        // "made" appears once while "restart 0" appears for each of the two lives: the first life
        // takes up the spare agent just as the second takes up the removed one.
        Assert.Equal(new[] { "made 0 spare", "removed 0", "restart 0", "removed 0", "restart 0" }, skill.log);
    }

    [Fact]
    public void An_enemy_without_skills_has_no_slots()
    {
        // Called without arguments, kind passes an empty skill array, and the enemy must then
        // offer an empty list and not null.
        var enemy = Poolable.TryGetPoolable<EnemyController>(kind())!;
        enemy.Initalize();
        Assert.Empty(enemy.SkillAgents);
        enemy.Remove();
    }
}
