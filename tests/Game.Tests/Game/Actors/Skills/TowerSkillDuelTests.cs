using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The shipped towers of the projectile and summon skills cast against shipped enemies on the path: each duel waits
/// for the cast, measures what it did in numbers, and ends with every pooled object back in its pool.
/// </summary>
public sealed class TowerSkillDuelTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    private void untilCast(Tower tower, int count = 1, int maxSeconds = 90)
    {
        int n = 0;
        tower.towerLevel!.affector.onCast += () => n++;
        arena.UntilUnderWave($"{tower.towerName} casts", () => n >= count, maxSeconds: maxSeconds);
    }

    [Fact]
    public void Fernshot_Ranger_leaf_arrow_hits_the_first_grub_for_25_splashes_10_and_knocks_it_back()
    {
        var ranger = arena.Build("towers/fernshot-ranger", 3);
        // 20 starting mana, 10 a basic hit, 60 full: the fourth hit fills it.
        untilCast(ranger);
        Vector2 before = default;
        EnemyController? struck = null;
        arena.steps.Until("the leaf arrow strikes for 25", () =>
        {
            var main = arena.hits.FindLast(h => h.tower == ranger && h.hit.attackType == AttackType.Effect && h.hit.hitDamage == 25);
            if (main.target is EnemyController e)
            {
                struck = e;
                before = e.Transform.Position2D;
                return true;
            }

            return false;
        }, 120);

        // The arrow: 10 × 1.5 + 10 = 25; the splash: 10 × 0.5 + 5 = 10, the struck grub included.
        var skillHits = arena.HitsOf(ranger, AttackType.Effect);
        Assert.Contains(skillHits, h => h.hitDamage == 25);
        Assert.Contains(skillHits, h => h.hitDamage == 10);
        Assert.True(struck!.statusEntity.IsEffect(Vantorra.Game.Actors.StatusEffectEntity.StatusEffect.Forced));
        arena.host.StepSeconds(0.35);
        // Walking on it would have gone 0.3 to the right; pushed at 3 u/s for 0.3 s it slid 0.9 back the way it came.
        Assert.True(struck.Transform.Position2D.X < before.X - 0.6f, $"pushed back from {before.X} to {struck.Transform.Position2D.X}");
        Assert.False(struck.statusEntity.IsEffect(Vantorra.Game.Actors.StatusEffectEntity.StatusEffect.Forced));
        arena.EndAndCheckPools(ranger);
    }

    [Fact]
    public void Stormhatchet_throws_an_axe_for_31_and_about_one_basic_hit_in_ten_calls_lightning_for_20_that_stuns()
    {
        var axeman = arena.Build("towers/stormhatchet", 3);
        var agent = (TS_LightningAxeAgent)axeman.towerLevel!.affector.skillAgent!;
        // Each strike is checked in the frame it lands: the struck grub is stunned then (the trait stuns too, so a
        // stun seen later proves nothing).
        int checkedHits = 0, stunnedStrikes = 0;
        arena.UntilUnderWave("an axe hit and a stunned strike", () =>
        {
            for (; checkedHits < arena.hits.Count; checkedHits++)
            {
                var (tower, target, hit) = arena.hits[checkedHits];
                if (tower == axeman && hit.attackType == AttackType.Effect_Adjective && !target.isDead
                    && target.statusEntity.IsEffect(Vantorra.Game.Actors.StatusEffectEntity.StatusEffect.Stun))
                    stunnedStrikes++;
            }

            return arena.HitsOf(axeman, AttackType.Effect).Count > 0 && stunnedStrikes > 0;
        }, maxSeconds: 180);

        // The axe: 14 × 1.2 + 15 = 31.8, dealt as 31; the lightning: 20 magical, as damage over time.
        Assert.All(arena.HitsOf(axeman, AttackType.Effect), h => Assert.Equal(31, h.hitDamage));
        var strikes = arena.HitsOf(axeman, AttackType.Effect_Adjective);
        Assert.Equal(agent.strikes, strikes.Count);
        Assert.All(strikes, h => Assert.Equal((20, Vantorra.Core.Combat.DamageType.Magical), (h.hitDamage, h.damageType)));
        int basic = arena.HitsOf(axeman, AttackType.Base).Count;
        Assert.InRange(strikes.Count, 1, Math.Max(1, basic / 3));
        arena.EndAndCheckPools(axeman);
    }

    [Fact]
    public void Sphere_Cantor_summons_an_orb_at_a_30_degree_step_055_out_that_hits_for_20_and_ends_after_6_s()
    {
        var cantor = arena.Build("towers/sphere-cantor", 3);
        var agent = (TS_OrbAgent)cantor.towerLevel!.affector.skillAgent!;
        arena.UntilUnderWave("the first orb is out", () => agent.orbs.Count == 1);
        var orb = agent.orbs[0];
        Vector2 offset = orb.Transform.Position2D - cantor.towerLevel.affector.targetter.Transform.Position2D;
        Assert.Equal(0.55f, offset.Length(), 3);
        float degrees = MathF.Atan2(offset.Y, offset.X) * 180f / MathF.PI;
        Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(degrees, 30f)), 2);
        // (skill-damage increment 0 + 1) × the orb's 20.
        Assert.Equal(20f, orb.stat.physicalDamage.Value);

        int hitsBefore = arena.HitsOf(cantor, AttackType.Base).Count(h => h.hitDamage == 20);
        // The tower fills again from its own and the orb's hits; a second orb may come, the first still ends on its time.
        arena.host.StepSeconds(5.5);
        Assert.True(arena.HitsOf(cantor, AttackType.Base).Count(h => h.hitDamage == 20) > hitsBefore, "the orb's bolts count as the tower's hits");
        Assert.Contains(orb, agent.orbs.members);
        arena.host.StepSeconds(0.6);
        Assert.DoesNotContain(orb, agent.orbs.members);
        arena.EndAndCheckPools(cantor);
    }

    [Fact]
    public void Skyfire_Warlock_drops_a_meteor_from_2_beside_and_5_above_whose_blast_deals_60_around_its_point()
    {
        var warlock = arena.Build("towers/skyfire-warlock", 3);
        var agent = (TS_MeteorAgent)warlock.towerLevel!.affector.skillAgent!;
        untilCast(warlock);
        arena.steps.Until("the meteor lands", () => arena.HitsOf(warlock, AttackType.Effect).Count > 0, 60 * 3);
        Vector2 target = agent.lastTargetPoint;

        Assert.Equal(5f, agent.lastStart.Y - target.Y, 2);
        Assert.Equal(2f, MathF.Abs(agent.lastStart.X - target.X), 2);
        // It lands on the point and blasts every grub within 1.2 for the full 60.
        var skill = arena.HitsOf(warlock, AttackType.Effect);
        Assert.All(skill, h => Assert.Equal(60, h.hitDamage));
        Assert.All(skill, h => Assert.Equal(Vantorra.Core.Combat.DamageType.Magical, h.damageType));
        arena.EndAndCheckPools(warlock);
    }

    [Fact]
    public void Phantom_Quartet_puts_four_phantoms_on_the_diagonals_that_follow_the_tower_by_one_formula_and_leave_after_4_s()
    {
        var quartet = arena.Build("towers/phantom-quartet", 3);
        var attack = quartet.towerLevel!.affector;
        var agent = (TS_PhantomShotAgent)attack.skillAgent!;
        arena.UntilUnderWave("four phantoms are out", () => agent.phantoms.Count == 4);

        Vector2 centre = attack.targetter.Transform.Position2D;
        var sides = agent.phantoms.members.Select(p => p.Transform.Position2D - centre).ToArray();
        Assert.Equal(new[] { new Vector2(0.6f, 0.6f), new Vector2(0.6f, -0.6f), new Vector2(-0.6f, -0.6f), new Vector2(-0.6f, 0.6f) },
            sides.Select(v => new Vector2(MathF.Round(v.X, 3), MathF.Round(v.Y, 3))));
        // 40 × 0.5 damage; 0.5 × 0.8 + 0.3 = 0.7 shots a second, the decoy standing where the target stood.
        Assert.All(agent.phantoms.members, p => Assert.Equal((20f, 0.7f), (p.stat.physicalDamage.Value, MathF.Round(p.stat.fireRate.Value, 4))));
        Assert.NotNull(agent.decoy);
        Assert.All(agent.phantoms.members, p => Assert.Same(agent.decoy, p.m_TrackingTarget));
        Assert.Equal((40f, 0.8f), (agent.lastParentDamage, agent.lastParentFireRate));

        // A buff on the tower: fire rate 0.8 + 50 % = 1.2 gives the phantoms 0.5 × 1.2 + 0.3 = 0.9, as at the cast.
        attack.stat.AddStat(new AbilityInfo(Ability.FireRate, 0.5f, StatModifier.StatModType.PercentAdd), StatModifier.SourceType.Buff, 99);
        Assert.All(agent.phantoms.members, p => Assert.Equal(0.9f, MathF.Round(p.stat.fireRate.Value, 4)));
        Assert.Equal(1.2f, agent.lastParentFireRate, 4);
        attack.stat.RemoveStat(new AbilityInfo(Ability.FireRate, 0.5f, StatModifier.StatModType.PercentAdd), StatModifier.SourceType.Buff, 99);

        // With nobody left to hit, no hit refills the tower for another cast: these phantoms end on the timer, 4 s after the cast.
        foreach (var e in arena.spawned)
            SkillArena.Hit(e, 1_000_000);
        arena.host.StepSeconds(3.5);
        Assert.Equal(4, agent.phantoms.Count);
        arena.host.StepSeconds(0.6);
        Assert.Equal(0, agent.phantoms.Count);
        Assert.Null(agent.decoy);
        arena.EndAndCheckPools(quartet);
    }

    [Fact]
    public void A_tower_sleeping_with_phantoms_out_ends_them_at_once_and_its_removal_leaves_nothing_behind()
    {
        var quartet = arena.Build("towers/phantom-quartet", 3);
        var agent = (TS_PhantomShotAgent)quartet.towerLevel!.affector.skillAgent!;
        arena.UntilUnderWave("four phantoms are out", () => agent.phantoms.Count == 4);
        arena.management.TrySleep(LevelFlowState.Defend, 0);
        Assert.Equal(0, agent.phantoms.Count);
        Assert.Null(agent.decoy);
        arena.management.TryAwake(LevelFlowState.Defend);
        arena.EndAndCheckPools(quartet);
    }
}

/// <summary>The great cast asks the tower's Fortune trait; other towers never cast great.</summary>
public sealed class LuckCastTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    [Fact]
    public void A_Fortune_tower_casts_great_about_a_quarter_of_the_time_and_raises_its_event_each_time_others_never()
    {
        var lucky = arena.Build("towers/lucky-bombardier", 2);
        var plain = arena.Build("towers/fernshot-ranger", 4);
        var luck = new Vantorra.Game.Actors.Skills.Helpers.LuckCast(lucky.towerLevel!);
        var none = new Vantorra.Game.Actors.Skills.Helpers.LuckCast(plain.towerLevel!);
        int events = 0;
        Vantorra.Game.Traits.TT_LuckAffector.Of(lucky.towerLevel)!.onGreatCasting += () => events++;

        int greats = 0;
        for (int i = 0; i < 400; i++)
        {
            if (luck.TryGreat())
                greats++;
            Assert.False(none.TryGreat());
        }

        // kv0 0.25: 25 of the 100 draws 0..99 win, and 0 too: 26 %.
        Assert.InRange(greats, 70, 140);
        Assert.Equal(greats, events);
        Assert.True(luck.hasLuck);
        Assert.False(none.hasLuck);
        lucky.Remove();
        plain.Remove();
    }
}
