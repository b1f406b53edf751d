using Vantorra.Data;
using Vantorra.Game.AutoSave;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Tests.Game.Managers;
using Vantorra.Game.UI.HUD.Options;

namespace Vantorra.Game.Tests.Game.UI.HUD.Options;

public sealed class OptionTests : IDisposable
{
    private readonly LaunchFixture app = new LaunchFixture();
    private readonly GameManager gm;

    public OptionTests()
    {
        // Localization and Fader keep static state that outlives a test, so both are reset before
        // the launch and again on disposal.
        Localization.ResetForTests();
        Vantorra.Core.Utility.Fader.ResetForTests();
        gm = app.Launch();
        // The scenes need no content: one only has to be active under a name that is not the main
        // menu, the other has to exist as the target of the exit.
        app.Host.Scenes.Register("Battle", _ => { });
        app.Host.Scenes.Register(GameScenes.MAIN_MENU, _ => { });
        app.Host.LoadScene("Battle");
    }

    public void Dispose()
    {
        app.Host.TimeScale = 1f;
        app.Dispose();
        Localization.ResetForTests();
        Vantorra.Core.Utility.Fader.ResetForTests();
    }

    /// <summary>
    /// Builds the panel and wires the displayer by hand. The back callback captures the variable
    /// and not its value, so it may be handed over while displayer is still null, as long as nobody
    /// presses back before the assignment. The single step gives the new component a frame before
    /// the test uses it.
    /// </summary>
    private (Option option, OptionDisplayer displayer) panel()
    {
        OptionDisplayer? displayer = null;
        var option = OptionPanel.Build("OptionCanvas", 12, () => displayer!.OnHide(), out var back);
        displayer = option.m_Canvas!.GameObject.AddComponent<OptionDisplayer>();
        displayer.m_Canvas = option.m_Canvas;
        displayer.option = option;
        displayer.backButton = back;
        displayer.canvasGroup = option.m_Canvas.GetComponent<CanvasGroup>()!;
        app.Host.Step(1);
        return (option, displayer);
    }

    /// <summary>
    /// The 0.999 row separates truncating from rounding: 99.9 has to read 99%, not 100%.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(0.999f, "99%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    public void A_slider_shows_its_truncated_percentage_and_is_heard_but_not_stored(float value, string shown)
    {
        var (option, _) = panel();
        gm.GetVolumes(out float storedMusic, out _);
        // Starts from a value that no row uses, without raising the event, so the assignment that
        // follows is a real change in each case.
        option.musicSlider.SetValueWithoutNotify(0.25f);
        option.musicSlider.Value = value;
        Assert.Equal(shown, option.musicPercentLabel.Text);
        Assert.True(option.isDirty);
        gm.GetVolumes(out float music, out _);
        // Moving the slider only marks the panel dirty; GameManager reports the old volume until
        // TrySave, which also writes the save file.
        Assert.Equal(storedMusic, music);

        option.TrySave();
        gm.GetVolumes(out music, out _);
        Assert.Equal(value, music);
        Assert.True(app.Saver().Load<PlayerDataStore>(out var saved, GameManager.k_playerSaveGameFile));
        Assert.Equal(value, saved!.musicVolume);
    }

    [Fact]
    public void The_language_arrows_stop_at_both_ends_and_the_choice_is_stored_with_its_preference()
    {
        var (option, _) = panel();
        Assert.Equal("English", option.languageLabel.Text);
        Assert.False(option.languageArrowBtns[0].Interactable);
        Assert.True(option.languageArrowBtns[1].Interactable);

        option.OnClickedLanguageArrow(1);
        Assert.Equal("한국어", option.languageLabel.Text);
        Assert.Equal((true, false), (option.languageArrowBtns[0].Interactable, option.languageArrowBtns[1].Interactable));
        // The index stops at the last language and does not wrap: a second step forward leaves it
        // at 1, just as two steps back below end at 0.
        option.OnClickedLanguageArrow(1);
        Assert.Equal(1, option.displayLanguage);

        option.TrySave();
        gm.GetLanguage(out int language);
        Assert.Equal(1, language);
        Assert.Equal("ko", app.Runtime.Platform.Preferences.GetString("selected-locale", ""));

        option.OnClickedLanguageArrow(-1);
        option.OnClickedLanguageArrow(-1);
        Assert.Equal(0, option.displayLanguage);
    }

    [Fact]
    public void The_exit_shows_only_in_a_battle_and_leaves_for_the_main_menu_without_the_run_save()
    {
        var (option, displayer) = panel();
        option.OnDisplay(false);
        Assert.False(option.exitButton!.GameObject.ActiveSelf);

        // A run save has to exist first, otherwise its absence after the exit would prove nothing.
        gm.NewAutoSave();
        gm.LevelInfoAutoSave(new AS_LevelInfo());
        gm.UpdateAutoSave();
        Assert.True(gm.IsExistSavedGame());

        displayer.OnDisplay();
        Assert.True(option.exitButton.GameObject.ActiveSelf);
        Assert.Equal(0f, app.Host.TimeScale);
        option.ExitButtonClicked();
        app.Host.Step(2);
        Assert.False(gm.IsExistSavedGame());
        Assert.Equal(GameScenes.MAIN_MENU, app.Host.Scenes.ActiveScene.Name);
        Assert.Equal(1f, app.Host.TimeScale); // the pause of the panel does not follow into the main menu
    }

    [Fact]
    public void The_background_pauses_a_defend_and_coming_back_resumes_it_only_while_the_panel_is_closed()
    {
        var (_, displayer) = panel();
        var platform = app.Runtime.Platform;
        // A speed of 2 tells restoring the former speed apart from resetting it to 1.
        app.Host.TimeScale = 2f;
        platform.SetInBackground(true);
        Assert.Equal(0f, app.Host.TimeScale);
        platform.SetInBackground(false);
        Assert.Equal(2f, app.Host.TimeScale);

        displayer.OnDisplay();
        // The panel has already stopped the clock here, so returning from the background must
        // leave it at 0, and the speed of 2 must survive until the panel closes.
        platform.SetInBackground(true);
        platform.SetInBackground(false);
        Assert.Equal(0f, app.Host.TimeScale);

        displayer.OnHide();
        // Hiding takes time, so the speed and isShown are checked only after half a second.
        app.Host.StepSeconds(0.5f);
        Assert.Equal(2f, app.Host.TimeScale);
        Assert.False(displayer.isShown);
    }
}
