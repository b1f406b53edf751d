using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.UI;

namespace Vantorra.Game.Survival.Camp;

/// <summary>
/// The survival camp between two days (flow state Maintenance): the page menu of the forge, rest, research and
/// special research, the bonfire, the action points and the way out to the next day. The rows are made once at scene
/// start and reused for every visit.
/// </summary>
public class Maintenance : Component
{
    public enum MaintenacenMenu
    {
        Craft = 0,
        Rest = 1,
        Research = 2,
        SpeicalResearch = 3,
        End = 4,
    }

    /// <summary>The camp's rows (set by the scene).</summary>
    public MaintenanceTable? table;

    public readonly MaintenancePage page = new();
    public readonly SM_Bonfire bonfire = new();
    public SM_ResearchManagement researchManagement { get; private set; } = null!;

    public float exitSlideAmount = 70f;
    public float slideDuration = 0.3f;

    /// <summary>The camp is loaded (its canvas is on).</summary>
    public bool isOpen { get; private set; }

    /// <summary>The page menu is up (no page open).</summary>
    public bool menuShown { get; private set; }

    public bool exitInteractable { get; private set; }

    private SM_LevelManager? level;
    private Action<LevelFlowState>? preLoad, unload, display;
    private Action<AS_LevelInfo>? towersBack;

    protected override void Awake()
    {
        researchManagement = GetComponent<SM_ResearchManagement>() ?? GameObject.AddComponent<SM_ResearchManagement>();
        SM_ResearchManagement.Initialization();
        // In this mode the enemies' extra health share is the camp's rows' alone: they lay it again from their levels,
        // also in a run continued in the same session.
        GameMaster.otherHealthMultiplier = 1f;
    }

    protected override void Start() => Initialization();

    protected override void OnDestroy()
    {
        if (level != null)
        {
            level.loadMode -= preLoad;
            level.unloadMode -= unload;
            level.onStartMode -= display;
        }

        AutoSaveManager.levelEffectsLoading -= towersBack;

        // The rows that follow the level's events let go of them with the camp.
        foreach (var row in page.AllRows())
        {
            switch (row.itemHandler)
            {
                case MH_BuffTower tower:
                    tower.Detach();
                    break;
                case MH_BuffEnemy enemies:
                    enemies.Detach();
                    break;
                case MH_WaveClearGold gold:
                    gold.Detach();
                    break;
            }
        }
    }

    public void Initialization()
    {
        level = LevelManager.instance as SM_LevelManager
            ?? throw new InvalidOperationException($"{nameof(Maintenance)} needs the scene's {nameof(SM_LevelManager)}.");
        if (table == null)
            throw new InvalidOperationException($"{nameof(Maintenance)} has no rows: the scene did not give it the table '{MaintenanceTable.PATH}'.");
        checkGauges(table);
        preLoad = PreLoad;
        unload = Unload;
        display = TryDisplay;
        level.loadMode += preLoad;
        level.unloadMode += unload;
        level.onStartMode += display;
        page.Initialize(level);
        for (var p = MaintenacenMenu.Craft; p < MaintenacenMenu.End; p++)
            page.SetupItems(p, table.ListOf(p));
        bonfire.Initialization(level);
        towersBack = layTowerBuffs;
        AutoSaveManager.levelEffectsLoading += towersBack;

        if (GameMaster.continueGamePlay && GameManager.instance?.GetAutoSaveResearchInfo() is { } records)
        {
            page.OverwriteResearchItems(records);
            Log.Info("(Debug) Maintenance :: Overwrite Research");
        }
    }

    // A continued run's towers are rebuilt after the camp has restored its rows: the rows that buff the field lay
    // their buff on them now.
    private void layTowerBuffs(AS_LevelInfo _)
    {
        foreach (var row in page.AllRows())
        {
            if (row.itemHandler is MH_BuffTower tower)
                tower.OnEffect();
        }
    }

    // A rest or stack row acts on the gauges: a scene without them cannot hold such a row.
    private static void checkGauges(MaintenanceTable rows)
    {
        if (CampGauges.bound != null)
            return;
        for (var p = MaintenacenMenu.Craft; p < MaintenacenMenu.End; p++)
        {
            var list = rows.ListOf(p);
            for (int i = 0; i < list.Length; i++)
            {
                if (list[i] is MII_ChangeStack or MII_Rest { type: not MII_Rest.MII_RestType.XP })
                    throw new InvalidOperationException($"{rows.SourceFile ?? MaintenanceTable.PATH}: {list[i]} at {p} row {i} acts on the survival gauges, but this scene has none.");
            }
        }
    }

    public void PreLoad(LevelFlowState state)
    {
        if (state != LevelFlowState.Maintenance || level == null)
            return;
        isOpen = true;
        exitInteractable = false;
        menuShown = false;
        page.PreLoadPage(level.currentAllProgress);
    }

    public void TryDisplay(LevelFlowState state)
    {
        if (state != LevelFlowState.Maintenance)
            return;
        menuShown = true;
        bonfire.SetAvailable(true);
        exitInteractable = true;
        researchManagement.DisplayCompletePopup();
    }

    public void OnMenuClicked(int index)
    {
        if (!isOpen || index < 0 || index >= (int)MaintenacenMenu.End)
            return;
        menuShown = false;
        bonfire.SetAvailable(false);
        page.DisplayPage((MaintenacenMenu)index);
    }

    public void Back()
    {
        if (!isOpen)
            return;
        page.BackPage();
        menuShown = true;
        bonfire.SetAvailable(true);
    }

    /// <summary>The exit starts the next day, whatever page is open.</summary>
    public void OnClickedExitButton()
    {
        if (!isOpen || !exitInteractable || level == null)
            return;
        bonfire.SetAvailable(false);
        exitInteractable = false;
        level.SelectNode(Map.MapNodeType.Wave);
    }

    public void Unload(LevelFlowState state)
    {
        if (state != LevelFlowState.Maintenance)
            return;
        isOpen = false;
        menuShown = false;
        page.BackPage();
        bonfire.SetAvailable(false);
        researchManagement.ClearPopup();
    }
}

/// <summary>The camp's row lists by page and the page on show.</summary>
public class MaintenancePage
{
    public readonly List<MaintenanceItemList>[] items = new List<MaintenanceItemList>[(int)Maintenance.MaintenacenMenu.End];

    /// <summary>The page on show; End while the menu is up.</summary>
    public Maintenance.MaintenacenMenu currentPage { get; private set; } = Maintenance.MaintenacenMenu.End;

    public bool pageShown => currentPage != Maintenance.MaintenacenMenu.End;

    public string titleText { get; private set; } = "";
    public string tooltipText { get; private set; } = "";

    private SM_LevelManager level = null!;
    private string forgeName = "", restName = "", researchName = "", speicalResearchName = "", speicalResearchTooltip = "";

    public void Initialize(SM_LevelManager level)
    {
        this.level = level;
        for (int i = 0; i < items.Length; i++)
            items[i] = new List<MaintenanceItemList>();
        forgeName = game("Game_Maintenance_Name_Forge");
        restName = game("Game_Maintenance_Name_Rest");
        researchName = game("Game_Maintenance_Name_Research");
        speicalResearchName = game("Game_Maintenance_Name_SpeicalResearch");
        speicalResearchTooltip = game("Game_Maintenance_Toolip_SpeicalResearch");
    }

    private static string game(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Game, key);

    public void SetupItems(Maintenance.MaintenacenMenu menu, IReadOnlyList<MaintenanceItemInfo> infos)
    {
        var list = items[(int)menu];
        foreach (var info in infos)
        {
            var row = new MaintenanceItemList();
            row.Initialize(info, OnStartAction, level);
            row.shown = false;
            list.Add(row);
        }
    }

    /// <summary>The camp loads: every row's day clock runs, its button is refreshed and it is hidden.</summary>
    public void PreLoadPage(int finishedDays)
    {
        currentPage = Maintenance.MaintenacenMenu.End;
        foreach (var row in AllRows())
        {
            row.UpdateResearchDate(finishedDays);
            row.UpdateCanAfford();
            row.shown = false;
        }
    }

    public void DisplayPage(Maintenance.MaintenacenMenu menu)
    {
        currentPage = menu;
        foreach (var row in items[(int)menu])
        {
            row.UpdateCanAfford();
            row.UpdateResearchTimeDisplay();
            row.shown = true;
        }

        titleText = menu switch
        {
            Maintenance.MaintenacenMenu.Craft => forgeName,
            Maintenance.MaintenacenMenu.Rest => restName,
            Maintenance.MaintenacenMenu.Research => researchName,
            _ => speicalResearchName,
        };
        tooltipText = menu == Maintenance.MaintenacenMenu.SpeicalResearch ? speicalResearchTooltip : "";
    }

    public void BackPage()
    {
        if (pageShown)
        {
            foreach (var row in items[(int)currentPage])
                row.shown = false;
        }

        currentPage = Maintenance.MaintenacenMenu.End;
    }

    /// <summary>A purchase went through: every row of every page is refreshed.</summary>
    public void OnStartAction()
    {
        foreach (var row in AllRows())
        {
            row.UpdateCanAfford();
            row.DisplayItem();
        }
    }

    /// <summary>The rows of a page; none for a page outside the menu.</summary>
    public List<MaintenanceItemList>? GetItems(Maintenance.MaintenacenMenu menu)
        => (int)menu < 0 || (int)menu >= items.Length ? null : items[(int)menu];

    public IEnumerable<MaintenanceItemList> AllRows()
    {
        foreach (var list in items)
        {
            if (list == null)
                continue;
            foreach (var row in list)
                yield return row;
        }
    }

    /// <summary>
    /// One record per row of every page, in page and row order: a row's level and the action it has running, so
    /// nothing paid for is lost when the run is continued.
    /// </summary>
    public List<AS_ReserachInfo> GetResearchInfos()
    {
        var records = new List<AS_ReserachInfo>();
        foreach (var row in AllRows())
            records.Add(row.GetResearchInfo());
        return records;
    }

    /// <summary>Each row takes the first saved record with its id.</summary>
    public void OverwriteResearchItems(IReadOnlyList<AS_ReserachInfo> records)
    {
        foreach (var row in AllRows())
        {
            foreach (var record in records)
            {
                if (record.id != row.itemInfo.id)
                    continue;
                row.OverwriteResearchData(record);
                break;
            }
        }
    }
}

/// <summary>The camp's action points: every finished day pays its wave's reward plus the research bonus.</summary>
public class ActionPointsDisplayer : Component
{
    public const string headerTooltipKey = "Game_UI_Title_ActionPoints";
    public const string tooltipKey = "Game_UI_Desc_ActionPoints";

    public Currency? actionPoints { get; private set; }
    public string text { get; private set; } = "0";

    private SM_LevelManager? level;
    private Action? completed, changed;

    protected override void Start()
    {
        level = LevelManager.instance as SM_LevelManager
            ?? throw new InvalidOperationException($"{nameof(ActionPointsDisplayer)} needs the scene's {nameof(SM_LevelManager)}.");
        actionPoints = level.actionPoints;
        changed = UpdateActionPoints;
        completed = WaveCompleted;
        actionPoints.currencyChanged += changed;
        level.waveCompleted += completed;
        UpdateActionPoints();
    }

    protected override void OnDestroy()
    {
        if (actionPoints != null)
            actionPoints.currencyChanged -= changed;
        if (level != null)
            level.waveCompleted -= completed;
    }

    public void WaveCompleted()
    {
        if (level == null)
            return;
        // The level's currency may have been replaced by a restore since the start.
        if (!ReferenceEquals(actionPoints, level.actionPoints))
        {
            actionPoints!.currencyChanged -= changed;
            actionPoints = level.actionPoints;
            actionPoints.currencyChanged += changed;
        }

        int reward = level.m_WaveManager is SM_WaveManager waves ? waves.waveRewardActionPoints : 0;
        actionPoints!.AddValue(reward + SM_ResearchManagement.incrementBonusActionPoint);
    }

    public void UpdateActionPoints() => text = (level?.actionPoints.value ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public string header => Localization.GetLocalizedString((int)Localization.TableCode.Game, headerTooltipKey);
    public string description => Localization.GetLocalizedString((int)Localization.TableCode.Game, tooltipKey);
}

/// <summary>The camp's bonfire: an equipment item dropped on it burns for gold by its tier, for action points.</summary>
public class SM_Bonfire
{
    public int requireAP = 5;
    public bool available { get; private set; }
    public readonly Dictionary<Tier, int> reward = new();

    /// <summary>The tooltip the last refused drop showed (its text key), or none.</summary>
    public string? refusal { get; private set; }

    /// <summary>Raised with the gold and the point of every burn (the flame's looks).</summary>
    public event Action<int, Vector2>? burnt;

    private SM_LevelManager? level;

    public void Initialization(SM_LevelManager level)
    {
        this.level = level;
        available = false;
        reward[Tier.Common] = 2;
        reward[Tier.Uncommon] = 3;
        reward[Tier.Rare] = 4;
        reward[Tier.Epic] = 6;
        reward[Tier.Legendary] = 7;
    }

    public void SetAvailable(bool v) => available = v;

    /// <summary>
    /// An item let go over the bonfire. Returns whether it burnt: only equipment burns, and only while the camp has
    /// the action points; a refused item stays where it was and the reason is shown.
    /// </summary>
    public bool OnRelaseItem(ScriptableItem? item, Vector2 worldPoint)
    {
        refusal = null;
        if (!available || item == null || level == null)
            return false;
        if (item.type != ItemType.Equipment)
        {
            refusal = "Game_Maintenance_Tooltip_OnlyEquipmentItem";
            return false;
        }

        if (level.actionPoints.value < requireAP)
        {
            refusal = "Game_Maintenance_Tooltip_NotEnoughAP";
            return false;
        }

        if (GameUI.instanceExists)
            GameUI.instance!.SaftyCallUsedItem();
        int gold = reward.GetValueOrDefault(item.tier);
        if (DropManager.instance is { } drops)
            drops.DropEffectGold(gold, worldPoint, true);
        else
            level.gold.AddValue(gold);
        level.actionPoints.AddValue(-requireAP);
        burnt?.Invoke(gold, worldPoint);
        return true;
    }
}
