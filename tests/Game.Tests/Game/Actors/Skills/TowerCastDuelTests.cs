using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// The shipped towers of the strike, bomb, sweep and summon skills cast against shipped enemies on the path: each
/// duel waits for the cast, measures what it did against the skill's numbers, and ends with every pool full.
/// </summary>
public sealed class TowerCastDuelTests : IDisposable
{
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    private bool stepUntilCast(Tower tower, int count = 1, int maxSeconds = 90, Action<EnemyController>? onSpawn = null)
    {
        int n = 0;
        tower.towerLevel!.affector.onCast += () => n++;
        int seen = 0;
        return arena.StepUntilUnderWave(() =>
        {
            for (; onSpawn != null && seen < arena.spawned.Count; seen++)
                onSpawn(arena.spawned[seen]);
            return n >= count;
        }, maxSeconds: maxSeconds);
    }

    /// <summary>Steps until the tower reported a hit of the attack type (false after the seconds).</summary>
    private bool stepUntilHit(Tower tower, AttackType type, double seconds = 3)
        => arena.host.StepUntil(() => arena.HitsOf(tower, type).Count > 0, (int)(60 * seconds));

    private void endAndCheckPools(params Tower[] towers)
    {
        foreach (var e in arena.spawned)
        {
            if (!e.enemyRemoved && !e.isDying)
                SkillArena.Hit(e, 1_000_000);
        }

        arena.Settle();
        foreach (var t in towers)
            t.Remove();
        arena.host.StepSeconds(4);
        Assert.Equal(0, arena.pools.Outstanding());
    }

    private List<(Tower tower, Targetable target, HitInfo hit)> slamHits(Tower tower, int damage)
        => arena.hits.Where(h => h.tower == tower && h.hit.attackType == AttackType.Effect && h.hit.hitDamage == damage).ToList();

    private static void tough(EnemyController e) => tough(e, 100_000);

    private static void tough(EnemyController e, int health)
    {
        e.startingHP = health;
        e.SetCurrentHealth(health);
    }

    private static bool stunned(Targetable t) => t.statusEntity.IsEffect(Vantorra.Game.Actors.StatusEffectEntity.StatusEffect.Stun);

    [Theory]
    [InlineData(0f, 62, false)]
    [InlineData(321.9f, 544, false)]
    [InlineData(322f, 545, true)]
    public void Quake_Ogre_slams_every_grub_near_the_target_and_stuns_only_from_350_attack(float extraAttack, int damage, bool stuns)
    {
        var ogre = arena.Build("towers/quake-ogre", 3);
        var attack = ogre.towerLevel!.affector;
        if (extraAttack > 0f)
            attack.stat.AddStat(Ability.PhysicalDamage, new StatModifier(extraAttack, StatModifier.StatModType.Flat, StatModifier.SourceType.Buff, 77));
        var agent = (TS_GroundCrushAgent)attack.skillAgent!;
        Assert.True(stepUntilCast(ogre, onSpawn: tough));
        // The trait's cone also hits as an effect, for 0.8 of the attack: the slam's hits are told by their value.
        Assert.True(arena.host.StepUntil(() => slamHits(ogre, damage).Count > 0, 60 * 3));

        // 28 (+ the extra) × 1.5 + 20, to every grub within 1.1 of the target's point.
        var slam = slamHits(ogre, damage);
        Assert.All(slam, h => Assert.Equal(DamageType.Physical, h.hit.damageType));
        Assert.All(slam, h => Assert.True(Vector2.Distance(h.target.position, agent.lastHitPos) <= 1.1f + 0.5f));
        Assert.All(slam, h => Assert.Equal(stuns, h.target.buffableEntity.IsContain(1901)));
        if (stuns)
            Assert.All(slam, h => Assert.True(stunned(h.target)));
        endAndCheckPools(ogre);
    }

    [Fact]
    public void Lucky_Bombardier_sure_of_its_luck_throws_only_great_bombs_for_90_whose_splash_slows()
    {
        var bomber = arena.Build("towers/lucky-bombardier", 3);
        var agent = (TS_BoomAgent)bomber.towerLevel!.affector.skillAgent!;
        int greatFx = 0;
        var luck = Vantorra.Game.Traits.TT_LuckAffector.Of(bomber.towerLevel)!;
        luck.onGreatCasting += () => greatFx++;
        // Fortune's 0.25 raised past 1: every roll wins.
        luck.IncreaseAdditionalKeyValue(1f, 0, StatModifier.SourceType.Buff, 5);
        int checkedHits = 0, debuffed = 0;
        Assert.True(arena.StepUntilUnderWave(() =>
        {
            for (int i = arena.spawned.Count - 1; i >= 0 && arena.spawned[i].startingHP != 400; i--)
                tough(arena.spawned[i], 400);
            // The great splash's slow lands in the same moment as its hit.
            for (; checkedHits < arena.hits.Count; checkedHits++)
            {
                var (tower, t, hit) = arena.hits[checkedHits];
                if (tower == bomber && hit.hitDamage == 90 && !t.isDead && t.buffableEntity.IsContain(1902))
                    debuffed++;
            }

            return agent.greatBombs >= 2 && debuffed > 0;
        }, maxSeconds: 120), $"bombs {agent.bombs}, great {agent.greatBombs}, debuffed {debuffed}");

        // The great bomb: 2 × 45, magical, × (1 + increment 0); the success effect once per great cast.
        Assert.Equal(agent.bombs, agent.greatBombs);
        Assert.Equal(agent.greatBombs, greatFx);
        var skill = arena.HitsOf(bomber, AttackType.Effect);
        Assert.All(skill, h => Assert.Equal((90, DamageType.Magical), (h.hitDamage, h.damageType)));
        endAndCheckPools(bomber);
    }

    [Fact]
    public void A_bomb_thrown_without_the_Fortune_trait_is_always_the_plain_one_for_45()
    {
        var bomber = arena.Build("towers/lucky-bombardier", 3);
        bomber.towerLevel!.affector.RemoveSkill();
        var data = TowerContent.Database.Get<TS_BoomData>("skills/boom/level-0");
        // The Volley Scout carries another trait: the same asset on its body never rolls great.
        var scout = arena.Build("towers/volley-scout", 5);
        scout.towerLevel!.affector.RemoveSkill();
        var agent = (TS_BoomAgent)data.InitalizeSkill(scout.towerLevel.GameObject);
        scout.towerLevel.affector.SetSkill(agent);
        Assert.True(arena.StepUntilUnderWave(() => agent.bombs >= 4, maxSeconds: 200));
        Assert.Equal(0, agent.greatBombs);
        // The scout's trait adds small effect hits of its own; no bomb of it bursts for the great 90.
        Assert.Contains(arena.HitsOf(scout, AttackType.Effect), h => h.hitDamage == 45);
        Assert.DoesNotContain(arena.HitsOf(scout, AttackType.Effect), h => h.hitDamage == 90);
        endAndCheckPools(bomber, scout);
    }
}
