namespace Vantorra.Engine;

/// <summary>How a <see cref="Runtime"/> is set up; every field has a default that suits the desktop game.</summary>
public sealed record RuntimeOptions
{
    /// <summary>Seed of the shared random generator.</summary>
    public int Seed { get; init; }

    /// <summary>
    /// The app's name: its data folder's name under the platform's data home, and part of the device identifier it
    /// derives from the machine's. Needed unless both <see cref="DataFolder"/> and <see cref="DeviceId"/> are given
    /// (or the identifier is already stored in the data folder).
    /// </summary>
    public string? AppName { get; init; }

    /// <summary>The app's data folder; null for the platform default, named by <see cref="AppName"/>.</summary>
    public string? DataFolder { get; init; }

    /// <summary>A fixed device identifier (tests); null to load or make the stored one.</summary>
    public string? DeviceId { get; init; }

    /// <summary>A fixed system language code; null to read the environment.</summary>
    public string? SystemLanguage { get; init; }

    /// <summary>Running without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Keep preferences in memory only (tests).</summary>
    public bool InMemoryPreferences { get; init; }

    /// <summary>Source of real time in seconds; null sums the raw frame times (deterministic).</summary>
    public Func<double>? Realtime { get; init; }

    /// <summary>Echo log lines to the console.</summary>
    public bool LogToConsole { get; init; } = true;

    /// <summary>Also write the log to "log.txt" in the data folder (the previous launch's log is kept as "log.prev.txt").</summary>
    public bool LogToFile { get; init; }

    /// <summary>
    /// Hold the data folder's lock file for the runtime's life, so a second copy of the game refuses to start on the
    /// same folder, and clear the temporary files a crash left there (the game does; tests that share no folder need not).
    /// </summary>
    public bool LockDataFolder { get; init; }
}
