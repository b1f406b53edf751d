namespace Vantorra.Game.Items;

/// <summary>
/// The equipment a tower body holds: up to <see cref="MAX_EQUIP"/> items, and the events that item-aware buffs and
/// traits listen to. Equipping fires <see cref="onEquipItem"/>; taking every item off fires <see cref="onRollbackItem"/>.
/// </summary>
/// <remarks>
/// This is the holder's bookkeeping only. The items' own effects on the tower (their stats, sets and drops as
/// pick-ups when rolled back) belong to the items, which the game does not have yet.
/// </remarks>
public sealed class ItemEquiableEntity
{
    /// <summary>The slots of a tower.</summary>
    public const int MAX_EQUIP = 3;

    private readonly List<ScriptableItem> items = new List<ScriptableItem>(MAX_EQUIP);

    public event Action? onEquipItem;
    public event Action? onRollbackItem;

    /// <summary>How many items are equipped.</summary>
    public int equipCount => items.Count;

    public bool isFull => items.Count >= MAX_EQUIP;

    public IReadOnlyList<ScriptableItem> equippedItems => items;

    /// <summary>Starts empty for a new tower.</summary>
    public void Initalize() => items.Clear();

    /// <summary>Equips the item unless every slot is taken; returns whether it was equipped.</summary>
    public bool OnEquipItem(ScriptableItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (isFull)
            return false;
        items.Add(item);
        onEquipItem?.Invoke();
        return true;
    }

    /// <summary>
    /// Takes every item off and hands them back, last equipped first; <see cref="onRollbackItem"/> follows, also when
    /// there was none.
    /// </summary>
    public ScriptableItem[] RollbackItems()
    {
        var taken = new ScriptableItem[items.Count];
        for (int i = 0; i < taken.Length; i++)
            taken[i] = items[items.Count - 1 - i];
        RollbackAllItems();
        return taken;
    }

    /// <summary>Takes every item off; <see cref="onRollbackItem"/> follows, also when there was none.</summary>
    public void RollbackAllItems()
    {
        items.Clear();
        onRollbackItem?.Invoke();
    }
}
