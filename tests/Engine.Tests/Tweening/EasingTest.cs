/*
 * Checks the easing curves directly, at their ends and at chosen points, and then through a
 * running tween on a headless host. `AllEases` feeds both tests that must hold for each curve.
 */
using Vantorra.Engine.Tweening;

namespace Vantorra.Engine.Tests.Tweening;

public class EasingTest
{
    /// <summary>
    /// Read from the enum, so a newly added curve is tested without touching this class.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    /// <summary>
    /// Compared without tolerance. Inputs below 0 and above 1 must give the end values and not
    /// continue the curve.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_curve_starts_at_zero_and_ends_at_one_exactly(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// An Out curve mirrors its In curve: OutQuad at 0.5 is 1 - 0.25 = 0.75. The Back and Elastic
    /// curves may leave the range 0 to 1, so results must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0877f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InElastic, 0.5f, -0.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Midpoints_follow_the_curve(Ease ease, float t, float expected)
    {
        // The tolerance covers expected values that are rounded to four or five decimals.
        Assert.Equal(expected, Easing.Evaluate(ease, t), 0.0005f);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void A_tween_with_any_curve_ends_exactly_on_its_end_value(Ease ease)
    {
        using var host = new Vantorra.Engine.Hosting.HeadlessHost(frameTime: 0.1f);
        float value = 0.3f;
        var tween = host.Runtime.Tweens.To(() => value, v => value = v, 0.7f, 1f).SetEase(ease);

        // One frame more than the ten that make up a second, as ten rounded steps of 0.1 may fall
        // just short.
        host.Step(11);

        Assert.True(tween.IsComplete);
        // Exact equality asks for 0.7f itself and not a sum that rounds close to it.
        Assert.Equal(0.7f, value);
    }
}
