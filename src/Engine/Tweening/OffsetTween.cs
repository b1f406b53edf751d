using System.Numerics;
using Vantorra.Engine.Randomness;

namespace Vantorra.Engine.Tweening;

/// <summary>
/// A punch or a shake: the value moves through a row of offsets from where it began and comes back to it exactly.
/// The offsets are worked out when the tween is made; a shake draws them from the tween engine's own generator.
/// </summary>
internal sealed class OffsetTween : Tween
{
    private readonly Func<Vector3> getter;
    private readonly Action<Vector3> setter;
    private readonly float duration;
    private readonly Vector3[] offsets;
    private Vector3 start;

    private OffsetTween(TweenEngine engine, Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3[] offsets)
        : base(engine)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.duration = duration;
        this.offsets = offsets;
        Ease = Ease.Linear;
    }

    public override float Duration => duration;

    /// <summary>
    /// Out to the full punch, back past the start by <paramref name="elasticity"/> of the (shrinking) amount, and so on
    /// <paramref name="vibrato"/> times a second, ending at the start.
    /// </summary>
    public static OffsetTween Punch(TweenEngine engine, Func<Vector3> getter, Action<Vector3> setter, Vector3 punch,
                                    float duration, int vibrato, float elasticity)
    {
        checkDuration(duration);
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        int segments = segmentCount(vibrato, duration);
        var offsets = new Vector3[segments + 1];
        for (int i = 1; i < segments; i++)
        {
            float amount = (float)(segments - i) / (segments - 1);
            offsets[i] = punch * ((i & 1) == 1 ? amount : -amount * elasticity);
        }

        return new OffsetTween(engine, getter, setter, duration, offsets);
    }

    /// <summary>
    /// Random moves of up to <paramref name="strength"/> per axis, <paramref name="vibrato"/> times a second, each
    /// turned from the last by 180 degrees give or take up to <paramref name="randomness"/> degrees, ending at the start.
    /// </summary>
    public static OffsetTween Shake(TweenEngine engine, Func<Vector3> getter, Action<Vector3> setter, float duration,
                                    Vector3 strength, int vibrato, float randomness, bool fadeOut, GameRandom random)
    {
        checkDuration(duration);
        randomness = Math.Clamp(randomness, 0f, 180f);
        int segments = segmentCount(vibrato, duration);
        var offsets = new Vector3[segments + 1];
        float angle = random.Range(0f, 360f);
        for (int i = 1; i < segments; i++)
        {
            if (i > 1)
                angle = angle - 180f + random.Range(-randomness, randomness);
            float amount = fadeOut ? (float)(segments - i) / (segments - 1) : 1f;
            float rad = angle * (MathF.PI / 180f);
            float c = MathF.Cos(rad);
            offsets[i] = new Vector3(strength.X * c, strength.Y * MathF.Sin(rad), strength.Z * c) * amount;
        }

        return new OffsetTween(engine, getter, setter, duration, offsets);
    }

    internal override void Begin() => start = getter();

    internal override void Render(float position, int loop, bool callbacks)
    {
        float f = duration > 0f ? position / duration : 1f;
        if (f <= 0f || f >= 1f)
        {
            setter(start);
            return;
        }

        int segments = offsets.Length - 1;
        float at = Easing.Evaluate(Ease, f) * segments;
        int i = Math.Clamp((int)at, 0, segments - 1);
        float blend = Easing.Evaluate(Ease.InOutSine, at - i);
        setter(start + Vector3.Lerp(offsets[i], offsets[i + 1], blend));
    }

    private static int segmentCount(int vibrato, float duration)
        => Math.Max(2, (int)MathF.Round(Math.Max(vibrato, 0) * duration));

    private static void checkDuration(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, zero or more.");
    }
}
