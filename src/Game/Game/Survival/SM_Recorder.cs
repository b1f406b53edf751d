using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Achievements;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Survival;

/// <summary>
/// Records every survived day: the achievement count, the season leaderboard (after every day) and, when the day
/// count beats the stored record, the record itself with the field's towers and the treasures held.
/// </summary>
public class SM_Recorder : Component
{
    /// <summary>The leaderboard season the survival days are posted to.</summary>
    public const int season = 2;

    public int survivedDays { get; private set; }
    public int lastSurvivedDays { get; private set; }
    public readonly List<SM_SurvivedTowerInfo> towers = new();
    public readonly List<int> treasures = new();

    private SM_LevelManager? manager;
    private Action? recordDay;

    protected override void Start()
    {
        lastSurvivedDays = GameManager.instance?.GetSurvivalData()?.survivedDays ?? 0;
        manager = GetComponent<SM_LevelManager>()
            ?? throw new InvalidOperationException($"{nameof(SM_Recorder)} needs the {nameof(SM_LevelManager)} on the same scene object '{Name}'.");
        recordDay = RecordDay;
        manager.waveCompleted += recordDay;
    }

    protected override void OnDestroy()
    {
        if (manager != null && recordDay != null)
            manager.waveCompleted -= recordDay;
    }

    /// <summary>The day just survived (before the level counts it finished).</summary>
    public void RecordDay()
    {
        if (manager == null)
            return;
        AchievementManager.instance?.NotifySurvivedDays();
        survivedDays = manager.currentAllProgress + 1;
        OnlineServicesManager.instance?.SubmitScore(survivedDays, season, GameMaster.levelPlayTime);
        if (survivedDays <= lastSurvivedDays)
            return;
        lastSurvivedDays = survivedDays;
        SetTowers();
        SetTreasures();
        GameManager.instance?.SetSurvivalData(survivedDays, new List<SM_SurvivedTowerInfo>(towers), new List<int>(treasures));
    }

    /// <summary>Every tower on the main grid, in grid order (x, then y).</summary>
    public void SetTowers()
    {
        towers.Clear();
        var grid = TowerManagement.instance?.grid;
        if (grid == null)
            return;
        foreach (var tower in grid.Towers())
        {
            if (tower.towerData != null)
                towers.Add(new SM_SurvivedTowerInfo(tower.towerData.id, tower.currentLevel));
        }
    }

    /// <summary>The item id of every held treasure, in slot order.</summary>
    public void SetTreasures()
    {
        treasures.Clear();
        if (InventoryManger.instance?.tressureInventory is { } inventory)
            treasures.AddRange(inventory.ItemIds());
    }
}
