using Vantorra.Engine.Diagnostics;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// What the main menu waits for on its first entry after launch: the online back end and the games-platform sign-in.
/// Each reporter reports exactly once; a second report is ignored. After <see cref="timeoutSeconds"/> of unscaled time
/// the reporters still silent count as failed, so the menu always opens.
/// </summary>
/// <remarks>The network-time check is not waited for: the menu opens offline and the timers switch on when it answers.</remarks>
public sealed class StartupGate
{
    public enum Reporter
    {
        OnlineServices = 0,
        GamesService = 1,
    }

    public const float defaultTimeoutSeconds = 8f;

    private readonly bool[] reported = new bool[2];
    private readonly bool[] succeeded = new bool[2];
    private readonly bool[] lapsed = new bool[2];
    private float waited;

    public StartupGate(float timeoutSeconds = defaultTimeoutSeconds)
    {
        if (!(timeoutSeconds > 0) || float.IsInfinity(timeoutSeconds))
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "The start-up time-out must be a positive number of seconds.");
        this.timeoutSeconds = timeoutSeconds;
    }

    public float timeoutSeconds { get; }

    /// <summary>Every reporter reported (or the time-out made the silent ones fail).</summary>
    public bool isOpen => reported[0] && reported[1];

    public bool timedOut { get; private set; }

    public bool HasReported(Reporter reporter) => reported[(int)reporter];

    public bool Succeeded(Reporter reporter) => succeeded[(int)reporter];

    /// <summary>Raised once, when the gate opens.</summary>
    public event Action? opened;

    /// <summary>Takes a reporter's one report; returns false for a repeated report, which changes nothing.</summary>
    public bool Report(Reporter reporter, bool success)
    {
        int i = (int)reporter;
        if (lapsed[i])
        {
            // The time-out already counted it as failed; its late report is expected and changes nothing.
            lapsed[i] = false;
            Log.Info($"SEC:: {reporter} reported after the start-up stopped waiting; the report is ignored.");
            return false;
        }

        if (reported[i])
        {
            Log.Warning($"SEC:: {reporter} reported a second time; the report is ignored.");
            return false;
        }

        reported[i] = true;
        succeeded[i] = success;
        if (isOpen)
            opened?.Invoke();
        return true;
    }

    /// <summary>Advances the wait by unscaled seconds; at the time-out every silent reporter counts as failed.</summary>
    public void Tick(float unscaledSeconds)
    {
        if (isOpen)
            return;
        waited += unscaledSeconds;
        if (waited < timeoutSeconds)
            return;
        timedOut = true;
        Log.Warning($"SEC:: start-up gave up waiting after {timeoutSeconds} s: {Describe()}");
        for (int i = 0; i < reported.Length; i++)
        {
            if (!reported[i])
            {
                reported[i] = true;
                succeeded[i] = false;
                lapsed[i] = true;
            }
        }

        opened?.Invoke();
    }

    /// <summary>The two flags in the order online services, games service.</summary>
    public string Describe() => $"{reported[0]} // {reported[1]}";
}
