using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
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

    // ----- Widgets (optional: without them the screen keeps its state only) -----
    public CanvasGroup? canvasGroup;
    public CanvasGroup? preVictoryGroup;
    public RectTransform? leftBox, rightBox, topContainer, mvpContainer, scoreContainer;
    public CanvasGroup? mvpGroup, scoreGroup, bonusGroup, exitGroup;
    public Label? heroTitle, dealtLabel;
    public Image? actorImage;

    /// <summary>The best tower's stars: as many shown as its level + 1.</summary>
    public Image[] starImages = Array.Empty<Image>();

    public RectTransform? elixirContainer;
    public Button? bonusButton;
    public Audio.IAudioSource? audioSource;
    public string? winSFX, loseSFX, elixirSFX;

    public float fadeDuration = 0.3f;
    public float boxOffset = 300f;
    public float topContainerOffset = 30f;
    public float infoContainerOffset = 30f;
    public float infoContainerMovementDuration = 0.2f;
    public float bonusFadeDuration = 0.2f;

    /// <summary>The step of the opening reached so far (-1 before it starts, 4 once the buttons are up).</summary>
    public int openingStep { get; private set; } = -1;

    /// <summary>The best tower's record shown, or none when no tower stood.</summary>
    public DpsFactor? mvp { get; private set; }

    /// <summary>The best tower's damage text, or empty.</summary>
    public string mvpDamageText { get; private set; } = "";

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

    protected override void Awake()
    {
        // The groups start see-through and the containers a little off their places; the opening brings them in.
        if (mvpGroup != null) mvpGroup.Alpha = 0f;
        if (scoreGroup != null) scoreGroup.Alpha = 0f;
        if (bonusGroup != null) bonusGroup.Alpha = 0f;
        if (exitGroup != null) exitGroup.Alpha = 0f;
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        if (preVictoryGroup != null) preVictoryGroup.Alpha = 0f;
        shift(topContainer, new Vector2(0f, -topContainerOffset));
        shift(mvpContainer, new Vector2(-infoContainerOffset, 0f));
        shift(scoreContainer, new Vector2(infoContainerOffset, 0f));
        elixirContainer?.GameObject.SetActive(false);
    }

    private static void shift(RectTransform? rt, Vector2 by)
    {
        if (rt != null)
            rt.AnchoredPosition += by;
    }

    private void play(string? clip)
    {
        if (clip != null)
            audioSource?.PlayOneShot(clip);
    }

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

        StartRoutine(prelude());
    }

    /// <summary>Seconds from a win to the prelude's fade-in and to its sound.</summary>
    public const float preludeDelay = 0.8f, preludeFade = 0.5f, preludeSound = 0.3f;

    // The victory banner fades in after 0.8 s, its sound 0.3 s later; the screen opens 2.1 s after the win.
    private IEnumerator prelude()
    {
        yield return new WaitForSeconds(preludeDelay);
        preVictoryGroup?.TweenAlpha(1f, preludeFade);
        yield return new WaitForSeconds(preludeSound);
        play(winSFX);
        yield return new WaitForSeconds(victoryPrelude - preludeDelay - preludeSound);
        if (preVictoryGroup != null)
        {
            preVictoryGroup.KillTweens();
            preVictoryGroup.Alpha = 0f;
        }

        OpenEndGameScreen();
    }

    public void Defeat()
    {
        if (isEnded)
            return;
        endRun(false);
        GameManager.instance?.UpdateAchievement();
        play(loseSFX);
        OpenEndGameScreen();
    }

    private void endRun(bool won)
    {
        isEnded = true;
        // The saved run is over either way; the battlefield takes no more input.
        Game.AutoSave.AutoSaveManager.ExitRun();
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
        showBestTower();
        shift(leftBox, new Vector2(-boxOffset, 0f));
        shift(rightBox, new Vector2(boxOffset, 0f));
        // Without a reward there is no bonus to offer.
        bonusButton?.GameObject.SetActive(reward.amount > 0);
        isOpen = true;
        opened?.Invoke();
        StartRoutine(coOpen());
    }

    // The tower with the most damage of the run, its stars and its damage; nothing when no tower stood.
    private void showBestTower()
    {
        mvp = DataGather.GetHighestFactor();
        bool any = mvp != null;
        if (actorImage != null)
        {
            actorImage.Visible = any;
            if (any && UI.Looks.TowerLook.ArtPathOfIcon(mvp!.towerSprite) is { } art)
                actorImage.Sprite = VisualEffects.ArtSprites.TryGet(art);
        }

        for (int i = 0; i < starImages.Length; i++)
            starImages[i].Visible = any && i <= mvp!.level;
        mvpDamageText = any
            ? string.Format(CultureInfo.InvariantCulture, Localization.GetLocalizedString((int)Localization.TableCode.Game, mvpDealtAmountFormatKey), mvp!.cumulativeDps)
            : "";
        if (dealtLabel != null)
        {
            dealtLabel.GameObject.SetActive(any);
            dealtLabel.Text = mvpDamageText;
        }

        if (heroTitle != null)
            heroTitle.Text = Localization.GetLocalizedString((int)Localization.TableCode.Game, isVictory ? victoryMvpTitleKey : defeatMvpTitleKey);
    }

    private IEnumerator coOpen()
    {
        openingStep = 0;
        canvasGroup?.TweenAlpha(1f, fadeDuration);
        slide(leftBox, new Vector2(boxOffset, 0f), fadeDuration);
        slide(rightBox, new Vector2(-boxOffset, 0f), fadeDuration);
        slide(topContainer, new Vector2(0f, topContainerOffset), fadeDuration);
        yield return new WaitForSeconds(0.6f);

        openingStep = 1;
        mvpGroup?.TweenAlpha(1f, infoContainerMovementDuration);
        slide(mvpContainer, new Vector2(infoContainerOffset, 0f), infoContainerMovementDuration);
        yield return new WaitForSeconds(0.6f);

        openingStep = 2;
        scoreGroup?.TweenAlpha(1f, infoContainerMovementDuration);
        slide(scoreContainer, new Vector2(-infoContainerOffset, 0f), infoContainerMovementDuration);
        yield return new WaitForSeconds(0.8f);

        openingStep = 3;
        elixirContainer?.GameObject.SetActive(true);
        if (reward.amount > 0)
        {
            play(elixirSFX);
            punchElixir();
        }

        yield return new WaitForSeconds(0.8f);

        openingStep = 4;
        bonusInteractable = reward.amount > 0;
        if (bonusInteractable)
            bonusGroup?.TweenAlpha(1f, bonusFadeDuration);
        exitInteractable = true;
        exitGroup?.TweenAlpha(1f, exitButtonMovementDuration);
        buttonsReady?.Invoke();
    }

    public float exitButtonMovementDuration = 0.3f;

    private static void slide(RectTransform? rt, Vector2 by, float duration)
    {
        if (rt != null)
            rt.TweenAnchoredPosition(rt.AnchoredPosition + by, duration).SetEase(Ease.OutQuad);
    }

    private void punchElixir()
    {
        if (elixirContainer == null)
            return;
        elixirContainer.Transform.KillTweens();
        elixirContainer.Transform.LocalScale = Vector3.One;
        elixirContainer.Transform.PunchScale(new Vector3(-0.2f, -0.2f, -0.2f), 0.3f);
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
        punchElixir();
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
