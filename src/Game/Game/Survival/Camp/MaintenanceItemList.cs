using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Survival.Camp;

/// <summary>
/// One row of the camp: its handler and level, what it costs, its purchase and the day clock of an action that runs
/// for days. The row holds what the screen shows (texts, button and covers); the screen only draws it.
/// </summary>
public class MaintenanceItemList
{
    public MaintenanceItemInfo itemInfo { get; private set; } = null!;
    public MaintenanceItemHandler itemHandler { get; private set; } = null!;
    public bool isReasearching { get; private set; }
    public int startActionDate { get; private set; }
    public int endActionDate { get; private set; }
    public int remainingDay { get; private set; }

    private Currency gold = null!;
    private Currency actionPoints = null!;
    private Action? purchaseCallback;
    private Func<int> finishedDays = null!;
    public const string dayFormatKey = "Game_Maintenance_Days";
    private string dayFormat = "{0}";

    // What the screen shows.
    public string nameText { get; private set; } = "";
    public string descriptionText { get; private set; } = "";
    public string costText { get; private set; } = "";
    public bool interactable { get; private set; }
    public bool coverShown { get; private set; }
    public bool clockShown { get; private set; }
    public string clockText { get; private set; } = "";
    public bool timerShown { get; private set; }
    public string timerText { get; private set; } = "";
    public bool shown { get; internal set; }

    /// <summary>Where the row's button is in the world (crafted items drop from there).</summary>
    public Vector2 actionPosition;

    /// <summary>Raised after a purchase was paid (the screen's feedback: punch, effect, sound).</summary>
    public event Action<MaintenanceItemList>? purchased;

    public bool isSpecial => itemInfo.itemType == Maintenance.MaintenacenMenu.SpeicalResearch;
    public int duration => (itemHandler.currentCost?.researchDate ?? 0) + SM_ResearchManagement.incrementResearchDate;

    public virtual void Initialize(MaintenanceItemInfo info, Action? callback, SM_LevelManager level)
    {
        itemInfo = info;
        gold = level.gold;
        actionPoints = level.actionPoints;
        finishedDays = () => level.currentAllProgress;
        purchaseCallback = callback;
        itemHandler = info.GetHandler();
        itemHandler.SetLevel(0);
        itemHandler.itemList = this;
        isReasearching = false;
        // The day count of a running action ("2 days"); the top bar's "Day {0}" names a day instead.
        dayFormat = Localization.GetLocalizedString((int)Localization.TableCode.Game, dayFormatKey);
        if (isSpecial && GameManager.instance?.GetSurvivalModeResearchData(info.id) is { level: > 0 } stored)
        {
            itemHandler.SetLevel(Math.Min(stored.level, info.cost.Length));
            itemHandler.OnEffect();
        }

        DisplayItem();
    }

    /// <summary>Redraws cost, duration, name and description.</summary>
    public virtual void DisplayItem()
    {
        UpdateCurrencyDisplay();
        UpdateResearchTimeDisplay();
        nameText = itemInfo.GetLocalizeName(itemHandler.currentLv);
        bool atMax = itemInfo.stackable && itemHandler.isMaxLevel;
        descriptionText = itemInfo.GetLocalizeDescription(atMax ? itemHandler.currentLv - 1 : itemHandler.currentLv);
    }

    public bool CanAfford()
    {
        if (itemHandler.currentCost is not { } c || !itemInfo.IsAfford())
            return false;
        bool price = itemInfo.itemType switch
        {
            Maintenance.MaintenacenMenu.Craft or Maintenance.MaintenacenMenu.Rest or Maintenance.MaintenacenMenu.Research => gold.value >= c.gold,
            Maintenance.MaintenacenMenu.SpeicalResearch => ElixirWallet.GetBalance(Elixir.BLUE) >= c.blueElixir || ElixirWallet.GetBalance(Elixir.RED) >= c.RedElixir,
            _ => false,
        };
        return price && actionPoints.value >= c.actionPoints;
    }

    public virtual void UpdateCanAfford()
    {
        if (itemInfo.stackable && itemHandler.isMaxLevel)
        {
            interactable = false;
            coverShown = true;
            return;
        }

        if (isReasearching)
        {
            interactable = false;
            return;
        }

        bool afford = CanAfford();
        interactable = afford;
        coverShown = !afford;
    }

    /// <summary>The row's button: pays, starts the action and saves the run. Returns whether the purchase went through.</summary>
    public virtual bool OnButtonClicked()
    {
        if (isReasearching)
            return false;
        if (!CanAfford() || !CostPayment())
        {
            UpdateCanAfford();
            return false;
        }

        purchaseCallback?.Invoke();
        purchased?.Invoke(this);
        StartAction();
        UpdateCanAfford();
        if (AutoSaveManager.instance is { enabledAutoSave: true } save)
            save.AutoSave();
        return true;
    }

    /// <summary>
    /// Pays the current cost. A special research is charged through the elixir wallet itself, blue when the blue
    /// balance covers it, else red; a charge the wallet refuses buys nothing.
    /// </summary>
    public virtual bool CostPayment()
    {
        var c = itemHandler.currentCost!;
        if (isSpecial)
        {
            bool paid = ElixirWallet.GetBalance(Elixir.BLUE) >= c.blueElixir
                ? ElixirWallet.TrySpend(Elixir.BLUE, c.blueElixir)
                : ElixirWallet.TrySpend(Elixir.RED, c.RedElixir);
            if (!paid)
                return false;
        }
        else if (c.gold > 0)
        {
            gold.AddValue(-c.gold);
        }

        if (c.actionPoints > 0)
            actionPoints.AddValue(-c.actionPoints);
        return true;
    }

    public virtual void StartAction()
    {
        if (itemHandler.isInvalidLevel)
            return;
        int d = duration;
        if (d <= 0)
        {
            CompleteResearch();
            return;
        }

        int start = finishedDays();
        SwitchDisplayOnReserach(start, start + d);
    }

    public void SwitchDisplayOnReserach(int startDate, int endDate)
    {
        interactable = false;
        coverShown = true;
        clockShown = true;
        remainingDay = Math.Max(0, endDate - startDate);
        startActionDate = startDate;
        endActionDate = endDate;
        isReasearching = true;
        clockText = string.Format(CultureInfo.InvariantCulture, dayFormat, remainingDay);
    }

    /// <summary>The day clock, at every camp load: a research whose last day has passed completes with a toast.</summary>
    public virtual void UpdateResearchDate(int currentDate)
    {
        if (!isReasearching)
            return;
        remainingDay = endActionDate - currentDate;
        if (remainingDay > 0)
        {
            clockText = string.Format(CultureInfo.InvariantCulture, "{0}일", remainingDay);
            return;
        }

        CompleteResearch();
        string done = Localization.GetLocalizedString((int)Localization.TableCode.Game, "Game_Maintenance_CompletedResearch");
        SM_ResearchManagement.AddMessage(string.Format(CultureInfo.InvariantCulture, done, itemInfo.GetLocalizeName(itemHandler.currentLv)));
    }

    public virtual void CompleteResearch()
    {
        clockShown = false;
        itemHandler.RemoveEffect();
        if (itemInfo.stackable)
        {
            LevelUp();
            DisplayItem();
            if (isSpecial)
                GameManager.instance?.SetSurvivalResearchLevel(itemInfo.id, itemHandler.currentLv);
        }

        PerformAction();
    }

    public virtual void LevelUp() => itemHandler.SetLevel(Math.Min(itemHandler.currentLv + 1, itemInfo.cost.Length));

    public virtual void PerformAction()
    {
        isReasearching = false;
        itemHandler.OnEffect();
    }

    public virtual void UpdateCurrencyDisplay()
    {
        if (itemInfo.stackable && itemHandler.isMaxLevel)
        {
            costText = Localization.GetLocalizedString((int)Localization.TableCode.Game, "Game_Maintenace_Name_MaxLevel");
            return;
        }

        var c = itemHandler.currentCost;
        if (c == null)
        {
            costText = "";
            return;
        }

        costText = CostText(c, isSpecial);
    }

    /// <summary>The cost line with its inline currency icons.</summary>
    public static string CostText(MaintenanceItemCost c, bool special)
    {
        var inv = CultureInfo.InvariantCulture;
        if (special)
            return string.Format(inv, "<sprite=5>{0}/<sprite=6>{1}  <sprite=7>{2}", c.blueElixir, c.RedElixir, c.actionPoints);
        if (c.gold > 0)
        {
            string text = string.Format(inv, "<sprite=4>{0}", c.gold);
            return c.actionPoints > 0 ? text + "  " + string.Format(inv, "<sprite=7>{0}", c.actionPoints) : text;
        }

        return c.actionPoints > 0 ? string.Format(inv, "<sprite=7>{0}", c.actionPoints) : "";
    }

    public virtual void UpdateResearchTimeDisplay()
    {
        if (itemInfo.stackable && itemHandler.isMaxLevel)
        {
            timerShown = false;
            return;
        }

        int d = duration;
        timerShown = d > 0;
        timerText = d > 0 ? string.Format(CultureInfo.InvariantCulture, dayFormat, d) : "";
    }

    // ----- Save and restore -----

    public AS_ReserachInfo GetResearchInfo() => new()
    {
        id = itemInfo.id,
        completedLevel = itemHandler.currentLv,
        processingReserach = isReasearching,
        researchStartDate = startActionDate,
        researchEndDate = endActionDate,
    };

    /// <summary>
    /// Brings the row back as it was saved: its level (with the effect of that level), and a running action with its
    /// days. A special research keeps the level of the meta save, which its set-up has already applied.
    /// </summary>
    public virtual void OverwriteResearchData(AS_ReserachInfo record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.completedLevel <= 0 && !record.processingReserach)
            return;
        if (!isSpecial)
        {
            itemHandler.SetLevel(Math.Clamp(record.completedLevel, 0, itemInfo.cost.Length));
            if (itemHandler.currentLv > 0)
                itemHandler.OnEffect();
        }

        if (record.processingReserach)
            SwitchDisplayOnReserach(record.researchStartDate, record.researchEndDate);
        DisplayItem();
    }
}
