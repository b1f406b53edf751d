using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.UI.Tutorial;

/// <summary>
/// The first-time tutorial: six captioned steps ("Game_Tutorial_0" to "Game_Tutorial_5"), each dismissed with the
/// full-screen button once its caption has appeared. Completing it records the tutorial as played (saved at once) and
/// starts the first defend.
/// </summary>
/// <remarks>
/// After step 1 comes the free phase: the caption and the button go away, the player builds a tower from the shop,
/// and the built tower brings up step 2 (so does every tower built until the end, without moving the steps on). A
/// scene without the build shop lets the button dismiss step 1 like the others.
/// </remarks>
public class TutorialManager : Component
{
    public const int SPAWN_ENEMY = 0, SUMMON_HERO = 1, MERGE_HERO = 2, EQUIPMENT_ITEM = 3, TREASURE = 4, GAME_START_TOOLTIP = 5;

    /// <summary>Seconds a caption takes to appear before the button takes a touch.</summary>
    public const float captionDelay = 0.5f;

    public static readonly string[] tooltipKeys = { "Game_Tutorial_0", "Game_Tutorial_1", "Game_Tutorial_2", "Game_Tutorial_3", "Game_Tutorial_4", "Game_Tutorial_5" };

    public ActIntro intro = null!;

    /// <summary>The battle screen's shop; none in a scene without the player's battle screen.</summary>
    public TowerBuildShop? buildShop;

    /// <summary>The speed control, held at its speed while the tutorial runs.</summary>
    public GameBooster? gameBooster;

    public int tutorialStep { get; private set; } = -1;
    public bool buttonInteractable { get; private set; }
    public bool isRunning => tutorialStep >= 0;

    /// <summary>The player builds a tower: no caption and no button until it stands.</summary>
    public bool inFreePhase { get; private set; }

    /// <summary>A caption and its button are on screen.</summary>
    public bool isCaptionShown => isRunning && !inFreePhase;
    public string caption { get; private set; } = "";

    public event Action? changed;

    private LevelManager? level;
    private Action<LevelFlowState>? start;
    private Action<Towers.Tower>? built;
    private GameUI? gameUI;
    private DelayedCall? captionCall;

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
        relocalize = () =>
        {
            if (captionIndex >= 0)
                caption = Localization.GetLocalizedString((int)Localization.TableCode.Game, tooltipKeys[captionIndex]);
        };
        Localization.localeChanged += relocalize;
        gameBooster?.SetEnabled(false);
        if (buildShop != null && GameUI.instanceExists)
        {
            gameUI = GameUI.instance!;
            built = MergeHeroTutorial;
            gameUI.buildTower += built;
        }
    }

    protected override void OnDestroy() => unsubscribe();

    private Action? relocalize;
    private int captionIndex = -1;

    private void unsubscribe()
    {
        if (relocalize != null)
            Localization.localeChanged -= relocalize;
        if (level != null && start != null)
            level.onStartMode -= start;
        if (gameUI != null && built != null)
            gameUI.buildTower -= built;
        start = null;
        built = null;
    }

    public void StartTutorial(LevelFlowState state)
    {
        if (state != LevelFlowState.Tutorial)
            return;
        // The shop opens with a free draw for the tower the player builds; the first defend then draws none.
        buildShop?.OnDefendMode();
        showStep(SPAWN_ENEMY);
    }

    /// <summary>A tower was built during the tutorial: the merge caption, the steps stay where they are.</summary>
    public void MergeHeroTutorial(Towers.Tower tower)
    {
        if (!isRunning || tutorialStep < MERGE_HERO)
            return;
        inFreePhase = false;
        showCaption(MERGE_HERO);
    }

    private void showStep(int step)
    {
        tutorialStep = step;
        showCaption(step);
    }

    private void showCaption(int captionIndex)
    {
        buttonInteractable = false;
        this.captionIndex = captionIndex;
        caption = Localization.GetLocalizedString((int)Localization.TableCode.Game, tooltipKeys[captionIndex]);
        changed?.Invoke();
        // A caption shown again while one is still appearing moves the one pending call.
        captionCall ??= new DelayedCall(captionShown);
        Invoke(captionCall, captionDelay);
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

        if (tutorialStep == SUMMON_HERO && gameUI != null)
        {
            // The free phase: the player drags a card onto the grid; the built tower raises the merge caption.
            tutorialStep = MERGE_HERO;
            inFreePhase = true;
            changed?.Invoke();
            return;
        }

        showStep(tutorialStep + 1);
    }

    public void TutorialCompleted()
    {
        tutorialStep = -1;
        inFreePhase = false;
        intro.enabledTutorial = false;
        gameBooster?.SetEnabled(true);
        GameManager.instance?.TutorialCompleted();
        unsubscribe();
        changed?.Invoke();
        level?.IntroCompleted();
    }
}
