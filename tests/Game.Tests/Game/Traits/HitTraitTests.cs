/*
 * Checks traits that answer hits, critical hits, shots and kills, with towers and enemies set up
 * through TraitArena. Most tests push damage straight into an enemy with the tower's affector as
 * the source, so the trait reacts at once and no aiming is involved; Fury lets the tower shoot on
 * its own while the host steps. Bulwark needs enemies with a tier and buffs, so it uses walkers in
 * place of ArenaEnemy. Where a trait spawns pooled objects, the tests also count what is still out
 * of the pool, which must come back to 0.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Traits;
using Vantorra.Game.VisualEffects;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Tests.Game.Traits;

/// <summary>The traits that react to hits, shots and kills.</summary>
public class HitTraitTests : HostedTest
{
    private readonly TraitArena field;

    public HitTraitTests()
    {
        field = new TraitArena();
    }

    /// <summary>
    /// Makes the tower the source of the damage without firing a shot, so the test picks the attack
    /// type and the critical flag itself.
    /// </summary>
    private static void hit(ArenaEnemy e, TowerLevel body, float damage, AttackType type = AttackType.Base, bool critical = false)
        => e.TakeDamage(damage, DamageType.Physical, body.affector, type, critical);

    /// <summary>
    /// Distance is cut to whole units: 3.6 gives 3, and 50 x 0.1 x 3 = 15, while 0.8 gives 0 units
    /// and no extra hit at all. Base and Effect_Base hits earn the bonus. The bonus is itself dealt
    /// as Effect, a type that earns none, so it cannot set off another bonus.
    /// </summary>
    [Theory]
    [InlineData(3.6f, AttackType.Base, 15)]
    [InlineData(3.6f, AttackType.Effect_Base, 15)]
    [InlineData(0.8f, AttackType.Base, 0)]
    [InlineData(3.6f, AttackType.Effect, 0)]
    [InlineData(2.0f, AttackType.Effect_Adjective, 0)]
    public void Hawkgaze_adds_kv0_of_the_hit_per_whole_unit_of_distance(float distance, AttackType type, int bonus)
    {
        var tower = field.Place(field.Kind(new TT_EagleEye { ID = 0, keyValues = new[] { 0.1f } }), 0, 0);
        var body = TraitArena.Body(tower);
        var enemy = TraitArena.EnemyNear(tower, new Vector2(distance, 0f));
        hit(enemy, body, 50, type);
        // The first entry is the hit dealt by the test; what follows it was added by the trait.
        var extra = enemy.hits.Skip(1).ToList();
        if (bonus == 0)
        {
            Assert.Empty(extra);
        }
        else
        {
            Assert.Equal((bonus, AttackType.Effect, DamageType.Physical), (extra.Single().hitDamage, extra[0].attackType, extra[0].damageType));
        }
    }

    [Fact]
    public void Hawkgaze_picks_the_farthest_target_and_keeps_its_range_until_the_tower_goes()
    {
        var tower = field.Place(field.Kind(new TT_EagleEye { ID = 0, keyValues = new[] { 0.1f } }, TowerArena.Stats(range: 3f)), 0, 0);
        var body = TraitArena.Body(tower);
        Assert.Equal(Targetter.SearchOption.Farthest, body.affector.targetter.searchOption);
        // The bonus is a share of the range: 3 x 1.1 = 3.3. A flat 0.1 would give 3.1.
        Assert.Equal(3.3f, body.towerStats.range.Value, 4);
        tower.LevelUp(1);
        // Levelling must neither drop the bonus nor add it a second time.
        Assert.Equal(3.3f, body.towerStats.range.Value, 4);
    }

    private static Template aura() => Template.Build("Aura", b => b.Component<Poolable>(p => p.initialPoolCapacity = 1).Component<FXBase>());

    /// <summary>
    /// A reaction needs both a critical hit and a Base or Effect_Base type. The third row lacks the
    /// first and the fourth lacks the second.
    /// </summary>
    [Theory]
    [InlineData(AttackType.Base, true, true)]
    [InlineData(AttackType.Effect_Base, true, true)]
    [InlineData(AttackType.Base, false, false)]
    [InlineData(AttackType.Effect_Adjective, true, false)]
    public void Celestial_answers_critical_hits_with_a_bolt_and_kv0_mana_even_while_casting(AttackType type, bool critical, bool reacts)
    {
        var bolt = field.arena.arrow;
        var trait = new TT_Empyrean
        {
            ID = 1, keyValues = new[] { 8f }, fxTemplate = aura(), projectileTemplate = bolt,
            damageInfo = new DamageInfo { damageType = DamageType.Magical, damage = 20, statAffect = false },
        };
        var tower = field.Place(field.Kind(trait, TowerArena.Stats(fullMana: 100, gainMana: 0)), 0, 0);
        var body = TraitArena.Body(tower);
        var enemy = TraitArena.EnemyNear(tower, new Vector2(2f, 0f));
        body.affector.SetMana(50, true);
        // There is no CastEnd, so the tower is still casting when the hit lands. Starting from 0
        // mana makes the 8 from kv0 readable directly.
        body.affector.CastSkill(); // mana back to 0, casting
        int boltsBefore = field.arena.pools.Outstanding(bolt);

        hit(enemy, body, 10, type, critical);
        Assert.Equal(reacts ? 8 : 0, body.affector.currentMana);
        // Counted as a difference, so bolts already out before the hit do not matter.
        Assert.Equal(reacts ? 1 : 0, field.arena.pools.Outstanding(bolt) - boltsBefore);
        Host.StepSeconds(0.5);
        // After half a second the bolt has landed. It deals a plain, non-critical Effect hit, so
        // it does not call down a second bolt, and the count stays at 1.
        Assert.Equal(reacts ? 1 : 0, enemy.hits.Count(h => h.attackType == AttackType.Effect && h.damageType == DamageType.Magical && !h.isCritical));

        tower.Remove();
        // Counts the whole pool set, aura included: removing the tower must leave nothing checked
        // out.
        Assert.Equal(0, field.arena.pools.Outstanding());
    }

    [Fact]
    public void Fury_strikes_its_cone_with_every_third_shot()
    {
        var cone = Template.Build("Cone", b => b.Component<Poolable>(p => p.initialPoolCapacity = 1).Component<PooledRelease>()
            .Component<SectorDamager>(d => { d.fov = 90f; d.destroyOnHited = true; }));
        var tower = field.Place(field.Kind(new TT_Rampage { ID = 8, keyValues = new[] { 0.8f }, damager = cone, range = 1f }, TowerArena.Stats(damage: 10, fireRate: 2f, range: 3f)), 0, 0);
        var enemy = TraitArena.EnemyNear(tower, new Vector2(1.5f, 0f));
        var affector = (TT_RampageAffector)TraitArena.Body(tower).traitAffector!;
        var shots = new List<int>();
        int fired = 0;
        // Notes the number of the shot at which the strike count rose. This works because the
        // trait has already counted its strike when this later listener runs; if it counted
        // afterwards, the list would read 4, 7, 10.
        TraitArena.Body(tower).affector.onFire += _ =>
        {
            fired++;
            if (affector.strikes > shots.Count)
                shots.Add(fired);
        };

        Host.StepSeconds(5.0);
        // At 2 shots a second, 5 s allow about 10 shots, and the third strike needs 9.
        Assert.True(fired >= 9, $"{fired} shots in 5 s");
        Assert.Equal(new[] { 3, 6, 9 }, shots.Take(3));
        // A strike deals kv0 of the tower's damage: 0.8 x 10 = 8. The Effect type separates
        // strikes from the ordinary shots.
        Assert.All(enemy.hits.Where(h => h.attackType == AttackType.Effect), h => Assert.Equal(8, h.hitDamage));
        Assert.Equal(affector.strikes, enemy.hits.Count(h => h.attackType == AttackType.Effect));
        // The cones must have gone back to the pool by themselves, since the tower is still
        // standing.
        Assert.Equal(0, field.arena.pools.Outstanding(cone));
    }

    /// <summary>
    /// Spawns an EnemyController with a chosen tier, health and summoned flag, and puts it on the
    /// enemy layer at a world position.
    /// </summary>
    private EnemyController walker(Vector2 at, EnemyData.EnemyTier tier = EnemyData.EnemyTier.Base, bool summoned = false, int hp = 100)
    {
        var e = EnemyFixture.Spawn<EnemyController>(EnemyFixture.Template<EnemyController>(EnemyFixture.Data(tier: tier, hp: hp, summon: summoned)), null);
        e.GameObject.Layer = TowerArena.ENEMY_LAYER;
        e.Transform.Position2D = at;
        return e;
    }

    public static TheoryData<int, EnemyData.EnemyTier, float> VanguardCases => new()
    {
        // health of the shot's target (of 100), its tier, the stun every enemy around it gets (0: none)
        { 79, EnemyData.EnemyTier.Base, 0f },
        { 80, EnemyData.EnemyTier.Base, 2f },
        { 100, EnemyData.EnemyTier.Boss, 1f },
    };

    /// <summary>
    /// The target must hold at least kv0 of its health, so 80 of 100 is enough and 79 is not. The
    /// stun lasts kv1, 2 s, or half of that when the target is a boss. The neighbours are of Base
    /// tier and yet get 1 s in the boss row, so the target's tier decides for the whole crowd.
    /// </summary>
    [Theory]
    [MemberData(nameof(VanguardCases))]
    public void Bulwark_stuns_the_crowd_around_a_healthy_target(int health, EnemyData.EnemyTier tier, float stun)
    {
        // The 9 s set here must not survive: the trait replaces it with its own stun time, and a
        // result of 9 would reveal a missed override.
        var stunBuff = new B_StatusEffect { buffID = 500, Duration = 9f, effect = StatusEffect.Stun };
        var tower = field.Place(field.Kind(new TT_Vanguard { ID = 10, keyValues = new[] { 0.8f, 2f }, stunBuff = stunBuff, stunGuardBuff = new B_DynamicModifyActorStat { buffID = 501, Duration = 1f }, radius = 0.8f }), 0, 0);
        var at = tower.Transform.Position2D + new Vector2(2f, 0f);
        var target = walker(at, tier);
        target.SetCurrentHealth(health);
        // With a radius of 0.8 around the target, 0.5 lies inside and 3 outside.
        var near = walker(at + new Vector2(0.5f, 0f));
        var far = walker(at + new Vector2(3f, 0f));
        Host.Step();

        var affector = TraitArena.Body(tower).affector;
        // The trait judges the acquired target when the tower fires, so the target has to be set
        // first.
        affector.OnAcquiredTarget(target);
        affector.OnFire();

        foreach (var (e, reached) in new[] { (target, true), (near, true), (far, false) })
        {
            var b = e.buffableEntity.GetTimedBuff(500);
            if (stun == 0 || !reached)
                Assert.Null(b);
            else
                Assert.Equal(stun, b!.duration, 4);
        }
    }

    /// <summary>
    /// Two drop entries mean two rolls per kill, so a kill yields 0, 1 or 2 drops. At 10 and 5
    /// percent a kill gives nothing about 85 times in 100 (0.9 x 0.95), so 200 kills without a 0
    /// are practically impossible.
    /// </summary>
    [Fact]
    public void Avarice_rolls_once_per_drop_entry_and_its_bonus_adds_to_every_roll()
    {
        var table = new DropTable { dropPercents = new[] { 10f, 5f } };
        var tower = field.Place(field.Kind(new TT_Greed { ID = 2, keyValues = new[] { 0f }, greedDropTable = table }), 0, 0);
        var body = TraitArena.Body(tower);
        var greed = (TT_GreedAffector)body.traitAffector!;
        var counts = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            hit(TraitArena.EnemyNear(tower, new Vector2(1f, 0f), 1), body, 5);
            counts.Add(greed.lastDropCount);
        }

        Assert.Subset(new HashSet<int> { 0, 1, 2 }, counts);
        Assert.Contains(0, counts);
        Assert.Equal(10f, greed.CalculateFinalKeyValue(0));

        // Adds 100 to kv0, which lifts both entries past 100 percent (110 and 105). Both rolls
        // must then win, which makes the last check certain and not a matter of luck.
        greed.IncreaseAdditionalKeyValue(100, 0, StatModifier.SourceType.Item, 7);
        hit(TraitArena.EnemyNear(tower, new Vector2(1f, 0f), 1), body, 5);
        Assert.Equal(2, greed.lastDropCount);
    }

    [Fact]
    public void Sunborn_levels_up_every_kv0_kills_of_real_enemies_stops_at_the_top_and_keeps_its_count_across_a_save()
    {
        var solar = new TT_Solar { ID = 14, keyValues = new[] { 10f } };
        var kind = field.Kind(solar, TowerArena.Stats(range: 0.1f));
        var tower = field.Place(kind, 0, 0);
        var body = TraitArena.Body(tower);
        var helper = field.management.fieldTraitHelper;
        Assert.Equal(1, helper.solarTowerCount);
        // While one such tower stands, another may not be built; removing it opens the slot again
        // further down.
        Assert.False(field.management.IsAvailableBuildTower(ScriptableTrait.SOLAR_ID, false));

        // Reads the variables tower and body at the time of the call, so after the restore below
        // the same function scores kills for the new tower. The enemies stand 30 units away, which
        // shows that a kill counts at any range.
        void kill(int n)
        {
            for (int i = 0; i < n; i++)
                hit(TraitArena.EnemyNear(tower, new Vector2(30f, 0f), 1), body, 5);
        }

        kill(9);
        Assert.Equal(0, tower.currentLevel);
        // A summoned unit does not count.
        var summon = walker(new Vector2(30f, 5f), summoned: true, hp: 1);
        summon.TakeDamage(5, DamageType.Physical, body.affector, AttackType.Base, false);
        Assert.Equal(0, tower.currentLevel);
        kill(1);
        Assert.Equal(1, tower.currentLevel);

        kill(7);
        var saved = body.traitAffector!.GetAutoSaveTraitInfo();
        Assert.Equal(7, saved.intValue);
        tower.Remove();
        Assert.Equal(0, helper.solarTowerCount);
        Assert.True(field.management.IsAvailableBuildTower(ScriptableTrait.SOLAR_ID, false));

        // Restore: the new tower continues from the saved count.
        tower = field.Place(kind, 1, 0);
        body = TraitArena.Body(tower);
        tower.LevelUp(1);
        // Level and count are restored separately: LevelUp brings back the level, and this the 7
        // kills. Three more make 10 and raise the tower to level 2.
        body.traitAffector!.OverwriteAutoSave(new AS_TraitInfo { intValue = saved.intValue });
        kill(3);
        Assert.Equal(2, tower.currentLevel);
        kill(10);
        Assert.Equal(3, tower.currentLevel);
        // Level 3 is the top, so ten more kills change neither the level nor the count.
        kill(10);
        Assert.Equal((3, 0), (tower.currentLevel, ((TT_SolarAffector)body.traitAffector!).currentCount));
    }
}
