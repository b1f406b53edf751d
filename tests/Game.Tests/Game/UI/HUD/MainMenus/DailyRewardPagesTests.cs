/*
 * Checks how much elixir the summon page and the chest page work out and pay. The table tests call
 * the calculations directly with fixed draws, so chance plays no part. The flow tests build a page
 * in code with summonPage or chestPage, show it, step the host so that timed parts run, and
 * compare the page's totals with the wallet. LaunchFixture supplies the running game, and the
 * GameManager behind it keeps the chest boost count from one page to the next.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.HUD.MainMenus;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The daily summon's worth and payment, and the free chest's rewards and boost.</summary>
public sealed class DailyRewardPagesTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();

    public DailyRewardPagesTests() => app.Launch();

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The cover sits on the same object as its button and gets the reference by hand, since no
    /// scene data fills it in.
    /// </summary>
    private static CoverButton cover(Transform parent, string name)
    {
        var b = Widgets.Button(name, parent, Vector2.Zero, new Vector2(100, 40), "", () => { });
        var c = b.GameObject.AddComponent<CoverButton>();
        c.m_Button = b;
        return c;
    }

    /// <summary>
    /// Fills the page's references before the caller steps the host and calls Show.
    /// </summary>
    private ManastoneMenu summonPage()
    {
        var canvas = Widgets.Canvas("Summon", 1);
        var page = canvas.GameObject.AddComponent<ManastoneMenu>();
        page.m_Canvas = canvas;
        page.heroSummonButton = cover(canvas.Transform, "Summon");
        page.bonusButton = cover(canvas.Transform, "Bonus");
        page.backButton = Widgets.Button("Back", canvas.Transform, Vector2.Zero, new Vector2(100, 40), "", () => { }).GameObject.AddComponent<TweenButton>();
        // Six places cover the worst case, six different towers with no merge among them.
        var places = new List<RectTransform>();
        for (int i = 0; i < 6; i++)
            places.Add(Widgets.Element("Place" + i, canvas.Transform, Vector2.Zero, new Vector2(100, 100)));
        page.positions = places.ToArray();
        // Locations are created when taken and destroyed when returned, so none carries state over
        // from an earlier use.
        page.takeLocation = p => Widgets.Element("Location", p, Vector2.Zero, new Vector2(100, 100)).GameObject.AddComponent<ManastoneLocation>();
        page.returnLocation = l => EngineObject.Destroy(l.GameObject);
        page.topRewardLabel = Widgets.Label("Top", canvas.Transform, Vector2.Zero, new Vector2(100, 40), "");
        return page;
    }

    private static TowerData tower(int id, Tier tier) => new TowerData { id = id, tier = tier };

    /// <summary>
    /// The chances add up to 40, 72, 92 and 100, and the first sum that reaches r decides the tier.
    /// For r = 73 the sums 40 and 72 fall short and 92 reaches it, giving Rare. A draw of 101 is
    /// past every sum and falls back to Common.
    /// </summary>
    [Theory]
    [InlineData(1, Tier.Common)]
    [InlineData(40, Tier.Common)]
    [InlineData(41, Tier.Uncommon)]
    [InlineData(72, Tier.Uncommon)]
    [InlineData(73, Tier.Rare)]
    [InlineData(92, Tier.Rare)]
    [InlineData(93, Tier.Epic)]
    [InlineData(100, Tier.Epic)]
    [InlineData(101, Tier.Common)]
    public void A_summon_draw_picks_its_tier_by_the_running_sum_of_chances(int r, Tier tier)
        => Assert.Equal(tier, ManastoneMenu.TierOf(r, new[] { 40, 32, 20, 8 }));

    /// <summary>
    /// Each lab level adds 2% and each merge multiplies by 1.5, with -1 meaning no merge yet;
    /// fractions are dropped. So 8 at lab 10 is 9.6, paid as 9; 8 at merge level 2 is 8 x 1.5 x 1.5
    /// x 1.5 = 27; and 25 at lab 5 is 27.5, paid as 27.
    /// </summary>
    [Theory]
    [InlineData(8, 0, -1, 8)]
    [InlineData(8, 10, -1, 9)]
    [InlineData(8, 0, 0, 12)]
    [InlineData(8, 0, 1, 18)]
    [InlineData(8, 0, 2, 27)]
    [InlineData(25, 5, -1, 27)]
    public void A_summon_is_worth_its_tier_raised_by_lab_level_and_merges(int tierReward, int lab, int mergeLevel, int worth)
        => Assert.Equal(worth, ManastoneMenu.Worth(tierReward, lab, 0.02f, 1.5f, mergeLevel));

    [Fact]
    public void Six_summons_merge_up_to_level_three_pay_half_again_and_the_bonus_half_of_that()
    {
        var page = summonPage();
        app.Host.Step(2);
        page.Show();
        app.Host.StepSeconds(1);
        var common = tower(1, Tier.Common);
        foreach (var t in new[] { common, common, common, common, common, tower(2, Tier.Epic) })
            page.Summon(t);
        // 8, then 12, 18, 27 merged into the first place up to level 3; the fifth copy starts a place; 25 for the epic.
        Assert.Equal(3, page.locations.Count);
        // A merged place keeps what its earlier copies were worth, so its reward is the sum 65 and
        // not just the last 27.
        Assert.Equal((3, 8 + 12 + 18 + 27), (page.locations[0].level, page.locations[0].reward));
        Assert.Equal((0, 8), (page.locations[1].level, page.locations[1].reward));
        Assert.Equal(25, page.locations[2].reward);
        // The three places together: 65 + 8 + 25.
        Assert.Equal(98, page.targetElixirCount);
        Assert.False(page.heroSummonButton.button.Interactable);

        // Read after the sixth summon and before time passes, because the payment arrives during
        // the following second.
        int blue = ElixirWallet.GetBalance(Elixir.BLUE);
        app.Host.StepSeconds(1);
        Assert.True(page.paid);
        // The total of 98 raised by half.
        Assert.Equal(147, page.targetElixirCount);
        Assert.Equal(blue + 147, ElixirWallet.GetBalance(Elixir.BLUE));
        Assert.True(page.bonusButton.button.Interactable);
        // The second press must add nothing. Half of 147 is 73.5, paid as 73, which brings the
        // total to 220.
        page.BonusClicked();
        page.BonusClicked();
        Assert.Equal(147 + 73, page.targetElixirCount);
        Assert.Equal("220", page.topRewardLabel!.Text);
        Assert.Equal(blue + 220, ElixirWallet.GetBalance(Elixir.BLUE));

        page.Hide();
        Assert.Empty(page.locations);
    }

    [Fact]
    public void Leaving_before_the_sixth_summon_pays_nothing()
    {
        var page = summonPage();
        app.Host.Step(2);
        page.Show();
        app.Host.StepSeconds(1);
        // One summon followed by a full second shows that time alone does not trigger the payment.
        page.Summon(tower(3, Tier.Rare));
        app.Host.StepSeconds(1);
        page.Hide();
        Assert.False(page.paid);
        Assert.Equal(0, ElixirWallet.GetBalance(Elixir.BLUE));
    }

    /// <summary>
    /// The kind count is the number of towers over which the page averages the lab levels.
    /// </summary>
    private TreasureChestMenu chestPage(int kinds = 40)
    {
        var canvas = Widgets.Canvas("Chest", 1);
        var page = canvas.GameObject.AddComponent<TreasureChestMenu>();
        page.m_Canvas = canvas;
        page.chestBtn = Widgets.Button("ChestButton", canvas.Transform, Vector2.Zero, new Vector2(100, 100), "", page.OnChestTouched);
        page.backBtn = Widgets.Button("Back", canvas.Transform, Vector2.Zero, new Vector2(100, 40), "", () => { }).GameObject.AddComponent<TweenButton>();
        page.towerKindCount = kinds;
        return page;
    }

    /// <summary>
    /// The running sums are 64, 74, 94, 99 and 100. A draw of 75 is past the two blue bands, so it
    /// lands in the first red one and pays 1. Type 0 is blue and type 1 is red.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 80)]
    [InlineData(64, 0, 80)]
    [InlineData(65, 0, 120)]
    [InlineData(74, 0, 120)]
    [InlineData(75, 1, 1)]
    [InlineData(94, 1, 1)]
    [InlineData(95, 1, 2)]
    [InlineData(99, 1, 2)]
    [InlineData(100, 1, 3)]
    public void A_chest_draw_pays_blue_or_red_by_the_running_sum_of_chances(int r, int type, int amount)
    {
        var reward = chestPage().SetupReward(r);
        Assert.Equal((type, amount), (reward.type, reward.amount));
    }

    /// <summary>
    /// The average picks a table entry by whole fives, and the multiplied amount is one and a half
    /// times the plain one, as in 210 and 315.
    /// </summary>
    [Theory]
    [InlineData(0, 80, 120)]
    [InlineData(400, 120, 180)] // an average of 10 is step 2
    [InlineData(1199, 210, 315)] // an average just under 30 is step 5
    [InlineData(1400, 250, 375)] // an average of 35 is past the table: its last entry
    [InlineData(40000, 250, 375)]
    public void The_blue_amount_follows_the_towers_average_lab_level_in_steps_of_five(int levelSum, int plain, int multiplied)
    {
        var page = chestPage(kinds: 40);
        // Spreads the sum evenly and hands the remainder to the first ids: 1199 gives 29 to all
        // forty and one more to the first 39, an average of 29.975.
        for (int id = 0; id < 40; id++)
            GameMaster.towerUpgradeLevel[id] = levelSum / 40 + (id < levelSum % 40 ? 1 : 0);
        GameMaster.towerUpgradeLevel[99] = 1000; // not a kind of the library: not counted
        Assert.Equal((plain, multiplied), (page.CalculateBlueElixirAmount(false), page.CalculateBlueElixirAmount(true)));
    }

    [Fact]
    public void Every_fourth_chest_is_boosted_and_pays_double()
    {
        var gm = GameManager.instance!;
        var boosted = new List<bool>();
        for (int visit = 0; visit < 5; visit++)
        {
            var page = chestPage();
            app.Host.Step(2);
            page.Show();
            app.Host.StepSeconds(1);
            Assert.True(page.chestBtn.Interactable);
            boosted.Add(page.onBoost);
            // A draw of 100 pays 3 red, so a boosted page must give 6.
            var doubled = page.SetupReward(100);
            Assert.Equal(page.onBoost ? 6 : 3, doubled.amount);
            page.OnChestTouched();
            Assert.False(page.chestBtn.Interactable);
            page.OnChestTouched(); // one chest a visit
            page.Hide();
            // The old page is gone before the next visit builds its own, so the boost count can
            // only survive in the GameManager.
            EngineObject.Destroy(page.GameObject);
            app.Host.Step();
        }

        Assert.Equal(new[] { false, false, false, true, false }, boosted);
        // The count started over with the boosted fourth chest, and the fifth visit has brought it
        // to 1.
        Assert.Equal(1, gm.GetTreasureChestBoostCount());
    }
}
