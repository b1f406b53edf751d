using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Miscellaneous;
using Vantorra.Game.UI.HUD.MapBoards;
using Vantorra.Game.UI.Looks;
using Vantorra.Game.UI.Tutorial;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The run screens of a battle scene and their widgets: the act intro, the tutorial, the map board, the wave reward,
/// the node screens not in this build (a short notice, then back to the map board) and the end-of-level screen.
/// </summary>
public sealed class BattleScreens : Component
{
    public const float pendingNodeNotice = 1.5f;

    public ActIntro intro = null!;
    public TutorialManager tutorial = null!;
    public MapBoard board = null!;
    public WaveReward reward = null!;
    public EndGameScreen endScreen = null!;
    public Options.OptionDisplayer options = null!;

    private Label actName = null!, tutorialCaption = null!, rewardXp = null!, pendingLabel = null!;
    private Label endTitle = null!, endScore = null!, endElixir = null!, endBreakdown = null!, boardDistance = null!;
    private Button tutorialNext = null!, rewardConfirm = null!, endExit = null!, endBonus = null!;
    private Canvas introCanvas = null!, tutorialCanvas = null!, boardCanvas = null!, rewardCanvas = null!, endCanvas = null!, pendingCanvas = null!;
    private readonly Button[] nodeButtons = new Button[5];
    private readonly RectTransform[] nodeRects = new RectTransform[5];
    private readonly Label[] nodeCaptions = new Label[5];
    private readonly Engine.UI.Image[] nodeIcons = new Engine.UI.Image[5];
    private readonly Map.MapNodeType?[] nodeTypes = new Map.MapNodeType?[5];
    private CanvasGroup introGroup = null!;
    private Canvas optionsButtonCanvas = null!;
    private readonly Label[] remainingLabels = new Label[6];
    private static readonly Map.MapNodeType[] remainingKinds =
    {
        Map.MapNodeType.Wave, Map.MapNodeType.Elite, Map.MapNodeType.Event, Map.MapNodeType.Shop, Map.MapNodeType.Tressure, Map.MapNodeType.Rest,
    };
    private string? shownEarned, shownXp, shownTitleKey;
    private int shownScore = -1, shownElixir = -1;
    private LevelManager? level;
    private Action<LevelFlowState>? started;

    public static string game(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Game, key);

    /// <summary>
    /// Adds the screens to a battle scene whose level manager exists; with the battle screen's shop and speed control
    /// the tutorial lets the player build a tower and holds the speed while it runs.
    /// </summary>
    public static BattleScreens Build(TowerBuildShop? shop = null, GameBooster? booster = null)
    {
        var go = new GameObject("RunScreens", active: false);
        var s = go.AddComponent<BattleScreens>();
        s.intro = go.AddComponent<ActIntro>();
        s.tutorial = go.AddComponent<TutorialManager>();
        s.tutorial.intro = s.intro;
        s.tutorial.buildShop = shop;
        s.tutorial.gameBooster = booster;
        s.board = go.AddComponent<MapBoard>();
        s.reward = go.AddComponent<WaveReward>();
        s.endScreen = go.AddComponent<EndGameScreen>();
        s.endScreen.scoreCalculator = go.AddComponent<BaseModeScoreCalculator>();
        s.buildWidgets();
        s.buildOptions();
        go.SetActive(true);
        return s;
    }

    private void buildOptions()
    {
        var option = Options.OptionPanel.Build("OptionCanvas", 12, () => options.OnHide(), out var back);
        options = option.m_Canvas!.GameObject.AddComponent<Options.OptionDisplayer>();
        options.m_Canvas = option.m_Canvas;
        options.option = option;
        options.backButton = back;
        options.canvasGroup = option.m_Canvas.GetComponent<CanvasGroup>()!;
        var buttonCanvas = optionsButtonCanvas = W.Canvas("OptionsButtonCanvas", 3);
        W.Button("OptionsButton", buttonCanvas.Transform, new Vector2(575, 268), new Vector2(110, 48), game("Game_Option_Open"), () => options.OnDisplay(), 22);
    }

    private void buildWidgets()
    {
        introCanvas = W.Canvas("ActIntroCanvas", 5);
        actName = W.Label("ActName", introCanvas.Transform, new Vector2(0, 60), new Vector2(1000, 100), "", 56);
        introGroup = introCanvas.GetComponent<CanvasGroup>()!;

        tutorialCanvas = W.Canvas("TutorialCanvas", 8);
        W.Panel("Darkening", tutorialCanvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Engine.Mathematics.Color(0, 0, 0, 0.55f));
        tutorialCaption = W.Label("Caption", tutorialCanvas.Transform, new Vector2(0, -40), new Vector2(900, 120), "", 28);
        tutorialNext = W.Button("TutorialNext", tutorialCanvas.Transform, new Vector2(0, -160), new Vector2(300, 70), game("Game_Tutorial_Next"), tutorial.OnButtonClicked);

        boardCanvas = W.Canvas("MapBoardCanvas", 4);
        W.Panel("Board", boardCanvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Engine.Mathematics.Color(0.12f, 0.1f, 0.08f, 1f));
        W.Panel("PlayerMarker", boardCanvas.Transform, board.markerOrigin, new Vector2(40, 40), new Engine.Mathematics.Color(1f, 0.85f, 0.3f));
        boardDistance = W.Label("Distance", boardCanvas.Transform, new Vector2(0, 320), new Vector2(400, 40), "", 26);
        for (int k = 0; k < remainingLabels.Length; k++)
        {
            remainingLabels[k] = W.Label("Remaining" + k, boardCanvas.Transform, new Vector2(-500 + k * 200, -320), new Vector2(190, 40), "", 20);
            W.Icon("RemainingIcon" + k, boardCanvas.Transform, new Vector2(-500 + k * 200, -284), new Vector2(36, 36), nodeIcon(remainingKinds[k]));
        }

        board.boardChanged += showRemaining;
        for (int i = 0; i < nodeButtons.Length; i++)
        {
            int id = i;
            nodeButtons[i] = W.Button("Node" + i, boardCanvas.Transform, Vector2.Zero, new Vector2(130, 70), "", () => board.OnNodeSelected(id), 20);
            nodeRects[i] = nodeButtons[i].GetComponent<RectTransform>()!;
            nodeCaptions[i] = W.Caption(nodeButtons[i]);
            // The node's picture stands on its button, over the caption with the kind's name.
            nodeIcons[i] = W.Icon("Icon", nodeButtons[i].Transform, new Vector2(0, 72), new Vector2(64, 64), nodeIcon(Map.MapNodeType.Wave));
        }

        rewardCanvas = W.Canvas("WaveRewardCanvas", 6);
        W.Window("Window", rewardCanvas.Transform, Vector2.Zero, new Vector2(520, 280));
        rewardXp = W.Label("Experience", rewardCanvas.Transform, new Vector2(0, 60), new Vector2(480, 80), "", 28);
        rewardConfirm = W.Button("WaveRewardConfirm", rewardCanvas.Transform, new Vector2(0, -80), new Vector2(220, 64), game("Game_Common_Confirm"), reward.ButtonClicked);

        pendingCanvas = W.Canvas("PendingNodeCanvas", 6);
        pendingLabel = W.Label("Notice", pendingCanvas.Transform, Vector2.Zero, new Vector2(900, 80), game("Game_Node_NotYetOpen"), 28);

        endCanvas = W.Canvas("EndGameCanvas", 9);
        W.Window("Screen", endCanvas.Transform, Vector2.Zero, new Vector2(900, 600));
        endTitle = W.Label("Title", endCanvas.Transform, new Vector2(0, 240), new Vector2(800, 80), "", 52);
        W.Label("BreakdownNames", endCanvas.Transform, new Vector2(-290, 40), new Vector2(260, 200), game("Game_Complete_Breakdown"), 22);
        endBreakdown = W.Label("Breakdown", endCanvas.Transform, new Vector2(-110, 40), new Vector2(180, 200), "", 22);
        W.Label("ScoreCaption", endCanvas.Transform, new Vector2(200, 130), new Vector2(300, 40), game("Game_Complete_Score"), 24);
        endScore = W.Label("TotalScore", endCanvas.Transform, new Vector2(200, 80), new Vector2(300, 60), "", 40);
        W.Label("ElixirCaption", endCanvas.Transform, new Vector2(200, 20), new Vector2(300, 40), game("Game_Complete_Elixir"), 24);
        W.Icon("ElixirIcon", endCanvas.Transform, new Vector2(130, -20), new Vector2(40, 40), ScreenArt.ELIXIR_ICON);
        endElixir = W.Label("Elixir", endCanvas.Transform, new Vector2(200, -20), new Vector2(300, 60), "", 32);
        endBonus = W.Button("EndBonus", endCanvas.Transform, new Vector2(-130, -220), new Vector2(220, 64), game("Game_Complete_Bonus"), endScreen.BonusButtonClicked);
        endExit = W.Button("EndExit", endCanvas.Transform, new Vector2(130, -220), new Vector2(220, 64), game("Game_Common_Confirm"), endScreen.OnClickedExitLevel);
        introCanvas.Enabled = tutorialCanvas.Enabled = boardCanvas.Enabled = rewardCanvas.Enabled = endCanvas.Enabled = pendingCanvas.Enabled = false;
    }

    /// <summary>Seconds an achievement toast stays.</summary>
    public const float achievementToastSeconds = 3f;

    private Action<Achievements.Achievement, int>? unlocked;

    protected override void Start()
    {
        unlocked = showAchievement;
        Achievements.AchievementManager.achievementUnlocked += unlocked;
        level = LevelManager.instance;
        if (level == null)
            return;
        started = onStartMode;
        level.onStartMode += started;
    }

    protected override void OnDestroy()
    {
        if (unlocked != null)
            Achievements.AchievementManager.achievementUnlocked -= unlocked;
        if (level != null)
            level.onStartMode -= started;
    }

    // A reached achievement level shows as a toast of the battle screen's dialogs (none without them).
    private static void showAchievement(Achievements.Achievement achievement, int levelIndex)
    {
        float goal = levelIndex >= 0 && levelIndex < achievement.level.Count ? achievement.level[levelIndex].progressGoal : 0f;
        string table(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Achievement, key);
        string description = string.Format(CultureInfo.InvariantCulture, table("Achievement_Desc_" + achievement.id.ToString(CultureInfo.InvariantCulture)), goal);
        Utility.DialogSystem.ShowHorizontalTooltip(string.Format(CultureInfo.InvariantCulture, table("Achievement_Unlocked"), description), achievementToastSeconds);
    }

    // The node screens of the merchant, treasure, event and rest site come in later; until then the run goes back to
    // the map board after a short notice.
    private void onStartMode(LevelFlowState state)
    {
        if (state is LevelFlowState.Shop or LevelFlowState.Treasure or LevelFlowState.Event or LevelFlowState.Rest)
        {
            pendingCanvas.Enabled = true;
            Invoke(leavePendingNode, pendingNodeNotice);
        }
    }

    private void leavePendingNode()
    {
        pendingCanvas.Enabled = false;
        level?.ExitMode();
    }

    // The labels change only when what they show changes; the strings are built then, not every frame.
    protected override void LateUpdate()
    {
        introCanvas.Enabled = intro.alpha > 0f;
        if (introCanvas.Enabled)
        {
            setText(actName, intro.currentActName);
            introGroup.Alpha = intro.alpha;
        }

        tutorialCanvas.Enabled = tutorial.isCaptionShown;
        if (tutorial.isCaptionShown)
        {
            setText(tutorialCaption, tutorial.caption);
            tutorialNext.Interactable = tutorial.buttonInteractable;
        }

        boardCanvas.Enabled = board.isShown;
        if (board.isShown)
        {
            setText(boardDistance, board.distanceText);
            for (int i = 0; i < nodeButtons.Length; i++)
            {
                bool present = i < board.nodes.Count && !board.nodes[i].vanished;
                nodeButtons[i].GameObject.SetActive(present);
                if (!present)
                    continue;
                nodeRects[i].AnchoredPosition = board.nodes[i].position;
                if (nodeTypes[i] != board.nodes[i].type)
                {
                    nodeTypes[i] = board.nodes[i].type;
                    nodeCaptions[i].Text = game(nodeKey(board.nodes[i].type));
                    nodeIcons[i].Sprite = W.Frame(nodeIcon(board.nodes[i].type));
                }

                nodeButtons[i].Interactable = board.selectedIndex < 0;
            }
        }

        rewardCanvas.Enabled = reward.isShown;
        if (reward.isShown)
        {
            if (!ReferenceEquals(shownEarned, reward.earnedText) || !ReferenceEquals(shownXp, reward.xpText))
            {
                shownEarned = reward.earnedText;
                shownXp = reward.xpText;
                rewardXp.Text = shownEarned + "\n" + shownXp;
            }

            rewardConfirm.Interactable = reward.confirmInteractable;
        }

        // The run is over once the end screen opens: nothing is left to leave.
        optionsButtonCanvas.Enabled = !endScreen.isOpen;
        endCanvas.Enabled = endScreen.isOpen;
        if (endScreen.isOpen)
        {
            if (!ReferenceEquals(shownTitleKey, endScreen.titleKey))
            {
                shownTitleKey = endScreen.titleKey;
                endTitle.Text = game(shownTitleKey);
            }

            if (shownScore != endScreen.totalScore)
            {
                shownScore = endScreen.totalScore;
                endScore.Text = endScreen.scoreText;
            }

            if (shownElixir != endScreen.shownElixir)
            {
                shownElixir = endScreen.shownElixir;
                endElixir.Text = shownElixir.ToString(CultureInfo.InvariantCulture);
            }

            setText(endBreakdown, endScreen.breakdown);
            endExit.Interactable = endScreen.exitInteractable;
            endBonus.Interactable = endScreen.bonusInteractable;
        }
    }

    // The counts of the node kinds still ahead, rebuilt when the board is laid out.
    private void showRemaining()
    {
        for (int k = 0; k < remainingLabels.Length; k++)
            remainingLabels[k].Text = game(nodeKey(remainingKinds[k])) + " " + board.tooltipTexts[k];
    }

    private static void setText(Label label, string text)
    {
        if (!ReferenceEquals(label.Text, text))
            label.Text = text;
    }

    // The map board's picture of a node kind.
    private static string nodeIcon(Map.MapNodeType type) => type switch
    {
        Map.MapNodeType.Wave => ScreenArt.MAP_BATTLE,
        Map.MapNodeType.Elite => ScreenArt.MAP_ELITE,
        Map.MapNodeType.Shop => ScreenArt.MAP_MERCHANT,
        Map.MapNodeType.Event => ScreenArt.MAP_EVENT,
        Map.MapNodeType.Tressure => ScreenArt.MAP_TREASURE,
        Map.MapNodeType.Boss => ScreenArt.MAP_BOSS,
        _ => ScreenArt.MAP_REST,
    };

    private static string nodeKey(Map.MapNodeType type) => type switch
    {
        Map.MapNodeType.Wave => "Game_Node_Wave",
        Map.MapNodeType.Elite => "Game_Node_Elite",
        Map.MapNodeType.Shop => "Game_Node_Shop",
        Map.MapNodeType.Event => "Game_Node_Event",
        Map.MapNodeType.Tressure => "Game_Node_Treasure",
        Map.MapNodeType.Boss => "Game_Node_Boss",
        _ => "Game_Node_Rest",
    };
}
