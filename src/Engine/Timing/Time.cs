namespace Vantorra.Engine.Timing;

/// <summary>Static view of the running engine's <see cref="Clock"/>.</summary>
public static class Time
{
    private static Clock clock => Runtime.Current.Clock;

    /// <inheritdoc cref="Clock.DeltaTime"/>
    public static float DeltaTime => clock.DeltaTime;

    /// <inheritdoc cref="Clock.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => clock.UnscaledDeltaTime;

    /// <inheritdoc cref="Clock.FixedDeltaTime"/>
    public static float FixedDeltaTime => clock.FixedDeltaTime;

    /// <inheritdoc cref="Clock.Time"/>
    public static float TimeSinceStart => (float)clock.Time;

    /// <inheritdoc cref="Clock.UnscaledTime"/>
    public static float UnscaledTime => (float)clock.UnscaledTime;

    /// <inheritdoc cref="Clock.RealtimeSinceStartup"/>
    public static float RealtimeSinceStartup => (float)clock.RealtimeSinceStartup;

    /// <inheritdoc cref="Clock.TimeScale"/>
    public static float TimeScale
    {
        get => clock.TimeScale;
        set => clock.TimeScale = value;
    }

    /// <inheritdoc cref="Clock.FrameCount"/>
    public static long FrameCount => clock.FrameCount;
}
