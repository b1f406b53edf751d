/*
 * Shows and hides the options page, either by toggling a canvas or, when none is set, the whole
 * game object. Show makes the page opaque at once and slides the back button in; Hide slides it
 * out while the page fades, and finishHide then switches the page off. Both slides are measured
 * from one stored resting position.
 */
using System.Numerics;
using Vantorra.Core.UI;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.UI.HUD.Options;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>The main menu's options page: the shared options panel without its exit button.</summary>
public class OptionMenu : Component, IMainMenuPage
{
    public Canvas? m_Canvas;
    public Option option = null!;
    public RectTransform backButton = null!;
    public float backButtonMoveOffset = 70f;
    public float exitDuration = 0.15f;
    public float showDuration = 0.3f;

    private CanvasGroup? canvasGroup;
    private Vector2 backButtonOrigin;
    private bool started;

    protected override void Start()
    {
        canvasGroup = m_Canvas != null ? m_Canvas.GetComponent<CanvasGroup>() : GameObject.GetComponent<CanvasGroup>();
        backButtonOrigin = backButton.AnchoredPosition;
        started = true;
    }

    public void Show()
    {
        if (!started)
        {
            // Show can run before Start, so the resting position is read here, before the button
            // is moved below.
            backButtonOrigin = backButton.AnchoredPosition;
            started = true;
        }

        canvasGroup ??= m_Canvas?.GetComponent<CanvasGroup>();
        if (m_Canvas != null)
            m_Canvas.Enabled = true;
        else
            GameObject.SetActive(true);
        // Stops a fade still running from Hide, which would keep lowering the alpha restored next.
        canvasGroup?.KillTweens();
        if (canvasGroup != null)
            canvasGroup.Alpha = 1f;
        option.OnDisplay(false);
        backButton.GetComponent<Button>()!.Interactable = true;
        backButton.KillTweens();
        // With a resting x of 100 and an offset of 70, the button starts at 30 and slides to 100.
        backButton.AnchoredPosition = backButtonOrigin - new Vector2(backButtonMoveOffset, 0f);
        backButton.TweenAnchoredPosition(backButtonOrigin, showDuration).SetEase(Ease.OutQuad);
    }

    public void Hide()
    {
        backButton.TweenAnchoredPosition(backButtonOrigin - new Vector2(backButtonMoveOffset, 0f), showDuration).SetEase(Ease.OutQuad);
        if (canvasGroup == null)
        {
            // Without a group there is no fade to wait for, so the page closes immediately.
            finishHide();
            return;
        }

        canvasGroup.TweenAlpha(0f, exitDuration).OnComplete(finishHide);
    }

    private void finishHide()
    {
        if (m_Canvas != null)
        {
            option.OnHide();
            m_Canvas.Enabled = false;
        }
        else
            GameObject.SetActive(false);
    }
}
