using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantorra.Core.UI;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The mission page: one level near the hardest the player has cleared, played with 14 towers banned from the shop,
/// paying blue elixir once it is won. A new mission can be rolled every 5 hours of network time. The page opens only
/// once base Nightmare is cleared; before that its button is gone.
/// </summary>
public class QuestMenu : TimerUI, IMainMenuPage
{
    public const string playedQuestKey = "PlayedQuest";
    public const string startedTimerKey = "StartedQuestTimer";
    public const string showTutorialQuestMode = "ShowTutorialQuestMode";

    /// <summary>The banned towers of a roll per tier, Common to Epic.</summary>
    public static readonly int[] banCounts = { 4, 4, 3, 3 };

    public const int banCount = 14;

    public Canvas m_Canvas = null!;
    public CanvasGroup? parentCanvasGroup;
    public CanvasGroup? visualCanvasGroup;
    public CardFlip? levelLine;
    public Label? levelLabel, rewardLabel, timerLabel;

    /// <summary>The title page's button that opens the page.</summary>
    public GameObject? questMenuButton;

    public CoverButton? rerollButton;
    public CoverButton? playButton;
    public CoverButton? rewardButton;
    public TweenButton? backButton;
    public Image? redDotImage;

    /// <summary>The ban cards, made by the page's builder (one per banned tower).</summary>
    public readonly List<BanTowerUI> banSlots = new List<BanTowerUI>();

    /// <summary>The parent of the ban cards, hidden while there is no mission.</summary>
    public GameObject? banListRect;

    public TowerLibrary towerLibrary = new TowerLibrary();

    /// <summary>The map data of a mode and level (the reward is read from it); none where there is none.</summary>
    public Func<LevelMode, int, MapDB?> mapData = static (_, _) => null;

    /// <summary>Shows the guide's notice (title, text) on the first visit; the menu sets it.</summary>
    public Action<string, string>? showTutorial;

    /// <summary>Shows the offline notice; the menu sets it.</summary>
    public Action<TooltipData.TooltipCode>? showNotice;

    /// <summary>Shows the reward's popup (header, text); its closing must call <see cref="PopupClosed"/>.</summary>
    public Action<string, string>? showRewardPopup;

    public int rerollTime = 5;
    public string displayFormat = "{0:D2}:{1:D2}";
    public string rewardDescFormat = "{0} x{1}";
    public float showDuration = 0.3f;
    public float backButtonMoveOffset = 70f;
    public float exitDuration = 0.15f;

    public VLevel clearLevel { get; private set; } = none;
    public VLevel questLevel { get; private set; } = none;
    public Elixir questReward { get; private set; } = new Elixir();
    public List<int> banList { get; private set; } = new List<int>();
    public bool completedQuest { get; private set; }
    public int earnedReward { get; private set; }
    public int spanSeconds { get; private set; }
    public bool showingPage { get; private set; }
    public int playedQuest { get; private set; } = -1;
    public int startedTimer { get; private set; } = -1;

    /// <summary>Whether the page exists (base Nightmare is cleared).</summary>
    public bool available { get; private set; }

    /// <summary>The scene a play started to load, once it did.</summary>
    public string? loadingScene { get; private set; }

    public bool rerollInteractable => rerollButton?.button.Interactable ?? false;

    private static VLevel none => new VLevel(LevelMode.Invalid, -1, -1, -1);

    private string localizedReward = "", localizedBlueElixir = "", localizedChallenge = "", localizedLevelFormat = "", localizedClear = "";
    private Routine? countdown;
    private static readonly WaitForSecondsUnscaled oneSecond = new WaitForSecondsUnscaled(1f);

    protected override void Start()
    {
        Initialize();
        if (available)
            base.Start();
    }

    /// <summary>Decides whether the page exists, finds the clear point and reads the stored mission.</summary>
    public void Initialize()
    {
        var gm = GameManager.instance;
        if (gm == null || !gm.IsLevelClear((int)LevelMode.Base, (int)BaseModeDifficulty.NightMare))
        {
            // No mission before Nightmare is cleared: the button and the page are gone.
            available = false;
            questMenuButton?.SetActive(false);
            m_Canvas.Enabled = false;
            return;
        }

        available = true;
        questMenuButton?.SetActive(true);
        Localize();
        if (relocalize == null)
        {
            relocalize = () =>
            {
                Localize();
                UpdatePage(false);
            };
            Localization.localeChanged += relocalize;
        }

        clearLevel = FindClearLevel(gm.IsLevelClear, gm.IsChallengeLevelClear);
        LoadQuest();
        UpdatePage(false);
    }

    public void Localize()
    {
        localizedReward = constText("Const_ETC_MissionReward");
        localizedBlueElixir = constText("Const_ETC_BlueElixir");
        localizedChallenge = constText("Const_ETC_Challenge");
        localizedLevelFormat = constText("Const_Mission_LevelFormat");
        localizedClear = constText("Const_ETC_Clear");
    }

    /// <summary>
    /// The hardest cleared point that missions start from: base Stygian (challenges 5 to 1, then plain), tower band 5,
    /// tower band 4 (challenges, then plain), base Hell (challenges, then plain), tower bands 3 and 2, else base
    /// Nightmare.
    /// </summary>
    public static VLevel FindClearLevel(Func<int, int, bool> isClear, Func<int, int, int, bool> isChallengeClear)
    {
        ArgumentNullException.ThrowIfNull(isClear);
        ArgumentNullException.ThrowIfNull(isChallengeClear);
        const int b = (int)LevelMode.Base, t = (int)LevelMode.TowerOfSilence;

        VLevel? withChallenges(int mode, int level)
        {
            for (int c = LevelSelect.maxChallengeLevel; c >= 1; c--)
            {
                if (isChallengeClear(mode, level, c))
                    return new VLevel((LevelMode)mode, level, c, 0);
            }

            return isClear(mode, level) ? new VLevel((LevelMode)mode, level, 0, 0) : null;
        }

        VLevel? plain(int mode, int level) => isClear(mode, level) ? new VLevel((LevelMode)mode, level, 0, 0) : null;

        return withChallenges(b, (int)BaseModeDifficulty.Stygian)
            ?? plain(t, 5)
            ?? withChallenges(t, 4)
            ?? withChallenges(b, (int)BaseModeDifficulty.Hell)
            ?? plain(t, 3)
            ?? plain(t, 2)
            ?? new VLevel(LevelMode.Base, (int)BaseModeDifficulty.NightMare, 0, 0);
    }

    /// <summary>Reads the stored mission.</summary>
    public void LoadQuest()
    {
        var gm = GameManager.instance;
        questLevel = gm?.GetCurrentQuestLevel() ?? none;
        questReward = gm?.GetCurrentQuestReward() ?? new Elixir();
        completedQuest = gm?.IsClearQuest() ?? false;
        banList = gm?.GetQuestBanList() is { } bans ? new List<int>(bans) : new List<int>();
    }

    public override void LazyLoad()
    {
        if (!available)
        {
            questMenuButton?.SetActive(false);
            return;
        }

        onEnabled = true;
        var prefs = GameObject.Runtime.Platform.Preferences;
        if (prefs.HasKey(playedQuestKey))
        {
            playedQuest = prefs.GetInt(playedQuestKey);
            if (playedQuest == 1 && completedQuest)
                showRedDot(true);
        }
        else
        {
            playedQuest = -1;
            prefs.SetInt(playedQuestKey, -1);
        }

        if (prefs.HasKey(startedTimerKey))
            startedTimer = prefs.GetInt(startedTimerKey);
        else
        {
            startedTimer = -1;
            prefs.SetInt(startedTimerKey, -1);
        }

        SetupTimer();
    }

    public override void SetupTimer()
    {
        stopCountdown();
        var now = RewardTime.Now(GameObject.Runtime);
        if (now is not DateTime current)
        {
            rerollButton?.Interactable(false);
            timerLabel?.Visible(false);
            return;
        }

        DateTime target = RewardTime.Parse(GameManager.instance?.GetQuestTargetTime());
        if (target <= current)
        {
            spanSeconds = 0;
            ActivateRerollButton();
            return;
        }

        rerollButton?.Interactable(false);
        spanSeconds = RewardTime.RemainingSeconds(target, current, rerollTime);
        countdown = StartRoutine(coCountdown());
    }

    private IEnumerator coCountdown()
    {
        while (true)
        {
            display();
            if (spanSeconds <= 0)
            {
                countdown = null;
                ActivateRerollButton();
                yield break;
            }

            yield return oneSecond;
            spanSeconds--;
        }
    }

    private void display()
    {
        if (timerLabel == null)
            return;
        timerLabel.Text = RewardTime.Display(displayFormat, Math.Max(0, spanSeconds));
        timerLabel.Visible(true);
    }

    /// <summary>The countdown ran out: a new mission may be rolled, unless the current one waits for its reward.</summary>
    public void ActivateRerollButton()
    {
        if (!showingPage && startedTimer == 1)
        {
            showRedDot(true);
            startedTimer = -1;
            GameObject.Runtime.Platform.Preferences.SetInt(startedTimerKey, -1);
        }

        timerLabel?.Visible(false);
        rerollButton?.Interactable(GameMaster.onlineMode && !completedQuest);
    }

    /// <summary>Rolls a new mission: a level near the clear point, 14 banned towers and the reward.</summary>
    /// <exception cref="InvalidOperationException">The clear point is unknown or the level has no map data.</exception>
    public void RerollButtonClicked()
    {
        rerollButton?.Transform.PunchScale(new Vector3(-0.05f, -0.05f, 0f), 0.2f, 10, 1f);
        var now = RewardTime.Now(GameObject.Runtime);
        if (now is not DateTime current)
        {
            showNotice?.Invoke(TooltipData.TooltipCode.ErrorOfflineMode);
            return;
        }

        if (!rerollInteractable)
            return;
        rerollButton?.Interactable(false);
        try
        {
            Roll();
        }
        catch (InvalidOperationException e)
        {
            // The button stays off until the page is built again.
            Log.Error("The mission could not be rolled: " + e.Message);
            return;
        }

        UpdatePage(false);
        levelLine?.ResetFace();
        levelLine?.PlayFlip();
        foreach (var slot in banSlots)
        {
            slot.flip?.ResetFace();
            slot.flip?.PlayFlip();
        }

        GameManager.instance?.SetCurrentQuest(questLevel, questReward, banList);
        spanSeconds = rerollTime * 3600;
        GameManager.instance?.SetQuestTargetTime(RewardTime.Format(current.AddHours(rerollTime)));
        startedTimer = 1;
        GameObject.Runtime.Platform.Preferences.SetInt(startedTimerKey, 1);
        stopCountdown();
        countdown = StartRoutine(coCountdown());
    }

    /// <summary>Draws the mission from the gameplay stream: the level, the bans tier by tier, then the reward.</summary>
    public void Roll()
    {
        int clearPoint = EWData.ChangeToQuestDifficultyPoint(clearLevel.mode, clearLevel.difficulty, clearLevel.challengeLevel);
        if (clearPoint == -1)
            throw new InvalidOperationException("ClearPoint = -1");
        var level = EWData.GetQuestRandomLevel(clearPoint);
        banList = RollBanList(towerLibrary, GameRandom.Shared);
        var map = level.mode == LevelMode.Invalid ? null : mapData(level.mode, level.difficulty);
        if (map == null)
            throw new InvalidOperationException($"mapDB = null :: questLevel : {level} clearPoint : {clearPoint}");
        questLevel = level;
        completedQuest = false;
        float r = EWData.questRewardRange.GetRandomValue();
        questReward = new Elixir(Elixir.BLUE, RewardAmount(r * map.mapReward.blueElixirReward, level.challengeLevel));
    }

    /// <summary>(r × reward + challenge × 10) × 1.5, truncated, then down to a multiple of 10.</summary>
    public static int RewardAmount(float scaledReward, int challengeLevel)
        => (int)((scaledReward + challengeLevel * 10) * 1.5f) / 10 * 10;

    /// <summary>4 common, 4 uncommon, 3 rare and 3 epic tower ids, each drawn among the tier's ids still left.</summary>
    public static List<int> RollBanList(TowerLibrary library, GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(random);
        var bans = new List<int>(banCount);
        var candidates = new List<int>();
        for (int t = 0; t < banCounts.Length; t++)
        {
            candidates.Clear();
            foreach (var tower in library.GetTowers((Tier)t))
                candidates.Add(tower.id);
            for (int pick = 0; pick < banCounts[t] && candidates.Count > 0; pick++)
            {
                int index = random.Range(0, candidates.Count);
                bans.Add(candidates[index]);
                candidates.RemoveAt(index);
            }
        }

        return bans;
    }

    /// <summary>The level's line: its difficulty, the challenge level when there is one, and the clear word.</summary>
    public string LevelText()
    {
        if (questLevel.mode == LevelMode.Invalid)
            return "-";
        string challenge = questLevel.challengeLevel <= 0
            ? ""
            : string.Format(CultureInfo.InvariantCulture, " {0} {1}", localizedChallenge, string.Format(CultureInfo.InvariantCulture, localizedLevelFormat, questLevel.challengeLevel));
        return string.Format(CultureInfo.InvariantCulture, "{0}{1} {2}", Localization.GetLocalizedDifficulty(questLevel.mode, questLevel.difficulty), challenge, localizedClear);
    }

    /// <summary>Redraws the page; with <paramref name="setFace"/> the cards turn to the face they should show.</summary>
    public void UpdatePage(bool setFace)
    {
        if (clearLevel.mode == LevelMode.Invalid || questLevel.mode == LevelMode.Invalid)
        {
            setText(levelLabel, "-");
            setText(rewardLabel, "-");
            show(rewardButton, false);
            show(playButton, true);
            playButton?.Interactable(false);
            banListRect?.SetActive(false);
            if (setFace)
            {
                levelLine?.SetFace(false);
                foreach (var slot in banSlots)
                    slot.flip?.SetFace(false);
            }

            return;
        }

        banListRect?.SetActive(true);
        if (setFace)
            levelLine?.SetFace(true);
        for (int i = 0; i < banSlots.Count; i++)
        {
            var data = i < banList.Count ? towerLibrary.GetTowerData(banList[i]) : null;
            banSlots[i].SetTowerData(data);
            if (setFace)
                banSlots[i].flip?.SetFace(true);
        }

        setText(levelLabel, LevelText());
        setText(rewardLabel, string.Format(CultureInfo.InvariantCulture, "{0} {1}", localizedBlueElixir, questReward.amount));
        show(playButton, !completedQuest);
        show(rewardButton, completedQuest);
        if (completedQuest)
            rewardButton?.Interactable(true);
        else
            playButton?.Interactable(true);
    }

    public void Show()
    {
        m_Canvas.Enabled = true;
        showingPage = true;
        if (parentCanvasGroup != null)
            parentCanvasGroup.Alpha = 1f;
        LoadQuest();
        UpdatePage(true);
        showRedDot(false);
        if (playedQuest == 1)
        {
            playedQuest = -1;
            GameObject.Runtime.Platform.Preferences.SetInt(playedQuestKey, -1);
        }

        if (backButton != null)
        {
            backButton.button.Interactable = true;
            backButton.ResetPosition();
            backButton.rectTransform.AnchoredPosition = backButton.initAnchoredPosition - new Vector2(backButtonMoveOffset, 0);
            backButton.rectTransform.TweenAnchoredPosition(backButton.initAnchoredPosition, showDuration).SetEase(Ease.OutQuad);
        }

        if (visualCanvasGroup != null)
        {
            visualCanvasGroup.KillTweens();
            visualCanvasGroup.Alpha = 0f;
            visualCanvasGroup.TweenAlpha(1f, showDuration);
        }

        var prefs = GameObject.Runtime.Platform.Preferences;
        if (prefs.GetInt(showTutorialQuestMode) == 0)
        {
            prefs.SetInt(showTutorialQuestMode, 1);
            showTutorial?.Invoke(MainMenuScene.ui("UI_MainMenu_MissionTutorial_Title"), MainMenuScene.ui("UI_MainMenu_MissionTutorial_Desc"));
        }
    }

    public void Hide()
    {
        showingPage = false;
        m_Canvas.Enabled = false;
    }

    /// <summary>Starts the mission's level with its bans; a completed mission waits for its reward instead.</summary>
    public void PlayButtonClicked()
    {
        playButton?.Interactable(false);
        if (completedQuest || loadingScene != null)
            return;
        if (questLevel.mode == LevelMode.Invalid)
        {
            Log.Info("Quest Level 오류");
            return;
        }

        rerollButton?.Interactable(false);
        if (backButton != null)
            backButton.button.Interactable = false;
        GameMaster.levelMode = questLevel.mode;
        GameMaster.challenageLevel = questLevel.challengeLevel;
        string scene;
        if (questLevel.mode == LevelMode.TowerOfSilence)
        {
            GameMaster.towerFloor = (TowerOfSilenceFloor)questLevel.difficulty;
            scene = SceneNames.TOWER_OF_SILENCE;
        }
        else
        {
            GameMaster.baseModeDifficulty = (BaseModeDifficulty)questLevel.difficulty;
            scene = SceneNames.BASE_MODE;
        }

        GameMaster.questGamePlay = true;
        playedQuest = 1;
        GameObject.Runtime.Platform.Preferences.SetInt(playedQuestKey, 1);
        loadingScene = scene;
        if (Fader.fadeIn != null)
            Fader.fadeIn(LevelSelect.handOverFade, () => SceneLoader.ChangeScene(scene));
        else
            SceneLoader.ChangeScene(scene);
    }

    /// <summary>Pays a won mission once through the wallet and clears it; the popup follows a moment later.</summary>
    public void RewardButtonClicked()
    {
        rewardButton?.Interactable(false);
        if (!completedQuest || GameManager.instance?.IsClearQuest() != true)
            return;
        if (backButton != null)
            backButton.button.Interactable = false;
        rewardButton?.Transform.PunchScale(new Vector3(-0.05f, -0.05f, 0f), 0.2f, 10, 1f);
        earnedReward = questReward.amount;
        // The stored mission is cleared before the elixir is paid, so no second press can pay it again.
        GameManager.instance.ResetQuest();
        ElixirEvents.RaiseBlue(earnedReward);
        LoadQuest();
        Invoke(displayRewardPopup, 0.3f);
    }

    private void displayRewardPopup()
    {
        string text = string.Format(CultureInfo.InvariantCulture, rewardDescFormat, localizedBlueElixir, earnedReward);
        if (showRewardPopup != null)
            showRewardPopup(localizedReward, text);
        else
            PopupClosed();
    }

    /// <summary>The reward's popup closed: the page is usable again and shows that no mission is rolled.</summary>
    public void PopupClosed()
    {
        if (backButton != null)
            backButton.button.Interactable = true;
        if (spanSeconds <= 0)
            ActivateRerollButton();
        UpdatePage(true);
    }

    private void showRedDot(bool shown)
    {
        if (redDotImage != null)
            redDotImage.Visible = shown;
    }

    private void stopCountdown()
    {
        if (countdown != null)
            StopRoutine(countdown);
        countdown = null;
    }

    protected override void OnDisable() => stopCountdown();

    protected override void OnDestroy()
    {
        if (relocalize != null)
            Localization.localeChanged -= relocalize;
    }

    private Action? relocalize;

    private static void setText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }

    private static void show(CoverButton? button, bool shown) => button?.GameObject.SetActive(shown);

    private static string constText(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Const, key);
}

/// <summary>One banned tower on the mission page: its icon in a border of its tier's colour.</summary>
public class BanTowerUI : Component
{
    public Image? towerIcon;
    public Image? borderImage;
    public CardFlip? flip;

    public TowerData? towerData { get; private set; }

    public void SetTowerData(TowerData? data)
    {
        towerData = data;
        if (data == null)
        {
            if (towerIcon != null)
                towerIcon.Enabled = false;
            return;
        }

        LabIcons.Show(towerIcon, LabIcons.Tower(data));
        if (borderImage != null && Engine.Mathematics.Color.TryParseHex(EWData.GetRarityColorString(data.tier), out var c))
            borderImage.Color = new Engine.Mathematics.Color(c.R, c.G, c.B, 1f);
    }
}
