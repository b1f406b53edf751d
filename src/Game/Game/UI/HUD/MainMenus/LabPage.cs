using System.Globalization;
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Data;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// What the lab's pages (towers, traits, shrines) share: a list canvas and a detail canvas shown and hidden together,
/// the frame that marks the chosen entry, and the elixir price buttons.
/// </summary>
public abstract class LabPage : Component
{
    public static readonly Color affordable = new Color(1f, 1f, 1f, 1f);
    public static readonly Color unaffordable = new Color(0.5f, 0.5f, 0.5f, 1f);

    public Canvas? m_Canavs;
    public Canvas? detailPageCanvas;

    /// <summary>Both canvases on, then the page draws its detail.</summary>
    public void Show()
    {
        setShown(true);
        shown();
    }

    /// <summary>Both canvases off.</summary>
    public void Hide()
    {
        setShown(false);
        hidden();
    }

    /// <summary>The page was shown: it draws its detail.</summary>
    protected abstract void shown();

    protected virtual void hidden()
    {
    }

    private void setShown(bool on)
    {
        if (m_Canavs != null)
            m_Canavs.Enabled = on;
        if (detailPageCanvas != null)
            detailPageCanvas.Enabled = on;
    }

    /// <summary>The selection frame moved onto the entry, sized like it, and shown.</summary>
    protected static void markSelected(RectTransform? selectRect, Component entry)
    {
        if (selectRect == null)
            return;
        selectRect.GameObject.Transform.SetParent(entry.Transform, false);
        selectRect.AnchoredPosition = Vector2.Zero;
        selectRect.SizeDelta = entry.GameObject.GetComponent<RectTransform>()?.SizeDelta ?? selectRect.SizeDelta;
        selectRect.GameObject.SetActive(true);
    }

    /// <summary>A price: the button usable only when the balance covers it, the label greyed when it does not.</summary>
    protected static void price(Button? button, Label? label, int type, int cost)
    {
        bool enough = ElixirWallet.GetBalance(type) >= cost;
        if (button != null)
            button.Interactable = enough;
        if (label != null)
        {
            label.Text = cost.ToString(CultureInfo.InvariantCulture);
            label.Color = enough ? affordable : unaffordable;
        }
    }

    /// <summary>The price of the level after <paramref name="level"/>; none at the top, and then the elixir buttons go unusable.</summary>
    protected static LabUpgradeFactor? nextLevel(LabUpgradeTable? table, int level, Button? blue, Button? red)
    {
        if (table != null && level < table.maxLevel)
            return table.factors[level];
        if (blue != null)
            blue.Interactable = false;
        if (red != null)
            red.Interactable = false;
        return null;
    }

    /// <summary>A purchase button taken off the page, its punch stopped and its scale put back.</summary>
    protected static void hide(Button? button)
    {
        if (button == null)
            return;
        button.Transform.KillTweens();
        button.Transform.LocalScale = Vector3.One;
        button.GameObject.SetActive(false);
    }
}
