/*
 * Launches the game through its real startup on a headless host and checks what a launch does to
 * the save stores and what the main menu shows when a store can't be read or written. The helper
 * run performs one launch, and launches within a test share one save folder, so a later one finds
 * what an earlier one left. A typical test launches once to create the stores, changes or records
 * the files, then launches again.
 */
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests;

public sealed class GameStartupTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();

    public GameStartupTests() => GameStatics.ResetForTests();

    public void Dispose()
    {
        GameStatics.ResetForTests();
        folder.Dispose();
    }

    [Fact]
    public void The_game_keeps_its_name_so_a_machine_keeps_the_device_identifier_its_saves_are_bound_to()
    {
        // The identifier is derived from the application name and the machine's id, so the pinned
        // result catches a change of the name as well as a change of the derivation.
        Assert.Equal("vantorra", GameStartup.APP_NAME);
        Assert.Equal("ccf4ec63c3c2895a46328b98bfecd615", Engine.Platform.PlatformServices.DeriveDeviceId(GameStartup.APP_NAME, "4c4c4544004e3510805ab4c04f4e3332"));
    }

    /// <summary>
    /// One program start: statics are reset, scenes registered, the game booted and the first scene
    /// stepped for the given frames. The host is disposed on return, so checks that need it living
    /// belong in then; files and static state can still be checked afterwards.
    /// </summary>
    private void run(int frames, Action<HeadlessHost>? then = null)
    {
        GameStatics.ResetForTests();
        // The fixed device id makes repeated launches count as one machine, without which the
        // second could not read saves bound to the first.
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false });
        GameScenes.Register(host.Scenes, new BattleSceneOptions { screens = true });
        GameStartup.Boot(host.Runtime);
        host.LoadScene(GameScenes.FIRST_SCENE);
        host.Step(frames);
        then?.Invoke(host);
    }

    private static readonly string[] storeFiles =
    {
        GameManager.k_premiumSaveGameFile, GameManager.k_playerSaveGameFile, GameManager.k_labUpgradeGameFile,
        GameManager.k_achievementGameFile, GameManager.k_levelClearGameFile,
    };

    [Fact]
    public void A_second_launch_to_the_main_menu_with_nothing_changed_writes_no_store()
    {
        run(30);
        // Read after the first host is disposed, so anything it writes while closing is part of
        // the snapshot.
        var before = storeFiles.ToDictionary(f => f, f => File.ReadAllBytes(folder.File(f)));
        run(30);
        // Every write draws a new IV, so a rewrite of the same store would still change the bytes.
        foreach (string f in storeFiles)
            Assert.True(before[f].AsSpan().SequenceEqual(File.ReadAllBytes(folder.File(f))), f + " was written again");
    }

    [Fact]
    public void The_fatal_notice_of_an_unreadable_store_ends_the_game_with_a_failure_code()
    {
        run(30);
        // The store and its backup are both replaced, which leaves the load no good copy to fall
        // back on.
        File.WriteAllBytes(folder.File(GameManager.k_levelClearGameFile), new byte[48]);
        File.WriteAllBytes(folder.File(GameManager.k_levelClearGameFile) + ".bak", new byte[48]);
        run(30, host =>
        {
            var menu = host.Runtime.Scenes.FindObjectOfType<UI.HUD.MainMenus.EmberwatchMainMenu>()!;
            Assert.Equal(UI.HUD.MainMenus.EmberwatchMainMenu.MenuState.FatalNotice, menu.state);
            Assert.Contains("The level clears and best scores could not be read", menu.notice!.Value.content);
            Assert.Contains("Folder: " + folder.Path, menu.notice!.Value.content);
            // Confirming only records a quit request and an exit code on the host's platform, so
            // the test process lives on to check them.
            menu.ConfirmNotice();
            Assert.True(host.Runtime.Platform.QuitRequested);
            Assert.Equal(UI.HUD.MainMenus.EmberwatchMainMenu.FATAL_EXIT_CODE, host.Runtime.Platform.ExitCode);
        });
    }

    [Fact]
    public void A_save_that_fails_on_the_main_menu_is_shown_on_its_notice_and_the_menu_goes_on()
    {
        run(30, host =>
        {
            // A folder standing at the temporary file's name keeps the save from creating that
            // file, so the write fails on any platform without special file rights.
            Directory.CreateDirectory(folder.File(GameManager.k_playerSaveGameFile) + ".tmp");
            GameManager.instance!.ChangeBlueElixir(5);
            host.Step(2);
            var panel = host.Runtime.Scenes.FindObjectOfType<UI.HUD.Utility.SaveNoticePanel>()!;
            Assert.True(panel.canvas.Enabled);
            Assert.Equal("Progress not saved", panel.header.Text);
            Assert.Contains("Not saved: the player progress", panel.body.Text);
            panel.Confirm();
            host.Step(2);
            Assert.False(panel.canvas.Enabled);
            // The failed save doesn't undo the change in memory: the 5 added to an empty purse is
            // still there.
            Assert.Equal(5, GameManager.instance.GetBlueElixir());
        });
    }

    [Fact]
    public void Booting_on_an_empty_folder_leaves_encrypted_stores_and_a_broken_one_is_left_untouched_next_time()
    {
        run(30);
        string[] stores = { GameManager.k_premiumSaveGameFile, GameManager.k_playerSaveGameFile, GameManager.k_labUpgradeGameFile, GameManager.k_achievementGameFile, GameManager.k_levelClearGameFile };
        foreach (string s in stores)
        {
            byte[] bytes = File.ReadAllBytes(folder.File(s));
            // The size must be whole 16-byte blocks and at least two of them, room for the IV and
            // one block of cipher text.
            Assert.True(bytes.Length >= 32 && bytes.Length % 16 == 0, s);
            // Cipher text, not the store's JSON (a single byte could be '{' by chance; the whole file never parses).
            Assert.ThrowsAny<System.Text.Json.JsonException>(() => System.Text.Json.JsonDocument.Parse(bytes));
        }

        // These statics still hold what the launch filled in, because run resets them at its start
        // and not at its end.
        Assert.Equal(44, GameMaster.towerUpgradeLevel.Count);
        Assert.Equal(15, GameMaster.traitUpgradeDelivery.Count);

        // This text is 23 bytes long, not a multiple of 16, so it can't pass for a store of the
        // shape checked above.
        byte[] garbage = System.Text.Encoding.ASCII.GetBytes("garbage garbage garbage");
        File.WriteAllBytes(folder.File(GameManager.k_labUpgradeGameFile), garbage);
        // Without the backup the load can't recover, so the launch has to go on with a store it
        // failed to read.
        File.Delete(folder.File(GameManager.k_labUpgradeGameFile) + ".bak");
        run(30);
        // A failed load must mark the state as invalid and must not save over the file, or the
        // player's only copy would be lost.
        Assert.False(GameMaster.validLoad);
        Assert.Equal(garbage, File.ReadAllBytes(folder.File(GameManager.k_labUpgradeGameFile)));
    }
}
