using System.Numerics;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The shipped enemies that carry the enemy skills, on the arena's path beside shipped towers: each skill triggers,
/// its effect is measured in numbers, and every pooled object (enemies, shots, timer drivers, effects) is back in its
/// pool at the end.
/// </summary>
public sealed class EnemySkillDuelTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    private T agentOf<T>(EnemyController e) where T : SkillAgent => (T)e.SkillAgents[0]!;

    private void settle()
    {
        foreach (var e in arena.spawned)
        {
            if (!e.enemyRemoved && !e.isDying && !e.isDead)
                SkillArena.Hit(e, 1_000_000);
        }

        arena.Settle();
        Assert.Equal(0, arena.pools.Outstanding());
    }

    private void removeTowers(params Vantorra.Game.Towers.Tower[] towers)
    {
        foreach (var t in towers)
            t.Remove();
    }

    [Fact]
    public void Hoarfrost_Matron_at_90_percent_slows_every_tower_by_20_percent_for_10_s_once_and_again_every_60_s()
    {
        var a = arena.Build("towers/fernshot-ranger", 1, 0);
        var b = arena.Build("towers/stormhatchet", 6, 1);
        var matron = arena.SpawnAt(21, new Vector2(0f, -8f), null);
        var agent = agentOf<ES_BlizzardAgent>(matron);
        float rate(Vantorra.Game.Towers.Tower t) => MathF.Round(t.towerLevel!.towerStats.fireRate.Value, 4);

        SkillArena.Hit(matron, 289);
        Assert.False(agent.onEffected);
        // 2900 health: one more point puts it at exactly 90 %.
        SkillArena.Hit(matron, 1);
        Assert.True(agent.onEffected);
        Assert.True(agent.isRepeating);
        Assert.Equal((0.8f, 0.8f), (rate(a), rate(b)));

        // Healed and hit below the mark again: nothing new.
        matron.ChangeHealth(1000);
        SkillArena.Hit(matron, 2000);
        arena.host.StepSeconds(10.1);
        Assert.Equal((1f, 1f), (rate(a), rate(b)));
        arena.host.StepSeconds(50);
        Assert.Equal((0.8f, 0.8f), (rate(a), rate(b)));

        SkillArena.Hit(matron, 1_000_000);
        arena.host.StepSeconds(1.2);
        Assert.True(matron.enemyRemoved);
        Assert.False(agent.isRepeating);
        removeTowers(a, b);
        settle();
    }

    [Fact]
    public void Hoarfrost_Matron_on_an_empty_field_still_roars_and_starts_its_repeat()
    {
        var matron = arena.SpawnAt(21, new Vector2(0f, -8f), null);
        var agent = agentOf<ES_BlizzardAgent>(matron);
        SkillArena.Hit(matron, 1000);
        Assert.True(agent.onEffected);
        Assert.True(agent.isRepeating);
        // The roar and the blizzard are out; the roar goes back by itself.
        Assert.Equal(1, arena.pools.Outstanding(TowerContent.Database.GetTemplate("skills/blizzard/snow-fx")));
        settle();
    }

    [Fact]
    public void Glyph_Porter_blows_up_40_s_after_its_spawn_without_credit_and_its_blast_costs_1_life()
    {
        var porter = arena.Spawn(6);
        int life = arena.level.life.currentLife;
        int souls = arena.level.soul.value;
        bool? hunted = null;
        porter.died += (_, h) => hunted = h;

        // The arena's path takes it about 49 s to walk (the base path about 24 s: only a porter held up that long blows up).
        arena.host.StepSeconds(39.9);
        Assert.False(porter.enemyRemoved);
        arena.host.StepSeconds(0.2);
        Assert.True(porter.enemyRemoved);
        Assert.False(hunted);
        // The blast flies and counts as a living enemy until it lands.
        Assert.Equal(1, arena.level.numOfEnemies);
        arena.steps.Until("the blast lands", () => arena.level.numOfEnemies == 0, 60 * 5);
        Assert.Equal(life - 1, arena.level.life.currentLife);
        Assert.Equal(souls, arena.level.soul.value);
        settle();
    }

    [Fact]
    public void Quillhog_Brute_shrugs_off_stuns_and_knock_backs_and_its_next_life_resists_them_once_again()
    {
        var brute = arena.Spawn(7);
        var stun = TowerContent.Database.Get<ScriptableBuff>("skills/lightning-axe/stun");
        brute.buffableEntity.AddBuff(stun.InitializeBuff(brute.GameObject, null));
        brute.AddForce(Vector2.UnitX, 3f, 0.3f);
        Assert.False(brute.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Stun));
        Assert.False(brute.statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Forced));
        Assert.Equal(new[] { StatusEffectEntity.StatusEffect.Stun, StatusEffectEntity.StatusEffect.Forced }, brute.statusEntity.statusEffectResistance);

        // Removal (twice) takes exactly what the skill added.
        var agent = brute.SkillAgents[0]!;
        SkillArena.Hit(brute, 1_000_000);
        arena.host.StepSeconds(1.2);
        agent.Removed();
        Assert.Empty(brute.statusEntity.statusEffectResistance);

        arena.host.StepSeconds(3.5);
        var again = arena.Spawn(7);
        Assert.Same(brute, again);
        Assert.Equal(2, again.statusEntity.statusEffectResistance.Count);
        settle();
    }

    [Fact]
    public void Manaleech_Shaman_drains_7_and_5_mana_after_15_s_and_heals_24_while_a_tower_below_zero_gives_nothing()
    {
        var near = new[] { arena.Build("towers/fernshot-ranger", 2), arena.Build("towers/fernshot-ranger", 3), arena.Build("towers/fernshot-ranger", 4) };
        var far = arena.Build("towers/fernshot-ranger", 7);
        // The towers hold still, so only the drain changes their mana.
        foreach (var t in near.Append(far))
            t.towerLevel!.affector.DeactiveAffector(false);
        var shaman = arena.SpawnAt(12, new Vector2(-1.3f, 3.9f), null);
        var agent = agentOf<ES_ManaDrainAgent>(shaman);
        SkillArena.Hit(shaman, 500);
        near[0].towerLevel!.affector.SetMana(7, true);
        near[1].towerLevel!.affector.SetMana(5, true);
        near[2].towerLevel!.affector.SetMana(-3, true);
        far.towerLevel!.affector.SetMana(9, true);

        arena.host.StepSeconds(14.9);
        Assert.Equal(300, shaman.currentHP);
        arena.host.StepSeconds(0.2);

        // 2 health a point: (7 + 5) × 2.
        Assert.Equal(24, agent.lastHeal);
        Assert.Equal(324, shaman.currentHP);
        Assert.Equal(new[] { 0, 0, 0 }, near.Select(t => t.towerLevel!.affector.currentMana));
        Assert.Equal(9, far.towerLevel!.affector.currentMana);

        // The next drain finds nothing to take and heals nothing.
        arena.host.StepSeconds(15);
        Assert.Equal(0, agent.lastHeal);
        Assert.Equal(324, shaman.currentHP);
        removeTowers(near.Append(far).ToArray());
        settle();
    }

    [Fact]
    public void Powderkeg_Imps_killed_blast_the_life_about_one_time_in_four_and_one_at_the_path_end_does_not()
    {
        int life = arena.level.life.currentLife;
        // The arena's run has 10 life; 16 kills at 25 % leave some of it.
        int kills = 16;
        for (int i = 0; i < kills; i++)
        {
            var imp = arena.Spawn(4);
            SkillArena.Hit(imp, 1000);
        }

        arena.steps.Until("every blast has landed", () => arena.level.numOfEnemies == 0, 60 * 10);
        int blasts = life - arena.level.life.currentLife;
        Assert.InRange(blasts, 1, 9);
        Assert.Equal(LevelFlowState.Intro, arena.level.flowState);
        Assert.Equal(0, arena.pools.Outstanding(TowerContent.Database.GetTemplate("skills/home-base-shot")));

        // An imp that walks the whole path costs its 1 life and sends nothing.
        int before = arena.level.life.currentLife;
        var runner = arena.Spawn(4);
        arena.steps.Until("the runner leaves the path", () => runner.enemyRemoved, 60 * 60);
        arena.host.StepSeconds(3);
        Assert.True(runner.endPointReached);
        Assert.Equal(before - 1, arena.level.life.currentLife);
        settle();
    }

    [Fact]
    public void Budding_Slime_at_70_percent_sends_a_bud_back_that_heals_it_by_20_on_their_second_meeting()
    {
        var slime = arena.Spawn(5);
        arena.host.StepSeconds(2);
        SkillArena.Hit(slime, 42);
        var agent = agentOf<ES_SplitAgent>(slime);
        Assert.True(agent.effected);
        var bud = agent.splited!;
        Assert.NotNull(bud);
        Assert.Equal(31, bud.enemyData!.ID);
        // It walks back toward the start of the path.
        Assert.Same(arena.start, bud.m_CurrentNode);
        Assert.False(((CycleEnemyController)bud).isForward);

        var split = bud.GetComponent<SplitUnit>()!;
        arena.steps.Until("the bud meets its parent again", () => split.heals == 1, 60 * 20);
        // 140 less 42, healed 20.
        Assert.Equal(118, slime.currentHP);

        // A second drop does not bud again; killing the parent leaves the bud until the parent's removal.
        SkillArena.Hit(slime, 100);
        Assert.Same(bud, agent.splited);
        SkillArena.Hit(slime, 1000);
        Assert.False(bud.enemyRemoved);
        bool? hunted = null;
        bud.died += (_, h) => hunted = h;
        arena.steps.Until("the parent's death sequence ends", () => slime.enemyRemoved, 60 * 3);
        Assert.True(bud.enemyRemoved);
        Assert.False(hunted);
        settle();
    }

    [Fact]
    public void A_bud_killed_before_it_meets_its_parent_again_heals_nothing()
    {
        var slime = arena.Spawn(5);
        arena.host.StepSeconds(2);
        SkillArena.Hit(slime, 42);
        var bud = agentOf<ES_SplitAgent>(slime).splited!;
        arena.host.StepSeconds(0.5);
        SkillArena.Hit(bud, 1000);
        arena.host.StepSeconds(10);
        Assert.Equal(98, slime.currentHP);
        Assert.Null(agentOf<ES_SplitAgent>(slime).splited);
        settle();
    }

    [Fact]
    public void A_slime_still_walking_to_the_first_node_buds_off_toward_that_node_instead_of_failing()
    {
        // The first node has no node before it; the bud goes to the first node itself.
        var slime = arena.SpawnAt(5, arena.start.Transform.Position2D + new Vector2(-1.5f, 0f), arena.start);
        SkillArena.Hit(slime, 42);
        var bud = agentOf<ES_SplitAgent>(slime).splited!;
        Assert.NotNull(bud);
        Assert.Same(arena.start, bud.m_CurrentNode);
        settle();
    }
}
