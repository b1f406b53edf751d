using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests;

/// <summary>
/// Base of tests that play runs through the real startup on their own save folders: each launch is a fresh program
/// start on a folder (a returning player, past the tutorial); the folders are removed and the game's static state put
/// back when the test ends.
/// </summary>
public abstract class SavedRunTest : IDisposable
{
    private readonly List<SaveFolder> folders = new List<SaveFolder>();

    public void Dispose()
    {
        GameStatics.ResetForTests();
        foreach (var f in folders)
            f.Dispose();
    }

    protected SaveFolder newFolder()
    {
        var f = new SaveFolder();
        folders.Add(f);
        return f;
    }

    /// <summary>Starts the program on the folder with the screens and the player's input, the tutorial done.</summary>
    protected static HeadlessHost launch(SaveFolder folder, int seed)
    {
        GameStatics.ResetForTests();
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false, Seed = seed });
        GameScenes.Register(host.Scenes, new Vantorra.BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime);
        // A returning player: the road goes through level selection, not the tutorial.
        GameManager.instance!.TutorialCompleted();
        return host;
    }
}
