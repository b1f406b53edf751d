/*
 * Builds and fills a square box that pictures a tower kind. Make nests a dark plate and an icon in
 * a border plate and returns the component wired to them; UpdateVisual then sets the sprite and
 * takes the border colour from the kind's tier. Until that call the border is white and no kind is
 * shown.
 */
using System.Numerics;
using Vantorra.Data;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Towers.Data;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD;

/// <summary>A box that shows one tower kind: its icon inside a border of its tier's colour.</summary>
public class TowerVisualUI : Component
{
    public Image? towerIcon;
    public Image? rarityBorder;

    public RectTransform? rectTransform => GameObject.GetComponent<RectTransform>();

    /// <summary>The kind shown, or none.</summary>
    public TowerData? shown { get; private set; }

    public void UpdateVisual(TowerData kind, Engine.Rendering.Sprite? icon)
    {
        ArgumentNullException.ThrowIfNull(kind);
        shown = kind;
        if (towerIcon != null)
        {
            // A null sprite hides the image, so a reused box does not keep the previous kind's
            // icon.
            towerIcon.Sprite = icon;
            towerIcon.Visible = icon != null;
        }

        if (rarityBorder != null)
        {
            Color c = Color.ParseHex(EWData.GetRarityColorString(kind.tier));
            rarityBorder.Color = new Color(c.R, c.G, c.B, 1f);
        }
    }

    /// <summary>A box of the given side under the parent, at its place.</summary>
    public static TowerVisualUI Make(Transform parent, string name, Vector2 at, float side)
    {
        var rt = W.Element(name, parent, at, new Vector2(side, side));
        Image border = W.Plate(rt, Color.White);
        border.RaycastTarget = false;
        // The visible border is what this smaller plate leaves uncovered: a side of 64 gives a
        // plate of 56 and an icon of 50, so the side must stay above 14.
        var inner = W.Element("Back", rt.Transform, Vector2.Zero, new Vector2(side - 8f, side - 8f));
        W.Plate(inner, new Color(0.08f, 0.09f, 0.12f, 1f)).RaycastTarget = false;
        var iconRt = W.Element("Icon", rt.Transform, Vector2.Zero, new Vector2(side - 14f, side - 14f));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var box = rt.GameObject.AddComponent<TowerVisualUI>();
        box.towerIcon = icon;
        box.rarityBorder = border;
        return box;
    }
}
