/*
 * Builds the run's screens in code and keeps them in step with the components that hold their
 * state. Build creates one inactive object, adds the screen components to it, has the build
 * methods create the canvases and hand their widgets to those components, and only then activates
 * it. From there LateUpdate polls the components for what is shown, their texts and which buttons
 * are live, and copies that to canvases and labels, while button presses go straight to the
 * components' handlers. Start subscribes to the achievement, language and level-state events and
 * OnDestroy leaves them. The remembered kinds, title key and numbers tell LateUpdate what is
 * already drawn, so a language change clears the language-dependent ones to force a redraw.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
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
/// the merchant, the treasure node, the rest site, the event node and the end-of-level screen.
/// </summary>
public sealed partial class BattleScreens : Component
{
    /// <summary>
    /// These components are filled in by Build before the object is activated, which is why the
    /// null! markers hold. A BattleScreens added to an object by other means would reach LateUpdate
    /// with them null.
    /// </summary>
    public ActIntro intro = null!;
    public TutorialManager tutorial = null!;
    public MapBoard board = null!;
    public WaveReward reward = null!;
    public EndGameScreen endScreen = null!;
    public Options.OptionDisplayer options = null!;

    private Label actName = null!, tutorialCaption = null!, rewardXp = null!;
    private Label endTitle = null!, endScore = null!, endElixir = null!, endBreakdown = null!, boardDistance = null!;
    private Button tutorialNext = null!, rewardConfirm = null!, endExit = null!, endBonus = null!;
    private Canvas introCanvas = null!, tutorialCanvas = null!, tutorialCaptionCanvas = null!, boardCanvas = null!, rewardCanvas = null!, endCanvas = null!;
    /// <summary>
    /// The kind whose name each node button currently shows, by button index; null means nothing
    /// valid is drawn, so the next LateUpdate writes the name. LateUpdate indexes it with the
    /// node's index, so its five slots must cover the nodes the board offers at once.
    /// </summary>
    private readonly Map.MapNodeType?[] nodeTypes = new Map.MapNodeType?[5];
    private CanvasGroup introGroup = null!;
    private Canvas optionsButtonCanvas = null!;
    /// <summary>
    /// The order is a contract with buildBoard: counts[k] belongs to remainingKinds[k], and the
    /// tooltip takes counts[0] as waves, counts[1] as elites and so on to counts[5] as rests.
    /// Reordering this list alone would put the numbers under the wrong pictures. Bosses are not
    /// counted here.
    /// </summary>
    private static readonly Map.MapNodeType[] remainingKinds =
    {
        Map.MapNodeType.Wave, Map.MapNodeType.Elite, Map.MapNodeType.Event, Map.MapNodeType.Shop, Map.MapNodeType.Tressure, Map.MapNodeType.Rest,
    };
    private string? shownTitleKey;
    /// <summary>
    /// Both start at -1 so that a first value of 0 still counts as a change. Starting at 0, a run
    /// that scored nothing would leave the label at the empty text it was built with.
    /// </summary>
    private int shownScore = -1, shownElixir = -1;
    /// <summary>
    /// The manager found in Start, or null in a scene without one. It is kept so that OnDestroy
    /// unsubscribes from the same instance, whatever LevelManager.instance holds by then.
    /// </summary>
    private LevelManager? level;
    private Action<LevelFlowState>? started;

    public static string game(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Game, key);

    /// <summary>
    /// Adds the screens to a battle scene whose level manager exists; with the battle screen's shop and speed control
    /// the tutorial lets the player build a tower and holds the speed while it runs.
    /// </summary>
    public static BattleScreens Build(TowerBuildShop? shop = null, GameBooster? booster = null, Core.Utility.LevelMode mode = Core.Utility.LevelMode.Base)
    {
        // The object stays inactive until the components are wired to each other and the widgets
        // exist, so none of them starts running with half of its references missing.
        // SetActive(true) must therefore stay the last step.
        var go = new GameObject("RunScreens", active: false);
        var s = go.AddComponent<BattleScreens>();
        // Boss rush uses its own intro component, yet it is stored in the same intro field, so the
        // tutorial, LateUpdate and the language refresh work with either one unchanged.
        if (mode == Core.Utility.LevelMode.BossRush)
        {
            BR_ActIntro pool = go.AddComponent<BR_ActIntro>();
            // The cast gives null when the shop is missing or is not the boss rush kind, and the
            // icon lookup on the next line is null too without a shop.
            pool.shop = shop as BR_TowerBuildShop;
            pool.iconOf = shop != null ? shop.IconOf : null;
            pool.audioSource = Audio.EngineAudioSource.Effects(go, null, 0.6f);
            s.intro = pool;
        }
        else
            s.intro = go.AddComponent<ActIntro>();
        s.tutorial = go.AddComponent<TutorialManager>();
        s.tutorial.intro = s.intro;
        s.tutorial.buildShop = shop;
        s.tutorial.gameBooster = booster;
        // Without a shop the whole chain yields null, so the tutorial gets no shop canvas instead
        // of the build failing.
        s.tutorial.towerShopCanvas = shop?.GameObject.GetComponent<Canvas>();
        s.board = go.AddComponent<MapBoard>();
        s.reward = go.AddComponent<WaveReward>();
        s.endScreen = go.AddComponent<EndGameScreen>();
        // One calculator is added to suit the mode. The last arm takes the base mode and also any
        // mode not named above it, so a new mode scores like the base game until it gets an arm of
        // its own.
        s.endScreen.scoreCalculator = mode switch
        {
            Core.Utility.LevelMode.TowerOfSilence => go.AddComponent<TOS_ScoreCalculator>(),
            Core.Utility.LevelMode.BossRush => go.AddComponent<BR_ScoreCalculator>(),
            Core.Utility.LevelMode.Survival => go.AddComponent<Survival.SM_ScoreCalculator>(),
            _ => go.AddComponent<BaseModeScoreCalculator>(),
        };
        // This has to follow the AddComponent calls above, since the build methods read settings
        // from those components (the tutorial's sorting order, the board's pool size and marker
        // origin) and write the widgets back into them.
        s.buildWidgets();
        s.buildOptions();
        go.SetActive(true);
        return s;
    }

    private void buildOptions()
    {
        // The hide action reads the options field when it is pressed, not now, which is why it can
        // be passed in before the next line assigns that field.
        var option = Options.OptionPanel.Build("OptionCanvas", 12, () => options.OnHide(), out var back);
        options = option.m_Canvas!.GameObject.AddComponent<Options.OptionDisplayer>();
        options.m_Canvas = option.m_Canvas;
        options.option = option;
        options.backButton = back;
        options.canvasGroup = option.m_Canvas.GetComponent<CanvasGroup>()!;
        // Order 3 puts the button beneath the map board at 4, the reward at 6 and the end screen
        // at 10, so these cover it when they are open.
        var buttonCanvas = optionsButtonCanvas = W.Canvas("OptionsButtonCanvas", 3);
        W.Localize(W.Button("OptionsButton", buttonCanvas.Transform, new Vector2(575, 268), new Vector2(110, 48), game("Game_Option_Open"), () => options.OnDisplay(), 22), Localization.TableCode.Game, "Game_Option_Open");
    }

    /// <summary>
    /// Creates the canvases screen by screen. Their orders decide what covers what: the board at 4,
    /// the act intro at 5, the reward at 6, the victory banner at 9 and the end screen at 10, with
    /// the tutorial's two canvases placed around its own target order.
    /// </summary>
    private void buildWidgets()
    {
        introCanvas = W.Canvas("ActIntroCanvas", 5);
        actName = W.Label("ActName", introCanvas.Transform, new Vector2(0, 60), new Vector2(1000, 100), "", 56);
        introGroup = introCanvas.GetComponent<CanvasGroup>()!;

        buildTutorial();

        buildBoard();

        buildReward();

        buildNodeScreens();

        buildCamp();

        buildEnd();
        // Everything starts hidden; LateUpdate then enables each canvas from its component's
        // state. The options button is not in this list because its canvas is only created
        // afterwards, by buildOptions.
        introCanvas.Enabled = tutorialCanvas.Enabled = tutorialCaptionCanvas.Enabled = boardCanvas.Enabled = rewardCanvas.Enabled = endCanvas.Enabled = false;
    }

    /// <summary>The sound of a tutorial step.</summary>
    public const string STEP_SOUND = GameSounds.STEP;

    // The tutorial: the darkening under the lifted shop, and over both the caption box with its button, the pointing
    // arrow and the mark at the enemies' way in.
    private void buildTutorial()
    {
        // The two tutorial canvases leave exactly one order free between them for the lifted shop.
        // With a target of 20, for example, the darkening draws at 19, the shop at 20 and the
        // caption at 21. Changing either offset would dim the shop or let it cover the caption.
        tutorialCanvas = W.Canvas("TutorialCanvas", tutorial.targetSortingOrder - 1);
        var dark = W.Element("Darkening", tutorialCanvas.Transform, Vector2.Zero, new Vector2(1280, 720));
        dark.GameObject.AddComponent<Engine.UI.Image>().Color = new Engine.Mathematics.Color(0, 0, 0, 0.55f);
        tutorial.blackBackground = dark.GameObject.AddComponent<CanvasGroup>();
        tutorialCaptionCanvas = W.Canvas("TutorialCaptionCanvas", tutorial.targetSortingOrder + 1);
        // The marker and the pointer below hang on the canvas rather than in the caption box, so
        // fading or moving the box leaves them where they are.
        tutorial.spawnEnemyImage = W.Icon("SpawnMarker", tutorialCaptionCanvas.Transform, Vector2.Zero, new Vector2(56, 56), ScreenArt.SPAWN_MARKER);
        anchorBottomLeft(tutorial.spawnEnemyImage.RectTransform);
        var box = W.Element("CaptionBox", tutorialCaptionCanvas.Transform, new Vector2(0, -80), new Vector2(960, 240));
        tutorial.tooltipCanvasGroup = box.GameObject.AddComponent<CanvasGroup>();
        tutorial.captionRect = box;
        tutorialCaption = W.Label("Caption", box.Transform, new Vector2(0, 50), new Vector2(900, 120), "", 28);
        tutorialNext = W.Localize(W.Button("TutorialNext", box.Transform, new Vector2(0, -70), new Vector2(300, 70), "", tutorial.OnButtonClicked), Localization.TableCode.Game, "Game_Tutorial_Next");
        tutorial.pointerImage = W.Icon("Pointer", tutorialCaptionCanvas.Transform, Vector2.Zero, new Vector2(56, 56), ScreenArt.POINTER);
        anchorBottomLeft(tutorial.pointerImage.RectTransform);
        var sounds = new GameObject("Tutorial sounds", tutorialCaptionCanvas.Transform);
        tutorial.audioSource = Audio.EngineAudioSource.Effects(sounds, null, 0.6f);
        tutorial.stepSFX = STEP_SOUND;
    }

    // Placed by canvas points (origin at the bottom left), as the world's points come.
    private static void anchorBottomLeft(RectTransform rt)
    {
        // With both anchors in the corner the anchored position counts from there and not from the
        // middle as for the other widgets. A point of (640, 360) then lands at the centre of a
        // 1280 by 720 canvas; measured from the middle it would land in the top right corner.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
    }

    /// <summary>The sound of the map board when it is shown.</summary>
    public const string BOARD_SOUND = GameSounds.BOARD;

    /// <summary>Dots per board line.</summary>
    public const int lineDots = 24;

    // The map board: the marker at the bottom, the node buttons and their dotted lines, the distance with its label,
    // and the counts of the kinds still ahead under their pictures.
    private void buildBoard()
    {
        boardCanvas = W.Canvas("MapBoardCanvas", 4);
        W.Panel("Board", boardCanvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Engine.Mathematics.Color(0.12f, 0.1f, 0.08f, 1f));
        W.Localize(W.Label("DistanceCaption", boardCanvas.Transform, new Vector2(0, 318), new Vector2(500, 30), "", 20), Localization.TableCode.Game, "Game_MapBoard_Distance");
        boardDistance = W.Label("Distance", boardCanvas.Transform, new Vector2(0, 284), new Vector2(400, 40), "", 30);
        board.distanceLabel = boardDistance;
        var sounds = new GameObject("Board sounds", boardCanvas.Transform);
        board.audioSource = Audio.EngineAudioSource.Effects(sounds, null, 0.6f);
        board.displaySFX = BOARD_SOUND;

        var tooltip = boardCanvas.GameObject.AddComponent<MapBoardTooltip>();
        var counts = new Label[remainingKinds.Length];
        for (int k = 0; k < remainingKinds.Length; k++)
        {
            // Six columns 200 units apart run from -500 to 500, which centres the row: k = 0 gives
            // -500, k = 2 gives -100 and k = 5 gives 500. Adding a kind means changing the start
            // or the step as well.
            float x = -500 + k * 200;
            W.Icon("RemainingIcon" + k, boardCanvas.Transform, new Vector2(x - 46, -308), new Vector2(36, 36), nodeIcon(remainingKinds[k]));
            W.Localize(W.Label("RemainingName" + k, boardCanvas.Transform, new Vector2(x + 20, -296), new Vector2(130, 26), "", 18), Localization.TableCode.Game, nodeKey(remainingKinds[k]));
            counts[k] = W.Label("Remaining" + k, boardCanvas.Transform, new Vector2(x + 20, -322), new Vector2(130, 26), "", 18);
        }

        (tooltip.waveLabel, tooltip.eliteLabel, tooltip.eventLabel, tooltip.merchantLabel, tooltip.treasureLabel, tooltip.restLabel) = (counts[0], counts[1], counts[2], counts[3], counts[4], counts[5]);
        board.boardTooltip = tooltip;

        // Looked up once and shared by the dots of all lines; it may be null when there is no such
        // picture.
        Engine.Rendering.Sprite? dot = W.Frame(ScreenArt.MAP_DOT);
        // Lines and node buttons are made once, initCreateCount of each, and stay inactive until
        // they are needed, so showing the board creates no widgets.
        for (int i = 0; i < board.initCreateCount; i++)
        {
            var lineRt = W.Element("Line" + i, boardCanvas.Transform, Vector2.Zero, Vector2.Zero);
            var line = lineRt.GameObject.AddComponent<DottedLineUI>();
            line.spaceDistance = 58f;
            line.dots = new Engine.UI.Image[lineDots];
            for (int d = 0; d < lineDots; d++)
            {
                var img = W.Panel("Dot", lineRt.Transform, Vector2.Zero, new Vector2(10, 10), new Engine.Mathematics.Color(1f, 0.95f, 0.8f, 0.9f));
                img.Sprite = dot;
                img.RaycastTarget = false;
                line.dots[d] = img;
            }

            // The dots have to be assigned before this call, as they are what the line works on.
            line.ClearLine();
            lineRt.GameObject.SetActive(false);
            board.lines.Add(line);
        }

        // The marker is created at the board's own origin point, so its resting place is set in
        // MapBoard and not here.
        var markerImage = W.Icon("PlayerMarker", boardCanvas.Transform, board.markerOrigin, new Vector2(48, 62), ScreenArt.MAP_MARKER);
        board.playerMarker = markerImage.GameObject.AddComponent<PlayerMarker>();
        markerImage.GameObject.SetActive(false);

        for (int i = 0; i < board.initCreateCount; i++)
        {
            // The click action is empty because the choice reaches the board another way: through
            // the node's nodeSelected event, subscribed at the end of this loop.
            Button button = W.Button("Node" + i, boardCanvas.Transform, Vector2.Zero, new Vector2(96, 96), "", () => { }, 20);
            // The button is the node's picture; its caption with the kind's name stands over it.
            var picture = button.GameObject.GetComponent<Engine.UI.Image>()!;
            picture.Type = Engine.UI.ImageType.Simple;
            picture.PreserveAspect = true;
            // The image colour multiplies the picture, so white shows the art in its own colours
            // instead of the button's usual tint.
            picture.Color = Engine.Mathematics.Color.White;
            // A node waiting to fade in, or the one chosen, keeps its colours.
            var colours = button.Colors;
            colours.Disabled = colours.Normal;
            button.Colors = colours;
            Label caption = W.Caption(button);
            caption.RectTransform.AnchoredPosition = new Vector2(0, 64);
            caption.RectTransform.SizeDelta = new Vector2(160, 28);
            button.GameObject.SetActive(false);
            var node = button.GameObject.AddComponent<MapNode>();
            node.nodeImage = picture;
            node.m_Button = button;
            node.nameLabel = caption;
            // A node gets the pictures of all seven kinds up front, because the same button stands
            // for a different kind from one choice to the next.
            node.minorWaveSprite = W.Frame(nodeIcon(Map.MapNodeType.Wave));
            node.eliteWaveSprite = W.Frame(nodeIcon(Map.MapNodeType.Elite));
            node.shopSprite = W.Frame(nodeIcon(Map.MapNodeType.Shop));
            node.eventSprite = W.Frame(nodeIcon(Map.MapNodeType.Event));
            node.tressureSprite = W.Frame(nodeIcon(Map.MapNodeType.Tressure));
            node.bossWaveSprite = W.Frame(nodeIcon(Map.MapNodeType.Boss));
            node.restSprite = W.Frame(nodeIcon(Map.MapNodeType.Rest));
            node.nodeSelected += board.OnNodeSelected;
            // The position in this list matters: LateUpdate pairs nodeButtons[i] with the board's
            // nodes[i] and remembers the drawn kind under the same index.
            board.nodeButtons.Add(node);
        }
    }


    /// <summary>The sound of the wave reward's window.</summary>
    public const string REWARD_SOUND = GameSounds.REWARD;

    // The wave reward: a window with its title, the earned experience, the experience bar and its count, and the
    // confirm button below, each sliding and fading in on its own.
    private void buildReward()
    {
        rewardCanvas = W.Canvas("WaveRewardCanvas", 6);
        // Title, earnings and bar are children of this element, so its one CanvasGroup fades them
        // together and moving it moves them all.
        var window = W.Element("ResultWindow", rewardCanvas.Transform, new Vector2(0, 20), new Vector2(520, 260));
        reward.resultWindow = window.GameObject.AddComponent<CanvasGroup>();
        W.Window("Window", window.Transform, Vector2.Zero, new Vector2(520, 260));
        W.Localize(W.Label("Title", window.Transform, new Vector2(0, 88), new Vector2(480, 40), "", 30), Localization.TableCode.Game, "Game_Reward_Title");
        reward.earnedLabel = W.Label("Earned", window.Transform, new Vector2(0, 40), new Vector2(480, 36), "", 26);
        reward.earnedLabel.Color = new Engine.Mathematics.Color(1f, 0.85f, 0.35f);
        var back = W.Panel("ExperienceBar", window.Transform, new Vector2(0, -8), new Vector2(400, 24), new Engine.Mathematics.Color(0.2f, 0.2f, 0.26f));
        // Without the frame picture the bar keeps the plain dark colour it was built with. With
        // it, the colour is reset to white, since the dark tint would otherwise darken the
        // picture.
        if (W.Frame(ScreenArt.BAR) is { } barFrame)
        {
            back.Sprite = barFrame;
            back.Type = Engine.UI.ImageType.Sliced;
            back.Color = Engine.Mathematics.Color.White;
        }

        // At 392 by 18 inside 400 by 24, the fill leaves a rim of 4 units at the sides and 3 above
        // and below. It keeps its full size and shows progress through FillAmount, from 0 for
        // empty to 1 for full.
        var fill = W.Panel("Fill", back.Transform, Vector2.Zero, new Vector2(392, 18), new Engine.Mathematics.Color(0.45f, 0.8f, 1f));
        fill.Sprite = W.Frame(ScreenArt.BAR_FILL);
        fill.Type = Engine.UI.ImageType.Filled;
        fill.FillMethod = Engine.UI.FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        reward.xpFillBar = fill;
        rewardXp = W.Label("Experience", window.Transform, new Vector2(0, -46), new Vector2(480, 34), "", 24);
        reward.xpLabel = rewardXp;
        // The button's parent is the canvas, not the window, so its position is in canvas units.
        // It spans -114 to -50 in height; the window reaches from 150 down to -110 and its
        // experience count ends at -43, so the button straddles the lower edge without touching
        // the text.
        rewardConfirm = W.Localize(W.Button("WaveRewardConfirm", rewardCanvas.Transform, new Vector2(0, -82), new Vector2(220, 64), "", reward.ButtonClicked), Localization.TableCode.Game, "Game_Common_Confirm");
        reward.confirmBtn = rewardConfirm;
        reward.confirmGroup = rewardConfirm.GameObject.AddComponent<CanvasGroup>();
        var sounds = new GameObject("Reward sounds", rewardCanvas.Transform);
        reward.audioSource = Audio.EngineAudioSource.Effects(sounds, null, 0.6f);
        reward.rewardSFX = REWARD_SOUND;
    }

    /// <summary>The end screen's sounds.</summary>
    public const string WIN_SOUND = GameSounds.WIN, LOSE_SOUND = GameSounds.LOSE, ELIXIR_SOUND = GameSounds.ELIXIR;

    // The end screen: the title over two boxes that slide in from the sides, the score on the left, the best tower
    // and the elixir on the right, the bonus and exit buttons below; a victory banner before a win's screen.
    private void buildEnd()
    {
        // This canvas is not among those LateUpdate switches; the end screen controls it through
        // the group it is handed below.
        var prelude = W.Canvas("VictoryPrelude", 9);
        var preludeGroup = prelude.GetComponent<CanvasGroup>()!;
        // The banner covers the whole screen, so without this it would swallow presses meant for
        // whatever lies beneath it.
        preludeGroup.BlocksRaycasts = false;
        W.Panel("Shade", prelude.Transform, Vector2.Zero, new Vector2(1280, 720), new Engine.Mathematics.Color(0, 0, 0, 0.45f)).RaycastTarget = false;
        var banner = W.Localize(W.Label("Banner", prelude.Transform, new Vector2(0, 40), new Vector2(900, 120), "", 84), Localization.TableCode.Game, "Game_Complete_Title_Victory");
        banner.Color = new Engine.Mathematics.Color(1f, 0.85f, 0.35f);
        banner.RaycastTarget = false;
        endScreen.preVictoryGroup = preludeGroup;

        endCanvas = W.Canvas("EndGameCanvas", 10);
        endScreen.canvasGroup = endCanvas.GetComponent<CanvasGroup>()!;
        W.Panel("Shade", endCanvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Engine.Mathematics.Color(0, 0, 0, 0.78f));
        var top = W.Element("Top", endCanvas.Transform, new Vector2(0, 262), new Vector2(800, 80));
        endTitle = W.Label("Title", top.Transform, Vector2.Zero, new Vector2(800, 80), "", 52);
        endScreen.topContainer = top;

        // The box spans -440 to -10 across and the right one 10 to 440, a gap of 20 about the
        // middle. Change the width and the x offset of both together or they overlap.
        var left = W.Element("LeftBox", endCanvas.Transform, new Vector2(-225, 10), new Vector2(430, 420));
        W.Window("Frame", left.Transform, Vector2.Zero, new Vector2(430, 420));
        endScreen.leftBox = left;
        // The contents have a group and container separate from the box, so the frame can slide in
        // first and the score can appear inside it on its own.
        var score = W.Element("Score", left.Transform, Vector2.Zero, new Vector2(430, 420));
        endScreen.scoreGroup = score.GameObject.AddComponent<CanvasGroup>();
        endScreen.scoreContainer = score;
        W.Localize(W.Label("BreakdownNames", score.Transform, new Vector2(-70, 60), new Vector2(240, 200), "", 22), Localization.TableCode.Game, "Game_Complete_Breakdown");
        // The values share the names' height, vertical position and font size, so that the rows of
        // the two labels line up. The names end at 50 and the values start at 60.
        endBreakdown = W.Label("Breakdown", score.Transform, new Vector2(120, 60), new Vector2(120, 200), "", 22);
        W.Localize(W.Label("ScoreCaption", score.Transform, new Vector2(0, -90), new Vector2(300, 40), "", 24), Localization.TableCode.Game, "Game_Complete_Score");
        endScore = W.Label("TotalScore", score.Transform, new Vector2(0, -140), new Vector2(300, 60), "", 44);

        var right = W.Element("RightBox", endCanvas.Transform, new Vector2(225, 10), new Vector2(430, 420));
        W.Window("Frame", right.Transform, Vector2.Zero, new Vector2(430, 420));
        endScreen.rightBox = right;
        var mvp = W.Element("BestTower", right.Transform, new Vector2(0, 70), new Vector2(430, 260));
        endScreen.mvpGroup = mvp.GameObject.AddComponent<CanvasGroup>();
        endScreen.mvpContainer = mvp;
        endScreen.heroTitle = W.Label("BestTowerTitle", mvp.Transform, new Vector2(0, 100), new Vector2(400, 36), "", 26);
        endScreen.actorImage = W.Icon("BestTowerPicture", mvp.Transform, new Vector2(0, 20), new Vector2(110, 110), ScreenArt.GOLD_ICON);
        endScreen.starImages = new Engine.UI.Image[4];
        // Four stars 24 apart are centred at -36, -12, 12 and 36; at 22 wide they leave 2 units
        // between them. Another count needs another starting offset.
        for (int i = 0; i < endScreen.starImages.Length; i++)
            endScreen.starImages[i] = W.Icon("Star" + i, mvp.Transform, new Vector2(-36 + i * 24, -50), new Vector2(22, 22), ScreenArt.STAR);
        endScreen.dealtLabel = W.Label("BestTowerDamage", mvp.Transform, new Vector2(0, -84), new Vector2(400, 32), "", 22);

        var elixir = W.Element("Elixir", right.Transform, new Vector2(0, -130), new Vector2(400, 110));
        endScreen.elixirContainer = elixir;
        W.Localize(W.Label("ElixirCaption", elixir.Transform, new Vector2(0, 30), new Vector2(300, 36), "", 24), Localization.TableCode.Game, "Game_Complete_Elixir");
        W.Icon("ElixirIcon", elixir.Transform, new Vector2(-60, -16), new Vector2(44, 44), ScreenArt.ELIXIR_ICON);
        endElixir = W.Label("ElixirCount", elixir.Transform, new Vector2(20, -16), new Vector2(200, 60), "", 34);

        // The two buttons stand side by side, this one from -240 to -20 and the exit from 20 to
        // 240. Each has its own CanvasGroup, so one can be shown without the other.
        endBonus = W.Localize(W.Button("EndBonus", endCanvas.Transform, new Vector2(-130, -262), new Vector2(220, 64), "", endScreen.BonusButtonClicked), Localization.TableCode.Game, "Game_Complete_Bonus");
        endScreen.bonusGroup = endBonus.GameObject.AddComponent<CanvasGroup>();
        endScreen.bonusButton = endBonus;
        endExit = W.Localize(W.Button("EndExit", endCanvas.Transform, new Vector2(130, -262), new Vector2(220, 64), "", endScreen.OnClickedExitLevel), Localization.TableCode.Game, "Game_Common_Confirm");
        endScreen.exitGroup = endExit.GameObject.AddComponent<CanvasGroup>();

        var sounds = new GameObject("End sounds", endCanvas.Transform);
        endScreen.audioSource = Audio.EngineAudioSource.Effects(sounds, null, 0.7f);
        endScreen.winSFX = WIN_SOUND;
        endScreen.loseSFX = LOSE_SOUND;
        endScreen.elixirSFX = ELIXIR_SOUND;
    }

    /// <summary>Seconds an achievement toast stays.</summary>
    public const float achievementToastSeconds = 3f;

    private Action<Achievements.Achievement, int>? unlocked;

    /// <summary>
    /// The delegates are kept in fields so that OnDestroy can remove the same ones. In a scene
    /// without a level manager the achievement and language events still work, and only the
    /// level-state subscription is left out.
    /// </summary>
    protected override void Start()
    {
        unlocked = showAchievement;
        Achievements.AchievementManager.achievementUnlocked += unlocked;
        relocalize = forgetShownTexts;
        Localization.localeChanged += relocalize;
        level = LevelManager.instance;
        if (level != null)
        {
            started = onStartMode;
            level.onStartMode += started;
        }
    }

    /// <summary>
    /// The null checks cover a component destroyed before Start ran, when nothing was subscribed.
    /// The language event is static and its handler belongs to this instance, so leaving it
    /// subscribed would keep the dead screens in memory and call them at the next language change.
    /// </summary>
    protected override void OnDestroy()
    {
        if (level != null && started != null)
            level.onStartMode -= started;
        if (unlocked != null)
            Achievements.AchievementManager.achievementUnlocked -= unlocked;
        if (relocalize != null)
            Localization.localeChanged -= relocalize;
    }

    // A reached achievement level shows as a toast of the battle screen's dialogs (none without them).
    private static void showAchievement(Achievements.Achievement achievement, int levelIndex)
    {
        // A level index outside the achievement's list gives a goal of 0 rather than an exception,
        // so the toast still appears.
        float goal = levelIndex >= 0 && levelIndex < achievement.level.Count ? achievement.level[levelIndex].progressGoal : 0f;
        string table(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Achievement, key);
        // The text is made in two steps: the goal goes into the description, then the description
        // into the unlock sentence. For an achievement with id 7 and a goal of 50, the key is
        // Achievement_Desc_7 and 50 replaces its {0}. The invariant culture keeps the key and the
        // number the same on every system.
        string description = string.Format(CultureInfo.InvariantCulture, table("Achievement_Desc_" + achievement.id.ToString(CultureInfo.InvariantCulture)), goal);
        Utility.DialogSystem.ShowHorizontalTooltip(string.Format(CultureInfo.InvariantCulture, table("Achievement_Unlocked"), description), achievementToastSeconds);
    }

    // The survival camp opens when its state starts.
    private void onStartMode(LevelFlowState state)
    {
        if (state is LevelFlowState.Maintenance)
            openCamp();
    }

    private Action? relocalize;

    // The texts drawn from the string tables are drawn again in the newly chosen language.
    private void forgetShownTexts()
    {
        // Null equals no node kind, so the next LateUpdate with the board open writes the names
        // again. Clearing the title key below works the same way for the end screen.
        for (int i = 0; i < nodeTypes.Length; i++)
            nodeTypes[i] = null;
        shownTitleKey = null;
        // The act name is rebuilt only once the level has map data. LateUpdate then picks up the
        // new string while the intro is visible.
        if (level != null && level.hasMapData)
            intro.RefreshActName();
    }

    // The labels change only when what they show changes; the strings are built then, not every frame.
    protected override void LateUpdate()
    {
        // The canvas is on only while the intro has some opacity, so a finished intro costs no
        // drawing and its label is left alone.
        introCanvas.Enabled = intro.alpha > 0f;
        if (introCanvas.Enabled)
        {
            setText(actName, intro.currentActName);
            introGroup.Alpha = intro.alpha;
        }

        tutorialCanvas.Enabled = tutorialCaptionCanvas.Enabled = tutorial.isCaptionShown;
        if (tutorial.isCaptionShown)
        {
            setText(tutorialCaption, tutorial.caption);
            tutorialNext.Interactable = tutorial.buttonInteractable;
        }

        boardCanvas.Enabled = board.isShown;
        if (board.isShown)
        {
            // The loop stops at the shorter list: with five buttons and three nodes on offer, only
            // the first three names are checked.
            for (int i = 0; i < board.nodeButtons.Count && i < board.nodes.Count; i++)
            {
                MapNode node = board.nodeButtons[i];
                if (nodeTypes[i] != node.type)
                {
                    nodeTypes[i] = node.type;
                    node.nameLabel!.Text = game(nodeKey(node.type));
                }
            }
        }

        refreshCamp();

        rewardCanvas.Enabled = reward.isShown;
        if (reward.isShown)
            rewardConfirm.Interactable = reward.confirmInteractable;

        // The run is over once the end screen opens: nothing is left to leave.
        optionsButtonCanvas.Enabled = !endScreen.isOpen;
        endCanvas.Enabled = endScreen.isOpen;
        if (endScreen.isOpen)
        {
            // A reference comparison is enough for a key. A different instance with equal text
            // would only cause one needless lookup, and after a language change the null forces
            // the title to be fetched again.
            if (!ReferenceEquals(shownTitleKey, endScreen.titleKey))
            {
                shownTitleKey = endScreen.titleKey;
                endTitle.Text = game(shownTitleKey);
            }

            // The number is compared first, so scoreText is read only when the total has changed.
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

    /// <summary>
    /// Compares by reference, so it costs the same however long the text is. It saves work when the
    /// source hands out the same string while nothing changes; an equal but newly built string is
    /// simply assigned again.
    /// </summary>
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

    /// <summary>
    /// The keys are written out because they can't all be derived from the enum names: Tressure
    /// maps to Game_Node_Treasure. Rest is the fallback here and in nodeIcon, so a new kind needs
    /// an arm in both or it will look like a rest site.
    /// </summary>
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
