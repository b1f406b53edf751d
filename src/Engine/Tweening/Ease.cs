/*
 * Turns linear progress into eased progress with one closed formula per curve and no stored state,
 * so equal arguments give equal results. Evaluate settles the two ends first and only then picks
 * the formula, which therefore sees progress strictly between 0 and 1. The bounce curves all
 * derive from outBounce by mirroring and halving. A new enum member also needs a case in the
 * switch, or it throws as soon as progress leaves 0.
 */
namespace Vantorra.Engine.Tweening;

/// <summary>The shape of a tween's progress over its duration.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>The easing curves: progress in, eased progress out.</summary>
public static class Easing
{
    private const float back_overshoot = 1.70158f;
    private const float back_overshoot_in_out = back_overshoot * 1.525f;
    private const float elastic_period = 2f * MathF.PI / 3f;
    private const float elastic_period_in_out = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// The eased value of progress <paramref name="t"/> (0 to 1, clamped). Every curve gives exactly 0 at 0 and
    /// exactly 1 at 1; back and elastic curves leave the 0..1 range in between.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The negated test also sends NaN to 0. Returning early matters for curves whose formula
        // misses the end: InExpo would give 2^-10, about 0.001, at 0.
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;

        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The second half is the first turned about the midpoint: 0.25 gives 0.125 and 0.75
            // gives 0.875, and both halves meet at 0.5.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - pow(-2f * t + 2f, 2) / 2f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - pow(-2f * t + 2f, 3) / 2f;

            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: return 1f - pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * t * t * t * t : 1f - pow(-2f * t + 2f, 4) / 2f;

            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

            case Ease.InBack: return (back_overshoot + 1f) * t * t * t - back_overshoot * t * t;
            case Ease.OutBack:
            {
                // u runs from -1 to 0, so the curve passes 1 before settling: at t = 0.5 it gives
                // about 1.088.
                float u = t - 1f;
                return 1f + (back_overshoot + 1f) * u * u * u + back_overshoot * u * u;
            }
            case Ease.InOutBack:
                return t < 0.5f
                    ? pow(2f * t, 2) * ((back_overshoot_in_out + 1f) * 2f * t - back_overshoot_in_out) / 2f
                    : (pow(2f * t - 2f, 2) * ((back_overshoot_in_out + 1f) * (2f * t - 2f) + back_overshoot_in_out) + 2f) / 2f;

            case Ease.InElastic:
                // The 10.75 shift puts the sine at -1 when t is 1, so the wave lands on 1 without
                // a jump.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * elastic_period);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * elastic_period) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * elastic_period_in_out)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * elastic_period_in_out) / 2f + 1f;

            case Ease.InBounce: return 1f - outBounce(1f - t);
            case Ease.OutBounce: return outBounce(t);
            case Ease.InOutBounce:
                // Each half runs a whole bounce at double speed and half height; 0.25 gives (1 -
                // outBounce(0.5)) / 2, about 0.117.
                return t < 0.5f ? (1f - outBounce(1f - 2f * t)) / 2f : (1f + outBounce(2f * t - 1f)) / 2f;

            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown easing curve.");
        }
    }

    private static float pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++)
            r *= x;
        return r;
    }

    /// <summary>
    /// Four parabolas of equal curvature, each shifted to its own low point and raised (0.75,
    /// 0.9375, 0.984375) so that neighbours meet at 1. Changing one constant alone opens a jump at
    /// a joint.
    /// </summary>
    private static float outBounce(float t)
    {
        const float n1 = 7.5625f;
        const float d1 = 2.75f;
        if (t < 1f / d1)
            return n1 * t * t;
        if (t < 2f / d1)
        {
            t -= 1.5f / d1;
            return n1 * t * t + 0.75f;
        }

        if (t < 2.5f / d1)
        {
            t -= 2.25f / d1;
            return n1 * t * t + 0.9375f;
        }

        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
