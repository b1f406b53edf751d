/*
 * Tests the service that puts the placed towers to sleep and wakes them as the level's flow
 * changes, and that refuses and counts builds. The constructor clears the static game state and
 * builds a service with an 8 by 5 grid as its child. The tests call the service directly, except
 * one that drives it through a LevelManager, where each change of state takes ChangeFlowState and
 * then ChangeMode. GameMaster is static, so it is reset before and after each test.
 */
using Vantorra.Core.Utility;
using Vantorra.Demo;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Tests.Game.Towers;

public class TowerManagementTests : HostedTest
{
    private readonly TowerArena arena;
    private readonly TowerManagement management;
    private readonly Template scout;

    public TowerManagementTests()
    {
        GameMaster.ResetForTests();
        DataGather.ResetFactors();
        arena = new TowerArena();
        // The root stays inactive until the grid has its size and the service is added, so that
        // the service wakes with its grid already in place.
        var root = new GameObject("Towers", active: false);
        var gridObject = new GameObject("Grid", root.Transform, active: true);
        var grid = gridObject.AddComponent<TowerPlacementGrid>();
        grid.dimensions = new IntVector2(8, 5);
        management = root.AddComponent<TowerManagement>();
        root.SetActive(true);
        scout = arena.TowerKind("Scout", 1, arena.Body("Scout", null, null, TowerArena.Stats(), TowerArena.Stats()));
    }

    public override void Dispose()
    {
        GameMaster.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Cells (0, 0) and (7, 4) are opposite corners of the 8 by 5 grid, so the towers span its
    /// whole range.
    /// </summary>
    private Tower[] placeThree() => new[]
    {
        arena.Place(scout, management.grid, new IntVector2(0, 0)),
        arena.Place(scout, management.grid, new IntVector2(3, 2)),
        arena.Place(scout, management.grid, new IntVector2(7, 4)),
    };

    [Fact]
    public void With_a_level_manager_the_towers_follow_the_flow_sleep_wake_and_pause()
    {
        // The level object too is held inactive until the wave manager has its enemy source.
        var levelObject = new GameObject("Level", active: false);
        levelObject.AddComponent<Vantorra.Game.Defense.WaveManager>().enemySource = new TestEnemySource();
        var level = levelObject.AddComponent<LevelManager>();
        levelObject.SetActive(true);
        // The service subscribes at its start, in the first frame, when the level manager exists.
        Host.Step();
        var towers = placeThree();

        level.ChangeFlowState(LevelFlowState.Defend);
        level.ChangeMode();
        Assert.All(towers, t => Assert.False(t.isSleep));

        level.ChangeFlowState(LevelFlowState.MapBoard);
        level.ChangeMode();
        Assert.All(towers, t => Assert.True(t.isSleep));

        level.ChangeFlowState(LevelFlowState.Defend);
        level.ChangeMode();
        Assert.All(towers, t => Assert.False(t.isSleep));

        level.LevelFailed();
        Assert.All(towers, t => Assert.True(t.isSleep));
    }

    [Fact]
    public void The_service_finds_its_grid_and_field_helper()
    {
        Assert.Same(management.grid, TowerManagement.GetGrid());
        Assert.NotNull(management.fieldTraitHelper);
    }

    [Fact]
    public void Leaving_a_defend_puts_every_tower_to_sleep_and_entering_one_wakes_them()
    {
        var towers = placeThree();

        management.TrySleep(LevelFlowState.Defend, 0);
        Assert.All(towers, t => Assert.True(t.isSleep));

        management.TryAwake(LevelFlowState.MapBoard);
        Assert.All(towers, t => Assert.True(t.isSleep));

        management.TryAwake(LevelFlowState.Defend);
        Assert.All(towers, t => Assert.False(t.isSleep));
    }

    /// <summary>
    /// The second argument of TrySleep is the act. Moving on from act 0 to 1 spares the towers in
    /// Base mode, while TowerOfSilence puts them to sleep at once.
    /// </summary>
    [Theory]
    [InlineData(LevelMode.Base, false)]
    [InlineData(LevelMode.TowerOfSilence, true)]
    public void The_defend_that_ends_an_act_leaves_the_towers_awake_except_in_the_tower_mode(LevelMode mode, bool asleep)
    {
        GameMaster.levelMode = mode;
        var towers = placeThree();

        management.TrySleep(LevelFlowState.Defend, 1);

        Assert.All(towers, t => Assert.Equal(asleep, t.isSleep));
        if (mode == LevelMode.Base)
        {
            // The first call took over act 1, so a second one with the same act is an ordinary end
            // of a defend and puts the towers to sleep.
            Assert.Equal(1, management.currentAct);
            management.TrySleep(LevelFlowState.Defend, 1);
            Assert.All(towers, t => Assert.True(t.isSleep));
        }
    }

    [Fact]
    public void Leaving_other_states_changes_nothing_and_a_lost_level_pauses_every_tower()
    {
        var towers = placeThree();
        towers[0].DpsMeter(12);

        management.TrySleep(LevelFlowState.Shop, 0);
        Assert.All(towers, t => Assert.False(t.isSleep));

        management.PauseAllTowers();
        Assert.All(towers, t => Assert.True(t.isSleep));
        // A pause keeps the wave's damage record, where an ordinary sleep zeroes it.
        Assert.Equal(12, towers[0].dpsFactor.waveDps);
    }

    [Fact]
    public void A_second_solar_kind_is_refused_with_the_tooltip_until_the_first_is_gone()
    {
        var shown = new List<string>();
        management.buildRefused += shown.Add;
        Assert.True(management.IsAvailableBuildTower(TowerManagement.SOLAR_TRAIT_ID, true));

        management.fieldTraitHelper.OnBuildSolarTower();
        // The flag decides only whether the refusal is announced: with false the answer is the
        // same, but buildRefused stays silent.
        Assert.False(management.IsAvailableBuildTower(TowerManagement.SOLAR_TRAIT_ID, false));
        Assert.Empty(shown);
        Assert.False(management.IsAvailableBuildTower(TowerManagement.SOLAR_TRAIT_ID, true));
        Assert.Equal(new[] { "Game_UI_SolarTooltip" }, shown);
        // Another trait id is not held back by the standing solar tower.
        Assert.True(management.IsAvailableBuildTower(3, true));

        management.fieldTraitHelper.RemovedSolarTower();
        Assert.True(management.IsAvailableBuildTower(TowerManagement.SOLAR_TRAIT_ID, true));
    }

    [Fact]
    public void Each_build_counts_once_under_the_tier_whatever_the_level()
    {
        var tower = arena.Place(scout, management.grid, new IntVector2(1, 1));
        // Rare is the tier at index 2. The tower is also raised to level 1, so a count kept by
        // level would land in another slot.
        tower.towerGrade = Tier.Rare;
        tower.LevelUp(1);

        management.OnBuildTower(tower);

        Assert.Equal(new[] { 0, 0, 1, 0, 0 }, GameMaster.buildCount);
    }
}
