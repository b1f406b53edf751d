using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;

namespace Vantorra.Core.Utility;

/// <summary>
/// The scene's full-screen fade: an image over everything that fades in to cover the screen and out to uncover it,
/// on unscaled time, driven through two static events so any code can fade without a reference to it.
/// </summary>
/// <remarks>A scene whose code waits for a fade callback holds exactly one enabled fader: without one the callback never runs.</remarks>
public class Fader : Component
{
    /// <summary>Raised by <see cref="SafetyFadeIn"/>; every enabled fader covers the screen.</summary>
    public static Action<float, Action?>? fadeIn;

    /// <summary>Raised by <see cref="SafetyFadeOut"/>; every enabled fader uncovers the screen.</summary>
    public static Action<float, Action?>? fadeOut;

    /// <summary>Sorting order of the canvas of the image the fader makes for itself (above every other canvas).</summary>
    public const int FADE_CANVAS_SORTING_ORDER = 30000;

    /// <summary>The image covering the screen; its colour is data, its alpha is driven here. When unset the fader
    /// makes a black one on a canvas of its own above everything.</summary>
    public Image? fadeImage;

    private Action<float, Action?>? fadeInHandler;
    private Action<float, Action?>? fadeOutHandler;

    /// <summary>Covers the screen over the given seconds of unscaled time, when a fader is enabled; otherwise nothing happens.</summary>
    public static void SafetyFadeIn(float duration, Action? onCompleted) => fadeIn?.Invoke(duration, onCompleted);

    /// <summary>Uncovers the screen over the given seconds of unscaled time, when a fader is enabled; otherwise nothing happens.</summary>
    public static void SafetyFadeOut(float duration, Action? onCompleted) => fadeOut?.Invoke(duration, onCompleted);

    protected override void Awake()
    {
        if (fadeImage != null)
            return;
        var canvasObject = new GameObject("FadeCanvas", Transform, active: false);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = FADE_CANVAS_SORTING_ORDER;
        var imageObject = new GameObject("FadeImage", canvasObject.Transform);
        imageObject.AddComponent<RectTransform>().StretchToParent();
        fadeImage = imageObject.AddComponent<Image>();
        fadeImage.Color = new Color(0, 0, 0, 0);
        fadeImage.Enabled = false;
        canvasObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        fadeInHandler ??= FadeIn;
        fadeOutHandler ??= FadeOut;
        fadeIn += fadeInHandler;
        fadeOut += fadeOutHandler;
    }

    protected override void OnDisable()
    {
        fadeIn -= fadeInHandler;
        fadeOut -= fadeOutHandler;
    }

    /// <summary>Covers: the image goes from transparent to opaque; it stays shown afterwards.</summary>
    public void FadeIn(float duration, Action? onCompleted) => fade(0, 1, duration, hideAtEnd: false, onCompleted);

    /// <summary>Uncovers: the image goes from opaque to transparent and is then hidden.</summary>
    public void FadeOut(float duration, Action? onCompleted) => fade(1, 0, duration, hideAtEnd: true, onCompleted);

    private void fade(float from, float to, float duration, bool hideAtEnd, Action? onCompleted)
    {
        var image = fadeImage!;
        var tweens = GameObject.Runtime.Tweens;
        tweens.Kill(image); // a running fade stops where it stands, without its callback
        image.Enabled = true;
        image.Color = image.Color.WithAlpha(from);
        tweens.ToAlpha(() => image.Color, c => image.Color = c, to, duration, image)
            .SetEase(Ease.Linear)
            .SetUnscaledTime()
            .OnComplete(() =>
            {
                if (hideAtEnd)
                    image.Enabled = false;
                onCompleted?.Invoke();
            });
    }

    /// <summary>Forgets every subscriber (tests).</summary>
    public static void ResetForTests()
    {
        fadeIn = null;
        fadeOut = null;
    }
}
