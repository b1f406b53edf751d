using Vantorra.Engine.Routines;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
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

    // ----- Widgets (optional) -----

    /// <summary>The sorting order that lifts a canvas above the darkening.</summary>
    public int targetSortingOrder = 8;

    /// <summary>The pointing arrow, on the caption's canvas.</summary>
    public Engine.UI.Image? pointerImage;

    /// <summary>The mark at the enemies' way in.</summary>
    public Engine.UI.Image? spawnEnemyImage;

    public Engine.UI.CanvasGroup? blackBackground;
    public Engine.UI.CanvasGroup? tooltipCanvasGroup;
    public Engine.UI.RectTransform? captionRect;

    /// <summary>The shop's own canvas, lifted over the darkening while the shop is pointed at.</summary>
    public Engine.UI.Canvas? towerShopCanvas;

    public Audio.IAudioSource? audioSource;
    public string? stepSFX;

    /// <summary>Seconds from the tutorial's start to its first step.</summary>
    public const float firstStepDelay = 1f;

    /// <summary>Seconds of the darkening's fade and of the caption's rise.</summary>
    public const float fadeDuration = 0.3f;

    /// <summary>Where the pointer points: a world point, or none when it is hidden.</summary>
    public System.Numerics.Vector2? pointerWorld { get; private set; }

    /// <summary>Where the pointer points on the screen's canvas, when it points at a widget.</summary>
    public System.Numerics.Vector2? pointerCanvas { get; private set; }

    public float pointerScale { get; private set; } = 1f;

    public bool pointerShown => pointerWorld != null || pointerCanvas != null;

    public bool spawnMarkerShown { get; private set; }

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
    private DelayedCall? firstStep;
    private int originTowerShopOrder;
    private System.Numerics.Vector2 captionOrigin;
    private float bob;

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
        if (towerShopCanvas != null)
            originTowerShopOrder = towerShopCanvas.SortingOrder;
        if (captionRect != null)
            captionOrigin = captionRect.AnchoredPosition;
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
        firstStep ??= new DelayedCall(spawnEnemyTutorial);
        Invoke(firstStep, firstStepDelay);
    }

    // Step 0: the darkening fades in, the pointer and the mark stand at the enemies' way in.
    private void spawnEnemyTutorial() => showStep(SPAWN_ENEMY);

    // The look of each step: darkening, pointer, marks and lifted canvases.
    private void dressStep(int step)
    {
        if (stepSFX != null)
            audioSource?.PlayOneShot(stepSFX);
        switch (step)
        {
            case SPAWN_ENEMY:
                fadeDarkness();
                var start = FinderObject.instance?.startNode;
                pointAtWorld(start != null ? start.Transform.Position2D : System.Numerics.Vector2.Zero, 1f);
                spawnMarkerShown = start != null;
                break;
            case SUMMON_HERO:
                lift(true);
                buildShop?.RerollButtonInteractable(false);
                spawnMarkerShown = false;
                if (buildShop?.sellLayout?.GetComponent<Engine.UI.RectTransform>() is { } sell)
                    pointAtCanvas(sell);
                else
                    pointerWorld = pointerCanvas = null;
                break;
            case MERGE_HERO:
                lift(false);
                fadeDarkness();
                pointAtWorld(builtTower != null && builtTower.IsAlive() ? builtTower.Transform.Position2D : System.Numerics.Vector2.Zero, 0.6f);
                break;
            case EQUIPMENT_ITEM:
                setDarkness(1f);
                // The inventories are not in this build: the pointer shows the tower the equipment would go on.
                pointAtWorld(builtTower != null && builtTower.IsAlive() ? builtTower.Transform.Position2D : System.Numerics.Vector2.Zero, 1f);
                break;
            case TREASURE:
                // Treasures help the whole run: the pointer shows the run's bar at the top.
                pointerWorld = null;
                pointerCanvas = new System.Numerics.Vector2(640f, 640f);
                pointerScale = 1f;
                break;
            case GAME_START_TOOLTIP:
                setDarkness(1f);
                pointAtWorld(System.Numerics.Vector2.Zero, 1f);
                break;
        }
    }

    private Towers.Tower? builtTower;

    private void pointAtWorld(System.Numerics.Vector2 world, float scale)
    {
        pointerCanvas = null;
        pointerWorld = world;
        pointerScale = scale;
    }

    private void pointAtCanvas(Engine.UI.RectTransform target)
    {
        Engine.UI.Canvas? root = target.GameObject.GetComponentInParent<Engine.UI.Canvas>()?.RootCanvas;
        pointerWorld = null;
        pointerCanvas = root != null ? target.CanvasBounds.Center : System.Numerics.Vector2.Zero;
        pointerScale = 1f;
    }

    private void lift(bool up)
    {
        if (towerShopCanvas != null)
            towerShopCanvas.SortingOrder = up ? targetSortingOrder : originTowerShopOrder;
    }

    private void fadeDarkness()
    {
        if (blackBackground == null)
            return;
        blackBackground.KillTweens();
        blackBackground.Alpha = 0f;
        blackBackground.TweenAlpha(1f, fadeDuration).SetUnscaledTime();
    }

    private void setDarkness(float alpha)
    {
        if (blackBackground == null)
            return;
        blackBackground.KillTweens();
        blackBackground.Alpha = alpha;
    }

    // The caption rises 15 units into its place while it fades in.
    private void playTooltipTween()
    {
        if (tooltipCanvasGroup == null || captionRect == null)
            return;
        tooltipCanvasGroup.KillTweens();
        captionRect.KillTweens();
        tooltipCanvasGroup.Alpha = 0f;
        captionRect.AnchoredPosition = captionOrigin - new System.Numerics.Vector2(0f, 15f);
        captionRect.TweenAnchoredPosition(captionOrigin, fadeDuration).SetUnscaledTime();
        tooltipCanvasGroup.TweenAlpha(1f, fadeDuration).SetUnscaledTime();
    }

    // The pointer stands over its target and bobs a little toward it.
    protected override void LateUpdate()
    {
        if (pointerImage == null)
            return;
        bool shown = pointerShown && isCaptionShown;
        pointerImage.Visible = shown;
        if (spawnEnemyImage != null)
            spawnEnemyImage.Visible = spawnMarkerShown && isCaptionShown;
        if (!shown)
            return;
        Engine.UI.Canvas? canvas = pointerImage.GameObject.GetComponentInParent<Engine.UI.Canvas>();
        System.Numerics.Vector2 at = pointerCanvas ?? (canvas != null ? canvas.WorldToCanvas(pointerWorld!.Value) : pointerWorld!.Value);
        bob += Engine.Timing.Time.UnscaledDeltaTime;
        float lift = 34f * pointerScale + 6f * MathF.Sin(bob * 6f);
        var rt = pointerImage.RectTransform;
        rt.AnchoredPosition = at + new System.Numerics.Vector2(0f, lift);
        rt.Transform.LocalScale = new System.Numerics.Vector3(pointerScale, pointerScale, 1f);
        if (spawnEnemyImage != null && spawnMarkerShown && FinderObject.instance?.startNode is { } start && canvas != null)
            spawnEnemyImage.RectTransform.AnchoredPosition = canvas.WorldToCanvas(start.Transform.Position2D);
    }

    /// <summary>A tower was built during the tutorial: the merge caption, the steps stay where they are.</summary>
    public void MergeHeroTutorial(Towers.Tower tower)
    {
        if (!isRunning || tutorialStep < MERGE_HERO)
            return;
        inFreePhase = false;
        builtTower = tower;
        dressStep(MERGE_HERO);
        showCaption(MERGE_HERO);
    }

    private void showStep(int step)
    {
        tutorialStep = step;
        dressStep(step);
        showCaption(step);
    }

    private void showCaption(int captionIndex)
    {
        buttonInteractable = false;
        this.captionIndex = captionIndex;
        caption = Localization.GetLocalizedString((int)Localization.TableCode.Game, tooltipKeys[captionIndex]);
        changed?.Invoke();
        playTooltipTween();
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
            pointerWorld = pointerCanvas = null;
            setDarkness(0f);
            changed?.Invoke();
            return;
        }

        showStep(tutorialStep + 1);
    }

    public void TutorialCompleted()
    {
        lift(false);
        pointerWorld = pointerCanvas = null;
        spawnMarkerShown = false;
        setDarkness(0f);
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
