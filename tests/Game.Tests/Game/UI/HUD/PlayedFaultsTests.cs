/*
 * Plays the battle screen together with its options panel and checks who may end a pause. Esc, the
 * panel and the background can each stop the game, and GameUI.state with Host.TimeScale shows
 * which pause still holds. The constructor launches a base-mode run and steps it into the first
 * defend, so each test starts in a running battle. Two further checks cover the layout around the
 * countdown and the language switch on screens that are already open.
 */
using Vantorra.Core.Utility;
using Vantorra.Engine.Input;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI;
using Vantorra.Game.UI.HUD;
using State = Vantorra.Game.UI.GameUI.State;

namespace Vantorra.Game.Tests.Game.UI.HUD;

/// <summary>What a player met on the battle screen with its run screens: the options panel's pauses and the layout.</summary>
public sealed class PlayedFaultsTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();
    private LevelManager level = null!;
    private BattleScreens screens = null!;
    private GameUI ui = null!;

    public PlayedFaultsTests()
    {
        Fader.ResetForTests();
        Localization.ResetForTests();
        GameManager gm = app.Launch();
        gm.TutorialCompleted();
        GameMaster.levelMode = LevelMode.Base;
        GameMaster.baseModeDifficulty = BaseModeDifficulty.Normal;
        GameScenes.Register(app.Host.Scenes, new BattleSceneOptions { screens = true, interactive = true });
        app.Host.LoadScene(GameScenes.BASE_MODE);
        // Taken after LoadScene, since these objects belong to the scene just loaded.
        level = LevelManager.instance!;
        ui = GameUI.instance!;
        screens = app.Runtime.Scenes.FindObjectOfType<BattleScreens>()!;
        // Waits up to 300 steps for the defend; on failure the message names the flow state that
        // was reached.
        Assert.True(app.Host.StepUntil(() => level.flowState == LevelFlowState.Defend, 60 * 5), $"no defend (flow {level.flowState})");
        app.Host.Step(2);
    }

    public void Dispose()
    {
        app.Runtime.Scenes.FindObjectOfType<PlayerStateUI>()?.GameObject.SetActive(false);
        // A test may end while paused, so the clock is set running again before the app is
        // disposed.
        app.Host.TimeScale = 1f;
        app.Dispose();
        Fader.ResetForTests();
        Localization.ResetForTests();
        GameMaster.ResetForTests();
    }

    private SyntheticInputSource keys => app.Runtime.Input.Synthetic!;

    /// <summary>
    /// Down and up fall into separate steps, so each call counts as one full key press and the next
    /// call is a new one.
    /// </summary>
    private void escape()
    {
        keys.KeyDown(Key.Escape);
        app.Host.Step();
        keys.KeyUp(Key.Escape);
        app.Host.Step();
    }

    /// <summary>
    /// The panel fades out after OnHide, so half a second passes before it counts as closed and its
    /// pause can end.
    /// </summary>
    private void closeOptionsAndWait()
    {
        screens.options.OnHide();
        app.Host.StepSeconds(0.5f);
        Assert.False(screens.options.isShown);
    }

    [Fact]
    public void Esc_with_the_options_open_closes_the_panel_rather_than_resuming_the_battle_behind_it()
    {
        screens.options.OnDisplay();
        Assert.Equal(State.Paused, ui.state);
        escape();
        Assert.Equal(State.Paused, ui.state); // still fading out
        app.Host.StepSeconds(0.5f);
        Assert.False(screens.options.isShown);
        Assert.Equal(State.Normal, ui.state);
        // The battle resumes at the speed held in GameMaster.timeScale, not at a fixed 1.
        Assert.Equal(GameMaster.timeScale, app.Host.TimeScale);
    }

    [Fact]
    public void A_pause_made_with_Esc_outlasts_opening_and_closing_the_options()
    {
        escape();
        Assert.Equal(State.Paused, ui.state);
        // The game is already paused when the panel opens, so closing it must not resume: the
        // panel ends only a pause it started itself.
        screens.options.OnDisplay();
        closeOptionsAndWait();
        Assert.Equal(State.Paused, ui.state);
        Assert.Equal(0f, app.Host.TimeScale);

        // The panel's own pause still ends with it, and the background's with the return.
        escape();
        Assert.Equal(State.Normal, ui.state);
        screens.options.OnDisplay();
        closeOptionsAndWait();
        Assert.Equal(State.Normal, ui.state);
        // With an Esc pause in force, a trip to the background and back leaves the state Paused,
        // because the return does not lift a pause made by the player.
        escape();
        app.Runtime.Platform.SetInBackground(true);
        app.Runtime.Platform.SetInBackground(false);
        Assert.Equal(State.Paused, ui.state);
    }

    [Fact]
    public void A_finished_level_stays_finished_through_the_background_and_the_options()
    {
        // GameOver must not be overwritten: a later Paused would be followed by a resume, and the
        // finished level would run on as Normal.
        ui.GameOver();
        app.Runtime.Platform.SetInBackground(true);
        Assert.Equal(State.GameOver, ui.state);
        app.Runtime.Platform.SetInBackground(false);
        Assert.Equal(State.GameOver, ui.state);

        screens.options.OnDisplay();
        Assert.Equal(State.GameOver, ui.state);
        closeOptionsAndWait();
        Assert.Equal(State.GameOver, ui.state);
    }

    [Theory]
    [InlineData("Countdown place", "OptionsButton")]
    [InlineData("Countdown place", "Top bar")]
    public void The_countdown_s_place_is_clear_of_the_options_button_and_the_top_bar(string one, string other)
    {
        var a = GameObject.Find(one)!.GetComponent<RectTransform>()!.CanvasBounds;
        var b = GameObject.Find(other)!.GetComponent<RectTransform>()!.CanvasBounds;
        // Two rectangles overlap only if they cross on both axes. The comparisons are strict, so
        // touching edges pass: one ending at X 100 and another starting at 100 do not overlap.
        bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
        Assert.False(overlap, $"{one} {a} overlaps {other} {b}");
    }

    [Fact]
    public void A_language_chosen_in_the_options_shows_at_once_on_the_open_screens()
    {
        // Reads the text of the button's first child, which holds its label.
        string caption(string button) => GameObject.Find(button)!.Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text;
        // Looks the text up with an explicit locale, so the expected value does not depend on the
        // language currently selected.
        string korean(Localization.TableCode table, string key) => Localization.GetLocalizedString((int)table, key, Localization.LocalCode.ko);
        // Both references are taken before the switch, so the checks below read the screens that
        // were already open.
        var shop = app.Runtime.Scenes.FindObjectOfType<TowerBuildShop>()!;
        var actLabel = app.Runtime.Scenes.FindObjectOfType<WaveStateUI>()!.actLabel!;
        Assert.Equal(Localization.GetLocalizedString((int)Localization.TableCode.Game, "Game_Option_Open", Localization.LocalCode.en), caption("OptionsButton"));

        screens.options.OnDisplay();
        screens.options.option.OnClickedLanguageArrow(1);
        // The panel is closed with Esc, and the texts are read after the fade, when the choice has
        // been applied.
        escape();
        app.Host.StepSeconds(0.5f);

        Assert.Equal(Localization.LocalCode.ko, Localization.Service.SelectedLocale);
        Assert.Equal(korean(Localization.TableCode.Game, "Game_Option_Open"), caption("OptionsButton"));
        Assert.Equal(korean(Localization.TableCode.UI, "UI_Option_Title"), GameObject.Find("Heading")!.GetComponent<Label>()!.Text);
        Assert.Equal(korean(Localization.TableCode.Game, "Game_Name_Act_" + level.currentActName), actLabel.Text);
        var card = shop.slots[0];
        Assert.NotNull(card.nameLabel);
        Assert.Equal(Localization.GetLocalizedString((int)Localization.TableCode.Hero, "Hero_Name_" + card.m_TowerData!.id, Localization.LocalCode.ko), card.nameLabel!.Text);
        // Makes sure that the two languages differ for this caption; if they were equal, the
        // comparison above would pass without any switch.
        Assert.NotEqual(caption("OptionsButton"), Localization.GetLocalizedString((int)Localization.TableCode.Game, "Game_Option_Open", Localization.LocalCode.en));
    }
}
