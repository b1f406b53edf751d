/*
 * Runs Tooltip.SetItemText once for each tier colour pair and compares the colours it leaves on
 * the labels and the highlight. The tooltip is assembled by hand from the four parts the test
 * assigns, and the expected colours are parsed from the same EWData strings that the rows name.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Tests.Game.UI.HUD.Utility;

public sealed class TooltipTests : HostedTest
{
    /// <summary>
    /// Each row holds tier, set flag, main colour and light colour. The last row repeats Rare with
    /// the flag on and expects the set colours, so the flag must win over the tier.
    /// </summary>
    public static TheoryData<Tier, bool, string, string> itemColours => new()
    {
        { Tier.Common, false, EWData.commonColorStr, EWData.commonLightColorStr },
        { Tier.Rare, false, EWData.rareColorStr, EWData.rareLightColorStr },
        { Tier.Epic, false, EWData.epicColorStr, EWData.epicLightColorStr },
        { Tier.Legendary, false, EWData.legendaryColorStr, EWData.legendaryLightColorStr },
        { Tier.Rare, true, EWData.setColor, EWData.setLightColor },
    };

    [Theory]
    [MemberData(nameof(itemColours))]
    public void The_item_form_lights_its_header_and_tier_label_and_keeps_the_main_colour_under_them(Tier tier, bool set, string main, string light)
    {
        var go = new GameObject("Tooltip");
        go.AddComponent<RectTransform>();
        var tooltip = go.AddComponent<Tooltip>();
        tooltip.headerHighlight = new GameObject("Highlight", go.Transform).AddComponent<Image>();
        // An alpha other than 1 makes it visible whether SetItemText keeps the highlight's
        // transparency.
        tooltip.headerHighlight.Color = new Color(1, 1, 1, 0.4f);
        tooltip.headerLabel = new GameObject("Header", go.Transform).AddComponent<Label>();
        tooltip.tierLabel = new GameObject("Tier", go.Transform).AddComponent<Label>();
        tooltip.contentLabel = new GameObject("Content", go.Transform).AddComponent<Label>();

        tooltip.SetItemText(Vector2.Zero, tier, set, "Name", "Text");

        Color.TryParseHex(main, out Color mainColour);
        Color.TryParseHex(light, out Color lightColour);
        Assert.Equal(lightColour, tooltip.headerLabel.Color);
        Assert.Equal(lightColour, tooltip.tierLabel.Color);
        // Red, green and blue come from the main colour, while the alpha must still be the 0.4
        // given above.
        Assert.Equal(mainColour.WithAlpha(0.4f), tooltip.headerHighlight.Color);
    }
}
