/*
 * Lists the traits with their lab levels and sells the next level of the selected one. Initalize
 * builds a LabTraitUI for each item of traitList, which must be set beforehand, and a click brings
 * the entry's index to OnSelect. ResetTraitLabPage selects the first entry without drawing it;
 * showing the page calls DisplayTraitDetail, which fills in the current effect and then
 * UpdateNextLevelupPage for the preview and prices. Levels come from the game manager's records,
 * and effect values from GameMaster.traitUpgradeDelivery.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Data;
using Vantorra.Data.Lab;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Traits;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>An entry of the trait lab's list: the trait's icon and lab level.</summary>
public sealed class LabTraitUI : Component
{
    public Image? traitIcon;
    public Label? upgradeLevelLabel;

    /// <summary>The trait's name, following the locale.</summary>
    public Label? traitNameLabel;

    /// <summary>
    /// Null until InitTraitUI has run; ReadUpgradeData and the page's detail depend on it.
    /// </summary>
    public ScriptableTrait traitData = null!;

    /// <summary>The game manager's own record of the trait's lab level.</summary>
    public UpgradeLevelData? upgradeLevelData;

    public int index;
    public Action<int>? onSelect;

    public void InitTraitUI(int index, ScriptableTrait traitData)
    {
        this.index = index;
        this.traitData = traitData ?? throw new ArgumentNullException(nameof(traitData));
        LabIcons.Show(traitIcon, traitData.icon != null ? ArtSprites.TryGet(traitData.icon) : null);
        // The key is built from the trait's ID, so trait 7 looks up Trait_Name_7. The invariant
        // culture keeps the key the same in every locale.
        if (traitNameLabel != null)
            Widgets.Localize(traitNameLabel, Localization.TableCode.Trait, "Trait_Name_" + traitData.ID.ToString(CultureInfo.InvariantCulture));
        // The record has to be fetched before the level is written, or the label would show 0.
        ReadUpgradeData();
        UpdateTraitLevel();
    }

    public void ReadUpgradeData() => upgradeLevelData = GameManager.instance?.GetTraitUpgradeLevel(traitData.ID);

    /// <summary>
    /// Read through the held record on each use, so a change made to that record shows without
    /// fetching it again. A missing record counts as level 0.
    /// </summary>
    public int level => upgradeLevelData?.level ?? 0;

    public void UpdateTraitLevel()
    {
        if (upgradeLevelLabel != null)
            upgradeLevelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClick() => onSelect?.Invoke(index);
}

/// <summary>
/// The lab's trait page: every trait with its lab level; for the selected one its effect now and after the next level,
/// bought with blue or red elixir.
/// </summary>
public sealed class TraitLabPage : LabPage
{

    /// <summary>Makes an entry under the list (set by the scene's builder).</summary>
    public Func<LabTraitUI>? labTraitUITemplate;

    public ScrollRect? scrollRect;
    public RectTransform? selectRect;
    public Image? traitIcon;
    public Label? traitNameLabel;
    public Label? levelLabel;
    public Label? currentUpgradeEffectLabel;
    public Label? nextUpgradeEffectLabel;
    public Button? upgradeBlueButton;
    public Button? upgradeRedButton;
    public Label? requireBlueElixirLabel;
    public Label? requireRedElixirLabel;
    public TooltipStyleColor tooltipStyle = TooltipStyleColor.Default();
    public int nameLargeTextSize = 28;
    public int nameSmallTextSize = 25;
    public int descLargeTextSize = 18;
    public int descSmallTextSize = 15;

    /// <summary>The traits, in list order (set by the scene's builder).</summary>
    public IReadOnlyList<ScriptableTrait> traitList = Array.Empty<ScriptableTrait>();

    public LabTraitUI? currentSelectTrait { get; private set; }

    public readonly List<LabTraitUI> labTraits = new List<LabTraitUI>();

    /// <summary>
    /// Throws without a template. It appends to labTraits without clearing it, so it is meant to
    /// run once per page.
    /// </summary>
    public void Initalize()
    {
        if (labTraitUITemplate == null)
            throw new InvalidOperationException($"{nameof(TraitLabPage)} '{Name}' has no entry template.");
        foreach (var trait in traitList)
        {
            LabTraitUI entry = labTraitUITemplate();
            entry.onSelect += OnSelect;
            // The count before adding is the entry's own position, which OnSelect later uses to
            // find it.
            entry.InitTraitUI(labTraits.Count, trait);
            labTraits.Add(entry);
        }
    }

    /// <summary>
    /// With no traits the selection becomes null, and the detail and upgrade methods then do
    /// nothing.
    /// </summary>
    public void ResetTraitLabPage()
    {
        scrollRect?.ScrollToTop();
        currentSelectTrait = labTraits.Count > 0 ? labTraits[0] : null;
    }

    protected override void shown() => DisplayTraitDetail();

    protected override void hidden() => selectRect?.GameObject.SetActive(false);

    public void OnSelect(int index)
    {
        if (index < 0 || index >= labTraits.Count)
            return;
        // A click on the selected entry changes nothing, so the redraw is skipped.
        if (currentSelectTrait != null && currentSelectTrait.index == index)
            return;
        currentSelectTrait = labTraits[index];
        DisplayTraitDetail();
    }

    /// <summary>
    /// Asked on every redraw, so the font sizes follow a change of language the next time the
    /// detail is drawn.
    /// </summary>
    private bool korean => GameMaster.currentLanguage == Localization.LocalCode.ko;

    public void DisplayTraitDetail()
    {
        if (currentSelectTrait is not { } entry)
            return;
        if (traitNameLabel != null)
        {
            traitNameLabel.Text = entry.traitData.GetLocalizedName();
            traitNameLabel.FontSize = korean ? nameLargeTextSize : nameSmallTextSize;
        }

        LabIcons.Show(traitIcon, entry.traitData.icon != null ? ArtSprites.TryGet(entry.traitData.icon) : null);
        if (levelLabel != null)
            levelLabel.Text = entry.level.ToString(CultureInfo.InvariantCulture);
        if (currentUpgradeEffectLabel != null)
        {
            // The tooltip is filled with the values the trait has now; UpdateNextLevelupPage
            // builds the same tooltip with the next step added, so the two can be compared.
            currentUpgradeEffectLabel.Text = tooltipStyle.ApplyStyle(entry.traitData.GetTraitTooltip(delivery(entry)));
            currentUpgradeEffectLabel.FontSize = korean ? descLargeTextSize : descSmallTextSize;
        }

        markSelected(selectRect, entry);

        UpdateNextLevelupPage();
    }

    public void UpdateNextLevelupPage()
    {
        if (currentSelectTrait is not { } entry)
            return;
        LabUpgradeTable? table = GameManager.instance?.dbReader.GetTraitUpgradeTable(entry.traitData.ID);
        int level = entry.level;
        // With no table or at the top level there is nothing to sell: both buttons go and the
        // preview is cleared, so nothing from the trait shown before remains.
        if (table == null || level >= table.maxLevel)
        {
            hide(upgradeBlueButton);
            hide(upgradeRedButton);
            if (nextUpgradeEffectLabel != null)
                nextUpgradeEffectLabel.Text = "";
            return;
        }

        // Shown again explicitly, because a fully upgraded trait selected earlier may have hidden
        // them.
        upgradeBlueButton?.GameObject.SetActive(true);
        upgradeRedButton?.GameObject.SetActive(true);
        // The current level is the index of the next step: at level 0 this is factors[0], and with
        // maxLevel 5 the last one read is factors[4].
        LabUpgradeFactor factor = table.factors[level];
        if (nextUpgradeEffectLabel != null)
        {
            nextUpgradeEffectLabel.Text = tooltipStyle.ApplyStyle(entry.traitData.GetTraitTooltip(delivery(entry) + factor));
            nextUpgradeEffectLabel.FontSize = korean ? descLargeTextSize : descSmallTextSize;
        }

        price(upgradeBlueButton, requireBlueElixirLabel, Elixir.BLUE, factor.requireBlueElixir);
        price(upgradeRedButton, requireRedElixirLabel, Elixir.RED, factor.requireRedElixir);
    }

    /// <summary>Buys the selected trait's next lab level with blue (or red) elixir when the balance covers it.</summary>
    public void OnClickUpgrade(bool payBlueElixir)
    {
        if (currentSelectTrait is not { } entry)
            return;
        LabUpgradeTable? table = GameManager.instance?.dbReader.GetTraitUpgradeTable(entry.traitData.ID);
        // The table and level are looked up afresh at the press, so the price paid does not depend
        // on what the labels show.
        if (nextLevel(table, entry.level, upgradeBlueButton, upgradeRedButton) is not { } factor)
            return;
        int type = payBlueElixir ? Elixir.BLUE : Elixir.RED;
        // A refused payment ends here, before the level is touched.
        if (!ElixirWallet.TrySpend(type, payBlueElixir ? factor.requireBlueElixir : factor.requireRedElixir))
            return;
        // Raised before the redraw, so that the detail shows the new level, its effect and the
        // following price.
        GameManager.instance!.TraitLevelUp(entry.traitData.ID);
        DisplayTraitDetail();
        // The detail redraw does not touch the list entry's own level label, so it is updated
        // separately.
        entry.UpdateTraitLevel();
        LabPunch.Punch(payBlueElixir ? upgradeBlueButton : upgradeRedButton);
    }

    /// <summary>
    /// A trait without a stored delivery gets a new one built from its ID, so the tooltip has
    /// values to show before any upgrade is recorded.
    /// </summary>
    private static TraitValueDelivery delivery(LabTraitUI entry)
        => GameMaster.traitUpgradeDelivery.TryGetValue(entry.traitData.ID, out var d) ? d : new TraitValueDelivery(entry.traitData.ID, 1);
}
