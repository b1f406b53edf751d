/*
 * Pins down how TimedBehavior drives Timer and RepeatingTimer: when they fire, what pausing,
 * stopping and clearing leave behind, and what a callback may do to the list during the walk. The
 * constructor sets up one driver with frames of 0.4 seconds; tests that need other steps change
 * Host.FrameTime or Host.TimeScale before stepping. Each Host.Step advances the running timers by
 * the scaled frame time, and the callbacks record counts, frame numbers or names for the asserts.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Tests.Core.Utility;

public class TimerTests : HostedTest
{
    private readonly TimedBehavior driver;

    public TimerTests()
        : base(frameTime: 0.4f)
    {
        // Keeps the cap on a frame's delta far above the frame times used here, the longest being
        // 0.7, so they reach the timers unclipped.
        Runtime.Clock.MaximumDeltaTime = 10f;
        driver = new GameObject("driver").AddComponent<TimedBehavior>();
    }

    /// <summary>
    /// NaN is a case of its own because any ordered comparison with it is false, so a plain check
    /// for zero or less would let it through. The constructor and SetTime must both apply the rule.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_target_of_zero_or_less_or_na_n_becomes_a_tenth(float target)
    {
        var timer = new Timer(target, () => { });
        Assert.Equal(0.1f, timer.m_Time);

        var other = new Timer(2f, () => { });
        other.SetTime(target);
        Assert.Equal(0.1f, other.m_Time);
    }

    [Fact]
    public void One_shot_fires_on_the_third_frame_and_is_then_removed_with_elapsed_zero()
    {
        // Elapsed time runs 0.4, 0.8, 1.2, so the one-second target is passed on frame 3. The two
        // further steps show that it does not fire again.
        var fired = new List<long>();
        var timer = new Timer(1f, () => fired.Add(Runtime.Clock.FrameCount));
        driver.StartTimer(timer);

        Host.Step(5);

        Assert.Equal(new long[] { 3 }, fired);
        Assert.False(driver.IsRunning(timer));
        Assert.Equal(0f, timer.m_CurrentTime);
    }

    [Fact]
    public void Repeating_timer_drops_its_overshoot_and_stays_running()
    {
        // Elapsed reaches 0.7, then 1.4, fires and restarts from 0. Had the extra 0.4 been kept,
        // frame 3 would reach 1.1 and fire too.
        Host.FrameTime = 0.7f;
        var fired = new List<long>();
        var timer = new RepeatingTimer(1f, () => fired.Add(Runtime.Clock.FrameCount));
        driver.StartTimer(timer);

        Host.Step(6);

        Assert.Equal(new long[] { 2, 4, 6 }, fired);
        Assert.True(driver.IsRunning(timer));
    }

    [Fact]
    public void Repeating_timer_shorter_than_a_frame_fires_once_per_frame()
    {
        int fired = 0;
        // A frame of 0.4 holds eight periods of 0.05, yet the callback runs once per frame; missed
        // periods are not made up.
        driver.StartTimer(new RepeatingTimer(0.05f, () => fired++));

        Host.Step(3);

        Assert.Equal(3, fired);
    }

    [Theory]
    [InlineData(false, 0.4f)] // paused: resumes from 0.6
    [InlineData(true, 1.0f)]  // stopped: needs the whole second again
    public void Paused_timer_resumes_stopped_timer_starts_over(bool stop, float secondsToFire)
    {
        Host.FrameTime = 0.1f;
        int fired = 0;
        var timer = new Timer(1f, () => fired++);
        driver.StartTimer(timer);
        Host.Step(6);
        if (stop)
            driver.StopTimer(timer);
        else
            driver.PauseTimer(timer);
        Assert.Equal(stop ? 0f : 0.6f, timer.m_CurrentTime, 4);

        driver.StartTimer(timer);
        // Rounded because the cast alone truncates, and a float quotient just under 4 or 10 would
        // lose a frame.
        int frames = (int)MathF.Round(secondsToFire / 0.1f);
        // Stops one frame short, so the two asserts fix the exact frame of firing: the fourth
        // after a pause, the tenth after a stop.
        Host.Step(frames - 1);
        Assert.Equal(0, fired);
        Host.Step();
        Assert.Equal(1, fired);
    }

    [Fact]
    public void One_shot_restarted_inside_its_own_callback_warns_and_is_removed_anyway()
    {
        int fired = 0;
        // Declared first so that the lambda can capture the variable; the callback runs only after
        // the real timer has been assigned.
        Timer timer = null!;
        timer = new Timer(0.4f, () =>
        {
            fired++;
            // The timer is still listed while its callback runs, so this start is refused with a
            // warning. The removal that follows then takes it out, and the restart has no effect.
            driver.StartTimer(timer);
        });
        driver.StartTimer(timer);

        Host.Step(4);

        Assert.Equal(1, fired);
        Assert.False(driver.IsRunning(timer));
        Assert.Equal(1, CountLogged("Timer already exists!", LogLevel.Warning));
    }

    [Fact]
    public void Starting_a_running_timer_warns_and_changes_nothing()
    {
        var timer = new Timer(1f, () => { });
        driver.StartTimer(timer);
        driver.StartTimer(timer);

        Assert.Equal(1, driver.ActiveTimerCount);
        Assert.Equal(1, CountLogged("Timer already exists!", LogLevel.Warning));
    }

    [Fact]
    public void The_walk_goes_back_to_front_so_a_callback_may_remove_its_own_and_earlier_timers()
    {
        var order = new List<string>();
        RepeatingTimer a = null!, b = null!, c = null!;
        a = new RepeatingTimer(0.1f, () => order.Add("a"));
        b = new RepeatingTimer(0.1f, () => order.Add("b"));
        c = new RepeatingTimer(0.1f, () =>
        {
            order.Add("c");
            // Taking c out of the last slot leaves b and a at their indexes, so the backward walk
            // still reaches both in this frame. The second step shows c gone and the others in the
            // same order.
            driver.PauseTimer(c);
        });
        driver.StartTimer(a);
        driver.StartTimer(b);
        driver.StartTimer(c);

        Host.Step();
        Assert.Equal(new[] { "c", "b", "a" }, order);

        order.Clear();
        Host.Step();
        Assert.Equal(new[] { "b", "a" }, order);
    }

    [Fact]
    public void A_callback_that_shortens_the_list_ends_the_walk_for_this_frame()
    {
        var order = new List<string>();
        var a = new RepeatingTimer(0.1f, () => order.Add("a"));
        var b = new RepeatingTimer(0.1f, () => order.Add("b"));
        var c = new RepeatingTimer(0.1f, () =>
        {
            order.Add("c");
            // Empties the list while b and a are still to be visited. The walk must notice that
            // the remaining indexes no longer exist; neither fires, in this frame or the next.
            driver.SafetyAllClearTimer();
        });
        driver.StartTimer(a);
        driver.StartTimer(b);
        driver.StartTimer(c);

        Host.Step(2);

        Assert.Equal(new[] { "c" }, order);
        Assert.Equal(0, driver.ActiveTimerCount);
    }

    [Fact]
    public void No_timer_advances_while_the_game_is_paused()
    {
        // With a scale of 0 each frame adds nothing, so the timer stays listed at zero elapsed.
        Host.TimeScale = 0;
        var timer = new Timer(0.5f, () => { });
        driver.StartTimer(timer);

        Host.Step(10);

        Assert.Equal(0f, timer.m_CurrentTime);
        Assert.True(driver.IsRunning(timer));
    }

    [Fact]
    public void Timers_run_on_scaled_time()
    {
        Host.FrameTime = 0.25f;
        // Each frame counts as 0.25 x 2 = 0.5 seconds, so the one-second timer fires on the second
        // frame.
        Host.TimeScale = 2;
        int fired = 0;
        driver.StartTimer(new Timer(1f, () => fired++));

        Host.Step(1);
        Assert.Equal(0, fired);
        Host.Step(1);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Clearing_forgets_every_timer_without_calling_or_resetting()
    {
        int fired = 0;
        var timer = new Timer(1f, () => fired++);
        driver.StartTimer(timer);
        Host.Step();
        driver.SafetyAllClearTimer();
        Host.Step(5);

        Assert.Equal(0, fired);
        // The 0.4 from the single step before clearing survives, unlike after StopTimer, which
        // sets elapsed to 0.
        Assert.Equal(0.4f, timer.m_CurrentTime, 4);
    }

    /// <summary>
    /// With a target of 2, 0.5 elapsed gives 0.25, while 3 elapsed would give 1.5 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(3f, 1f)]
    public void Normalized_progress_is_clamped(float elapsed, float expected)
    {
        var timer = new Timer(2f, () => { });
        timer.Tick(elapsed);
        Assert.Equal(expected, timer.normalizedProgress, 4);
    }

    [Fact]
    public void Fire_event_calls_back_without_touching_the_times()
    {
        int fired = 0;
        var timer = new Timer(1f, () => fired++);
        timer.Tick(0.3f);
        timer.FireEvent();

        Assert.Equal(1, fired);
        Assert.Equal(0.3f, timer.m_CurrentTime, 4);
        Assert.False(timer.isAssessTime);
    }
}
