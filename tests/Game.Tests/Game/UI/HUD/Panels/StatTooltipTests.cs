/*
 * Covers the texts that explain a unit's stats. ShowStat hands the tooltip a description, Explain
 * turns one ability and its current value into text, and OnButtonClicked records what was shown in
 * lastShown until HideStat lets the stats go.
 */
using Vantorra.Core.Abilities;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Panels;

namespace Vantorra.Game.Tests.Game.UI.HUD.Panels;

/// <summary>The stat explanations of the stat board, with the unit's current values.</summary>
public class StatTooltipTests : HostedTest
{
    /// <summary>
    /// The rows fit armor / (100 + |armor|): 50 / 150 is 33.333%, and negative armour mirrors it.
    /// The last row shows that the fraction is cut first, since 100.9 / 200.9 would give 50.22.
    /// </summary>
    [Theory]
    [InlineData(100f, 50f)]
    [InlineData(50f, 33.333f)]
    [InlineData(-50f, -33.333f)]
    [InlineData(0f, 0f)]
    [InlineData(100.9f, 50f)]
    public void The_armour_share_is_the_part_of_a_hit_that_armour_takes_away(float armor, float percent)
        => Assert.Equal(percent, StatTooltipUI.ArmorPercent(armor), 2);

    [Fact]
    public void Explanations_carry_the_current_values_and_nothing_shows_once_the_stats_are_let_go()
    {
        Localization.InitalizeLocal(Localization.LocalCode.en);
        var tooltip = new GameObject("Tooltip").AddComponent<StatTooltipUI>();
        var stats = new ActorStats();
        stats.SetBaseStat(new ActorBaseStats { physicalDamage = 12, physicalArmor = 100, skillDamageIncrement = 0.25f });
        // A bonus leaves the damage at 12.9: the explanation shows the whole part.
        stats.AddStat(new AbilityInfo(Ability.PhysicalDamage, 0.9f, StatModifier.StatModType.Flat), StatModifier.SourceType.Skill, 1);
        tooltip.ShowStat(new ActorDescription { actorStat = stats });

        Assert.Contains("12 ", tooltip.Explain(Ability.PhysicalDamage, stats));
        Assert.Contains("50%", tooltip.Explain(Ability.PhysicalArmor, stats));
        Assert.Contains("25%", tooltip.Explain(Ability.SkillDamageIncrement, stats));
        // An ability without an explanation yields null, not an empty text.
        Assert.Null(tooltip.Explain(Ability.GainMana, stats));

        tooltip.OnButtonClicked((int)Ability.PhysicalDamage);
        Assert.StartsWith("[4]", tooltip.lastShown!.Value.header);
        tooltip.HideStat();
        // After HideStat a click must change nothing, so lastShown still holds the damage text
        // with its 12 instead of the armour's.
        tooltip.OnButtonClicked((int)Ability.PhysicalArmor);
        Assert.Contains("12 ", tooltip.lastShown!.Value.text);
    }
}
