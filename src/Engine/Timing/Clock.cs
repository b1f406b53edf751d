namespace Vantorra.Engine.Timing;

/// <summary>
/// The engine's clocks. One frame advances them by the frame's unscaled time; the scaled clocks follow the time scale.
/// </summary>
/// <remarks>
/// <para>Fixed steps are driven by scaled time: at time scale 0 no step runs, at 1.5 and 2 more steps run per frame.</para>
/// <para>
/// A frame's unscaled time is clamped to <see cref="MaximumDeltaTime"/> (a long hitch does not fast-forward the game),
/// and a frame runs at most <see cref="MaxFixedStepsPerFrame"/> steps; whatever scaled time is left over is carried to
/// the next frame, never dropped, so the step count stays a pure function of the frames fed in.
/// </para>
/// <para>Inside a fixed step <see cref="DeltaTime"/> reads the fixed step, as code shared by both loops expects.</para>
/// </remarks>
public sealed class Clock
{
    /// <summary>The default fixed step, seconds.</summary>
    public const float DEFAULT_FIXED_DELTA_TIME = 0.02f;

    private float timeScale = 1f;
    private double fixedAccumulator;
    private readonly Func<double>? realtimeSource;
    private double manualRealtime;

    internal Clock(Func<double>? realtimeSource)
    {
        this.realtimeSource = realtimeSource;
    }

    private float fixedDeltaTime = DEFAULT_FIXED_DELTA_TIME;
    private float maximumDeltaTime = 1f / 3f;
    private int maxFixedStepsPerFrame = 40;

    /// <summary>Seconds per fixed step (0.02 by default); a positive finite number.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = positive(value);
    }

    /// <summary>Upper bound of one frame's unscaled time, seconds (1/3 by default); a positive finite number.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = positive(value);
    }

    /// <summary>Upper bound of fixed steps in one frame (40 by default: enough for a clamped frame at speed 2); at least 1.</summary>
    public int MaxFixedStepsPerFrame
    {
        get => maxFixedStepsPerFrame;
        set => maxFixedStepsPerFrame = value >= 1
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A frame must be allowed at least one fixed step.");
    }

    /// <summary>Frames per second the window host aims for (60).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Global time scale; 0 pauses everything on scaled time. Must be finite and not negative.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of zero or more.");
            timeScale = value;
        }
    }

    /// <summary>Scaled seconds of the current frame (the fixed step inside a fixed step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, also inside a fixed step.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Unscaled seconds of the current frame (after clamping).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (at the start of the current frame, or of the current fixed step).</summary>
    public double Time => InFixedStep ? FixedTime : ScaledTime;

    /// <summary>Scaled seconds since start at the current frame.</summary>
    public double ScaledTime { get; private set; }

    /// <summary>Scaled seconds since start at the current fixed step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Unscaled seconds since start (sum of clamped frame times).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since start: the wall clock in a window, the sum of raw frame times when headless.</summary>
    public double RealtimeSinceStartup => realtimeSource?.Invoke() ?? manualRealtime;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed steps run since start.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Whether the engine is inside a fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    private static float positive(float value, [System.Runtime.CompilerServices.CallerMemberName] string name = "")
        => float.IsFinite(value) && value > 0
            ? value
            : throw new ArgumentOutOfRangeException(name, value, $"{name} must be a positive number of seconds.");

    internal void BeginFrame(float rawDeltaTime)
    {
        if (!float.IsFinite(rawDeltaTime) || rawDeltaTime < 0)
            rawDeltaTime = 0;

        manualRealtime += rawDeltaTime;
        float unscaled = Math.Min(rawDeltaTime, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * timeScale;
        UnscaledTime += unscaled;
        ScaledTime += FrameDeltaTime;
        FrameCount++;
        fixedAccumulator += FrameDeltaTime;
    }

    /// <summary>
    /// Drops the part of a fixed step that has built up, so the next fixed step falls a whole step from this frame:
    /// from here on the fixed steps keep the same phase to the frames whatever came before (a saved game picked up
    /// again steps as the one that never stopped).
    /// </summary>
    public void RestartFixedPhase() => fixedAccumulator = 0;

    /// <summary>How many fixed steps this frame runs; consumes them from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        // A tiny tolerance keeps 50 frames of 0.02 s at exactly 50 steps despite float sums.
        const double tolerance = 1e-7;
        int steps = 0;
        while (fixedAccumulator + tolerance >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= FixedDeltaTime;
            steps++;
        }

        if (fixedAccumulator < 0)
            fixedAccumulator = 0;
        return steps;
    }

    internal void AdvanceFixedStep()
    {
        FixedStepCount++;
        FixedTime += FixedDeltaTime;
    }
}
