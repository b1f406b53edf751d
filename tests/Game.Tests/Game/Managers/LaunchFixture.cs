using Vantorra.Data;
using Vantorra.Engine;
using Vantorra.Engine.Hosting;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Data;

namespace Vantorra.Game.Tests.Game.Managers;

/// <summary>
/// Launches the game manager headless on one save folder, as many times as a test needs: each launch is a new engine
/// and a fresh run state, as after a restart of the app.
/// </summary>
public sealed class LaunchFixture : IDisposable
{
    private HeadlessHost? host;
    private StepRunner? steps;

    public LaunchFixture()
    {
        GameStatics.ResetForTests();
    }

    public SaveFolder Folder { get; } = new SaveFolder();

    public HeadlessHost Host => host ?? throw new InvalidOperationException("Launch first.");

    /// <summary>Named steps on the launched host (a new runner for every launch).</summary>
    public StepRunner Steps => steps ?? throw new InvalidOperationException("Launch first.");

    public Runtime Runtime => Host.Runtime;

    public GameManager Manager { get; private set; } = null!;

    public string File(string name) => Folder.File(name);

    /// <summary>Ends any earlier launch and starts the app again on the same folder.</summary>
    public GameManager Launch(string systemLanguage = "en", string deviceId = "device-a", DBReader? tables = null, Action<GameManager>? configure = null)
    {
        host?.Dispose();
        GameStatics.ResetForTests();
        host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = Folder.Path,
            DeviceId = deviceId,
            SystemLanguage = systemLanguage,
            LogToConsole = false,
        });
        steps = new StepRunner(host);
        Manager = GameManager.Create(host.Runtime, m =>
        {
            m.dbReader = tables ?? new DBReader();
            configure?.Invoke(m);
        });
        return Manager;
    }

    public EncryptedJsonSaver Saver(string deviceId = "device-a") => new EncryptedJsonSaver(Folder.Path, deviceId);

    public void Dispose()
    {
        host?.Dispose();
        GameStatics.ResetForTests();
        Folder.Dispose();
    }
}
