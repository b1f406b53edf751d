using System.Globalization;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;

namespace Vantorra.Game.UI.HUD.Options;

/// <summary>
/// The options panel of the battle scenes and the main menu: music and sound-effect sliders shown as percentages, the
/// language selector and, in a battle only, the exit button that abandons the run. Volume changes are heard at once;
/// they and the language are stored only by <see cref="TrySave"/>.
/// </summary>
public class Option : Component
{
    public const string percentFormat = "{0}%";

    public Slider musicSlider = null!;
    public Slider sfxSlider = null!;
    public Label musicPercentLabel = null!;
    public Label sfxPercentLabel = null!;
    public Label languageLabel = null!;

    /// <summary>0: the previous-language arrow, 1: the next-language arrow; the highest language is the count - 1.</summary>
    public Button[] languageArrowBtns = Array.Empty<Button>();

    public Canvas? m_Canvas;
    public Button? exitButton;

    /// <summary>A volume or the language changed since the panel opened.</summary>
    public bool isDirty { get; private set; }

    /// <summary>The panel was opened in a battle scene.</summary>
    public bool isInGameOption { get; private set; }

    public int currentLanguage { get; private set; }
    public int displayLanguage { get; private set; }

    /// <summary>Seconds the fader covers the screen before the exit loads the main menu.</summary>
    public const float exitFadeDuration = 0.25f;

    private Action<float>? musicChanged, sfxChanged;

    protected override void Start()
    {
        musicChanged ??= _ => MusicVolumeChanged();
        sfxChanged ??= _ => SFXVolumeChanged();
        musicSlider.ValueChanged += musicChanged;
        sfxSlider.ValueChanged += sfxChanged;
        if (GameManager.instance is { } gm)
        {
            gm.GetVolumes(out float music, out float sfx);
            musicSlider.SetValueWithoutNotify(music);
            sfxSlider.SetValueWithoutNotify(sfx);
            gm.GetLanguage(out int language);
            currentLanguage = language;
            displayLanguage = language;
        }

        UpdateLanguageSelector();
        Initalize();
    }

    protected override void OnDestroy()
    {
        if (musicChanged != null)
            musicSlider.ValueChanged -= musicChanged;
        if (sfxChanged != null)
            sfxSlider.ValueChanged -= sfxChanged;
    }

    /// <summary>Opens the panel; the exit button shows only in a battle.</summary>
    public void OnDisplay(bool callInGame)
    {
        isDirty = false;
        isInGameOption = callInGame;
        exitButton?.GameObject.SetActive(callInGame);
        if (m_Canvas != null)
            m_Canvas.Enabled = true;
    }

    public void OnHide()
    {
        if (m_Canvas != null)
            m_Canvas.Enabled = false;
    }

    /// <summary>Redraws both percentage labels.</summary>
    public void Initalize()
    {
        musicPercentLabel.Text = PercentText(musicSlider.Value);
        sfxPercentLabel.Text = PercentText(sfxSlider.Value);
    }

    /// <summary>A slider's value as a whole percentage, truncated: 0.999 shows "99%".</summary>
    public static string PercentText(float value)
        => string.Format(CultureInfo.InvariantCulture, percentFormat, (int)(value * 100f));

    public void MusicVolumeChanged()
    {
        isDirty = true;
        musicPercentLabel.Text = PercentText(musicSlider.Value);
        applyVolumes(false);
    }

    public void SFXVolumeChanged()
    {
        isDirty = true;
        sfxPercentLabel.Text = PercentText(sfxSlider.Value);
        applyVolumes(false);
    }

    private void applyVolumes(bool save) => GameManager.instance?.SetVolumes(musicSlider.Value, sfxSlider.Value, save);

    /// <summary>-1 shows the previous language (not below the first), any other value the next (not above the last).</summary>
    public void OnClickedLanguageArrow(int dir)
    {
        int highest = Math.Max(0, languageArrowBtns.Length - 1);
        displayLanguage = dir == -1 ? Math.Max(0, displayLanguage - 1) : Math.Min(highest, displayLanguage + 1);
        UpdateLanguageSelector();
        isDirty = true;
    }

    /// <summary>The locale's own name, and the arrows that can still move.</summary>
    public void UpdateLanguageSelector()
    {
        languageLabel.Text = displayLanguage >= 0 && displayLanguage < Localization.localeString.Length ? Localization.localeString[displayLanguage] : "";
        if (languageArrowBtns.Length < 2)
            return;
        int highest = languageArrowBtns.Length - 1;
        languageArrowBtns[0].Interactable = displayLanguage > 0;
        languageArrowBtns[1].Interactable = displayLanguage < highest;
    }

    /// <summary>Stores the changes when there are any; the achievement store is saved in every case.</summary>
    public void TrySave()
    {
        var gm = GameManager.instance;
        if (isDirty && gm != null)
        {
            applyVolumes(true);
            gm.SetLanguage(displayLanguage);
            currentLanguage = displayLanguage;
            Localization.ChangeLocale((Localization.LocalCode)displayLanguage);
        }

        isDirty = false;
        gm?.UpdateAchievement();
    }

    /// <summary>Abandons the run: saves the options, deletes the run's auto-save and returns to the main menu.</summary>
    public void ExitButtonClicked()
    {
        TrySave();
        Game.AutoSave.AutoSaveManager.ExitRun();
        // Without a fader no completion would come, and the exit would never leave the battle.
        if (Fader.isAvailable)
            Fader.SafetyFadeIn(exitFadeDuration, () => SceneLoader.ChangeScene(SceneNames.MAIN_MENU));
        else
            SceneLoader.ChangeScene(SceneNames.MAIN_MENU);
    }
}
