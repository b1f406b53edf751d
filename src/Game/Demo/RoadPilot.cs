using System.Numerics;
using Vantorra.Engine.Input;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Demo;

/// <summary>
/// Plays the whole road with the synthetic mouse, as a player would: through the title and the start-up notices,
/// level selection (base mode, Normal), the tutorial, the map boards, the wave rewards and the end screen, back to the
/// main menu. It clicks the centre of the first visible, pressable button it knows. Lives across scene changes.
/// </summary>
public sealed class RoadPilot : Component
{
    /// <summary>Buttons in the order a player would press them when several are pressable.</summary>
    public static readonly string[] buttonOrder =
    {
        "NoticeConfirm", "IgnoreSavedGame", "TouchButton", "EndExit", "WaveRewardConfirm", "TutorialNext",
        "Node0", "Node1", "Node2", "Node3", "Node4", "Difficulty0", "PlayButton",
    };

    /// <summary>Seconds between two clicks.</summary>
    public float clickInterval = 0.4f;

    public TextWriter? output;
    public bool quitAtEnd;

    /// <summary>Prints the battle's flow states as "flow {state}" (off when the battle prints its own).</summary>
    public bool printsFlow = true;

    /// <summary>A battle was played and the main menu is shown again.</summary>
    public bool finished { get; private set; }

    public readonly List<string> clicked = new();

    /// <summary>The pilot's step, for a report when the road stalls: the button it pressed last, or what it waits for.</summary>
    public string waitingFor { get; private set; } = "the first scene";

    /// <summary>
    /// With a folder, the pilot asks for a picture of each road screen the first time it shows (the act intro, the
    /// tutorial, the map board, the wave reward, the end screen), and back at the main menu of the title page and of
    /// level selection before it stops. The host takes them through <see cref="TakeShotRequest"/>.
    /// </summary>
    public string? shotFolder;

    /// <summary>Road screens by the button that shows them, and the picture's file name.</summary>
    private static readonly (string button, string file)[] shotButtons =
    {
        ("TutorialNext", "tutorial.png"), ("Node0", "map-board.png"), ("WaveRewardConfirm", "wave-reward.png"),
        ("EndExit", "victory.png"),
    };

    private readonly HashSet<string> shotsTaken = new();
    private string? pendingShot;
    private Game.UI.HUD.ActIntro? intro;
    private Game.UI.HUD.WaveReward? reward;
    private float shotWait;
    private int closingStep;

    private float wait;
    private bool pressed;
    private bool playedBattle;
    private Action<Scene>? loaded;
    private readonly List<GameObject> roots = new();
    private readonly List<Button> buttons = new();

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        loaded = sceneLoaded;
        GameObject.Runtime.Scenes.SceneLoaded += loaded;
    }

    protected override void OnDestroy() => GameObject.Runtime.Scenes.SceneLoaded -= loaded;

    private void sceneLoaded(Scene scene)
    {
        output?.WriteLine("scene " + scene.Name);
        intro = null;
        reward = null;
        if (scene.Name != GameScenes.MAIN_MENU)
        {
            playedBattle = true;
            roots.Clear();
            scene.GetRootObjects(roots);
            foreach (var root in roots)
            {
                intro ??= root.GetComponentInChildren<Game.UI.HUD.ActIntro>();
                reward ??= root.GetComponentInChildren<Game.UI.HUD.WaveReward>();
            }
            var level = LevelManager.instance;
            if (level != null && printsFlow)
                level.changeFlowState += (from, to) => output?.WriteLine("flow " + to);
        }
        else if (playedBattle)
        {
            finished = true;
            output?.WriteLine($"outcome clears={GameManager.instance?.IsLevelClear(0, 0)} best={GameManager.instance?.GetLevelClearData(0, 0)?.bestScore} blue={GameManager.instance?.GetBlueElixir()}");
            if (quitAtEnd && shotFolder == null)
                GameObject.Runtime.Platform.Quit();
        }
    }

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

    /// <summary>Back at the main menu: picture the title page, then press each button and picture the page it opens.</summary>
    private static readonly (string button, string? file)[] closingPictures =
    {
        ("PlayButton", "level-selection.png"), ("BackButton", null), ("OptionsButton", "options.png"),
    };

    private void closeWithPictures(SyntheticInputSource mouse)
    {
        if (pressed)
        {
            mouse.MouseUp();
            pressed = false;
            return;
        }

        shotWait += Engine.Timing.Time.UnscaledDeltaTime;
        if (shotWait < 1f)
            return;
        if (closingStep == 0)
        {
            // A notice (such as a gift) may still stand over the title page.
            if (pick() is { Name: not "PlayButton" } notice)
            {
                shotWait = 0f;
                click(mouse, notice);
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
        click(mouse, target);
        closingStep++;
    }

    private Button? find(string name)
    {
        buttons.Clear();
        roots.Clear();
        GameObject.Runtime.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
            root.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (b.Name == name && b.IsActiveAndEnabled && b.IsInteractable() && visible(b))
                return b;
        }

        return null;
    }

    private void click(SyntheticInputSource mouse, Button target)
    {
        Vector2 at = Widgets.ScreenCenter(target);
        mouse.MouseMove(at);
        mouse.MouseDown(at);
        pressed = true;
        clicked.Add(target.Name);
    }

    protected override void Update()
    {
        var mouse = GameObject.Runtime.Input.Synthetic;
        if (mouse == null)
            return;
        if (finished)
        {
            if (shotFolder != null)
                closeWithPictures(mouse);
            return;
        }

        if (intro != null && intro.alpha >= 1f)
            requestShot("act-intro.png");
        if (pressed)
        {
            waitingFor = "the mouse release";
            mouse.MouseUp();
            pressed = false;
            return;
        }

        wait += Engine.Timing.Time.UnscaledDeltaTime;
        if (wait < clickInterval)
            return;
        var target = pick();
        if (target == null)
        {
            waitingFor = "a pressable button";
            return;
        }

        // A screen met for the first time is pictured before the click that leaves it; the wave reward once its bar
        // is filling.
        foreach (var (button, file) in shotButtons)
        {
            if (button == "WaveRewardConfirm" && target.Name == button && reward is { filling: false, barDone: false } && shotFolder != null && !shotsTaken.Contains(file))
                return;
            if (button == target.Name && requestShot(file))
                return;
        }

        wait = 0f;
        waitingFor = target.Name;
        click(mouse, target);
    }

    private Button? pick()
    {
        buttons.Clear();
        roots.Clear();
        GameObject.Runtime.Scenes.ActiveScene.GetRootObjects(roots);
        foreach (var root in roots)
            root.GetComponentsInChildren(buttons);
        foreach (string name in buttonOrder)
        {
            if (name == "PlayButton" && playedBattle && !finished)
                continue;
            foreach (var b in buttons)
            {
                if (b.Name == name && b.IsActiveAndEnabled && b.IsInteractable() && visible(b))
                    return b;
            }
        }

        return null;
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
}
