/*
 * Assembles the online parts of the main menu in code and hands them to the menu and its pages.
 * WireServices connects the two service objects to the menu's completion handlers, and the sign-in
 * binder it creates calls ShowSaveToast through a delegate. The two Build methods create widgets,
 * store references to them in the page component and connect button clicks to that page's methods,
 * while notices go back to the menu through lambdas. CloudFolderLabel sits on the cloud canvas and
 * keeps one line of its text current by checking for changes in LateUpdate.
 */
using System.Numerics;
using Vantorra.Data;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.UI;
using Vantorra.External;
using Vantorra.Game.Managers;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The main menu's online parts: the back end and the sign-in that report to the start-up gate, the cloud page and
/// its backup toast, and the season rank of level selection.
/// </summary>
public static class OnlinePages
{
    /// <summary>Makes (or finds) the back end's manager and the sign-in binder and lets them report to the menu's gate.</summary>
    public static void WireServices(EmberwatchMainMenu menu, Transform toastLayer)
    {
        ArgumentNullException.ThrowIfNull(menu);
        var gm = GameManager.instance;
        // Without a game manager or online services nothing is wired: neither menu field is
        // assigned here and neither completion handler is subscribed.
        if (gm?.onlineServices is not { } services)
            return;
        var online = OnlineServicesManager.Create(services);
        online.completedInitializeOnlineServicesCallback += menu.CompletedInitializeOnlineServices;
        menu.onlineServices = online;

        // The object stays inactive while the platform, the callbacks and the menu's reference are
        // set. SetActive(true) must come last, so that the binder becomes active with all of them
        // in place.
        var binderGo = new GameObject(nameof(GamesServiceBinder), active: false);
        var binder = binderGo.AddComponent<GamesServiceBinder>();
        binder.platform = services.Platform;
        binder.completedLoginCallback += menu.CompletedInitializeGamesService;
        // The toast is built when the binder calls this, not now, so toastLayer must still exist
        // then. Each call builds a new toast.
        binder.showSaveTooltip = () => ShowSaveToast(toastLayer);
        menu.gamesServiceBinder = binder;
        binderGo.SetActive(true);
    }

    /// <summary>Shows the toast of an automatic cloud backup over the menu.</summary>
    public static CloudSaveTooltip ShowSaveToast(Transform layer)
    {
        var rt = W.Element("CloudSaveTooltip", layer, new Vector2(0, 250), new Vector2(520, 60));
        // Raycasts are turned off here, on the label and on the canvas group, so the toast does
        // not take clicks meant for the menu beneath it.
        W.Panel("Back", rt.Transform, Vector2.Zero, new Vector2(520, 60), new Color(0.1f, 0.14f, 0.24f, 0.92f)).RaycastTarget = false;
        var label = W.Localize(W.Label("Text", rt.Transform, Vector2.Zero, new Vector2(500, 50), "", 22), Localization.TableCode.UI, "UI_MainMenu_Cloud_Toast");
        label.RaycastTarget = false;
        var toast = rt.GameObject.AddComponent<CloudSaveTooltip>();
        toast.canvasGroup = rt.GameObject.AddComponent<CanvasGroup>();
        toast.canvasGroup.BlocksRaycasts = false;
        toast.tooltipLabel = label;
        // Show comes after the canvas group and label are assigned, so the toast has both when it
        // starts.
        toast.Show();
        return toast;
    }

    /// <summary>Builds the cloud page (hidden) and sets it as the menu's cloud page.</summary>
    public static CloudMenu BuildCloudPage(EmberwatchMainMenu menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        var canvas = W.Canvas("CloudCanvas", 4);
        W.Panel("Backdrop", canvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0.05f, 0.06f, 0.1f, 1f));
        W.Localize(W.Label("Heading", canvas.Transform, new Vector2(0, 300), new Vector2(900, 60), MainMenuScene.ui("UI_MainMenu_Cloud_Title"), 40), Localization.TableCode.UI, "UI_MainMenu_Cloud_Title");
        var page = canvas.GameObject.AddComponent<CloudMenu>();
        page.m_Canvas = canvas;

        var guide = W.Element("Guide", canvas.Transform, new Vector2(0, 60), new Vector2(760, 300));
        guide.GameObject.AddComponent<CanvasGroup>();
        W.Window("Frame", guide.Transform, Vector2.Zero, new Vector2(760, 300));
        W.Localize(W.Label("Text", guide.Transform, new Vector2(0, 60), new Vector2(700, 140), MainMenuScene.ui("UI_MainMenu_Cloud_Guide"), 22), Localization.TableCode.UI, "UI_MainMenu_Cloud_Guide");
        // Starts empty and has no localisation key, because the CloudFolderLabel added further
        // down writes its text.
        var folder = W.Label("Folder", guide.Transform, new Vector2(0, -70), new Vector2(700, 60), "", 16);
        folder.Color = new Color(0.7f, 0.76f, 0.88f);
        page.guideTooltipCanvas = guide;

        var buttons = W.Element("Buttons", canvas.Transform, new Vector2(0, -170), new Vector2(700, 80));
        // The two captions use CloudMenu's own key constants, so a changed key reaches button and
        // page together. The centres are 360 apart and each button is 320 wide, which leaves a gap
        // of 40.
        W.Localize(W.Button("SaveButton", buttons.Transform, new Vector2(-180, 0), new Vector2(320, 70), "", page.SaveButtonClicked, 22), Localization.TableCode.UI, CloudMenu.saveConfirmHeaderKey);
        W.Localize(W.Button("LoadButton", buttons.Transform, new Vector2(180, 0), new Vector2(320, 70), "", page.LoadButtonClicked, 22), Localization.TableCode.UI, CloudMenu.loadConfirmHeaderKey);
        page.buttonsRect = buttons;

        var dim = W.Panel("Dim", canvas.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0, 0, 0, 0.55f));
        // The dimmer is a sibling of the confirm window, not its parent, so hiding one does not
        // hide the other and the page needs a reference to both.
        page.confirmCanvas = dim.GameObject;
        var confirm = W.Element("Confirm", canvas.Transform, new Vector2(0, 60), new Vector2(760, 320));
        confirm.GameObject.AddComponent<CanvasGroup>();
        W.Window("Frame", confirm.Transform, Vector2.Zero, new Vector2(760, 320));
        // Header and description get no fixed key, unlike the confirm button: the page holds both
        // labels and their wording is not decided here.
        page.confirmHeaderLabel = W.Label("Header", confirm.Transform, new Vector2(0, 110), new Vector2(700, 50), "", 30);
        page.confirmDescriptionLabel = W.Label("Description", confirm.Transform, new Vector2(0, 20), new Vector2(700, 120), "", 20);
        page.confirmButton = W.Localize(W.Button("ConfirmButton", confirm.Transform, new Vector2(0, -110), new Vector2(240, 60), "", page.ConfirmButtonClicked), Localization.TableCode.UI, "UI_Common_Confirm");
        page.confirmTooltipCanvas = confirm;

        var loading = W.Element("Loading", canvas.Transform, Vector2.Zero, new Vector2(1280, 720));
        W.Panel("Veil", loading.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0, 0, 0, 0.4f));
        W.Localize(W.Label("Text", loading.Transform, Vector2.Zero, new Vector2(600, 60), MainMenuScene.ui("UI_MainMenu_Loading"), 30), Localization.TableCode.UI, "UI_MainMenu_Loading");
        page.loadingRect = loading.GameObject;

        // Back leaves the page; with a confirmation open it runs nothing (the next button press sets a new step).
        page.backButton = W.Localize(W.Button("BackButton", canvas.Transform, new Vector2(-560, 300), new Vector2(120, 56), MainMenuScene.ui("UI_Common_Back"), menu.ShowTitleMenu), Localization.TableCode.UI, "UI_Common_Back");
        page.showNotice = (code, closed) => menu.ShowNotice(code, closed);

        var shown = canvas.GameObject.AddComponent<CloudFolderLabel>();
        // Must be set before the component's first LateUpdate, which writes to this label.
        shown.label = folder;

        // The starting state hides the dimmer, the confirm window, the loading veil and the
        // buttons, but leaves the guide active. Enabling the canvas alone therefore brings up the
        // guide without the buttons.
        dim.GameObject.SetActive(false);
        confirm.GameObject.SetActive(false);
        loading.GameObject.SetActive(false);
        buttons.GameObject.SetActive(false);
        canvas.Enabled = false;
        menu.cloudMenu = page;
        return page;
    }

    /// <summary>Adds the season rank button to level selection.</summary>
    public static void BuildRankButton(EmberwatchMainMenu menu, LevelSelect page, Transform levelCanvas)
    {
        ArgumentNullException.ThrowIfNull(menu);
        ArgumentNullException.ThrowIfNull(page);
        page.rankButton = W.Localize(W.Button("RankButton", levelCanvas, new Vector2(500, 300), new Vector2(200, 56), "", page.ClickedShowRank, 20), Localization.TableCode.UI, "UI_MainMenu_LevelSelect_Rank");
        // The veil is a separate element over the 1280 by 720 area, kept inactive until the page
        // needs it through loadingScreen.
        var loading = W.Element("RankLoading", levelCanvas, Vector2.Zero, new Vector2(1280, 720));
        W.Panel("Veil", loading.Transform, Vector2.Zero, new Vector2(1280, 720), new Color(0, 0, 0, 0.4f));
        W.Localize(W.Label("Text", loading.Transform, Vector2.Zero, new Vector2(600, 60), MainMenuScene.ui("UI_MainMenu_Loading"), 30), Localization.TableCode.UI, "UI_MainMenu_Loading");
        loading.GameObject.SetActive(false);
        page.loadingScreen = loading.GameObject;
        // The page gets delegates instead of a menu reference. A rank result supplies its own
        // header and content, while a failure uses a fixed notice code; its null stands where the
        // cloud page passes a closed callback.
        page.showRankNotice = (header, content) => menu.ShowNotice(header, content, null);
        page.showRankFailedNotice = () => menu.ShowNotice(TooltipData.TooltipCode.FailedLoadUserRank, null);
    }
}

/// <summary>Shows which folder the cloud copy is kept in (it follows the sign-in and the language).</summary>
public sealed class CloudFolderLabel : Component
{
    public Label label = null!;
    /// <summary>
    /// Null differs from the "" used when there is no folder, so the first LateUpdate gets past the
    /// comparison and sets the label even then.
    /// </summary>
    private string? shownFolder;
    private Localization.LocalCode shownLanguage = (Localization.LocalCode)(-1);

    protected override void LateUpdate()
    {
        // Only a LocalGamesPlatform supplies a folder. A missing manager, missing services or
        // another platform gives "".
        string folder = GameManager.instance?.onlineServices?.Platform is LocalGamesPlatform local ? local.CloudFolder : "";
        // Both values must match to skip the work. With the same folder but a new language the
        // text is rebuilt, since its pattern is looked up per language.
        if (folder == shownFolder && shownLanguage == GameMaster.currentLanguage)
            return;
        shownFolder = folder;
        shownLanguage = GameMaster.currentLanguage;
        // An empty folder clears the label instead of showing the pattern with a gap. Otherwise
        // the localised pattern needs a {0} where the folder goes.
        label.Text = folder.Length == 0 ? "" : string.Format(System.Globalization.CultureInfo.InvariantCulture, MainMenuScene.ui("UI_MainMenu_Cloud_Folder"), folder);
    }
}
