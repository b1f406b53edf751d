/*
 * Shows the towers in a recycling grid and sells lab levels for the selected one. Initalize
 * flattens the library into dataSource, and the position in that list is the index shared by the
 * grid, the cells and m_CurrentSelectIndex. A click reaches OnSelect, which moves the selection,
 * refreshes the cells and redraws the detail; DisplayTowerDetail then ends with the next level's
 * prices. OnClickUpgrade works out the price again from the tier's table, pays, raises the level
 * and redraws. LabPunch, the button animation at the end, also serves the shrine and trait pages.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The lab's tower page: every tower kind in a recycling grid (tier by tier, in the library's order), and for the
/// selected one its first-level stats with the lab and achievement bonuses, its lab level and the price of the next
/// level in blue or red elixir, or in golden elixir when the level asks for it.
/// </summary>
public sealed class TowerLabPage : LabPage
{
    public const string ITEM_TEMPLATE = "LabTower";
    public const string bonusColor = "#DFE39D";
    public RecyclingGridView? loopGridView;
    public Image? towerIcon;
    public Label? towerNameLabel;
    public Label? levelLabel;
    public Label? physicalDamageLabel;
    public Label? skillDamageIncrementLabel;
    public Label? fireRateLabel;
    public Label? rangeLabel;
    public Label? criticalChanceLabel;
    public Label? criticalDamageLabel;
    public Label? nextUpgradeEffectLabel;
    public Button? upgradeBlueButton;
    public Button? upgradeRedButton;
    public Button? upgradeGoldenButton;
    public Label? requireBlueElixirLabel;
    public Label? requireRedElixirLabel;
    public Label? requireGoldenElixirLabel;
    public int nameLargeTextSize = 28;
    public int nameSmallTextSize = 25;

    /// <summary>The tower kinds; set by the scene's builder.</summary>
    public TowerLibrary towerLibrary = new TowerLibrary();

    public int totalCount { get; private set; }

    /// <summary>
    /// Stays -1 until ResetTowerLabPage or OnSelect sets it. It may also point outside the list, so
    /// read the entry through selected, which checks the range.
    /// </summary>
    public int m_CurrentSelectIndex { get; private set; } = -1;

    public readonly List<LabTowerItemData> dataSource = new List<LabTowerItemData>();

    /// <summary>
    /// One table per tier, indexed by the tier's number. It stays empty without a game manager, and
    /// every tower then counts as having no next level.
    /// </summary>
    private IReadOnlyList<LabUpgradeTable> labUpgradeTable = Array.Empty<LabUpgradeTable>();

    /// <summary>The selected entry, or none.</summary>
    public LabTowerItemData? selected => IsValidCurrentIndex() ? dataSource[m_CurrentSelectIndex] : null;

    /// <summary>
    /// Can be run again: the list is cleared and rebuilt, though the selected index is kept.
    /// </summary>
    public void Initalize()
    {
        labUpgradeTable = GameManager.instance?.dbReader.towerUpgradeTable ?? Array.Empty<LabUpgradeTable>();
        dataSource.Clear();
        foreach (Tier tier in new[] { Tier.Common, Tier.Uncommon, Tier.Rare, Tier.Epic, Tier.Legendary })
        {
            foreach (var data in towerLibrary.GetTowers(tier))
            {
                var item = new LabTowerItemData();
                // The count before adding is the item's own index, and numbering runs on across
                // tiers: with 6 common towers, the first uncommon one gets 6.
                item.Init(dataSource.Count, data);
                dataSource.Add(item);
            }
        }

        totalCount = dataSource.Count;
        if (loopGridView != null)
        {
            // The provider is set before the count, so that it is in place if the grid asks for
            // cells as soon as it knows how many there are.
            loopGridView.CellProvider = OnGetItemByRowColumn;
            loopGridView.SetItemCount(totalCount);
        }
    }

    /// <summary>The grid's provider: a pooled cell filled with the entry, highlighted when selected.</summary>
    public RectTransform OnGetItemByRowColumn(RecyclingGridView grid, int index, int row, int column)
    {
        // The entry is found by index alone; row and column play no part.
        ArgumentNullException.ThrowIfNull(grid);
        if (index < 0 || index >= totalCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the tower lab lists {totalCount} towers");
        RectTransform view = grid.NewItem(ITEM_TEMPLATE);
        var ui = view.GameObject.GetComponent<LabTowerUI>()
            ?? throw new InvalidOperationException($"The grid's '{ITEM_TEMPLATE}' cell has no {nameof(LabTowerUI)}.");
        // Cells are reused, so the handler is attached only when there is none; adding it on each
        // fill would make one click select several times.
        ui.onSelect ??= OnSelect;
        ui.InitTowerUI(dataSource[index]);
        // Set on every fill, for a reused cell may still carry the highlight of the tower it
        // showed before.
        ui.SetItemSelected(index == m_CurrentSelectIndex);
        return view;
    }

    public bool IsValidCurrentIndex() => m_CurrentSelectIndex >= 0 && m_CurrentSelectIndex < dataSource.Count;

    public void OnSelect(int index)
    {
        if (index < 0 || index >= dataSource.Count)
            return;
        m_CurrentSelectIndex = index;
        // The highlight is decided while a cell is filled, so the visible cells must be refreshed
        // after the index changes.
        loopGridView?.RefreshShownItems();
        DisplayTowerDetail();
    }

    protected override void shown()
    {
        DisplayTowerDetail();
        loopGridView?.RefreshShownItems();
    }

    /// <summary>
    /// Neither redraws the detail nor refreshes the cells; shown does both. Index 0 is harmless
    /// with an empty list, as selected then gives null.
    /// </summary>
    public void ResetTowerLabPage()
    {
        loopGridView?.ScrollToTop();
        m_CurrentSelectIndex = 0;
    }

    public void DisplayTowerDetail()
    {
        if (selected is not { } entry)
            return;
        TowerData data = entry.towerData;
        LabIcons.Show(towerIcon, LabIcons.Tower(data));
        if (towerNameLabel != null)
        {
            towerNameLabel.Text = Localization.GetLocalizedTowerName(data.id);
            towerNameLabel.FontSize = GameMaster.currentLanguage == Localization.LocalCode.ko ? nameLargeTextSize : nameSmallTextSize;
        }

        if (levelLabel != null)
            levelLabel.Text = entry.level.ToString(CultureInfo.InvariantCulture);
        // Either source may be missing: without first-level stats every line shows "-", and a
        // tower with no lab record has lab null, which setStat counts as no bonus.
        ActorBaseStats? stats = data.FirstLevelStats();
        GameMaster.towerUpgradeDelivery.TryGetValue(data.id, out var lab);
        var achievements = GameMaster.achievementAbilityDelivery;
        setStat(physicalDamageLabel, Ability.PhysicalDamage, stats?.physicalDamage, lab, achievements);
        setStat(skillDamageIncrementLabel, Ability.SkillDamageIncrement, stats?.skillDamageIncrement, lab, achievements);
        setStat(fireRateLabel, Ability.FireRate, stats?.fireRate, lab, achievements);
        setStat(rangeLabel, Ability.Range, stats?.range, lab, achievements);
        setStat(criticalChanceLabel, Ability.CriticalChance, stats?.criticalChance, lab, achievements);
        setStat(criticalDamageLabel, Ability.CriticalRate, stats?.criticalRate, lab, achievements);
        UpdateNextLevelupPage();
    }

    /// <summary>The text of one stat line: the base with the flat bonuses, and the percent bonus when there is one.</summary>
    public static string StatText(Ability ability, float value, float percent)
    {
        // Values are stored as plain factors and scaled only for display. Damage 12 with percent
        // 0.15 gives 12 and +15%; skill damage 1.5 with 0.2 gives 150% and x1.20; range 2.5 is
        // shown as 25; critical chance 0.05 as 5%. The invariant culture keeps the decimal point
        // the same in all languages.
        var inv = CultureInfo.InvariantCulture;
        // A percent bonus of zero or less is left out of the text.
        bool bonus = percent > 0f;
        return ability switch
        {
            Ability.PhysicalDamage => bonus ? string.Format(inv, "{0:F0} <color=" + bonusColor + ">+{1:F0}%", value, percent * 100f) : string.Format(inv, "{0:F0}", value),
            Ability.SkillDamageIncrement => bonus ? string.Format(inv, "{0:F0}% <color=" + bonusColor + ">x{1:F2}", value * 100f, percent + 1f) : string.Format(inv, "{0:F0}%", value * 100f),
            Ability.FireRate => bonus ? string.Format(inv, "{0:F2} <color=" + bonusColor + ">+{1:F0}%", value, percent * 100f) : string.Format(inv, "{0:F2}", value),
            Ability.Range => bonus ? string.Format(inv, "{0:F0} <color=" + bonusColor + ">+{1:F0}%", value * 10f, percent * 100f) : string.Format(inv, "{0:F0}", value * 10f),
            _ => bonus ? string.Format(inv, "{0:F0}% <color=" + bonusColor + ">+{1:F0}%", value * 100f, percent * 100f) : string.Format(inv, "{0:F0}%", value * 100f),
        };
    }

    /// <summary>
    /// Flat bonuses are added to the base, while percent bonuses are summed and shown beside it,
    /// not multiplied in. Base damage 10 with flat 2 and 1 and percent 0.1 and 0.05 reads 13 and
    /// +15%.
    /// </summary>
    private static void setStat(Label? label, Ability ability, float? baseValue, TowerStatDelivery? lab, TowerStatDelivery achievements)
    {
        if (label == null)
            return;
        // Only a missing value gives the dash; a base of 0 is formatted like any other number.
        if (baseValue is not { } value)
        {
            label.Text = "-";
            return;
        }

        // The ability's number is the index into both bonus arrays, so they must be laid out in
        // the order of the Ability enum.
        int i = (int)ability;
        float flat = (lab?.flatStats[i].value ?? 0f) + achievements.flatStats[i].value;
        float percent = (lab?.percentStats[i].value ?? 0f) + achievements.percentStats[i].value;
        label.Text = StatText(ability, value + flat, percent);
    }

    /// <summary>
    /// Null when the tier has no table, which callers treat like a tower with nothing left to buy.
    /// </summary>
    private LabUpgradeTable? tableOf(LabTowerItemData entry)
    {
        int t = (int)entry.towerData.tier;
        return t >= 0 && t < labUpgradeTable.Count ? labUpgradeTable[t] : null;
    }

    /// <summary>
    /// Shows either the golden button or the blue and red pair, and none at the top level.
    /// </summary>
    public void UpdateNextLevelupPage()
    {
        if (selected is not { } entry)
            return;
        LabUpgradeTable? table = tableOf(entry);
        int level = entry.level;
        if (table == null || level >= table.maxLevel)
        {
            foreach (var b in new[] { upgradeBlueButton, upgradeRedButton, upgradeGoldenButton })
                hide(b);
            if (nextUpgradeEffectLabel != null)
                nextUpgradeEffectLabel.Text = "";
            return;
        }

        // The current level indexes the step that leads out of it: at level 3, factors[3] holds
        // the price of level 4. The check above keeps level below maxLevel, so a table needs at
        // least maxLevel factors.
        LabUpgradeFactor factor = table.factors[level];
        bool golden = factor.requireGoldenElixir > 0;
        if (golden)
        {
            hide(upgradeBlueButton);
            hide(upgradeRedButton);
            show(upgradeGoldenButton);
        }
        else
        {
            hide(upgradeGoldenButton);
            show(upgradeBlueButton);
            show(upgradeRedButton);
        }

        // The factor holds a localization key, not finished text; an empty key clears the label.
        if (nextUpgradeEffectLabel != null)
            nextUpgradeEffectLabel.Text = factor.effectDescription.Length > 0
                ? Localization.GetLocalizedString((int)Localization.TableCode.HeroUpgrade, factor.effectDescription)
                : "";
        price(upgradeBlueButton, requireBlueElixirLabel, Data.Elixir.BLUE, factor.requireBlueElixir);
        price(upgradeRedButton, requireRedElixirLabel, Data.Elixir.RED, factor.requireRedElixir);
        price(upgradeGoldenButton, requireGoldenElixirLabel, Data.Elixir.GOLDEN, factor.requireGoldenElixir);
    }

    /// <summary>
    /// Buys the selected tower's next lab level with the elixir (0 blue, 1 red, else golden) when the level is sold for
    /// that elixir and the balance covers it.
    /// </summary>
    public void OnClickUpgrade(int elixirType)
    {
        if (selected is not { } entry)
            return;
        LabUpgradeTable? table = tableOf(entry);
        if (nextLevel(table, entry.level, upgradeBlueButton, upgradeRedButton) is not { } factor)
            return;
        // Every number other than blue and red is taken as golden.
        int type = elixirType is Data.Elixir.BLUE or Data.Elixir.RED ? elixirType : Data.Elixir.GOLDEN;
        // A level with a golden price is sold for golden elixir only, any other for blue or red: the price of an
        // elixir the level does not offer is 0, which must not buy it.
        if ((factor.requireGoldenElixir > 0) != (type == Data.Elixir.GOLDEN))
            return;
        int cost = type switch
        {
            Data.Elixir.BLUE => factor.requireBlueElixir,
            Data.Elixir.RED => factor.requireRedElixir,
            _ => factor.requireGoldenElixir,
        };
        // Payment is the last step that can refuse; the level is raised only after it succeeds.
        if (!ElixirWallet.TrySpend(type, cost))
            return;
        // Must come before the redraws below, which read the level, bonuses and next price again.
        GameManager.instance!.TowerLevelUp(entry.towerData.id, entry.towerData.tier);
        DisplayTowerDetail();
        loopGridView?.RefreshShownItems();
        var pressed = type switch
        {
            Data.Elixir.BLUE => upgradeBlueButton,
            Data.Elixir.RED => upgradeRedButton,
            _ => upgradeGoldenButton,
        };
        LabPunch.Punch(pressed);
    }

    private static void show(Button? button) => button?.GameObject.SetActive(true);
}

/// <summary>The press of a lab purchase button: its scale punched inward.</summary>
public static class LabPunch
{
    public static void Punch(Button? button)
    {
        if (button == null)
            return;
        // A second press may arrive while the first punch is running. Stopping it and restoring
        // full scale first keeps the button from ending up at a half-shrunk size. The resting
        // scale is taken to be one.
        button.Transform.KillTweens();
        button.Transform.LocalScale = Vector3.One;
        button.Transform.PunchScale(new Vector3(-0.2f, -0.2f, -0.2f), 0.2f, 10, 1f);
    }
}
