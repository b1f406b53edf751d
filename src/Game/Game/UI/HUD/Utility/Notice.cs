/*
 * Shows and hides a modal window by tweening its height and opacity together. ShowNotice sets
 * texts and the hidden pose, then calls display at once or after a delay; HideNotice plays the
 * reverse and deactivates the GameObject when the fade ends. A caller therefore has to activate
 * the object before showing it again, as DialogSystem.ShowNotice does. The blocker button accepts
 * input only once the fade-in has completed. The tweens use unscaled time, so the game's time
 * scale does not affect them.
 */
using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>The modal notice: a header-and-content window over a dimmed full-screen blocker.</summary>
public class Notice : Component
{
    public Button? blockrayCast;
    public Image? blockImage;
    public RectTransform? tooltipRect;
    public CanvasGroup? noticeCanvasGroup;
    public Label? headerLabel;
    public Label? contentLabel;
    public float tweenDuration = 0.25f;
    public float moveOffset = 30f;
    public float backgroundAlpha = 0.627f;
    public Color backgroundColor = Color.Black;

    public bool onShow { get; private set; }

    private Engine.Routines.DelayedCall? pending;

    public void ShowNotice(string header, string content, bool hideBackground, float delay)
    {
        onShow = true;
        if (blockrayCast != null)
            blockrayCast.Interactable = false;
        // Hiding the background only makes the blocker image transparent; the blocker itself stays
        // in place.
        backgroundColor = backgroundColor.WithAlpha(hideBackground ? 0f : backgroundAlpha);
        if (blockImage != null)
            blockImage.Color = backgroundColor;
        if (headerLabel != null) headerLabel.Text = header;
        if (contentLabel != null) contentLabel.Text = content;
        if (noticeCanvasGroup != null) noticeCanvasGroup.Alpha = 0f;
        if (tooltipRect != null) tooltipRect.AnchoredPosition = new Vector2(0, -moveOffset);
        // Cancels a display still waiting from an earlier call, so that only the latest delay
        // counts.
        pending?.Cancel();
        pending = null;
        if (delay > 0f)
            pending = Invoke(display, delay);
        else
            display();
    }

    private void display()
    {
        var tweens = GameObject.Runtime.Tweens;
        if (tooltipRect != null)
        {
            RectTransform r = tooltipRect;
            tweens.To(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y), 0f, tweenDuration, this)
                .SetEase(Ease.OutQuad).SetUnscaledTime();
        }

        fade(1f, () =>
        {
            if (blockrayCast != null)
                blockrayCast.Interactable = true;
        });
    }

    public void HideNotice()
    {
        // A repeated hide does nothing, so the closing tweens start once per showing.
        if (!onShow)
            return;
        onShow = false;
        if (blockrayCast != null)
            blockrayCast.Interactable = false;
        if (tooltipRect != null)
        {
            RectTransform r = tooltipRect;
            GameObject.Runtime.Tweens.To(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y), -moveOffset, tweenDuration, this)
                .SetEase(Ease.OutQuad).SetUnscaledTime();
        }

        fade(0f, () => GameObject.SetActive(false));
    }

    /// <summary>
    /// Without a canvas group done runs straight away, so the button is still enabled and the
    /// object still deactivated.
    /// </summary>
    private void fade(float to, Action done)
    {
        if (noticeCanvasGroup == null)
        {
            done();
            return;
        }

        CanvasGroup g = noticeCanvasGroup;
        GameObject.Runtime.Tweens.To(() => g.Alpha, a => g.Alpha = a, to, tweenDuration, this).SetUnscaledTime().OnComplete(done);
    }
}
