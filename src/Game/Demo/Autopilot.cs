using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Input;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Shrines;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.Treasures;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Demo;

/// <summary>
/// Plays the game with the synthetic mouse, as a player would, through the same screens and the same interaction
/// controller: the title and its notices, level selection (base mode, Normal), the tutorial, the map boards (it picks
/// a node), the battles (it buys cards onto free cells, merges equal towers, sells when the grid is full, rerolls),
/// the merchant, the treasure node and the rest site, the wave rewards and the end screen, back to the main menu.
/// Lives across scene changes.
/// </summary>
/// <remarks>
/// <para>Its choices come from a random stream of its own, seeded from the run's seed: the same seed plays the same
/// run, and the gameplay stream sees only the draws the game itself makes. <see cref="skill"/> goes from 0 (every
/// choice at random, slow to act) to 1 (greedy: merge first, the best card it can pay, sell the weakest tower when the
/// grid is full).</para>
/// <para>Each decision is one method (<see cref="DecideMerge"/>, <see cref="DecideBuy"/>, <see cref="DecideSell"/>,
/// <see cref="DecideReroll"/>, <see cref="DecideItem"/>, <see cref="ChooseNode"/>, <see cref="DecideMerchant"/>,
/// <see cref="DecideTreasure"/>, <see cref="DecideRest"/>, <see cref="ChooseScreenButton"/>), so screens that come later
/// (shrines, events) add theirs beside them.</para>
/// </remarks>
public class Autopilot : Component
{
    /// <summary>Buttons in the order a player would press them when several are pressable.</summary>
    public static readonly string[] buttonOrder =
    {
        "NoticeConfirm", "PopupConfirm", "IgnoreSavedGame", "TouchButton", "EndExit", "WaveRewardConfirm", "TutorialNext", "CampLeave", "SurvivalPlay",
        "Difficulty0", "PlayButton",
    };

    /// <summary>The mode the pilot plays: the base mode (Normal) or the survival mode.</summary>
    public LevelMode mode = LevelMode.Base;

    /// <summary>The level selection's button of the survival mode.</summary>
    public const string survivalModeButton = "Mode3";

    /// <summary>
    /// The level-selection buttons that choose the level to play, in the order they are pressed (a mode, then its
    /// level); the deepest one on show is pressed first. Base Normal by default.
    /// </summary>
    public string[] levelChoice = { "Difficulty0" };

    private static readonly string[] survivalChoice = { survivalModeButton };

    /// <summary>The map board's node buttons.</summary>
    public static readonly string[] nodeButtons = { "Node0", "Node1", "Node2", "Node3", "Node4" };

    /// <summary>What a battle move does with the mouse.</summary>
    public enum MoveKind
    {
        /// <summary>A card dragged onto a free cell.</summary>
        Build,

        /// <summary>A card dragged onto a level-0 tower of its kind.</summary>
        BuildMerge,

        /// <summary>A placed tower dragged onto an equal one.</summary>
        Merge,

        /// <summary>A placed tower dragged onto the sell panel.</summary>
        Sell,

        /// <summary>The reroll button pressed.</summary>
        Reroll,

        /// <summary>The equipment inventory's button pressed, to open its panel.</summary>
        OpenInventory,

        /// <summary>An item of the open equipment panel dragged onto a tower (equipped or used).</summary>
        UseItem,

        /// <summary>An active shrine beside the board clicked (the move's slot is its index among the shrines).</summary>
        TapShrine,

        /// <summary>A full board object beside the board clicked (puzzle box, lamp, platter).</summary>
        TapBoardObject,

        /// <summary>An equipment item of the open panel dropped on the monolith (the move's slot is the item's slot index).</summary>
        FeedMonolith,

        /// <summary>A button of the boss rush's shop pressed: summon (slot 0), experience (1), weapon (2), treasure (3).</summary>
        PressShopButton,
    }

    /// <summary>One battle move: the card slot or the tower it starts from and the cell it ends on.</summary>
    public readonly record struct BattleMove(MoveKind kind, int slot, IntVector2 from, IntVector2 to);

    /// <summary>Counts of what the pilot did in battle, for its log line.</summary>
    public sealed class Tally
    {
        public int built, merged, sold, rerolled, nodes, items;

        /// <summary>Cards bought from the merchant, treasures taken at treasure nodes, rest behaviours taken, event deals confirmed.</summary>
        public int bought, treasures, rests, events;

        /// <summary>Board objects opened by a click and items the monolith took.</summary>
        public int board;

        /// <summary>The boss rush's shop: towers summoned, and experience, weapons and treasures bought.</summary>
        public int summoned, purchases;

        /// <summary>The ids of the tower kinds built, for the soak's tally of which kinds came up.</summary>
        public readonly SortedSet<int> kinds = new SortedSet<int>();

        public override string ToString()
            => string.Create(CultureInfo.InvariantCulture, $"built={built} merged={merged} sold={sold} rerolled={rerolled} nodes={nodes} items={items} bought={bought} treasures={treasures} rests={rests} events={events} summoned={summoned} purchases={purchases} board={board} kinds={(kinds.Count == 0 ? "-" : string.Join(',', kinds))}");
    }

    /// <summary>From 0 (random) to 1 (greedy).</summary>
    public float skill = 1f;

    /// <summary>The base difficulty it picks on the level screen, 0 (Normal) to 4 (Stygian).</summary>
    public int difficulty
    {
        get => chosenDifficulty;
        set
        {
            chosenDifficulty = Math.Clamp(value, 0, 4);
            difficultyButton = "Difficulty" + chosenDifficulty.ToString(CultureInfo.InvariantCulture);
        }
    }

    private int chosenDifficulty;

    /// <summary>
    /// Whether the pilot tops the run's life up to its maximum after every loss, so a run it cannot win still walks
    /// every act and meets every boss (a soak of the later content; such a run says nothing of the pilot's play).
    /// </summary>
    public bool keepLife;

    private Life? keptLife;
    private Action? topUp;

    private void keepLifeFull()
    {
        if (!keepLife || !LevelManager.instanceExists)
            return;
        var life = LevelManager.instance!.life;
        if (life == null || ReferenceEquals(life, keptLife))
            return;
        if (keptLife != null)
            keptLife.lifeChanged -= topUp;
        keptLife = life;
        topUp ??= () =>
        {
            var l = keptLife;
            if (l != null && l.currentLife < l.maxLife)
                l.AddLife(l.maxLife - l.currentLife);
        };
        life.lifeChanged += topUp;
        topUp();
    }
    private string difficultyButton = "Difficulty0";

    /// <summary>Seconds between two clicks on the run's screens.</summary>
    public float clickInterval = 0.4f;

    /// <summary>Seconds between two looks at the battle.</summary>
    public float thinkInterval = 0.3f;

    public TextWriter? output;
    public bool quitAtEnd;

    /// <summary>Prints the battle's flow states as "flow {state}" (off when the battle prints its own).</summary>
    public bool printsFlow = true;

    /// <summary>A battle was played and the main menu is shown again.</summary>
    public bool finished { get; private set; }

    /// <summary>The level ended (won or lost) in the scene now loaded.</summary>
    public bool levelEnded { get; private set; }

    public readonly List<string> clicked = new();

    public readonly Tally tally = new();

    /// <summary>How the last level ended: "victory", "defeat", or none while none ended.</summary>
    public string? outcome { get; private set; }

    /// <summary>The act count, life and kills when the last level ended.</summary>
    public int endActs { get; private set; }

    public int endLife { get; private set; }

    public int endKills { get; private set; }

    /// <summary>Grows with every click on a screen, scene and flow state: with the kills, a run whose mark stands still for long is stuck.</summary>
    public long progressMark { get; private set; }

    /// <summary>The pilot's step, for a report when the road stalls: the button it pressed last, or what it waits for.</summary>
    public string waitingFor { get; private set; } = "the first scene";

    /// <summary>
    /// With a folder, the pilot asks for a picture of each road screen the first time it shows (the act intro, the
    /// tutorial, the map board, the wave reward, the end screen), and back at the main menu of the title page and of
    /// level selection before it stops. The host takes them through <see cref="TakeShotRequest"/>.
    /// </summary>
    public string? shotFolder;

    /// <summary>Offered a saved run at the main menu, the pilot continues it (by default it discards it and starts anew).</summary>
    public bool continuesSavedRun;

    /// <summary>The run's allProgress at the last auto-save the pilot saw written; -1 before any.</summary>
    public int lastSavedProgress { get; private set; } = -1;

    /// <summary>Road screens by the button that shows them, and the picture's file name.</summary>
    private static readonly (string button, string file)[] shotButtons =
    {
        ("TutorialNext", "tutorial.png"), ("Node0", "map-board.png"), ("WaveRewardConfirm", "wave-reward.png"),
        ("EndExit", "victory.png"), ("PlaySavedGame", "continue.png"), ("MerchantExit", "merchant.png"), ("TreasureBox", "treasure-box.png"),
        ("TreasureConfirm", "treasure.png"), ("RestExit", "rest.png"), ("EventConfirm", "event.png"), ("CampMenu2", "camp-menu.png"), ("CampBack", "camp.png"),
    };

    /// <summary>Back at the main menu: picture the title page, then press each button and picture the page it opens.</summary>
    private static readonly (string button, string? file)[] closingPictures =
    {
        ("PlayButton", "level-selection.png"), ("RankButton", "season-rank.png"), ("NoticeConfirm", null), ("BackButton", null),
        ("CloudButton", "cloud.png"), ("BackButton", null), ("OptionsButton", "options.png"),
    };

    private const int PILOT_SALT = 0x5EED11;

    private GameRandom random = null!;
    private readonly HashSet<string> shotsTaken = new();
    private string? pendingShot;
    private Game.UI.HUD.ActIntro? intro;
    private Game.UI.HUD.WaveReward? reward;
    private Game.UI.HUD.MapBoards.MapBoard? board;
    private float shotWait;
    private int closingStep;

    private float wait;
    private float thinkWait;
    private bool playedBattle;
    private Action<Scene>? loaded;
    private readonly List<GameObject> roots = new();
    private readonly List<Button> buttons = new();
    private readonly List<Button> choices = new();

    // The gesture under way: one mouse state a frame, then what to check once it is done.
    private readonly List<(Vector2 at, bool down)> gesture = new();
    private int gestureStep;
    private Action? gestureDone;

    private GameUI? ui;
    private TowerBuildShop? shop;
    private LevelManager? level;
    private readonly List<Tower> towers = new();
    private BossDuelLog? duels;
    private readonly List<IntVector2> freeCells = new();

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        random = new GameRandom(GameObject.Runtime.Options.Seed ^ PILOT_SALT);
        loaded = sceneLoaded;
        GameObject.Runtime.Scenes.SceneLoaded += loaded;
    }

    protected override void OnDestroy()
    {
        GameObject.Runtime.Scenes.SceneLoaded -= loaded;
        letGoOfBattle();
    }

    private void sceneLoaded(Scene scene)
    {
        output?.WriteLine("scene " + scene.Name);
        progressMark++;
        intro = null;
        reward = null;
        board = null;
        letGoOfBattle();
        // A drag cut short by the scene change lets go of the button.
        if (gesture.Count > 0)
            GameObject.Runtime.Input.Synthetic?.MouseUp();
        gesture.Clear();
        gestureDone = null;
        levelEnded = false;
        if (scene.Name != SceneNames.MAIN_MENU)
        {
            playedBattle = true;
            roots.Clear();
            scene.GetRootObjects(roots);
            foreach (var root in roots)
            {
                intro ??= root.GetComponentInChildren<Game.UI.HUD.ActIntro>();
                reward ??= root.GetComponentInChildren<Game.UI.HUD.WaveReward>();
                board ??= root.GetComponentInChildren<Game.UI.HUD.MapBoards.MapBoard>();
            }

            level = LevelManager.instance;
            if (level != null && GameMaster.continueGamePlay)
                output?.WriteLine("continued progress=" + level.currentAllProgress);
            if (level != null)
            {
                level.changeFlowState += flowChanged;
                level.lazyChangeMode += lazyChanged;
            }

            autoSave = Game.AutoSave.AutoSaveManager.instance;
            if (autoSave != null)
                autoSave.saved += runSaved;
        }
        else if (playedBattle)
        {
            finished = true;
            output?.WriteLine($"outcome clears={GameManager.instance?.IsLevelClear(0, 0)} best={GameManager.instance?.GetLevelClearData(0, 0)?.bestScore} blue={GameManager.instance?.GetBlueElixir()}");
            if (quitAtEnd && shotFolder == null)
                GameObject.Runtime.Platform.Quit();
        }
    }

    private void flowChanged(LevelFlowState from, LevelFlowState to)
    {
        progressMark++;
        // The path's reach is worked out again in every defend (a survival day may walk another way), never carried
        // over from a state the run continued from its save did not see.
        reachGrid = null;
        pathReach.Clear();
        // A node was taken when the board hands over to its screen.
        if (from == LevelFlowState.MapBoard && to != LevelFlowState.MapBoard)
            tally.nodes++;
        if (printsFlow)
            output?.WriteLine("flow " + to);

        if (to is LevelFlowState.Win or LevelFlowState.Lose)
        {
            levelEnded = true;
            outcome = to == LevelFlowState.Win ? "victory" : "defeat";
            endActs = level!.currentAct + 1;
            endLife = level.life.currentLife;
            endKills = GameMaster.killWaveCount + GameMaster.killEliteCount + GameMaster.killBossCount;
            output?.WriteLine("autopilot " + tally);
        }
    }

    private Game.AutoSave.AutoSaveManager? autoSave;

    // Every change into the map board or the survival camp (where the run is saved) starts the pilot's choices afresh from the seed and
    // the run's place, so a run continued from its save there plays on exactly as the run that was never stopped.
    private void lazyChanged(LevelFlowState state)
    {
        if (state is not (LevelFlowState.MapBoard or LevelFlowState.Maintenance) || level == null)
            return;
        random.InitState(GameObject.Runtime.Options.Seed ^ PILOT_SALT ^ ((level.currentAllProgress + 1) * 7919) ^ ((level.currentAct + 1) * 104729));
        wait = 0f;
        thinkWait = 0f;
        // The waits count from the next frame, whether the change came before or after the pilot's turn in this one.
        restartFrame = Engine.Timing.Time.FrameCount;
    }

    private long restartFrame = -1;

    private void runSaved()
    {
        if (level == null)
            return;
        lastSavedProgress = level.currentAllProgress;
        output?.WriteLine("autosave progress=" + lastSavedProgress);
    }

    private void letGoOfBattle()
    {
        duels?.Release();
        if (autoSave != null)
            autoSave.saved -= runSaved;
        autoSave = null;
        if (level != null)
        {
            level.changeFlowState -= flowChanged;
            level.lazyChangeMode -= lazyChanged;
        }
        if (ui != null)
        {
            ui.buildTower -= towerBuilt;
            ui.sellTower -= towerSold;
        }

        if (shop != null)
            shop.rerollButtonClicked -= rerolled;
        level = null;
        ui = null;
        shop = null;
    }

    private void towerBuilt(Tower tower)
    {
        tally.built++;
        if (tower.towerData != null)
            tally.kinds.Add(tower.towerData.id);
    }

    private void towerSold(Tower _) => tally.sold++;

    private void rerolled(bool _) => tally.rerolled++;

    /// <summary>The path of a picture to take of the frame just drawn, once; null when none is wanted.</summary>
    public string? TakeShotRequest()
    {
        string? shot = pendingShot;
        pendingShot = null;
        return shot;
    }

    private bool requestShot(string file)
    {
        if (shotFolder == null || !shotsTaken.Add(file))
            return false;
        pendingShot = Path.Combine(shotFolder, file);
        output?.WriteLine("picture " + file);
        return true;
    }

    protected override void Update()
    {
        if (output != null)
        {
            duels ??= new BossDuelLog(output);
            duels.Tick(level);
        }

        var mouse = GameObject.Runtime.Input.Synthetic;
        if (mouse == null)
            return;
        if (gesture.Count > 0)
        {
            playGesture(mouse);
            return;
        }

        if (finished)
        {
            if (shotFolder != null)
                closeWithPictures(mouse);
            return;
        }

        keepLifeFull();
        if (shotFolder != null && mode == LevelMode.Survival && survivalDefendPictured())
            return;
        if (intro != null && intro.alpha >= 1f)
            requestShot("act-intro.png");
        // The boss rush's intro once its last pool box popped in.
        if (intro is BR_ActIntro { pickUpCanvas: not null, towers.Count: > 0 } pool && pool.towers[^1].GameObject.ActiveSelf)
            requestShot("boss-rush-pool.png");
        if (tryBattle(mouse))
            return;

        if (Engine.Timing.Time.FrameCount != restartFrame)
            wait += Engine.Timing.Time.UnscaledDeltaTime;
        if (wait < clickInterval)
            return;
        var target = ChooseScreenButton();
        if (target == null)
        {
            waitingFor = "a pressable button";
            return;
        }

        // A screen met for the first time is pictured before the click that leaves it; the wave reward once its bar
        // is filling.
        foreach (var (button, file) in shotButtons)
        {
            if (!pictures(button, target))
                continue;
            if (shotFolder != null && !shotsTaken.Contains(file) && !readyForPicture(target))
                return;
            if (requestShot(file))
                return;
        }

        wait = 0f;
        waitingFor = target.Name;
        click(target);
    }

    private const string SURVIVAL_DEFEND_PICTURE = "survival-defend.png";

    // The survival defend is pictured on its second day, once towers stand and enemies walk, with the gauges beside
    // the field; the road ends there, as a survival run only ends in defeat.
    private bool survivalDefendPictured()
    {
        if (shotsTaken.Contains(SURVIVAL_DEFEND_PICTURE))
        {
            if (pendingShot == null)
                GameObject.Runtime.Platform.Quit();
            return true;
        }

        if (level is Game.Survival.SM_LevelManager { flowState: LevelFlowState.Defend, currentAllProgress: >= 1 } survival
            && survival.numOfEnemies >= 3 && towers.Count >= 2)
            requestShot(SURVIVAL_DEFEND_PICTURE);
        return false;
    }

    // The map board is pictured at its first step with a choice (any node pressed then); the other screens by their button.
    private bool pictures(string button, Button target)
    {
        if (button != "Node0")
            return button == target.Name;
        if (!target.Name.StartsWith("Node", StringComparison.Ordinal) || board == null)
            return false;
        return board.nodes.Count >= 2 || (level != null && level.hasMapData && level.currentProgress >= level.currentMap.mapCount - 2);
    }

    // A screen is pictured once its button has faded in, and the wave reward once its bar is filling.
    private bool readyForPicture(Button target)
    {
        if (target.GameObject.GetComponent<CanvasGroup>() is { Alpha: < 1f })
            return false;
        return target.Name != "WaveRewardConfirm" || reward is null or { barDone: true } || (reward.filling && reward.fill > 0.3f);
    }

    // ----- Screens -----

    /// <summary>The button to press on the screens now shown: a map-board node when the board is up, else the first known one.</summary>
    protected virtual Button? ChooseScreenButton()
    {
        collectButtons();
        choices.Clear();
        foreach (string name in nodeButtons)
        {
            if (findCollected(name) is { } node)
                choices.Add(node);
        }

        if (choices.Count > 0)
            return ChooseNode(choices);
        if (chooseNodeScreenButton() is { } nodeScreen)
            return nodeScreen;
        if (continuesSavedRun && findCollected("PlaySavedGame") is { } resume)
            return resume;
        foreach (string order in buttonOrder)
        {
            string name = order == "Difficulty0" ? difficultyButton : order;
            if (name == "PlayButton" && playedBattle && !finished)
                continue;
            if (name == "Difficulty0")
            {
                // The survival mode is started by its mode button; it has no levels to choose.
                string[] choice = mode == LevelMode.Survival ? survivalChoice : levelChoice;
                for (int i = choice.Length - 1; i >= 0; i--)
                {
                    if (findCollected(choice[i]) is { } step)
                        return step;
                }

                continue;
            }

            if (findCollected(name) is { } b)
                return b;
        }

        return null;
    }

    // ----- Node screens -----

    private readonly List<Button> nodeScreenButtons = new();

    // The pressable buttons of the merchant, the treasure node or the rest site, whichever is up, and the decision
    // of that screen among them.
    private Button? chooseNodeScreenButton()
    {
        LevelFlowState? state = LevelManager.instance?.flowState;
        string? prefix = state switch
        {
            LevelFlowState.Shop => "Merchant",
            LevelFlowState.Treasure => "Treasure",
            LevelFlowState.Rest => "Rest",
            LevelFlowState.Event => "Event",
            LevelFlowState.Maintenance => "Camp",
            _ => null,
        };
        if (prefix == null)
            return null;
        nodeScreenButtons.Clear();
        foreach (var b in buttons)
        {
            if (b.Name.StartsWith(prefix, StringComparison.Ordinal) && b.IsActiveAndEnabled && b.IsInteractable() && visible(b))
                nodeScreenButtons.Add(b);
        }

        if (nodeScreenButtons.Count == 0)
            return null;
        // The camp decides from the run's state alone: it draws nothing from the pilot's stream.
        if (state == LevelFlowState.Maintenance)
            return DecideCamp(nodeScreenButtons);
        bool greedy = random.Value < skill;
        return state switch
        {
            LevelFlowState.Shop => DecideMerchant(nodeScreenButtons, greedy),
            LevelFlowState.Treasure => DecideTreasure(nodeScreenButtons, greedy),
            LevelFlowState.Event => DecideEvent(nodeScreenButtons, greedy),
            _ => DecideRest(nodeScreenButtons, greedy),
        };
    }

    private static Button? named(IReadOnlyList<Button> pressable, string name)
    {
        foreach (var b in pressable)
        {
            if (b.Name == name)
                return b;
        }

        return null;
    }

    /// <summary>
    /// The merchant: the gift first; greedy, the cheapest card it can pay with half its gold, else the exit; careless,
    /// any pressable button.
    /// </summary>
    protected virtual Button? DecideMerchant(IReadOnlyList<Button> pressable, bool greedy)
    {
        if (named(pressable, "MerchantGift") is { } gift)
            return gift;
        if (!greedy)
            return pressable[random.Range(0, pressable.Count)];
        int gold = LevelManager.instance?.gold.value ?? 0;
        Button? best = null;
        int bestPrice = int.MaxValue;
        foreach (var b in pressable)
        {
            if (b.GameObject.Transform.Parent?.GameObject.GetComponent<MerchantItemSlot>() is { isSoldOut: false } card
                && card.calculatedPrice * 2 <= gold && card.calculatedPrice < bestPrice)
            {
                best = b;
                bestPrice = card.calculatedPrice;
            }
        }

        return best ?? named(pressable, "MerchantExit");
    }

    /// <summary>The treasure node: open the box, pick an option (greedy: a treasure over gold), confirm, leave; careless, it may reroll first.</summary>
    protected virtual Button? DecideTreasure(IReadOnlyList<Button> pressable, bool greedy)
    {
        if (named(pressable, "TreasureBox") is { } box)
            return box;
        if (named(pressable, "TreasureExit") is { } exit)
            return exit;
        var window = GameObject.Runtime.Scenes.FindObjectOfType<TreasureResultWindow>();
        // A player looks at every option before choosing.
        if (window == null || window.isRevealing)
            return null;
        if (window.currentSelectIndex >= 0)
            return named(pressable, "TreasureConfirm");
        if (!greedy && random.Value < 0.3f && (named(pressable, "TreasureRewardReroll") ?? named(pressable, "TreasureExtraReroll")) is { } reroll)
            return reroll;
        choices.Clear();
        // Board objects are taken whenever they are offered, so the soak meets them.
        for (int i = 0; i < window.options.Count; i++)
        {
            if (named(pressable, "TreasureOption" + i) is { } o && window.options[i].itemData?.item is TreasureItem { specialOption: PuzzleBoxOption or MagicLampOption or SoulPlatterOption or MonolithsGraspOption })
                return o;
        }

        for (int i = 0; i < window.options.Count; i++)
        {
            if (named(pressable, "TreasureOption" + i) is { } o && (!greedy || window.options[i].itemData is { isGold: false }))
                choices.Add(o);
        }

        if (choices.Count == 0)
            return named(pressable, "TreasureOption0");
        return choices[random.Range(0, choices.Count)];
    }

    /// <summary>The rest site: the first card; greedy, life while it is short, else experience, else the exit; careless, any pressable button.</summary>
    protected virtual Button? DecideRest(IReadOnlyList<Button> pressable, bool greedy)
    {
        if (named(pressable, "RestBehavior0") is { } first)
            return first;
        if (!greedy)
            return pressable[random.Range(0, pressable.Count)];
        var level = LevelManager.instance;
        var rest = GameObject.Runtime.Scenes.FindObjectOfType<Rest>();
        if (level != null && rest != null)
        {
            for (int i = 1; i < rest.behaviorLength; i++)
            {
                RestBehavior b = rest.behaviors[i];
                bool wanted = b.effectType == RestBehavior.RestBehaviorEffect.Health ? level.life.currentLife < level.life.maxLife : b.effectType == RestBehavior.RestBehaviorEffect.XP;
                if (wanted && named(pressable, "RestBehavior" + i) is { } take)
                    return take;
            }
        }

        return named(pressable, "RestExit");
    }

    /// <summary>
    /// The event node: the exit once it shows; face-down cards while some may still be opened; careless, now and then a
    /// redeal once a card is open; then the confirmation.
    /// </summary>
    protected virtual Button? DecideEvent(IReadOnlyList<Button> pressable, bool greedy)
    {
        if (named(pressable, "EventExit") is { } exit)
            return exit;
        var displayer = GameObject.Runtime.Scenes.FindObjectOfType<EventDisplayer>();
        if (displayer == null || displayer.confirmed)
            return null;
        if (!greedy && displayer.opendCards.Count > 0 && random.Value < 0.2f && (named(pressable, "EventRewardReroll") ?? named(pressable, "EventExtraReroll")) is { } redeal)
            return redeal;
        if (displayer.currentOpenCount > 0)
        {
            choices.Clear();
            foreach (var b in pressable)
            {
                if (b.Name.StartsWith("EventCard", StringComparison.Ordinal))
                    choices.Add(b);
            }

            if (choices.Count > 0)
                return choices[random.Range(0, choices.Count)];
        }

        return named(pressable, "EventConfirm");
    }

    // The camp's pages in the order the pilot looks at them: research first, the forge, then rest.
    private static readonly Game.Survival.Camp.Maintenance.MaintenacenMenu[] campPages =
    {
        Game.Survival.Camp.Maintenance.MaintenacenMenu.Research, Game.Survival.Camp.Maintenance.MaintenacenMenu.Craft, Game.Survival.Camp.Maintenance.MaintenacenMenu.Rest,
    };

    /// <summary>
    /// The survival camp: the first row it wants on the open page (else back to the menu), the first page with such
    /// a row (else set out). It wants a row it can pay that leaves two thirds of its gold for the towers, and leaves
    /// the special researches (paid in elixirs, kept for later runs) alone. The choice follows the run's state only, so
    /// a run continued from a save between two purchases buys on as the run never stopped.
    /// </summary>
    protected virtual Button? DecideCamp(IReadOnlyList<Button> pressable)
    {
        var camp = GameObject.Runtime.Scenes.FindObjectOfType<Game.Survival.Camp.Maintenance>();
        var level = LevelManager.instance;
        if (camp == null || level == null || !camp.isOpen)
            return null;
        // Pictured once: the research page with its rows.
        if (shotFolder != null && !shotsTaken.Contains("camp.png"))
        {
            if (camp.menuShown)
                return named(pressable, "CampMenu" + ((int)Game.Survival.Camp.Maintenance.MaintenacenMenu.Research).ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (camp.page.currentPage == Game.Survival.Camp.Maintenance.MaintenacenMenu.Research)
                return named(pressable, "CampBack");
        }

        int gold = level.gold.value;
        bool wanted(Game.Survival.Camp.MaintenanceItemList row)
            => row.interactable && !row.isSpecial && row.itemHandler.currentCost is { } c && c.gold * 3 <= gold;

        if (camp.page.pageShown)
        {
            foreach (var row in camp.page.GetItems(camp.page.currentPage)!)
            {
                if (wanted(row) && named(pressable, "CampRow" + row.itemInfo.id.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } buy)
                    return buy;
            }

            return named(pressable, "CampBack");
        }

        if (!camp.menuShown)
            return null;
        foreach (var page in campPages)
        {
            foreach (var row in camp.page.GetItems(page)!)
            {
                row.UpdateCanAfford();
                if (wanted(row))
                    return named(pressable, "CampMenu" + ((int)page).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return named(pressable, "CampLeave");
    }

    /// <summary>The node to take among the pressable node buttons of the map board, from the pilot's stream.</summary>
    protected virtual Button ChooseNode(IReadOnlyList<Button> nodes) => nodes[random.Range(0, nodes.Count)];

    private void collectButtons()
    {
        buttons.Clear();
        roots.Clear();
        GameObject.Runtime.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
            root.GetComponentsInChildren(buttons);
    }

    private Button? findCollected(string name)
    {
        foreach (var b in buttons)
        {
            if (b.Name == name && b.IsActiveAndEnabled && b.IsInteractable() && visible(b))
                return b;
        }

        return null;
    }

    private Button? find(string name)
    {
        collectButtons();
        return findCollected(name);
    }

    private void click(Button target)
    {
        Vector2 at = Widgets.ScreenCenter(target);
        clicked.Add(target.Name);
        if (target.Name.StartsWith("MerchantBuy", StringComparison.Ordinal))
            tally.bought++;
        else if (target.Name == "TreasureConfirm")
            tally.treasures++;
        else if (target.Name.StartsWith("RestBehavior", StringComparison.Ordinal))
            tally.rests++;
        else if (target.Name == "EventConfirm")
            tally.events++;
        progressMark++;
        gesture.Add((at, true));
        gesture.Add((at, false));
        gestureStep = 0;
    }

    private bool visible(Button b)
    {
        var canvas = b.GameObject.GetComponentInParent<Canvas>();
        for (var c = canvas; c != null; c = c.ParentCanvas)
        {
            if (!c.Enabled)
                return false;
        }

        // The topmost interface element under its centre must be the button (or its caption).
        var hit = GameObject.Runtime.Interface.Raycast(Widgets.ScreenCenter(b));
        return hit != null && (hit == b.GameObject || hit.Transform.Parent == b.GameObject.Transform);
    }

    private void closeWithPictures(SyntheticInputSource mouse)
    {
        shotWait += Engine.Timing.Time.UnscaledDeltaTime;
        if (shotWait < 1f)
            return;
        if (closingStep == 0)
        {
            // A notice (such as a gift) may still stand over the title page.
            if (ChooseScreenButton() is { Name: not "PlayButton" } notice)
            {
                shotWait = 0f;
                click(notice);
                return;
            }

            requestShot("main-menu.png");
        }
        else if (closingStep <= closingPictures.Length && closingPictures[closingStep - 1].file is { } file)
            requestShot(file);

        // The last picture is taken after this frame is drawn; the quit waits a frame for it.
        if (closingStep >= closingPictures.Length)
        {
            if (closingStep > closingPictures.Length && quitAtEnd)
                GameObject.Runtime.Platform.Quit();
            closingStep = closingPictures.Length + 1;
            return;
        }

        var target = find(closingPictures[closingStep].button);
        if (target == null)
            return;
        shotWait = 0f;
        click(target);
        closingStep++;
    }

    private void playGesture(SyntheticInputSource mouse)
    {
        var (at, down) = gesture[gestureStep];
        if (down)
            mouse.MouseDown(at);
        else
            mouse.MouseUp(at);
        gestureStep++;
        if (gestureStep < gesture.Count)
            return;
        gesture.Clear();
        gestureStep = 0;
        var done = gestureDone;
        gestureDone = null;
        done?.Invoke();
    }

    // ----- Battle -----

    /// <summary>During a defend with the shop open, looks at the battle now and then and starts a move; true while it plays the battle.</summary>
    private bool tryBattle(SyntheticInputSource mouse)
    {
        // The tutorial's free phase asks for a tower too; its captions are pressed like any screen.
        if (level == null || level.isGameOver || !GameUI.instanceExists
            || level.flowState is not (LevelFlowState.Defend or LevelFlowState.Tutorial)
            || (level.flowState == LevelFlowState.Tutorial && ChooseScreenButton() != null))
            return false;
        if (ui != GameUI.instance)
        {
            ui = GameUI.instance!;
            ui.buildTower += towerBuilt;
            ui.sellTower += towerSold;
            shop = GameObject.Runtime.Scenes.FindObjectOfType<TowerBuildShop>();
            if (shop != null)
                shop.rerollButtonClicked += rerolled;
            if (shop is BR_TowerBuildShop pool)
            {
                pool.summoned += _ => tally.summoned++;
                pool.purchased += _ => tally.purchases++;
            }
        }

        if (shop == null || !shop.shopEnabled || ui!.state != GameUI.State.Normal || TowerManagement.GetGrid() is not { } grid)
            return false;

        thinkWait += Engine.Timing.Time.UnscaledDeltaTime;
        if (thinkWait < thinkInterval)
            return true;
        thinkWait = 0f;
        waitingFor = "a battle move";

        // A careless player looks away now and then.
        if (random.Value > 0.3f + 0.7f * skill)
            return true;
        readGrid(grid);
        // The boss rush's battle is pictured once its summons stand on the grid.
        if (shop is BR_TowerBuildShop && towers.Count >= 5)
            requestShot("boss-rush.png");
        bool greedy = random.Value < skill;
        BattleMove? move = DecideShrine() ?? DecideBoardObject(greedy) ?? DecideMerge(greedy) ?? DecideItem(greedy) ?? DecideSummon(greedy) ?? DecideBuy(greedy) ?? DecideSell(greedy) ?? DecideReroll(greedy);
        if (move is { } m)
            play(m, grid);
        return true;
    }

    private void readGrid(TowerPlacementGrid grid)
    {
        towers.Clear();
        freeCells.Clear();
        IntVector2 size = grid.GetDimensions();
        for (int x = 0; x < size.x; x++)
        {
            for (int y = 0; y < size.y; y++)
            {
                if (!grid.isOccupied(x, y))
                    freeCells.Add(new IntVector2(x, y));
                else if (grid.GetTile(x, y).m_Tower is { } t)
                    towers.Add(t);
            }
        }
    }

    private int gold => level?.gold.value ?? 0;

    /// <summary>Two placed towers of one kind and level below the top: greedy merges the highest pair, random any pair.</summary>
    protected virtual BattleMove? DecideMerge(bool greedy)
    {
        BattleMove? best = null;
        int bestValue = -1;
        int seen = 0;
        for (int i = 0; i < towers.Count; i++)
        {
            for (int j = 0; j < towers.Count; j++)
            {
                if (i == j || !towers[j].isCombined(towers[i].towerName, towers[i].currentLevel))
                    continue;
                // Among equal pairs, greedy on the base road merges onto the cell that sees more of the path.
                int value = ((int)towers[i].towerGrade * 10 + towers[i].currentLevel) * 1000 + (aimed(greedy) ? Math.Min(999, reachOf(towers[j].gridPosition)) : 0);
                seen++;
                // Random play keeps each pair with even odds (reservoir), greedy the most valuable.
                if (greedy ? value > bestValue : random.Range(0, seen) == 0)
                {
                    bestValue = value;
                    best = new BattleMove(MoveKind.Merge, -1, towers[i].gridPosition, towers[j].gridPosition);
                }
            }
        }

        // A careless player often leaves a pair standing.
        if (!greedy && random.Value < 0.5f)
            return null;
        return best;
    }

    /// <summary>
    /// A card it can pay onto a level-0 tower of its kind (a merge) or onto a free cell: greedy takes the highest tier,
    /// random any card; greedy on the base road builds on the free cell that sees the most of the path, else the cell
    /// is drawn among the free ones.
    /// </summary>
    protected virtual BattleMove? DecideBuy(bool greedy)
    {
        if (shop == null)
            return null;
        int bestSlot = -1, bestValue = -1, seen = 0;
        for (int s = 0; s < shop.slots.Count; s++)
        {
            TowerBuildSlot slot = shop.slots[s];
            if (slot.isSoldOut || slot.isBanned || slot.m_TowerData == null || !slot.canAfford || !placeable(slot))
                continue;
            int value = (int)slot.m_TowerData.tier;
            seen++;
            if (greedy ? value > bestValue : random.Range(0, seen) == 0)
            {
                bestValue = value;
                bestSlot = s;
            }
        }

        if (bestSlot < 0)
            return null;
        TowerBuildSlot chosen = shop.slots[bestSlot];
        if (levelZeroTowerOf(chosen) is { } twin && (greedy || freeCells.Count == 0 || random.NextBool()))
            return new BattleMove(MoveKind.BuildMerge, bestSlot, default, twin.gridPosition);
        if (freeCells.Count == 0)
            return null;
        // The base road's towers go where they see the most of the path; the survival pilot still builds anywhere (its
        // replays of a continued day hold only once the defend's fixed steps restart with the day).
        return new BattleMove(MoveKind.Build, bestSlot, default, aimed(greedy) ? bestCell() : freeCells[random.Range(0, freeCells.Count)]);
    }

    /// <summary>Reach of a tower over the path in path lengths: greedy play builds where its towers see the most of it.</summary>
    private const float reach_radius = 2.6f, reach_step = 0.25f;

    private readonly Dictionary<IntVector2, int> pathReach = new();
    private TowerPlacementGrid? reachGrid;

    /// <summary>Whether the move weighs the path's reach: greedy play on the base road.</summary>
    private static bool aimed(bool greedy) => greedy && GameMaster.levelMode == LevelMode.Base;

    /// <summary>The free cell that sees the most of the path (the first drawn among equals).</summary>
    private IntVector2 bestCell()
    {
        int best = -1, seen = 0;
        IntVector2 chosen = freeCells[0];
        foreach (IntVector2 cell in freeCells)
        {
            int r = reachOf(cell);
            if (r > best)
            {
                best = r;
                seen = 1;
                chosen = cell;
            }
            else if (r == best && random.Range(0, ++seen) == 0)
            {
                chosen = cell;
            }
        }

        return chosen;
    }

    /// <summary>How many points of the path, one every <see cref="reach_step"/>, lie within reach of the cell.</summary>
    private int reachOf(IntVector2 cell)
    {
        if (TowerManagement.GetGrid() is not { } grid || level?.m_WaveManager?.startNode is not { } start)
            return 0;
        if (!ReferenceEquals(grid, reachGrid))
        {
            reachGrid = grid;
            pathReach.Clear();
        }

        if (pathReach.TryGetValue(cell, out int known))
            return known;
        Vector2 at = grid.GridToWorld(cell);
        int count = 0;
        for (var node = start; node.nextNode is { } next; node = next)
        {
            Vector2 a = node.Transform.Position2D, b = next.Transform.Position2D;
            int steps = Math.Max(1, (int)(Vector2.Distance(a, b) / reach_step));
            for (int i = 0; i < steps; i++)
            {
                if (Vector2.DistanceSquared(Vector2.Lerp(a, b, i / (float)steps), at) <= reach_radius * reach_radius)
                    count++;
            }
        }

        pathReach[cell] = count;
        return count;
    }

    private bool placeable(TowerBuildSlot slot) => freeCells.Count > 0 || levelZeroTowerOf(slot) != null;

    private Tower? levelZeroTowerOf(TowerBuildSlot slot)
    {
        string? name = slot.m_TowerData != null ? shop?.GetCardTower(slot.m_TowerData)?.towerName : null;
        if (name == null)
            return null;
        foreach (Tower t in towers)
        {
            if (t.isCombined(name, 0))
                return t;
        }

        return null;
    }

    /// <summary>
    /// With the grid full and nothing to merge: greedy sells its weakest tower when the shop offers a better card it
    /// could pay after the sale; random now and then sells any tower.
    /// </summary>
    protected virtual BattleMove? DecideSell(bool greedy)
    {
        if (freeCells.Count > 0 || towers.Count == 0 || shop == null)
            return null;
        if (!greedy)
        {
            if (random.Value >= 0.1f)
                return null;
            Tower any = towers[random.Range(0, towers.Count)];
            return new BattleMove(MoveKind.Sell, -1, any.gridPosition, default);
        }

        // The weakest goes; of equals, on the base road, the one that sees the least of the path.
        Tower weakest = towers[0];
        foreach (Tower t in towers)
        {
            if (strength(t) < strength(weakest) || (strength(t) == strength(weakest) && aimed(greedy) && reachOf(t.gridPosition) < reachOf(weakest.gridPosition)))
                weakest = t;
        }

        foreach (TowerBuildSlot slot in shop.slots)
        {
            if (slot.isSoldOut || slot.isBanned || slot.m_TowerData == null)
                continue;
            Tower? card = shop.GetCardTower(slot.m_TowerData);
            if (card != null && (int)card.towerGrade * 10 > strength(weakest) && card.cost <= gold + weakest.GetSellLevel())
                return new BattleMove(MoveKind.Sell, -1, weakest.gridPosition, default);
        }

        return null;
    }

    private static int strength(Tower t) => (int)t.towerGrade * 10 + t.currentLevel * 4;

    /// <summary>
    /// An item of the equipment inventory onto a tower: equipment onto a tower with a free slot (greedy the strongest,
    /// random any), a consumable onto a tower it may level; the sand of time only at random. The panel is opened first;
    /// only the slots of its open page are taken. The move's slot is the item's slot index.
    /// </summary>
    protected virtual BattleMove? DecideItem(bool greedy)
    {
        if (!InventoryManger.instanceExists || InventoryManger.instance!.equipmentInvetory is not { itemCount: > 0 } inventory || towers.Count == 0)
            return null;
        if (!greedy && random.Value < 0.5f)
            return null;
        if (!inventory.isOpen)
            return new BattleMove(MoveKind.OpenInventory, -1, default, default);
        for (int i = 0; i < inventory.itemCount; i++)
        {
            ItemSlot slot = inventory.Items[i];
            if (!slot.slotEnabled || slot.m_Item is not { } item)
                continue;
            Tower? target = null;
            int best = -1, seen = 0;
            foreach (Tower t in towers)
            {
                bool fits = item switch
                {
                    SandOfTimeItem sand => !greedy && sand.IsValidTarget(t),
                    ConsumableItem consumable => consumable.IsValidTarget(t),
                    EquipmentItem => t.towerLevel != null && t.towerLevel.canEquipItem && !t.isSleep,
                    _ => false,
                };
                if (!fits)
                    continue;
                seen++;
                int value = strength(t);
                if (greedy ? value > best : random.Range(0, seen) == 0)
                {
                    best = value;
                    target = t;
                }
            }

            if (target != null)
                return new BattleMove(MoveKind.UseItem, i, default, target.gridPosition);
        }

        return null;
    }

    /// <summary>
    /// The boss rush's shop: greedy summons while a cell is free; on a full grid with nothing to merge it spends spare
    /// gold on a treasure, experience or a weapon, else sells its weakest level-0 tower to summon again. Random presses
    /// any pressable button now and then.
    /// </summary>
    protected virtual BattleMove? DecideSummon(bool greedy)
    {
        if (shop is not BR_TowerBuildShop br)
            return null;
        static bool on(Button? b) => b != null && b.IsInteractable();
        BattleMove press(int slot) => new BattleMove(MoveKind.PressShopButton, slot, default, default);
        if (!greedy)
        {
            if (random.Value < 0.4f)
                return null;
            Button?[] all = { br.summonTowerButton, br.incrementXPButton, br.purchaseWeaponButton, br.purchaseTreasureButton };
            int chosen = -1, seen = 0;
            for (int i = 0; i < all.Length; i++)
            {
                if (on(all[i]) && random.Range(0, ++seen) == 0)
                    chosen = i;
            }

            return chosen < 0 ? null : press(chosen);
        }

        if (on(br.summonTowerButton))
            return press(0);
        // A full grid: spare gold goes to a treasure, then experience (better odds), then a weapon.
        if (on(br.purchaseTreasureButton))
            return press(3);
        if (on(br.incrementXPButton) && gold >= br.xpCost + br.summonTowerCost)
            return press(1);
        if (on(br.purchaseWeaponButton) && gold >= br.calculatedWeaponCost + br.summonTowerCost)
            return press(2);
        if (freeCells.Count == 0 && towers.Count > 0 && gold >= br.summonTowerCost)
        {
            Tower weakest = towers[0];
            foreach (Tower t in towers)
            {
                if (strength(t) < strength(weakest))
                    weakest = t;
            }

            if (weakest.currentLevel == 0)
                return new BattleMove(MoveKind.Sell, -1, weakest.gridPosition, default);
        }

        return null;
    }

    /// <summary>Seconds before a shrine that refused a click (the Solar one on a full grid) is clicked again.</summary>
    public float shrineRetrySeconds = 5f;

    private readonly Dictionary<ShrineObject, float> shrineTried = new Dictionary<ShrineObject, float>();

    /// <summary>A shrine beside the board that waits for a click: clicked as soon as it is seen (no battle has shrines unless the lab set them).</summary>
    protected virtual BattleMove? DecideShrine()
    {
        if (!ShrineManagement.instanceExists)
            return null;
        var shrines = ShrineManagement.instance!.shrines;
        float now = Engine.Timing.Time.UnscaledTime;
        for (int i = 0; i < shrines.Count; i++)
        {
            ShrineObject shrine = shrines[i];
            if (shrine.m_State != ShrineObject.ShrineState.Activate || shrine._collider is not { Enabled: true })
                continue;
            if (shrineTried.TryGetValue(shrine, out float at) && now - at < shrineRetrySeconds)
                continue;
            shrineTried[shrine] = now;
            return new BattleMove(MoveKind.TapShrine, i, default, default);
        }

        return null;
    }

    // The board object the next board move acts on.
    private Component? boardTarget;

    /// <summary>
    /// A full puzzle box, lamp or platter beside the board is clicked as soon as it is seen. With a monolith standing,
    /// an equipment item above Common is dropped on it: greedy an Uncommon one, or a rarer one that no tower could
    /// wear now; random any at times. The equipment panel is opened first.
    /// </summary>
    protected virtual BattleMove? DecideBoardObject(bool greedy)
    {
        if (!InventoryManger.instanceExists || InventoryManger.instance!.tressureInventory is not { } treasures)
            return null;
        MonolithsGrasp? monolith = null;
        foreach (TreasureAffector? a in treasures.Affectors)
        {
            Component? full = a switch
            {
                PuzzleBoxAffector { puzzleBox: { isActivating: true } box } => box,
                MagicLampAffector { lamp: { isActivating: true } lamp } => lamp,
                SoulPlatterAffector { soulPlatter: { isActivating: true } platter } => platter,
                _ => null,
            };
            if (a is PuzzleBoxAffector { puzzleBox: not null } or MagicLampAffector { lamp: not null } or SoulPlatterAffector { soulPlatter: not null } or MonolithsGraspAffector { monolithsGrasp: not null })
                requestShot("board-objects.png");
            if (full != null && level is { isGameOver: false })
            {
                boardTarget = full;
                return new BattleMove(MoveKind.TapBoardObject, -1, default, default);
            }

            if (a is MonolithsGraspAffector { monolithsGrasp: { } m })
                monolith = m;
        }

        if (monolith == null || InventoryManger.instance.equipmentInvetory is not { itemCount: > 0 } inventory)
            return null;
        bool wearable = false;
        foreach (Tower t in towers)
            wearable |= t.towerLevel != null && t.towerLevel.canEquipItem && !t.isSleep;
        if (!greedy && random.Value < 0.6f)
            return null;
        for (int i = 0; i < inventory.itemCount; i++)
        {
            ItemSlot slot = inventory.Items[i];
            if (!slot.slotEnabled || slot.m_Item is not { type: ItemType.Equipment } item || item.tier == Tier.Common)
                continue;
            // Greedy breaks an Uncommon item, or a rarer one that no tower could wear now.
            if (greedy && item.tier != Tier.Uncommon && wearable)
                continue;
            if (!inventory.isOpen)
                return new BattleMove(MoveKind.OpenInventory, -1, default, default);
            boardTarget = monolith;
            return new BattleMove(MoveKind.FeedMonolith, i, default, default);
        }

        return null;
    }

    /// <summary>Greedy rerolls when it has gold to spare and nothing to do with the cards; random now and then.</summary>
    protected virtual BattleMove? DecideReroll(bool greedy)
    {
        if (shop == null || shop.rerollButton == null || !shop.rerollButton.IsInteractable() || gold < shop.currentRerollCost)
            return null;
        bool reroll = greedy ? gold >= shop.currentRerollCost + 4 : random.Value < 0.2f;
        return reroll ? new BattleMove(MoveKind.Reroll, -1, default, default) : null;
    }

    private void play(BattleMove move, TowerPlacementGrid grid)
    {
        Vector2 cell(IntVector2 c) => Camera.Main!.WorldToScreenPoint(grid.GridToWorld(c));
        switch (move.kind)
        {
            case MoveKind.Build:
            case MoveKind.BuildMerge:
            {
                Tower? target = move.kind == MoveKind.BuildMerge ? grid.GetTile(move.to).m_Tower : null;
                int before = target?.currentLevel ?? 0;
                drag(centre(shop!.slots[move.slot].GameObject.GetComponent<RectTransform>()!), cell(move.to));
                if (target != null)
                    gestureDone = () => countMerge(target, before);
                break;
            }

            case MoveKind.Merge:
            {
                Tower? target = grid.GetTile(move.to).m_Tower;
                int before = target?.currentLevel ?? 0;
                drag(cell(move.from), cell(move.to));
                if (target != null)
                    gestureDone = () => countMerge(target, before);
                break;
            }

            case MoveKind.Sell:
                // The boss rush's sell panel slides up over the bar's middle while the drag goes there.
                drag(cell(move.from), centre(shop is BR_TowerBuildShop ? shop.GameObject.GetComponent<RectTransform>()! : ui!.sellRect!));
                break;

            case MoveKind.Reroll:
                click(shop!.rerollButton!);
                break;

            case MoveKind.OpenInventory:
                if (InventoryManger.instance!.equipmentButton?.GameObject.GetComponent<Button>() is { } open)
                    click(open);
                break;

            case MoveKind.PressShopButton:
            {
                var br = (BR_TowerBuildShop)shop!;
                Button? button = move.slot switch
                {
                    0 => br.summonTowerButton,
                    1 => br.incrementXPButton,
                    2 => br.purchaseWeaponButton,
                    _ => br.purchaseTreasureButton,
                };
                if (button != null)
                    click(button);
                break;
            }

            case MoveKind.TapShrine:
            {
                ShrineObject shrine = ShrineManagement.instance!.shrines[move.slot];
                Vector2 at = Camera.Main!.WorldToScreenPoint(shrine.topSprite != null ? shrine.topSprite.Transform.Position2D : shrine.Transform.Position2D);
                gesture.Add((at, false));
                gesture.Add((at, true));
                gesture.Add((at, true));
                gesture.Add((at, false));
                gesture.Add((at, false));
                gestureStep = 0;
                break;
            }

            case MoveKind.TapBoardObject:
            {
                var target = (BoardObject)boardTarget!;
                Vector2 at = Camera.Main!.WorldToScreenPoint(target.Transform.Position2D);
                gesture.Add((at, false));
                gesture.Add((at, true));
                gesture.Add((at, true));
                // The tap is taken a frame after the release: the count waits for it.
                for (int i = 0; i < 4; i++)
                    gesture.Add((at, false));
                gestureStep = 0;
                gestureDone = () =>
                {
                    if (!target.isActivating)
                        tally.board++;
                };
                break;
            }

            case MoveKind.FeedMonolith:
            {
                EquimentInventory inventory = InventoryManger.instance!.equipmentInvetory!;
                // The monolith's Common items come into the inventory at once: the fed item's own copies are counted.
                ScriptableItem? fed = inventory.Items[move.slot].m_Item;
                int copies(ScriptableItem? item)
                {
                    int n = 0;
                    for (int i = 0; i < inventory.itemCount; i++)
                        n += inventory.Items[i].m_Item == item ? 1 : 0;
                    return n;
                }

                int before = copies(fed);
                drag(centre(inventory.Items[move.slot].rectTransform), Camera.Main!.WorldToScreenPoint(boardTarget!.Transform.Position2D));
                gestureDone = () =>
                {
                    if (copies(fed) < before)
                        tally.board++;
                };
                break;
            }

            case MoveKind.UseItem:
            {
                EquimentInventory inventory = InventoryManger.instance!.equipmentInvetory!;
                int before = inventory.itemCount;
                drag(centre(inventory.Items[move.slot].rectTransform), cell(move.to));
                gestureDone = () =>
                {
                    if (inventory.itemCount < before)
                        tally.items++;
                };
                break;
            }
        }
    }

    private void countMerge(Tower target, int before)
    {
        if (target.IsAlive() && target.currentLevel > before)
            tally.merged++;
    }

    /// <summary>Presses, holds two frames, nudges, moves there in a few steps, holds two frames and releases, then rests two frames.</summary>
    private void drag(Vector2 from, Vector2 to)
    {
        const int steps = 6;
        gesture.Add((from, true));
        gesture.Add((from, true));
        // A short first move starts the drag where it was pressed: a tower is picked up under the drag's start.
        Vector2 way = to - from;
        float length = way.Length();
        gesture.Add((length > 8f ? from + way / length * 8f : from, true));
        for (int i = 1; i <= steps; i++)
            gesture.Add((Vector2.Lerp(from, to, i / (float)steps), true));
        gesture.Add((to, true));
        gesture.Add((to, true));
        gesture.Add((to, false));
        gesture.Add((to, false));
        gesture.Add((to, false));
        gestureStep = 0;
    }

    private static Vector2 centre(RectTransform rt) => rt.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.CanvasToScreen(rt.CanvasBounds.Center);
}
