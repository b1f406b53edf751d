using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests;

public sealed class GameStartupTests : IDisposable
{
    private readonly SaveFolder folder = new SaveFolder();

    public GameStartupTests() => GameMaster.ResetForTests();

    public void Dispose()
    {
        GameMaster.ResetForTests();
        folder.Dispose();
    }

    [Fact]
    public void The_game_keeps_its_name_so_a_machine_keeps_the_device_identifier_its_saves_are_bound_to()
    {
        Assert.Equal("vantorra", GameStartup.APP_NAME);
        Assert.Equal("ccf4ec63c3c2895a46328b98bfecd615", Engine.Platform.PlatformServices.DeriveDeviceId(GameStartup.APP_NAME, "4c4c4544004e3510805ab4c04f4e3332"));
    }

    private void run(int frames)
    {
        GameMaster.ResetForTests();
        using var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false });
        GameScenes.Register(host.Scenes);
        GameStartup.Boot(host.Runtime, http: new HttpClient());
        host.LoadScene(GameScenes.FIRST_SCENE);
        host.Step(frames);
    }

    [Fact]
    public void Booting_on_an_empty_folder_leaves_encrypted_stores_and_a_broken_one_is_left_untouched_next_time()
    {
        run(30);
        string[] stores = { GameManager.k_premiumSaveGameFile, GameManager.k_playerSaveGameFile, GameManager.k_labUpgradeGameFile, GameManager.k_achievementGameFile, GameManager.k_levelClearGameFile };
        foreach (string s in stores)
        {
            byte[] bytes = File.ReadAllBytes(folder.File(s));
            Assert.True(bytes.Length >= 32 && bytes.Length % 16 == 0, s);
            Assert.DoesNotContain((byte)'{', bytes.AsSpan(16, 1).ToArray());
        }

        Assert.Equal(44, GameMaster.towerUpgradeLevel.Count);
        Assert.Equal(15, GameMaster.traitUpgradeDelivery.Count);

        byte[] garbage = System.Text.Encoding.ASCII.GetBytes("garbage garbage garbage");
        File.WriteAllBytes(folder.File(GameManager.k_labUpgradeGameFile), garbage);
        File.Delete(folder.File(GameManager.k_labUpgradeGameFile) + ".bak");
        run(30);
        Assert.False(GameMaster.validLoad);
        Assert.Equal(garbage, File.ReadAllBytes(folder.File(GameManager.k_labUpgradeGameFile)));
    }
}
