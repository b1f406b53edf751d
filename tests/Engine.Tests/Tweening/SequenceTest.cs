/*
 * Checks how a sequence places tweens, callbacks and intervals on one timeline, and how loops,
 * kills and nesting treat them. Tests build sequences from tweenX and tweenY, which drive the
 * fields x and y, and from note, which appends to the log. They then step the host and compare
 * values and log entries with a timeline worked out by hand. The test framework makes a new
 * instance for each test, so x and y start at 0 and the log starts empty.
 */
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Tweening;

namespace Vantorra.Engine.Tests.Tweening;

/// <summary>Sequences on a clock of exact quarter-second frames.</summary>
public sealed class SequenceTest : IDisposable
{
    /// <summary>
    /// 0.25 has an exact binary form, so summed frame times carry no rounding and the tests can
    /// compare floats for equality.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost(frameTime: 0.25f);
    private readonly List<string> log = new List<string>();
    private float x;
    private float y;

    private TweenEngine tweens => host.Runtime.Tweens;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Linear easing makes the value follow elapsed time directly: a move from 0 to 1 over 0.5 s
    /// reads 0.5 after one frame.
    /// </summary>
    private Tweener<float> tweenX(float end, float duration)
        => tweens.To(() => x, v => x = v, end, duration).SetEase(Ease.Linear);

    private Tweener<float> tweenY(float end, float duration)
        => tweens.To(() => y, v => y = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Returns an action that logs when it is invoked, so the log shows the order of running and
    /// not the order of building.
    /// </summary>
    private Action note(string what) => () => log.Add(what);

    [Fact]
    public void Appends_inserts_intervals_and_callbacks_run_in_time_order()
    {
        // Appending goes to the current end, which an insert can push back. A covers 0 to 0.5 and
        // C covers 0.25 to 0.75, so the interval runs from 0.75 to 1 and B from 1 to 1.5.
        var seq = tweens.Sequence()
                        .Append(tweenX(1f, 0.5f).OnComplete(note("A done")))
                        .AppendCallback(note("after A"))
                        .InsertCallback(0.25f, note("inserted"))
                        .Insert(0.25f, tweenY(1f, 0.5f).OnComplete(note("C done")))
                        .AppendInterval(0.25f)
                        .Append(tweenX(0f, 0.5f).OnComplete(note("B done")))
                        .AppendCallback(note("end"))
                        .OnComplete(note("complete"))
                        .Finally(note("finally"));
        Assert.Equal(1.5f, seq.Duration);
        Assert.Equal(1, tweens.ActiveCount); // the placed tweens run inside the sequence only

        var frames = new List<(float, float, string)>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            frames.Add((x, y, string.Join(",", log)));
            // Cleared after each frame so that each tuple holds the callbacks of that frame alone.
            log.Clear();
        }

        Assert.Equal(new[]
        {
            (0.5f, 0f, "inserted"),
            (1f, 0.5f, "A done,after A"),
            (1f, 1f, "C done"),
            (1f, 1f, ""), // the interval; the second move of x begins from 1 at its end
            (0.5f, 1f, ""),
            (0f, 1f, "B done,end,complete,finally"),
        }, frames);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_delayed_sequence_runs_its_inserted_step_and_completes_on_time()
    {
        float alpha = 0f;
        // The sequence lasts 0.5 + 0.75 = 1.25 s after a delay of 0.75 s, so it completes at 2 s,
        // on the eighth frame.
        var seq = tweens.Sequence()
                        .Append(tweens.To(() => alpha, a => alpha = a, 1f, 0.5f))
                        .InsertCallback(0.25f, note("embers"))
                        .AppendInterval(0.75f)
                        .SetDelay(0.75f)
                        .OnComplete(note("open"));

        host.Step(3);
        // Three frames use up the delay exactly, leaving the sequence at its time 0: the tween has
        // not moved and the callback at 0.25 is still ahead.
        Assert.Equal(0f, alpha);
        Assert.Empty(log);

        host.Step();
        Assert.Equal(new[] { "embers" }, log);
        host.Step(3);
        Assert.Equal(1f, alpha);
        Assert.Equal(new[] { "embers" }, log);
        host.Step();
        Assert.Equal(new[] { "embers", "open" }, log);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Restart_loops_rewind_every_tween_and_replay_callbacks()
    {
        // One pass takes 1 s, or four frames. The fourth frame lands on the boundary and shows the
        // start of the second pass, (0, 0); only the final pass rests on (1, 1). The callback at
        // time 0 runs once in each pass.
        tweens.Sequence()
              .AppendCallback(note("loop"))
              .Append(tweenX(1f, 0.5f))
              .Append(tweenY(1f, 0.5f))
              .SetLoops(2);

        var seen = new List<(float, float)>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            seen.Add((x, y));
        }

        Assert.Equal(new[] { (0.5f, 0f), (1f, 0f), (1f, 0.5f), (0f, 0f), (0.5f, 0f), (1f, 0f), (1f, 0.5f), (1f, 1f) }, seen);
        Assert.Equal(new[] { "loop", "loop" }, log);
    }

    [Fact]
    public void Yoyo_plays_the_tweens_back_in_reverse_order_without_callbacks()
    {
        // The second pass runs time backwards, so y returns to 0 before x does. The callback at
        // the end of the pass is logged on the way forward and not again on the way back.
        tweens.Sequence()
              .Append(tweenX(1f, 0.5f))
              .Append(tweenY(1f, 0.5f))
              .AppendCallback(note("end of pass"))
              .SetLoops(2, LoopType.Yoyo);

        var seen = new List<(float, float)>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            seen.Add((x, y));
        }

        Assert.Equal(new[] { (0.5f, 0f), (1f, 0f), (1f, 0.5f), (1f, 1f), (1f, 0.5f), (1f, 0f), (0.5f, 0f), (0f, 0f) }, seen);
        Assert.Equal(new[] { "end of pass" }, log);
    }

    [Fact]
    public void Killed_with_completion_the_sequence_jumps_to_the_end_running_what_it_passes()
    {
        var first = tweenX(1f, 1f).OnComplete(note("first done"));
        var seq = tweens.Sequence()
                        .Append(first)
                        .AppendCallback(note("middle"))
                        .Append(tweenY(1f, 1f))
                        .OnComplete(note("complete"))
                        .Finally(note("finally"));
        host.Step();

        // Called at 0.25 s, with the first tween a quarter done. The jump still visits the
        // remaining steps in time order, so their callbacks come before the sequence's own.
        seq.Kill(complete: true);

        Assert.Equal((1f, 1f), (x, y));
        Assert.Equal(new[] { "first done", "middle", "complete", "finally" }, log);
        Assert.True(first.IsComplete);
    }

    [Fact]
    public void Killed_without_completion_its_unfinished_tweens_report_a_kill()
    {
        // By 0.5 s this tween has completed, so its Finally has already run and the later kill
        // does not reach its OnKill.
        var done = tweenX(1f, 0.25f).OnKill(note("done killed")).Finally(note("done finally"));
        var unfinished = tweenY(1f, 1f).OnKill(note("unfinished killed")).Finally(note("unfinished finally"));
        var seq = tweens.Sequence().Append(done).Append(unfinished).OnKill(note("sequence killed"));
        host.Step(2);

        seq.Kill();

        Assert.Equal(new[] { "done finally", "unfinished killed", "unfinished finally", "sequence killed" }, log);
        // The second tween had run for 0.25 of its 1 s, and a kill without completion leaves the
        // value there.
        Assert.Equal(0.25f, y);
        Assert.False(unfinished.IsActive);
    }

    [Fact]
    public void A_callback_that_kills_its_sequence_stops_the_rest()
    {
        // Declared before it is assigned because the callback captures the variable; the callback
        // runs during a later step, when it holds the sequence.
        Sequence seq = null!;
        seq = tweens.Sequence()
                    .AppendCallback(() => seq.Kill())
                    .AppendCallback(note("after the kill"))
                    .Append(tweenX(1f, 1f))
                    .OnKill(note("killed"));

        host.Step(5);

        // Both callbacks sit at time 0, yet the second does not run: the kill takes effect between
        // steps due at the same moment.
        Assert.Equal(new[] { "killed" }, log);
        Assert.Equal(0f, x);
    }

    [Fact]
    public void A_callback_that_completes_its_sequence_finishes_it_after_the_step()
    {
        Sequence seq = null!;
        seq = tweens.Sequence()
                    .AppendCallback(() => seq.Kill(complete: true))
                    .Append(tweenX(1f, 1f))
                    .AppendCallback(note("last"))
                    .OnComplete(note("complete"));

        // One frame is enough although the tween lasts 1 s: completion asked for in a callback is
        // carried out within the same step, running the later callback too.
        host.Step();

        Assert.Equal(new[] { "last", "complete" }, log);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void Placed_tweens_belong_to_the_sequence()
    {
        var placed = tweenX(1f, 1f);
        var seq = tweens.Sequence().Append(placed);

        Assert.Same(seq, placed.Parent);
        // Once placed, a tween gets its timing from the sequence, so changing it directly or
        // placing it a second time is refused.
        Assert.Throws<InvalidOperationException>(() => placed.Kill());
        Assert.Throws<InvalidOperationException>(() => placed.Pause());
        Assert.Throws<InvalidOperationException>(() => placed.SetDelay(1f));
        Assert.Throws<InvalidOperationException>(() => tweens.Sequence().Append(placed));
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));
        // An endless tween has no finite span, so nothing could be appended after it.
        Assert.Throws<InvalidOperationException>(() => seq.Append(tweenY(1f, 1f).SetLoops(-1)));

        var started = tweenY(1f, 1f);
        // This step begins both the loose tween and the sequence. After that, the tween can no
        // longer be placed and the sequence can no longer grow.
        host.Step();
        Assert.Throws<InvalidOperationException>(() => tweens.Sequence().Append(started));
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }

    [Fact]
    public void Sequences_nest_and_looped_tweens_take_their_whole_span()
    {
        // The inner span is 2 loops x 0.25 = 0.5 s. The outer adds the 0.25 s delay and 0.5 s of
        // the y move, 1.25 s in all, so y is halfway at 1 s.
        var inner = tweens.Sequence().Append(tweenX(1f, 0.25f).SetLoops(2, LoopType.Yoyo)).AppendCallback(note("inner end"));
        var outer = tweens.Sequence().Append(inner).Append(tweenY(1f, 0.5f).SetDelay(0.25f));

        Assert.Equal(0.5f, inner.Duration);
        Assert.Equal(1.25f, outer.Duration);

        host.Step();
        Assert.Equal(1f, x);
        host.Step();
        Assert.Equal(0f, x);
        Assert.Equal(new[] { "inner end" }, log);
        host.Step(2);
        Assert.Equal(0.5f, y);
        host.Step();
        Assert.Equal(1f, y);
        Assert.True(outer.IsComplete);
    }
}
