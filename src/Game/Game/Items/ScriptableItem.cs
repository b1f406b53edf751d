using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Items;

/// <summary>
/// An item kind of a run: equipment a tower wears, set equipment, a consumable used once on a tower, or a treasure
/// held in the treasure inventory. Item assets are read-only at run time and shared by every slot, pick-up and save
/// record that names them.
/// </summary>
public abstract class ScriptableItem : DataAsset
{
    /// <summary>The folder of the item catalogue, loot tables and sets under the content folder.</summary>
    public const string ITEMS_FOLDER = "items";

    /// <summary>The item's identity: text keys, saves, duplicate tests and stat-modifier sources use it.</summary>
    public int id { get; init; }

    /// <summary>The merchant's price.</summary>
    public int price { get; init; }

    /// <summary>The designer's name of the asset; the names shown come from the string table.</summary>
    public string itemName { get; init; } = "";

    /// <summary>The sprite's content path ("items/flame-blade").</summary>
    public string icon { get; init; } = "";

    public Tier tier { get; init; }

    public ItemType type { get; init; }

    /// <summary>The stat bonuses an equipment item gives its tower.</summary>
    public AbilityInfo[] ability { get; init; } = Array.Empty<AbilityInfo>();

    public string abilityTooltip { get; init; } = "";

    /// <summary>A designer text that is also a flag: without it the item has no unique-ability line.</summary>
    public string uniqueAbilityTooltip { get; init; } = "";

    public string tooltip { get; init; } = "";

    /// <summary>The kinds an item of this class may be.</summary>
    protected abstract bool AcceptsType(ItemType itemType);

    public virtual string GetItemName() => Localization.GetLocalizedItemName(id);

    public virtual string GetAbilityDescription() => Localization.GetLocalizedItemAbility(id);

    /// <summary>The unique-ability line; empty when the item has no <see cref="uniqueAbilityTooltip"/>, whatever the table holds.</summary>
    public virtual string GetUniqueAbilityDescription()
        => string.IsNullOrEmpty(uniqueAbilityTooltip) ? "" : Localization.GetLocalizedItemUniqueAbility(id);

    public override string ToString() => $"item {id} ({(itemName.Length > 0 ? itemName : ContentPath)})";

    protected override void Validate(ContentValidation validation)
    {
        if (id < 0)
            validation.Error(this, $"id is {id}; item ids are 0 or more", "$.id");
        if (price < 0)
            validation.Error(this, $"price is {price}; a price is 0 or more", "$.price");
        if (!AcceptsType(type))
            validation.Error(this, $"type {type} does not fit a {GetType().Name}", "$.type");
        if (!Enum.IsDefined(tier))
            validation.Error(this, $"tier {(int)tier} is not a tier", "$.tier");
        if (string.IsNullOrWhiteSpace(icon))
            validation.Error(this, "an item needs an icon (a sprite's content path)", "$.icon");
        for (int i = 0; i < ability.Length; i++)
        {
            if (ability[i] == null)
                validation.Error(this, "an ability entry is empty", $"$.ability[{i}]");
        }
    }
}
