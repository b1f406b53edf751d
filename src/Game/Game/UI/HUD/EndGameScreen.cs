using System.Collections;
using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Achievements;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// Closes a run. On a win or a loss it deletes the run's auto-save, scores the run with the mode's calculator, pays
/// the blue elixir of the score's band through the game manager, and on a win records the clear, the best score and a
/// completed quest and reports to the achievements. It then opens in steps, offers half the reward again once, and
/// returns to "MainMenu" when the player confirms. The widgets follow its events.
/// </summary>
public class EndGameScreen : Component
{
    public const string victoryTitleKey = "Game_Complete_Title_Victory";
    public const string defeatTitleKey = "Game_Complete_Title_Defeat";
    public const string victoryMvpTitleKey = "Game_Complete_Title_BestHero";
    public const string defeatMvpTitleKey = "Game_Complete_Title_StrugglingHero";
    public const string mvpDealtAmountFormatKey = "Game_Complete_Title_Damage";

    /// <summary>Seconds from a win to the opening (the victory prelude).</summary>
    public const float victoryPrelude = 2.1f;

    /// <summary>Seconds of the opening steps before the exit button can be pressed.</summary>
    public const float openingSteps = 2.8f;

    public ScoreCalculator scoreCalculator = null!;

    public bool isVictory { get; private set; }
    public int totalScore { get; private set; }
    public Elixir reward { get; private set; } = new Elixir();
    public MapReward? mapReward { get; private set; }

    /// <summary>The score breakdown text of the calculator.</summary>
    public string breakdown { get; private set; } = "";

    /// <summary>The amount the elixir label shows (the reward, then the reward with the bonus).</summary>
    public int shownElixir { get; private set; }

    /// <summary>The run ended and was booked.</summary>
    public bool isEnded { get; private set; }

    /// <summary>The screen is showing (after the prelude of a win).</summary>
    public bool isOpen { get; private set; }

    public bool exitInteractable { get; private set; }
    public bool bonusInteractable { get; private set; }

    public event Action? opened;
    public event Action? buttonsReady;
    public event Action? elixirChanged;

    private LevelManager? level;
    private Action? victory, defeat;

    protected override void Start()
    {
        if (scoreCalculator == null)
            throw new InvalidOperationException($"{nameof(EndGameScreen)} '{Name}' needs the mode's {nameof(ScoreCalculator)}.");
        level = LevelManager.instance;
        if (level == null)
            return;
        victory = Victory;
        defeat = Defeat;
        level.levelCompeleted += victory;
        level.levelFailed += defeat;
    }

    protected override void OnDestroy()
    {
        if (level == null)
            return;
        level.levelCompeleted -= victory;
        level.levelFailed -= defeat;
    }

    /// <summary>Scores the run: the band's reward, on a win plus the victory bonus and its percent, then × 1.5.</summary>
    public void CalculateAll()
    {
        mapReward = level?.mapReward ?? new MapReward { blueElixirReward = 0 };
        totalScore = scoreCalculator.CalculateTotalScore();
        var r = scoreCalculator.GetRewardElixir(totalScore, mapReward);
        int amount = r.amount;
        if (isVictory)
        {
            amount += GameMaster.victoryBonusReward;
            amount = (int)((1f + GameMaster.victoryBonusRewardPercent) * amount);
        }

        amount = (int)(amount * 1.5f);
        reward = new Elixir(r.type, amount);
    }

    public void Victory()
    {
        if (isEnded)
            return;
        endRun(true);
        var gm = GameManager.instance;
        int mode = (int)GameMaster.levelMode;
        int current = GameMaster.GetCurrentLevel();
        gm?.LevelClear(mode, current, totalScore);
        if (GameMaster.challenageLevel > 0 && GameMaster.IsValidChallengeMode())
            gm?.ChallengeLevelClear(mode, current, GameMaster.challenageLevel, totalScore);
        GameMaster.clearScore = totalScore;
        AchievementManager.instance?.NotifyClearLevel();
        gm?.UpdateAchievement();
        if (GameMaster.questGamePlay)
        {
            Log.Info("completed quest!");
            gm?.CompletedQuest();
        }

        Invoke(OpenEndGameScreen, victoryPrelude);
    }

    public void Defeat()
    {
        if (isEnded)
            return;
        endRun(false);
        GameManager.instance?.UpdateAchievement();
        OpenEndGameScreen();
    }

    private void endRun(bool won)
    {
        isEnded = true;
        // The saved run is over either way; the battlefield takes no more input.
        GameManager.instance?.DeleteAutoSave();
        Utility.DialogSystem.HideTooltip();
        if (GameUI.instanceExists)
            GameUI.instance!.GameOver();
        isVictory = won;
        CalculateAll();
        breakdown = scoreCalculator.GetCountString();
        GameManager.instance?.ChangeElixir(reward);
        shownElixir = reward.amount;
    }

    public void OpenEndGameScreen()
    {
        isOpen = true;
        opened?.Invoke();
        StartRoutine(coOpen());
    }

    private IEnumerator coOpen()
    {
        yield return new WaitForSeconds(openingSteps);
        bonusInteractable = reward.amount > 0;
        exitInteractable = true;
        buttonsReady?.Invoke();
    }

    /// <summary>The one-time bonus: half the reward again.</summary>
    public void BonusButtonClicked()
    {
        if (!bonusInteractable)
            return;
        bonusInteractable = false;
        int boosted = (int)(reward.amount * 1.5f);
        GameManager.instance?.ChangeElixir(new Elixir(reward.type, boosted - reward.amount));
        shownElixir = boosted;
        elixirChanged?.Invoke();
    }

    public void OnClickedExitLevel()
    {
        if (!exitInteractable)
            return;
        exitInteractable = false;
        bonusInteractable = false;
        if (Fader.fadeIn != null)
            Fader.SafetyFadeIn(0.25f, () => SceneLoader.ChangeScene(SceneNames.MAIN_MENU));
        else
            SceneLoader.ChangeScene(SceneNames.MAIN_MENU);
    }

    /// <summary>The title text key of the outcome.</summary>
    public string titleKey => isVictory ? victoryTitleKey : defeatTitleKey;

    public string scoreText => totalScore.ToString(CultureInfo.InvariantCulture);
}
