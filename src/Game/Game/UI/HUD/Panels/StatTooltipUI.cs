/*
 * Turns a click on a stat icon into a tooltip with the stat's name, its explanation and, for most
 * stats, its current value. ShowStat or SetActorStats first chooses the stats to read, and
 * HideStat clears them, after which clicks do nothing. OnButtonClicked asks Explain for the text,
 * anchorOf for the position, and passes both to DialogSystem. Explain can also be called alone, as
 * it takes the stats as an argument.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD.Panels;

/// <summary>Explains one combat stat of the unit on the stat board, with its current value, in the shared tooltip.</summary>
public class StatTooltipUI : Component
{
    /// <summary>
    /// These transforms only say where a tooltip opens; one left null makes it open at this
    /// component's own position.
    /// </summary>
    public Transform? damageTransform;
    public Transform? skillIncrementTransform;
    public Transform? fireRateTransform;
    public Transform? rangeTransform;
    public Transform? criticalChanceTransform;
    public Transform? criticalDamageTransform;
    public Transform? fullManaTransform;
    public Transform? speedTransform;
    public Transform? physicalArmorTransform;
    public Transform? magicalArmorTransform;
    public Transform? reductionTransform;

    public Vector2 pivot = new Vector2(0f, 1f);

    /// <summary>
    /// Keys into the Const table. The texts found there serve as format strings taking one value,
    /// except those for range, full mana and speed, which are shown as they are.
    /// </summary>
    public string damageKey = "Const_Ability_Tooltip_AttackDamage";
    public string skillIncrementKey = "Const_Ability_Tooltip_SkillDamage";
    public string fireRateKey = "Const_Ability_Tooltip_AttackSpeed";
    public string rangeKey = "Const_Ability_Tooltip_Range";
    public string criticalChanceKey = "Const_Ability_Tooltip_CriticalChance";
    public string criticalDamageKey = "Const_Ability_Tooltip_CriticalDamage";
    public string fullManaKey = "Const_Ability_Tooltip_MaxMana";
    public string speedKey = "Const_Ability_Tooltip_MovementSpeed";
    public string physicalArmorKey = "Const_Ability_Tooltip_PhysicalArmor";
    public string magicalArmorKey = "Const_Ability_Tooltip_MagicalArmor";
    public string reductionKey = "Const_Ability_Tooltip_Reduction";

    /// <summary>The stats explained; none while no unit is shown.</summary>
    public ActorStats? actorStats { get; private set; }

    /// <summary>The last explanation shown (header and text), for checks.</summary>
    public (string header, string text)? lastShown { get; private set; }

    /// <summary>
    /// Created on the first SetActorStats call and reused by later ones, so a reference taken from
    /// actorStats after one preview changes with the next.
    /// </summary>
    private ActorStats? ownStats;

    /// <summary>Loads base stats into the tooltip's own stats (previews of units not on the field).</summary>
    public void SetActorStats(ActorBaseStats baseStat)
    {
        ArgumentNullException.ThrowIfNull(baseStat);
        ownStats ??= new ActorStats();
        ownStats.SetBaseStat(baseStat);
        actorStats = ownStats;
    }

    public void ShowStat(ActorDescription description)
    {
        ArgumentNullException.ThrowIfNull(description);
        // Keeps a reference to the unit's own stats instead of reading numbers now, so each click
        // explains the value of that moment.
        actorStats = description.actorStat;
    }

    public void HideStat() => actorStats = null;

    /// <summary>The share of damage an armour value takes away, in percent: 50 for 100, about -33.33 for -50.</summary>
    public static float ArmorPercent(float armor)
    {
        // Drops the fraction first, as the enemy panel does when it prints armour, so the
        // percentage matches the whole number on the board.
        float a = (int)armor;
        // The absolute value keeps the divisor at 1 or more, so negative armour can't divide by
        // zero and the result stays within -100 to 100. For 300 it is 3 / 4, or 75; for -100 it is
        // -1 / 2, or -50, meaning extra damage.
        return a * 0.01f / (MathF.Abs(a) * 0.01f + 1f) * 100f;
    }

    /// <summary>The stat icon's click: the stat's name and its explanation at the icon.</summary>
    public void OnButtonClicked(int ability)
    {
        var stats = actorStats;
        if (stats == null)
            return;
        // The icon passes the number of an Ability member, so renumbering that enum changes which
        // stat a button explains.
        var kind = (Ability)ability;
        string? text = Explain(kind, stats);
        // A stat without an explanation ends here, before lastShown is touched, so that still
        // holds the previous tooltip.
        if (text == null)
            return;
        string header = string.Format(CultureInfo.InvariantCulture, "[4]{0}", Localization.GetLocalizedString((int)Localization.TableCode.Const, EWData.GetAbilityKey(kind)));
        lastShown = (header, text);
        Vector2 at = anchorOf(kind)?.Position2D ?? Transform.Position2D;
        DialogSystem.ShowTooltip(at, header, text, pivot);
    }

    /// <summary>The explanation of a stat with the unit's current value, or none for the stats without one.</summary>
    public string? Explain(Ability kind, ActorStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        // Read before the switch, so kind must be one the stats can be indexed by, even where the
        // text uses no value.
        float v = stats[kind].Value;
        // Each arm brings the value into the form its text expects: damage is cut to a whole
        // number, the skill increment goes from fraction to percent (0.25 gives 25), armour
        // becomes a share of damage, and fire rate is passed unchanged.
        return kind switch
        {
            Ability.PhysicalDamage => format(damageKey, (int)v),
            Ability.SkillDamageIncrement => format(skillIncrementKey, v * 100f),
            Ability.Range => describe(rangeKey),
            Ability.FireRate => format(fireRateKey, v),
            Ability.CriticalChance => format(criticalChanceKey, EWData.GetFlatAbilityStringValue(Ability.CriticalChance, v, false)),
            Ability.CriticalRate => format(criticalDamageKey, EWData.GetFlatAbilityStringValue(Ability.CriticalRate, v, false)),
            Ability.FullMana => describe(fullManaKey),
            Ability.Speed => describe(speedKey),
            Ability.PhysicalArmor => format(physicalArmorKey, ArmorPercent(v)),
            Ability.MagicalArmor => format(magicalArmorKey, ArmorPercent(v)),
            Ability.Reduction => format(reductionKey, EWData.GetFlatAbilityStringValue(Ability.Reduction, v, false)),
            _ => null,
        };
    }

    /// <summary>
    /// The default arm serves Reduction. Other unlisted kinds would land there too, but
    /// OnButtonClicked has already returned for those, because Explain gives null. A new stat in
    /// Explain therefore needs its own arm here.
    /// </summary>
    private Transform? anchorOf(Ability kind) => kind switch
    {
        Ability.PhysicalDamage => damageTransform,
        Ability.SkillDamageIncrement => skillIncrementTransform,
        Ability.Range => rangeTransform,
        Ability.FireRate => fireRateTransform,
        Ability.CriticalChance => criticalChanceTransform,
        Ability.CriticalRate => criticalDamageTransform,
        Ability.FullMana => fullManaTransform,
        Ability.Speed => speedTransform,
        Ability.PhysicalArmor => physicalArmorTransform,
        Ability.MagicalArmor => magicalArmorTransform,
        _ => reductionTransform,
    };

    private static string describe(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Const, key);

    /// <summary>
    /// Invariant culture keeps a decimal point in every language; how many decimals appear is up to
    /// the placeholder in the localized text.
    /// </summary>
    private static string format(string key, object value) => string.Format(CultureInfo.InvariantCulture, describe(key), value);
}
