/*
 * Fills the tower half of the stat board from an ActorDescription and answers clicks on its icons
 * with tooltips. UpdateDisplay writes the name, stars, stats, trait and skill, and
 * UpdateEquipmentDisplay fills the item slots; both also keep what they showed in properties and
 * fields. The click handlers take no description: they read that kept state, so a tooltip speaks
 * of the tower last passed in. Labels, images and slots are optional, and a missing one is skipped
 * while the texts and ids are still stored.
 */
using System.Globalization;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Traits;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Game.UI.Looks;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.UI.HUD.Panels;

/// <summary>The tower half of the stat board: name, level, stats, trait, skill and the worn items.</summary>
public class TowerInfoUI : Component
{
    /// <summary>
    /// Scales the tower's range for display only: a range of 2.5 is shown as 25.
    /// </summary>
    public const int rangeMultiplier = 10;
    public const int maxEquipmentCount = 3;
    /// <summary>
    /// Turns the skill damage fraction into percent: 0.25 is shown as 25%.
    /// </summary>
    public const int skillMultiplier = 100;
    public const string skillNameFormat = "{0} <size=18>Lv {1}</size>";

    /// <summary>Star pictures by level (entry level - 1).</summary>
    public Sprite?[] levelStars = Array.Empty<Sprite?>();

    public Image? levelImage;
    public Image? traitIcon;
    public Image? skillIcon;
    public Image? towerIcon;
    public Label? nameLabel;
    public Label? manaLabel;
    public Label? damageLabel;
    public Label? skillDamageLabel;
    public Label? fireRateLabel;
    public Label? rangeLabel;
    public Label? criticalChanceLabel;
    public Label? criticalDamageLabel;
    public Label? skillNameLabel;
    public Label? traitNameLabel;
    public System.Numerics.Vector2 tooltipPivot = new System.Numerics.Vector2(1f, 1f);

    /// <summary>The three item slots (shown only for worn items).</summary>
    public ItemSlot?[] itemSlots = new ItemSlot?[maxEquipmentCount];

    public Canvas? canvas;

    public ActorStats? currentStat { get; private set; }

    public SkillData? currentTowerSkill { get; private set; }

    public ScriptableTrait? currentTowerTrait { get; private set; }

    public TraitValueDelivery? towerTraitAdditionalValue { get; private set; }

    /// <summary>
    /// Item ids by slot, -1 until the first UpdateEquipmentDisplay. OnClickItemIcon hands the whole
    /// array to GetSetTooltip, so it is filled even for a slot that has no widget.
    /// </summary>
    public readonly int[] equippedItemId = { -1, -1, -1 };

    private ItemEquiableEntity? shownItems;

    /// <summary>The stat texts as shown: mana, damage, skill damage, fire rate, range, critical chance, critical damage.</summary>
    public readonly string[] statTexts = new string[7];

    /// <summary>
    /// Leaves the item slots alone, so a change of tower needs UpdateEquipmentDisplay as well.
    /// </summary>
    public void UpdateDisplay(ActorDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        currentStat = description.actorStat;
        // Levels count from 1 and the array from 0, so level 3 takes entry 2. A level outside the
        // array, such as 0, keeps the previous picture.
        int star = description.level - 1;
        if (levelImage != null && star >= 0 && star < levelStars.Length)
            levelImage.Sprite = levelStars[star];
        if (towerIcon != null && description.actorIcon != null)
            show(towerIcon, ArtSprites.TryGet(description.actorIcon));
        set(nameLabel, description.actorName);

        var s = description.actorStat;
        var inv = CultureInfo.InvariantCulture;
        // The cast cuts the fraction off instead of rounding, so 59.9 mana reads 59. The invariant
        // culture keeps the decimal point the same in each language.
        statTexts[0] = ((int)s.fullMana.Value).ToString(inv);
        statTexts[1] = ((int)s.physicalDamage.Value).ToString(inv);
        statTexts[2] = string.Format(inv, "{0:F0}%", s.skillDamageIncrement.Value * skillMultiplier);
        statTexts[3] = string.Format(inv, "{0:F2}", s.fireRate.Value);
        statTexts[4] = (s.range.Value * rangeMultiplier).ToString(inv);
        statTexts[5] = string.Format(inv, "{0:F0}%", s.criticalChance.Value * 100f);
        statTexts[6] = string.Format(inv, "{0:F0}%", s.criticalRate.Value * 100f);
        set(manaLabel, statTexts[0]);
        set(damageLabel, statTexts[1]);
        set(skillDamageLabel, statTexts[2]);
        set(fireRateLabel, statTexts[3]);
        set(rangeLabel, statTexts[4]);
        set(criticalChanceLabel, statTexts[5]);
        set(criticalDamageLabel, statTexts[6]);

        // Korean names get size 18 and other languages 15; it is applied to both name labels at
        // the end.
        float fontSize = GameMaster.currentLanguage == Localization.LocalCode.ko ? 18 : 15;
        currentTowerTrait = description.actorTrait;
        towerTraitAdditionalValue = description.traitAdditionalValue;
        if (currentTowerTrait != null)
        {
            set(traitNameLabel, currentTowerTrait.GetLocalizedName());
            if (traitIcon != null)
                show(traitIcon, currentTowerTrait.icon != null ? ArtSprites.TryGet(currentTowerTrait.icon) : null);
        }

        // A tower without a skill gets an empty name, and the null kept here makes
        // OnClickSkillIcon do nothing.
        currentTowerSkill = description.actorSkillA;
        if (currentTowerSkill != null)
        {
            set(skillNameLabel, currentTowerSkill.GetLocalizedName());
            if (skillIcon != null)
                show(skillIcon, currentTowerSkill.skillIcon != null ? ArtSprites.TryGet(currentTowerSkill.skillIcon) : null);
        }
        else
        {
            set(skillNameLabel, "");
        }

        if (traitNameLabel != null)
            traitNameLabel.FontSize = fontSize;
        if (skillNameLabel != null)
            skillNameLabel.FontSize = fontSize;
    }

    /// <summary>The worn items in slots 0 to equipCount - 1; the other slots are emptied.</summary>
    public void UpdateEquipmentDisplay(ActorDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        var entity = description.equiableEntity;
        if (entity == null)
            return;
        shownItems = entity;
        // Runs over the slot indexes, not the worn items, so a slot that lost its item is hidden
        // again. The itemSlots array needs at least maxEquipmentCount entries, though an entry may
        // be null.
        for (int i = 0; i < maxEquipmentCount; i++)
        {
            ScriptableItem? item = entity.GetScriptableItem(i);
            equippedItemId[i] = entity.GetItemId(i);
            ItemSlot? slot = itemSlots[i];
            if (slot == null)
                continue;
            if (item != null)
            {
                slot.GameObject.SetActive(true);
                slot.Initalize(item, i);
            }
            else
            {
                slot.GameObject.SetActive(false);
            }
        }
    }

    public void CanvasEnabled(bool enabled)
    {
        if (canvas != null)
            canvas.Enabled = enabled;
        GameObject.SetActive(enabled);
    }

    public void OnClickSkillIcon()
    {
        if (currentTowerSkill == null)
            return;
        // The stored skill level counts from 0, so 0 is shown as Lv 1. The tooltip opens at the
        // icon, or at the panel itself when there is no icon.
        string header = string.Format(CultureInfo.InvariantCulture, skillNameFormat, currentTowerSkill.GetColorName(), currentTowerSkill.skillLevel + 1);
        DialogSystem.ShowTooltip(skillIcon?.Transform.Position2D ?? Transform.Position2D, header, currentTowerSkill.GetLocalizedTooltip(currentStat), tooltipPivot);
    }

    public void OnClickTraitIcon()
    {
        if (currentTowerTrait == null)
            return;
        DialogSystem.ShowTooltip(traitIcon?.Transform.Position2D ?? Transform.Position2D, currentTowerTrait.GetColorName(), currentTowerTrait.GetTraitTooltip(towerTraitAdditionalValue), tooltipPivot);
    }

    /// <summary>A set piece shows the set lines with the pieces this tower wears lit; any other item its usual tooltip.</summary>
    public void OnClickItemIcon(int index)
    {
        // The pattern rejects both a panel that has shown no entity yet and an empty slot, and
        // otherwise binds the worn item. The entity is asked at the click, so it answers with what
        // is worn now.
        if (index < 0 || index >= maxEquipmentCount || shownItems?.GetScriptableItem(index) is not { } item)
            return;
        ItemSlot? slot = itemSlots[index];
        var at = slot?.Transform.Position2D ?? Transform.Position2D;
        if (item is EquipmentItem { isSetItem: true } set)
        {
            // The texts are passed by position, so their order matters. GetSetTooltip gets the ids
            // stored by the last UpdateEquipmentDisplay, so that call has to follow a change of
            // items for the set lines to agree.
            var contents = new[] { set.GetItemName(), set.GetAbilityDescription(), set.GetUniqueAbilityDescription(), set.GetSetTooltip(equippedItemId), set.GetSetAbilityTooltip() };
            DialogSystem.ShowItemTooltip(at, set.tier, true, contents, tooltipPivot);
        }
        else
        {
            DialogSystem.ShowItemTooltip(at, item, tooltipPivot);
        }
    }

    // An icon without a picture is hidden rather than drawn as a blank square.
    private static void show(Image image, Sprite? sprite)
    {
        // The old picture is replaced even by null, so a failed lookup doesn't leave another
        // tower's icon behind.
        image.Sprite = sprite;
        image.Enabled = sprite != null;
    }

    private static void set(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
