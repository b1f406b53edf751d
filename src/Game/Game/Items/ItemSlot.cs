using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Items;

/// <summary>The look of one item on the interface: a background, a border in the item's rarity colour and its icon.</summary>
public class ItemDisplayUI : Component
{
    public Image? background;
    public Image? rarityBorder;
    public Image? itemImage;

    public virtual void UpdateDisplay(ScriptableItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (itemImage != null)
            itemImage.Sprite = ArtSprites.TryGet(item.icon);
        if (rarityBorder != null && Color.TryParseHex(item.type == ItemType.SetEquipment ? EquipmentItem.SET_COLOR : Vantorra.Data.EWData.GetRarityColorString(item.tier), out Color c))
            rarityBorder.Color = c;
    }

    public virtual void EnabledDisplay(bool enabled)
    {
        if (background != null) background.Enabled = enabled;
        if (rarityBorder != null) rarityBorder.Enabled = enabled;
        if (itemImage != null) itemImage.Enabled = enabled;
    }
}

/// <summary>One slot of an inventory page: the held item, its place in the inventory and the tooltip on a click.</summary>
public class ItemSlot : ItemDisplayUI
{
    public Color defaultBorderColor = new Color(0.4f, 0.4f, 0.4f);

    /// <summary>Where the tooltip hangs from the slot: (0, 1) on the upper rows, (0, 0) on the last.</summary>
    public Vector2 tooltipPivot = new Vector2(0, 1);

    public Button? m_Button;

    public ScriptableItem? m_Item { get; private set; }

    public int slotIndex { get; private set; }

    /// <summary>Whether the slot is shown on its page and can be touched.</summary>
    public bool slotEnabled { get; private set; }

    public RectTransform rectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public virtual void Initalize(ScriptableItem item, int index)
    {
        m_Item = item ?? throw new ArgumentNullException(nameof(item));
        slotIndex = index;
        UpdateDisplay(item);
        SlotEnabled(true);
    }

    public virtual void SetSlotIndex(int index) => slotIndex = index;

    /// <summary>Shows the item's tooltip at the slot.</summary>
    public virtual void OnClicked()
    {
        if (m_Item != null && UI.HUD.Utility.DialogSystem.instanceExists)
            UI.HUD.Utility.DialogSystem.instance!.ShowItemTooltip(rectTransform, m_Item, tooltipPivot);
    }

    public virtual void SlotEnabled(bool enabled)
    {
        slotEnabled = enabled;
        EnabledDisplay(enabled);
        if (m_Button != null)
            m_Button.Interactable = enabled;
    }

    public virtual void ClearSlot()
    {
        m_Item = null;
        if (m_Button != null)
            m_Button.Interactable = false;
        if (itemImage != null)
            itemImage.Enabled = false;
        if (rarityBorder != null)
            rarityBorder.Color = defaultBorderColor;
    }
}

/// <summary>A slot of the equipment inventory: dragging it starts an item drag.</summary>
public class DraggableItemSlot : ItemSlot, IBeginDragHandler, IDragHandler
{
    public event Action<int>? onDrag;

    /// <summary>Raised for every drag notification the slot receives.</summary>
    public void OnDrag() => onDrag?.Invoke(slotIndex);

    public void OnBeginDrag(PointerEventData eventData) => OnDrag();

    public void OnDrag(PointerEventData eventData) => OnDrag();
}
