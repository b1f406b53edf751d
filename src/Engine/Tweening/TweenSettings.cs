namespace Vantorra.Engine.Tweening;

/// <summary>
/// The fluent settings of every tween. Each returns the tween itself, so they chain:
/// <c>transform.TweenLocalScale(Vector3.One, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f).OnComplete(done)</c>.
/// </summary>
/// <remarks>Timing settings (delay, loops) are fixed once the tween has started or has been placed in a sequence;
/// set them in the frame the tween is made.</remarks>
public static class TweenSettings
{
    /// <summary>Waits the given seconds (of the tween's own clock) before the tween begins and reads its start.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay is a finite number of seconds, zero or more.");
        tween.RequireUnstarted(nameof(SetDelay));
        tween.Delay = seconds;
        return tween;
    }

    /// <summary>Plays the tween <paramref name="count"/> times (-1: for ever) in the given way.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart)
        where T : Tween
    {
        if (count < -1 || count == 0)
            throw new ArgumentOutOfRangeException(nameof(count), count, "Loops are a count of 1 or more, or -1 for endless loops.");
        tween.RequireUnstarted(nameof(SetLoops));
        tween.Loops = count;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Sets the easing curve (may change while the tween runs).</summary>
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.Ease = ease;
        return tween;
    }

    /// <summary>Runs the tween on unscaled time, so that it goes on while the game is paused (scaled time is the default).
    /// Ignored inside a sequence, which runs on its own clock.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>Sets the object the tween animates (for killing by target, and the quiet kill when it is destroyed).</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.SetTarget(target);
        return tween;
    }

    /// <summary>Adds a callback for when the tween completes; it runs before the finally callbacks.</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.AddCompleted(callback);
        return tween;
    }

    /// <summary>Adds a callback for when the tween is stopped before completing; it runs before the finally callbacks.</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.AddKilled(callback);
        return tween;
    }

    /// <summary>Adds a callback for when the tween ends either way, after its completion or kill callbacks.</summary>
    public static T Finally<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.AddFinally(callback);
        return tween;
    }
}
