/*
 * Checks when each equipment condition fires by calling the tower's combat, mana and level methods
 * directly instead of running a fight. The constructor places one tower with an enemy as its
 * target; each test then puts on an item whose probe ability records one entry, the target handed
 * over, per firing. The item must usually go on before the events, since a trigger only counts
 * what happens while it is worn; level and tier conditions are also tested at the moment of
 * equipping. Random cases seed the runtime's generator first, and only the cooldown test steps the
 * host's clock.
 */
using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Game.Items;
using Vantorra.Game.Items.EquipmentConditions;
using Vantorra.Game.Tests.Game.Towers;
using Vantorra.Game.Tests.Game.Traits;
using Vantorra.Game.Towers;
using static Vantorra.Game.Items.EquipmentConditions.EIC_TowerBehavior;
using static Vantorra.Game.Items.EquipmentConditions.EIC_TowerLevelChanged;
using static Vantorra.Game.Tests.Game.Items.ItemMaker;

namespace Vantorra.Game.Tests.Game.Items.EquipmentConditions;

/// <summary>Each trigger on a worn item, driven by the tower's own events; the probe ability counts the firings.</summary>
public class EquipmentTriggerTests : HostedTest
{
    private readonly TraitArena field;
    private readonly Tower tower;
    private readonly TowerLevel body;
    private readonly ArenaEnemy enemy;

    /// <summary>
    /// With no mana gain and a pool of 10000, shots do not move the mana, so the mana tests control
    /// it alone. The enemy is acquired here because shot triggers pass on the current target.
    /// </summary>
    public EquipmentTriggerTests()
    {
        field = new TraitArena();
        tower = field.Place(field.Kind(null, TowerArena.Stats(damage: 10, fullMana: 10000, gainMana: 0)), 2, 2);
        body = tower.towerLevel!;
        enemy = TraitArena.EnemyNear(tower, new Vector2(1f, 0f));
        body.affector.OnAcquiredTarget(enemy);
    }

    /// <summary>
    /// Equips a zero-damage item and returns the one action its ability made. The option is new on
    /// each call, so Single also proves that equipping created exactly one action.
    /// </summary>
    private ProbeAction wear(EquipmentItemCondition condition)
    {
        var option = new ProbeOption();
        Assert.True(body.EquipItem(Equipment(1, 0, option, condition), false));
        return option.made.Single();
    }

    /// <summary>
    /// An ordinary hit: the last argument, which marks a kill, stays false.
    /// </summary>
    private void hit(AttackType type, bool critical)
        => body.affector.OnHited(enemy, new HitInfo(5, 5, DamageType.Physical, type, critical, false));

    /// <summary>
    /// Each expected value is the number of matching events divided by the trigger count of 3: six
    /// shots give 6 / 3 = 2, and the twelve basic and main-skill hits give 4.
    /// </summary>
    public static TheoryData<TriggerTowerBehavior, int> BehaviourCases => new()
    {
        // behaviour, firings after 6 of each of: attack start, shot, basic hit, skill hit, effect hit, cast, kill
        { TriggerTowerBehavior.Attack, 2 },
        { TriggerTowerBehavior.Fire, 2 },
        { TriggerTowerBehavior.HitTargetBase, 4 }, // basic and main-skill hits, 12 in all
        { TriggerTowerBehavior.HitTarget, 8 },     // every hit, the killing one included: 24 in all
        { TriggerTowerBehavior.Cast, 2 },
        { TriggerTowerBehavior.KillTarget, 2 },
    };

    [Theory]
    [MemberData(nameof(BehaviourCases))]
    public void A_behaviour_with_count_3_fires_on_every_third_one_of_its_kind(TriggerTowerBehavior behaviour, int expected)
    {
        // A chance of 1 takes the dice out, so only the count decides.
        var action = wear(new EIC_TowerBehavior { triggerBehavior = behaviour, triggerPercent = 1f, triggerCount = 3 });
        for (int i = 0; i < 6; i++)
        {
            body.affector.OnFireTimer();
            body.affector.OnFire();
            hit(AttackType.Base, false);
            hit(AttackType.Effect_Base, false);
            hit(AttackType.Effect, false);
            body.affector.CastSkill();
            body.affector.CastEnd();
            // The killing hit has an effect type, so it adds to HitTarget and KillTarget but not
            // to HitTargetBase, which would otherwise reach 18 / 3 = 6.
            body.affector.OnHited(enemy, new HitInfo(5, 5, DamageType.Physical, AttackType.Effect_Adjective, false, true));
        }

        Assert.Equal(expected, action.actions.Count);
        // Cast fires without a target; every other behaviour hands on the enemy.
        Assert.All(action.actions, t => Assert.Equal(behaviour == TriggerTowerBehavior.Cast ? null : enemy, t));
    }

    [Theory]
    [InlineData(AttackType.Base, false, 0)]
    [InlineData(AttackType.Base, true, 1)]
    [InlineData(AttackType.Effect_Base, true, 1)]
    [InlineData(AttackType.Effect, true, 0)]
    [InlineData(AttackType.Effect_Adjective, true, 0)]
    public void A_critical_basic_hit_trigger_ignores_plain_hits_and_effect_hits(AttackType type, bool critical, int expected)
    {
        // Count and chance keep their defaults, under which a single qualifying hit fires at once.
        var action = wear(new EIC_TowerBehavior { triggerBehavior = TriggerTowerBehavior.HitTargetBase, checkCritical = true });
        hit(type, critical);
        Assert.Equal(expected, action.actions.Count);
    }

    [Fact]
    public void A_half_chance_counts_about_half_of_the_shots_and_a_seed_repeats_them()
    {
        // Seeds before equipping and takes off the previous run's item, so both runs start alike
        // and only the new option's trigger listens.
        int run(int seed)
        {
            Runtime.Random.InitState(seed);
            var option = new ProbeOption();
            body.RollbackItems();
            body.EquipItem(Equipment(2, 0, option, new EIC_TowerBehavior { triggerBehavior = TriggerTowerBehavior.Fire, triggerPercent = 0.5f }), false);
            for (int i = 0; i < 1000; i++)
                body.affector.OnFire();
            return option.made.Single().actions.Count;
        }

        int first = run(7);
        // 1000 shots at one half give about 500; the margin of 60 is nearly four standard
        // deviations.
        Assert.InRange(first, 440, 560);
        Assert.Equal(first, run(7));
    }

    [Fact]
    public void Black_lake_fires_after_gains_adding_up_to_its_need_however_split_and_not_on_losses()
    {
        // The gains reach 200 + 250 = 450, just short, and the last 50 makes exactly 500, which is
        // enough. Had the loss counted, the total would be only 350.
        var action = wear(new EIC_BlackLake { requireMana = 500 });
        body.affector.ChangeMana(200, true);
        body.affector.ChangeMana(-150, true); // spent mana is not taken off the count
        body.affector.ChangeMana(250, true);
        Assert.Empty(action.actions);
        body.affector.ChangeMana(50, true);
        Assert.Single(action.actions);
        body.affector.ChangeMana(-300, true);
        Assert.Single(action.actions);
        Assert.Null(action.actions[0]);
    }

    [Theory]
    [InlineData(0.2f, 49, 0)]    // below the mana need: never
    [InlineData(0.2f, 50, 200)]  // a fraction: one shot in five
    [InlineData(1f, 50, 1000)]
    [InlineData(0f, 50, 0)]
    public void Dark_sword_rolls_its_fractional_chance_on_shots_made_with_enough_mana(float chance, int mana, int expectedAbout)
    {
        Runtime.Random.InitState(3);
        var action = wear(new EIC_DarkSword { requireMana = 50, chance = chance });
        // Since the tower gains no mana, this value holds for all 1000 shots, and 49 stays one
        // below the need throughout.
        body.affector.SetMana(mana, true);
        for (int i = 0; i < 1000; i++)
            body.affector.OnFire();
        // Allows 15 % either way: 200 accepts 170 to 230. For an expected 0 the upper bound is
        // 0.5, so a single firing fails.
        Assert.InRange(action.actions.Count, expectedAbout * 0.85, expectedAbout * 1.15 + 0.5);
        Assert.All(action.actions, t => Assert.Same(enemy, t));
    }

    /// <summary>
    /// More and Less include the target itself: More 2 first fires on reaching level 2, and Less 1
    /// fires at level 0 and again at level 1. Counts are running totals, so a repeated number means
    /// that level-up did not fire.
    /// </summary>
    public static TheoryData<EqualSign, int, bool, int[]> LevelCases => new()
    {
        // sign, target level, only once, firings after equip at level 0 and after each of three level-ups
        { EqualSign.More, 2, false, new[] { 0, 0, 1, 2 } },
        { EqualSign.More, 2, true, new[] { 0, 0, 1, 1 } },
        { EqualSign.Equal, 1, false, new[] { 0, 1, 1, 1 } },
        { EqualSign.Less, 1, false, new[] { 1, 2, 2, 2 } },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void A_level_condition_tests_at_equip_and_at_every_level_change(EqualSign sign, int level, bool once, int[] expected)
    {
        var action = wear(new EIC_TowerLevelChanged { sign = sign, targetLevel = level, triggerOnlyOnce = once });
        var counts = new List<int> { action.actions.Count };
        for (int i = 0; i < 3; i++)
        {
            tower.LevelUp(1);
            counts.Add(action.actions.Count);
        }

        Assert.Equal(expected, counts);
    }

    [Fact]
    public void A_level_condition_already_met_fires_as_soon_as_the_item_goes_on()
    {
        // Levels up before the item is worn, so no level change follows and the one firing can
        // only come from the test at equip.
        tower.LevelUp(2);
        var action = wear(new EIC_TowerLevelChanged { sign = EqualSign.More, targetLevel = 2 });
        Assert.Single(action.actions);
    }

    /// <summary>
    /// More also accepts an equal tier, as the Rare against Rare case shows.
    /// </summary>
    [Theory]
    [InlineData(Tier.Epic, EqualSign.Equal, Tier.Rare, 0)]
    [InlineData(Tier.Uncommon, EqualSign.Less, Tier.Rare, 1)]
    [InlineData(Tier.Rare, EqualSign.More, Tier.Rare, 1)]
    public void A_tier_condition_fires_once_at_equip_when_the_tower_tier_compares(Tier towerTier, EqualSign sign, Tier target, int expected)
    {
        tower.towerGrade = towerTier;
        var action = wear(new EIC_TowerTier { sign = sign, targetTier = target });
        // A level-up must not test the tier again; the expected count of 1 would otherwise become
        // 2.
        tower.LevelUp(1);
        Assert.Equal(expected, action.actions.Count);
    }

    [Fact]
    public void The_giant_fires_on_the_first_shot_then_rests_8_s_of_game_time_and_paused_time_does_not_count()
    {
        var action = wear(new EIC_UnsungGiant { cooltime = 8f });
        body.affector.OnFire();
        body.affector.OnFire();
        Assert.Single(action.actions);

        Host.StepSeconds(7.5f);
        // Five paused seconds on top of 7.5 would exceed the 8 s rest, so a shot that fires here
        // would mean paused time was counted.
        Host.TimeScale = 0f;
        Host.StepSeconds(5f);
        body.affector.OnFire();
        Assert.Single(action.actions);
        Host.TimeScale = 1f;
        // Brings the game time since the first shot to 8.1 s, just past the rest.
        Host.StepSeconds(0.6f);
        body.affector.OnFire();
        Assert.Equal(2, action.actions.Count);
    }

    [Fact]
    public void A_removed_trigger_stops_listening()
    {
        var action = wear(new EIC_TowerBehavior { triggerBehavior = TriggerTowerBehavior.Fire });
        body.affector.OnFire();
        // One shot is counted before this and one is made after it, so a trigger still listening
        // would give two actions.
        body.RollbackItems();
        body.affector.OnFire();
        Assert.Single(action.actions);
        Assert.True(action.removed);
    }
}
