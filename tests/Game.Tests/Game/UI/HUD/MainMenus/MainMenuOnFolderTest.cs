using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>
/// Base of tests that launch the game again and again on one save folder of their own, offline, and look at the main
/// menu each launch opens.
/// </summary>
public abstract class MainMenuOnFolderTest : IDisposable
{
    protected readonly SaveFolder folder = new SaveFolder();

    protected MainMenuOnFolderTest() => GameStatics.ResetForTests();

    public void Dispose()
    {
        GameStatics.ResetForTests();
        folder.Dispose();
    }

    /// <summary>A fresh program start on the folder, with the main menu open past its first frames.</summary>
    protected HeadlessHost launch()
    {
        GameStatics.ResetForTests();
        var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder.Path, DeviceId = "machine", SystemLanguage = "en", LogToConsole = false, Seed = 3 });
        GameScenes.Register(host.Scenes, new Vantorra.BattleSceneOptions { screens = true, interactive = true });
        GameStartup.Boot(host.Runtime, http: OfflineHttp.Client());
        host.LoadScene(GameScenes.MAIN_MENU);
        host.Step(3);
        return host;
    }

    /// <summary>The first component of the kind in the open scene (inactive ones too) that matches.</summary>
    protected static T find<T>(HeadlessHost host, Func<T, bool>? match = null) where T : Vantorra.Engine.Scenes.Component
    {
        var roots = new List<Vantorra.Engine.Scenes.GameObject>();
        host.Scenes.ActiveScene.GetRootObjects(roots);
        var found = new List<T>();
        foreach (var root in roots)
            root.GetComponentsInChildren(found, includeInactive: true);
        return found.Find(c => match == null || match(c)) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name}");
    }
}
