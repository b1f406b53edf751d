using System.Numerics;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;

namespace Vantorra.Game.Utility;

/// <summary>
/// Slides of interface panels along one axis of their anchored position, on scaled game time (they stand still during
/// a pause). Each tween has the rectangle as its target, so killing the rectangle's tweens stops it.
/// </summary>
public static class AnchorTweenHelper
{
    /// <summary>Jumps down by the offset, then rises back into place.</summary>
    public static void SlideDownUp(RectTransform rect, float offset, float duration, Ease ease)
    {
        var home = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(home.X, home.Y - offset);
        toY(rect, home.Y, duration, ease);
    }

    /// <summary>Jumps up by the offset, then drops back into place.</summary>
    public static void SlideUpDown(RectTransform rect, float offset, float duration, Ease ease)
    {
        var home = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(home.X, home.Y + offset);
        toY(rect, home.Y, duration, ease);
    }

    /// <summary>Jumps left by the offset, then slides back into place.</summary>
    public static void SlideX(RectTransform rect, float offset, float duration, Ease ease)
    {
        var home = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(home.X - offset, home.Y);
        toX(rect, home.X, duration, ease);
    }

    /// <summary>Slides up by the offset.</summary>
    public static void SlideUpOffset(RectTransform rect, float offset, float duration, Ease ease)
        => toY(rect, rect.AnchoredPosition.Y + offset, duration, ease);

    /// <summary>Slides down by the offset.</summary>
    public static void SlideDownOffset(RectTransform rect, float offset, float duration, Ease ease)
        => toY(rect, rect.AnchoredPosition.Y - offset, duration, ease);

    /// <summary>Slides right by the offset.</summary>
    public static void SlideTargetX(RectTransform rect, float offset, float duration, Ease ease)
        => toX(rect, rect.AnchoredPosition.X + offset, duration, ease);

    private static void toY(RectTransform rect, float y, float duration, Ease ease)
        => rect.GameObject.Runtime.Tweens
            .To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, v), y, duration, rect)
            .SetEase(ease);

    private static void toX(RectTransform rect, float x, float duration, Ease ease)
        => rect.GameObject.Runtime.Tweens
            .To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = new Vector2(v, rect.AnchoredPosition.Y), x, duration, rect)
            .SetEase(ease);
}
