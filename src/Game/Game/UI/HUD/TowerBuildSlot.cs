/*
 * Shows one tower kind and decides whether it can be dragged into a build. The shop fills the card
 * through SetTowerData, then sets its ban and affordability, and the card asks its owner for the
 * tower, icon and trait. A drag passes on only if the card is unsold, affordable and not banned,
 * and once the pointer has left the frame; draggedOff then hands index and tower to the shop.
 */
using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;

namespace Vantorra.Game.UI.HUD;

/// <summary>One card of the build shop: a tower kind with its name, trait and price; dragging it off the card starts a build.</summary>
public class TowerBuildSlot : Component, IBeginDragHandler, IDragHandler
{
    public const float towerNameLargeFontSize = 17;
    public const float towerNameSmallFontSize = 13;
    public const float traitNameLargeFontSize = 15;
    public const float traitNameSmallFontSize = 13;

    public GameObject? towerInfo;
    public Image? outLine;

    /// <summary>The card frame of each tier, Common to Legendary; a tier without one tints the outline instead.</summary>
    public readonly Engine.Rendering.Sprite?[] tierFrames = new Engine.Rendering.Sprite?[5];

    /// <summary>The frame of a sold-out card.</summary>
    public Engine.Rendering.Sprite? soldOutFrame;
    public Color outLineDefaultColor = new Color(0.35f, 0.35f, 0.4f);
    public Image? bottomFrame;
    public Image? towerIcon;
    public Image? canAffordImage;
    public Image? banImage;
    public Label? nameLabel;
    public Label? traitLabel;
    public Label? costLabel;
    public GameObject? legendaryEffect;

    public int slotIndex;

    /// <summary>The shop that made the card; it provides the card's tower.</summary>
    public TowerBuildShop? owner;

    public TowerData? m_TowerData { get; protected set; }
    public bool isSoldOut { get; protected set; }
    public bool canAfford { get; protected set; } = true;
    public bool isBanned { get; protected set; }

    /// <summary>Raised with the card's index and its tower template when the pointer leaves the card while dragging it.</summary>
    public event Action<int, Tower>? draggedOff;

    protected RectTransform m_Rect = null!;

    protected override void Awake() => m_Rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public void SetTowerData(TowerData? newData)
    {
        m_TowerData = newData;
        // A tier color that can't be parsed leaves the frames as they were, while the texts and
        // marks below are still updated.
        if (newData != null && Color.TryParseHex(Vantorra.Data.EWData.GetRarityColorString(newData.tier), out Color tier))
        {
            Engine.Rendering.Sprite? frame = (uint)newData.tier < (uint)tierFrames.Length ? tierFrames[(int)newData.tier] : null;
            if (outLine != null && frame != null)
            {
                outLine.Sprite = frame;
                // White shows the frame picture in its own colors, removing the tint a sold-out or
                // frameless card may have left.
                outLine.Color = Color.White;
            }
            else if (outLine != null)
                outLine.Color = tier.WithAlpha(bottomFrame?.Color.A ?? 1f);
            // The bottom frame is see-through: about 0.39 alpha for Legendary and 0.2 for the
            // other tiers.
            if (bottomFrame != null)
                bottomFrame.Color = tier.WithAlpha((newData.tier == Tier.Legendary ? 100f : 50f) / 255f);
        }

        // Comes after the kind is stored, because the legendary effect is chosen from its tier.
        DisplayTowerInfo(true);
        UpdateTowerInfo();
        isSoldOut = false;
        isBanned = false;
        if (banImage != null) banImage.Visible = false;
    }

    public void UpdateTowerInfo()
    {
        if (m_TowerData == null)
            return;
        // Korean names and traits get the larger font; other languages use the smaller one.
        bool korean = GameMaster.currentLanguage == Localization.LocalCode.ko;
        // Fetching the tower creates it on first use, so filling a card also prepares the tower
        // its drag will need.
        Tower? tower = owner?.GetCardTower(m_TowerData);
        if (nameLabel != null)
        {
            nameLabel.FontSize = korean ? towerNameLargeFontSize : towerNameSmallFontSize;
            nameLabel.Text = Localization.GetLocalizedTowerName(m_TowerData.id);
        }

        if (traitLabel != null)
        {
            traitLabel.FontSize = korean ? traitNameLargeFontSize : traitNameSmallFontSize;
            // Without an owner the card counts as having no trait, and the label is emptied so
            // that the previous kind's trait does not linger.
            int trait = owner?.towerCatalog.TraitIdOf(m_TowerData) ?? TowerCatalog.NO_TRAIT;
            traitLabel.Text = trait != TowerCatalog.NO_TRAIT ? Localization.GetLocalizedTraitName(trait) : "";
        }

        if (costLabel != null)
            costLabel.Text = (tower?.cost ?? 0).ToString(CultureInfo.InvariantCulture);
        if (towerIcon != null)
            towerIcon.Sprite = owner?.IconOf(m_TowerData);
    }

    public void DisplayTowerInfo(bool enabled)
    {
        towerInfo?.SetActive(enabled);
        legendaryEffect?.SetActive(enabled && m_TowerData?.tier == Tier.Legendary);
    }

    public void UpdateCanAfford(bool can)
    {
        // The image is a cover for cards out of reach, so it shows when the price can't be paid.
        canAfford = can;
        if (canAffordImage != null)
            canAffordImage.Visible = !can;
    }

    /// <summary>
    /// The kind stays stored; isSoldOut alone keeps the card from being dragged or priced until
    /// SetTowerData clears it.
    /// </summary>
    public void SoldOut()
    {
        isSoldOut = true;
        if (outLine != null)
        {
            if (soldOutFrame != null)
                outLine.Sprite = soldOutFrame;
            outLine.Color = outLineDefaultColor;
        }
        DisplayTowerInfo(false);
        legendaryEffect?.SetActive(false);
        if (canAffordImage != null)
            canAffordImage.Visible = false;
    }

    public void Ban()
    {
        if (isSoldOut)
            return;
        // The shop's affordability pass skips banned cards, so the false set here holds until the
        // ban is lifted.
        isBanned = true;
        UpdateCanAfford(false);
        if (banImage != null) banImage.Visible = true;
    }

    public void Unban()
    {
        // Affordability is not restored here; the shop works it out after dealing the cards.
        isBanned = false;
        if (banImage != null) banImage.Visible = false;
    }

    /// <summary>
    /// The first drag event gets the same test as later ones, so a quick pull that begins outside
    /// the frame counts at once.
    /// </summary>
    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData) => OnDrag(eventData);

    void IDragHandler.OnDrag(PointerEventData eventData) => OnDrag(eventData);

    /// <summary>The engine's drag callback: raises <see cref="draggedOff"/> once the pointer is outside the card.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
        if (isSoldOut || !canAfford || isBanned || m_TowerData == null)
            return;
        Canvas? canvas = GameObject.GetComponentInParent<Canvas>();
        // The pointer is converted to root canvas coordinates before the test. With no canvas
        // above the card, the pointer counts as outside.
        if (canvas != null && m_Rect.ContainsCanvasPoint(canvas.RootCanvas.ScreenToCanvas(eventData.Position)))
            return;
        Tower? tower = owner?.GetCardTower(m_TowerData);
        // Raised on each drag event outside the card, not just the first; the listener has to
        // ignore repeats.
        if (tower != null)
            draggedOff?.Invoke(slotIndex, tower);
    }
}
