using Vantorra.Core.Utility;

namespace Vantorra.Game.AutoSave;

/// <summary>
/// One placed tower: its kind, level, cell, equipped items (-1 for an empty slot), what each item's trigger has counted
/// towards its next firing (by slot; a save written before the counts were kept reads them all as 0) and trait state.
/// </summary>
public sealed class AS_TowerInfo
{
    /// <summary>Equipment slots of a tower.</summary>
    public const int EQUIPMENT_SLOTS = 3;

    public int towerId;
    public int level;
    public IntVector2 gridPosition;
    public int[] equippedItems = { -1, -1, -1 };
    public AS_ItemTriggerInfo[] equippedItemTriggers = { new AS_ItemTriggerInfo(), new AS_ItemTriggerInfo(), new AS_ItemTriggerInfo() };
    public AS_TraitInfo traitInfo = new AS_TraitInfo();
}
