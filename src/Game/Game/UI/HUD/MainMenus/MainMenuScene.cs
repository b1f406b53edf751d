using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.UI.Looks;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// Builds the main-menu scene: the controller with its page stack, the title touch screen, the title page, level
/// selection and the notices, each drawn with the interface widgets and following the controller's state.
/// </summary>
public static class MainMenuScene
{
    public static string ui(string key) => Localization.GetLocalizedString((int)Localization.TableCode.UI, key);

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.06f, 0.07f, 0.12f);
        new GameObject("Fader").AddComponent<Fader>();
        Utility.SaveNoticePanel.Build();

        var menuGo = new GameObject("MainMenu", active: false);
        var menu = menuGo.AddComponent<EmberwatchMainMenu>();
        var levelSelect = menuGo.AddComponent<LevelSelect>();
        menu.levelSelectMenu = levelSelect;
        var manager = GameManager.instance;
        if (manager != null && manager.dbReader.gifts.Count > 0)
            menu.gift = manager.dbReader.gifts[0];

        var title = W.Canvas("TitleCanvas", 1);
        W.Label("Title", title.Transform, new Vector2(0, 200), new Vector2(900, 90), ui("UI_MainMenu_Title"), 64);
        var titlePage = title.GameObject.AddComponent<MainPage>();
        titlePage.m_Canvas = title;
        menu.titleMenu = titlePage;
        var elixirs = W.Label("Elixirs", title.Transform, new Vector2(440, 320), new Vector2(380, 40), "", 22);
        W.Icon("ElixirIcon", title.Transform, new Vector2(408, 320), new Vector2(32, 32), ScreenArt.ELIXIR_ICON);
        var display = title.GameObject.AddComponent<ElixirDisplay>();
        display.blueElixirCountLabel = elixirs;
        // The display read the balances when it was added, before it had its label.
        display.UpdateDisplay();
        W.Button("PlayButton", title.Transform, new Vector2(0, 0), new Vector2(320, 80), ui("UI_MainMenu_Play"), menu.ShowLevelSelectMenu, 32);
        W.Button("OptionsButton", title.Transform, new Vector2(0, -110), new Vector2(320, 70), ui("UI_Option_Title"), menu.ShowOptionMenu);
        W.Button("ExitButton", title.Transform, new Vector2(0, -210), new Vector2(320, 70), ui("UI_MainMenu_Exit"), menu.ExitGame);

        var option = Options.OptionPanel.Build("OptionCanvas", 3, menu.ShowTitleMenu, out var optionBack);
        var optionPage = option.m_Canvas!.GameObject.AddComponent<OptionMenu>();
        optionPage.m_Canvas = option.m_Canvas;
        optionPage.option = option;
        optionPage.backButton = optionBack;
        menu.optionMenu = optionPage;

        var levels = W.Canvas("LevelSelectCanvas", 2);
        levels.Enabled = false;
        W.Panel("Backdrop", levels.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0.05f, 0.06f, 0.1f, 1f));
        W.Label("Heading", levels.Transform, new Vector2(0, 300), new Vector2(900, 60), ui("UI_MainMenu_LevelSelect_Title"), 40);
        var view = levels.GameObject.AddComponent<LevelSelectView>();
        view.Build(levelSelect, levels, menu);

        var touch = W.Canvas("TouchScreen", 10);
        var touchButton = W.Button("TouchButton", touch.Transform, Vector2.Zero, new Vector2(1280, 720), "", menu.ScreenTouched);
        // The touch screen is a plain veil over the title, not a framed button.
        touchButton.GetComponent<Image>()!.Sprite = null;
        touchButton.GetComponent<Image>()!.Type = ImageType.Simple;
        touchButton.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.35f);
        var prompt = W.Label("TouchPrompt", touch.Transform, new Vector2(0, -220), new Vector2(800, 50), ui("UI_MainMenu_TouchToStart"), 30);
        var loading = W.Label("Loading", touch.Transform, new Vector2(0, -220), new Vector2(800, 50), ui("UI_MainMenu_Loading"), 30);

        var notice = W.Canvas("Notice", 20);
        // Room for the fatal notice, which names every unreadable file, its folder and what to do.
        W.Window("Box", notice.Transform, Vector2.Zero, new Vector2(940, 540));
        var header = W.Label("Header", notice.Transform, new Vector2(0, 220), new Vector2(880, 50), "", 30);
        var body = W.Label("Body", notice.Transform, new Vector2(0, 20), new Vector2(880, 330), "", 20);
        W.Button("NoticeConfirm", notice.Transform, new Vector2(0, -210), new Vector2(220, 60), ui("UI_Common_Confirm"), menu.ConfirmNotice);

        var saved = W.Canvas("SavedRunPrompt", 20);
        W.Window("Box", saved.Transform, Vector2.Zero, new Vector2(720, 300));
        W.Label("Question", saved.Transform, new Vector2(0, 60), new Vector2(680, 80), ui("UI_MainMenu_ContinueSavedRun"), 28);
        W.Button("PlaySavedGame", saved.Transform, new Vector2(-140, -80), new Vector2(240, 64), ui("UI_MainMenu_Continue"), menu.PlaySavedGame);
        W.Button("IgnoreSavedGame", saved.Transform, new Vector2(140, -80), new Vector2(240, 64), ui("UI_MainMenu_Discard"), menu.IgnoreSavedGame);

        var binder = menuGo.AddComponent<MainMenuView>();
        binder.menu = menu;
        binder.touch = touch;
        binder.prompt = prompt;
        binder.loading = loading;
        binder.notice = notice;
        binder.header = header;
        binder.body = body;
        binder.saved = saved;
        binder.title = title;
        menuGo.SetActive(true);
    }
}
