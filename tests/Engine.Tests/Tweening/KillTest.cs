/*
 * Drives tweens on a headless host with quarter-second frames and ends them in different ways,
 * then checks the value left behind and the callbacks that ran. `tracked` makes a linear tween on
 * the shared `value` that writes each of its callbacks to `log`, so a test can compare their exact
 * order. Completing and being killed exclude each other in that log, and "finally" follows either.
 */
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;

namespace Vantorra.Engine.Tests.Tweening;

/// <summary>How tweens end: kills with and without completion, by target, all at once, and with a destroyed target.</summary>
public sealed class KillTest : IDisposable
{
    /// <summary>
    /// Some tests provoke errors on purpose; these are read from the logger and kept off the
    /// console.
    /// </summary>
    private readonly HeadlessHost host = new HeadlessHost(new RuntimeOptions { LogToConsole = false }, frameTime: 0.25f);
    private readonly List<string> log = new List<string>();
    /// <summary>
    /// Written by each tracked tween, so two of them running together overwrite each other's
    /// result.
    /// </summary>
    private float value;

    private TweenEngine tweens => host.Runtime.Tweens;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The linear curve makes the value after each frame easy to predict: 0.25 per frame towards 1
    /// over a second.
    /// </summary>
    private Tweener<float> tracked(string name, float end = 1f, float duration = 1f, object? target = null)
        => tweens.To(() => value, v => value = v, end, duration, target)
                 .SetEase(Ease.Linear)
                 .OnComplete(() => log.Add(name + " complete"))
                 .OnKill(() => log.Add(name + " killed"))
                 .Finally(() => log.Add(name + " finally"));

    /// <summary>
    /// The second kill must do nothing, so the log holds one pair of entries. The four later frames
    /// would have finished the tween, yet the value stays at 0.25.
    /// </summary>
    [Fact]
    public void Killed_without_completion_it_stays_where_it_stands()
    {
        var tween = tracked("t");
        host.Step();

        tween.Kill();
        tween.Kill();
        host.Step(4);

        Assert.Equal(0.25f, value);
        Assert.Equal(new[] { "t killed", "t finally" }, log);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    /// <summary>
    /// The tween is still waiting out its delay, so the jump to 8 must not depend on it having
    /// started. The kill callback is left out when the kill completes.
    /// </summary>
    [Fact]
    public void Killed_with_completion_it_jumps_to_the_end_and_completes_before_finally()
    {
        var tween = tracked("t", end: 8f).SetDelay(1f);

        tween.Kill(complete: true);

        Assert.Equal(8f, value);
        Assert.Equal(new[] { "t complete", "t finally" }, log);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Natural_completion_runs_complete_then_finally()
    {
        tracked("t");
        host.Step(4);
        Assert.Equal(new[] { "t complete", "t finally" }, log);
    }

    /// <summary>
    /// Without completion both values stay at 0.25 after one frame; with it both jump to 1. Tweens
    /// end in the order they were made, each running its finally before the next one ends.
    /// </summary>
    [Theory]
    [InlineData(false, 0.25f, "a killed,a finally,b killed,b finally")]
    [InlineData(true, 1f, "a complete,a finally,b complete,b finally")]
    public void Kill_by_target_stops_only_that_targets_tweens(bool complete, float expectedValue, string expectedLog)
    {
        var image = new object();
        var other = new object();
        float otherValue = 0f;
        float bValue = 0f;
        tracked("a", target: image);
        tweens.To(() => bValue, v => bValue = v, 1f, 1f, image)
              .SetEase(Ease.Linear)
              .OnComplete(() => log.Add("b complete"))
              .OnKill(() => log.Add("b killed"))
              .Finally(() => log.Add("b finally"));
        var untouched = tweens.To(() => otherValue, v => otherValue = v, 1f, 1f, other).SetEase(Ease.Linear);
        host.Step();

        int stopped = tweens.Kill(image, complete);

        Assert.Equal(2, stopped);
        Assert.Equal(expectedValue, value);
        Assert.Equal(expectedValue, bValue);
        Assert.Equal(expectedLog, string.Join(",", log));
        Assert.True(untouched.IsActive);
        host.Step();
        Assert.Equal(0.5f, otherValue);
        // Ended tweens are no longer found by their target.
        Assert.Equal(0, tweens.Kill(image));
    }

    /// <summary>
    /// The count is 4: a, b, the sequence and the last tween. The one placed in the sequence isn't
    /// counted separately, but its kill callback still runs.
    /// </summary>
    [Fact]
    public void Kill_all_completes_nothing_and_spares_tweens_made_by_its_callbacks()
    {
        float fresh = 0f;
        tracked("a");
        tracked("b").SetUnscaledTime();
        tweens.Sequence().Append(tracked("placed")).AppendCallback(() => log.Add("never"));
        // Its kill callback starts a new tween while the kill is under way. That one must survive,
        // and after one frame of its 0.5 s it stands at 0.5.
        tweens.To(() => 0f, _ => { }, 1f, 1f).OnKill(() => tweens.To(() => fresh, v => fresh = v, 1f, 0.5f).SetEase(Ease.Linear));
        host.Step();
        // Leaves only what the kill itself logs.
        log.Clear();

        int stopped = tweens.KillAll();

        Assert.Equal(4, stopped);
        Assert.DoesNotContain(log, l => l.EndsWith("complete", StringComparison.Ordinal) || l == "never");
        Assert.Contains("placed killed", log);
        Assert.Equal(1, tweens.ActiveCount);
        host.Step();
        Assert.Equal(0.5f, fresh);
    }

    /// <summary>
    /// Covers a tween made by a transform helper and one placed in a sequence, where losing the
    /// target has to end the sequence as well.
    /// </summary>
    [Fact]
    public void A_tween_of_a_destroyed_object_is_killed_quietly()
    {
        var go = new GameObject("panel");
        var tween = go.Transform.TweenLocalScale(3f, 1f)
                      .OnComplete(() => log.Add("complete"))
                      .OnKill(() => log.Add("killed"));
        var seq = tweens.Sequence().Append(tracked("placed", target: go.Transform)).OnComplete(() => log.Add("sequence complete"));
        host.Step();

        EngineObject.Destroy(go); // at the end of the next frame, after that frame's tweens ran
        host.Step();
        // Read after the frame that destroys the object, so any later write by the tween would
        // show as a difference.
        var scaleAtDestruction = go.Transform.LocalScale;
        host.Step(5);

        Assert.False(tween.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(scaleAtDestruction, go.Transform.LocalScale);
        Assert.DoesNotContain(log, l => l.Contains("complete", StringComparison.Ordinal));
        Assert.Contains("killed", log);
        Assert.Equal(0, host.Runtime.Logger.ErrorCount);
    }

    /// <summary>
    /// Both tweens last a single frame. The exception must stop neither the first one's finally nor
    /// the second tween.
    /// </summary>
    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_still_run()
    {
        float other = 0f;
        tweens.To(() => value, v => value = v, 1f, 0.25f)
              .OnComplete(() => throw new InvalidOperationException("boom"))
              .Finally(() => log.Add("finally"));
        tweens.To(() => other, v => other = v, 1f, 0.25f);

        host.Step();

        Assert.Equal(new[] { "finally" }, log);
        Assert.Equal(1f, other);
        Assert.True(host.Runtime.Logger.Contains("boom"));
    }

    /// <summary>
    /// The setter throws in the first frame. Exactly one error after two frames shows that the
    /// tween was killed at once and not tried again, while the healthy one goes on to 0.5.
    /// </summary>
    [Fact]
    public void A_tween_whose_setter_throws_is_logged_and_killed()
    {
        var broken = tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f)
                           .OnKill(() => log.Add("killed"));
        var healthy = tracked("healthy");

        host.Step(2);

        Assert.False(broken.IsActive);
        Assert.Equal(new[] { "killed" }, log);
        Assert.Equal(1, host.Runtime.Logger.ErrorCount);
        Assert.True(healthy.IsActive);
        Assert.Equal(0.5f, value);
    }
}
