using System.Numerics;
using Vantorra.Engine.Input;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Manager;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.Miscellaneous;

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
        if (scene.Name != GameScenes.MAIN_MENU)
        {
            playedBattle = true;
            var level = LevelManager.instance;
            if (level != null && printsFlow)
                level.changeFlowState += (from, to) => output?.WriteLine("flow " + to);
        }
        else if (playedBattle)
        {
            finished = true;
            output?.WriteLine($"outcome clears={GameManager.instance?.IsLevelClear(0, 0)} best={GameManager.instance?.GetLevelClearData(0, 0)?.bestScore} blue={GameManager.instance?.GetBlueElixir()}");
            if (quitAtEnd)
                GameObject.Runtime.Platform.Quit();
        }
    }

    protected override void Update()
    {
        var mouse = GameObject.Runtime.Input.Synthetic;
        if (mouse == null || finished)
            return;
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

        wait = 0f;
        waitingFor = target.Name;
        Vector2 at = Widgets.ScreenCenter(target);
        mouse.MouseMove(at);
        mouse.MouseDown(at);
        pressed = true;
        clicked.Add(target.Name);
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
            if (name == "PlayButton" && playedBattle)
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
