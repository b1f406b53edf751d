using Vantorra.Data;

namespace Vantorra.Game.AutoSave;

/// <summary>The run auto-save store, written as "GameSave"; a new store holds none of its records until the writers hand them over.</summary>
public sealed class AutoSaveDataStore : DataStoreBase
{
    public List<AS_TowerInfo>? towerInfo;
    public AS_LevelInfo? levelInfo;
    public AS_InventoryInfo? inventoryInfo;
    public AS_EventInfo? eventInfo;
    public List<AS_ShrineInfo>? shrineInfo;
    public List<AS_ReserachInfo>? researchInfo;

    public override void PreSave()
    {
    }

    public override void PostLoad()
    {
    }
}
