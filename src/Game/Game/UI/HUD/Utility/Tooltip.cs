using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.Utility;

/// <summary>The shared tooltip window: a plain form (header and text) and an item form (rarity-coloured header, tier label, text).</summary>
public class Tooltip : Component
{
    /// <summary>Width of the window when the text is long (the fixed-width constraint), canvas units.</summary>
    public float wrapWidth = 320f;

    /// <summary>Text length above which the window takes <see cref="wrapWidth"/>.</summary>
    public int characterWrapLimit = 40;

    public Image? headerBox;
    public Image? headerHighlight;
    public Label? headerLabel;
    public Label? tierLabel;
    public Label? contentLabel;
    public TooltipStyleColor style = TooltipStyleColor.Default();

    private RectTransform? rect;

    /// <summary>The window's own rectangle.</summary>
    public RectTransform rectTransform => rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Whether the fixed-width constraint is on.</summary>
    public bool layoutElementEnabled { get; private set; }

    /// <summary>The plain form at a screen-canvas position; both texts pass through the tag table.</summary>
    public virtual void SetTooltipText(Vector2 position, string header, string content)
    {
        if (headerBox != null) headerBox.Visible = true;
        if (headerHighlight != null) headerHighlight.Visible = false;
        tierLabel?.GameObject.SetActive(false);
        if (headerLabel != null)
        {
            headerLabel.Text = style.ApplyStyle(header);
            headerLabel.Color = Color.White;
        }

        if (contentLabel != null)
            contentLabel.Text = style.ApplyStyle(content);
        applyWidth(header, content);
        rectTransform.AnchoredPosition = position;
    }

    /// <summary>The item form: header coloured by the tier (set equipment has its own colours), header text left as written.</summary>
    public virtual void SetItemText(Vector2 position, Tier tier, bool setEquipment, string header, string content)
    {
        string main = setEquipment ? "#4CDDBD" : Vantorra.Data.EWData.GetRarityColorString(tier);
        string light = setEquipment ? "#25FFBA" : Vantorra.Data.EWData.GetRarityLightColorString(tier);
        string tierKey = setEquipment ? "Const_Tier_Set" : "Const_Tier_" + tier;
        Color.TryParseHex(main, out Color mainColor);
        Color.TryParseHex(light, out Color lightColor);
        if (tierLabel != null)
        {
            tierLabel.GameObject.SetActive(true);
            tierLabel.Text = Localization.GetLocalizedString((int)Localization.TableCode.Const, tierKey);
            tierLabel.Color = lightColor;
        }

        if (headerBox != null) headerBox.Visible = false;
        if (headerHighlight != null)
        {
            headerHighlight.Visible = true;
            headerHighlight.Color = mainColor.WithAlpha(headerHighlight.Color.A);
        }

        if (headerLabel != null)
        {
            headerLabel.Text = header;
            headerLabel.Color = lightColor;
        }

        if (contentLabel != null)
            contentLabel.Text = style.ApplyStyle(content);
        applyWidth(header, content);
        rectTransform.AnchoredPosition = position;
    }

    private void applyWidth(string header, string content)
    {
        layoutElementEnabled = header.Length > characterWrapLimit || content.Length > characterWrapLimit;
        float width = layoutElementEnabled ? wrapWidth : Math.Max(measure(headerLabel, header), measure(contentLabel, content)) + 24f;
        float height = 16f + (headerLabel?.FontSize ?? 0) * 1.4f + 8f;
        if (contentLabel != null)
        {
            contentLabel.RectTransform.SizeDelta = new Vector2(width - 24f, contentLabel.RectTransform.SizeDelta.Y);
            height += contentLabel.PreferredHeight + 12f;
        }

        rectTransform.SizeDelta = new Vector2(width, height);
    }

    private static float measure(Label? label, string text) => label == null ? 0f : Math.Min(label.FontSize * 0.55f * text.Length, 320f);
}
