using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Enemies;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers.Animation;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>Every shipped skill's agent can be removed twice; after it no notice reaches it and nothing it took stays out of its pool.</summary>
public sealed class SkillRemovalTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    public static TheoryData<string> TowerSkills() => new() { "leaf-arrow", "lightning-axe", "meteor", "orb", "phantom-shot", "multshot" };

    public static TheoryData<string> EnemySkills() => new() { "blizzard", "explosive-runes-b", "immune", "mana-drain", "self-destruct", "split" };

    [Theory]
    [MemberData(nameof(TowerSkills))]
    public void A_tower_skill_removed_twice_hears_no_more_notices_and_leaves_nothing_out(string skill)
    {
        var data = TowerContent.Database.Get<SkillData>($"skills/{skill}/level-0");
        var towers = new TowerArena();
        var kind = towers.TowerKind("T", 1, towers.Body("T", data, null, TowerArena.Stats()));
        var tower = towers.Place(kind, null, IntVector2.zero);
        TowerArena.Enemy(tower.Transform.Position2D + new System.Numerics.Vector2(1f, 0f));
        arena.host.Step(5);
        var attack = tower.towerLevel!.affector;
        var agent = attack.skillAgent!;

        agent.Removed();
        agent.Removed();
        attack.animator.NoticeCastMotion();
        attack.animator.NoticeCastMotionEnd();
        arena.host.StepSeconds(1);
        // Only the tower and its body are out: no shot, summon, decoy or timer driver of the skill.
        Assert.Equal(2, arena.pools.Outstanding() + towers.pools.Outstanding());
        tower.Remove();
    }

    [Theory]
    [MemberData(nameof(EnemySkills))]
    public void An_enemy_skill_removed_twice_leaves_its_enemy_as_it_found_it(string skill)
    {
        var data = TowerContent.Database.Get<SkillData>($"skills/{skill}/level-0");
        var enemyData = EnemyFixture.Data(id: 91, hp: 1000, skills: new[] { data });
        var enemy = Poolable.TryGetPoolable<EnemyController>(EnemyFixture.Template<EnemyController>(enemyData))!;
        // It stands still (no node), so it outlives every timer of the skill.
        enemy.Initalize();
        enemy.SetNode(null);
        var agent = enemy.SkillAgents[0]!;
        // Past every trigger: below every threshold.
        SkillArena.Hit(enemy, 500);

        agent.Removed();
        agent.Removed();
        Assert.Empty(enemy.statusEntity.statusEffectResistance);
        arena.host.StepSeconds(61);
        Assert.False(enemy.enemyRemoved);
        SkillArena.Hit(enemy, 10_000);
        arena.host.StepSeconds(5);
        Assert.Equal(0, arena.pools.Outstanding());
    }
}
