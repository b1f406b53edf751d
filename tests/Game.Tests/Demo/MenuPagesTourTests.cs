/*
 * Lets the MenuPagesTour component walk the main menu on a headless host, then reads its printed
 * lines to see that each listed page was pictured in English and in Korean. The tour is created
 * and given its folder and output before the menu scene loads, and frames are stepped until it
 * reports that it has finished.
 */
using Vantorra.Demo;
using Vantorra.Engine;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests.Demo;

/// <summary>The tour that takes the pictures of the main menu's pages walks every page in both languages cleanly.</summary>
public sealed class MenuPagesTourTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();

    public MenuPagesTourTests() => GameStatics.ResetForTests();

    public void Dispose()
    {
        GameStatics.ResetForTests();
        folder.Dispose();
    }

    [Fact]
    public void Every_page_opens_in_English_and_Korean_without_an_error()
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false, Seed = 4 });
        GameScenes.Register(host.Scenes, new Vantorra.BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime);
        var output = new StringWriter();
        var tour = new Engine.Scenes.GameObject("Tour").AddComponent<MenuPagesTour>();
        // The pictures go into the temporary save folder, so disposing the test removes them too.
        tour.shotFolder = folder.Path;
        tour.output = output;
        host.LoadScene(GameScenes.MAIN_MENU);
        // At most 10,800 frames, three minutes at 60 a second, so a tour stuck on one page ends in
        // the failure below with its output and recent log.
        for (int i = 0; i < 60 * 180 && !tour.finished; i++)
            host.Step();

        Assert.True(tour.finished, "the tour did not finish:\n" + output + string.Join("\n", host.Runtime.Logger.RecentEntries().Select(e => e.ToString())));
        string pictures = output.ToString();
        foreach (string page in new[] { "title", "achievements", "encyclopedia-towers", "encyclopedia-monsters", "encyclopedia-equipment", "encyclopedia-treasures", "daily-summon", "free-chest-reward", "review", "options",
                                           "level-selection-tower", "level-selection-challenge", "quest" })
        {
            // This looks for the printed name, such as title-en.png, and does not open the
            // picture.
            Assert.Contains($"picture {page}-en.png", pictures);
            Assert.Contains($"picture {page}-ko.png", pictures);
        }

        // Stricter than counting errors: a single warning among the recent log entries fails the
        // tour.
        Assert.DoesNotContain(host.Runtime.Logger.RecentEntries(), e => e.Level >= LogLevel.Warning);
    }
}
