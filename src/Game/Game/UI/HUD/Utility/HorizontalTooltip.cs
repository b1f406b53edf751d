/*
 * Runs one pooled toast from ShowTooltip to its return to the pool. ShowTooltip sets the hidden
 * start pose, fades in and schedules fadeOut, whose completion callback hands the object back
 * through Poolable.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>A short self-hiding toast: fades in, stays, fades out on game time, then goes back to its pool.</summary>
public class HorizontalTooltip : Component
{
    public CanvasGroup? canvasGroup;
    public Label? contentLabel;
    public RectTransform? rectTransform;
    public float duration = 1.5f;
    public float fadeTime = 0.5f;
    public float tweenOffset = 20f;

    private Engine.Routines.DelayedCall? pending;

    public void ShowTooltip(string contents, float duration)
    {
        if (contentLabel != null)
            contentLabel.Text = contents;
        this.duration = duration;
        if (rectTransform != null)
            rectTransform.AnchoredPosition = new Vector2(0, -tweenOffset);
        if (canvasGroup != null)
            canvasGroup.Alpha = 0f;
        fade(1f, 0f);
        // Drops the fade-out scheduled by an earlier call, which would otherwise cut the new text
        // short.
        pending?.Cancel();
        // The wait includes the fade-in: duration 1.5 with fadeTime 0.5 starts the fade-out after
        // 2 seconds.
        pending = Invoke(fadeOut, duration + fadeTime);
    }

    private void fadeOut() => fade(0f, -tweenOffset, () => Poolable.TryPool(GameObject));

    /// <summary>
    /// The done callback hangs on the position tween; without a rectTransform it runs immediately.
    /// </summary>
    private void fade(float alpha, float y, Action? done = null)
    {
        var tweens = GameObject.Runtime.Tweens;
        if (canvasGroup != null)
        {
            CanvasGroup g = canvasGroup;
            tweens.To(() => g.Alpha, a => g.Alpha = a, alpha, fadeTime, this);
        }

        if (rectTransform != null)
        {
            RectTransform r = rectTransform;
            var t = tweens.To(() => r.AnchoredPosition.Y, v => r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, v), y, fadeTime, this);
            if (done != null)
                t.OnComplete(done);
        }
        else
            done?.Invoke();
    }
}
