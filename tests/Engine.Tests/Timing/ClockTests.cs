/*
 * Feeds the runtime's clock chosen frame times and time scales through the host, then checks the
 * number of fixed steps, the scaled, unscaled and real times, and the handling of bad input. A
 * `Recorder` component counts the callbacks it receives, so the clock's own figures can be
 * compared with what a component sees.
 */
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Timing;

namespace Vantorra.Engine.Tests.Timing;

public class ClockTests : KernelTest
{
    /// <summary>
    /// Expected steps are frames × frame time × scale / 0.02, rounded down. For 60 frames of 1/60 s
    /// at 1.5 that is 1.5 / 0.02 = 75, so rounding in 1/60 must not cost a step.
    /// </summary>
    public static TheoryData<float, float, int, int> FixedStepCases => new TheoryData<float, float, int, int>
    {
        // frame seconds, time scale, frames, fixed steps expected
        { 0.02f, 1f, 50, 50 },
        { 1f / 60f, 1f, 60, 50 },
        { 1f / 60f, 1f, 600, 500 },
        { 1f / 60f, 0f, 600, 0 },
        { 1f / 60f, 1.5f, 60, 75 },
        { 1f / 60f, 2f, 60, 100 },
        { 0.02f, 2f, 50, 100 },
        { 0.02f, 1.5f, 100, 150 },
        { 0.1f, 1f, 10, 50 },
        { 1f / 144f, 1f, 144, 50 },
        // Long frames are clamped to 1/3 s: 16 steps each, the rest carried (3 frames = 1 s = 50 steps).
        { 1f, 1f, 1, 16 },
        { 1f, 1f, 3, 50 },
        { 5f, 2f, 3, 100 },
    };

    /// <summary>
    /// Updates follow the frames and fixed updates follow scaled time, so a scale of 0 still gives
    /// one update per frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(FixedStepCases))]
    public void Fixed_step_count_is_exact_for_the_scaled_time_fed_in(float frame, float scale, int frames, int expected)
    {
        var r = new GameObject("X").AddComponent<Recorder>();
        Host.FrameTime = frame;
        Host.TimeScale = scale;
        Host.Step(frames);

        Assert.Equal(expected, Runtime.Clock.FixedStepCount);
        Assert.Equal(expected, r.FixedUpdateCount);
        Assert.Equal(frames, r.UpdateCount);
    }

    /// <summary>
    /// Ten frames of 0.02 s add 0.2 s. The paused ten add to unscaled time only, and the ten at
    /// double speed add 0.4 s and 20 steps.
    /// </summary>
    [Fact]
    public void Time_scale_changes_take_effect_from_the_next_frame()
    {
        Host.FrameTime = 0.02f;
        Host.Step(10);
        Host.TimeScale = 0;
        Host.Step(10);
        Assert.Equal(10, Runtime.Clock.FixedStepCount);
        Assert.Equal(0.2, Runtime.Clock.ScaledTime, 5);
        Assert.Equal(0.4, Runtime.Clock.UnscaledTime, 5);
        Host.TimeScale = 2;
        Host.Step(10);
        Assert.Equal(30, Runtime.Clock.FixedStepCount);
        Assert.Equal(0.6, Runtime.Clock.ScaledTime, 5);
    }

    /// <summary>
    /// Real time takes the full 2 s, while unscaled time takes the clamped 1/3 s.
    /// </summary>
    [Fact]
    public void Long_frame_is_clamped_for_the_game_but_counts_in_real_time()
    {
        Host.Frame(2f);
        var c = Runtime.Clock;
        Assert.Equal(c.MaximumDeltaTime, c.UnscaledDeltaTime);
        Assert.Equal(c.MaximumDeltaTime, c.FrameDeltaTime);
        Assert.Equal(2.0, c.RealtimeSinceStartup, 6);
        Assert.Equal(1f / 3f, Time.UnscaledTime, 5);
    }

    /// <summary>
    /// 0.3 s owes 15 steps. At 5 per frame they take three frames; the empty frames add no time and
    /// only work off the debt, and the fourth finds nothing left.
    /// </summary>
    [Fact]
    public void Per_frame_step_cap_carries_the_rest_to_later_frames()
    {
        var c = Runtime.Clock;
        c.MaxFixedStepsPerFrame = 5;
        Host.Frame(0.3f);
        Assert.Equal(5, c.FixedStepCount);
        Host.Frame(0);
        Assert.Equal(10, c.FixedStepCount);
        Host.Frame(0);
        Assert.Equal(15, c.FixedStepCount);
        Host.Frame(0);
        Assert.Equal(15, c.FixedStepCount);

        // The default cap covers a clamped frame at speed 2.
        c.MaxFixedStepsPerFrame = 40;
        Host.TimeScale = 2;
        Host.Frame(10f);
        // 1/3 s at speed 2 is 0.667 s, or 33 whole steps.
        Assert.Equal(15 + 33, c.FixedStepCount);
    }

    /// <summary>
    /// Notes what the clock reports during a fixed step. Each step overwrites the last, so the
    /// values of the final step remain.
    /// </summary>
    private sealed class TimeReader : Recorder
    {
        public double FixedTimeSeen = -1;
        public bool InFixedSeen;

        protected internal override void FixedUpdate()
        {
            // Keeps the recorder's own count and deltas going, which the test reads.
            base.FixedUpdate();
            FixedTimeSeen = Time.TimeSinceStart;
            InFixedSeen = Runtime.Current.Clock.InFixedStep;
        }
    }

    /// <summary>
    /// 0.05 s at 1.5 gives 0.075 s: three steps reaching 0.06, with 0.015 left over.
    /// </summary>
    [Fact]
    public void Delta_time_reads_the_fixed_step_inside_fixed_steps_and_the_frame_outside()
    {
        var r = new GameObject("X").AddComponent<TimeReader>();
        Host.TimeScale = 1.5f;
        Host.Frame(0.05f);

        Assert.Equal(3, r.FixedUpdateCount);
        Assert.All(r.FixedDeltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(0.075f, r.UpdateDeltas[0], 5);
        Assert.Equal(0.06, r.FixedTimeSeen, 5);
        Assert.True(r.InFixedSeen);
        Assert.False(Runtime.Clock.InFixedStep);
        Assert.Equal(0.075f, Time.DeltaTime, 5);
        Assert.Equal(0.05f, Time.UnscaledDeltaTime, 5);
    }

    /// <summary>
    /// Starts from 1.5 so that a fallback to the normal scale of 1 would be noticed.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Invalid_time_scale_is_rejected_and_the_old_one_kept(float scale)
    {
        Host.TimeScale = 1.5f;
        Assert.Throws<ArgumentOutOfRangeException>(() => Host.TimeScale = scale);
        Assert.Equal(1.5f, Host.TimeScale);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void Invalid_fixed_step_is_rejected(float step)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Runtime.Clock.FixedDeltaTime = step);
        Assert.Equal(Clock.DEFAULT_FIXED_DELTA_TIME, Runtime.Clock.FixedDeltaTime);
    }

    /// <summary>
    /// The frame is counted, but no time passes.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_frame_time_counts_as_an_empty_frame(float frame)
    {
        Host.Frame(frame);
        Assert.Equal(1, Runtime.Clock.FrameCount);
        Assert.Equal(0, Runtime.Clock.UnscaledTime);
        Assert.Equal(0, Runtime.Clock.FixedStepCount);
    }
}
