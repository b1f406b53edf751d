using System.Numerics;
using Vantorra.Data;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The review button: offered once the base mode's Hard difficulty was cleared, it opens a small guide whose link
/// asks for the game's store page and, a second later, pays a one-time gift and leaves the menu for good.
/// </summary>
public class ReviewEvent : Component
{
    /// <summary>The game's package identifier in the store.</summary>
    public const string PACKAGE_ID = "com.vantorra.game";

    public const string STORE_LINK = "market://details?id=";

    public Gift? reviewEventGift;
    public Canvas? tooltipCanvas;
    public Canvas? guideCanvas;
    public RectTransform? guidePanel;
    public CanvasGroup? guideGroup;
    public Vector2 secondPosition;
    public RectTransform reviewButton = null!;
    public float tweenDuration = 0.25f;
    public float moveOffset = 30f;

    /// <summary>Opens a link outside the game; by default it is written to the log (a desktop has no phone store).</summary>
    public Action<string>? openLink;

    /// <summary>The button is gone for good (never offered, or paid).</summary>
    public bool removed { get; private set; }

    public void TryLazyLoad()
    {
        var gm = GameManager.instance;
        if (reviewEventGift == null || gm == null || gm.IsEarnedGift(reviewEventGift.id) || !gm.IsLevelClear(0, 1))
        {
            remove();
            return;
        }

        removed = false;
        reviewButton.GameObject.SetActive(true);
        if (gm.IsLevelClear(0, 2))
            reviewButton.AnchoredPosition = secondPosition;
    }

    public void OnDisplay()
    {
        if (reviewEventGift == null || GameManager.instance?.IsEarnedGift(reviewEventGift.id) != false)
        {
            remove();
            return;
        }

        if (tooltipCanvas != null)
            tooltipCanvas.Enabled = true;
        if (guideCanvas != null)
            guideCanvas.Enabled = true;
        if (guidePanel != null)
        {
            guidePanel.KillTweens();
            guidePanel.AnchoredPosition = new Vector2(0, -moveOffset);
            guidePanel.TweenAnchoredPosition(Vector2.Zero, tweenDuration).SetEase(Ease.OutQuad).SetUnscaledTime();
        }

        if (guideGroup != null)
        {
            guideGroup.Alpha = 0f;
            guideGroup.TweenAlpha(1f, tweenDuration).SetUnscaledTime();
        }
    }

    public void OnLinkClicked()
    {
        string link = STORE_LINK + PACKAGE_ID;
        if (openLink != null)
            openLink(link);
        else
            Log.Info("Review: the store page is " + link + ".");
        if (guideCanvas != null)
            guideCanvas.Enabled = false;
        Invoke(EarnReward, 1f);
    }

    /// <summary>Pays and records the gift, shows it, and takes the button away.</summary>
    public void EarnReward()
    {
        if (reviewEventGift == null || GameManager.instance?.IsEarnedGift(reviewEventGift.id) != false)
        {
            remove();
            return;
        }

        reviewEventGift.OnEarnGift();
        DialogSystem.ShowPopup(reviewEventGift, null);
        remove();
    }

    public void OnClosed()
    {
        if (tooltipCanvas != null)
            tooltipCanvas.Enabled = false;
        if (guideCanvas != null)
            guideCanvas.Enabled = false;
    }

    private void remove()
    {
        removed = true;
        OnClosed();
        if (reviewButton != null)
            reviewButton.GameObject.SetActive(false);
    }
}
