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

    private void run(int frames)
    {
        GameStatics.ResetForTests();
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
