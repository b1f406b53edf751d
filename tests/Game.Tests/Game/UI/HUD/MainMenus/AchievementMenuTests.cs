/*
 * Checks how achievement rewards are claimed and how the achievement page sums them up. Most tests
 * launch the game with a small table of one survival achievement, edit its saved state and click a
 * row built by row, then read the wallet and the state. Launching again on the same fixture acts
 * as a restart over the same save files, so a state or row from before it must be fetched or built
 * anew. Levels count from 0: achievedLevel is the highest reached and earnedRewardLevel the
 * highest claimed, with -1 for none.
 */
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Achievements;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD.MainMenus;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Tests.Game.UI.HUD.MainMenus;

/// <summary>The achievement page: claiming the elixir rewards of reached levels, the totals and the bar.</summary>
public sealed class AchievementMenuTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();

    public void Dispose() => app.Dispose();

    private const int survivor = 50;

    // A survival achievement of four levels paying red, red, golden, blue; its rewards are at version 1.
    private static DBReader tables(int rewardVersion = 1) => new DBReader
    {
        achievementLibrary = new AchievementLibrary
        {
            SM_achievements = new Achievement[]
            {
                new SurvivedDaysAchievement
                {
                    id = survivor, cutlineDays = 10, rewardElixir = true, rewardVersion = rewardVersion,
                    progressNotifyType = AchievementManager.AchievementProgressNotifyType.SurvivedDays,
                    level = new[]
                    {
                        new AchievementLevel { progressGoal = 1, elixirReward = new Elixir(Elixir.RED, 2) },
                        new AchievementLevel { progressGoal = 2, elixirReward = new Elixir(Elixir.RED, 3) },
                        new AchievementLevel { progressGoal = 3, elixirReward = new Elixir(Elixir.GOLDEN, 1) },
                        new AchievementLevel { progressGoal = 4, elixirReward = new Elixir(Elixir.BLUE, 40) },
                    },
                },
            },
        },
    };

    /// <summary>
    /// Builds one claim row by hand for the first achievement, wired to its state in the given
    /// manager. The button must be in place before SetItemData, because binding the data also
    /// decides whether the button can be pressed.
    /// </summary>
    private AchievementUI_Elixir row(GameManager gm)
    {
        var a = gm.dbReader.achievementLibrary.SM_achievements[0];
        var go = new GameObject("Row");
        go.AddComponent<RectTransform>();
        var ui = go.AddComponent<AchievementUI_Elixir>();
        var button = Widgets.Button("Claim", go.Transform, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(80, 40), "", ui.OnClicked);
        ui.rewardButton = button.GameObject.AddComponent<CoverButton>();
        ui.rewardButton.m_Button = button;
        var data = new AchievementItemData();
        data.Init(0, a, gm.GetAchievementState(a.id, false)!);
        ui.SetItemData(data);
        return ui;
    }

    /// <summary>
    /// Reads the three balances together, so a claim paid in the wrong colour fails the same check
    /// as a wrong amount.
    /// </summary>
    private static (int blue, int red, int golden) balances() =>
        (ElixirWallet.GetBalance(Elixir.BLUE), ElixirWallet.GetBalance(Elixir.RED), ElixirWallet.GetBalance(Elixir.GOLDEN));

    [Fact]
    public void Reached_levels_are_claimed_one_a_click_lowest_first_and_the_claims_survive_restarts()
    {
        var gm = app.Launch(tables: tables());
        var state = gm.GetAchievementState(survivor, false)!;
        // Index 2 means that the first three levels are reached, so three claims are open and the
        // fourth is not.
        state.achievedLevel = 2;
        state.rewardVersion = 1;
        gm.SaveAchievementData();
        var ui = row(gm);
        Assert.True(ui.rewardButton!.button.Interactable);

        ui.OnClicked();
        // Two clicks claim levels 0 and 1: 2 + 3 = 5 red. The golden reward of level 2 must stay
        // unpaid, which shows that a click takes one level and starts from the lowest.
        ui.OnClicked();
        Assert.Equal((0, 5, 0), balances());
        Assert.Equal(1, state.earnedRewardLevel);

        // Restart: the claims and the balances were saved at each click.
        gm = app.Launch(tables: tables());
        Assert.Equal(1, gm.GetAchievementState(survivor, false)!.earnedRewardLevel);
        Assert.Equal((0, 5, 0), balances());
        ui = row(gm);
        Assert.True(ui.rewardButton!.button.Interactable);
        ui.OnClicked();
        Assert.Equal((0, 5, 1), balances());
        // The fourth level is still ahead: the button is off, and a click that gets through anyway pays nothing.
        Assert.False(ui.rewardButton.button.Interactable);
        ui.OnClicked();
        Assert.Equal((0, 5, 1), balances());

        gm = app.Launch(tables: tables());
        // Reached and claimed are now both 2, and this must hold after a restart as well.
        Assert.Equal((2, 2), (gm.GetAchievementState(survivor, false)!.achievedLevel, gm.GetAchievementState(survivor, false)!.earnedRewardLevel));
        Assert.Equal((0, 5, 1), balances());

        // Reaching the last level offers its reward; once claimed, the row reads done.
        var reached = gm.GetAchievementState(survivor, false)!;
        // Moves just the reached level, in memory; the claimed one stays at 2, so the next click
        // pays level 3, 40 blue.
        reached.achievedLevel = 3;
        ui = row(gm);
        ui.OnClicked();
        Assert.Equal((40, 5, 1), balances());
        Assert.Equal(3, reached.earnedRewardLevel);
        Assert.False(ui.rewardButton!.button.Interactable);
    }

    [Fact]
    public void A_level_not_yet_reached_is_never_paid_whatever_the_button_says()
    {
        var gm = app.Launch(tables: tables());
        var state = gm.GetAchievementState(survivor, false)!;
        state.rewardVersion = 1;
        // Level 0 is both reached and claimed, so the next claim would be level 1, which is still
        // ahead.
        state.achievedLevel = 0;
        state.earnedRewardLevel = 0;
        var ui = row(gm);
        // Forces the button on to show that the click itself checks the level. The refused click
        // must also turn the button off again.
        ui.rewardButton!.Interactable(true); // a stale button state
        ui.OnClicked();
        Assert.Equal((0, 0, 0), balances());
        Assert.Equal(0, state.earnedRewardLevel);
        Assert.False(ui.rewardButton.button.Interactable);
    }

    [Fact]
    public void A_raised_reward_version_opens_the_claims_again_and_the_page_saves_once()
    {
        var gm = app.Launch(tables: tables(rewardVersion: 1));
        var state = gm.GetAchievementState(survivor, false)!;
        state.achievedLevel = 3;
        // All four levels are claimed under version 1 and saved, so the next launch has something
        // to reopen.
        state.earnedRewardLevel = 3;
        state.rewardVersion = 1;
        gm.SaveAchievementData();

        gm = app.Launch(tables: tables(rewardVersion: 2));
        string file = app.File(GameManager.k_achievementGameFile);
        var written = File.GetLastWriteTimeUtc(file);
        byte[] before = File.ReadAllBytes(file);
        var canvas = Widgets.Canvas("Achievements", 1);
        var page = canvas.GameObject.AddComponent<AchievementMenu>();
        page.m_Canvas = canvas;
        page.Show();
        // Opening the page resets the claims to none and takes over the new version. Without
        // storing that version, the claims would be reopened at the next opening too.
        var reset = gm.GetAchievementState(survivor, false)!;
        Assert.Equal((-1, 2), (reset.earnedRewardLevel, reset.rewardVersion));
        byte[] after = File.ReadAllBytes(file);
        Assert.NotEqual(before, after);
        page.Hide();
        page.Show();
        // A second opening finds the versions equal and must leave the file byte for byte as it
        // was.
        Assert.Equal(after, File.ReadAllBytes(file));
        // The totals count reached levels, not claimed ones: the claims were just reset, yet all
        // four levels still show as done.
        Assert.Equal("100%", page.percentTexts[3]);
        Assert.Equal("( 4 / 4 )", page.countTexts[3]);
        Assert.Equal("0%", page.percentTexts[0]);
    }

    /// <summary>
    /// 1 of 10 would be 0.1 but is lifted to 0.22, the smallest bar shown for any progress above
    /// zero. Zero and negative progress stay empty, 5 of 10 is a plain 0.5, and 12 of 10 is capped
    /// at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(1f, 10f, 0.22f)]
    [InlineData(2.2f, 10f, 0.22f)]
    [InlineData(5f, 10f, 0.5f)]
    [InlineData(12f, 10f, 1f)]
    [InlineData(-3f, 10f, 0f)]
    public void The_bar_shows_a_little_progress_as_a_fifth_at_least(float progress, float goal, float ratio)
        => Assert.Equal(ratio, AchievementUI.BarRatio(progress, goal), 3);

    [Fact]
    public void The_bonus_summary_puts_a_stat_with_both_kinds_on_two_lines_flat_first()
    {
        app.Launch();
        var delivery = new Vantorra.Core.Abilities.TowerStatDelivery();
        delivery.AddAbility(Vantorra.Core.Abilities.Ability.PhysicalDamage, 3, Vantorra.Core.Abilities.StatModifier.StatModType.Flat);
        // The same stat with a second kind of modifier: it must get a line of its own, not be
        // merged with the flat 3.
        delivery.AddAbility(Vantorra.Core.Abilities.Ability.PhysicalDamage, 0.05f, Vantorra.Core.Abilities.StatModifier.StatModType.PercentAdd);
        delivery.AddAbility(Vantorra.Core.Abilities.Ability.Range, 0.02f, Vantorra.Core.Abilities.StatModifier.StatModType.PercentAdd);
        // The format puts a bar between name and value, so the lines can be compared piece by
        // piece.
        string[] lines = AchievementMenu.BonusSummary(delivery, "{0}|{1}").Split('\n');
        Assert.Equal(3, lines.Length);
        // Looks the name up as localized text, so the expected lines do not hard-code a language.
        string name(Vantorra.Core.Abilities.Ability a) => Localization.GetLocalizedString((int)Localization.TableCode.Const, EWData.GetAbilityKey(a));
        Assert.Equal(name(Vantorra.Core.Abilities.Ability.PhysicalDamage) + "|" + EWData.GetFlatAbilityStringValue(Vantorra.Core.Abilities.Ability.PhysicalDamage, 3, true), lines[0]);
        Assert.Equal(name(Vantorra.Core.Abilities.Ability.PhysicalDamage) + "|" + EWData.GetPercentAbilityStringValue(Vantorra.Core.Abilities.Ability.PhysicalDamage, 0.05f, true), lines[1]);
        Assert.StartsWith(name(Vantorra.Core.Abilities.Ability.Range) + "|", lines[2]);
    }
}
