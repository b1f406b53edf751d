/*
 * Checks equipment abilities one by one in an arena that is built anew for each test. A test
 * places a tower, puts the item on with wear, then either fires the shared probe condition or
 * causes the event the ability listens for, such as a hit or a stat change. The outcome is read
 * from the hits recorded on the enemies and from the tower's mana, stats and buffs. Many tests end
 * with RollbackItems, which takes the items off, to see that the effect goes with them.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Items;
using Vantorra.Game.Items.EquipmentAbilities;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Tests.Game.Traits;
using Vantorra.Game.Towers;
using Vantorra.Game.Traits;
using static Vantorra.Game.Tests.Game.Items.ItemMaker;

namespace Vantorra.Game.Tests.Game.Items.EquipmentAbilities;

/// <summary>
/// Each equipment ability worn on a tower, fired by hand through a probe condition (or listening to the tower), with
/// its effect measured on enemies, the tower and its neighbours.
/// </summary>
public class EquipmentAbilityTests : HostedTest
{
    private readonly TraitArena field;
    /// <summary>
    /// Shared by the fired items a test puts on, so one FireAll reaches them all at once. Its
    /// argument is the target handed to the abilities, and may be null.
    /// </summary>
    private readonly ProbeCondition trigger = new ProbeCondition();

    public EquipmentAbilityTests()
    {
        field = new TraitArena();
    }

    /// <summary>
    /// With a mana gain of 0, mana moves only when an ability or the test changes it, so exact
    /// amounts can be expected. The full mana of 1000 is the base for abilities that restore a
    /// share of it.
    /// </summary>
    private Tower place(int x = 2, int y = 2, ScriptableTrait? trait = null, int damage = 10, float critChance = 0f, string name = "Wearer")
        => field.Place(field.Kind(trait, TowerArena.Stats(damage: damage, fullMana: 1000, gainMana: 0, critChance: critChance, critRate: 2f), name), x, y);

    /// <summary>
    /// Reads towerLevel anew at each call, so a check made after LevelUp looks at the tower's
    /// present level.
    /// </summary>
    private static TowerLevel body(Tower t) => t.towerLevel!;

    /// <summary>
    /// Only an option that is fired gets the probe condition; the others receive null and react to
    /// the tower by themselves. The new item is the last in the list, which is why the return value
    /// is taken from the end. Tests that wear several items at once pass different ids.
    /// </summary>
    private EquipmentItemEffectController wear(Tower tower, EquipmentItemSpecialOption option, int id = 1)
    {
        Assert.True(body(tower).EquipItem(Equipment(id, 0, option, option.isFired ? trigger : null), false));
        return body(tower).equiableEntity.items[^1];
    }

    /// <summary>
    /// Tests find the buff again by its id. The persistence matters on a level change, which clears
    /// volatile buffs.
    /// </summary>
    private static ScriptableBuff statBuff(int id, Ability stat, float value, bool persistent = true)
        => new B_ModifyActorStat
        {
            buffID = id, Duration = 5f, persistence = persistent ? ScriptableBuff.BuffPersistence.Persistent : ScriptableBuff.BuffPersistence.Volatile,
            modifyAbility = new[] { new AbilityInfo(stat, value, StatModifier.StatModType.Flat) },
        };

    /// <summary>
    /// Adds up hits of every type. Where the tower's own attacks could mix in, tests filter by
    /// attack or damage type instead.
    /// </summary>
    private static int taken(ArenaEnemy e) => e.hits.Sum(h => h.calculatedDamage);

    private static readonly DamageInfo flat30 = new DamageInfo { damageType = DamageType.Physical, damage = 30 };

    /// <summary>
    /// The box is 2.4 long and 1 high and points from the tower to the target. The enemies at 1 and
    /// 1.8 are inside it, the second because its offset of 0.2 is under half the height, and the
    /// one at -1 is not. The second shot turns the box round, so the enemies ahead take nothing
    /// more.
    /// </summary>
    [Fact]
    public void Flame_blade_burns_the_box_toward_the_target_gives_mana_and_mirrors_its_effect_to_the_left()
    {
        var tower = place();
        var ahead = TraitArena.EnemyNear(tower, new Vector2(1f, 0f));
        var alsoAhead = TraitArena.EnemyNear(tower, new Vector2(1.8f, 0.2f));
        var behind = TraitArena.EnemyNear(tower, new Vector2(-1f, 0f));
        var action = (EIA_FlameBladeAction)wear(tower, new EIA_FlameBlade { damageInfo = flat30, rangeBox = new Vector2(2.4f, 1f), restoreManaAmount = 7, enemyLayerMask = TowerArena.ENEMY_MASK }).m_Action!;

        trigger.FireAll(ahead);
        Assert.Equal((30, 30, 0), (taken(ahead), taken(alsoAhead), taken(behind)));
        // Two enemies were hit, yet the 7 mana comes once per firing, not once per enemy.
        Assert.Equal(7, body(tower).affector.currentMana);
        Assert.Equal(Vector3.One, action.lastFxScale);
        Assert.All(ahead.hits, h => Assert.Equal(AttackType.Effect, h.attackType));

        trigger.FireAll(behind);
        Assert.Equal((30, 30), (taken(behind), taken(ahead)));
        Assert.Equal(new Vector3(1f, -1f, 1f), action.lastFxScale);
    }

    [Fact]
    public void Flame_blade_whose_box_holds_only_dead_enemies_still_restores_mana()
    {
        var tower = place();
        var far = TraitArena.EnemyNear(tower, new Vector2(4f, 0f));
        var corpse = TraitArena.EnemyNear(tower, new Vector2(1f, 0f));
        // Killed first and then switched on again, so that a dead enemy with an active object lies
        // inside the box. The living target at 4 is beyond the box length of 2 and only gives the
        // direction.
        corpse.TakeDamage(1e6f, DamageType.True, null, AttackType.Base, false);
        corpse.GameObject.SetActive(true);
        wear(tower, new EIA_FlameBlade { damageInfo = flat30, rangeBox = new Vector2(2f, 1f), restoreManaAmount = 7, enemyLayerMask = TowerArena.ENEMY_MASK });
        trigger.FireAll(far);
        Assert.Equal((0, 7), (taken(far), body(tower).affector.currentMana));
    }

    /// <summary>
    /// The near enemy is about 0.94 away (0.8 and 0.5 on the axes), inside the range of 1.5; the
    /// far one at 3 must get neither damage nor slow.
    /// </summary>
    [Fact]
    public void Unsung_giant_strikes_and_slows_every_enemy_around_the_tower()
    {
        var tower = place();
        var near = TraitArena.EnemyNear(tower, new Vector2(0.8f, 0.5f));
        var far = TraitArena.EnemyNear(tower, new Vector2(3f, 0f));
        var slow = statBuff(2301, Ability.Speed, -1f, false);
        wear(tower, new EIA_UnsungGiant { damageInfo = flat30, slowDebuff = slow, range = 1.5f, enemyLayerMask = TowerArena.ENEMY_MASK });
        trigger.FireAll(near);
        Assert.Equal((30, 0), (taken(near), taken(far)));
        Assert.True(near.buffableEntity.IsContain(2301));
        Assert.False(far.buffableEntity.IsContain(2301));
    }

    /// <summary>
    /// The target itself gets no shard. One enemy therefore leaves nobody to shoot at, while four
    /// leave three candidates, of which fireCount allows 2. A shard deals 10 * 0.4 = 4 damage, so
    /// two make 8.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(4, 2)]
    public void Crystal_necklace_fires_at_other_targets_in_range_only_with_two_or_more(int enemies, int shards)
    {
        var tower = place();
        var targets = Enumerable.Range(0, enemies).Select(i => TraitArena.EnemyNear(tower, new Vector2(0.5f + 0.3f * i, 0f))).ToList();
        Host.Step(3);
        var action = (EIA_CrystalNecklaceAction)wear(tower, new EIA_CrystalNecklace { fireCount = 2, damageRatio = 0.4f, projectileTemplate = field.arena.arrow }).m_Action!;
        trigger.FireAll(targets[0]);
        Assert.Equal(shards, action.fired);
        Host.StepSeconds(1);
        // Shard hits carry Effect_Base, so this filter keeps the tower's ordinary attacks during
        // the second out of the sum.
        int shardDamage(ArenaEnemy e) => e.hits.Where(h => h.attackType == AttackType.Effect_Base).Sum(h => h.calculatedDamage);
        Assert.Equal(0, shardDamage(targets[0]));
        Assert.Equal(shards * 4, targets.Sum(shardDamage));
    }

    [Theory]
    [InlineData(0, 10, 1, 10)]   // no mana need
    [InlineData(20, 19, 0, 19)]  // not enough mana: nothing, nothing paid
    [InlineData(20, 25, 1, 5)]   // paid first
    public void Spawn_projectile_pays_its_mana_and_fires_at_the_target(int need, int mana, int fired, int manaAfter)
    {
        var tower = place();
        var target = TraitArena.EnemyNear(tower, new Vector2(1f, 0f));
        body(tower).affector.SetMana(mana, true);
        var action = (EIA_SpawnProjectileAction)wear(tower, new EIA_SpawnProjectile { projectileTemplate = field.arena.arrow, damageInfo = flat30, requireMana = need }).m_Action!;
        trigger.FireAll(target);
        // A shot without a target must neither fire nor cost mana. The row with no mana need shows
        // this best: nothing else would hold back a second projectile there.
        trigger.FireAll(null);
        Assert.Equal((fired, manaAfter), (action.fired, body(tower).affector.currentMana));
        Host.StepSeconds(1);
        Assert.Equal(30 * fired, target.hits.Where(h => h.attackType == AttackType.Effect).Sum(h => h.calculatedDamage));
    }

    [Fact]
    public void Storms_bow_looses_three_arrows_at_the_point_then_the_spawner_goes_back_to_its_pool()
    {
        var tower = place();
        var target = TraitArena.EnemyNear(tower, new Vector2(1.5f, 0f));
        // Each arrow may hit once, so three recorded hits mean three arrows. The spawner's random
        // offset is set to zero further down, so that scatter cannot make one miss.
        var arrow = Template.Build("Storm arrow", b => b.Layer(10)
            .Component<Poolable>(p => p.initialPoolCapacity = 3)
            .Component<PooledRelease>()
            .Component<Damager>()
            .Component<Vantorra.Engine.Physics.CircleCollider>(c => { c.Radius = 0.15f; c.IsTrigger = true; })
            .Component<NTLinearProjectile>(p => { p.speed = 11f; p.maxHitCount = 1; p.lifetime = 1.5f; }));
        var spawner = Template.Build("Volley", b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<EIA_StormsBowSpawner>(s => { s.projectileTemplate = arrow; s.randomOffset = Vector2.Zero; }));
        wear(tower, new EIA_StormsBow { damageInfo = flat30, spawner = spawner });
        trigger.FireAll(target);
        Host.StepSeconds(1);
        var volley = target.hits.Where(h => h.attackType == AttackType.Effect).ToList();
        Assert.Equal(3, volley.Count);
        Assert.All(volley, h => Assert.Equal(30, h.hitDamage));
        // By now 2.5 seconds have passed, more than the 1.5 second lifetime of an arrow, and the
        // spawner must be back in its pool.
        Host.StepSeconds(1.5);
        Assert.Equal(0, field.arena.pools.Outstanding(spawner));
    }

    /// <summary>
    /// At distance 4, beyond the threshold of 3.6, a basic hit of 10 gains 10 * 0.5 = 5. At
    /// distance 2, or with either effect type, the hit stays at 10.
    /// </summary>
    [Theory]
    [InlineData(4f, AttackType.Base, 5)]
    [InlineData(2f, AttackType.Base, 0)]
    [InlineData(4f, AttackType.Effect, 0)]
    [InlineData(4f, AttackType.Effect_Base, 0)]
    public void Eye_of_moon_adds_half_the_damage_to_basic_hits_on_far_enemies(float distance, AttackType type, int extra)
    {
        var tower = place();
        var target = TraitArena.EnemyNear(tower, new Vector2(distance, 0f));
        wear(tower, new EIA_EyeofMoon { damageRatio = 0.5f, rangeThreshold = 3.6f });
        // Naming the tower's affector as the attacker is what lets the worn item notice the hit;
        // the probe condition plays no part.
        target.TakeDamage(10, DamageType.Physical, body(tower).affector, type, false);
        Assert.Equal(10 + extra, taken(target));
    }

    /// <summary>
    /// The three neighbours stand 0.2 from the target, well inside the radius of 0.5, so the limit
    /// of 2 hits is what spares one of them. A hit that is not critical strikes none.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Gravekeepers_scythe_strikes_two_of_the_enemies_around_a_critically_hit_target(bool critical, int struck)
    {
        var tower = place();
        var target = TraitArena.EnemyNear(tower, new Vector2(2f, 0f));
        var around = new[] { new Vector2(2.2f, 0f), new Vector2(1.8f, 0f), new Vector2(2f, 0.2f) }.Select(o => TraitArena.EnemyNear(tower, o)).ToList();
        wear(tower, new EIA_GravekeepersScythe { damageRatio = 1f, maxHitCount = 2, radius = 0.5f, enemyMask = TowerArena.ENEMY_MASK });
        target.TakeDamage(20, DamageType.Physical, body(tower).affector, AttackType.Base, critical);
        Assert.Equal(struck, around.Count(e => e.hits.Count > 0));
        // With a damage ratio of 1 the full 20 is passed on. For the row without a critical hit
        // there are no hits to look at, and Assert.All passes on an empty sequence.
        Assert.All(around.SelectMany(e => e.hits), h => Assert.Equal((20, AttackType.Effect_Adjective, true), (h.hitDamage, h.attackType, h.isCritical)));
    }

    /// <summary>
    /// The limit is 30 of 100 health and includes 30 itself: a hit of 10 then adds 10 * 0.5 = 5.
    /// Health is judged before the hit, so going from 31 to 20, or from 100 to 10, adds nothing.
    /// </summary>
    [Theory]
    [InlineData(30, 10, 5)]
    [InlineData(31, 11, 0)]
    [InlineData(100, 90, 0)]
    public void Distracting_dagger_adds_true_damage_to_hits_on_enemies_already_low(int health, int hit, int extra)
    {
        var tower = place();
        var target = TraitArena.EnemyNear(tower, new Vector2(1f, 0f), 100);
        target.SetCurrentHealth(health);
        wear(tower, new EIA_DistractingDagger { damageRate = 0.5f, healthThreshold = 0.3f });
        target.TakeDamage(hit, DamageType.Physical, body(tower).affector, AttackType.Base, false);
        Assert.Equal(extra, target.hits.Where(h => h.damageType == DamageType.True).Sum(h => h.calculatedDamage));
    }

    /// <summary>
    /// A stat equal to the threshold qualifies, as the hammer row with 15 shows. In the rows that
    /// start below, 10 + 10 = 20 passes 15 and 0.3 + 0.3 = 0.6 passes 0.5, until the bonus is taken
    /// off again.
    /// </summary>
    public static TheoryData<string, float, float[]> ThresholdCases => new()
    {
        // ability, the tower's stat when the item goes on, has the buff: at equip, after +10 / +0.3, after taking it off again, after removal
        { "hammer", 10, new float[] { 0, 1, 0, 0 } },
        { "hammer", 15, new float[] { 1, 1, 1, 0 } },
        { "scepter", 0.3f, new float[] { 0, 1, 0, 0 } },
        { "scepter", 0.6f, new float[] { 1, 1, 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(ThresholdCases))]
    public void Threshold_buffs_follow_the_stat_and_start_at_once_on_a_tower_that_already_qualifies(string kind, float stat, float[] expected)
    {
        // The hammer watches physical damage and the scepter critical chance, so only the stat
        // that counts is varied and the other keeps its default.
        bool hammer = kind == "hammer";
        var tower = place(damage: hammer ? (int)stat : 10, critChance: hammer ? 0f : stat);
        var buff = statBuff(2302, Ability.FireRate, 1f);
        EquipmentItemSpecialOption option = hammer ? new EIA_BlackmetalHammer { threshold = 15, buff = buff } : new EIA_DivineScepter { thresholdValue = 0.5f, buff = buff };
        var bonus = hammer ? new AbilityInfo(Ability.PhysicalDamage, 10, StatModifier.StatModType.Flat) : new AbilityInfo(Ability.CriticalChance, 0.3f, StatModifier.StatModType.Flat);
        var stats = body(tower).towerStats;
        var has = new List<float>();
        wear(tower, option);
        has.Add(body(tower).affector.buffableEntity.IsContain(2302) ? 1 : 0);
        stats.AddStat(bonus, StatModifier.SourceType.Skill, 1);
        has.Add(body(tower).affector.buffableEntity.IsContain(2302) ? 1 : 0);
        stats.RemoveStat(bonus, StatModifier.SourceType.Skill, 1);
        has.Add(body(tower).affector.buffableEntity.IsContain(2302) ? 1 : 0);
        // Taking the item off must end the buff even where the stat still qualifies, as in the
        // rows that start at 15 and 0.6.
        body(tower).RollbackItems();
        has.Add(body(tower).affector.buffableEntity.IsContain(2302) ? 1 : 0);
        Assert.Equal(expected, has);
    }

    /// <summary>
    /// The last number is 0 in each row: once the item is off, a further level-up must not bring
    /// the buff back.
    /// </summary>
    public static TheoryData<string, string, float, float, bool, int[]> LevelThresholdCases => new()
    {
        // step, ability, the stat at level 0 and at level 1 (hammer 15, scepter 0.5), buff persistent,
        // copies of the buff held: at equip, after the level-up, after taking the item off and one more level-up
        { "crossing up by a level-up", "hammer", 10, 20, true, new[] { 0, 1, 0 } },
        { "staying under", "hammer", 10, 14, true, new[] { 0, 0, 0 } },
        { "already over", "hammer", 15, 30, true, new[] { 1, 1, 0 } },
        { "dropping under", "hammer", 20, 10, true, new[] { 1, 0, 0 } },
        { "crossing up by a level-up", "scepter", 0.3f, 0.6f, true, new[] { 0, 1, 0 } },
        { "staying under", "scepter", 0.1f, 0.4f, true, new[] { 0, 0, 0 } },
        { "already over", "scepter", 0.5f, 0.7f, true, new[] { 1, 1, 0 } },
        // The level change clears volatile buffs: one that still qualifies is given back, once.
        { "volatile, already over", "hammer", 20, 30, false, new[] { 1, 1, 0 } },
        { "volatile, crossing up", "scepter", 0.3f, 0.6f, false, new[] { 0, 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(LevelThresholdCases))]
    public void Threshold_buffs_follow_a_level_up_that_crosses_the_threshold(string step, string kind, float atZero, float atOne, bool persistent, int[] expected)
    {
        bool hammer = kind == "hammer";
        ActorBaseStats level(float stat) => TowerArena.Stats(damage: hammer ? (int)stat : 10, critChance: hammer ? 0f : stat);
        // The third level repeats the stats of the second, so the last level-up does not move the
        // stat. Where it is over the threshold, only the missing item can explain that no buff is
        // held.
        var tower = field.Place(field.Kind(null, new[] { level(atZero), level(atOne), level(atOne) }, "Leveller"), 2, 2);
        var buff = statBuff(2305, Ability.FireRate, 1f, persistent);
        EquipmentItemSpecialOption option = hammer ? new EIA_BlackmetalHammer { threshold = 15, buff = buff } : new EIA_DivineScepter { thresholdValue = 0.5f, buff = buff };
        // Counts copies rather than asking whether there is one, so a buff given twice after a
        // level-up would show as 2. Finished buffs still in the list are left out.
        int held() => body(tower).affector.buffableEntity.buffs.Count(b => b.buffID == 2305 && !b.isFinished);
        var has = new List<int>();
        wear(tower, option);
        has.Add(held());
        tower.LevelUp(1);
        has.Add(held());
        body(tower).RollbackItems();
        tower.LevelUp(1);
        has.Add(held());
        Assert.True(expected.SequenceEqual(has), $"{kind}, {step}: {string.Join(",", has)}");
    }

    /// <summary>
    /// The bonus is 3 * (level + 1): 9 at level 2, and 12 after the step to level 3.
    /// </summary>
    [Fact]
    public void Verdant_necklace_gives_its_value_times_level_plus_one_and_follows_level_changes()
    {
        var tower = place();
        tower.LevelUp(2);
        float before = body(tower).towerStats.physicalDamage.Value;
        wear(tower, new EIA_VerdantNecklace { itemID = 23, abilityInfo = new AbilityInfo(Ability.PhysicalDamage, 3, StatModifier.StatModType.Flat) });
        Assert.Equal(before + 9, body(tower).towerStats.physicalDamage.Value);
        tower.LevelUp(1);
        // Compared with the value after removal at the same level, so a change in the tower's own
        // stats from levelling cannot blur the 12.
        float atThree = body(tower).towerStats.physicalDamage.Value;
        body(tower).RollbackItems();
        Assert.Equal(12, atThree - body(tower).towerStats.physicalDamage.Value);
    }

    /// <summary>
    /// The base chance of 0.02 lies under the minimum of 0.1 and is lifted to it when the condition
    /// fires. Removal must bring back 0.02.
    /// </summary>
    [Fact]
    public void Set_stat_min_max_clamps_the_stat_and_its_removal_lifts_the_clamp()
    {
        var tower = place(critChance: 0.02f);
        wear(tower, new EIA_SetStatMinMax { ability = Ability.CriticalChance, minValue = 0.1f, maxValue = 1f });
        trigger.FireAll();
        Assert.Equal(0.1f, body(tower).towerStats.criticalChance.Value, 4);
        body(tower).RollbackItems();
        Assert.Equal(0.02f, body(tower).towerStats.criticalChance.Value, 4);
    }

    [Fact]
    public void Buffs_mana_and_spirit_tricks_fire_on_their_trigger_and_need_a_live_target_where_they_say_so()
    {
        var tower = place();
        var target = TraitArena.EnemyNear(tower, new Vector2(1f, 0f));
        var self = statBuff(2303, Ability.PhysicalDamage, 5);
        var debuff = statBuff(2304, Ability.Speed, -1f, false);
        wear(tower, new EIA_BuffSelf { buff = self }, 1);
        wear(tower, new EIA_BuffTarget { buff = debuff }, 2);
        wear(tower, new EIA_RestoreMana { restoreAmount = 6 }, 3);

        trigger.FireAll(null);  // no target: only the self buff
        Assert.Equal((15f, 0), (body(tower).towerStats.physicalDamage.Value, body(tower).affector.currentMana));
        trigger.FireAll(target);
        Assert.True(target.buffableEntity.IsContain(2304));
        Assert.Equal(6, body(tower).affector.currentMana);

        // The persistent self buff ends with the item.
        body(tower).RollbackItems();
        Assert.False(body(tower).affector.buffableEntity.IsContain(2303));

        // Restores a share of full mana, 1000 * 0.25 = 250, on top of the 6 already there, and
        // needs no target.
        wear(tower, new EIA_SpiritsTricks { restoreRatio = 0.25f }, 4);
        trigger.FireAll(null);
        Assert.Equal(6 + 250, body(tower).affector.currentMana);
    }

    [Fact]
    public void Frost_rune_shortens_the_overheat_rest_of_a_scorch_tower_only_while_worn()
    {
        var scorch = place(trait: new TT_Overheated { ID = 7, keyValues = new[] { 0.4f, 5f } });
        var plain = place(3, 2, new TT_Wood { ID = 13, keyValues = new[] { 2f } });
        var rest = (TT_OverheatedAffector)body(scorch).traitAffector!;
        float before = rest.currentCooltime;
        wear(scorch, new EIA_FrostRune());
        // A tower with another trait wears the rune too, to show that putting it on works without
        // an overheat rest to shorten.
        wear(plain, new EIA_FrostRune());
        Assert.Equal(EIA_FrostRune.COOLTIME, rest.currentCooltime);
        body(scorch).RollbackItems();
        Assert.Equal(before, rest.currentCooltime);
    }

    [Fact]
    public void Sealing_ring_buffs_a_fortune_tower_at_each_great_cast()
    {
        var lucky = place(trait: new TT_Luck { ID = 4, keyValues = new[] { 0.25f } });
        wear(lucky, new EIA_SealingRing { buff = statBuff(2305, Ability.FireRate, 0.2f, false) });
        Assert.False(body(lucky).affector.buffableEntity.IsContain(2305));
        ((TT_LuckAffector)body(lucky).traitAffector!).PlaySuccessFX();
        Assert.True(body(lucky).affector.buffableEntity.IsContain(2305));
    }

    /// <summary>
    /// No condition is fired here, because the buff is handed out as the item goes on. The towers
    /// stand far apart, at (0, 0), (3, 1) and (7, 4), so distance plays no part, and the wearer is
    /// included.
    /// </summary>
    [Fact]
    public void Necklace_of_balance_buffs_every_tower_on_the_board_until_it_comes_off()
    {
        var wearer = place(0, 0);
        var others = new[] { place(3, 1, name: "A"), place(7, 4, name: "B") };
        wear(wearer, new EIA_NecklaceofBalance { buff = statBuff(2306, Ability.SkillDamageIncrement, 0.05f) });
        Assert.All(others.Append(wearer), t => Assert.True(body(t).affector.buffableEntity.IsContain(2306)));
        body(wearer).RollbackItems();
        Assert.All(others.Append(wearer), t => Assert.False(body(t).affector.buffableEntity.IsContain(2306)));
    }

    /// <summary>
    /// Offsets count from the wearer at (2, 2), giving the cells (3, 2), (1, 2) and (2, 3). Only
    /// the first holds a tower; the empty ones are passed over. The tower at (3, 3) and the wearer
    /// itself are not on the list and get nothing.
    /// </summary>
    [Fact]
    public void Starlight_embrace_buffs_the_towers_on_its_offset_cells()
    {
        var wearer = place(2, 2);
        var right = place(3, 2, name: "R");
        var diagonal = place(3, 3, name: "D");
        wear(wearer, new EIA_StarlightEmbrace { buff = statBuff(2307, Ability.CriticalChance, 0.1f, false), offsetGrid = new[] { new IntVector2(1, 0), new IntVector2(-1, 0), new IntVector2(0, 1) } });
        trigger.FireAll();
        Assert.True(body(right).affector.buffableEntity.IsContain(2307));
        Assert.False(body(diagonal).affector.buffableEntity.IsContain(2307));
        Assert.False(body(wearer).affector.buffableEntity.IsContain(2307));
    }

    /// <summary>
    /// Of the four cells beside the wearer, two hold towers with trait 6, one holds another trait
    /// and one is empty. The count is 2, below the limit of 3, and the bonus 2 * 4 = 8. The wearer
    /// has trait 6 as well, but its own cell is not in the grid.
    /// </summary>
    [Fact]
    public void Heart_of_the_sea_counts_the_tide_towers_beside_it_as_soon_as_it_starts()
    {
        var tide = new TT_Ocean { ID = 6, keyValues = new[] { 15f } };
        var wearer = place(2, 2, tide);
        place(3, 2, tide, name: "T1");
        place(1, 2, tide, name: "T2");
        place(2, 3, new TT_Wood { ID = 13, keyValues = new[] { 2f } }, name: "W");
        // Read after the neighbours are placed, so that the difference measured later comes from
        // the item alone.
        float before = body(wearer).towerStats.physicalDamage.Value;
        var option = new EIA_Heartofthesea
        {
            parentItemId = 43, maxCount = 3, targetTraitId = 6,
            abilityInfo = new AbilityInfo(Ability.PhysicalDamage, 4, StatModifier.StatModType.Flat),
            targetGrid = new[] { new IntVector2(1, 0), new IntVector2(-1, 0), new IntVector2(0, 1), new IntVector2(0, -1) },
        };
        var action = (EIA_HeartoftheseaAction)wear(wearer, option).m_Action!;
        trigger.FireAll();
        Assert.Equal((2, before + 8), (action.count, body(wearer).towerStats.physicalDamage.Value));
        body(wearer).RollbackItems();
        Assert.Equal(before, body(wearer).towerStats.physicalDamage.Value);
    }
}
