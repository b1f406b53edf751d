using System.Numerics;

namespace Vantorra.Game.AutoSave;

/// <summary>A tower's trait state; each trait defines what the two values hold.</summary>
public sealed class AS_TraitInfo
{
    public int intValue;
    public float floatValue;
}

/// <summary>A worn item's trigger: what it has counted towards its next firing and the value it counts from (Black Lake: the mana last seen).</summary>
public sealed class AS_ItemTriggerInfo
{
    public int count;
    public int from;
}

/// <summary>The inventories: equipment item ids in slot order and one record per held treasure.</summary>
public sealed class AS_InventoryInfo
{
    public List<int> equipmentItems = new List<int>();
    public List<AS_TreasureInfo> treasuresItems = new List<AS_TreasureInfo>();
}

/// <summary>One held treasure; the lists stay absent until the treasure's effect fills them, and each treasure defines them.</summary>
public sealed class AS_TreasureInfo
{
    public int itemId;
    public List<bool>? boolValues;
    public List<int>? intValues;
    public List<float>? floatValues;
    public List<Vector2>? vectorValues;
}

/// <summary>The event effects: the held reinforcements.</summary>
public sealed class AS_EventInfo
{
    public List<AS_ReinforcementInfo> reinforcementInfo = new List<AS_ReinforcementInfo>();
}

/// <summary>One held reinforcement: the event card id and its stack count.</summary>
public sealed class AS_ReinforcementInfo
{
    public int id;
    public int stack;

    public AS_ReinforcementInfo()
    {
    }

    public AS_ReinforcementInfo(int id, int stack)
    {
        this.id = id;
        this.stack = stack;
    }
}

/// <summary>One shrine on the field; each shrine kind defines the free values.</summary>
public sealed class AS_ShrineInfo
{
    public int id;
    public int shrineState;
    public bool boolValue00;
    public bool boolValue01;
    public int intValue00;
    public int intValue01;
    public Vector2 gridPosition;

    public AS_ShrineInfo()
    {
    }

    public AS_ShrineInfo(int id, int shrineState, Vector2 gridPosition)
    {
        this.id = id;
        this.shrineState = shrineState;
        this.gridPosition = gridPosition;
    }
}

/// <summary>One survival research: the survival days of the research under way.</summary>
public sealed class AS_ReserachInfo
{
    public int id;
    public int completedLevel;
    public bool processingReserach;
    public int researchStartDate;
    public int researchEndDate;

    /// <summary>Left 0 by the writer.</summary>
    public int remainingDate;
}
