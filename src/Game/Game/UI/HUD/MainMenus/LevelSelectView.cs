/*
 * Creates the level-selection widgets once in Build and then keeps them in step with a LevelSelect
 * page. Clicks go out to the page's methods; the page answers through locksChanged,
 * challengeChanged, modeChanged and visibilityChanged, which lead to applyLocks, applyChallenge,
 * applyMode and the closing of both lower panels. No unlock rule is decided here: page.unlocks and
 * the page's challenge values are copied onto buttons and labels. Build must run before the
 * private methods, because the page, canvas and widgets are null until then.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The widgets of level selection: mode buttons, the chosen mode's levels (base difficulties, tower floor bands or
/// boss-rush stages), lock badges and the challenge chooser.
/// </summary>
public sealed class LevelSelectView : Component
{
    private LevelSelect page = null!;
    private Canvas canvas = null!;
    /// <summary>
    /// The index is the mode number given to page.SelectMode, so these buttons, the modeKeys in
    /// Build and the lock calls in applyLocks must keep one order.
    /// </summary>
    private readonly Button[] modes = new Button[4];
    private readonly Button[] difficulties = new Button[5];
    /// <summary>
    /// A badge slot stays null until lockButton first has a text to show there.
    /// </summary>
    private readonly Label?[] modeBadges = new Label?[4];
    private readonly Label?[] difficultyBadges = new Label?[5];
    private readonly Button[] floors = new Button[6];
    private readonly Label?[] floorBadges = new Label?[6];
    private readonly Button[] stages = new Button[5];
    private readonly Label?[] stageBadges = new Label?[5];
    private RectTransform chooser = null!;
    private RectTransform survivalPanel = null!;
    private Label survivedDays = null!;
    private Label challengeLabel = null!;
    private Label challengeDesc = null!;
    private Button lower = null!, higher = null!;

    public void Build(LevelSelect levelSelect, Canvas pageCanvas, EmberwatchMainMenu menu)
    {
        page = levelSelect;
        canvas = pageCanvas;
        string[] modeKeys = { "UI_MainMenu_Mode_Base", "UI_MainMenu_Mode_TowerOfSilence", "UI_MainMenu_Mode_BossRush", "UI_MainMenu_Mode_Survival" };
        for (int i = 0; i < 4; i++)
        {
            // The handler needs its own copy: a for loop has one variable for all its passes, so a
            // captured i would read 4 at every click.
            int mode = i;
            modes[i] = W.Localize(W.Button("Mode" + i, canvas.Transform, new Vector2(-450 + i * 300, 180), new Vector2(260, 70), "", () => pickMode(mode), 24), Localization.TableCode.UI, modeKeys[i]);
        }

        for (int d = 0; d < 5; d++)
        {
            int difficulty = d;
            difficulties[d] = W.Localize(W.Button("Difficulty" + d, canvas.Transform, new Vector2(-480 + d * 240, 20), new Vector2(220, 80), "", () => page.SelectBaseModeDifficulty(difficulty), 24),
                Localization.TableCode.Const, "Const_Difficulty_Base_" + d.ToString(CultureInfo.InvariantCulture));
        }

        // The tower's floor bands take the row of the difficulties while the tower is the chosen mode.
        for (int f = 0; f < floors.Length; f++)
        {
            int floor = f;
            floors[f] = W.Localize(W.Button("Floor" + f, canvas.Transform, new Vector2(-525 + f * 210, 20), new Vector2(196, 80), "", () => page.SelectTOSModeDifficulty(floor), 22),
                Localization.TableCode.Const, "Const_Difficulty_TOS_" + f.ToString(CultureInfo.InvariantCulture));
        }

        for (int k = 0; k < stages.Length; k++)
        {
            int stage = k;
            // The stages take the same places as the base difficulties, so applyMode must not
            // leave two rows active together.
            stages[k] = W.Localize(W.Button("Stage" + k, canvas.Transform, new Vector2(-480 + k * 240, 20), new Vector2(220, 80), "", () => page.SelectBRModeDifficulty(stage), 24),
                Localization.TableCode.Const, "Const_Difficulty_BR_" + k.ToString(CultureInfo.InvariantCulture));
        }

        chooser = W.Element("ChallengeChooser", canvas.Transform, new Vector2(0, -190), new Vector2(900, 220));
        W.Window("Window", chooser.Transform, Vector2.Zero, new Vector2(900, 220));
        challengeLabel = W.Label("ChallengeLevel", chooser.Transform, new Vector2(-250, 60), new Vector2(300, 50), "", 28);
        lower = W.Button("ChallengeLower", chooser.Transform, new Vector2(-390, 60), new Vector2(70, 60), "<", () => page.ChangeChallengeLevel(true));
        higher = W.Button("ChallengeHigher", chooser.Transform, new Vector2(-110, 60), new Vector2(70, 60), ">", () => page.ChangeChallengeLevel(false));
        // What the chosen level adds, one change a line.
        challengeDesc = W.Label("ChallengeDesc", chooser.Transform, new Vector2(200, 10), new Vector2(460, 180), "", 17);
        challengeDesc.Wrap = true;
        challengeDesc.Alignment = Engine.Text.TextAlignment.TopLeft;
        W.Localize(W.Button("ChallengePlay", chooser.Transform, new Vector2(-250, -50), new Vector2(220, 56), MainMenuScene.ui("UI_MainMenu_Play"), page.PlayChallengeMode), Localization.TableCode.UI, "UI_MainMenu_Play");
        chooser.GameObject.SetActive(false);

        // The survival panel: the best number of days survived this season and the way into a new run.
        survivalPanel = W.Element("SurvivalPanel", canvas.Transform, new Vector2(0, -170), new Vector2(700, 140));
        W.Window("Window", survivalPanel.Transform, Vector2.Zero, new Vector2(700, 140));
        survivedDays = W.Label("SurvivedDays", survivalPanel.Transform, new Vector2(0, 30), new Vector2(600, 50), "", 28);
        W.Localize(W.Button("SurvivalPlay", survivalPanel.Transform, new Vector2(0, -40), new Vector2(220, 56), MainMenuScene.ui("UI_MainMenu_Play"), page.PlaySurvivalMode), Localization.TableCode.UI, "UI_MainMenu_Play");
        // The panel overlaps the chooser's place, so pickMode closes the chooser when it opens
        // this one and closes this one for the other modes.
        survivalPanel.GameObject.SetActive(false);

        W.Localize(W.Button("BackButton", canvas.Transform, new Vector2(-560, 300), new Vector2(120, 56), MainMenuScene.ui("UI_Common_Back"), menu.ShowTitleMenu), Localization.TableCode.UI, "UI_Common_Back");

        // Badge and challenge texts are plain strings set in code, so a change of language has to
        // write them again. The delegate is kept in a field because OnDestroy must remove this
        // same instance.
        relocalize = () =>
        {
            applyLocks();
            applyChallenge();
        };
        Localization.localeChanged += relocalize;
        page.locksChanged += applyLocks;
        page.challengeChanged += applyChallenge;
        page.modeChanged += applyMode;
        // Picks one row at once; until the first modeChanged event all three would otherwise lie
        // over each other.
        applyMode();
        // Both panels close on showing as well as on hiding, so the page opens without a panel
        // left from an earlier visit.
        page.visibilityChanged += shown =>
        {
            canvas.Enabled = shown;
            chooser.GameObject.SetActive(false);
            survivalPanel.GameObject.SetActive(false);
        };
    }

    private Action? relocalize;

    // The survival mode has no levels to choose: its button opens its panel with the best days and the play button.
    private void pickMode(int mode)
    {
        page.SelectMode(mode);
        bool survival = mode == (int)LevelMode.Survival;
        if (survival)
        {
            // Written at each opening, so the panel shows the page's present value; the localized
            // text is the format string that takes it.
            survivedDays.Text = string.Format(CultureInfo.InvariantCulture, MainMenuScene.ui("UI_MainMenu_LevelSelect_SurvivedDays"), page.survivedDaysText);
            chooser.GameObject.SetActive(false);
        }

        survivalPanel.GameObject.SetActive(survival);
    }

    protected override void OnDestroy()
    {
        // The event belongs to the Localization class and outlives this view, so a handler left
        // there would keep the view reachable and run on destroyed widgets. The field is null if
        // Build never ran.
        if (relocalize != null)
            Localization.localeChanged -= relocalize;
    }

    private void applyLocks()
    {
        // Rewrites every button from the page's LevelUnlocks, so it can run any number of times.
        // The base mode has no rule and is passed as open; the row lengths here must match the
        // arrays in LevelUnlocks (5, 6 and 5).
        var u = page.unlocks;
        lockButton(modes, modeBadges, 0, ButtonLock.Open);
        lockButton(modes, modeBadges, 1, u.towerMode);
        lockButton(modes, modeBadges, 2, u.bossRushMode);
        lockButton(modes, modeBadges, 3, u.survivalMode);
        for (int d = 0; d < 5; d++)
            lockButton(difficulties, difficultyBadges, d, u.baseDifficulty[d]);
        for (int f = 0; f < floors.Length; f++)
            lockButton(floors, floorBadges, f, u.towerFloor[f]);
        for (int k = 0; k < stages.Length; k++)
            lockButton(stages, stageBadges, k, u.bossRushStage[k]);
    }

    // The chooser of the chosen mode: the base difficulties until another mode is picked.
    private void applyMode()
    {
        // The mode comes from the static GameMaster.levelMode, which must therefore be set before
        // modeChanged is raised. A mode other than these two leaves both flags false and shows the
        // base row.
        bool tower = GameMaster.levelMode == LevelMode.TowerOfSilence;
        bool bossRush = GameMaster.levelMode == LevelMode.BossRush;
        foreach (var b in difficulties)
            b.GameObject.SetActive(!tower && !bossRush);
        foreach (var b in floors)
            b.GameObject.SetActive(tower);
        foreach (var b in stages)
            b.GameObject.SetActive(bossRush);
    }

    private static void lockButton(Button[] buttons, Label?[] badges, int i, ButtonLock state)
    {
        buttons[i].Interactable = state.interactable;
        // A lock without a badge key, interactable or not, hides a badge left from an earlier
        // state and creates no label for a button that never had one.
        if (state.badgeKey == null)
        {
            if (badges[i] != null)
                badges[i]!.GameObject.SetActive(false);
            return;
        }

        // The label is created at the first need and reused afterwards; as a child of the button,
        // 58 below its centre, it shows and hides with its row.
        badges[i] ??= W.Label("LevelLock", buttons[i].Transform, new Vector2(0, -58), new Vector2(260, 40), "", 16);
        badges[i]!.GameObject.SetActive(true);
        badges[i]!.Text = MainMenuScene.ui(state.badgeKey);
    }

    private void applyChallenge()
    {
        // The page owns the level, its text and the limits of its range; they are copied even
        // while the chooser is closed, so nothing is remembered here between calls.
        chooser.GameObject.SetActive(page.challengeChooserOpen);
        challengeLabel.Text = string.Format(CultureInfo.InvariantCulture, MainMenuScene.ui("UI_MainMenu_LevelSelect_ChallengeLevelFormat"), page.currentChallengeLevel);
        challengeDesc.Text = page.challengeDescription;
        lower.Interactable = page.canLowerChallenge;
        higher.Interactable = page.canRaiseChallenge;
    }
}
