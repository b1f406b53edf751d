/*
 * Checks how the tower mode turns the player's life into one of nine steps and puts that step's
 * buff on the towers. The first test feeds the bare step formula with numbers; the second loads
 * the tower scene, builds two towers and moves the life up and down. Game state is static here, so
 * it is reset before and after each case.
 */
using Vantorra.Core.Utility;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Engine.Hosting;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Tests.Game.UI.HUD;

/// <summary>The tower mode's life scale: the step a life stands on, and the step's buff on every tower.</summary>
public sealed class TowerScaleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Statics outlive a test instance, so the constructor clears what earlier tests left, and
    /// Dispose clears this one's settings once the host is gone.
    /// </summary>
    public TowerScaleTests() => GameStatics.ResetForTests();

    public void Dispose()
    {
        host.Dispose();
        GameStatics.ResetForTests();
    }

    /// <summary>
    /// The step is 5 plus (life - 50) / 10, cut toward zero and held to at most 9; 9 / 2 + 1 is the
    /// middle step 5 in whole numbers. Life 41 gives -0.9, cut to 0, so step 5; 39 gives -1.1, cut
    /// to -1, so step 4; 200 would give 20 and is held to 9. The middle step therefore spans 41 to
    /// 59.
    /// </summary>
    [Theory]
    [InlineData(50, 5)]
    [InlineData(41, 5)]
    [InlineData(59, 5)]
    [InlineData(39, 4)]
    [InlineData(60, 6)]
    [InlineData(95, 9)]
    [InlineData(200, 9)]
    [InlineData(1, 1)]
    public void Nine_steps_of_ten_life_each_centre_on_fifty_and_truncate_toward_it(int life, int step)
        => Assert.Equal(step, TowerScale.StepOf(life, 50, 10, 9 / 2 + 1, 9));

    /// <summary>
    /// Searches the scene's roots in order and returns the first match; it throws when there is
    /// none, so callers need no null check.
    /// </summary>
    private static T find<T>(HeadlessHost host) where T : Vantorra.Engine.Scenes.Component
    {
        var roots = new List<Vantorra.Engine.Scenes.GameObject>();
        host.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
        {
            if (root.GetComponentInChildren<T>() is { } found)
                return found;
        }

        throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");
    }

    [Fact]
    public void Every_tower_carries_the_step_of_the_life_and_changes_it_with_the_life()
    {
        // Mode and floor are set before the scene loads, so that it starts with them.
        GameMaster.levelMode = LevelMode.TowerOfSilence;
        GameMaster.towerFloor = TowerOfSilenceFloor.OneToTwentyFive;
        host.LoadScene(GameScenes.TOWER_OF_SILENCE, scene => BaseModeScene.BuildTowerMode(scene, new BattleSceneOptions { interactive = true }));
        host.Step(2);
        var scale = find<TowerScale>(host);
        var level = LevelManager.instance!;
        var steps = GameContent.Shared.Database.Get<TowerScaleSteps>(TowerScaleSteps.PATH);
        Assert.Equal(steps.steps.Length, scale.factorCount);
        // The steps' buffs share one buffID, so the first step's number finds whichever step a
        // tower carries.
        int id = steps.steps[0].buffID;
        // The tower's runs start at 50 life: the middle step.
        Assert.Equal(50, level.life.currentLife);
        // currentIndex counts from 1, which is why the array is read at currentIndex - 1 below.
        Assert.Equal(5, scale.currentIndex);

        var libraries = new List<TowerLibrary>();
        GameContent.Shared.Database.GetAll(libraries);
        TowerData kind = Array.Find(libraries[0].commonTowers, TowerCatalog.IsBuildable)!;
        var grid = TowerManagement.GetGrid()!;
        GameUI.instance!.BuyTower(kind, new IntVector2(0, 0), grid);
        GameUI.instance.BuyTower(kind, new IntVector2(2, 0), grid);
        var towers = new[] { grid.GetTile(0, 0).m_Tower!, grid.GetTile(2, 0).m_Tower! };

        // The buff of a step, as the towers carry it now.
        ScriptableBuff? carried(Tower t) => t.towerLevel!.affector.buffableEntity.GetTimedBuff(id)?.buff;
        // GetTimedBuff gives a single buff, so a second step left on the tower would go unseen;
        // counting by number reveals it.
        int count(Tower t)
        {
            int n = 0;
            foreach (var b in t.towerLevel!.affector.buffableEntity.buffs)
                n += b.buffID == id ? 1 : 0;
            return n;
        }

        foreach (var t in towers)
        {
            Assert.Same(steps.steps[scale.currentIndex - 1], carried(t));
            Assert.Equal(1, count(t));
        }

        // Life up to 95: the top step; down to 12 (truncated toward the middle) and 5: the bottom ones; back to the
        // middle and below it. Each tower carries one step only.
        (int life, int step)[] road = { (95, 9), (12, 2), (5, 1), (45, 5), (39, 4) };
        // Each life is followed by its expected step: 12 lies 3.8 steps below the middle, cut to
        // 3, so 5 - 3 = 2.
        foreach (var (life, step) in road)
        {
            // AddLife takes a difference: from 95 to 12 it adds -83. The checks follow without a
            // frame in between, so the buffs must change within this call.
            level.life.AddLife(life - level.life.currentLife);
            Assert.Equal(step, scale.currentIndex);
            if (step == 9)
            {
                // The button's text names the top step's changes with their signs.
                string tip = scale.TooltipText();
                Assert.Contains("+20%", tip, StringComparison.Ordinal);
                Assert.Contains("+10%", tip, StringComparison.Ordinal);
            }

            foreach (var t in towers)
            {
                Assert.Same(steps.steps[scale.currentIndex - 1], carried(t));
                Assert.Equal(1, count(t));
            }
        }
    }
}
