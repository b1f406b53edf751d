using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.UI;

namespace Vantorra.Game.Items;

/// <summary>
/// The inventory of equipment, set equipment and consumables. Dragging a slot starts an item drag through the
/// interaction controller; a used item leaves its slot, a drag that ends unused gives the slot back.
/// </summary>
public class EquimentInventory : Inventory
{
    /// <summary>The pooled ghost that follows the pointer; its root carries an <see cref="ItemGhost"/>.</summary>
    public Template? itemGhostTemplate;

    public GameUI? m_GameUI;

    public int draggedIndex { get; private set; } = -1;

    public bool isDrag => draggedIndex != -1;

    public int DraggedIndex => draggedIndex;

    public event Action? addEquipmentItem;

    private GameUI? subscribed;

    // PERF: one delegate for every slot's drag, made once (a method group makes a new one at each add and remove).
    private Action<int>? onSlotDragged;

    protected override void Start()
    {
        m_GameUI ??= GameUI.instance;
        if (m_GameUI == null)
            return;
        subscribed = m_GameUI;
        subscribed.usedItem += OnItemUsed;
        subscribed.stateChanged += StateChanged;
        if (Managers.LevelManager.instanceExists)
            Managers.LevelManager.instance!.preLoadMode += ExitMode;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null)
        {
            subscribed.usedItem -= OnItemUsed;
            subscribed.stateChanged -= StateChanged;
        }

        if (Managers.LevelManager.instanceExists)
            Managers.LevelManager.instance!.preLoadMode -= ExitMode;
    }

    public override void AddItem(ScriptableItem item)
    {
        base.AddItem(item);
        if (items[^1] is DraggableItemSlot draggable)
            draggable.onDrag += onSlotDragged ??= OnItemSlotDragged;
        addEquipmentItem?.Invoke();
    }

    public override void RemoveItem(int slot)
    {
        if (!InvalidSlot(slot) && items[slot] is DraggableItemSlot draggable)
            draggable.onDrag -= onSlotDragged;
        base.RemoveItem(slot);
    }

    public void RemoveInventoryItem(int slotIndex)
    {
        if (!InvalidSlot(slotIndex))
            RemoveItem(slotIndex);
    }

    /// <summary>Starts dragging the slot's item: in the Normal state only, for a valid slot.</summary>
    public void OnItemSlotDragged(int slotIndex)
    {
        GameUI? ui = m_GameUI ?? GameUI.instance;
        if (InvalidSlot(slotIndex) || ui == null || ui.state != GameUI.State.Normal)
            return;
        ScriptableItem? item = items[slotIndex].m_Item;
        if (item == null)
            return;
        ItemGhost? ghost = itemGhostTemplate != null ? Poolable.TryGetPoolable<ItemGhost>(itemGhostTemplate) : new GameObject("Item ghost").AddComponent<ItemGhost>();
        if (ghost == null)
            return;
        ghost.Initalize(item);
        ghost.Transform.LocalScale = Vector3.One;
        items[slotIndex].SlotEnabled(false);
        draggedIndex = slotIndex;
        ui.SetToItemDragMode(ghost);
        if (rightPageButton != null) rightPageButton.Interactable = false;
        if (leftPageButton != null) leftPageButton.Interactable = false;
    }

    /// <summary>The dragged item was used: its slot goes.</summary>
    public void OnItemUsed()
    {
        if (!isDrag)
            return;
        int used = draggedIndex;
        draggedIndex = -1;
        RemoveInventoryItem(used);
    }

    /// <summary>The end of an item drag gives the page buttons and the dragged slot back.</summary>
    public void StateChanged(GameUI.State oldState, GameUI.State newState)
    {
        if (oldState != GameUI.State.ItemWithDrag)
            return;
        if (rightPageButton != null) rightPageButton.Interactable = true;
        if (leftPageButton != null) leftPageButton.Interactable = true;
        if (isDrag && !InvalidSlot(draggedIndex))
            UpdateLayoutPosition();
        draggedIndex = -1;
    }

    /// <summary>No drag survives a change of screen.</summary>
    public void ExitMode(Managers.LevelFlowState state)
    {
        GameUI? ui = m_GameUI ?? GameUI.instance;
        if (isDrag && ui != null && ui.state == GameUI.State.ItemWithDrag)
            ui.CancelGhostItem();
    }

    protected override ItemSlot takeSlot()
    {
        ItemSlot? slot = slotTemplate != null ? Poolable.TryGetPoolable<ItemSlot>(slotTemplate) : null;
        if (slotTemplate != null && slot == null)
            throw new InvalidOperationException($"The slot template of {GameObject.Name} has no item slot on its root.");
        return slot ?? new GameObject("Item slot").AddComponent<DraggableItemSlot>();
    }
}

/// <summary>
/// The inventory of treasures. Each held treasure will keep a running effect while it is held; the treasures' effects
/// are not in the game yet, so holding one only counts it (its id is an exception of later treasure draws).
/// </summary>
public class TreasureInventory : Inventory
{
    public event Action? addTreasureItem;
    public event Action? removeTreasureItem;

    public override void AddItem(ScriptableItem item)
    {
        base.AddItem(item);
        addTreasureItem?.Invoke();
    }

    public override void RemoveItem(int slot)
    {
        if (InvalidSlot(slot))
            return;
        base.RemoveItem(slot);
        removeTreasureItem?.Invoke();
    }
}
