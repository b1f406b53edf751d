using Vantorra.Engine.Scenes;
using Vantorra.Game.Manager;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.UI.Tutorial;

/// <summary>
/// The first-time tutorial: six captioned steps ("Game_Tutorial_0" to "Game_Tutorial_5"), each dismissed with the
/// full-screen button once its caption has appeared. Completing it records the tutorial as played (saved at once) and
/// starts the first defend.
/// </summary>
/// <remarks>
/// Step 1 is the free phase in which the player builds a tower from the shop; a scene without the build shop's
/// interaction lets the button dismiss it like the others.
/// </remarks>
public class TutorialManager : Component
{
    public const int SPAWN_ENEMY = 0, SUMMON_HERO = 1, MERGE_HERO = 2, EQUIPMENT_ITEM = 3, TREASURE = 4, GAME_START_TOOLTIP = 5;

    /// <summary>Seconds a caption takes to appear before the button takes a touch.</summary>
    public const float captionDelay = 0.5f;

    public static readonly string[] tooltipKeys = { "Game_Tutorial_0", "Game_Tutorial_1", "Game_Tutorial_2", "Game_Tutorial_3", "Game_Tutorial_4", "Game_Tutorial_5" };

    public ActIntro intro = null!;

    public int tutorialStep { get; private set; } = -1;
    public bool buttonInteractable { get; private set; }
    public bool isRunning => tutorialStep >= 0;
    public string caption { get; private set; } = "";

    public event Action? changed;

    private LevelManager? level;
    private Action<LevelFlowState>? start;

    protected override void Start()
    {
        level = LevelManager.instance;
        if (level == null || intro == null || !intro.EnabledShowTutorial())
        {
            Enabled = false;
            return;
        }

        start = StartTutorial;
        level.onStartMode += start;
    }

    protected override void OnDestroy()
    {
        if (level != null && start != null)
            level.onStartMode -= start;
    }

    public void StartTutorial(LevelFlowState state)
    {
        if (state != LevelFlowState.Tutorial)
            return;
        showStep(SPAWN_ENEMY);
    }

    private void showStep(int step)
    {
        tutorialStep = step;
        buttonInteractable = false;
        caption = Localization.GetLocalizedString((int)Localization.TableCode.Game, tooltipKeys[step]);
        changed?.Invoke();
        Invoke(captionShown, captionDelay);
    }

    private void captionShown()
    {
        buttonInteractable = true;
        changed?.Invoke();
    }

    /// <summary>The full-screen button: ignored while a caption is still appearing.</summary>
    public void OnButtonClicked()
    {
        if (!buttonInteractable || !isRunning)
            return;
        buttonInteractable = false;
        if (tutorialStep == GAME_START_TOOLTIP)
        {
            TutorialCompleted();
            return;
        }

        showStep(tutorialStep + 1);
    }

    public void TutorialCompleted()
    {
        tutorialStep = -1;
        intro.enabledTutorial = false;
        GameManager.instance?.TutorialCompleted();
        if (level != null && start != null)
            level.onStartMode -= start;
        changed?.Invoke();
        level?.IntroCompleted();
    }
}
