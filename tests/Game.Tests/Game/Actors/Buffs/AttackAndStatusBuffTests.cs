/*
 * Checks that buffs which alter a tower's shot or a unit's resistances take effect at once and
 * undo only their own change when they end. The projectile tests let a real tower fire at an enemy
 * and compare the template on its affector with the tower's own arrow. The stealth tests spawn an
 * enemy from a template and watch its stun state and sprite alpha, and the immunity test uses a
 * bare test actor. Time passes either by stepping the host or by ticking the buffs directly.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Enemies;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Tests.Game.Actors.Buffs;

/// <summary>The change-projectile, stealth and immunity buffs.</summary>
public class AttackAndStatusBuffTests : HostedTest
{
    /// <summary>
    /// Dummy and extra shots are built alike, so hits are told apart by attack type and damage and
    /// not by their template.
    /// </summary>
    private static Template shot(string name) => Template.Build(name, b => b.Layer(10)
        .Component<Poolable>(p => p.initialPoolCapacity = 2)
        .Component<PooledRelease>()
        .Component<Damager>()
        .Component<LinearProjectile>(p => p.speed = 20f));

    /// <summary>
    /// The extra shot deals 7 magical damage with statAffect off, so the tower's damage of 10 does
    /// not change it.
    /// </summary>
    private static B_ChangeProjectile fireBuff(int id, Template dummy, Template extra) => new B_ChangeProjectile
    {
        buffID = id, Duration = 3f, dummyProjectileTemplate = dummy, projectileTemplate = extra,
        damageInfo = new DamageInfo { damageType = DamageType.Magical, damage = 7, statAffect = false },
    };

    [Fact]
    public void Change_projectile_swaps_the_shot_adds_an_extra_one_and_gives_the_own_shot_back_after_overlaps()
    {
        var arena = new TowerArena();
        var dummyA = shot("Dummy A");
        var dummyB = shot("Dummy B");
        var extra = shot("Extra");
        var body = arena.Body("Archer", null, null, TowerArena.Stats(damage: 10, fireRate: 2f));
        var tower = arena.Place(arena.TowerKind("Archer", 1, body), null, new IntVector2(0, 0)).towerLevel!;
        var affector = tower.affector;
        // Health is high enough for the enemy to outlive the whole test, so the tower keeps a
        // target.
        var enemy = TowerArena.Enemy(new Vector2(1f, 0f), 100000);

        // Step: the first buff swaps the shot; every shot also fires the extra one.
        affector.buffableEntity.AddBuff(fireBuff(60, dummyA, extra).InitializeBuff(tower.GameObject, tower.GameObject));
        Assert.Same(dummyA, affector.projectileTemplate);
        Host.StepSeconds(2.0);
        int basic = enemy.hits.Count(h => h.attackType == AttackType.Base);
        int extras = enemy.hits.Count(h => h.attackType == AttackType.Effect);
        // A fire rate of 2 over 2 s allows about four shots; asking for two leaves slack for the
        // start and the flight time.
        Assert.True(basic >= 2, $"{basic} basic hits in 2 s");
        // One extra hit for each basic hit.
        Assert.Equal(basic, extras);
        Assert.All(enemy.hits.Where(h => h.attackType == AttackType.Effect), h => Assert.Equal((7, DamageType.Magical), (h.hitDamage, h.damageType)));

        // Step: a second buff overlaps; the first runs out while the second holds its dummy.
        affector.buffableEntity.AddBuff(fireBuff(61, dummyB, extra).InitializeBuff(tower.GameObject, tower.GameObject));
        Assert.Same(dummyB, affector.projectileTemplate);
        // The first buff has now run 3.2 s of its 3 s and is gone, while the second has about 1.8
        // s left.
        Host.StepSeconds(1.2);
        Assert.False(affector.buffableEntity.IsContain(60));
        // The end of the older buff must not put the arrow back while a newer buff still holds the
        // shot.
        Assert.Same(dummyB, affector.projectileTemplate);

        // Step: the second ends; the tower's own arrow is back and no extra shots follow.
        affector.buffableEntity.RemoveBuff(61);
        Assert.Same(arena.arrow, affector.projectileTemplate);
        int before = enemy.hits.Count(h => h.attackType == AttackType.Effect);
        Host.StepSeconds(1.5);
        Assert.Equal(before, enemy.hits.Count(h => h.attackType == AttackType.Effect));
        // Basic hits went on rising, so the unchanged count of extra hits is not just a tower that
        // stopped firing.
        Assert.True(enemy.hits.Count(h => h.attackType == AttackType.Base) > basic);
    }

    [Fact]
    public void A_higher_order_change_projectile_replacing_a_lower_one_still_gives_the_own_shot_back()
    {
        var arena = new TowerArena();
        var body = arena.Body("Archer", null, null, TowerArena.Stats());
        var tower = arena.Place(arena.TowerKind("Archer", 1, body), null, new IntVector2(0, 0)).towerLevel!;
        var low = fireBuff(62, shot("Low"), shot("Extra"));
        // It shares id 62 with the lower buff, so it replaces that one instead of running beside
        // it as in the overlap test.
        var high = new B_ChangeProjectile
        {
            buffID = 62, order = 1, Duration = 3f, dummyProjectileTemplate = shot("High"), projectileTemplate = low.projectileTemplate,
            damageInfo = low.damageInfo,
        };
        tower.affector.buffableEntity.AddBuff(low.InitializeBuff(tower.GameObject, tower.GameObject));
        tower.affector.buffableEntity.AddBuff(high.InitializeBuff(tower.GameObject, tower.GameObject));
        Assert.Same(high.dummyProjectileTemplate, tower.affector.projectileTemplate);
        tower.affector.buffableEntity.RemoveBuff(62);
        // One removal is enough. The shot must return to the arrow and not to the "Low" dummy that
        // was in place when the second buff arrived.
        Assert.Same(arena.arrow, tower.affector.projectileTemplate);
    }

    /// <summary>
    /// Spawns an enemy whose kind resists the given effects; with no arguments it resists none.
    /// </summary>
    private EnemyController enemy(params StatusEffect[] resist)
    {
        new GameObject("Pools").AddComponent<PoolManager>();
        var template = Template.Build("Hidden", b => b
            .Component<Poolable>()
            .Component<Vantorra.Engine.Physics.CircleCollider>(c => { c.Radius = 0.2f; c.IsTrigger = true; })
            .Component<EnemyAnimator>()
            .Component<EnemyController>(e => e.enemyData = EnemyFixture.Data(resist: resist))
            .Child("Body", c => c.Component<SpriteRenderer>()));
        return EnemyFixture.Spawn<EnemyController>(template, null);
    }

    [Fact]
    public void Stealth_shakes_off_stuns_refuses_new_ones_fades_and_comes_back_at_once()
    {
        var e = enemy();
        // Two stuns are stacked, so stealth has to clear the whole count and not just take one
        // off.
        e.statusEntity.ApplyEffect(StatusEffect.Stun);
        e.statusEntity.ApplyEffect(StatusEffect.Stun);
        var stealth = new B_Stealth { buffID = 70, Duration = 3f };
        e.buffableEntity.AddBuff(stealth.InitializeBuff(e.GameObject, null));
        Assert.False(e.statusEntity.IsEffect(StatusEffect.Stun));

        e.statusEntity.ApplyEffect(StatusEffect.Stun);
        Assert.False(e.statusEntity.IsEffect(StatusEffect.Stun));
        Host.StepSeconds(0.5);
        float half = e.enemyRenderer!.Color.A;
        // Halfway through, alpha must lie strictly between its start of 1 and its end of 0.3,
        // which proves a gradual fade.
        Assert.InRange(half, 0.31f, 0.99f);
        // After 1.1 s in all the fade has finished, and the 3 s buff is still running.
        Host.StepSeconds(0.6);
        Assert.Equal(0.3f, e.enemyRenderer.Color.A, 3);

        e.buffableEntity.RemoveBuff(70);
        // Full alpha is back without a single host step in between.
        Assert.Equal(1f, e.enemyRenderer.Color.A);
        Assert.False(e.statusEntity.IsResistance(StatusEffect.Stun));
        e.statusEntity.ApplyEffect(StatusEffect.Stun);
        Assert.True(e.statusEntity.IsEffect(StatusEffect.Stun));
    }

    [Fact]
    public void Stealth_ending_mid_fade_stops_the_fade_and_keeps_a_kind_resistance()
    {
        var e = enemy(StatusEffect.Stun);
        e.buffableEntity.AddBuff(new B_Stealth { buffID = 70, Duration = 3f }.InitializeBuff(e.GameObject, null));
        // At 0.3 s the fade is still under way.
        Host.StepSeconds(0.3);
        e.buffableEntity.RemoveBuff(70);
        // A fade left running would pull alpha down again during this second.
        Host.StepSeconds(1);
        Assert.Equal(1f, e.enemyRenderer!.Color.A);
        Assert.True(e.statusEntity.IsResistance(StatusEffect.Stun)); // the kind's own resistance stays
    }

    [Fact]
    public void Immunity_adds_a_resistance_per_effect_and_takes_back_only_its_own()
    {
        var unit = TestActor.Make();
        unit.statusEntity.SetResistance(StatusEffect.Stun); // another source's
        // Stun is now resisted by two sources and Restraint by one, so after the buff ends only
        // Stun may remain.
        var asset = new B_ImmuneStatusEffect { buffID = 80, Duration = 2f, targetEffects = new[] { StatusEffect.Stun, StatusEffect.Restraint } };
        unit.buffableEntity.AddBuff(asset.InitializeBuff(unit.GameObject, null));
        unit.statusEntity.ApplyEffect(StatusEffect.Restraint);
        Assert.False(unit.statusEntity.IsEffect(StatusEffect.Restraint));

        // A tick exactly as long as the duration already ends the buff.
        unit.buffableEntity.BuffsTick(2f);
        unit.buffableEntity.RemovedEntity(); // ended twice: one removal each
        // A second removal by the same buff would have taken the other source's resistance as
        // well.
        Assert.True(unit.statusEntity.IsResistance(StatusEffect.Stun));
        Assert.False(unit.statusEntity.IsResistance(StatusEffect.Restraint));
    }
}
