/*
 * Runs the game headless against a temporary save folder to check sign-in, cloud backup, the
 * analytics log and the rank notice. Tests that need a running game start it through boot, and
 * calling boot again in the same test acts as a relaunch: the host and static state are replaced
 * while the folder keeps what was saved. Platform calls answer through callbacks, so a test holds
 * the answer in a nullable flag and steps the host until the flag is set.
 */
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Platform;
using Vantorra.External;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.External;

public sealed class OnlineServicesTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();
    private HeadlessHost? host;

    /// <summary>
    /// The host goes before the folder because the folder is its data folder.
    /// </summary>
    public void Dispose()
    {
        host?.Dispose();
        GameStatics.ResetForTests();
        folder.Dispose();
    }

    /// <summary>
    /// Replaces any running host, so a field or manager taken from an earlier launch must be
    /// fetched again afterwards. The device id and folder stay the same between launches, which
    /// lets saved data carry over.
    /// </summary>
    private GameManager boot(OnlineSettings? settings = null)
    {
        host?.Dispose();
        GameStatics.ResetForTests();
        host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "d", SystemLanguage = "en", LogToConsole = false });
        return GameStartup.Boot(host.Runtime, online: settings ?? new OnlineSettings { SeededPlayers = 0 });
    }

    [Fact]
    public void A_failed_store_load_sends_one_fixed_event_with_a_short_category_and_no_path_or_trace()
    {
        boot();
        host!.Dispose();
        // The host is already shut down here, so the damage is done between two launches. The
        // backup copy goes too, otherwise the load could fall back on it and succeed.
        string player = folder.File(GameManager.k_playerSaveGameFile);
        File.WriteAllBytes(player, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });
        File.Delete(player + SafeFile.BACKUP_SUFFIX);

        var gm = boot();
        Assert.False(GameMaster.validLoad);
        bool? ready = null;
        var manager = OnlineServicesManager.Create(gm.onlineServices!);
        manager.completedInitializeOnlineServicesCallback += ok => ready = ok;
        host!.StepUntil(() => ready != null, 10);

        string[] lines = File.ReadAllLines(Path.Combine(folder.Path, "logs", LocalAnalytics.FILE_NAME));
        // Single also proves that the event was sent once, since the log holds one line per event.
        string line = Assert.Single(lines);
        Assert.Contains("\"name\":\"InvalidLoad\"", line);
        Assert.Matches("\"category\":\"011001000110110010:[A-Za-z]+Exception\"", line);
        Assert.DoesNotContain(folder.Path, line);
        // Lines of a .NET stack trace contain this word between spaces.
        Assert.DoesNotContain(" at ", line);
    }

    /// <summary>
    /// The second row shows both rules: slashes, spaces and the line break are dropped while
    /// letters, dots and colons stay, and the result is cut at 40 characters, in the middle of
    /// "Exception". Blank and null text both become "unknown".
    /// </summary>
    [Theory]
    [InlineData("GameSave:InvalidDataException", "GameSave:InvalidDataException")]
    [InlineData("/home/someone/.local/share/x: CryptographicException\n   at Foo()", "homesomeone.localsharex:CryptographicExc")]
    [InlineData("   ", "unknown")]
    [InlineData(null, "unknown")]
    public void Analytics_categories_keep_only_a_short_plain_word(string? text, string expected)
        => Assert.Equal(expected, AnalyticsText.Sanitise(text));

    [Fact]
    public void The_local_player_id_is_made_once_and_kept_across_launches()
    {
        boot();
        bool? ok = null;
        var platform = GameManager.instance!.onlineServices!.Platform;
        platform.SignIn(r => ok = r);
        host!.StepUntil(() => ok != null, 10);
        string id = platform.PlayerId!;
        Assert.True(LocalGamesPlatform.IsLocalPlayerId(id));
        // The id must be on disk before the next boot throws this host away.
        host.Runtime.Platform.Preferences.Save();

        boot();
        platform = GameManager.instance!.onlineServices!.Platform;
        // Without this reset the flag would still hold the first launch's answer and StepUntil
        // would not wait for the new one.
        ok = null;
        platform.SignIn(r => ok = r);
        host!.StepUntil(() => ok != null, 10);
        Assert.Equal(id, platform.PlayerId);

        // Signed out, nothing reaches the saved games.
        boot(new OnlineSettings { SignIn = false, SeededPlayers = 0 });
        platform = GameManager.instance!.onlineServices!.Platform;
        ok = null;
        platform.SignIn(r => ok = r);
        host!.StepUntil(() => ok != null, 10);
        Assert.False(ok);
        Assert.Null(platform.SavedGames);
        bool? saved = null;
        GameManager.instance.CloudSave(r => saved = r);
        host.StepUntil(() => saved != null, 10);
        // A refused save still calls back, with false, so callers waiting for an answer are not
        // left hanging.
        Assert.False(saved);
    }

    [Fact]
    public void A_sign_in_after_the_start_up_backs_up_only_for_a_player_who_cleared_base_hard()
    {
        // The uncleared pass runs first because both passes share one save folder, where a clear
        // could carry over to the next launch.
        foreach (bool clearedHard in new[] { false, true })
        {
            string cloud = Path.Combine(folder.Path, "cloud-" + clearedHard);
            var gm = boot(new OnlineSettings { CloudFolder = cloud, SeededPlayers = 0 });
            if (clearedHard)
                gm.LevelClear(0, 1, 100);
            GameMaster.initalizeGame = false; // the start-up gate has passed
            int toasts = 0;
            var binder = new Engine.Scenes.GameObject("binder").AddComponent<GamesServiceBinder>();
            binder.platform = gm.onlineServices!.Platform;
            binder.showSaveTooltip = () => toasts++;
            bool? signedIn = null;
            // The flag is set after ProcessAuthentication, so once the wait ends the binder has
            // already handled the answer.
            binder.platform.SignIn(ok =>
            {
                binder.ProcessAuthentication(ok);
                signedIn = ok;
            });
            host!.StepUntil(() => signedIn != null, 10);
            host.Step(5);
            Assert.True(GameMaster.gamesServiceLoginSucceeded);
            Assert.Equal(clearedHard, File.Exists(Path.Combine(cloud, GameManager.cloudSaveGameFile)));
            Assert.Equal(clearedHard ? 1 : 0, toasts);

            // The answer is remembered for the launch, even after a later clear.
            gm.LevelClear(0, 1, 100);
            // In the first pass the player has now cleared the level, yet still no file may
            // appear, because the check made at sign-in stands.
            binder.DataBackup();
            host.Step(5);
            Assert.Equal(clearedHard, File.Exists(Path.Combine(cloud, GameManager.cloudSaveGameFile)));
        }
    }

    /// <summary>
    /// The percentage is raised to the next band shown, so 1.5 reads as 5 and 40 as 50, while 10
    /// and 25 stay in their own band. Above 50 the wording turns to "Below". Rank -1 shows dashes
    /// for both rank and score, although the test passes a score of 17.
    /// </summary>
    public static TheoryData<int, float, string> RankNotices => new()
    {
        { 3, 1.5f, "Rank: 3\nBest: 17 days survived\nWithin the top 5%" },
        { 1, 100f, "Rank: 1\nBest: 17 days survived\nBelow the top 50%" },
        { 1, 0.5f, "Rank: 1\nBest: 17 days survived\nWithin the top 1%" },
        { 40, 40f, "Rank: 40\nBest: 17 days survived\nWithin the top 50%" },
        { 9, 10f, "Rank: 9\nBest: 17 days survived\nWithin the top 10%" },
        { 20, 25f, "Rank: 20\nBest: 17 days survived\nWithin the top 25%" },
        { -1, 0f, "Rank: -\nBest: - days survived\nWithin the top 0%" },
    };

    [Theory]
    [MemberData(nameof(RankNotices))]
    public void The_rank_notice_names_the_rank_the_score_and_the_share_of_the_field(int rank, float percent, string expected)
    {
        // The lookup passed to RankNotice reads the localization tables, so the game has to be
        // booted first; boot sets the language to English, which the expected texts rely on.
        boot();
        var (header, content) = LevelSelect.RankNotice(rank, percent, 17, key => Localization.GetLocalizedString((int)Localization.TableCode.Const, key));
        Assert.Equal("Season ranking", header);
        Assert.Equal(expected, content);
    }
}
