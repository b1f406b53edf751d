using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>
/// The unlock chain as a player meets it across launches: each launch clears one level (recorded as the end screen
/// records it), and the next launch's level selection opens the next buttons of the base and tower chains.
/// </summary>
public sealed class UnlockChainTests : MainMenuOnFolderTest
{
    // What the buttons of level selection say: the base difficulties, the tower's mode button and its floor bands.
    private static (bool[] difficulties, bool tower, bool[] floors) buttons(HeadlessHost host)
    {
        var page = find<LevelSelect>(host);
        page.RefreshLocks();
        page.SelectMode((int)LevelMode.TowerOfSilence);
        bool interactable(string name) => find<Vantorra.Engine.UI.Button>(host, b => b.Name == name).Interactable;
        var difficulties = new bool[5];
        for (int d = 0; d < 5; d++)
            difficulties[d] = interactable("Difficulty" + d);
        var floors = new bool[6];
        for (int f = 0; f < 6; f++)
            floors[f] = interactable("Floor" + f);
        return (difficulties, interactable("Mode1"), floors);
    }

    [Fact]
    public void Clearing_normal_hard_and_the_first_two_tower_bands_opens_nightmare_one_launch_at_a_time()
    {
        // (mode, level) cleared in a launch, then what the next launch opens.
        (LevelMode mode, int level, int difficultiesOpen, bool towerOpen, int floorsOpen)[] road =
        {
            (LevelMode.Invalid, 0, 1, false, 0),
            (LevelMode.Base, 0, 2, false, 0),
            (LevelMode.Base, 1, 2, true, 1),
            (LevelMode.TowerOfSilence, 0, 2, true, 2),
            (LevelMode.TowerOfSilence, 1, 3, true, 2),
            (LevelMode.Base, 2, 3, true, 3),
            (LevelMode.TowerOfSilence, 2, 3, true, 4),
            (LevelMode.TowerOfSilence, 3, 4, true, 4),
        };

        foreach (var step in road)
        {
            using (var host = launch())
            {
                if (step.mode != LevelMode.Invalid)
                    GameManager.instance!.LevelClear((int)step.mode, step.level, 40);
            }

            using (var host = launch())
            {
                var (difficulties, tower, floors) = buttons(host);
                string after = $"after {step.mode} {step.level}";
                Assert.True(difficulties.Take(step.difficultiesOpen).All(open => open), after);
                Assert.True(difficulties.Skip(step.difficultiesOpen).All(open => !open), after);
                Assert.Equal(step.towerOpen, tower);
                Assert.True(floors.Take(step.floorsOpen).All(open => open), after);
                Assert.True(floors.Skip(step.floorsOpen).All(open => !open), after);
            }
        }
    }
}
