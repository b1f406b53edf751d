/*
 * Exercises the tower lab page, where elixir buys permanent upgrades for a tower. The constructor
 * launches the game with its own small tables, builds the page's widgets by hand and initializes
 * it; xUnit creates the class anew for each test, so every test starts from level 0. Tests then
 * fund the ElixirWallet, select a tower or press an upgrade, and read the outcome from labels,
 * buttons, the wallet and GameMaster's delivered upgrades. The stat text is checked separately
 * through the static StatText.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.HUD.MainMenus;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The tower lab page on small tables: a Common table whose first level is paid in blue or red and whose second in golden, and an empty Uncommon table.</summary>
public sealed class TowerLabPageTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();
    private readonly TowerLabPage page;

    public TowerLabPageTests()
    {
        // Makes one upgrade level: its three prices and a fixed effect of +10% physical damage. A
        // price of 0 means that the elixir is not accepted for that level, not that the level is
        // free.
        LabUpgradeFactor factor(int blue, int red, int golden) => new LabUpgradeFactor
        {
            upgradeAbilityEffect = new[] { new AbilityInfo(Ability.PhysicalDamage, 0.1f, StatModifier.StatModType.PercentAdd) },
            requireBlueElixir = blue, requireRedElixir = red, requireGoldenElixir = golden,
        };
        var empty = new LabUpgradeTable();
        // Both arrays are indexed by tier, Common first. Tower 1 gets the two-level table and
        // tower 2 an empty one, and these ids have to match the tower library below.
        app.Launch(tables: new DBReader
        {
            towerUpgradeTable = new[] { new LabUpgradeTable { factors = new[] { factor(40, 3, 0), factor(0, 0, 2) } }, empty, empty, empty, empty },
            towerIdsByTier = new IReadOnlyList<int>[] { new[] { 1 }, new[] { 2 }, Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>() },
        });
        var canvas = W.Canvas("Lab", 1);
        var t = canvas.Transform;
        page = canvas.GameObject.AddComponent<TowerLabPage>();
        page.towerLibrary = new TowerLibrary
        {
            commonTowers = new[] { new TowerData { id = 1, tier = Tier.Common } },
            uncommonTowers = new[] { new TowerData { id = 2, tier = Tier.Uncommon } },
        };
        page.towerNameLabel = W.Label("Name", t, Vector2.Zero, new Vector2(100, 30), "");
        page.levelLabel = W.Label("Level", t, Vector2.Zero, new Vector2(100, 30), "");
        page.physicalDamageLabel = W.Label("Damage", t, Vector2.Zero, new Vector2(100, 30), "");
        page.nextUpgradeEffectLabel = W.Label("Next", t, Vector2.Zero, new Vector2(100, 30), "");
        page.upgradeBlueButton = W.Button("Blue", t, Vector2.Zero, new Vector2(50, 30), "", () => page.OnClickUpgrade(Elixir.BLUE));
        page.upgradeRedButton = W.Button("Red", t, Vector2.Zero, new Vector2(50, 30), "", () => page.OnClickUpgrade(Elixir.RED));
        page.upgradeGoldenButton = W.Button("Golden", t, Vector2.Zero, new Vector2(50, 30), "", () => page.OnClickUpgrade(Elixir.GOLDEN));
        page.requireBlueElixirLabel = W.Label("BluePrice", t, Vector2.Zero, new Vector2(50, 30), "");
        page.requireRedElixirLabel = W.Label("RedPrice", t, Vector2.Zero, new Vector2(50, 30), "");
        page.requireGoldenElixirLabel = W.Label("GoldenPrice", t, Vector2.Zero, new Vector2(50, 30), "");
        // Comes after the library and the widgets are assigned, since the page works on them.
        page.Initalize();
        page.ResetTowerLabPage();
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// Tells whether a button is offered at all. Whether it can be paid for is a separate matter,
    /// read from Interactable.
    /// </summary>
    private bool shown(Button? b) => b!.GameObject.ActiveSelf;

    [Fact]
    public void A_level_without_a_golden_price_offers_blue_and_red_and_exactly_the_price_leaves_nothing()
    {
        // Exactly the blue price and no red, so blue can be pressed while red is offered but
        // disabled, with its price in the unaffordable colour.
        ElixirWallet.Change(Elixir.BLUE, 40);
        page.Show();
        Assert.True(shown(page.upgradeBlueButton) && shown(page.upgradeRedButton));
        Assert.False(shown(page.upgradeGoldenButton));
        Assert.True(page.upgradeBlueButton!.Interactable);
        Assert.False(page.upgradeRedButton!.Interactable);
        Assert.Equal(("40", "3"), (page.requireBlueElixirLabel!.Text, page.requireRedElixirLabel!.Text));
        Assert.Equal(TowerLabPage.unaffordable, page.requireRedElixirLabel.Color);

        // Calls the handler despite the disabled button: with 0 red against a price of 3 the level
        // must stay at 0.
        page.OnClickUpgrade(Elixir.RED);
        Assert.Equal(0, page.dataSource[0].level);
        page.OnClickUpgrade(Elixir.BLUE);
        Assert.Equal(1, page.dataSource[0].level);
        Assert.Equal(0, ElixirWallet.GetBalance(Elixir.BLUE));
        // The bought effect is delivered under tower id 1, in the percent slot of its ability.
        Assert.Equal(0.1f, GameMaster.towerUpgradeDelivery[1].percentStats[(int)Ability.PhysicalDamage].value, 4);

        // The next level asks for golden elixir only.
        Assert.False(shown(page.upgradeBlueButton) || shown(page.upgradeRedButton));
        Assert.True(shown(page.upgradeGoldenButton));
        ElixirWallet.Change(Elixir.BLUE, 1000);
        // 1000 blue is plenty, but this level has a blue price of 0 and a golden price of 2, so
        // the press must neither raise the level nor take any elixir.
        page.OnClickUpgrade(Elixir.BLUE);
        Assert.Equal(1, page.dataSource[0].level);
        Assert.Equal(1000, ElixirWallet.GetBalance(Elixir.BLUE));
    }

    [Fact]
    public void A_tier_without_factors_shows_level_0_with_no_button_and_no_next_text()
    {
        // Index 1 is the Uncommon tower, whose table has no levels to buy.
        page.OnSelect(1);
        Assert.Equal("0", page.levelLabel!.Text);
        Assert.False(shown(page.upgradeBlueButton) || shown(page.upgradeRedButton) || shown(page.upgradeGoldenButton));
        Assert.Equal("", page.nextUpgradeEffectLabel!.Text);
        Assert.Equal("-", page.physicalDamageLabel!.Text);
        // Only two towers are listed, so index 7 is out of range and the selection stays at 1.
        page.OnSelect(7);
        Assert.Equal(1, page.m_CurrentSelectIndex);
    }

    [Theory]
    [InlineData(Localization.LocalCode.ko, 28)]
    [InlineData(Localization.LocalCode.en, 25)]
    public void The_name_is_larger_in_Korean(Localization.LocalCode language, int size)
    {
        GameMaster.currentLanguage = language;
        // The font size is chosen while the details are drawn, so the language has to be set
        // before this call.
        page.DisplayTowerDetail();
        Assert.Equal(size, page.towerNameLabel!.FontSize);
    }

    /// <summary>
    /// The base value's format depends on the ability: range is multiplied by 10 (2.8 gives 28),
    /// while critical values and the skill increment become percentages (1.5 gives 150%). The bonus
    /// follows in colour as an added percentage, except for the skill increment, which shows a
    /// factor of 1 + 0.5 = x1.50. A bonus of 0 leaves out the second part altogether.
    /// </summary>
    [Theory]
    [InlineData(Ability.PhysicalDamage, 12f, 0f, "12")]
    [InlineData(Ability.PhysicalDamage, 12f, 0.05f, "12 <color=#DFE39D>+5%")]
    [InlineData(Ability.SkillDamageIncrement, 0.2f, 0.5f, "20% <color=#DFE39D>x1.50")]
    [InlineData(Ability.FireRate, 1.25f, 0.1f, "1.25 <color=#DFE39D>+10%")]
    [InlineData(Ability.Range, 2.8f, 0f, "28")]
    [InlineData(Ability.CriticalChance, 0.05f, 0.01f, "5% <color=#DFE39D>+1%")]
    [InlineData(Ability.CriticalRate, 1.5f, 0f, "150%")]
    public void Stat_lines_show_the_base_and_the_percent_bonus(Ability ability, float value, float percent, string text)
        => Assert.Equal(text, TowerLabPage.StatText(ability, value, percent));
}
