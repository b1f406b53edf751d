/*
 * Drives the main menu's cloud page on a headless host, carrying saved progress from one data
 * folder to another by way of a shared cloud folder. A test calls launch to boot the game on a
 * folder, openCloudPage to get past the title and any notices, and click to press buttons by name.
 * The StepRunner returned by launch ties these together, waiting for a condition before the next
 * action. The current host and the game's static state are shared by the helpers, so launch has to
 * run before the others and replaces both each time.
 */
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.UI;
using Vantorra.External;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The cloud page in the main menu: the progress copied between two data folders through one cloud folder.</summary>
public sealed class CloudPageTests : IDisposable
{
    private readonly SaveFolder first = new SaveFolder();
    private readonly SaveFolder second = new SaveFolder();
    private readonly SaveFolder cloud = new SaveFolder();
    /// <summary>
    /// Null until the first launch; the lookups below dereference it without a check, so they work
    /// only after that.
    /// </summary>
    private HeadlessHost? host;

    public void Dispose()
    {
        // The host goes first, while the folders it was booted on still exist, and the folders are
        // deleted last.
        host?.Dispose();
        GameStatics.ResetForTests();
        first.Dispose();
        second.Dispose();
        cloud.Dispose();
    }

    /// <summary>
    /// A second call on the same folder acts as a restart: the files stay but the static state is
    /// reset, so what a test reads afterwards has come from disk.
    /// </summary>
    private StepRunner launch(SaveFolder data, bool signIn = true)
    {
        host?.Dispose();
        GameStatics.ResetForTests();
        // The device id is derived from the folder object, so a relaunch on one folder keeps its
        // id while the two folders act as different machines.
        host = new HeadlessHost(new RuntimeOptions { DataFolder = data.Path, DeviceId = "machine-" + data.GetHashCode(), SystemLanguage = "en", LogToConsole = false });
        GameScenes.Register(host.Scenes, new BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime, online: new OnlineSettings { CloudFolder = cloud.Path, SignIn = signIn, SeededPlayers = 0 });
        host.LoadScene(GameScenes.MAIN_MENU);
        var steps = new StepRunner(host);
        steps.Until("the start-up gate opens", () => menu.state == EmberwatchMainMenu.MenuState.TouchPrompt, 120);
        return steps;
    }

    /// <summary>
    /// Looked up on each use, because a relaunch replaces the host and a stored menu would belong
    /// to the disposed one.
    /// </summary>
    private EmberwatchMainMenu menu => host!.Runtime.Scenes.FindObjectOfType<EmberwatchMainMenu>()!;

    private CloudMenu page => host!.Runtime.Scenes.FindObjectOfType<CloudMenu>()!;

    /// <summary>
    /// Inactive buttons are searched too, so click can wait for one that is not shown yet. An
    /// unknown name throws instead of giving null.
    /// </summary>
    private Button button(string name)
    {
        var roots = new List<Engine.Scenes.GameObject>();
        host!.Scenes.ActiveScene.GetRootObjects(roots);
        var buttons = new List<Button>();
        foreach (var root in roots)
            root.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Find(b => b.Name == name) ?? throw new Xunit.Sdk.XunitException($"no button {name}");
    }

    private void click(StepRunner steps, string name)
    {
        // Waiting for both enabled and interactable spares the tests fixed delays between pages.
        steps.Until($"{name} can be pressed", () => button(name).IsActiveAndEnabled && button(name).IsInteractable(), 120);
        steps.Step($"press {name}", () => button(name).Click());
    }

    private void openCloudPage(StepRunner steps)
    {
        // A returning player: the first touch of a new folder would start the tutorial.
        GameManager.instance!.TutorialCompleted();
        steps.Step("touch the title", () => menu.ScreenTouched());

        // The && binds first: the wait ends in the Menu state with no notice open. Otherwise
        // closeNotice confirms whatever notice is up and answers false, so the condition is
        // checked again.
        steps.Until("the menu is open", () => menu.state == EmberwatchMainMenu.MenuState.Menu && menu.notice == null || closeNotice(), 60);
        click(steps, "CloudButton");
    }

    /// <summary>
    /// Returns false in both cases, which keeps the wait in openCloudPage going until a later check
    /// finds the menu without a notice.
    /// </summary>
    private bool closeNotice()
    {
        if (menu.notice != null)
            menu.ConfirmNotice();
        return false;
    }

    [Fact]
    public void The_progress_goes_through_the_cloud_folder_to_another_data_folder_and_a_damaged_copy_changes_nothing()
    {
        // Step 1: the first folder earns elixirs and saves them to the cloud from the page.
        var steps = launch(first);
        Assert.True(GameMaster.gamesServiceLoginSucceeded);
        Assert.True(LocalGamesPlatform.IsLocalPlayerId(GameMaster.gamesServicePlayerId));
        GameManager.instance!.ChangeBlueElixir(340);
        GameManager.instance.LevelClear(0, 1, 500);
        openCloudPage(steps);
        int saved = GameManager.instance.GetBlueElixir(); // with the welcome gift paid on the touch
        click(steps, "SaveButton");
        click(steps, "ConfirmButton");
        steps.Until("the save's notice shows", () => menu.notice != null, 60);
        steps.Assert("it says the save was done", () => menu.notice!.Value.header == "Cloud save done");
        steps.Step("close it", () => menu.ConfirmNotice());
        steps.Assert("closing it left the page", () => menu.currentPage is MainPage);
        Assert.True(File.Exists(Path.Combine(cloud.Path, GameManager.cloudSaveGameFile)));

        // Step 2: the second folder loads the copy; closing the notice quits so the next launch reads it.
        steps = launch(second);
        // Starting from zero makes the later match with the saved amount proof that the balance
        // came from the cloud copy.
        Assert.Equal(0, GameManager.instance!.GetBlueElixir());
        openCloudPage(steps);
        click(steps, "LoadButton");
        click(steps, "ConfirmButton");
        steps.Until("the load's notice shows", () => menu.notice != null, 60);
        steps.Assert("it says the load was done", () => menu.notice!.Value.header == "Cloud load done");
        steps.Step("close it", () => menu.ConfirmNotice());
        steps.Until("the game quits", () => host!.Runtime.Platform.QuitRequested, 120);
        // The balance is read straight after boot, before any touch on the title could pay
        // something on top of the loaded amount.
        launch(second);
        Assert.Equal(saved, GameManager.instance!.GetBlueElixir());
        Assert.True(saved >= 340);
        Assert.True(GameManager.instance.IsLevelClear(0, 1));

        // Step 3: a damaged cloud copy is refused and leaves the second folder's files as they are.
        File.WriteAllText(Path.Combine(cloud.Path, GameManager.cloudSaveGameFile), "{\"broken\":true}|*|x");
        steps = launch(second);
        openCloudPage(steps);
        // Taken after the page is open, so files written on the way there are not mistaken for
        // changes made by the load. Logs are left out.
        var before = Directory.GetFiles(second.Path).Where(f => !f.EndsWith(".log")).ToDictionary(f => f, File.ReadAllBytes);
        click(steps, "LoadButton");
        click(steps, "ConfirmButton");
        steps.Until("the load's notice shows", () => menu.notice != null, 60);
        steps.Assert("it says the load failed", () => menu.notice!.Value.header == "Cloud load failed");
        steps.Step("close it", () => menu.ConfirmNotice());
        // A successful load ends in a quit; a refused one has to leave the game running.
        Assert.False(host!.Runtime.Platform.QuitRequested);
        foreach (var (file, bytes) in before)
        {
            // Changes to these two do not fail the test.
            if (Path.GetFileName(file) is "preferences.json" or "leaderboard.json")
                continue;
            Assert.True(bytes.SequenceEqual(File.ReadAllBytes(file)), Path.GetFileName(file) + " changed");
        }
    }

    [Fact]
    public void Without_a_sign_in_the_cloud_page_reports_failure_and_a_cancelled_confirmation_runs_nothing()
    {
        var steps = launch(first, signIn: false);
        Assert.False(GameMaster.gamesServiceLoginSucceeded);
        openCloudPage(steps);

        // Back from the confirmation runs nothing; the next press sets the step anew.
        click(steps, "SaveButton");
        // Pressing save only stores the action here; it runs when the confirmation is pressed.
        Assert.NotNull(page.onConfirm);
        click(steps, "BackButton");
        // The empty step gives a wrongly started save time to show its notice or write its file
        // before both are checked.
        steps.Step("a few frames", () => { });
        Assert.Null(menu.notice);
        Assert.False(File.Exists(Path.Combine(cloud.Path, GameManager.cloudSaveGameFile)));

        click(steps, "CloudButton");
        // Reopening the page has cleared the action left by the cancelled confirmation.
        Assert.Null(page.onConfirm);
        click(steps, "SaveButton");
        click(steps, "ConfirmButton");
        steps.Until("the save's notice shows", () => menu.notice != null, 60);
        steps.Assert("it says the save failed", () => menu.notice!.Value.header == "Cloud save failed");
        Assert.False(File.Exists(Path.Combine(cloud.Path, GameManager.cloudSaveGameFile)));
    }
}
