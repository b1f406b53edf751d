/*
 * Tests copying the meta stores to a saved game in the cloud and back. The service works on a
 * plain folder, so a test can read the cloud copy, plant a bad one or leave it absent. CloudSave
 * and CloudLoad answer later: a test hooks its handler first, starts the call, then steps the host
 * until a nullable result is set. What a load brought in is judged by the local store files.
 */
using Vantorra.Data;
using Vantorra.External;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Tests.Game.Managers;

public sealed class CloudCopyTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The service is set in the configure callback. The launches for the second device use the
    /// same folder, which is how two devices share one cloud copy.
    /// </summary>
    private GameManager launchWithCloud()
        => app.Launch(configure: m => m.gamesService = new LocalSavedGamesService(app.Runtime, app.File("cloud")));

    private string cloudFile => Path.Combine(app.File("cloud"), GameManager.cloudSaveGameFile);

    /// <summary>
    /// Plants the text as the cloud file without going through CloudSave, then loads it. A null
    /// result means that no answer has come, so a caller can tell silence from a reported failure.
    /// </summary>
    private bool? loadCloudText(GameManager gm, string text)
    {
        Directory.CreateDirectory(app.File("cloud"));
        File.WriteAllText(cloudFile, text);
        bool? result = null;
        gm.OnCloudLoadCompleted += ok => result = ok;
        gm.CloudLoad();
        app.Host.StepUntil(() => result != null, 10);
        return result;
    }

    /// <summary>
    /// Needs a launch first: reading throws for a store file that does not exist.
    /// </summary>
    private Dictionary<string, byte[]> metaFiles() => new[]
    {
        GameManager.k_playerSaveGameFile, GameManager.k_premiumSaveGameFile, GameManager.k_levelClearGameFile,
        GameManager.k_labUpgradeGameFile, GameManager.k_achievementGameFile,
    }.ToDictionary(f => f, f => File.ReadAllBytes(app.File(f)));

    [Fact]
    public void The_cloud_copy_round_trips_the_meta_progress_to_another_device()
    {
        var gm = launchWithCloud();
        gm.ChangeBlueElixir(250);
        gm.LevelClear(0, 1, 400);
        gm.SaveGiftRecord(3);
        bool? saved = null;
        gm.OnCloudSaveCompleted += ok => saved = ok;
        gm.CloudSave();
        app.Host.StepUntil(() => saved != null, 10);
        Assert.True(saved);
        string text = File.ReadAllText(cloudFile);
        Assert.Equal(5, text.Split("|*|").Length);
        Assert.StartsWith(StoreJson.Serialize(gm.playerDataStore!) + "|*|", text);

        // Another device: its own files, then the cloud copy is taken over.
        var other = app.Launch(deviceId: "device-b", configure: m => m.gamesService = new LocalSavedGamesService(app.Runtime, app.File("cloud")));
        Assert.False(GameMaster.validLoad); // the files of device-a cannot be read here
        // Keeps the device id, so the next launch finds no stores and makes empty ones. GetFiles
        // lists no subfolders, so the cloud folder stays. The zero blue elixir checked below shows
        // that a later 250 came from the cloud.
        foreach (string f in Directory.GetFiles(app.Folder.Path).Where(f => !f.EndsWith("device-id")))
            File.Delete(f);
        other = app.Launch(deviceId: "device-b", configure: m => m.gamesService = new LocalSavedGamesService(app.Runtime, app.File("cloud")));
        Assert.Equal(0, other.GetBlueElixir());
        bool? loaded = null;
        other.OnCloudLoadCompleted += ok => loaded = ok;
        other.CloudLoad();
        app.Host.StepUntil(() => loaded != null, 10);
        Assert.True(loaded);

        // Launched without a cloud service: the values checked here must have been written to the
        // local files by the load.
        var next = app.Launch(deviceId: "device-b");
        Assert.True(GameMaster.validLoad);
        Assert.Equal(250, next.GetBlueElixir());
        Assert.True(next.IsLevelClear(0, 1));
        Assert.True(next.IsEarnedGift(3));
    }

    public static IEnumerable<object[]> BadCloudTexts()
    {
        // If a part were written before the rest is checked, the player file would change from 5
        // to 999 and give it away.
        string player = StoreJson.Serialize(new PlayerDataStore { blueElixir = 999 });
        string gifts = StoreJson.Serialize(new PremiumDataStore());
        string clears = StoreJson.Serialize(new LevelClearDataStore());
        string lab = StoreJson.Serialize(new Vantorra.Data.Lab.LabDataStore());
        string ach = StoreJson.Serialize(new Vantorra.Data.AchievementDataStore());
        yield return new object[] { "four parts", string.Join("|*|", player, gifts, clears, lab) };
        yield return new object[] { "six parts", string.Join("|*|", player, gifts, clears, lab, ach, ach) };
        // Splits into five parts, so a count check alone would accept it.
        yield return new object[] { "an empty last part", string.Join("|*|", player, gifts, clears, lab, "") };
        yield return new object[] { "a part that is no store", string.Join("|*|", player, gifts, "{\"clearData\":5}", lab, ach) };
        yield return new object[] { "a null part", string.Join("|*|", player, gifts, clears, "null", ach) };
        yield return new object[] { "nothing", "" };
    }

    [Theory]
    [MemberData(nameof(BadCloudTexts))]
    public void A_cloud_text_that_is_not_five_valid_stores_writes_nothing_and_fails(string what, string text)
    {
        var gm = launchWithCloud();
        gm.ChangeBlueElixir(5);
        var before = metaFiles();

        // Comparing with false makes a null result fail as well.
        Assert.True(loadCloudText(gm, text) == false, what);
        var after = metaFiles();
        foreach (var kv in before)
            Assert.Equal(kv.Value, after[kv.Key]);
        Assert.True(app.Runtime.Logger.Contains("Failed"));
    }

    [Fact]
    public void A_failed_read_of_the_saved_game_reports_failure()
    {
        // Nothing has been saved to this fixture's cloud, so there is no saved game to read.
        var gm = launchWithCloud();
        bool? result = null;
        gm.OnCloudLoadCompleted += ok => result = ok;
        gm.CloudLoad();
        app.Host.StepUntil(() => result != null, 10);
        Assert.False(result);
    }

    [Fact]
    public void A_cloud_save_with_a_store_missing_is_refused_and_without_a_service_nothing_happens()
    {
        var gm = launchWithCloud();
        // One absent store refuses the whole copy: the callback gets false and no cloud file
        // appears.
        gm.playerDataStore = null;
        bool? result = null;
        gm.CloudSave(ok => result = ok);
        app.Host.StepUntil(() => result != null, 10);
        Assert.False(result);
        Assert.False(File.Exists(cloudFile));

        var offline = app.Launch();
        bool called = false;
        offline.CloudSave(_ => called = true);
        offline.CloudLoad();
        // Three steps leave room for a late callback, which would set the flag.
        app.Host.Step(3);
        Assert.False(called);
    }
}
