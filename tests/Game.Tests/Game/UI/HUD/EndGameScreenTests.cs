/*
 * Checks the end-of-battle screen: the elixir it pays, what it books in the save, the order in
 * which it reveals its parts, and how scores and score bands are worked out. The constructor
 * launches the game and loads an empty battle scene; the tests then put a screen into it through
 * Screen, which sets no widgets, or dressed, which does. Both use a Pinned calculator, so payouts
 * do not depend on real scoring, while two theories run the real base-mode calculator on its own.
 * Inputs travel through static state on GameMaster and DataGather, so they must be set before the
 * screen or calculator reads them.
 */
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD;
using Vantorra.Game.UI.HUD.MainMenus;

namespace Vantorra.Game.Tests.Game.UI.HUD;

/// <summary>
/// xUnit builds a new instance for each test case, so the constructor and Dispose give each case a
/// launch of its own.
/// </summary>
public sealed class EndGameScreenTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();
    private readonly GameManager gm;

    public EndGameScreenTests()
    {
        gm = app.Launch();
        // Both scenes get empty builders: the tests need the names to be loadable, not their
        // content. The main menu is registered too because the exit button leads there.
        app.Host.Scenes.Register("Battle", _ => { });
        app.Host.Scenes.Register(GameScenes.MAIN_MENU, _ => { });
        app.Host.LoadScene("Battle");
    }

    public void Dispose()
    {
        app.Dispose();
    }

    /// <summary>A calculator with a pinned score and band reward.</summary>
    internal sealed class Pinned : ScoreCalculator
    {
        public int score;
        public int bandReward;

        /// <summary>
        /// Hides the real scoring, so the best score booked by a win is exactly the pinned number.
        /// </summary>
        public override int CalculateTotalScore() => score;

        /// <summary>
        /// Ignores both the score and the map's bands. The amount returned is the starting point
        /// for the bonuses that the screen itself adds.
        /// </summary>
        public override Elixir GetRewardElixir(int score, MapReward mapReward) => new Elixir(Elixir.BLUE, bandReward);

        public override string GetCountString() => "pinned";
    }

    /// <summary>An end screen in the loaded scene whose calculator gives the score and band reward.</summary>
    internal static EndGameScreen Screen(int score, int bandReward)
    {
        // The object stays inactive until the calculator is assigned, so code that runs on
        // activation already finds it. Activating first would let the screen start without one.
        var go = new GameObject("EndScreen", active: false);
        var calculator = go.AddComponent<Pinned>();
        calculator.score = score;
        calculator.bandReward = bandReward;
        var s = go.AddComponent<EndGameScreen>();
        s.scoreCalculator = calculator;
        go.SetActive(true);
        return s;
    }

    /// <summary>
    /// First row: (100 + 10) * 1.2 = 132, half again is 198, and the button makes it 297. A loss
    /// skips the victory part: 100, 150, 225. Fractions are dropped at both stages: 7 gives 10.5,
    /// paid as 10, and 1 gives 1.5, paid as 1. The button works from the amount already rounded,
    /// since 1 stays 1 where 2.25 would have given 2.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 10, 0.2f, 198, 297)]
    [InlineData(false, 100, 10, 0.2f, 150, 225)]
    [InlineData(true, 7, 0, 0f, 10, 15)]
    [InlineData(false, 1, 0, 0f, 1, 1)]
    public void The_reward_takes_the_victory_bonus_on_a_win_then_half_again_and_the_bonus_button_half_once_more(
        bool won, int bandReward, int victoryBonus, float bonusPercent, int paid, int withBonus)
    {
        GameMaster.victoryBonusReward = victoryBonus;
        GameMaster.victoryBonusRewardPercent = bonusPercent;
        // Comparing with the balance before the payout keeps the checks independent of what the
        // launch starts with.
        int before = gm.GetBlueElixir();
        var s = Screen(40, bandReward);
        if (won)
            s.Victory();
        else
            s.Defeat();
        Assert.Equal(paid, s.reward.amount);
        // The payout reaches the wallet within the Victory or Defeat call, with no step of the
        // host in between.
        Assert.Equal(before + paid, gm.GetBlueElixir());

        app.Steps.Until("the exit button can be pressed", () => s.exitInteractable, 60 * 6);
        s.BonusButtonClicked();
        // The second click must change nothing. If it paid again, the balance would pass the
        // before + withBonus expected below.
        s.BonusButtonClicked();
        Assert.Equal(withBonus, s.shownElixir);
        Assert.Equal(before + withBonus, gm.GetBlueElixir());
        // The bonus raises the shown amount and the wallet but leaves the stored reward alone, so
        // reward.amount cannot be read as the total after a click.
        Assert.Equal(paid, s.reward.amount);
    }

    [Fact]
    public void A_win_is_booked_once_with_its_best_score_the_saved_run_goes_and_the_exit_returns_to_the_main_menu()
    {
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        // Puts a saved run in place first; without one, the later check that it is gone would pass
        // whatever the screen did.
        gm.NewAutoSave();
        gm.LevelInfoAutoSave(new AutoSave.AS_LevelInfo());
        gm.UpdateAutoSave();
        var s = Screen(64, 10);
        s.Victory();
        // The first result stands: a repeated Victory must not pay or book again, and a late
        // Defeat must not turn the win into a loss.
        s.Victory();
        s.Defeat();
        Assert.True(s.isVictory);
        // 10 from the calculator and half again gives 15, so no victory bonus may be in force
        // here.
        Assert.Equal(15, gm.GetBlueElixir());
        Assert.False(gm.IsExistSavedGame());
        // The indices are mode 0 and level 0, matching the base mode and normal difficulty set
        // above.
        Assert.True(gm.IsLevelClear(0, 0));
        Assert.Equal(64, gm.GetLevelClearData(0, 0)!.bestScore);
        Assert.Equal("pinned", s.breakdown);

        Assert.False(s.isOpen);
        s.OnClickedExitLevel(); // not before the buttons are ready
        app.Steps.Until("the end screen opens", () => s.isOpen, 60 * 3)
                 .Until("the exit button can be pressed", () => s.exitInteractable, 60 * 4);
        s.OnClickedExitLevel();
        // The scene change is not expected within the click itself; the host is stepped before the
        // active scene is read.
        app.Host.Step(2);
        Assert.Equal(GameScenes.MAIN_MENU, app.Host.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// With no misses the band adds 25, so three acts and a boss give 60 + 5 + 25 = 90. The other
    /// rows leave 19 for 3 misses, 12 for 4, 6 for 15 and nothing for 16, which puts a band edge
    /// between 3 and 4 and another between 15 and 16.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 25)]
    [InlineData(3, 1, 0, 90)]
    [InlineData(3, 1, 3, 84)]
    [InlineData(2, 0, 4, 52)]
    [InlineData(1, 0, 15, 26)]
    [InlineData(1, 0, 16, 20)]
    public void The_base_score_is_20_per_act_5_per_boss_and_the_miss_band(int acts, int bosses, int misses, int total)
    {
        GameMaster.clearActCount = acts;
        GameMaster.killBossCount = bosses;
        GameMaster.missUnitCount = misses;
        var calculator = new GameObject("Score").AddComponent<BaseModeScoreCalculator>();
        Assert.Equal(total, calculator.CalculateTotalScore());
    }

    /// <summary>
    /// Both ends of a band belong to it: 49 still pays half of 10, and 50 already pays 8. A score
    /// of 100 lies in neither band and gets the whole 10.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(49, 5)]
    [InlineData(50, 8)]
    [InlineData(99, 8)]
    [InlineData(100, 10)]
    public void The_band_holding_the_score_pays_its_share_and_no_band_the_full_reward(int score, int elixir)
    {
        var reward = new MapReward
        {
            blueElixirReward = 10,
            rewardPercentage = new[]
            {
                new RewardPecentage { scoreMinMax = new IntMinMax(0, 49), rewardPercent = 0.5f },
                new RewardPecentage { scoreMinMax = new IntMinMax(50, 99), rewardPercent = 0.8f },
            },
        };
        var calculator = new GameObject("Score").AddComponent<BaseModeScoreCalculator>();
        Assert.Equal(elixir, calculator.GetRewardElixir(score, reward).amount);
    }

    // The screen with its widgets, as the battle screen builds it (the parts the opening moves).
    private EndGameScreen dressed(int bandReward, Vantorra.Game.Audio.NullAudioSource sounds)
    {
        // Inactive while the widgets are attached, for the same reason as in Screen. The pinned
        // score is left at 0, as the tests using this helper do not check it.
        var go = new GameObject("EndScreen", active: false);
        var calculator = go.AddComponent<Pinned>();
        calculator.bandReward = bandReward;
        var s = go.AddComponent<EndGameScreen>();
        s.scoreCalculator = calculator;
        GameObject child(string name) => new GameObject(name, go.Transform);
        Vantorra.Engine.UI.CanvasGroup group(string name) => child(name).AddComponent<Vantorra.Engine.UI.CanvasGroup>();
        (s.mvpGroup, s.scoreGroup, s.bonusGroup, s.exitGroup, s.canvasGroup, s.preVictoryGroup) = (group("mvp"), group("score"), group("bonus"), group("exit"), group("screen"), group("prelude"));
        s.leftBox = child("left").AddComponent<Vantorra.Engine.UI.RectTransform>();
        s.elixirContainer = child("elixir").AddComponent<Vantorra.Engine.UI.RectTransform>();
        s.actorImage = child("picture").AddComponent<Vantorra.Engine.UI.Image>();
        s.dealtLabel = child("damage").AddComponent<Vantorra.Engine.UI.Label>();
        s.starImages = new[] { child("star0").AddComponent<Vantorra.Engine.UI.Image>(), child("star1").AddComponent<Vantorra.Engine.UI.Image>(), child("star2").AddComponent<Vantorra.Engine.UI.Image>() };
        s.bonusButton = child("bonus button").AddComponent<Vantorra.Engine.UI.Button>();
        s.audioSource = sounds;
        (s.winSFX, s.loseSFX, s.elixirSFX) = ("win", "lose", "elixir");
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void The_opening_shows_the_best_tower_then_the_score_then_the_elixir_with_its_sound_then_the_buttons()
    {
        // The damage records are static, so leftovers from another test could win the best-tower
        // choice. The finally block clears them again for the tests that follow.
        DataGather.ResetFactors();
        var weak = new DpsFactor { level = 0, cumulativeDps = 120, towerSprite = "icons/volley-scout" };
        var best = new DpsFactor { level = 2, cumulativeDps = 4500, towerSprite = "icons/chime-keeper" };
        // Equal damage to the best but added after it, which shows that a later tower must do
        // strictly more to take the place.
        var tie = new DpsFactor { level = 1, cumulativeDps = 4500, towerSprite = "icons/penny-slinger" };
        DataGather.AddDpsFactor(weak);
        DataGather.AddDpsFactor(best);
        DataGather.AddDpsFactor(tie);
        var sounds = new Vantorra.Game.Audio.NullAudioSource();
        var s = dressed(40, sounds);
        app.Host.Step();
        try
        {
            s.Victory();
            // A win has a prelude: no sound at once, the screen still closed after a second, then
            // the win sound and only after that the opening.
            Assert.Empty(sounds.played);
            app.Host.StepSeconds(1.0);
            Assert.False(s.isOpen);
            Assert.True(app.Host.StepUntil(() => sounds.played.Count > 0, 60));
            Assert.Equal(new[] { "win" }, sounds.played);
            Assert.True(app.Host.StepUntil(() => s.isOpen, 90));

            // The first of equals is the best tower: its picture, three stars at level 2, its damage.
            Assert.Same(best, s.mvp);
            // The record names an icon, but the picture is looked up under "towers/" with the same
            // last part of the path.
            Assert.Same(Vantorra.Game.VisualEffects.ArtSprites.TryGet("towers/chime-keeper"), s.actorImage!.Sprite);
            Assert.Equal(new[] { true, true, true }, s.starImages.Select(i => i.Visible).ToArray());
            Assert.Contains("4500", s.dealtLabel!.Text);

            var seen = new List<(int step, float mvp, float score, bool elixir)>();
            // Takes a sample before each step, so the log shows when a part first became visible
            // and that the exit stayed locked until step 4.
            while (s.openingStep < 4)
            {
                seen.Add((s.openingStep, s.mvpGroup!.Alpha, s.scoreGroup!.Alpha, s.elixirContainer!.GameObject.ActiveSelf));
                Assert.False(s.exitInteractable);
                app.Host.Step();
            }

            int firstScore = seen.FindIndex(x => x.score > 0f), firstMvp = seen.FindIndex(x => x.mvp > 0f), firstElixir = seen.FindIndex(x => x.elixir);
            // FindIndex gives -1 for a part that never appeared. The check on the first index and
            // the strict chain after it therefore also prove that all three were seen.
            Assert.True(firstMvp >= 0 && firstMvp < firstScore && firstScore < firstElixir, $"mvp {firstMvp}, score {firstScore}, elixir {firstElixir}");
            Assert.Equal(new[] { "win", "elixir" }, sounds.played);
            Assert.True(s.exitInteractable);
            Assert.True(s.bonusInteractable);
            Assert.True(s.bonusButton!.GameObject.ActiveSelf);
        }
        finally
        {
            DataGather.ResetFactors();
        }
    }

    [Fact]
    public void A_loss_without_reward_or_towers_sounds_once_hides_the_bonus_and_the_best_tower_block()
    {
        DataGather.ResetFactors();
        var sounds = new Vantorra.Game.Audio.NullAudioSource();
        var s = dressed(0, sounds);
        app.Host.Step();
        s.Defeat();
        // A loss has no prelude: its sound plays and the screen is open within the call, without a
        // step.
        Assert.Equal(new[] { "lose" }, sounds.played);
        Assert.True(s.isOpen);
        Assert.False(s.bonusButton!.GameObject.ActiveSelf);
        Assert.Null(s.mvp);
        Assert.False(s.actorImage!.Visible);
        Assert.All(s.starImages, i => Assert.False(i.Visible));
        Assert.False(s.dealtLabel!.GameObject.ActiveSelf);
        Assert.True(app.Host.StepUntil(() => s.exitInteractable, 60 * 4));
        // The exit unlocks at the end of the opening as usual, but with a reward of 0 the bonus
        // must stay locked.
        Assert.False(s.bonusInteractable);
        Assert.Equal(new[] { "lose" }, sounds.played); // no elixir sound without elixir
    }
}
