using Vantorra.Game.AutoSave;
using Vantorra.Game.Treasures;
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

    /// <summary>An item drag has ended and its slot is back in order (used and gone, or given back).</summary>
    public event Action? dragEnded;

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
        dragEnded?.Invoke();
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
/// <summary>
/// The held treasures: each slot has its treasure's effect at the same index. A treasure is in the panel before its
/// effect is made, and its effect is undone after it has left the panel.
/// </summary>
public class TreasureInventory : Inventory
{
    private readonly List<TreasureAffector?> affectors = new List<TreasureAffector?>();

    public event Action? addTreasureItem;
    public event Action? removeTreasureItem;

    /// <summary>The effects of the held treasures, in slot order (none for a treasure without an authored effect).</summary>
    public IReadOnlyList<TreasureAffector?> Affectors => affectors;

    /// <summary>Gains a treasure: into the panel, its effect made, its one-off gain paid.</summary>
    public override void AddItem(ScriptableItem item) => add(item, null);

    /// <summary>Brings a saved treasure back: into the panel, its effect made and its state restored from the record (no one-off gain).</summary>
    public void AddItem(ScriptableItem item, AS_TreasureInfo treasureInfo)
    {
        ArgumentNullException.ThrowIfNull(treasureInfo);
        add(item, treasureInfo);
    }

    private void add(ScriptableItem item, AS_TreasureInfo? restored)
    {
        ArgumentNullException.ThrowIfNull(item);
        base.AddItem(item);
        TreasureAffector? affector = (item as TreasureItem)?.specialOption?.Initalize(item.id);
        if (affector != null)
        {
            if (restored != null)
                affector.OverwriteTreasureState(restored);
            else
                affector.OnEffect();
        }

        affectors.Add(affector);
        addTreasureItem?.Invoke();
    }

    /// <summary>Loses the treasure of the slot: out of the panel, then its effect undone (one-off gains stay).</summary>
    public override void RemoveItem(int slot)
    {
        if (InvalidSlot(slot))
            return;
        base.RemoveItem(slot);
        affectors[slot]?.Removed();
        affectors.RemoveAt(slot);
        removeTreasureItem?.Invoke();
    }

    /// <summary>The first held effect of the item id, or none.</summary>
    public TreasureAffector? GetTreasureAffector(int id)
    {
        foreach (var a in affectors)
        {
            if (a != null && a.ID == id)
                return a;
        }

        return null;
    }

    /// <summary>One save record per held treasure, in slot order (the item id alone for one without an effect).</summary>
    public List<AS_TreasureInfo> GetAutoSaveTreasureInfos()
    {
        var records = new List<AS_TreasureInfo>(affectors.Count);
        for (int i = 0; i < affectors.Count; i++)
            records.Add(affectors[i]?.GetAutoSaveTreasureInfo() ?? new AS_TreasureInfo { itemId = items[i].m_Item!.id });
        return records;
    }

    /// <summary>
    /// Brings the saved treasures back in saved order; a record whose item the library does not know as a treasure
    /// is skipped (and named in the returned list).
    /// </summary>
    public List<int> RestoreTreasures(IEnumerable<AS_TreasureInfo> records, ItemLibrary library)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(library);
        var skipped = new List<int>();
        foreach (AS_TreasureInfo record in records)
        {
            if (record == null)
                continue;
            if (library.GetITreasureItem(record.itemId) is { } item)
                AddItem(item, record);
            else
                skipped.Add(record.itemId);
        }

        return skipped;
    }
}
