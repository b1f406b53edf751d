/*
 * Plays out the life of single towers on a grid: buying, merging, levelling, sleeping, waking and
 * selling, with the grid cell, the gold, the damage records and the pools checked along the way.
 * The constructor resets the static game and damage state before it builds the arena and two kinds
 * of four levels each, and Dispose clears that state again. The buy and sell helpers move the gold
 * themselves, since placing and selling a tower leave this wallet alone. A test that needs another
 * kind builds its own template.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Tests.Game.Towers;

public class TowerScenarioTests : HostedTest
{
    private readonly TowerArena arena;
    private readonly TowerPlacementGrid grid;
    private readonly Template scout;
    private readonly Template ogre;
    private readonly Currency gold = new Currency(20);

    public TowerScenarioTests()
    {
        GameMaster.ResetForTests();
        DataGather.ResetFactors();
        arena = new TowerArena();
        grid = TowerArena.Grid();
        // Each Stats entry is one level, from 0 up. Damage, fire rate and full mana differ at each
        // level, so a test can tell from a value which level is applied.
        scout = arena.TowerKind("Scout", 1, arena.Body("Scout", null, null,
            TowerArena.Stats(damage: 10, fireRate: 1f, fullMana: 60), TowerArena.Stats(damage: 18, fireRate: 1.05f, fullMana: 57),
            TowerArena.Stats(damage: 32, fireRate: 1.1f, fullMana: 54), TowerArena.Stats(damage: 56, fireRate: 1.2f, fullMana: 51)));
        ogre = arena.TowerKind("Ogre", 3, arena.Body("Ogre", null, arena.cannonball,
            TowerArena.Stats(damage: 20), TowerArena.Stats(damage: 36), TowerArena.Stats(damage: 64), TowerArena.Stats(damage: 112)));
    }

    public override void Dispose()
    {
        GameMaster.ResetForTests();
        DataGather.ResetFactors();
        base.Dispose();
    }

    /// <summary>
    /// The tower is placed first because its cost is read from the placed instance. The gold has to
    /// suffice, or the test fails here.
    /// </summary>
    private Tower buy(Template kind, int x, int y)
    {
        var tower = arena.Place(kind, grid, new IntVector2(x, y));
        Assert.True(gold.TryPurchase(tower.cost));
        return tower;
    }

    /// <summary>
    /// The value is read before Sell, which drops the tower's body and hands the tower back to its
    /// pool.
    /// </summary>
    private void sell(Tower tower)
    {
        gold.AddValue(tower.GetSellLevel());
        tower.Sell();
    }

    [Fact]
    public void Placing_occupies_the_cell_and_builds_level_zero()
    {
        var tower = buy(scout, 2, 1);

        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(new IntVector2(2, 1)));
        Assert.Same(tower, grid.GetTile(2, 1).m_Tower);
        Assert.Equal(grid.GridToWorld(new IntVector2(2, 1)), tower.Transform.Position2D);
        Assert.Equal(0, tower.currentLevel);
        Assert.Equal(10f, tower.towerLevel!.towerStats.physicalDamage.Value);
        Assert.Equal(19, gold.value);
        Assert.Contains(tower.dpsFactor, DataGather.dpsFactors);
    }

    [Fact]
    public void Merging_two_equal_towers_levels_the_standing_one_and_frees_the_dragged_cell()
    {
        var standing = buy(scout, 0, 0);
        var dragged = buy(scout, 1, 0);
        int levelChanges = 0;
        standing.levelChanged += () => levelChanges++;

        Assert.True(standing.isCombined(dragged.towerName, dragged.currentLevel));
        // The merge takes two calls: CombineTower levels the standing tower, and Remove then takes
        // the dragged one off the grid and out of the damage records.
        standing.CombineTower(dragged);
        dragged.Remove();

        Assert.Equal(1, standing.currentLevel);
        Assert.Equal(1, levelChanges);
        Assert.Equal(18f, standing.towerLevel!.towerStats.physicalDamage.Value);
        Assert.Equal(57, standing.towerLevel.towerStats.fullMana.IntValue);
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(new IntVector2(1, 0)));
        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(new IntVector2(0, 0)));
        Assert.DoesNotContain(dragged.dpsFactor, DataGather.dpsFactors);
    }

    /// <summary>
    /// The standing scout is at level 0, so the second row fails on the level alone and the third
    /// on the name alone.
    /// </summary>
    [Theory]
    [InlineData("Scout", 0, true)]
    [InlineData("Scout", 1, false)]
    [InlineData("Ogre", 0, false)]
    public void Only_equal_names_at_equal_levels_merge(string name, int level, bool expected)
    {
        var standing = buy(scout, 0, 0);
        Assert.Equal(expected, standing.isCombined(name, level));
    }

    [Fact]
    public void A_tower_at_the_top_level_merges_with_nobody_and_levelling_it_further_changes_nothing_but_the_event()
    {
        var tower = buy(scout, 0, 0);
        tower.LevelUp(3);
        Assert.True(tower.isAtMaxLevel);
        // Name and level both match here, so the refusal comes from the top level alone.
        Assert.False(tower.isCombined("Scout", 3));

        int levelChanges = 0;
        tower.levelChanged += () => levelChanges++;
        tower.LevelUp(1);

        // The level stays capped at 3, yet levelChanged still fires, so a listener cannot take the
        // event as proof of a new level.
        Assert.Equal(3, tower.currentLevel);
        Assert.Equal(1, levelChanges);
        Assert.Equal(56f, tower.towerLevel!.towerStats.physicalDamage.Value);
    }

    [Fact]
    public void Levelling_up_replaces_the_skill_stats_and_mana()
    {
        var tower = buy(scout, 0, 0);
        // The affector is taken before the level-up and read after it, so this same object has to
        // carry on with the new stats and emptied mana.
        var a = tower.towerLevel!.affector;
        a.SetMana(40, true);

        tower.LevelUp(1);

        Assert.Equal(0, a.currentMana);
        Assert.Equal(1.05f, a.stat.fireRate.Value, 4);
        Assert.Equal(2, tower.towerLevel.displayedLevel);
        Assert.Equal(1, tower.dpsFactor.level);
    }

    [Fact]
    public void Selling_pays_the_level_value_frees_the_cell_and_returns_tower_and_body_to_their_pools()
    {
        var tower = buy(ogre, 3, 2);
        tower.LevelUp(2);
        Assert.Equal(17, gold.value);

        sell(tower);

        // An ogre of cost 3 sells for 8 at level 2, so 20 - 3 + 8 = 25.
        Assert.Equal(25, gold.value);
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(new IntVector2(3, 2)));
        Assert.Null(tower.towerLevel);
        Assert.Equal(0, arena.pools.Outstanding());
        Assert.Empty(DataGather.dpsFactors);
    }

    [Fact]
    public void Selling_plays_the_gold_burst_where_the_tower_stood()
    {
        var burst = Template.Build("Gold burst", b => b.Component<Poolable>(p => p.initialPoolCapacity = 1)
            .Component<Vantorra.Game.VisualEffects.FXBase>());
        // The burst template is held by a DropManager, so one has to exist before the sale.
        new Vantorra.Engine.Scenes.GameObject("Drops").AddComponent<Vantorra.Game.Items.DropManager>().goldBurstFXTemplate = burst;
        var tower = buy(scout, 3, 2);

        sell(tower);

        Assert.Equal(1, arena.pools.Made(burst));
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(new IntVector2(3, 2)));
    }

    [Fact]
    public void A_sold_tower_taken_from_the_pool_again_starts_over()
    {
        var first = buy(scout, 0, 0);
        first.LevelUp(2);
        first.DpsMeter(50);
        sell(first);

        var again = buy(scout, 4, 4);

        // The pool hands out the very same object, so its level 2 and its 50 damage must really
        // have been wiped.
        Assert.Same(first, again);
        Assert.Equal(0, again.currentLevel);
        Assert.Equal(0, again.dpsFactor.cumulativeDps);
        Assert.Equal(10f, again.towerLevel!.towerStats.physicalDamage.Value);
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(new IntVector2(0, 0)));
    }

    [Fact]
    public void Sleeping_hides_the_tower_zeroes_the_wave_damage_and_waking_returns_it_to_idle()
    {
        var tower = buy(scout, 0, 0);
        var a = tower.towerLevel!.affector;
        tower.DpsMeter(30);
        a.SetMana(40, true);

        tower.OnSleep();

        Assert.True(tower.isSleep);
        Assert.False(tower.GameObject.ActiveSelf);
        Assert.Equal(AttackAffector.AffectorBehviorState.Sleep, a.behavior);
        // Only the wave's damage is zeroed by the sleep; the cumulative record carries on.
        Assert.Equal(0, tower.dpsFactor.waveDps);
        Assert.Equal(30, tower.dpsFactor.cumulativeDps);
        Assert.Equal(0, a.currentMana);

        tower.OnAwake();

        Assert.False(tower.isSleep);
        Assert.True(tower.GameObject.ActiveSelf);
        Assert.Equal(AttackAffector.AffectorBehviorState.Idle, a.behavior);
    }

    [Fact]
    public void Pausing_keeps_both_damage_records()
    {
        var tower = buy(scout, 0, 0);
        tower.DpsMeter(30);

        // PauseTower puts the tower to sleep as OnSleep does, but the wave's 30 damage stays
        // readable.
        tower.PauseTower();

        Assert.True(tower.isSleep);
        Assert.Equal(30, tower.dpsFactor.waveDps);
        Assert.Equal(30, tower.dpsFactor.cumulativeDps);
    }

    [Fact]
    public void A_woken_tower_fights_again()
    {
        var tower = buy(scout, 0, 0);
        // The enemy is placed one unit from the tower before both waits, so the tower has a target
        // while asleep as well as awake.
        var enemy = TowerArena.Enemy(tower.Transform.Position2D + new Vector2(1f, 0f));
        Steps.Step("the tower sleeps", tower.OnSleep)
             .Wait("two seconds asleep", 2.0)
             .Assert("a sleeping tower does not fire", () => enemy.hits.Count == 0)
             .Step("the tower wakes", tower.OnAwake)
             .Wait("two seconds awake", 2.0)
             .Assert("the woken tower hits", () => enemy.hits.Count > 0)
             .Assert("its damage is counted", () => tower.dpsFactor.waveDps > 0);
    }

    [Fact]
    public void Lab_and_achievement_bonuses_apply_to_the_body_and_the_lab_level_picks_the_outline()
    {
        var data = new Vantorra.Game.Towers.Data.TowerData { id = 5, tier = Tier.Common };
        var kind = Template.Build("Lab Scout", b => b.Component<Poolable>().Component<Tower>(t =>
        {
            t.towerName = "Lab Scout";
            t.towerData = data;
            t.levelTemplate = arena.Body("Lab Scout", null, null, TowerArena.Stats(damage: 10), TowerArena.Stats(damage: 18));
        }));
        // The lab bonus is registered under 5, the id in the tower's data, which is how it finds
        // this kind.
        var lab = new Vantorra.Core.Abilities.TowerStatDelivery();
        lab.AddAbility(Vantorra.Core.Abilities.Ability.PhysicalDamage, 5, Vantorra.Core.Abilities.StatModifier.StatModType.Flat);
        GameMaster.towerUpgradeDelivery[5] = lab;
        GameMaster.towerUpgradeLevel[5] = 33;
        GameMaster.achievementAbilityDelivery.AddAbility(Vantorra.Core.Abilities.Ability.PhysicalDamage, 0.1f, Vantorra.Core.Abilities.StatModifier.StatModType.PercentAdd);

        var tower = arena.Place(kind, grid, IntVector2.zero);

        // Flat bonuses go in before percentages: (10 + 5) * 1.1 = 16.5, where the other order
        // would give 16.
        Assert.Equal(16.5f, tower.towerLevel!.towerStats.physicalDamage.Value, 3);
        Assert.Equal(4, tower.towerLevel.upgradeOutlineGrade);
        // This body has two levels, so its top index is 1. The bonuses then apply to the new base
        // as well: (18 + 5) * 1.1 = 25.3.
        tower.maxLevel = 1;
        tower.LevelUp(1);
        Assert.Equal(25.3f, tower.towerLevel.towerStats.physicalDamage.Value, 3);
    }

    /// <summary>
    /// The step from grade 3 to 4 lies exactly between lab levels 32 and 33, and a lab level of 9
    /// still gives the same grade as none.
    /// </summary>
    [Theory]
    [InlineData(33, 4)]
    [InlineData(32, 3)]
    [InlineData(20, 2)]
    [InlineData(9, 0)]
    [InlineData(0, 0)]
    public void Outline_grade_by_lab_level(int labLevel, int grade) => Assert.Equal(grade, TowerLevel.UpgradeOutlineGrade(labLevel));
}
