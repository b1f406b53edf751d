using Vantorra.Core.Abilities;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Towers;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>The shipped skills' descriptions: whole damages for live or base stats, "-" without stats and, where the rule says so, while the skill-damage increment is 0.</summary>
public class SkillTooltipTests : HostedTest
{
    public SkillTooltipTests() => Localization.ResetForTests();

    public override void Dispose()
    {
        Localization.ResetForTests();
        base.Dispose();
    }

    public static TheoryData<string, int, float, string, string> Cases() => new()
    {
        // Leaf arrow: 10 × 1.5 + (1 + i) × 10 for the arrow; 10 × 0.5 + (1 + i) × 5 for the splash, "-" at i = 0.
        { "leaf-arrow", 10, 0f, "first enemy for 25 physical", "deals - physical damage around" },
        { "leaf-arrow", 10, 0.5f, "first enemy for 30 physical", "deals 12 physical damage around" },
        // Lightning: 20 × (1 + i); the axe: 14 × 1.2 + (1 + i) × 15.
        { "lightning-axe", 14, 0f, "lightning for 20 magical", "axe for 31 physical" },
        { "lightning-axe", 14, 1f, "lightning for 40 magical", "axe for 46 physical" },
        // Meteor: 60 × (1 + i), "-" at i = 0.
        { "meteor", 40, 0f, "target for - magical", "target for - magical" },
        { "meteor", 40, 0.5f, "target for 90 magical", "target for 90 magical" },
        // Orb: (1 + i) × 20, "-" at i = 0.
        { "orb", 28, 0f, "attacks for - damage", "attacks for - damage" },
        { "orb", 28, 0.5f, "attacks for 30 damage", "attacks for 30 damage" },
        // Phantoms: the tower's damage × 0.5.
        { "phantom-shot", 40, 0f, "dealing 20 physical", "dealing 20 physical" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_description_shows_the_damages_for_live_and_base_stats(string skill, int damage, float increment, string first, string second)
    {
        var data = TowerContent.Database.Get<SkillData>($"skills/{skill}/level-0");
        var live = new ActorStats();
        live.SetBaseStat(TowerArena.Stats(damage: damage, increment: increment));
        foreach (var text in new[] { data.GetLocalizedTooltip(live), data.GetLocalizedTooltip(TowerArena.Stats(damage: damage, increment: increment)) })
        {
            Assert.Contains(first, text);
            Assert.Contains(second, text);
        }

        Assert.DoesNotContain("{", data.GetLocalizedTooltip());
        Assert.Equal(data.GetLocalizedTooltip(), data.GetLocalizedTooltip((ActorStats?)null));
        Assert.Equal(data.GetLocalizedTooltip(), data.GetLocalizedTooltip((ActorBaseStats?)null));
        Assert.DoesNotMatch("[0-9]", data.GetLocalizedTooltip().Replace("10%", "", StringComparison.Ordinal));
    }
}
