/*
 * Checks single tweens: timing, delay, looping, pausing, killing, the transform and colour
 * helpers, refused settings and allocation per frame. Most tests make a tween with linear, which
 * reads and writes the field value, then step the host a counted number of quarter-second frames
 * and compare the result with simple arithmetic. Settings are chained on before the first step,
 * since some are refused once a tween has begun. The test framework makes a new instance for each
 * test, so value starts at 0 on a new host.
 */
using System.Numerics;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;

namespace Vantorra.Engine.Tests.Tweening;

/// <summary>Value tweens on a clock of exact quarter-second frames.</summary>
public sealed class TweenerTest : IDisposable
{
    /// <summary>
    /// Quarter seconds add up exactly in binary, which lets most checks here use equality without a
    /// tolerance.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost(frameTime: 0.25f);
    private float value;

    private TweenEngine tweens => host.Runtime.Tweens;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The linear ease replaces the default so that expected values are plain fractions of the way
    /// to the end.
    /// </summary>
    private Tweener<float> linear(float end, float duration)
        => tweens.To(() => value, v => value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Advances_in_the_frame_it_is_made_and_completes_on_the_exact_end()
    {
        int completions = 0;
        var tween = linear(10f, 1f).OnComplete(() => completions++);

        // The first step already moves the tween by a full frame: 10 x 0.25 = 2.5.
        host.Step();
        Assert.Equal(2.5f, value);
        Assert.True(tween.IsPlaying);

        host.Step(3);
        Assert.Equal(10f, value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);

        // Steps past the end to show that completion is reported once and that the engine no
        // longer holds the tween.
        host.Step(2);
        Assert.Equal(1, completions);
        Assert.Equal(0, tweens.ActiveCount);
    }

    [Fact]
    public void Scaled_tweens_stop_while_the_game_is_paused_and_unscaled_ones_go_on()
    {
        float unscaledValue = 0f;
        linear(1f, 1f);
        var unscaled = tweens.To(() => unscaledValue, v => unscaledValue = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaledTime();
        host.TimeScale = 0f;

        host.Step(4);

        Assert.Equal(0f, value);
        Assert.Equal(1f, unscaledValue);
        Assert.True(unscaled.IsComplete);

        // At double speed one frame counts as 0.5 s. The paused frames added nothing, so the
        // scaled tween reads 0.5 and not more.
        host.TimeScale = 2f;
        host.Step();
        Assert.Equal(0.5f, value);
    }

    [Fact]
    public void Delay_waits_on_the_tweens_clock_and_the_start_is_read_when_it_begins()
    {
        var tween = linear(10f, 1f).SetDelay(0.5f);

        host.Step();
        Assert.False(tween.HasBegun);
        value = 2f; // changed during the delay: the tween starts from here

        // The second frame ends the delay with no time left over, so the tween begins at 2 without
        // moving. Two frames later it is halfway: 2 + 8 x 0.5 = 6.
        host.Step();
        Assert.True(tween.HasBegun);
        Assert.Equal(2f, value);

        host.Step(2);
        Assert.Equal(6f, value);
        host.Step(2);
        Assert.Equal(10f, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Delay_of_an_unscaled_tween_runs_during_a_pause()
    {
        host.TimeScale = 0f;
        var tween = linear(1f, 0.5f).SetDelay(0.5f).SetUnscaledTime();

        // Four frames cover the 0.5 s delay and the 0.5 s move, so both must run on unscaled time
        // for the tween to finish here.
        host.Step(4);

        Assert.True(tween.IsComplete);
        Assert.Equal(1f, value);
    }

    /// <summary>
    /// Each pass takes two frames. Restart shows 0 at a boundary because the next pass has already
    /// begun, Yoyo turns back from 1, and Incremental starts each pass where the last one ended,
    /// reaching 3.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f, 2.5f, 3f })]
    public void Loops_replay_their_way(LoopType type, float[] expectedPerFrame)
    {
        int completions = 0;
        var tween = linear(1f, 0.5f).SetLoops(3, type).OnComplete(() => completions++);

        var seen = new float[expectedPerFrame.Length];
        for (int i = 0; i < seen.Length; i++)
        {
            host.Step();
            seen[i] = value;
        }

        Assert.Equal(expectedPerFrame, seen);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void An_even_yoyo_ends_exactly_back_at_the_start()
    {
        // 0.1 has no exact binary form and OutBack overshoots, so an end value computed by easing
        // could be slightly off. The equality check demands the start value itself.
        value = 0.1f;
        var tween = linear(0.9f, 0.5f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutBack);

        host.Step(4);

        Assert.True(tween.IsComplete);
        Assert.Equal(0.1f, value);
    }

    [Fact]
    public void Endless_loops_never_complete_until_killed_with_completion()
    {
        bool completed = false;
        var tween = linear(1f, 1f).SetLoops(-1).OnComplete(() => completed = true);

        host.Step(41); // ten loops and a quarter
        Assert.True(tween.IsActive);
        Assert.Equal(0.25f, value);

        // An endless tween has no last pass, so completing it takes the end of a single pass,
        // which is 1.
        tween.Kill(complete: true);

        Assert.True(completed);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Pause_holds_and_play_resumes()
    {
        var tween = linear(1f, 1f);
        host.Step();

        tween.Pause();
        // These two frames must not count: the next one after Play brings the value to 0.5, where
        // counted pauses would have given 1.
        host.Step(2);
        Assert.Equal(0.25f, value);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        host.Step();
        Assert.Equal(0.5f, value);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Relative_rotation_turns_past360_and_absolute_goes_through_the_numbers()
    {
        var spinner = new GameObject("spinner").Transform;
        spinner.LocalRotation = 30f;
        var turner = new GameObject("turner").Transform;
        turner.Rotation = 350f;

        // Relative adds to the start, so the end is 30 + 720 = 750 and halfway is 390. The
        // absolute turn from 350 to 10 passes through 180 rather than taking the short way across
        // 360.
        spinner.TweenLocalRotation(720f, 1f, relative: true).SetEase(Ease.Linear);
        turner.TweenRotation(10f, 1f).SetEase(Ease.Linear);

        host.Step(2);
        Assert.Equal(390f, spinner.LocalRotation, 0.001f);
        Assert.Equal(180f, turner.Rotation, 0.001f);

        host.Step(2);
        Assert.Equal(750f, spinner.LocalRotation);
        Assert.Equal(10f, turner.Rotation);
    }

    [Fact]
    public void Transform_helpers_move_scale_and_kill_by_transform()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(100f, 0f, 0f);
        var child = new GameObject("child", parent).Transform;

        // The target is a world position. With the parent at X = 100, the child ends at a local X
        // of 10.
        child.TweenPosition(new Vector3(110f, 20f, 0f), 0.5f);
        child.TweenLocalScale(2f, 0.5f);
        // Runs for 1 s on another object, so it is still active when the child's tweens are killed
        // and shows that the kill is limited to one transform.
        var other = new GameObject("other").Transform.TweenLocalPosition(new Vector3(5f, 5f, 0f), 1f);

        host.Step(2);
        Assert.Equal(new Vector3(10f, 20f, 0f), child.LocalPosition);
        Assert.Equal(new Vector3(2f), child.LocalScale);

        // The earlier two tweens finished at 0.5 s, so the count of 2 below comes from these new
        // ones.
        child.TweenLocalPosition(Vector3.Zero, 1f);
        child.TweenLocalScale(1f, 1f);
        Assert.True(tweens.IsTweening(child));
        Assert.Equal(2, child.KillTweens());
        Assert.False(tweens.IsTweening(child));
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Colour_and_alpha_tweens_through_getter_and_setter()
    {
        var colour = new Color(1f, 0f, 0f, 1f);
        var tint = new Color(0f, 0f, 0f, 0f);
        // The getter and setter pass the whole colour, but red, green and blue must come through
        // unchanged.
        tweens.ToAlpha(() => colour, c => colour = c, 0f, 1f).SetEase(Ease.Linear);
        tweens.To(() => tint, c => tint = c, new Color(1f, 1f, 1f, 1f), 1f).SetEase(Ease.Linear);

        host.Step(2);
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), colour);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), tint);

        host.Step(2);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), colour);
        Assert.Equal(Color.White, tint);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => linear(1f, -1f));
        // NaN compares false with everything, so a plain test for a negative duration would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => linear(1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => linear(1f, 1f).SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => linear(1f, 1f).SetDelay(-0.5f));

        var started = linear(1f, 1f);
        host.Step();
        Assert.Throws<InvalidOperationException>(() => started.SetDelay(1f));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var t = new GameObject("moving").Transform;
        // At most 310 frames of 0.25 s run, or 77.5 s, so none of these tweens reaches its end
        // while allocation is measured.
        t.TweenLocalPosition(new Vector3(100f, 0f, 0f), 100f).SetLoops(-1, LoopType.Yoyo);
        t.PunchScale(new Vector3(0.2f), 100f);
        t.ShakeRotation(100f, 10f);
        var seq = tweens.Sequence();
        seq.Append(linear(5f, 50f)).AppendCallback(() => { }).Append(linear(0f, 50f));
        seq.SetLoops(-1);
        // Lets the tweens begin and first-time work happen before the first reading.
        host.Step(10);

        // A frame's own allocation shows in every window; a one-off (the runtime recompiling a hot method under a
        // busy machine, say) shows in one at most, so the steady frames are the window that reads nothing.
        var windows = new List<long>();
        // Stops at the first window that reads zero, so a last entry other than zero means that
        // all three windows allocated.
        for (int w = 0; w < 3 && (windows.Count == 0 || windows[^1] != 0); w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(100);
            // The difference is worked out before Add runs and the next window reads its start
            // afterwards, so growth of the list is not counted.
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(windows[^1] == 0, $"every 100-frame window allocated: {string.Join(", ", windows)} bytes");
    }
}
