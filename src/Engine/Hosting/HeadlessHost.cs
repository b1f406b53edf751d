using Vantorra.Engine.Scenes;

namespace Vantorra.Engine.Hosting;

/// <summary>
/// Drives a <see cref="Runtime"/> without a window, on a fixed clock chosen by the caller: the host of the tests
/// and of the App's --headless mode. Runs are deterministic for a seed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? ownedDataFolder;

    /// <param name="options">Runtime options. Unless given: English, and a fresh temporary data folder (removed on
    /// dispose, preferences kept in it) with a fixed device identifier; seed 0. With a data folder of its own the
    /// device identifier is loaded from it or made there, as in the game.</param>
    /// <param name="frameTime">Seconds per frame (1/60 by default).</param>
    public HeadlessHost(RuntimeOptions? options = null, float frameTime = 1f / 60f)
    {
        options ??= new RuntimeOptions();
        if (options.DataFolder == null)
        {
            ownedDataFolder = Path.Combine(Path.GetTempPath(), "headless-" + Guid.NewGuid().ToString("N"));
            options = options with
            {
                DataFolder = ownedDataFolder,
                DeviceId = options.DeviceId ?? "headless-device",
                SystemLanguage = options.SystemLanguage ?? "en",
            };
        }

        // The language of the machine running the tests must not change what they see.
        options = options with { Headless = true, SystemLanguage = options.SystemLanguage ?? "en" };
        FrameTime = frameTime;
        Runtime = new Runtime(options);
    }

    public Runtime Runtime { get; }

    /// <summary>Seconds each stepped frame lasts.</summary>
    public float FrameTime { get; set; }

    /// <summary>The engine's time scale.</summary>
    public float TimeScale
    {
        get => Runtime.Clock.TimeScale;
        set => Runtime.Clock.TimeScale = value;
    }

    public long FrameCount => Runtime.Clock.FrameCount;

    public SceneManager Scenes => Runtime.Scenes;

    /// <summary>Runs the given number of frames of <see cref="FrameTime"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.RunFrame(FrameTime);
    }

    /// <summary>Runs one frame of the given length.</summary>
    public void Frame(float seconds) => Runtime.RunFrame(seconds);

    /// <summary>Runs frames until at least the given unscaled seconds have passed.</summary>
    public void StepSeconds(double seconds)
    {
        if (!(FrameTime > 0))
            throw new InvalidOperationException($"{nameof(StepSeconds)} needs a positive {nameof(FrameTime)}; it is {FrameTime}.");
        double end = Runtime.Clock.UnscaledTime + seconds - 1e-9;
        while (Runtime.Clock.UnscaledTime < end)
            Runtime.RunFrame(FrameTime);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return true;
            Runtime.RunFrame(FrameTime);
        }

        return condition();
    }

    /// <summary>Registers a scene built by the given code and loads it at once.</summary>
    public void LoadScene(string name, Action<Scenes.Scene>? build = null)
    {
        if (build != null)
            Runtime.Scenes.Register(name, build);
        Runtime.Scenes.LoadSceneNow(name);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (ownedDataFolder != null)
        {
            try
            {
                Directory.Delete(ownedDataFolder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}
