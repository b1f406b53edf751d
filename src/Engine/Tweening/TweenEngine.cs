using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Randomness;

namespace Vantorra.Engine.Tweening;

/// <summary>
/// Runs every tween of the engine, on scaled or unscaled time, once a frame after the update hooks, routines and
/// delayed calls (see <see cref="Runtime"/> for the frame order).
/// </summary>
/// <remarks>
/// <para>A tween made during a frame, before this system runs, already advances in that frame; one made by a tween
/// callback starts in the next frame. Scaled tweens stand still while the time scale is 0; unscaled ones go on.</para>
/// <para>Exceptions thrown by a callback are logged and the frame goes on; a tween whose own update throws (a setter
/// on a broken object) is logged and killed.</para>
/// <para>PERF: running tweens allocate nothing per frame: the list is walked by index and compacted in place.</para>
/// </remarks>
public sealed class TweenEngine : IUpdateSystem
{
    // An arbitrary constant that keeps the shake stream apart from the shared stream of the same seed.
    private const int random_salt = 0x5EED7;

    private readonly Runtime runtime;
    private readonly List<Tween> tweens = new List<Tween>();

    internal TweenEngine(Runtime runtime)
    {
        this.runtime = runtime;
        Random = new GameRandom(runtime.Options.Seed ^ random_salt);
    }

    internal Runtime Runtime => runtime;

    /// <summary>The private generator of shakes (seeded from the run's seed; it never draws from the shared one).</summary>
    public GameRandom Random { get; }

    /// <summary>Tweens the engine runs that are still alive (tweens inside sequences count as their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens)
            {
                if (t.IsActive && t.Parent == null)
                    n++;
            }

            return n;
        }
    }

    /// <summary>Tweens a float from its value when the tween begins to <paramref name="endValue"/>.</summary>
    /// <param name="target">What the tween animates, for <see cref="Kill(object, bool)"/> and for killing it
    /// quietly when that engine object (or the object of that transform) is destroyed.</param>
    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration, object? target = null)
        => add(new Tweener<float>(this, getter, setter, endValue, duration, FloatOps.Instance), target);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    public Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration, object? target = null)
        => add(new Tweener<Vector2>(this, getter, setter, endValue, duration, Vector2Ops.Instance), target);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    public Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration, object? target = null)
        => add(new Tweener<Vector3>(this, getter, setter, endValue, duration, Vector3Ops.Instance), target);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float, object?)"/>
    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration, object? target = null)
        => add(new Tweener<Color>(this, getter, setter, endValue, duration, ColorOps.Instance), target);

    /// <summary>Tweens only the alpha of a colour read and written through a getter and setter.</summary>
    public Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().A, a => setter(getter().WithAlpha(a)), endAlpha, duration, target);
    }

    /// <summary>
    /// Punches a vector: out by <paramref name="punch"/>, back past the start by <paramref name="elasticity"/> (0 to 1)
    /// of a shrinking amount, <paramref name="vibrato"/> moves a second, ending exactly where it began.
    /// </summary>
    public Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10,
                       float elasticity = 1f, object? target = null)
        => add(OffsetTween.Punch(this, getter, setter, punch, duration, vibrato, elasticity), target);

    /// <summary>
    /// Shakes a vector with random moves of up to <paramref name="strength"/> on each axis, <paramref name="vibrato"/>
    /// moves a second, each turned from the last by 180 degrees give or take up to <paramref name="randomness"/>
    /// (0 to 180); with <paramref name="fadeOut"/> the moves shrink to nothing. Ends exactly where it began.
    /// The moves are drawn from <see cref="Random"/> when the shake is made.
    /// </summary>
    public Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10,
                       float randomness = 90f, bool fadeOut = true, object? target = null)
        => add(OffsetTween.Shake(this, getter, setter, duration, strength, vibrato, randomness, fadeOut, Random), target);

    /// <summary>A new empty sequence, run by the engine like any tween.</summary>
    public Sequence Sequence(object? target = null) => add(new Sequence(this), target);

    /// <summary>
    /// Kills every running tween whose target is the given object (tweens inside sequences are left to their
    /// sequence). With <paramref name="complete"/> each first jumps to its end and reports completion.
    /// Returns how many were stopped.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        int count = tweens.Count;
        for (int i = 0; i < count && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Parent != null || !t.IsActive || !ReferenceEquals(t.Target, target))
                continue;
            t.Kill(complete);
            n++;
        }

        return n;
    }

    /// <summary>Kills every running tween without completing it (their kill and finally callbacks run). Tweens made
    /// by those callbacks live on. Returns how many were stopped.</summary>
    public int KillAll()
    {
        int n = 0;
        int count = tweens.Count;
        for (int i = 0; i < count && i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Parent != null || !t.IsActive)
                continue;
            t.Kill();
            n++;
        }

        return n;
    }

    /// <summary>Whether any running tween has the given target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in tweens)
        {
            if (t.Parent == null && t.IsActive && ReferenceEquals(t.Target, target))
                return true;
        }

        return false;
    }

    public void Update()
    {
        if (tweens.Count == 0)
            return;

        var clock = runtime.Clock;
        float scaled = clock.FrameDeltaTime;
        float unscaled = clock.UnscaledDeltaTime;

        // Tweens added by callbacks during this pass start next frame.
        int count = tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.Parent != null || !t.IsActive)
                continue;

            if (!t.OwnersAlive())
            {
                t.EndKilled();
                continue;
            }

            float dt = t.IsUnscaled ? unscaled : scaled;
            if (t.IsPaused || dt <= 0f)
                continue;

            try
            {
                t.Advance(dt);
            }
            catch (Exception e)
            {
                runtime.Logger.Exception(e, $"tween {t}");
                if (t.IsActive)
                    t.EndKilled();
            }
        }

        compact();
    }

    internal void Invoke(Action? callback, Tween tween, string what)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            runtime.Logger.Exception(e, $"{what} callback of {tween}");
        }
    }

    private T add<T>(T tween, object? target)
        where T : Tween
    {
        tween.SetTarget(target);
        tweens.Add(tween);
        return tween;
    }

    private void compact()
    {
        int w = 0;
        for (int r = 0; r < tweens.Count; r++)
        {
            var t = tweens[r];
            if (t.Parent != null || !t.IsActive)
                continue;
            tweens[w++] = t;
        }

        tweens.RemoveRange(w, tweens.Count - w);
    }
}
