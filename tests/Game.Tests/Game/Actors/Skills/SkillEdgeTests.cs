/*
 * Plays skills in a running SkillArena, with skill data built in code so that chances, damage and
 * counts take exact values while projectiles, summons and buffs come from the shipped templates.
 * The enemy helper puts a pooled enemy on the arena's path, and a TowerArena supplies the tower
 * that carries the skill under test. Each test then steps the arena until a condition holds and
 * compares lives, recorded hits or positions. Tower tests subscribe to onHit before stepping, so
 * hits are recorded from the first one.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>Edge cases of the skills with assets made in code around the shipped templates: chances of 0 and 100, bosses, counts past four.</summary>
public sealed class SkillEdgeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// arena and Dispose ends it.
    /// </summary>
    private readonly SkillArena arena = new SkillArena();

    public void Dispose() => arena.Dispose();

    private static Template template(string path) => TowerContent.Database.GetTemplate(path);

    /// <summary>
    /// Spawns an enemy at the path's start and adds it to arena.spawned. The skill is optional;
    /// without one the enemy gets an empty skill list, not null.
    /// </summary>
    private EnemyController enemy(EnemyData.EnemyTier tier, Vantorra.Game.Actors.Skills.SkillData? skill = null, int hp = 1000)
    {
        var data = EnemyFixture.Data(id: 90, tier: tier, hp: hp, speed: 0.9f);
        // The fixture's stats are carried over into a second EnemyData, because the skill list and
        // the soul count of 1 are set here.
        data = new EnemyData
        {
            ID = data.ID, tier = data.tier, soulCount = 1, statA = data.statA, statB = data.statB, statC = data.statC, statD = data.statD,
            skillData = skill == null ? Array.Empty<Vantorra.Game.Actors.Skills.SkillData>() : new[] { skill },
        };
        var e = Poolable.TryGetPoolable<EnemyController>(EnemyFixture.Template<EnemyController>(data, 0.35f))!;
        // The node is set before Initalize and the position after it, so the enemy stands on the
        // start node whatever Initalize did to its position.
        e.SetNode(arena.start);
        e.Initalize();
        e.Transform.Position2D = arena.start.Transform.Position2D;
        arena.spawned.Add(e);
        return e;
    }

    [Theory]
    [InlineData(100, 3, 0)]
    [InlineData(0, 0, 0)]
    public void Self_destruct_fires_on_every_credited_kill_at_100_percent_never_at_0_and_never_without_credit_or_at_the_path_end(int percent, int creditedBlasts, int otherBlasts)
    {
        // The percent of the case goes straight into the skill: at 100 three kills must cost three
        // lives, at 0 none.
        var skill = new ES_SelfDestructData { skillName = "SelfDestruct", percent = percent, projectileTemplate = template("skills/home-base-shot") };
        int life = arena.level.life.currentLife;
        // 10,000 damage against 1,000 health makes each hit a kill.
        for (int i = 0; i < 3; i++)
            SkillArena.Hit(enemy(EnemyData.EnemyTier.Base, skill), 10_000);
        // Lives are compared right after this wait, so the test relies on the enemy count reaching
        // 0 no sooner than the last blast lands.
        arena.steps.Until("every blast has landed", () => arena.level.numOfEnemies == 0, 60 * 5);
        Assert.Equal(creditedBlasts, life - arena.level.life.currentLife);

        // The baseline is read again so that the second half counts only its own losses. ForceDie
        // stands for a death without credit, the runner for one that reaches the path end.
        life = arena.level.life.currentLife;
        enemy(EnemyData.EnemyTier.Base, skill).ForceDie();
        var runner = enemy(EnemyData.EnemyTier.Base, skill);
        arena.steps.Until("the runner leaves the path", () => runner.enemyRemoved, 60 * 120);
        // Leaves time for a blast that should not exist to land and show up in the life count.
        arena.host.StepSeconds(2);
        // The runner costs its 1 life at the end; nothing else.
        Assert.Equal(otherBlasts + 1, life - arena.level.life.currentLife);
    }

    /// <summary>
    /// The chance is in percent, so 100 means every hit. Lightning has a flat 20 damage and the axe
    /// itself a bonus of 5, which keeps the two apart in the recorded hits.
    /// </summary>
    private TS_LightningAxeData axe(float chance) => new TS_LightningAxeData
    {
        skillName = "LightningAxe",
        axeTemplate = template("skills/lightning-axe/axe"),
        lightningChance = chance,
        lightningDamageInfo = new DamageInfo { damageType = Vantorra.Core.Combat.DamageType.Magical, damage = 20 },
        damageInfo = new DamageInfo { damageType = Vantorra.Core.Combat.DamageType.Physical, additionalDamage = 5 },
        stunBuff = TowerContent.Database.Get<ScriptableBuff>("skills/lightning-axe/stun"),
    };

    [Theory]
    [InlineData(EnemyData.EnemyTier.Base, true)]
    [InlineData(EnemyData.EnemyTier.Boss, false)]
    public void Lightning_at_100_percent_strikes_every_basic_hit_and_stuns_all_but_a_boss(EnemyData.EnemyTier tier, bool stunned)
    {
        var towers = new TowerArena();
        // Full mana is 1000 here, against 10 in the tests below that wait for a cast, because this
        // test is about basic hits.
        var kind = towers.TowerKind("Axe", 2, towers.Body("Axe", axe(100f), null, TowerArena.Stats(damage: 1, fireRate: 2f, range: 3f, fullMana: 1000)));
        var tower = towers.Place(kind, null, IntVector2.zero);
        // The tower is moved off its tile to about 1.4 units from the path start, well inside its
        // range of 3.
        tower.Transform.Position2D = arena.start.Transform.Position2D + new Vector2(1f, -1f);
        var target = enemy(tier, hp: 100_000);
        var hits = new List<HitInfo>();
        tower.towerLevel!.affector.onHit += (_, h) => hits.Add(h);
        bool sawStun = false;
        arena.steps.Until("three basic hits", () =>
        {
            // The stun is sampled on each check and remembered, since it may have worn off by the
            // time the third hit lands.
            sawStun |= target.statusEntity.IsEffect(StatusEffect.Stun);
            return hits.Count(h => h.attackType == AttackType.Base) >= 3;
        }, 60 * 10);

        // The wait ends as soon as the third basic hit is seen, so its lightning must be recorded
        // by then as well for the counts to match.
        Assert.Equal(hits.Count(h => h.attackType == AttackType.Base), hits.Count(h => h.attackType == AttackType.Effect_Adjective));
        Assert.All(hits.Where(h => h.attackType == AttackType.Effect_Adjective), h => Assert.Equal(20, h.hitDamage));
        Assert.Equal(stunned, sawStun);
        tower.Remove();
    }

    [Fact]
    public void A_leaf_arrow_hits_and_splashes_a_boss_but_does_not_push_it()
    {
        // Only flat bonuses are set and no damage rate, so the hits come out as exactly 30 and 7,
        // and the tower's own damage of 1 does not blur them.
        var leaf = new TS_LeafArrowData
        {
            skillName = "LeafArrow",
            projectileTemplate = template("skills/leaf-arrow/arrow"),
            mainDamageInfo = new DamageInfo { damageType = Vantorra.Core.Combat.DamageType.Physical, additionalDamage = 30 },
            splashDamageInfo = new DamageInfo { damageType = Vantorra.Core.Combat.DamageType.Physical, additionalDamage = 7 },
            splashRadius = 1f,
            knockbackForce = 5f,
        };
        var towers = new TowerArena();
        var kind = towers.TowerKind("Leaf", 1, towers.Body("Leaf", leaf, null, TowerArena.Stats(damage: 1, fireRate: 2f, range: 3f, fullMana: 10)));
        var tower = towers.Place(kind, null, IntVector2.zero);
        tower.Transform.Position2D = arena.start.Transform.Position2D + new Vector2(2f, -1f);
        var boss = enemy(EnemyData.EnemyTier.Boss, hp: 100_000);
        var hits = new List<HitInfo>();
        tower.towerLevel!.affector.onHit += (_, h) => hits.Add(h);
        bool pushed = false;
        arena.steps.Until("the arrow and its splash", () =>
        {
            // A push would show as the Forced status, possibly for a short time only, so it is
            // sampled throughout the wait.
            pushed |= boss.statusEntity.IsEffect(StatusEffect.Forced);
            return hits.Count(h => h.attackType == AttackType.Effect) >= 2;
        }, 60 * 10);

        // The order matters: the arrow's own hit comes first, then its splash. Take(2) leaves out
        // anything recorded beyond that pair.
        Assert.Equal(new[] { 30, 7 }, hits.Where(h => h.attackType == AttackType.Effect).Take(2).Select(h => h.hitDamage));
        Assert.False(pushed);
        tower.Remove();
    }

    [Fact]
    public void Six_phantoms_take_the_diagonals_in_turn_so_the_first_two_diagonals_hold_two_each()
    {
        // Six is more than the four diagonals, so the fifth and sixth phantoms have to start the
        // round again.
        var phantom = new TS_PhantomShotData
        {
            skillName = "PhantomShot",
            summonTemplate = template("skills/phantom-shot/phantom"),
            timerTemplate = template("utility/timed-behavior"),
            dummyTargetTemplate = template("skills/phantom-shot/decoy"),
            baseStat = TowerArena.Stats(damage: 0, fireRate: 0.5f, range: 3f),
            spawnCount = 6,
            spawnDuration = 2f,
            spawnLocalOffset = 1f,
        };
        var towers = new TowerArena();
        var kind = towers.TowerKind("Ghosts", 5, towers.Body("Ghosts", phantom, null, TowerArena.Stats(damage: 10, fireRate: 2f, range: 3f, fullMana: 10)));
        var tower = towers.Place(kind, null, IntVector2.zero);
        tower.Transform.Position2D = arena.start.Transform.Position2D + new Vector2(2f, -1f);
        enemy(EnemyData.EnemyTier.Base, hp: 100_000);
        var agent = (TS_PhantomShotAgent)tower.towerLevel!.affector.skillAgent!;
        arena.steps.Until("six phantoms are out", () => agent.phantoms.Count == 6, 60 * 10);

        // Offsets are measured from the targetter, not from the tower's own position.
        Vector2 centre = tower.towerLevel.affector.targetter.Transform.Position2D;
        // Only the signs are compared, so the test fixes the diagonal and its order but not the
        // distance. A phantom on an axis would give a 0 and fail.
        var sides = agent.phantoms.members.Select(p => p.Transform.Position2D - centre).Select(v => (MathF.Sign(v.X), MathF.Sign(v.Y)));
        Assert.Equal(new[] { (1, 1), (1, -1), (-1, -1), (-1, 1), (1, 1), (1, -1) }, sides);
        tower.Remove();
        // Removing the tower must take its phantoms along, even though none was removed by hand.
        Assert.Equal(0, agent.phantoms.Count);
    }
}
