using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;

namespace Vantorra.Game.Items;

/// <summary>
/// A paged panel of item slots. The items are kept in the order they came; a slot's index is its place in that list.
/// A page shows <see cref="maxCapacityPerPage"/> slots in two columns, rows going down.
/// </summary>
public class Inventory : Component, IEquipmentHolder
{
    /// <summary>The pooled slot; its root carries an <see cref="ItemSlot"/> (a <see cref="DraggableItemSlot"/> for equipment).</summary>
    public Template? slotTemplate;

    /// <summary>What holds the slots; the inventory's own object when none is given.</summary>
    public RectTransform? parentLayout;

    /// <summary>The anchored position of the first slot.</summary>
    public Vector2 datumPoint;

    public Button? rightPageButton;
    public Button? leftPageButton;

    /// <summary>The panel: the inventory is open while it is active. The inventory's own object when none is given.</summary>
    public GameObject? panel;

    /// <summary>The side the slots' tooltips open to: 0 to the right of a slot (a panel on the left), 1 to its left.</summary>
    public float tooltipPivotX;

    public float space = 110f;
    public int maxCapacityPerPage = 6;
    public int columnCount = 2;

    protected readonly List<ItemSlot> items = new List<ItemSlot>();

    public int currentPage { get; protected set; }

    public int lastPage { get; protected set; }

    public event Action? addItem;
    public event Action? itemRemoved;

    public IReadOnlyList<ItemSlot> Items => items;

    public int itemCount => items.Count;

    public bool isOpen => (panel ?? GameObject).ActiveSelf;

    public bool InvalidSlot(int slot) => slot < 0 || slot >= items.Count;

    /// <summary>Adds a slot for the item at the end, then pages, lays out and raises <see cref="addItem"/>.</summary>
    public virtual void AddItem(ScriptableItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ItemSlot slot = takeSlot();
        slot.Initalize(item, items.Count);
        slot.Transform.SetParent((parentLayout != null ? parentLayout.Transform : Transform));
        slot.Transform.LocalScale = Vector3.One;
        slot.Transform.LocalPosition = Vector3.Zero;
        items.Add(slot);
        UpdatePage();
        UpdateLayoutPosition();
        addItem?.Invoke();
    }

    /// <summary>Removes the slot at the index (nothing for an index outside the list), renumbers the rest and raises <see cref="itemRemoved"/>.</summary>
    public virtual void RemoveItem(int slot)
    {
        if (InvalidSlot(slot))
            return;
        ItemSlot removed = items[slot];
        items.RemoveAt(slot);
        removed.ClearSlot();
        Poolable.TryPool(removed.GameObject);
        UpdateSlots();
        UpdatePage();
        UpdateLayoutPosition();
        itemRemoved?.Invoke();
    }

    /// <summary>The item ids held, in slot order.</summary>
    public List<int> ItemIds()
    {
        var ids = new List<int>(items.Count);
        foreach (ItemSlot s in items)
        {
            if (s.m_Item != null)
                ids.Add(s.m_Item.id);
        }

        return ids;
    }

    public virtual void UpdateSlots()
    {
        for (int i = 0; i < items.Count; i++)
            items[i].SetSlotIndex(i);
    }

    public virtual void UpdatePage()
    {
        lastPage = maxCapacityPerPage <= 0 ? 0 : Math.Max(0, (items.Count - 1) / maxCapacityPerPage);
        if (currentPage > lastPage)
            currentPage = lastPage;
        UpdatePageButton();
    }

    public void UpdatePageButton()
    {
        if (currentPage == 0)
        {
            leftPageButton?.GameObject.SetActive(false);
            rightPageButton?.GameObject.SetActive(currentPage < lastPage);
        }
        else
        {
            leftPageButton?.GameObject.SetActive(true);
            rightPageButton?.GameObject.SetActive(currentPage != lastPage);
        }
    }

    /// <summary>One page to the right or the left, when that page exists.</summary>
    public void PageButtonClicked(bool right)
    {
        int page = currentPage + (right ? 1 : -1);
        if (page >= 0 && page <= lastPage)
            currentPage = page;
        UpdatePageButton();
        UpdateLayoutPosition();
    }

    /// <summary>Shows the slots of the current page in two columns and disables every other slot.</summary>
    public virtual void UpdateLayoutPosition()
    {
        int p = maxCapacityPerPage;
        int first = currentPage * p;
        int end = Math.Min(items.Count, (currentPage + 1) * p);
        int lastRow = columnCount > 0 ? p / columnCount - 1 : 0;
        for (int i = 0; i < items.Count; i++)
        {
            ItemSlot slot = items[i];
            if (i < first || i >= end)
            {
                slot.SlotEnabled(false);
                continue;
            }

            int k = i - first;
            slot.SlotEnabled(true);
            slot.rectTransform.AnchoredPosition = datumPoint + new Vector2(space * (i % 2), -space * (k / 2));
            slot.tooltipPivot = k / 2 < lastRow ? new Vector2(tooltipPivotX, 1) : new Vector2(tooltipPivotX, 0);
        }
    }

    public void DisplayEnabled(bool enabled) => (panel ?? GameObject).SetActive(enabled);

    protected virtual ItemSlot takeSlot()
    {
        ItemSlot? slot = slotTemplate != null ? Poolable.TryGetPoolable<ItemSlot>(slotTemplate) : null;
        if (slotTemplate != null && slot == null)
            throw new InvalidOperationException($"The slot template of {GameObject.Name} has no item slot on its root.");
        return slot ?? new GameObject("Item slot").AddComponent<ItemSlot>();
    }
}
