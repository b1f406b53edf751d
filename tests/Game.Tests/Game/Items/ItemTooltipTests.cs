/*
 * Checks the colours a tooltip window takes when it shows an item. The test builds the window with
 * its labels and highlight image in a headless scene, calls SetItemText, then compares the colours
 * with hex values taken from the tier, or from fixed set colours when the item belongs to a set.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Hosting;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Tests.Game.Items;

/// <summary>The item form of the tooltip window: its header and tier label take the tier's light colour.</summary>
public sealed class ItemTooltipTests : IDisposable
{
    private readonly HeadlessHost host = new(new Vantorra.Engine.RuntimeOptions { LogToConsole = false }, 0.02f);

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(Tier.Common, false)]
    [InlineData(Tier.Rare, false)]
    [InlineData(Tier.Legendary, false)]
    [InlineData(Tier.Epic, true)]
    public void Header_and_tier_label_use_the_light_colour_and_the_highlight_the_plain_one(Tier tier, bool set)
    {
        Tooltip tooltip = null!;
        host.LoadScene("Tooltip", _ =>
        {
            var go = new GameObject("Tooltip");
            go.AddComponent<RectTransform>();
            tooltip = go.AddComponent<Tooltip>();
            tooltip.headerLabel = new GameObject("Header", go.Transform).AddComponent<Label>();
            tooltip.tierLabel = new GameObject("Tier", go.Transform).AddComponent<Label>();
            tooltip.contentLabel = new GameObject("Content", go.Transform).AddComponent<Label>();
            tooltip.headerHighlight = new GameObject("Highlight", go.Transform).AddComponent<Image>();
        });

        tooltip.SetItemText(Vector2.Zero, tier, set, "Name", "Text");
        // Set membership outranks the tier: the Epic row passes set as true and so expects the
        // set's colours, not Epic's.
        Color light = Color.ParseHex(set ? "#25FFBA" : EWData.GetRarityLightColorString(tier));
        Color main = Color.ParseHex(set ? "#4CDDBD" : EWData.GetRarityColorString(tier));
        Assert.Equal(light, tooltip.headerLabel!.Color);
        Assert.Equal(light, tooltip.tierLabel!.Color);
        // The expected colour borrows the highlight's own alpha, so only red, green and blue are
        // really compared.
        Assert.Equal(main.WithAlpha(tooltip.headerHighlight!.Color.A), tooltip.headerHighlight.Color);
        // If a tier's two colours were equal, the checks above could not tell a label using the
        // wrong one.
        if (!set)
            Assert.NotEqual(main, light);
    }
}
