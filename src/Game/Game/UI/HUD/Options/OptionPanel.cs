/*
 * Assembles the options panel in one call: Build creates the canvas, backdrop, window, captions
 * and controls, stores the controls in an Option component, and returns that component with the
 * canvas still disabled. Each volume bar comes from the slider helper, and fixed texts are looked
 * up through ui and registered with W.Localize under the same key. The Option sits on a holder
 * that stays inactive until its fields are filled. Callers get the back button's rectangle through
 * the out parameter and enable the canvas themselves.
 */
using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD.Options;

/// <summary>Builds the options panel's widgets on a canvas of its own and wires them to an <see cref="Option"/>.</summary>
public static class OptionPanel
{
    private static string ui(string key) => Localization.GetLocalizedString((int)Localization.TableCode.UI, key);

    /// <summary>The panel on a new, disabled canvas; its back button calls <paramref name="back"/>.</summary>
    public static Option Build(string name, int sortingOrder, Action back, out RectTransform backButton)
    {
        var canvas = W.Canvas(name, sortingOrder);
        W.Panel("Backdrop", canvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0.05f, 0.06f, 0.1f, 0.96f));
        W.Window("Window", canvas.Transform, new Vector2(0, -20), new Vector2(960, 480));
        // The key is used twice: ui resolves it for the first text, and W.Localize ties the label
        // to the table and key. Keep both in step when a key changes.
        W.Localize(W.Label("Heading", canvas.Transform, new Vector2(0, 280), new Vector2(900, 60), ui("UI_Option_Title"), 40), Localization.TableCode.UI, "UI_Option_Title");

        // Created inactive, because the Option added next has none of its fields yet; anything it
        // does on activation should find the sliders and labels in place.
        var holder = new GameObject("Option", canvas.Transform, active: false);
        var option = holder.AddComponent<Option>();
        option.m_Canvas = canvas;

        W.Localize(W.Label("MusicCaption", canvas.Transform, new Vector2(-340, 150), new Vector2(260, 50), ui("UI_Option_Music"), 28), Localization.TableCode.UI, "UI_Option_Music");
        option.musicSlider = slider("MusicSlider", canvas.Transform, new Vector2(40, 150));
        // Left empty, like the sound effect percentage and the language name below: Build knows no
        // setting values and only hands the labels to the Option.
        option.musicPercentLabel = W.Label("MusicPercent", canvas.Transform, new Vector2(380, 150), new Vector2(140, 50), "", 28);

        W.Localize(W.Label("SfxCaption", canvas.Transform, new Vector2(-340, 50), new Vector2(260, 50), ui("UI_Option_Sfx"), 28), Localization.TableCode.UI, "UI_Option_Sfx");
        option.sfxSlider = slider("SfxSlider", canvas.Transform, new Vector2(40, 50));
        option.sfxPercentLabel = W.Label("SfxPercent", canvas.Transform, new Vector2(380, 50), new Vector2(140, 50), "", 28);

        W.Localize(W.Label("LanguageCaption", canvas.Transform, new Vector2(-340, -50), new Vector2(260, 50), ui("UI_Option_Language"), 28), Localization.TableCode.UI, "UI_Option_Language");
        option.languageLabel = W.Label("Language", canvas.Transform, new Vector2(40, -50), new Vector2(260, 50), "", 28);
        // The arrows pass a step of -1 or 1 and sit 190 to either side of the language label's x
        // of 40, at -150 and 230.
        option.languageArrowBtns = new[]
        {
            W.Button("LanguagePrevious", canvas.Transform, new Vector2(-150, -50), new Vector2(70, 56), "<", () => option.OnClickedLanguageArrow(-1)),
            W.Button("LanguageNext", canvas.Transform, new Vector2(230, -50), new Vector2(70, 56), ">", () => option.OnClickedLanguageArrow(1)),
        };

        option.exitButton = W.Localize(W.Button("OptionExit", canvas.Transform, new Vector2(0, -200), new Vector2(300, 64), ui("UI_Option_ExitRun"), option.ExitButtonClicked), Localization.TableCode.UI, "UI_Option_ExitRun");
        // Saves before calling back, so the settings are handled while the panel is still the
        // current one.
        backButton = W.Button("OptionBack", canvas.Transform, new Vector2(-560, 300), new Vector2(120, 56), ui("UI_Common_Back"), () =>
        {
            option.TrySave();
            back();
        }).GetComponent<RectTransform>()!;
        W.Localize(W.Caption(backButton.GameObject.GetComponent<Button>()!), Localization.TableCode.UI, "UI_Common_Back");

        // The widgets hang on the canvas, not on the holder, so activating the holder doesn't
        // reveal them; the canvas flag does. It is cleared first to keep the panel hidden.
        canvas.Enabled = false;
        holder.SetActive(true);
        return option;
    }

    private static Slider slider(string name, Transform parent, Vector2 center)
    {
        var rt = W.Element(name, parent, center, new Vector2(400, 24));
        var track = rt.GameObject.AddComponent<Image>();
        track.Color = new Color(0.2f, 0.22f, 0.3f, 1f);
        var fill = new GameObject("Fill", rt.Transform).AddComponent<RectTransform>();
        fill.Set(Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>().Color = W.buttonColor;
        var handle = new GameObject("Handle", rt.Transform).AddComponent<RectTransform>();
        handle.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(22, 20));
        var knob = handle.GameObject.AddComponent<Image>();
        knob.Color = W.textColor;
        // Goes on the track's own object once the fill and handle exist, since it needs references
        // to both; the knob's image is the target graphic, not the track's.
        var s = rt.GameObject.AddComponent<Slider>();
        s.FillRect = fill;
        s.HandleRect = handle;
        s.TargetGraphic = knob;
        return s;
    }
}
