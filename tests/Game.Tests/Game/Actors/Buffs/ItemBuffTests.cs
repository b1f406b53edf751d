/*
 * Checks item buffs that react to what happens to the tower holding them. The constructor places
 * one tower, give puts a buff on it, and each test then causes the event the buff listens for:
 * equipping, casting, hitting or killing. Hits are made by calling TakeDamage on an enemy with the
 * tower's affector as the source, so no projectile is needed. Results are read from the tower's
 * stats and mana or from the enemy's recorded hits, buffs and statuses.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Tests.Game.Enemies;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using static Vantorra.Game.Actors.StatusEffectEntity;

namespace Vantorra.Game.Tests.Game.Actors.Buffs;

/// <summary>The item buffs on a tower body, driven through the tower's hit, kill, cast and equipment events.</summary>
public class ItemBuffTests : HostedTest
{
    private readonly TowerArena arena;
    private readonly TowerLevel tower;

    public ItemBuffTests()
    {
        arena = new TowerArena();
        // The full mana of 10000 leaves room for all the mana the tests hand out. The base damage
        // of 10 is the figure the equipment cases count from.
        var body = arena.Body("Holder", null, null, TowerArena.Stats(damage: 10, range: 0.2f, fullMana: 10000));
        tower = arena.Place(arena.TowerKind("Holder", 1, body), null, new IntVector2(0, 0)).towerLevel!;
    }

    /// <summary>
    /// Returns the instance even when the entity refuses it, which the reapplication test relies
    /// on.
    /// </summary>
    private TimedBuff give(ScriptableBuff asset)
    {
        var b = asset.InitializeBuff(tower.GameObject, null);
        tower.affector.buffableEntity.AddBuff(b);
        return b;
    }

    private static readonly ScriptableItem item = new EquipmentItem { id = 1 };

    private static AbilityInfo bonus => new AbilityInfo(Ability.PhysicalDamage, 5, StatModifier.StatModType.Flat);

    /// <summary>
    /// The bonus is a flat 5 on a base of 10. The bracelet gives it while any item is worn, and a
    /// second item adds no more; the mask gives it only while none is worn.
    /// </summary>
    public static TheoryData<string, float[]> EquipmentCases => new()
    {
        // kind, damage: with no item, after equipping one, after a second, after rolling them back, after the buff ends
        { "iron bracelet", new float[] { 10, 15, 15, 10, 10 } },
        { "stone mask", new float[] { 15, 10, 10, 15, 10 } },
    };

    [Theory]
    [MemberData(nameof(EquipmentCases))]
    public void Equipment_count_bonuses_follow_every_equip_and_roll_back(string kind, float[] expected)
    {
        ScriptableBuff asset = kind == "iron bracelet"
            ? new B_IronBracelet { buffID = 100, persistence = ScriptableBuff.BuffPersistence.Persistent, applyAbility = bonus }
            : new B_StoneMask { buffID = 101, persistence = ScriptableBuff.BuffPersistence.Persistent, applyAbility = bonus };
        var b = give(asset);
        var damage = new List<float> { tower.towerStats.physicalDamage.Value };
        tower.EquipItem(item, false);
        damage.Add(tower.towerStats.physicalDamage.Value);
        tower.EquipItem(item, false);
        damage.Add(tower.towerStats.physicalDamage.Value);
        tower.equiableEntity.RollbackAllItems();
        damage.Add(tower.towerStats.physicalDamage.Value);
        // Equipping and rolling back after the end checks that the buff stopped listening. A mask
        // still hooked would bring the damage back to 15 once the items are gone.
        b.End();
        tower.EquipItem(item, false);
        tower.equiableEntity.RollbackAllItems();
        damage.Add(tower.towerStats.physicalDamage.Value);
        Assert.Equal(expected, damage);
    }

    [Fact]
    public void A_refused_reapplication_of_an_item_buff_hooks_nothing()
    {
        var asset = new B_GreenApple { buffID = 102, persistence = ScriptableBuff.BuffPersistence.Persistent, IsDuplicateIgnored = true };
        var first = (TowerHookedBuff)give(asset);
        var refused = (TowerHookedBuff)give(asset);
        Assert.True(first.isHooked);
        Assert.False(refused.isHooked);

        tower.affector.SetMana(20, true);
        tower.affector.CastSkill();
        tower.affector.CastEnd();
        // Had the refused instance hooked the cast too, the mana would be 20.
        Assert.Equal(10, tower.affector.currentMana); // starting mana 0 after the cast, + one apple
    }

    /// <summary>
    /// The extra hit is a fifth of the original in whole numbers: 57 / 5 = 11.4 gives 11, and 40 /
    /// 5 gives 8. It needs a status effect on the enemy. An Effect_Adjective hit adds nothing, and
    /// since the extra hit has that type itself, it cannot set off another.
    /// </summary>
    [Theory]
    [InlineData(57, true, AttackType.Base, 11)]
    [InlineData(57, false, AttackType.Base, 0)]
    [InlineData(57, true, AttackType.Effect_Adjective, 0)]
    [InlineData(40, true, AttackType.Effect, 8)]
    public void Shattered_shield_adds_a_true_hit_on_enemies_under_a_status_effect(int hit, bool stunned, AttackType type, int expectedTrue)
    {
        give(new B_ShatteredShield { buffID = 103, persistence = ScriptableBuff.BuffPersistence.Persistent });
        var enemy = TowerArena.Enemy(new Vector2(30f, 0f));
        enemy.InitalizeActor();
        if (stunned)
            enemy.statusEntity.ApplyEffect(StatusEffect.Stun);
        enemy.TakeDamage(hit, DamageType.Physical, tower.affector, type, false);
        // The first recorded hit is the one dealt by the test; whatever follows came from the
        // buff.
        var extra = enemy.hits.Skip(1).ToList();
        if (expectedTrue == 0)
            Assert.Empty(extra);
        else
            Assert.Equal((expectedTrue, DamageType.True, AttackType.Effect_Adjective), (extra.Single().hitDamage, extra[0].damageType, extra[0].attackType));
    }

    [Theory]
    [InlineData(AttackType.Base, true)]
    [InlineData(AttackType.Effect_Base, true)]
    [InlineData(AttackType.Effect, false)]
    [InlineData(AttackType.Effect_Adjective, false)]
    public void Vipers_fang_poisons_on_basic_and_main_skill_hits(AttackType type, bool poisoned)
    {
        // The debuff is an ordinary status buff with its own id, so finding 104 on the enemy is
        // enough to tell that it was poisoned.
        var poison = new B_StatusEffect { buffID = 104, Duration = 2f, effect = StatusEffect.Restraint };
        give(new B_VipersFang { buffID = 105, persistence = ScriptableBuff.BuffPersistence.Persistent, debuff = poison });
        var enemy = TowerArena.Enemy(new Vector2(30f, 0f));
        enemy.InitalizeActor();
        enemy.TakeDamage(1, DamageType.Physical, tower.affector, type, false);
        Assert.Equal(poisoned, enemy.buffableEntity.IsContain(104));
    }

    [Fact]
    public void Dragon_statue_gives_mana_or_one_of_its_buffs_on_every_kill()
    {
        // Both buffs last 50 s and stack to 99, so none of up to 30 stacks expires or hits the
        // cap, and the stack count equals the number of times that outcome was chosen.
        var a = new B_ModifyActorStat { buffID = 106, Duration = 50f, IsEffectStacekd = true, maxStack = 99, modifyAbility = new[] { new AbilityInfo(Ability.Range, 1, StatModifier.StatModType.Flat) } };
        var b = new B_ModifyActorStat { buffID = 107, Duration = 50f, IsEffectStacekd = true, maxStack = 99, modifyAbility = new[] { new AbilityInfo(Ability.FireRate, 1, StatModifier.StatModType.Flat) } };
        give(new B_DragonStatue { buffID = 108, persistence = ScriptableBuff.BuffPersistence.Persistent, dragonBuffA = a, dragonBuffB = b, restoreManaAmount = 10 });
        for (int i = 0; i < 30; i++)
            TowerArena.Enemy(new Vector2(30f, 0f), 1).TakeDamage(5, DamageType.Physical, tower.affector, AttackType.Base, false);

        int mana = tower.affector.currentMana - 30 * 10; // each basic hit also gained 10
        int stacksA = tower.affector.buffableEntity.GetTimedBuff(106)?.effectStacks ?? 0;
        int stacksB = tower.affector.buffableEntity.GetTimedBuff(107)?.effectStacks ?? 0;
        // After the 300 mana from the hits is taken off, each remaining 10 stands for one kill
        // that gave mana. Together with the stacks that must make 30, so each kill gave exactly
        // one outcome.
        Assert.Equal(30, mana / 10 + stacksA + stacksB);
        Assert.True(mana > 0 && stacksA > 0 && stacksB > 0, $"mana {mana}, A {stacksA}, B {stacksB}: 30 kills should give each outcome");
    }

    [Fact]
    public void Cleansing_ring_knocks_back_basic_hits_on_walking_enemies_but_never_a_boss()
    {
        new GameObject("Pools").AddComponent<PoolManager>();
        // At 100 percent the knockback does not depend on chance.
        give(new B_CleansingRing { buffID = 109, persistence = ScriptableBuff.BuffPersistence.Persistent, percent = 100 });
        var path = EnemyFixture.Path(new Vector2(30f, 0f), new Vector2(40f, 0f));
        EnemyController spawn(EnemyData.EnemyTier tier) => EnemyFixture.Spawn<EnemyController>(EnemyFixture.Template<EnemyController>(EnemyFixture.Data(tier: tier, hp: 1000)), path);

        var walker = spawn(EnemyData.EnemyTier.Base);
        // The hit that must not knock back comes first, since the Forced status from a basic hit
        // would hide the result.
        walker.TakeDamage(1, DamageType.Physical, tower.affector, AttackType.Effect_Base, false);
        Assert.False(walker.statusEntity.IsEffect(StatusEffect.Forced));
        walker.TakeDamage(1, DamageType.Physical, tower.affector, AttackType.Base, false);
        Assert.True(walker.statusEntity.IsEffect(StatusEffect.Forced));

        var boss = spawn(EnemyData.EnemyTier.Boss);
        // The same basic hit that pushed the walker leaves a boss in place; only the tier differs.
        boss.TakeDamage(1, DamageType.Physical, tower.affector, AttackType.Base, false);
        Assert.False(boss.statusEntity.IsEffect(StatusEffect.Forced));
    }
}
