using System.Numerics;
using Vantorra.Engine.Mathematics;

namespace Vantorra.Engine.Tweening;

/// <summary>
/// A tween of one value read through a getter and written through a setter: from the value it finds when it begins
/// to <see cref="EndValue"/> (or by that much, when relative).
/// </summary>
public sealed class Tweener<T> : Tween
    where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly ValueOps<T> ops;
    private readonly float duration;
    private T endSetting;
    private T start;
    private T end;

    internal Tweener(TweenEngine engine, Func<T> getter, Action<T> setter, T endValue, float duration, ValueOps<T> ops)
        : base(engine)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, zero or more.");
        this.ops = ops;
        this.duration = duration;
        endSetting = endValue;
        end = endValue;
    }

    public override float Duration => duration;

    /// <summary>Whether <see cref="EndValue"/> is read as a change from the start value.</summary>
    public bool IsRelative { get; private set; }

    /// <summary>The value read when the tween began (default before).</summary>
    public T StartValue => start;

    /// <summary>The value the tween ends at (for a relative tween: known once it began).</summary>
    public T EndValue => end;

    /// <summary>Reads the end value as a change from the start value (a rotation by 720 turns twice).</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        RequireUnstarted(nameof(SetRelative));
        IsRelative = relative;
        return this;
    }

    internal override void Begin()
    {
        start = getter();
        end = IsRelative ? ops.Add(start, endSetting) : endSetting;
    }

    internal override void Render(float position, int loop, bool callbacks)
    {
        float f = duration > 0f ? position / duration : 1f;
        T value;
        if (LoopType == LoopType.Incremental && loop > 0)
            value = ops.Lerp(start, end, loop + Easing.Evaluate(Ease, f));
        else if (f >= 1f)
            value = end;
        else if (f <= 0f)
            value = start;
        else
            value = ops.Lerp(start, end, Easing.Evaluate(Ease, f));
        setter(value);
    }
}

/// <summary>Blending and adding of one kind of tweened value.</summary>
internal abstract class ValueOps<T>
{
    /// <summary>a + (b - a) t, t not clamped.</summary>
    public abstract T Lerp(T a, T b, float t);

    public abstract T Add(T a, T b);
}

internal sealed class FloatOps : ValueOps<float>
{
    public static readonly FloatOps Instance = new FloatOps();

    public override float Lerp(float a, float b, float t) => a + (b - a) * t;

    public override float Add(float a, float b) => a + b;
}

internal sealed class Vector2Ops : ValueOps<Vector2>
{
    public static readonly Vector2Ops Instance = new Vector2Ops();

    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;

    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
}

internal sealed class Vector3Ops : ValueOps<Vector3>
{
    public static readonly Vector3Ops Instance = new Vector3Ops();

    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
}

internal sealed class ColorOps : ValueOps<Color>
{
    public static readonly ColorOps Instance = new ColorOps();

    public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);

    public override Color Add(Color a, Color b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}
