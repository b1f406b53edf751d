using Vantorra.Game.AutoSave;
using Vantorra.Core.UI;
using Vantorra.Core.Utility;
using Vantorra.Engine;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Audio;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The main-menu page on which the player picks a mode, then a difficulty, floor band or stage, and where unlocked a
/// challenge level from 0 to 5. It writes the choice into <see cref="GameMaster"/> and hands over to the mode's battle
/// scene behind a 0.25 s fade. Locks come from <see cref="LevelUnlocks"/>; the widgets are bound by the scene.
/// </summary>
public class LevelSelect : Component, IMainMenuPage
{
    public const float handOverFade = 0.25f;
    public const int maxChallengeLevel = 5;

    public const string BA_challengeKey = "PlayedChallengeLevel";
    public const string BA_ST_challengeKey = "BA_ST_PlayedChallengeLevel";
    public const string TOS_challengeKey = "TOS_PlayedChallengeLevel";
    public const string BR_challengeKey = "BR_PlayedChallengeLevel";
    public const string challengeGuideKey = "PlayedChallengeMode";

    public const string BA_challengeLevelDescKey = "UI_MainMenu_LevelSelect_BA_ChallengeLevelDesc_{0}";
    public const string BA_ST_challengeLevelDescKey = "UI_MainMenu_LevelSelect_BA_ST_ChallengeLevelDesc_{0}";
    public const string TOS_challengeLevelDescKey = "UI_MainMenu_LevelSelect_TOS_ChallengeLevelDesc_{0}";
    public const string BR_challengeLevelDescKey = "UI_MainMenu_LevelSelect_BR_ChallengeLevelDesc_{0}";
    public const string challengeTutorialTitleKey = "UI_MainMenu_LevelSelect_Title_ChallengeTutorial";
    public const string challengeTutorialDescKey = "UI_MainMenu_LevelSelect_Desc_ChallengeTutorial";

    /// <summary>Shows the challenge guide's notice (title, text) the first time the chooser opens; the menu sets it.</summary>
    public Action<string, string>? showChallengeGuide;

    public MainMenuBGMPlayer? bgmPlayer;

    public LevelUnlocks unlocks { get; private set; } = new LevelUnlocks(static (_, _) => false);

    public int BA_currentChallengeLevel { get; private set; }
    public int BA_ST_currentChallengeLevel { get; private set; }
    public int TOS_currentChallengeLevel { get; private set; }
    public int BR_currentChallengeLevel { get; private set; }

    /// <summary>The level being chosen in the challenge chooser.</summary>
    public int currentChallengeLevel { get; private set; }

    /// <summary>The challenge chooser is open.</summary>
    public bool challengeChooserOpen { get; private set; }

    public bool isShown { get; private set; }

    /// <summary>Raised after the locks were computed, for the widgets to redraw.</summary>
    public event Action? locksChanged;

    /// <summary>Raised when the challenge chooser opens or its level changes.</summary>
    public event Action? challengeChanged;

    /// <summary>Raised when a mode was chosen, for its chooser to show.</summary>
    public event Action? modeChanged;

    /// <summary>Raised when the page is shown or hidden.</summary>
    public event Action<bool>? visibilityChanged;

    /// <summary>The season whose rank the rank button shows.</summary>
    public const int rankSeason = 2;

    /// <summary>The rank button and the panel shown while the rank is asked (set by the scene; either may be absent).</summary>
    public Engine.UI.Button? rankButton;
    public GameObject? loadingScreen;

    /// <summary>Shows the rank's notice: its header, its text and whether it is the failure notice (the menu sets it).</summary>
    public Action<string, string>? showRankNotice;
    public Action? showRankFailedNotice;

    /// <summary>The scene a hand-over loads, once it started (tests and the menu's printout).</summary>
    public string? loadingScene { get; private set; }

    protected override void Start()
    {
        LoadChallengeLevel();
        RefreshLocks();
    }

    /// <summary>Computes the locks from the level-clear records.</summary>
    public void RefreshLocks()
    {
        var gm = GameManager.instance;
        unlocks = new LevelUnlocks((mode, level) => gm?.IsLevelClear((int)mode, level) ?? false);
        locksChanged?.Invoke();
    }

    /// <summary>Reads the remembered challenge levels; a missing key is written with 0.</summary>
    public void LoadChallengeLevel()
    {
        var prefs = GameObject.Runtime.Platform.Preferences;
        int read(string key)
        {
            if (prefs.HasKey(key))
                return Math.Clamp(prefs.GetInt(key), 0, maxChallengeLevel);
            prefs.SetInt(key, 0);
            return 0;
        }

        BA_currentChallengeLevel = read(BA_challengeKey);
        BA_ST_currentChallengeLevel = read(BA_ST_challengeKey);
        TOS_currentChallengeLevel = read(TOS_challengeKey);
        BR_currentChallengeLevel = read(BR_challengeKey);
    }

    /// <summary>Asks the season rank of the player; the answer comes to <see cref="CompletedLoadUserRank"/>.</summary>
    public void ClickedShowRank()
    {
        loadingScreen?.SetActive(true);
        if (rankButton != null)
            rankButton.Interactable = false;
        if (OnlineServicesManager.instance is { } online)
            online.GetUserRank(rankSeason, CompletedLoadUserRank);
        else
            CompletedLoadUserRank(OnlineServicesManager.rankFailed, 0f);
    }

    /// <summary>The rank's answer: the failure notice for -2, else the rank, the score and the share of the field.</summary>
    public void CompletedLoadUserRank(int rank, float percent)
    {
        loadingScreen?.SetActive(false);
        if (rankButton != null)
            rankButton.Interactable = true;
        if (rank == OnlineServicesManager.rankFailed)
        {
            showRankFailedNotice?.Invoke();
            return;
        }

        var (header, content) = RankNotice(rank, percent, OnlineServicesManager.instance?.userLastScore ?? 0,
            key => Localization.GetLocalizedString((int)Localization.TableCode.Const, key));
        showRankNotice?.Invoke(header, content);
    }

    /// <summary>The rank notice's header and text: the rank and score ("-" without an entry) and the bucket of the share.</summary>
    public static (string header, string content) RankNotice(int rank, float percent, int score, Func<string, string> constText)
    {
        ArgumentNullException.ThrowIfNull(constText);
        string rankText = rank == OnlineServicesManager.rankNoEntry ? "-" : rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string scoreText = rank == OnlineServicesManager.rankNoEntry ? "-" : score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        int bucket = RankBucket(percent);
        string format = percent > 50f ? constText("Const_ETC_TooltipRank_Outside") : constText("Const_ETC_TooltipRank_Within");
        return (constText("Const_ETC_Ranking"), string.Format(System.Globalization.CultureInfo.InvariantCulture, format, rankText, scoreText, bucket));
    }

    /// <summary>The share of the field shown for a rank: 0, 1, 5, 10, 25 or 50 (per cent).</summary>
    public static int RankBucket(float percent) => percent switch
    {
        <= 0f => 0,
        <= 1f => 1,
        <= 5f => 5,
        <= 10f => 10,
        <= 25f => 25,
        _ => 50,
    };

    public void Show()
    {
        isShown = true;
        GameMaster.levelMode = LevelMode.Invalid;
        challengeChooserOpen = false;
        visibilityChanged?.Invoke(true);
        modeChanged?.Invoke();
    }

    public void Hide()
    {
        isShown = false;
        challengeChooserOpen = false;
        visibilityChanged?.Invoke(false);
    }

    /// <summary>0 base, 1 tower, 2 boss rush, 3 survival; sets the mode so that its chooser can show.</summary>
    public void SelectMode(int modeIndex)
    {
        if (modeIndex is < 0 or > 3)
            return;
        GameMaster.levelMode = (LevelMode)modeIndex;
        challengeChooserOpen = false;
        modeChanged?.Invoke();
        challengeChanged?.Invoke();
    }

    public void SelectBaseModeDifficulty(int difficultyIndex) => startLevel(LevelMode.Base, difficultyIndex);

    public void SelectTOSModeDifficulty(int difficultyIndex) => startLevel(LevelMode.TowerOfSilence, difficultyIndex);

    public void SelectBRModeDifficulty(int difficultyIndex) => startLevel(LevelMode.BossRush, difficultyIndex);

    /// <summary>The survival record's days for the survival panel, "-" when none was survived.</summary>
    public string survivedDaysText => GameManager.instance?.GetSurvivalData()?.survivedDays is > 0 and int days
        ? days.ToString(System.Globalization.CultureInfo.InvariantCulture)
        : "-";

    public void PlaySurvivalMode()
    {
        GameMaster.levelMode = LevelMode.Survival;
        handOver(SceneNames.SURVIVAL_MODE);
    }

    private void startLevel(LevelMode mode, int level)
    {
        GameMaster.levelMode = mode;
        switch (mode)
        {
            case LevelMode.Base:
                GameMaster.baseModeDifficulty = (BaseModeDifficulty)level;
                break;
            case LevelMode.TowerOfSilence:
                GameMaster.towerFloor = (TowerOfSilenceFloor)level;
                break;
            case LevelMode.BossRush:
                GameMaster.bossRushStage = level;
                break;
        }

        GameMaster.challenageLevel = 0;
        if (unlocks.IsChallengeChoice(mode, level))
        {
            DisplayChallengeLevelSelect();
            return;
        }

        handOver(sceneOf(mode));
    }

    /// <summary>Opens the challenge chooser at the remembered level of the chosen mode.</summary>
    public void DisplayChallengeLevelSelect()
    {
        challengeChooserOpen = true;
        currentChallengeLevel = rememberedChallengeLevel();
        var prefs = GameObject.Runtime.Platform.Preferences;
        challengeChanged?.Invoke();
        if (prefs.GetInt(challengeGuideKey) == 0)
        {
            prefs.SetInt(challengeGuideKey, 1);
            showChallengeGuide?.Invoke(MainMenuScene.ui(challengeTutorialTitleKey), MainMenuScene.ui(challengeTutorialDescKey));
        }
    }

    /// <summary>The description of the chosen challenge level for the chosen mode (empty where the mode has none).</summary>
    public string challengeDescription => ChallengeDescriptionKey(GameMaster.levelMode, (int)levelOfMode(), currentChallengeLevel) is { } key
        ? MainMenuScene.ui(key)
        : "";

    /// <summary>The text key describing a challenge level of a mode and level; none where the level has no challenges.</summary>
    public static string? ChallengeDescriptionKey(LevelMode mode, int level, int challengeLevel)
    {
        string? format = mode switch
        {
            LevelMode.Base when level == (int)BaseModeDifficulty.Hell => BA_challengeLevelDescKey,
            LevelMode.Base when level == (int)BaseModeDifficulty.Stygian => BA_ST_challengeLevelDescKey,
            LevelMode.TowerOfSilence => TOS_challengeLevelDescKey,
            LevelMode.BossRush => BR_challengeLevelDescKey,
            _ => null,
        };
        return format == null ? null : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Math.Clamp(challengeLevel, 0, maxChallengeLevel));
    }

    private static int levelOfMode() => GameMaster.levelMode switch
    {
        LevelMode.Base => (int)GameMaster.baseModeDifficulty,
        LevelMode.TowerOfSilence => (int)GameMaster.towerFloor,
        LevelMode.BossRush => GameMaster.bossRushStage,
        _ => -1,
    };

    /// <summary>The lower (true) or higher arrow; the level stays within 0 to 5.</summary>
    public void ChangeChallengeLevel(bool left)
    {
        if (left && currentChallengeLevel > 0)
            currentChallengeLevel--;
        else if (!left && currentChallengeLevel < maxChallengeLevel)
            currentChallengeLevel++;
        challengeChanged?.Invoke();
    }

    public bool canLowerChallenge => currentChallengeLevel > 0;

    public bool canRaiseChallenge => currentChallengeLevel < maxChallengeLevel;

    /// <summary>Starts the chosen challenge level and remembers it for the mode.</summary>
    public void PlayChallengeMode()
    {
        GameMaster.challenageLevel = currentChallengeLevel;
        string? key = challengeKey();
        if (key != null)
            GameObject.Runtime.Platform.Preferences.SetInt(key, currentChallengeLevel);
        switch (key)
        {
            case BA_challengeKey: BA_currentChallengeLevel = currentChallengeLevel; break;
            case BA_ST_challengeKey: BA_ST_currentChallengeLevel = currentChallengeLevel; break;
            case TOS_challengeKey: TOS_currentChallengeLevel = currentChallengeLevel; break;
            case BR_challengeKey: BR_currentChallengeLevel = currentChallengeLevel; break;
        }

        handOver(sceneOf(GameMaster.levelMode));
    }

    /// <summary>Continues a saved run in its mode's scene.</summary>
    /// <exception cref="NullReferenceException">There is no record ("levelInfo = null").</exception>
    /// <exception cref="InvalidOperationException">The record's mode has no saved runs ("Invalid levelInfo").</exception>
    public void PlaySavedGame(AS_LevelInfo? levelInfo)
    {
        if (levelInfo == null)
            throw new NullReferenceException("levelInfo = null");
        string scene = levelInfo.levelMode switch
        {
            LevelMode.Base => SceneNames.BASE_MODE,
            LevelMode.TowerOfSilence => SceneNames.TOWER_OF_SILENCE,
            LevelMode.Survival => SceneNames.SURVIVAL_MODE,
            _ => throw new InvalidOperationException("Invalid levelInfo"),
        };
        GameMaster.continueGamePlay = true;
        GameMaster.OverwriteGame(levelInfo);
        handOver(scene);
    }

    private int rememberedChallengeLevel() => challengeKey() switch
    {
        BA_challengeKey => BA_currentChallengeLevel,
        BA_ST_challengeKey => BA_ST_currentChallengeLevel,
        TOS_challengeKey => TOS_currentChallengeLevel,
        BR_challengeKey => BR_currentChallengeLevel,
        _ => 0,
    };

    private static string? challengeKey() => GameMaster.levelMode switch
    {
        LevelMode.Base when GameMaster.baseModeDifficulty == BaseModeDifficulty.Hell => BA_challengeKey,
        LevelMode.Base when GameMaster.baseModeDifficulty == BaseModeDifficulty.Stygian => BA_ST_challengeKey,
        LevelMode.TowerOfSilence => TOS_challengeKey,
        LevelMode.BossRush => BR_challengeKey,
        _ => null,
    };

    public static string sceneOf(LevelMode mode) => mode switch
    {
        LevelMode.Base => SceneNames.BASE_MODE,
        LevelMode.TowerOfSilence => SceneNames.TOWER_OF_SILENCE,
        LevelMode.BossRush => SceneNames.BOSS_RUSH,
        LevelMode.Survival => SceneNames.SURVIVAL_MODE,
        _ => throw new InvalidOperationException($"The mode {mode} has no battle scene."),
    };

    /// <summary>Fades the music, covers the screen for 0.25 s and loads the scene; without a fader it loads at once.</summary>
    private void handOver(string scene)
    {
        if (loadingScene != null)
            return;
        loadingScene = scene;
        bgmPlayer?.FadeOutBGM();
        if (Fader.fadeIn != null)
            Fader.fadeIn(handOverFade, () => SceneLoader.ChangeScene(scene));
        else
            SceneLoader.ChangeScene(scene);
    }
}
