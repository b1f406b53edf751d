/*
 * Assembles the main menu in code. Build puts the menu controller and the level page on an
 * inactive object, creates the canvases around them with their clicks bound to controller methods,
 * and gives MainMenuView the canvases and labels it has to switch. Activating that object comes
 * last, so controller and view start with their references set. After that Build has no further
 * part: MainMenuView follows the controller's state, and LevelSelectView follows the level page's
 * events.
 */
using System.Numerics;
using Vantorra.Data;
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
    /// <summary>
    /// Returns the text as a plain string that does not follow a later change of language, so a
    /// caller that keeps it on screen has to fetch it again or register the widget with W.Localize.
    /// </summary>
    public static string ui(string key) => Localization.GetLocalizedString((int)Localization.TableCode.UI, key);

    // The gift's popup: a see-through blocker over the menu, and the panel with the elixir, its name and texts.
    private static Utility.Popup buildPopup(Transform parent)
    {
        var canvas = W.Canvas("GiftPopup", 25, parent);
        // The empty handler only fills the argument: the popup does not exist yet, and its
        // HidePopup is added as a listener once it does.
        var blocker = W.Button("PopupConfirm", canvas.Transform, Vector2.Zero, new Vector2(1280, 720), "", () => { });
        var veil = blocker.GetComponent<Image>()!;
        // With no sprite and an alpha of 0 the button draws nothing, yet it still covers the 1280
        // by 720 screen and takes the clicks.
        veil.Sprite = null;
        veil.Type = ImageType.Simple;
        veil.Color = new Color(0, 0, 0, 0f);
        var panel = W.Element("Panel", canvas.Transform, Vector2.Zero, new Vector2(560, 360));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // Clicks pass through the panel to the blocker behind it, so a click on the panel closes
        // the popup just as one beside it does.
        group.BlocksRaycasts = false;
        W.Window("Frame", panel.Transform, Vector2.Zero, new Vector2(560, 360));
        var popup = canvas.GameObject.AddComponent<Utility.Popup>();
        popup.m_Canvas = canvas;
        popup.blockrayCast = blocker;
        popup.tooltipRect = panel;
        popup.popupCanvasGroup = group;
        popup.headerLabel = W.Label("Header", panel.Transform, new Vector2(0, 130), new Vector2(520, 50), "", 32);
        popup.centerImage = W.Icon("Picture", panel.Transform, new Vector2(0, 40), new Vector2(96, 96), ScreenArt.ELIXIR_ICON);
        popup.contentLabel = W.Label("Contents", panel.Transform, new Vector2(0, -50), new Vector2(520, 40), "", 24);
        popup.subContentLabel = W.Label("SubContents", panel.Transform, new Vector2(0, -100), new Vector2(520, 60), "", 18);
        popup.subContentLabel.Color = new Color(0.75f, 0.8f, 0.9f);
        W.Localize(W.Label("Close", panel.Transform, new Vector2(0, -150), new Vector2(520, 30), "", 16), Localization.TableCode.UI, "UI_Common_Confirm").Color = new Color(0.6f, 0.65f, 0.75f);
        blocker.AddListener(popup.HidePopup);
        canvas.Enabled = false;
        return popup;
    }

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0.06f, 0.07f, 0.12f);
        new GameObject("Fader").AddComponent<Fader>();
        Utility.SaveNoticePanel.Build();

        // Kept inactive while it is wired: a component added to an active object starts at once,
        // before its references are set, as the ElixirDisplay below does.
        var menuGo = new GameObject("MainMenu", active: false);
        var menu = menuGo.AddComponent<EmberwatchMainMenu>();
        var levelSelect = menuGo.AddComponent<LevelSelect>();
        menu.levelSelectMenu = levelSelect;
        // Without a game manager, or with an empty gift list, menu.gift is left as it was;
        // otherwise the first gift is taken.
        var manager = GameManager.instance;
        if (manager != null && manager.dbReader.gifts.Count > 0)
            menu.gift = manager.dbReader.gifts[0];

        var title = W.Canvas("TitleCanvas", 1);
        W.Localize(W.Label("Title", title.Transform, new Vector2(0, 200), new Vector2(900, 90), ui("UI_MainMenu_Title"), 64), Localization.TableCode.UI, "UI_MainMenu_Title");
        // The page sits on the canvas's own object and is given the canvas, so Show and Hide
        // switch only the canvas and leave the object and its other components active.
        var titlePage = title.GameObject.AddComponent<MainPage>();
        titlePage.m_Canvas = title;
        menu.titleMenu = titlePage;
        var elixirs = W.Label("Elixirs", title.Transform, new Vector2(440, 320), new Vector2(380, 40), "", 22);
        W.Icon("ElixirIcon", title.Transform, new Vector2(408, 320), new Vector2(32, 32), ScreenArt.ELIXIR_ICON);
        var display = title.GameObject.AddComponent<ElixirDisplay>();
        display.blueElixirCountLabel = elixirs;
        // The display read the balances when it was added, before it had its label.
        display.UpdateDisplay();
        W.Localize(W.Button("PlayButton", title.Transform, new Vector2(0, 30), new Vector2(320, 80), ui("UI_MainMenu_Play"), menu.ShowLevelSelectMenu, 32), Localization.TableCode.UI, "UI_MainMenu_Play");
        W.Localize(W.Button("LabButton", title.Transform, new Vector2(0, -65), new Vector2(320, 70), ui("UI_MainMenu_Lab"), menu.ShowLabMenu), Localization.TableCode.UI, "UI_MainMenu_Lab");
        W.Localize(W.Button("OptionsButton", title.Transform, new Vector2(0, -150), new Vector2(320, 70), ui("UI_Option_Title"), menu.ShowOptionMenu), Localization.TableCode.UI, "UI_Option_Title");
        W.Localize(W.Button("ExitButton", title.Transform, new Vector2(0, -235), new Vector2(320, 70), ui("UI_MainMenu_Exit"), menu.ExitGame), Localization.TableCode.UI, "UI_MainMenu_Exit");
        W.Localize(W.Button("CloudButton", title.Transform, new Vector2(-520, -300), new Vector2(200, 56), ui("UI_MainMenu_Cloud_Button"), menu.ShowCloudMenu, 22), Localization.TableCode.UI, "UI_MainMenu_Cloud_Button");

        // The panel hands out its back button so that the page wrapping it can hold both; going
        // back leads to the title menu.
        var option = Options.OptionPanel.Build("OptionCanvas", 3, menu.ShowTitleMenu, out var optionBack);
        var optionPage = option.m_Canvas!.GameObject.AddComponent<OptionMenu>();
        optionPage.m_Canvas = option.m_Canvas;
        optionPage.option = option;
        optionPage.backButton = optionBack;
        menu.optionMenu = optionPage;

        // The lab needs the game manager's stores; without them (a failed load) the menu has no lab.
        if (GameManager.instance?.labUpgradeDataStore != null)
            menu.labMenu = LabScreen.Build(menu.ShowTitleMenu);

        var levels = W.Canvas("LevelSelectCanvas", 2);
        // Off until the level page raises visibilityChanged, which LevelSelectView.Build
        // subscribes to.
        levels.Enabled = false;
        W.Panel("Backdrop", levels.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0.05f, 0.06f, 0.1f, 1f));
        W.Localize(W.Label("Heading", levels.Transform, new Vector2(0, 300), new Vector2(900, 60), ui("UI_MainMenu_LevelSelect_Title"), 40), Localization.TableCode.UI, "UI_MainMenu_LevelSelect_Title");
        var view = levels.GameObject.AddComponent<LevelSelectView>();
        // The view subscribes here, before the menu object is activated, so it is already
        // listening when the level page starts.
        view.Build(levelSelect, levels, menu);
        // Lets the level page open a notice without holding the menu: its two texts go on to
        // ShowNotice, with null as the third argument.
        levelSelect.showChallengeGuide = (h, c) => menu.ShowNotice(h, c, null);
        OnlinePages.BuildRankButton(menu, levelSelect, levels.Transform);
        OnlinePages.BuildCloudPage(menu);

        var touch = W.Canvas("TouchScreen", 10);
        // The button spans the full 1280 by 720, so a touch need not hit the prompt to reach
        // ScreenTouched.
        var touchButton = W.Button("TouchButton", touch.Transform, Vector2.Zero, new Vector2(1280, 720), "", menu.ScreenTouched);
        // The touch screen is a plain veil over the title, not a framed button.
        touchButton.GetComponent<Image>()!.Sprite = null;
        touchButton.GetComponent<Image>()!.Type = ImageType.Simple;
        touchButton.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.35f);
        var prompt = W.Localize(W.Label("TouchPrompt", touch.Transform, new Vector2(0, -220), new Vector2(800, 50), ui("UI_MainMenu_TouchToStart"), 30), Localization.TableCode.UI, "UI_MainMenu_TouchToStart");
        // Shares the place of the prompt; MainMenuView makes at most one of the two visible.
        var loading = W.Localize(W.Label("Loading", touch.Transform, new Vector2(0, -220), new Vector2(800, 50), ui("UI_MainMenu_Loading"), 30), Localization.TableCode.UI, "UI_MainMenu_Loading");

        var notice = W.Canvas("Notice", 20);
        // Room for the fatal notice, which names every unreadable file, its folder and what to do.
        W.Window("Box", notice.Transform, Vector2.Zero, new Vector2(940, 540));
        // Header and body start empty; MainMenuView fills them from menu.notice when it opens the
        // canvas.
        var header = W.Label("Header", notice.Transform, new Vector2(0, 220), new Vector2(880, 50), "", 30);
        var body = W.Label("Body", notice.Transform, new Vector2(0, 20), new Vector2(880, 330), "", 20);
        W.Localize(W.Button("NoticeConfirm", notice.Transform, new Vector2(0, -210), new Vector2(220, 60), ui("UI_Common_Confirm"), menu.ConfirmNotice), Localization.TableCode.UI, "UI_Common_Confirm");

        // Neither this canvas nor the notice is switched off here: the first LateUpdate of
        // MainMenuView sets both.
        var saved = W.Canvas("SavedRunPrompt", 20);
        W.Window("Box", saved.Transform, Vector2.Zero, new Vector2(720, 300));
        W.Localize(W.Label("Question", saved.Transform, new Vector2(0, 60), new Vector2(680, 80), ui("UI_MainMenu_ContinueSavedRun"), 28), Localization.TableCode.UI, "UI_MainMenu_ContinueSavedRun");
        W.Localize(W.Button("PlaySavedGame", saved.Transform, new Vector2(-140, -80), new Vector2(240, 64), ui("UI_MainMenu_Continue"), menu.PlaySavedGame), Localization.TableCode.UI, "UI_MainMenu_Continue");
        W.Localize(W.Button("IgnoreSavedGame", saved.Transform, new Vector2(140, -80), new Vector2(240, 64), ui("UI_MainMenu_Discard"), menu.IgnoreSavedGame), Localization.TableCode.UI, "UI_MainMenu_Discard");

        OnlinePages.WireServices(menu, W.Canvas("Toasts", 30).Transform);
        Gift.localize = ui;
        // The popup builder is passed as a function, which leaves the parent and the moment of
        // building to MetaPages.
        MetaPages.Build(menu, title, display, buildPopup);

        // Each of the view's public fields must be set before the activation below, since
        // LateUpdate uses them without a null check.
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
