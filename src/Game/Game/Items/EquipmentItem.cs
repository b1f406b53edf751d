using System.Text;
using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Items;

/// <summary>
/// An item a tower wears in one of its slots, for its stat bonuses; set equipment also counts towards its set.
/// </summary>
public class EquipmentItem : ScriptableItem
{
    /// <summary>The colour of set texts and set borders.</summary>
    public const string SET_COLOR = "#4CDDBD";

    /// <summary>The set the item belongs to; read only for <see cref="ItemType.SetEquipment"/>.</summary>
    public SetInfo? setInfo { get; init; }

    /// <summary>Read only for Legendary items.</summary>
    public LegendaryInfo? legendaryInfo { get; init; }

    public bool isSetItem => type == ItemType.SetEquipment;

    /// <summary>The item's special ability, when it has one.</summary>
    public EquipmentItemSpecialOption? specialOption { get; init; }

    /// <summary>What fires the special ability; listening abilities need none.</summary>
    public EquipmentItemCondition? condition { get; init; }

    public bool hasSpecialOption => specialOption != null;

    public bool specialOptionIsUniqued => specialOption?.isUnique ?? false;

    /// <summary>A new effect controller of this item for the tower (what the tower's holder equips).</summary>
    public EquipmentItemEffectController InitalizeItem(Tower owner) => new EquipmentItemEffectController(this, owner);

    protected override bool AcceptsType(ItemType itemType) => itemType is ItemType.Equipment or ItemType.SetEquipment;

    /// <summary>
    /// Whether a bonus reads as a percent: skill damage, fire rate and both critical stats always, any other stat only
    /// when its modifier is not flat (a flat range bonus is not a percent).
    /// </summary>
    public static bool IsPercentage(AbilityInfo ability)
    {
        ArgumentNullException.ThrowIfNull(ability);
        return ability.type is Ability.SkillDamageIncrement or Ability.FireRate or Ability.CriticalChance or Ability.CriticalRate
               || ability.modType != StatModifier.StatModType.Flat;
    }

    /// <summary>The set lines with every piece grey (the general item tooltip).</summary>
    public string GetSetTooltip() => GetSetTooltip(Array.Empty<int>());

    /// <summary>
    /// The set lines: the header with the set's name and piece count, then one line per piece, white when its id is
    /// among <paramref name="equippedId"/> (-1 stands for an empty slot and never matches), grey otherwise.
    /// </summary>
    public string GetSetTooltip(int[] equippedId)
    {
        ArgumentNullException.ThrowIfNull(equippedId);
        if (setInfo == null)
            return "";
        var text = new StringBuilder();
        text.Append("<color=").Append(SET_COLOR).Append('>').Append(Localization.GetLocalizedSetName(setInfo.setId))
            .Append(" (").Append(setInfo.setFactors.Length).Append(")</color>");
        foreach (SetItemFactor piece in setInfo.setFactors)
        {
            bool worn = piece.id != -1 && Array.IndexOf(equippedId, piece.id) >= 0;
            text.Append('\n').Append("<color=").Append(worn ? "white" : "grey").Append('>')
                .Append(Localization.GetLocalizedItemName(piece.id)).Append("</color>");
        }

        return text.ToString();
    }

    public string GetSetAbilityTooltip() => setInfo == null ? "" : Localization.GetLocalizedSetAbility(setInfo.setId);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (type == ItemType.SetEquipment)
        {
            if (setInfo == null)
                validation.Error(this, "set equipment needs its setInfo", "$.setInfo");
            else if (Array.FindIndex(setInfo.setFactors, f => f.id == id) < 0)
                validation.Error(this, $"the set {setInfo.setId} does not list this item ({id}) among its pieces", "$.setInfo");
        }
        else if (setInfo != null)
            validation.Error(this, "only set equipment names a set; make the type SetEquipment or drop setInfo", "$.setInfo");

        if (legendaryInfo != null && tier != Core.Utility.Tier.Legendary)
            validation.Error(this, $"legendaryInfo is read only for Legendary items, not {tier}", "$.legendaryInfo");
        if (tier == Core.Utility.Tier.Legendary && legendaryInfo == null)
            validation.Error(this, "a Legendary item needs its legendaryInfo (the trait its ability works for)", "$.legendaryInfo");
        if (specialOption is { isFired: true } && condition == null)
            validation.Error(this, $"{specialOption.GetType().Name} works when a condition fires it; give the item a condition", "$.condition");
        if (condition != null && specialOption == null)
            validation.Error(this, "a condition without a specialOption fires nothing", "$.condition");
    }
}

/// <summary>A named set of equipment pieces; its ability works on a tower of its trait when <see cref="traitOnly"/> is set.</summary>
public class SetInfo : DataAsset
{
    public int setId { get; init; }

    public string setName { get; init; } = "";

    public SetItemFactor[] setFactors { get; init; } = Array.Empty<SetItemFactor>();

    public string setAbilityTooltip { get; init; } = "";

    public bool traitOnly { get; init; } = true;

    public int targetTraitId { get; init; }

    /// <summary>The set ability, started on the piece that completes the set.</summary>
    public EquipmentItemSpecialOption? setOption { get; init; }

    public EquipmentItemCondition? setCondition { get; init; }

    /// <summary>Shown on the tower's turret while the set ability runs; optional.</summary>
    public Template? setFXTemplate { get; init; }

    /// <summary>Where the set effect stands against the turret.</summary>
    public System.Numerics.Vector2 fxOffset { get; init; }

    protected override void Validate(ContentValidation validation)
    {
        if (setFactors.Length < 2)
            validation.Error(this, $"a set needs at least two pieces, not {setFactors.Length}", "$.setFactors");
        if (setOption is { isFired: true } && setCondition == null)
            validation.Error(this, $"{setOption.GetType().Name} works when a condition fires it; give the set a setCondition", "$.setCondition");
        if (setCondition != null && setOption == null)
            validation.Error(this, "a setCondition without a setOption fires nothing", "$.setCondition");
        var seen = new HashSet<int>();
        for (int i = 0; i < setFactors.Length; i++)
        {
            if (!seen.Add(setFactors[i].id))
                validation.Error(this, $"piece {setFactors[i].id} is listed twice", $"$.setFactors[{i}].id");
        }
    }
}

/// <summary>One piece of a set: the item id and its designer name key.</summary>
public class SetItemFactor
{
    public int id;

    public string nameKey = "";
}

/// <summary>What makes a Legendary item's ability work: a tower of this trait.</summary>
public class LegendaryInfo
{
    public int targetTraitID;

    /// <summary>Shown on the tower's turret while the ability runs; optional.</summary>
    public Template? legendaryFX;

    public System.Numerics.Vector2 fxOffset;
}
