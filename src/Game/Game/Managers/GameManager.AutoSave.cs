using Vantorra.Game.AutoSave;

namespace Vantorra.Game.Managers;

// The run auto-save held in memory: the writers hand their own record objects over and then write the whole store.
public sealed partial class GameManager
{
    public bool IsExistSavedGame() => m_DataSaver?.IsExistFile(k_autoSaveFile) ?? false;

    /// <summary>Starts a new, empty store; writes nothing.</summary>
    public void NewAutoSave() => autoSaveDataStore = new AutoSaveDataStore();

    public void TowerInfoAutoSave(List<AS_TowerInfo> info) => withStore(s => s.towerInfo = info);

    public void LevelInfoAutoSave(AS_LevelInfo info) => withStore(s => s.levelInfo = info);

    public void InventoryAutoSave(AS_InventoryInfo info) => withStore(s => s.inventoryInfo = info);

    public void EventAutoSave(AS_EventInfo info) => withStore(s => s.eventInfo = info);

    public void ShrineAutoSave(List<AS_ShrineInfo> info) => withStore(s => s.shrineInfo = info);

    public void ResearchAutoSave(List<AS_ReserachInfo> info) => withStore(s => s.researchInfo = info);

    /// <summary>Writes the held store whole as "GameSave"; nothing without a store.</summary>
    public void UpdateAutoSave()
    {
        if (autoSaveDataStore != null)
            SaveData(autoSaveDataStore, k_autoSaveFile);
    }

    /// <summary>Deletes "GameSave" (and its backup); the store in memory stays until the next <see cref="NewAutoSave"/>.</summary>
    public void DeleteAutoSave() => DeleteData(k_autoSaveFile);

    public List<AS_TowerInfo>? GetAutoSaveTowerInfo() => autoSaveDataStore?.towerInfo;

    public AS_LevelInfo? GetAutoSaveLevelInfo() => autoSaveDataStore?.levelInfo;

    public AS_InventoryInfo? GetAutoSaveInventoryInfo() => autoSaveDataStore?.inventoryInfo;

    public AS_EventInfo? GetAutoSaveEventInfo() => autoSaveDataStore?.eventInfo;

    public List<AS_ShrineInfo>? GetAutoSaveShrineInfo() => autoSaveDataStore?.shrineInfo;

    public List<AS_ReserachInfo>? GetAutoSaveResearchInfo() => autoSaveDataStore?.researchInfo;

    private void withStore(Action<AutoSaveDataStore> set)
    {
        // A writer that hands records over before starting a new store gets one made for it.
        autoSaveDataStore ??= new AutoSaveDataStore();
        set(autoSaveDataStore);
    }
}
