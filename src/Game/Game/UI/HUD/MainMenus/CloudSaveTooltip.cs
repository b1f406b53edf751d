using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>The short toast after an automatic cloud backup: fades in, stays <see cref="duration"/>, fades out and is gone.</summary>
public class CloudSaveTooltip : Component
{
    public CanvasGroup canvasGroup = null!;
    public Label tooltipLabel = null!;
    public float duration = 0.8f;

    public const float fadeDuration = 0.5f;

    public void Show()
    {
        canvasGroup.KillTweens();
        canvasGroup.Alpha = 0f;
        canvasGroup.TweenAlpha(1f, fadeDuration);
        // Not a hot path: the toast shows at most once per launch.
        Invoke(Hide, fadeDuration + duration);
    }

    public void Hide()
    {
        canvasGroup.KillTweens();
        canvasGroup.TweenAlpha(0f, fadeDuration).OnComplete(() => Destroy(GameObject));
    }
}
