using Vantorra.Core.Utility;

namespace Vantorra.Game.AutoSave;

/// <summary>One placed tower: its kind, level, cell, equipped items (-1 for an empty slot) and trait state.</summary>
public sealed class AS_TowerInfo
{
    /// <summary>Equipment slots of a tower.</summary>
    public const int EQUIPMENT_SLOTS = 3;

    public int towerId;
    public int level;
    public IntVector2 gridPosition;
    public int[] equippedItems = { -1, -1, -1 };
    public AS_TraitInfo traitInfo = new AS_TraitInfo();
}
