using System.Globalization;
using System.Text.Json.Serialization;
using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;

namespace Vantorra.Game.Traits;

/// <summary>
/// The data of one tower trait: its identity and its tuning numbers (the key values). It makes the run-time
/// <see cref="TraitAffector"/> that one tower body owns while it stands, and writes the trait's descriptions.
/// </summary>
/// <remarks>
/// <see cref="ID"/> is the key of the trait's lab levels and lab values, of its texts ("Trait_Name_{id}",
/// "Trait_Desc_{id}" in the Trait table), of treasures aimed at one trait, and the source id of the modifiers the
/// trait puts on its tower. Every tower kind has exactly one trait.
/// </remarks>
public abstract class ScriptableTrait : DataAsset
{
    /// <summary>The trait id of Solar, of which at most one tower may stand.</summary>
    public const int SOLAR_ID = 14;

    /// <summary>The number of traits; ids run from 0 to one less.</summary>
    public const int TRAIT_COUNT = 15;

    /// <summary>The folder of the trait assets under the content folder.</summary>
    public const string TRAITS_FOLDER = "traits";

    /// <summary>The trait's id ("id" in its file).</summary>
    [JsonPropertyName("id")]
    public required int ID { get; init; }

    /// <summary>The editor's name (the player sees the localised one, <see cref="GetLocalizedName"/>).</summary>
    public string traitName { get; init; } = "";

    /// <summary>The editor's description.</summary>
    public string description { get; init; } = "";

    /// <summary>The tuning numbers, indexed from 0; what each means is the trait's.</summary>
    public float[] keyValues { get; init; } = Array.Empty<float>();

    /// <summary>Content path of the trait's icon picture; optional.</summary>
    public string? icon { get; init; }

    /// <summary>How many key values the trait needs; the load check holds the asset to it.</summary>
    protected virtual int requiredKeyValues => 1;

    /// <summary>Makes the trait's run-time object for a tower body (once, when the body is built).</summary>
    public abstract TraitAffector InitializeTrait(TowerLevel owner);

    /// <summary>The description with the trait's own key values.</summary>
    public string GetTraitTooltip() => GetTraitTooltip(null);

    /// <summary>The description with each shown key value raised by the delivery's value of the same index (none: the own values).</summary>
    public abstract string GetTraitTooltip(TraitValueDelivery? traitValueDelivery);

    /// <summary>100 for traits whose first key value is a fraction shown as a percentage, else 1.</summary>
    public abstract int GetKeyValueMultiplier();

    /// <summary>The localised name inside the tooltip colour tag.</summary>
    public string GetColorName() => "[4]" + GetLocalizedName();

    public string GetLocalizedName() => Localization.GetLocalizedTraitName(ID);

    /// <summary>Key value <paramref name="index"/> plus the delivery's value of the same index (0 when it has none).</summary>
    protected float shownKeyValue(int index, TraitValueDelivery? delivery)
    {
        float v = index < keyValues.Length ? keyValues[index] : 0f;
        if (delivery != null && index < delivery.Length)
            v += delivery.values[index];
        return v;
    }

    /// <summary>A number as the tooltips show it: at most two decimals, no trailing zeros.</summary>
    protected static string shown(float value) => ((float)Math.Round(value, 2, MidpointRounding.ToEven)).ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A number cut toward zero.</summary>
    protected static string shownWhole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    protected static string describe(int id, params object[] args)
        => string.Format(CultureInfo.InvariantCulture, Localization.GetLocalizedTraitDesc(id), args);

    protected override void Validate(ContentValidation validation)
    {
        if (ID < 0 || ID >= TRAIT_COUNT)
            validation.Error(this, $"id is {ID}; trait ids run from 0 to {TRAIT_COUNT - 1}", "$.id");
        if (keyValues.Length < requiredKeyValues)
            validation.Error(this, $"{GetType().Name} needs {requiredKeyValues} key values, not {keyValues.Length}", "$.keyValues");
        for (int i = 0; i < keyValues.Length; i++)
        {
            if (!float.IsFinite(keyValues[i]))
                validation.Error(this, $"key value {i} is {keyValues[i]}; key values are finite numbers", $"$.keyValues[{i}]");
        }
    }
}
