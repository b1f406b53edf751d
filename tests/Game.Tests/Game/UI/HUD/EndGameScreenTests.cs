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

public sealed class EndGameScreenTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();
    private readonly GameManager gm;

    public EndGameScreenTests()
    {
        Fader.ResetForTests();
        ElixirWallet.ResetForTests();
        gm = app.Launch();
        app.Host.Scenes.Register("Battle", _ => { });
        app.Host.Scenes.Register(GameScenes.MAIN_MENU, _ => { });
        app.Host.LoadScene("Battle");
    }

    public void Dispose()
    {
        app.Dispose();
        Fader.ResetForTests();
        ElixirWallet.ResetForTests();
        GameMaster.ResetForTests();
    }

    /// <summary>A calculator with a pinned score and band reward.</summary>
    private sealed class Pinned : ScoreCalculator
    {
        public int score;
        public int bandReward;

        public override int CalculateTotalScore() => score;

        public override Elixir GetRewardElixir(int score, MapReward mapReward) => new Elixir(Elixir.BLUE, bandReward);

        public override string GetCountString() => "pinned";
    }

    private EndGameScreen screen(int score, int bandReward)
    {
        var go = new GameObject("EndScreen", active: false);
        var calculator = go.AddComponent<Pinned>();
        calculator.score = score;
        calculator.bandReward = bandReward;
        var s = go.AddComponent<EndGameScreen>();
        s.scoreCalculator = calculator;
        go.SetActive(true);
        return s;
    }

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
        int before = gm.GetBlueElixir();
        var s = screen(40, bandReward);
        if (won)
            s.Victory();
        else
            s.Defeat();
        Assert.Equal(paid, s.reward.amount);
        Assert.Equal(before + paid, gm.GetBlueElixir());

        app.Steps.Until("the exit button can be pressed", () => s.exitInteractable, 60 * 6);
        s.BonusButtonClicked();
        s.BonusButtonClicked();
        Assert.Equal(withBonus, s.shownElixir);
        Assert.Equal(before + withBonus, gm.GetBlueElixir());
        Assert.Equal(paid, s.reward.amount);
    }

    [Fact]
    public void A_win_is_booked_once_with_its_best_score_the_saved_run_goes_and_the_exit_returns_to_the_main_menu()
    {
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        gm.NewAutoSave();
        gm.LevelInfoAutoSave(new AutoSave.AS_LevelInfo());
        gm.UpdateAutoSave();
        var s = screen(64, 10);
        s.Victory();
        s.Victory();
        s.Defeat();
        Assert.True(s.isVictory);
        Assert.Equal(15, gm.GetBlueElixir());
        Assert.False(gm.IsExistSavedGame());
        Assert.True(gm.IsLevelClear(0, 0));
        Assert.Equal(64, gm.GetLevelClearData(0, 0)!.bestScore);
        Assert.Equal("pinned", s.breakdown);

        Assert.False(s.isOpen);
        s.OnClickedExitLevel(); // not before the buttons are ready
        app.Steps.Until("the end screen opens", () => s.isOpen, 60 * 3)
                 .Until("the exit button can be pressed", () => s.exitInteractable, 60 * 4);
        s.OnClickedExitLevel();
        app.Host.Step(2);
        Assert.Equal(GameScenes.MAIN_MENU, app.Host.Scenes.ActiveScene.Name);
    }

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
}
