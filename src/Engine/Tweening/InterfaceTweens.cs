using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Engine.Tweening;

/// <summary>
/// Tweens of interface elements, each targeted at the component it changes (the rect transform, canvas group, image
/// or label), so <see cref="KillTweens"/> or <see cref="TweenEngine.Kill(object, bool)"/> with that component stops
/// them, and they end quietly when it (or its object) is destroyed. Screens that animate while the game is paused
/// add <see cref="TweenSettings.SetUnscaledTime{T}"/>.
/// </summary>
public static class InterfaceTweens
{
    /// <summary>Moves the anchored position (the pivot's offset from its anchors) to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 end, float duration)
        => engineOf(rect).To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration, rect);

    /// <summary>Moves the anchored position along x only; y stays free for other tweens or code.</summary>
    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rect, float end, float duration)
        => engineOf(rect).To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, end, duration, rect);

    /// <summary>Moves the anchored position along y only; x stays free for other tweens or code.</summary>
    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rect, float end, float duration)
        => engineOf(rect).To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, end, duration, rect);

    /// <summary>Changes the size beyond the anchors (the size itself when both anchors are one point) to <paramref name="end"/>.</summary>
    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 end, float duration)
        => engineOf(rect).To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration, rect);

    /// <summary>Fades a canvas group (and so everything below it) to <paramref name="end"/>, 0 to 1.</summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float end, float duration)
        => engineOf(group).To(() => group.Alpha, a => group.Alpha = a, end, duration, group);

    /// <summary>Fills or empties a filled image to <paramref name="end"/>, 0 to 1.</summary>
    public static Tweener<float> TweenFillAmount(this Image image, float end, float duration)
        => engineOf(image).To(() => image.FillAmount, f => image.FillAmount = f, end, duration, image);

    /// <summary>Changes the colour of an image or label (alpha included) to <paramref name="end"/>.</summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color end, float duration)
        => engineOf(graphic).To(() => graphic.Color, c => graphic.Color = c, end, duration, graphic);

    /// <summary>Fades an image or label to the alpha <paramref name="end"/>; its colour stays free.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float end, float duration)
        => engineOf(graphic).ToAlpha(() => graphic.Color, c => graphic.Color = c, end, duration, graphic);

    /// <summary>Kills the running tweens targeted at this component; returns how many.</summary>
    public static int KillTweens(this Component component, bool complete = false)
        => engineOf(component).Kill(component, complete);

    private static TweenEngine engineOf(Component component) => component.GameObject.Runtime.Tweens;
}
