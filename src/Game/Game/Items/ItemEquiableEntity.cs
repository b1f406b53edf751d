using System.Numerics;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Items;

/// <summary>
/// The equipment a tower body wears: up to <see cref="MAX_EQUIP"/> effect controllers in equip order, the sets whose
/// ability was started, and the events that item-aware buffs and traits listen to.
/// </summary>
/// <remarks>
/// <para>What others may read: <see cref="equipCount"/>, <see cref="items"/>, <see cref="GetScriptableItem"/> and
/// <see cref="GetItemId"/>; and the two events: <see cref="onEquipItem"/> after every equip and
/// <see cref="onRollbackItem"/> after every take-back, one item or all, so a bonus counted from the worn items never
/// outlives them.</para>
/// <para>Items taken back fly to the equipment inventory as pick-ups from where the tower stands.</para>
/// </remarks>
public sealed class ItemEquiableEntity
{
    /// <summary>The slots of a tower.</summary>
    public const int MAX_EQUIP = 3;

    private readonly List<EquipmentItemEffectController> m_Items = new List<EquipmentItemEffectController>(MAX_EQUIP);
    private readonly List<ScriptableItem> m_ItemAssets = new List<ScriptableItem>(MAX_EQUIP);
    private readonly List<int> m_EffectedSetId = new List<int>(2);
    private TowerLevel? owner;

    public event Action? onEquipItem;
    public event Action? onRollbackItem;

    /// <summary>The worn items, in the order they were equipped.</summary>
    public IReadOnlyList<EquipmentItemEffectController> items => m_Items;

    /// <summary>The worn items' assets, in the order they were equipped (what saves and displays read).</summary>
    public IReadOnlyList<ScriptableItem> equippedItems => m_ItemAssets;

    /// <summary>The sets whose ability was started on this tower.</summary>
    public IReadOnlyList<int> effectedSetId => m_EffectedSetId;

    public int equipCount => m_Items.Count;

    public bool isFull => m_Items.Count >= MAX_EQUIP;

    public bool isEmpty => m_Items.Count == 0;

    public int capableSlotCount => MAX_EQUIP - m_Items.Count;

    /// <summary>Where the taken-back items start their flight; the owner's tower, else the world origin.</summary>
    public Vector2 position => owner?.parentTower?.Transform.Position2D ?? owner?.Transform.Position2D ?? Vector2.Zero;

    /// <summary>Set up for a (new) tower body: no sets recorded.</summary>
    public void Initalize(TowerLevel? body = null)
    {
        if (body != null)
            owner = body;
        m_EffectedSetId.Clear();
    }

    /// <summary>
    /// Equips the controller unless every slot is taken: its stats, its special ability (a unique one only when no copy
    /// is worn yet), its set ability when it completes a set not started yet. Returns whether it went on.
    /// </summary>
    public bool OnEquipItem(EquipmentItemEffectController newItem)
    {
        ArgumentNullException.ThrowIfNull(newItem);
        if (isFull)
            return false;
        newItem.Activate();
        if (newItem.hasSpecialOption && (!newItem.specialOptionIsUniqued || !IsItemDuplicate(newItem.equipmentItem.id)))
            newItem.InitalizeSpecialAbility();
        m_Items.Add(newItem);
        m_ItemAssets.Add(newItem.scriptableItem);
        if (newItem.equipmentItem is { isSetItem: true, setInfo: { } set } && !m_EffectedSetId.Contains(set.setId)
            && CheckSetCollected(newItem.equipmentItem))
        {
            newItem.InitalizeSetAbility();
            m_EffectedSetId.Add(set.setId);
        }

        onEquipItem?.Invoke();
        return true;
    }

    /// <summary>
    /// Moves this tower's items onto <paramref name="root"/> (a merge): as many of the earliest-equipped as the root
    /// has free slots, each as a new controller, equipped without the effect; the rest fly back to the inventory.
    /// </summary>
    public void ImmigrationItems(Tower root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (isEmpty)
            return;
        var target = root.towerLevel;
        if (target != null && !target.equiableEntity.isFull)
        {
            int n = Math.Min(m_Items.Count, target.equiableEntity.capableSlotCount);
            for (int i = 0; i < n; i++)
            {
                EquipmentItemEffectController moving = m_Items[0];
                moving.Remove();
                m_Items.RemoveAt(0);
                m_ItemAssets.RemoveAt(0);
                target.EquipItem(moving.equipmentItem.InitalizeItem(root), false);
            }
        }

        RollbackAllItems();
    }

    /// <summary>Takes every item back to the inventory, last equipped first; then <see cref="onRollbackItem"/> (when there was one).</summary>
    public void RollbackAllItems()
    {
        if (isEmpty)
        {
            m_EffectedSetId.Clear();
            return;
        }

        Vector2 at = position;
        for (int i = m_Items.Count - 1; i >= 0; i--)
        {
            EquipmentItemEffectController controller = m_Items[i];
            controller.Remove();
            dropBack(controller.equipmentItem, at);
            m_Items.RemoveAt(i);
            m_ItemAssets.RemoveAt(i);
        }

        m_EffectedSetId.Clear();
        onRollbackItem?.Invoke();
    }

    /// <summary>
    /// Takes the item at <paramref name="index"/> back to the inventory. A unique ability it held moves to a copy still
    /// worn; a set it broke ends (on whichever piece held the set ability) and may start again once completed.
    /// </summary>
    public void RollbackItem(int index)
    {
        if (isEmpty || index < 0 || index >= m_Items.Count)
            return;
        EquipmentItemEffectController controller = m_Items[index];
        EquipmentItem item = controller.equipmentItem;
        bool heldSet = controller.onEffectSetOption;
        controller.Remove();
        dropBack(item, position);
        m_Items.RemoveAt(index);
        m_ItemAssets.RemoveAt(index);

        for (int i = 0; i < m_Items.Count; i++)
        {
            if (m_Items[i].equipmentItem.id != item.id)
                continue;
            if (!m_Items[i].onEffectUniqueOption && m_Items[i].hasSpecialOption)
                m_Items[i].InitalizeSpecialAbility();
            break;
        }

        if (item.setInfo is { } set && m_EffectedSetId.Contains(set.setId))
        {
            if (!CheckSetCollected(item))
            {
                for (int i = 0; i < m_Items.Count; i++)
                {
                    if (m_Items[i].onEffectSetOption && m_Items[i].equipmentItem.setInfo?.setId == set.setId)
                        m_Items[i].RemoveSetAbility();
                }

                m_EffectedSetId.Remove(set.setId);
            }
            else if (heldSet)
            {
                // Another copy of the piece keeps the set whole: the set ability moves onto it.
                for (int i = 0; i < m_Items.Count; i++)
                {
                    if (m_Items[i].equipmentItem.id == item.id)
                    {
                        m_Items[i].InitalizeSetAbility();
                        break;
                    }
                }
            }
        }

        onRollbackItem?.Invoke();
    }

    public bool IsItemDuplicate(int id)
    {
        for (int i = 0; i < m_Items.Count; i++)
        {
            if (m_Items[i].equipmentItem.id == id)
                return true;
        }

        return false;
    }

    /// <summary>Whether every piece of the item's set is worn; a set without pieces counts as collected.</summary>
    public bool CheckSetCollected(EquipmentItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.setInfo == null)
            return false;
        foreach (SetItemFactor piece in item.setInfo.setFactors)
        {
            if (!IsItemDuplicate(piece.id))
                return false;
        }

        return true;
    }

    public ScriptableItem? GetScriptableItem(int index) => index >= 0 && index < m_Items.Count ? m_Items[index].scriptableItem : null;

    /// <summary>The id of the item in the slot; -1 for a negative index or one beyond the worn items.</summary>
    public int GetItemId(int index) => index >= 0 && index < m_Items.Count ? m_Items[index].equipmentItem.id : -1;

    private static void dropBack(ScriptableItem item, Vector2 at)
    {
        if (DropManager.instanceExists)
            DropManager.instance!.DropEffectItem(item, at, true, false);
    }
}
