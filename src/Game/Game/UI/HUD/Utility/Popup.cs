using System.Numerics;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.UI.Looks;

namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>
/// A reward popup: a picture with a header, a text and a small text under it, over a see-through blocker that takes
/// the touch closing it. It rises into place while it fades in, and sinks while it fades out.
/// </summary>
public class Popup : Component
{
    public Canvas m_Canvas = null!;
    public Button blockrayCast = null!;
    public RectTransform tooltipRect = null!;
    public CanvasGroup popupCanvasGroup = null!;
    public Image? centerImage;
    public Label? headerLabel, contentLabel, subContentLabel;
    public float tweenDuration = 0.25f;
    public float moveOffset = 30f;

    public bool onShow { get; private set; }

    /// <summary>A popup made for one call is destroyed once it has hidden.</summary>
    public bool destroyOnHide;

    /// <summary>Runs when the popup begins to hide.</summary>
    public Action? hideStart;

    /// <summary>The popup of a gift: its texts, and the picture of the elixir it pays.</summary>
    public void ShowPopup(Gift gift)
    {
        ArgumentNullException.ThrowIfNull(gift);
        int type = gift is ElixirGift e ? e.elixirGift.type : Elixir.BLUE;
        ShowPopup(VisualEffects.ArtSprites.TryGet(type switch
        {
            Elixir.BLUE => ScreenArt.ELIXIR_ICON,
            Elixir.RED => ScreenArt.ELIXIR_RED_ICON,
            _ => ScreenArt.ELIXIR_GOLDEN_ICON,
        }), gift.GetLocalizedName(), gift.GetLocalizedDesc(), gift.GetLocalizedSubDesc());
    }

    public void ShowPopup(Engine.Rendering.Sprite? picture, string header, string contents, string subContents)
    {
        onShow = true;
        m_Canvas.Enabled = true;
        blockrayCast.Interactable = false;
        if (centerImage != null)
        {
            centerImage.Visible = picture != null;
            centerImage.Sprite = picture;
        }

        if (headerLabel != null) headerLabel.Text = header;
        if (contentLabel != null) contentLabel.Text = contents;
        if (subContentLabel != null) subContentLabel.Text = subContents;
        popupCanvasGroup.KillTweens();
        tooltipRect.KillTweens();
        popupCanvasGroup.Alpha = 0f;
        tooltipRect.AnchoredPosition = new Vector2(0f, -moveOffset);
        tooltipRect.TweenAnchoredPosition(Vector2.Zero, tweenDuration).SetEase(Ease.OutQuad).SetUnscaledTime();
        popupCanvasGroup.TweenAlpha(1f, tweenDuration).SetUnscaledTime().OnComplete(() => blockrayCast.Interactable = true);
    }

    /// <summary>The touch that closes it.</summary>
    public void HidePopup()
    {
        if (!onShow)
            return;
        hideStart?.Invoke();
        hideStart = null;
        onShow = false;
        blockrayCast.Interactable = false;
        tooltipRect.TweenAnchoredPosition(new Vector2(0f, -moveOffset), tweenDuration).SetEase(Ease.OutQuad).SetUnscaledTime();
        popupCanvasGroup.TweenAlpha(0f, tweenDuration).SetUnscaledTime().OnComplete(hidden);
    }

    private void hidden()
    {
        m_Canvas.Enabled = false;
        if (destroyOnHide)
            Destroy(GameObject);
    }
}
