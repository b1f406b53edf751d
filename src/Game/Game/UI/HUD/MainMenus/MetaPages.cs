/*
 * Creates the menu's pages, dialogs and title buttons in code and wires them to their components.
 * Build is the entry: it makes the dialogs, completes the elixir display, finds the tower library,
 * builds the pages and stores them on the menu, then adds the title buttons that open them. The
 * build methods share page for the canvas with its heading and back button, cover for buttons that
 * can be shaded, and showNotice for guides. Many click handlers capture a variable that is filled
 * only further down, so a component must be assigned before its button can be pressed. The class
 * keeps no changing state; each call of Build makes a new set of objects.
 */
using System.Numerics;
using Vantorra.Core.UI;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.HUD.Utility;
using Vantorra.Game.UI.Looks;
using A = Vantorra.Core.Abilities.Ability;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// Builds the meta pages of the main menu and their buttons on the title page: achievements, the encyclopedia, the
/// daily summon and the free chest with their timers, the review gift, and the menu's dialogs (notice, popups,
/// tooltip and the achievement toast).
/// </summary>
public static class MetaPages
{
    /// <summary>The review gift's id in the gift table.</summary>
    public const int REVIEW_GIFT_ID = 1;

    /// <summary>
    /// Fully opaque, so the title page does not show through a page lying over it.
    /// </summary>
    private static readonly Color backdrop = new Color(0.05f, 0.06f, 0.1f, 1f);
    /// <summary>
    /// Shared by the achievement rows, the encyclopedia slots and the plate behind the banned
    /// towers; a change here shows on all three.
    /// </summary>
    private static readonly Color rowColor = new Color(0.12f, 0.14f, 0.22f, 0.95f);
    private static readonly Color dim = new Color(0.55f, 0.6f, 0.7f, 1f);

    private static string ui(string key) => MainMenuScene.ui(key);

    /// <summary>
    /// Copes with missing content: without a GameManager there is no review gift, and without a
    /// content database the pages get an empty tower library. Only the menu is checked for null up
    /// front; the title and the display are used directly and must exist.
    /// </summary>
    public static void Build(EmberwatchMainMenu menu, Canvas title, ElixirDisplay display, Func<Transform, Popup> popup)
    {
        ArgumentNullException.ThrowIfNull(menu);
        var gm = GameManager.instance;
        // The dialogs come first, since the pages built below hand out callbacks that end in
        // DialogSystem.
        buildDialogs(menu, popup);

        // The other two balances beside the blue one.
        display.redElixirCountLabel = W.Label("RedElixirs", title.Transform, new Vector2(440, 280), new Vector2(380, 34), "", 20);
        W.Icon("RedElixirIcon", title.Transform, new Vector2(408, 280), new Vector2(28, 28), ScreenArt.ELIXIR_RED_ICON);
        display.goldenElixirCountLabel = W.Label("GoldenElixirs", title.Transform, new Vector2(440, 244), new Vector2(380, 34), "", 20);
        W.Icon("GoldenElixirIcon", title.Transform, new Vector2(408, 244), new Vector2(28, 28), ScreenArt.ELIXIR_GOLDEN_ICON);
        // The two labels above start with empty text, so the refresh has to come after both are
        // assigned.
        display.UpdateDisplay();

        ContentDatabase? db = GameContent.Current?.Database;
        var libraries = new List<TowerLibrary>();
        db?.GetAll(libraries);
        // Only the first library found is used. The empty stand-by keeps the pages from having to
        // deal with null.
        var towers = libraries.Count > 0 ? libraries[0] : new TowerLibrary();

        // Each page is stored on the menu, while the title buttons below are bound to the menu's
        // own Show methods and hold no page themselves.
        menu.achievementMenu = buildAchievements(menu);
        menu.encyclopediaMenu = buildEncyclopedia(menu, db, towers);
        menu.manastoneMenu = buildManastone(menu, towers);
        menu.treasureChestMenu = buildChest(menu, towers);

        W.Localize(W.Button("AchievementButton", title.Transform, new Vector2(470, 130), new Vector2(240, 64), "", menu.ShowAchievementMenu, 20), Localization.TableCode.UI, "UI_MainMenu_Achievement");
        W.Localize(W.Button("EncyclopediaButton", title.Transform, new Vector2(470, 45), new Vector2(240, 64), "", menu.ShowEncyclopediaMenu, 20), Localization.TableCode.UI, "UI_MainMenu_Encyclopedia");
        menu.timers.Add(timerButton<ManastoneTimer>(menu, title.Transform, "ManastoneButton", new Vector2(470, -40), "UI_MainMenu_ManaStone", menu.ShowManastoneMenu));
        menu.timers.Add(timerButton<TreasureChestTimer>(menu, title.Transform, "TreasureChestButton", new Vector2(470, -125), "UI_MainMenu_TreasureChest", menu.ShowTreasureChestMenu));
        // Stays null when the gift table has no review gift; in that case no review button is made
        // either.
        menu.reviewEvent = buildReview(menu, title, gm);
        menu.questMenu = buildQuest(menu, title, towers);
        // The mission page sits in the same list as the two reward timers, so whatever the menu
        // does with its timers reaches it too.
        menu.timers.Add(menu.questMenu);
    }

    // The menu's dialogs: the shared notice (guides and the offline error of the pages), popups, tooltip and toast.
    private static void buildDialogs(EmberwatchMainMenu menu, Func<Transform, Popup> popup)
    {
        // 30 is the highest canvas order used in this class (pages 4 and 5, details 6, review 26
        // and 27), which keeps notices, popups and the toast in front of them.
        var canvas = W.Canvas("Dialogs", 30);
        var dialogs = canvas.GameObject.AddComponent<DialogSystem>();
        dialogs.popup01Template = popup;

        var noticeRt = W.Element("Notice", canvas.Transform, Vector2.Zero, new Vector2(1280, 720));
        // Covers the whole 1280 x 720 area, so a press anywhere closes the notice and nothing
        // behind it can be pressed meanwhile.
        var blocker = W.Button("NoticeBlocker", noticeRt.Transform, Vector2.Zero, new Vector2(1280, 720), "", DialogSystem.HideNotice);
        var veil = blocker.GetComponent<Image>()!;
        // Takes off the picture the button came with and draws a plain rectangle, as a stretched
        // button frame would look wrong at full-screen size.
        veil.Sprite = null;
        veil.Type = ImageType.Simple;
        var panel = W.Element("Panel", noticeRt.Transform, Vector2.Zero, new Vector2(640, 300));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // Lets presses on the text panel fall through to the blocker behind it, so touching the
        // message itself closes the notice as well.
        group.BlocksRaycasts = false;
        W.Window("Frame", panel.Transform, Vector2.Zero, new Vector2(640, 300));
        var notice = noticeRt.GameObject.AddComponent<Notice>();
        notice.blockrayCast = blocker;
        notice.blockImage = veil;
        notice.tooltipRect = panel;
        notice.noticeCanvasGroup = group;
        notice.headerLabel = W.Label("Header", panel.Transform, new Vector2(0, 100), new Vector2(600, 50), "", 30);
        notice.contentLabel = W.Label("Content", panel.Transform, new Vector2(0, 0), new Vector2(600, 140), "", 20);
        W.Localize(W.Label("Close", panel.Transform, new Vector2(0, -115), new Vector2(600, 30), "", 16), Localization.TableCode.UI, "UI_Common_Confirm").Color = dim;
        // Switched off only after its parts are wired; it stays hidden until the dialog system
        // shows it.
        noticeRt.GameObject.SetActive(false);
        dialogs.notice = notice;

        var tipRt = W.Element("Tooltip", canvas.Transform, Vector2.Zero, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(320, 140));
        // The tooltip floats over other controls, so neither its plate nor its header box may
        // catch their presses.
        W.Plate(tipRt, new Color(0.06f, 0.07f, 0.1f, 0.96f)).RaycastTarget = false;
        var tooltip = tipRt.GameObject.AddComponent<Tooltip>();
        var head = W.Element("Header box", tipRt.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(320, 34));
        var headBox = W.Plate(head, new Color(0.2f, 0.24f, 0.34f));
        headBox.RaycastTarget = false;
        tooltip.headerBox = headBox;
        // The text starts 12 units in and is 296 wide, which leaves the same 12 on the right of
        // the 320 wide box.
        tooltip.headerLabel = W.TextLine(head.Transform, "", 18, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(296, 26));
        // Starts 42 below the top: 34 for the header and a gap of 8. With 90 of height it ends at
        // 132, again 8 above the lower edge of the 140 high box.
        tooltip.contentLabel = W.TextLine(tipRt.Transform, "", 15, new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -42), new Vector2(296, 90));
        tooltip.contentLabel.Wrap = true;
        tooltip.contentLabel.Alignment = TextAlignment.TopLeft;
        dialogs.tooltip = tooltip;
        tipRt.GameObject.SetActive(false);

        var toastRt = W.Element("AchievementToast", canvas.Transform, new Vector2(0, 250), new Vector2(560, 64));
        W.Plate(toastRt, new Color(0.1f, 0.12f, 0.2f, 0.95f)).RaycastTarget = false;
        var toastGroup = toastRt.GameObject.AddComponent<CanvasGroup>();
        // Unlike the notice and the tooltip, the toast stays active and is hidden by its
        // transparency alone. That is why its group must also let presses through: it lies over
        // the page even when nobody sees it.
        toastGroup.Alpha = 0f;
        toastGroup.BlocksRaycasts = false;
        var toast = toastRt.GameObject.AddComponent<AchievementNotify>();
        toast.m_CanvasGroup = toastGroup;
        toast.rectTransform = toastRt;
        toast.achieveIcon = W.Icon("Icon", toastRt.Transform, new Vector2(-245, 0), new Vector2(48, 48), ScreenArt.STAR);
        toast.description = W.Label("Text", toastRt.Transform, new Vector2(30, 0), new Vector2(480, 56), "", 20);
        dialogs.achievementNotify = toast;
    }

    private static void showNotice(TooltipData.TooltipCode code, Action? closed)
    {
        // Both texts come from the Const table. The code's number indexes headerKey and
        // descriptionKey, so a new tooltip code needs an entry at the same index in both.
        string c(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Const, key);
        // The closed action may be null, for a notice that only informs; the daily summon passes
        // its Activate here.
        DialogSystem.ShowNotice(c(TooltipData.headerKey[(int)code]), c(TooltipData.descriptionKey[(int)code]), false, closed, 0f);
    }

    // A page: a full-screen canvas with its backdrop, heading and back button (a tween button), hidden at first.
    private static Canvas page(string name, int order, string headingKey, EmberwatchMainMenu menu, out TweenButton back)
    {
        var canvas = W.Canvas(name, order);
        W.Panel("Backdrop", canvas.Transform, Vector2.Zero, new Vector2(1280, 720), backdrop);
        W.Localize(W.Label("Heading", canvas.Transform, new Vector2(0, 310), new Vector2(900, 60), "", 38), Localization.TableCode.UI, headingKey);
        // The page name goes into the button's name, so the back buttons of different pages can be
        // told apart. All of them lead to ShowTitleMenu.
        var button = W.Localize(W.Button(name + "Back", canvas.Transform, new Vector2(-540, 310), new Vector2(160, 56), "", menu.ShowTitleMenu, 22), Localization.TableCode.UI, "UI_Common_Back");
        // Sits on the same object as the button and is handed out because some pages animate or
        // hide their back button; the encyclopedia discards it.
        back = button.GameObject.AddComponent<TweenButton>();
        // Only the canvas is switched off and the object stays active. Pages are shown by enabling
        // the canvas again, as ManastoneMenu.Show does.
        canvas.Enabled = false;
        return canvas;
    }

    private static CoverButton cover(Button button)
    {
        var c = button.GameObject.AddComponent<CoverButton>();
        c.m_Button = button;
        var rt = button.GameObject.GetComponent<RectTransform>()!;
        // The shade copies the button's size at this moment, so the button must have its final
        // size before cover is called. As the newest child it lies over the caption; anything
        // added later lies over the shade.
        var img = W.Panel("Cover", button.Transform, Vector2.Zero, rt.SizeDelta, new Color(0.05f, 0.05f, 0.08f, 0.6f));
        // The button below must go on receiving presses while the shade lies over it.
        img.RaycastTarget = false;
        // Starts unseen; CoverButton gets the image as disableImage to shade the button when it is
        // locked.
        img.Visible = false;
        c.disableImage = img;
        return c;
    }

    private static T timerButton<T>(EmberwatchMainMenu menu, Transform parent, string name, Vector2 at, string key, Action open) where T : RewardTimer, new()
    {
        // The button needs its handler before the timer component exists. The lambda reads this
        // variable when it is pressed, and by then it has been assigned.
        T? timer = null;
        var button = W.Localize(W.Button(name, parent, at, new Vector2(240, 64), "", () => timer!.OnButtonClicked(), 20), Localization.TableCode.UI, key);
        // Moves the caption up by 8 to make room for the countdown line, which sits at -16.
        W.Caption(button).GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 8);
        var covered = cover(button);
        // The count-down reads over the cover.
        var label = W.Label("Timer", button.Transform, new Vector2(0, -16), new Vector2(200, 22), "", 16);
        label.RaycastTarget = false;
        label.Color = new Color(1f, 0.9f, 0.6f);
        timer = button.GameObject.AddComponent<T>();
        timer.m_Button = covered;
        timer.timerLabel = label;
        timer.openEvent = open;
        // The timer's notices need no follow-up, so the closed action is null.
        timer.showNotice = code => showNotice(code, null);
        // The button starts locked and the countdown hidden. Nothing in this method opens it; that
        // is left to the timer.
        timer.m_Button.Interactable(false);
        label.Visible(false);
        return timer;
    }

    private static ReviewEvent? buildReview(EmberwatchMainMenu menu, Canvas title, GameManager? gm)
    {
        // Looks the gift up by id without stopping at the first hit, so of two gifts with the same
        // id the later one is used.
        Gift? gift = null;
        if (gm != null)
        {
            foreach (var g in gm.dbReader.gifts)
            {
                if (g.id == REVIEW_GIFT_ID)
                    gift = g;
            }
        }

        // Leaves before any object is made, so a missing gift does not leave a dead button on the
        // title page.
        if (gift == null)
            return null;
        // Captured by the four handlers below and assigned once the canvases exist, since the
        // component needs them as well.
        ReviewEvent? review = null;
        var button = W.Localize(W.Button("ReviewButton", title.Transform, new Vector2(-480, 200), new Vector2(220, 56), "", () => review!.OnDisplay(), 20), Localization.TableCode.UI, "UI_MainMenu_Review");
        // The dark veil lies on order 26 and the guide on 27, so the guide's buttons stay in front
        // while a press beside the panel reaches the veil and closes the guide.
        var tip = W.Canvas("ReviewTooltip", 26);
        var veil = W.Button("ReviewVeil", tip.Transform, Vector2.Zero, new Vector2(1280, 720), "", () => review!.OnClosed());
        // Without the button picture the image is a plain rectangle, which the colour below turns
        // into half-transparent black.
        veil.GetComponent<Image>()!.Sprite = null;
        veil.GetComponent<Image>()!.Type = ImageType.Simple;
        veil.GetComponent<Image>()!.Color = new Color(0, 0, 0, 0.5f);
        tip.Enabled = false;
        var guide = W.Canvas("ReviewGuide", 27);
        var panel = W.Element("Panel", guide.Transform, Vector2.Zero, new Vector2(600, 300));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        W.Window("Frame", panel.Transform, Vector2.Zero, new Vector2(600, 300));
        W.Localize(W.Label("Header", panel.Transform, new Vector2(0, 100), new Vector2(560, 50), "", 28), Localization.TableCode.UI, "UI_Review_Title");
        W.Localize(W.Label("Body", panel.Transform, new Vector2(0, 20), new Vector2(560, 90), "", 20), Localization.TableCode.UI, "UI_Review_Desc");
        W.Localize(W.Button("ReviewLink", panel.Transform, new Vector2(-120, -100), new Vector2(200, 56), "", () => review!.OnLinkClicked(), 20), Localization.TableCode.UI, "UI_Review_Link");
        W.Localize(W.Button("ReviewClose", panel.Transform, new Vector2(120, -100), new Vector2(200, 56), "", () => review!.OnClosed(), 20), Localization.TableCode.UI, "UI_Common_Back");
        guide.Enabled = false;
        // Added to the title page's object and not to one of its own canvases, both of which are
        // switched off at this point.
        review = title.GameObject.AddComponent<ReviewEvent>();
        review.reviewEventGift = gift;
        review.tooltipCanvas = tip;
        review.guideCanvas = guide;
        review.guidePanel = panel;
        review.guideGroup = group;
        review.reviewButton = button.GameObject.GetComponent<RectTransform>()!;
        // 70 units below the place the button is built at: y 130 instead of 200, with the same x.
        review.secondPosition = new Vector2(-480, 130);
        // The button starts hidden. ReviewEvent holds its rectangle and is what can bring it up.
        button.GameObject.SetActive(false);
        return review;
    }

    // The achievement page: four tabs of recycling lists, the totals and the bonus summary.
    private static AchievementMenu buildAchievements(EmberwatchMainMenu menu)
    {
        var canvas = page("AchievementCanvas", 4, "UI_MainMenu_Achievement", menu, out var back);
        var page_ = canvas.GameObject.AddComponent<AchievementMenu>();
        page_.m_Canvas = canvas;
        page_.exitButton = back;
        // One heading per tab, in tab order; the loop below reads an entry for each of TAB_COUNT
        // tabs, so the two must grow together.
        string[] tabKeys = { "UI_Achievement_Tab_Base", "UI_Achievement_Tab_BossRush", "UI_Achievement_Tab_Challenge", "UI_Achievement_Tab_Survival" };
        for (int i = 0; i < AchievementMenu.TAB_COUNT; i++)
        {
            // A copy for the lambda. The loop variable is shared by all turns, so without the copy
            // every tab would pass its value after the loop.
            int tab = i;
            // The tabs stand in a column with a step of 70: y is 180, 110, 40 and -30.
            var b = W.Localize(W.Button("AchievementTab" + i, canvas.Transform, new Vector2(-570, 180 - i * 70), new Vector2(130, 56), "", () => page_.ToggleLabPage(tab), 18), Localization.TableCode.UI, tabKeys[i]);
            page_.toggleButton[i] = b.GameObject.AddComponent<TweenButton>();
            // Same size as the tab and not a target for presses, so a shaded tab can still be
            // pressed.
            var shade = W.Panel("Dim", b.Transform, Vector2.Zero, new Vector2(130, 56), new Color(0, 0, 0, 0.45f));
            shade.RaycastTarget = false;
            page_.toggleDisableImage[i] = shade;
            // The button, shade and list of a tab share the index i in the page's three arrays.
            page_.lists[i] = list(canvas.Transform, "AchievementList" + i, page_);
        }

        // The totals column is centred on x 470 and 300 wide, so it begins at 320, just right of
        // the lists, which end at 300.
        W.Window("TotalsBox", canvas.Transform, new Vector2(470, -30), new Vector2(300, 480));
        W.Localize(W.Label("TotalsHeading", canvas.Transform, new Vector2(470, 180), new Vector2(280, 36), "", 22), Localization.TableCode.UI, "UI_Achievement_Total");
        page_.totalAchievePercentLabel = W.Label("Percent", canvas.Transform, new Vector2(470, 130), new Vector2(280, 50), "", 40);
        page_.totalAchieveCountLabel = W.Label("Count", canvas.Transform, new Vector2(470, 85), new Vector2(280, 30), "", 18);
        W.Localize(W.Label("BonusHeading", canvas.Transform, new Vector2(470, 40), new Vector2(280, 30), "", 20), Localization.TableCode.UI, "UI_Achievement_Bonus");
        var effect = W.Label("Effects", canvas.Transform, new Vector2(470, -120), new Vector2(270, 280), "", 16);
        // Lines of bonuses fill the box from its top, however many there are.
        effect.Alignment = TextAlignment.Top;
        page_.totalEffectLabel = effect;
        return page_;
    }

    private static RecyclingListView list(Transform parent, string name, AchievementMenu page_)
    {
        // Centred on -90 and 780 wide, the list reaches from -480 to 300 and so fits between the
        // tabs, which end at -505, and the totals.
        var view = W.Element(name, parent, new Vector2(-90, -20), new Vector2(780, 520));
        // Clips the rows that are scrolled partly or wholly out of the view.
        view.GameObject.AddComponent<RectMask>();
        var content = W.Element("Content", view.Transform);
        // Spans the view's width along its top edge and starts without height, so the content
        // extends downwards as rows are laid out.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = view;
        scroll.Content = content;
        var l = view.GameObject.AddComponent<RecyclingListView>();
        // Must equal the size that row gives its element. With the spacing of 6 a row takes 94, so
        // about five and a half rows fit into the height of 520.
        l.ItemSize = new Vector2(780, 88);
        l.Spacing = 6;
        // Both kinds of row come from the same builder and differ by the flag. The names
        // registered here are the ones by which the achievement page tells the two templates
        // apart.
        l.RegisterTemplate(AchievementMenu.ROW, p => row(p, false));
        l.RegisterTemplate(AchievementMenu.ELIXIR_ROW, p => row(p, true));
        // Every list starts switched off, so opening a tab also means activating its list.
        view.GameObject.SetActive(false);
        return l;
    }

    // One achievement row; an elixir row adds the reward's icon and the claim button.
    private static RectTransform row(Transform parent, bool elixir)
    {
        var rt = W.Element(elixir ? AchievementMenu.ELIXIR_ROW : AchievementMenu.ROW, parent);
        rt.SizeDelta = new Vector2(780, 88);
        W.Plate(rt, rowColor);
        // The elixir row's component derives from the plain one, so the shared parts below are
        // filled through the base type.
        AchievementUI ui_ = elixir ? rt.GameObject.AddComponent<AchievementUI_Elixir>() : rt.GameObject.AddComponent<AchievementUI>();
        ui_.icon = W.Icon("Icon", rt.Transform, new Vector2(-345, 0), new Vector2(64, 64), ScreenArt.STAR);
        var desc = W.Label("Description", rt.Transform, new Vector2(-115, 20), new Vector2(380, 36), "", 18);
        desc.Alignment = TextAlignment.Left;
        ui_.descriptionLabel = desc;
        // Placed from the row's left edge: 85 in from -390 is -305, which is also where the
        // description starts (-115 less half of 380). Text and bar therefore line up.
        var barBg = W.Element("BarBG", rt.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(85, -20), new Vector2(380, 16));
        W.Plate(barBg, new Color(0.05f, 0.05f, 0.08f)).RaycastTarget = false;
        // Tied to the left end of its background, so a change of width moves only the right end.
        // At full width, 380, it covers the background exactly.
        var bar = W.Element("Bar", barBg.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(380, 16));
        W.Plate(bar, new Color(0.35f, 0.75f, 0.45f)).RaycastTarget = false;
        ui_.progressBarBG = barBg;
        ui_.progressBar = bar;
        ui_.progressLabel = W.Label("Progress", barBg.Transform, Vector2.Zero, new Vector2(380, 16), "", 13);
        // Centred on 255 and 250 wide, it reaches from 130 to 380 and leaves 10 units to the row's
        // right edge.
        var bg = W.Panel("EffectBG", rt.Transform, new Vector2(255, 0), new Vector2(250, 76), AchievementUI.progressColor);
        bg.RaycastTarget = false;
        ui_.effectBackground = bg;
        ui_.effectTitleLabel = W.Localize(W.Label("EffectTitle", rt.Transform, new Vector2(255, 22), new Vector2(240, 24), "", 14), Localization.TableCode.UI, elixir ? "UI_Achievement_Reward" : "UI_Achievement_Effect");
        ui_.effectTitleLabel.Color = dim;
        // In an elixir row the text is narrower and sits 30 further left, between the elixir icon
        // at 160 and the claim button at 335.
        ui_.effectLabel = W.Label("Effect", rt.Transform, new Vector2(elixir ? 225 : 255, -10), new Vector2(elixir ? 150 : 240, 36), "", 16);
        // Lies on the same area as the effect title and text, so a row should show either this or
        // those.
        ui_.achieveLabel = W.Localize(W.Label("Achieved", rt.Transform, new Vector2(255, 0), new Vector2(240, 40), "", 22), Localization.TableCode.UI, "UI_Achievement_Achieved");
        // True only for rows built with the elixir flag. The icon and the claim button have fields
        // on the derived type alone.
        if (ui_ is AchievementUI_Elixir e)
        {
            e.elixirIcon = W.Icon("ElixirIcon", rt.Transform, new Vector2(160, -10), new Vector2(30, 30), ScreenArt.ELIXIR_ICON);
            var claim = W.Localize(W.Button("Claim", rt.Transform, new Vector2(335, -10), new Vector2(80, 40), "", e.OnClicked, 16), Localization.TableCode.UI, "UI_Achievement_Claim");
            // The claim button can be shaded, so an elixir row can show it locked.
            e.rewardButton = cover(claim);
        }

        return rt;
    }

    // The encyclopedia: four category buttons, the slot grid with its pages, and the three detail panels.
    private static EncyclopediaMenu buildEncyclopedia(EmberwatchMainMenu menu, ContentDatabase? db, TowerLibrary towers)
    {
        var canvas = page("EncyclopediaCanvas", 5, "UI_MainMenu_Encyclopedia", menu, out _);
        var p = canvas.GameObject.AddComponent<EncyclopediaMenu>();
        p.m_Canvas = canvas;
        p.towerLibrary = towers;
        // Without a database the monster list and the item library keep whatever the page
        // component starts with; the towers come in through the parameter in either case.
        if (db != null)
        {
            var enemies = new List<EnemyEncyclopedia>();
            db.GetAll(enemies);
            var listed = new List<EnemyEncyclopedia>();
            foreach (var e in enemies)
            {
                // Enemies marked as summoned units get no entry of their own in the encyclopedia.
                if (!e.enemyData.summonUnit)
                    listed.Add(e);
            }

            // Ordered by ID, so the slots do not depend on the order in which the database returns
            // the entries.
            listed.Sort((a, b) => a.enemyData.ID.CompareTo(b.enemyData.ID));
            p.enemyEncyclopedia = listed;
            // Current cannot be null at this point, because db was itself read from it.
            p.itemLibrary = GameContent.Current!.itemLibrary;
        }

        string[] keys = { "UI_Encyclopedia_Tower", "UI_Encyclopedia_Monster", "UI_Encyclopedia_Equipment", "UI_Encyclopedia_Treasure" };
        // Made before the category buttons and so lies behind them. At 186 x 56 against 180 x 50
        // it shows as a rim of 3 units round the chosen one.
        var marker = W.Panel("CategoryMarker", canvas.Transform, new Vector2(-500, 240), new Vector2(186, 56), new Color(1f, 0.85f, 0.4f, 0.9f));
        marker.RaycastTarget = false;
        p.selectCategoryImage = marker.GameObject.GetComponent<RectTransform>();
        for (int i = 0; i < 4; i++)
        {
            // A copy per turn, so that each button selects its own category and not the loop's
            // final value.
            int c = i;
            p.categoryButton[i] = W.Localize(W.Button("EncyclopediaCategory" + i, canvas.Transform, new Vector2(-500 + i * 190, 240), new Vector2(180, 50), "", () => p.SelectCategory(c), 20), Localization.TableCode.UI, keys[i]);
        }

        // Category 0 is where the marker starts, so its button begins as the one that cannot be
        // pressed.
        p.categoryButton[0].Interactable = false;
        // Six columns and three rows, 18 slots to a page. Layout, slot size, spacing and starting
        // point have to be changed together.
        p.contentLayout = new Vector2(6, 3);
        // The same size is written out in slot, which builds the elements; both have to agree.
        p.slotSize = new Vector2(112, 124);
        p.space = 8;
        var grid = W.Element("Grid", canvas.Transform, new Vector2(-205, -30), new Vector2(720, 400));
        // Centre of the first slot. Columns are 112 + 8 = 120 apart and run from -300 to 300, rows
        // are 124 + 8 = 132 apart at 135, 3 and -129. With half a slot added on each side this
        // stays inside the 720 x 400 grid.
        p.datumPoint = new Vector2(-300, 135);
        for (int i = 0; i < 4; i++)
            p.contentsCanvas[i] = W.Element("Contents" + i, grid.Transform, Vector2.Zero, new Vector2(720, 400));
        // Added after the containers and so drawn over the slots, which is why it is half
        // transparent and lets presses through. It stands out 3 units round a slot.
        var select = W.Panel("Selection", grid.Transform, Vector2.Zero, new Vector2(118, 130), new Color(1f, 0.9f, 0.4f, 0.5f));
        select.RaycastTarget = false;
        select.GameObject.SetActive(false);
        p.selectRect = select.GameObject.GetComponent<RectTransform>();
        p.pageLabel = W.Label("Page", canvas.Transform, new Vector2(-205, -280), new Vector2(200, 36), "", 22);
        // Index 0 goes back and index 1 goes forward; the page keeps both in this order.
        p.pageButton[0] = W.Button("EncyclopediaPrev", canvas.Transform, new Vector2(-345, -280), new Vector2(70, 44), "<", p.PageDown, 26);
        p.pageButton[1] = W.Button("EncyclopediaNext", canvas.Transform, new Vector2(-65, -280), new Vector2(70, 44), ">", p.PageUp, 26);
        // The three templates are factories: each call makes a fresh slot under the given parent.
        // The lambda adds the pieces particular to its kind, while slot makes the common frame and
        // the click.
        p.towerSlotTemplate = parent => slot<EncyclopediaUI_Tower>(parent, (s, rt) =>
        {
            s.towerPortrait = W.Icon("Portrait", rt.Transform, new Vector2(0, 14), new Vector2(72, 72), ScreenArt.STAR);
            s.tierIcon = W.Icon("Tier", rt.Transform, new Vector2(-44, 50), new Vector2(18, 18), ScreenArt.STAR);
            s.traitIcon = W.Icon("Trait", rt.Transform, new Vector2(44, 50), new Vector2(20, 20), ScreenArt.STAR);
            s.towerNameLabel = W.Label("Name", rt.Transform, new Vector2(0, -40), new Vector2(108, 24), "", 13);
            s.traitNameLabel = W.Label("TraitName", rt.Transform, new Vector2(0, -56), new Vector2(108, 18), "", 11);
            s.traitNameLabel.Color = dim;
        });
        p.monsterSlotTemplate = parent => slot<EncyclopediaUI_Monster>(parent, (s, rt) =>
        {
            s.monsterPortrait = W.Icon("Portrait", rt.Transform, new Vector2(0, 14), new Vector2(72, 72), ScreenArt.STAR);
            s.monsterNameLabel = W.Label("Name", rt.Transform, new Vector2(0, -40), new Vector2(108, 24), "", 13);
            s.monsterTierLabel = W.Label("Tier", rt.Transform, new Vector2(0, -56), new Vector2(108, 18), "", 11);
            s.monsterTierLabel.Color = dim;
        });
        p.itemSlotTemplate = parent => slot<EncyclopediaUI_Item>(parent, (s, rt) =>
        {
            s.itemIcon = W.Icon("Icon", rt.Transform, new Vector2(0, 14), new Vector2(64, 64), ScreenArt.STAR);
            s.tierIcon = W.Icon("Tier", rt.Transform, new Vector2(-44, 50), new Vector2(18, 18), ScreenArt.STAR);
            s.itemNameLabel = W.Label("Name", rt.Transform, new Vector2(0, -44), new Vector2(108, 32), "", 12);
        });

        // The detail panels are parented to the page but have canvases of their own, so each can
        // be shown without the others.
        p.towerDetail = towerDetail(canvas.Transform);
        p.monsterDetail = monsterDetail(canvas.Transform);
        p.itemDetail = itemDetail(canvas.Transform);
        return p;
    }

    private static T slot<T>(Transform parent, Action<T, RectTransform> fill) where T : EncyclopediaSlot, new()
    {
        var rt = W.Element(typeof(T).Name, parent, Vector2.Zero, new Vector2(112, 124));
        var img = W.Plate(rt, rowColor);
        var button = rt.GameObject.AddComponent<Button>();
        // The button uses the slot's plate as its graphic, so the whole slot reacts and not just
        // its picture.
        button.TargetGraphic = img;
        // The component must exist before the click is wired and before fill runs, as both use it.
        var s = rt.GameObject.AddComponent<T>();
        button.AddListener(s.OnClicked);
        // The caller adds icons and labels here and stores them on the component.
        fill(s, rt);
        return s;
    }

    private static RectTransform detailPanel(Transform parent, string name, out Canvas canvas)
    {
        // Order 6 puts the panel in front of the encyclopedia page, which has 5. The canvas is
        // handed out because the detail components are attached to it and switch it, while the
        // returned body only carries the contents.
        canvas = W.Canvas(name, 6, parent);
        W.Window("Frame", canvas.Transform, new Vector2(430, -30), new Vector2(380, 540));
        canvas.Enabled = false;
        // Has the same place and size as the frame, so positions inside a detail panel count from
        // the frame's centre.
        return W.Element("Body", canvas.Transform, new Vector2(430, -30), new Vector2(380, 540));
    }

    // A stat row: its name (clicked, it explains the stat) and its value.
    private static Label field(RectTransform body, string name, string key, float y, Panels.StatTooltipUI stats, Vantorra.Core.Abilities.Ability ability, float size = 16)
    {
        // The stat's name comes from the Const table, unlike most captions here, which use the UI
        // table.
        var l = W.Localize(W.Label(name + "Name", body.Transform, new Vector2(-80, y), new Vector2(190, 24), "", 15), Localization.TableCode.Const, key);
        l.Alignment = TextAlignment.Left;
        l.Color = dim;
        var explain = l.GameObject.AddComponent<Button>();
        // The text itself serves as the button's graphic, so the name is what can be pressed; the
        // value on the right is not part of it.
        explain.TargetGraphic = l;
        explain.AddListener(() => stats.OnButtonClicked((int)ability));
        // Tells the tooltip component where each stat's name stands, so the explanation can be
        // placed beside it. An ability without a case still gets a clickable name but no place, so
        // a new kind of stat row needs a case here.
        switch (ability)
        {
            case Vantorra.Core.Abilities.Ability.PhysicalDamage: stats.damageTransform = l.Transform; break;
            case Vantorra.Core.Abilities.Ability.SkillDamageIncrement: stats.skillIncrementTransform = l.Transform; break;
            case Vantorra.Core.Abilities.Ability.FireRate: stats.fireRateTransform = l.Transform; break;
            case Vantorra.Core.Abilities.Ability.Range: stats.rangeTransform = l.Transform; break;
            case Vantorra.Core.Abilities.Ability.CriticalChance: stats.criticalChanceTransform = l.Transform; break;
            case Vantorra.Core.Abilities.Ability.CriticalRate: stats.criticalDamageTransform = l.Transform; break;
            case Vantorra.Core.Abilities.Ability.FullMana: stats.fullManaTransform = l.Transform; break;
            case Vantorra.Core.Abilities.Ability.Speed: stats.speedTransform = l.Transform; break;
            case Vantorra.Core.Abilities.Ability.PhysicalArmor: stats.physicalArmorTransform = l.Transform; break;
            case Vantorra.Core.Abilities.Ability.MagicalArmor: stats.magicalArmorTransform = l.Transform; break;
            case Vantorra.Core.Abilities.Ability.Reduction: stats.reductionTransform = l.Transform; break;
        }

        // Returned to the caller, who stores it in the detail component. Its right edge is 100 +
        // 80 = 180, so the values of all rows end on one line.
        var v = W.Label(name, body.Transform, new Vector2(100, y), new Vector2(160, 24), "", size);
        v.Alignment = TextAlignment.Right;
        return v;
    }

    private static EncyclopediaDetailUI_Tower towerDetail(Transform parent)
    {
        var body = detailPanel(parent, "TowerDetail", out var canvas);
        var d = canvas.GameObject.AddComponent<EncyclopediaDetailUI_Tower>();
        d.m_Canvas = canvas;
        // Made before the rows, because each call of field stores a position in it.
        var stats = d.statTooltipUI = canvas.GameObject.AddComponent<Panels.StatTooltipUI>();
        d.towerIcon = W.Icon("Icon", body.Transform, new Vector2(-120, 200), new Vector2(96, 96), ScreenArt.STAR);
        d.towerNameLabel = W.Label("Name", body.Transform, new Vector2(50, 225), new Vector2(220, 34), "", 24);
        d.tierLabel = W.Label("Tier", body.Transform, new Vector2(50, 192), new Vector2(220, 26), "", 17);
        d.tierIcon = W.Icon("TierIcon", body.Transform, new Vector2(-60, 192), new Vector2(18, 18), ScreenArt.STAR);
        d.levelLabel = W.Label("Level", body.Transform, new Vector2(50, 160), new Vector2(120, 28), "", 18);
        // Index 0 steps the level down and index 1 up, in line with the -1 and 1 passed to
        // ChangeLevel.
        d.levelButtons[0] = W.Button("TowerLevelDown", body.Transform, new Vector2(-40, 160), new Vector2(44, 32), "<", () => d.ChangeLevel(-1), 20);
        d.levelButtons[1] = W.Button("TowerLevelUp", body.Transform, new Vector2(140, 160), new Vector2(44, 32), ">", () => d.ChangeLevel(1), 20);
        var trait = W.Button("TraitIcon", body.Transform, new Vector2(-150, 115), new Vector2(40, 40), "", d.TraitIconClicked);
        // The button's own image doubles as the trait icon, so the picture and the pressable area
        // are the same object. The skill icon below works the same way.
        d.traitIcon = trait.GetComponent<Image>();
        d.traitNameLabel = W.Label("TraitName", body.Transform, new Vector2(10, 115), new Vector2(260, 30), "", 15);
        d.traitNameLabel.Alignment = TextAlignment.Left;
        var skill = W.Button("SkillIcon", body.Transform, new Vector2(-150, 70), new Vector2(40, 40), "", d.SkillIconClicked);
        d.skillIcon = skill.GetComponent<Image>();
        d.skillNameLabel = W.Label("SkillName", body.Transform, new Vector2(10, 70), new Vector2(260, 30), "", 15);
        d.skillNameLabel.Alignment = TextAlignment.Left;
        // Seven rows with a step of 30, from 20 down to -160. The text key and the ability are
        // given separately and do not share a name: the attack damage text goes with
        // PhysicalDamage.
        d.physicalDamageLabel = field(body, "PhysicalDamage", "Const_Ability_Name_AttackDamage", 20, stats, A.PhysicalDamage);
        d.skillDamageLabel = field(body, "SkillDamage", "Const_Ability_Name_SkillDamage", -10, stats, A.SkillDamageIncrement);
        d.fireRateLabel = field(body, "FireRate", "Const_Ability_Name_AttackSpeed", -40, stats, A.FireRate);
        d.rangeLabel = field(body, "Range", "Const_Ability_Name_Range", -70, stats, A.Range);
        d.criticalChanceLabel = field(body, "CriticalChance", "Const_Ability_Name_CriticalChance", -100, stats, A.CriticalChance);
        // The critical damage text belongs to the ability CriticalRate, while the chance in the
        // row above has CriticalChance. Swapping them would attach the explanation to the wrong
        // stat.
        d.criticalDamageLabel = field(body, "CriticalDamage", "Const_Ability_Name_CriticalDamage", -130, stats, A.CriticalRate);
        d.fullManaLabel = field(body, "FullMana", "Const_Ability_Name_MaxMana", -160, stats, A.FullMana);
        return d;
    }

    private static EncyclopediaDetailUI_Monster monsterDetail(Transform parent)
    {
        var body = detailPanel(parent, "MonsterDetail", out var canvas);
        var d = canvas.GameObject.AddComponent<EncyclopediaDetailUI_Monster>();
        d.m_Canvas = canvas;
        var stats = d.statTooltipUI = canvas.GameObject.AddComponent<Panels.StatTooltipUI>();
        d.monsterImage = W.Icon("Picture", body.Transform, new Vector2(-110, 190), new Vector2(120, 120), ScreenArt.STAR);
        d.monsterNameLabel = W.Label("Name", body.Transform, new Vector2(60, 225), new Vector2(220, 34), "", 24);
        d.tierLabel = W.Label("Tier", body.Transform, new Vector2(60, 192), new Vector2(220, 26), "", 17);
        // Only the number beside this icon changes, so the icon is not kept in a field.
        W.Icon("SoulIcon", body.Transform, new Vector2(20, 160), new Vector2(24, 24), "icons/souls");
        d.soulLabel = W.Label("Souls", body.Transform, new Vector2(80, 160), new Vector2(100, 26), "", 18);
        // The monster's four stats use the same field helper as the tower's, with a tooltip
        // component of their own.
        d.speedLabel = field(body, "Speed", "Const_Ability_Name_MovementSpeed", 100, stats, A.Speed);
        d.physicalArmorLabel = field(body, "PhysicalArmor", "Const_Ability_Name_PhysicalArmor", 70, stats, A.PhysicalArmor);
        d.magicalArmorLabel = field(body, "MagicalArmor", "Const_Ability_Name_MagicalArmor", 40, stats, A.MagicalArmor);
        d.reductionLabel = field(body, "Reduction", "Const_Ability_Name_Reduction", 10, stats, A.Reduction);
        var icons = new List<Image>();
        var names = new List<Label>();
        for (int i = 0; i < 3; i++)
        {
            // Each button must pass its own skill index, hence the copy of the loop variable.
            int index = i;
            var b = W.Button("MonsterSkill" + i, body.Transform, new Vector2(-150, -50 - i * 50), new Vector2(40, 40), "", () => d.SkillIconClicked(index));
            icons.Add(b.GetComponent<Image>()!);
            // Starts as a dash, so a monster with fewer than three skills has something to show in
            // the empty lines.
            var n = W.Label("MonsterSkillName" + i, body.Transform, new Vector2(10, -50 - i * 50), new Vector2(260, 30), "-", 15);
            n.Alignment = TextAlignment.Left;
            names.Add(n);
        }

        // Icons and names are collected in the same turn, so index i means the same skill in both
        // arrays and in SkillIconClicked.
        d.skillIcon = icons.ToArray();
        d.skillNameLabel = names.ToArray();
        return d;
    }

    private static EncyclopediaDetailUI_Item itemDetail(Transform parent)
    {
        var body = detailPanel(parent, "ItemDetail", out var canvas);
        var d = canvas.GameObject.AddComponent<EncyclopediaDetailUI_Item>();
        d.m_Canvas = canvas;
        d.itemIcon = W.Icon("Icon", body.Transform, new Vector2(-120, 200), new Vector2(88, 88), ScreenArt.STAR);
        d.itemNameLabel = W.Label("Name", body.Transform, new Vector2(50, 220), new Vector2(230, 50), "", 22);
        d.tierLabel = W.Label("Tier", body.Transform, new Vector2(50, 180), new Vector2(220, 26), "", 17);
        d.tierIcon = W.Icon("TierIcon", body.Transform, new Vector2(-60, 180), new Vector2(18, 18), ScreenArt.STAR);
        // All of the item's abilities share one text block instead of stat rows, so this panel
        // needs no stat tooltip. It spans y 140 to -220, below the name and tier.
        var ability = W.Label("Ability", body.Transform, new Vector2(0, -40), new Vector2(340, 360), "", 16);
        ability.Alignment = TextAlignment.TopLeft;
        d.abilityLabel = ability;
        return d;
    }

    // The daily summon: the stone in the middle, six places around it, the counters and the buttons.
    private static ManastoneMenu buildManastone(EmberwatchMainMenu menu, TowerLibrary towers)
    {
        var canvas = page("ManastoneCanvas", 4, "UI_MainMenu_ManaStone", menu, out var back);
        var p = canvas.GameObject.AddComponent<ManastoneMenu>();
        p.m_Canvas = canvas;
        p.towerLibrary = towers;
        p.backButton = back;
        // The summon page animates this board and not the canvas, so the backdrop and heading
        // stand still while the stone, places and counters slide and fade in.
        var board = W.Element("Board", canvas.Transform, new Vector2(0, -20), new Vector2(1000, 560));
        p.visualRect = board;
        p.visualCanvasGroup = board.GameObject.AddComponent<CanvasGroup>();
        var stone = W.Icon("Manastone", board.Transform, new Vector2(0, 40), new Vector2(150, 150), ScreenArt.MANASTONE);
        p.manastoneRect = stone.GameObject.GetComponent<RectTransform>();
        W.Icon("TopIcon", board.Transform, new Vector2(-60, 240), new Vector2(40, 40), ScreenArt.ELIXIR_ICON);
        p.topRewardLabel = W.Label("TopReward", board.Transform, new Vector2(30, 240), new Vector2(180, 50), "0", 38);
        var places = new List<RectTransform>();
        // The order matters: three places on the left from top to bottom, then three on the right
        // from bottom to top. ManastoneMenu fills them by index and lets the first half look
        // right, and it throws if a new tower finds no place left.
        Vector2[] at = { new(-380, 120), new(-420, -30), new(-300, -170), new(300, -170), new(420, -30), new(380, 120) };
        foreach (var v in at)
        {
            var place = W.Element("Place", board.Transform, v, new Vector2(120, 140));
            // The place plates are fixed decoration and stay when the summoned towers on them are
            // removed.
            W.Plate(place, new Color(0.1f, 0.12f, 0.2f, 0.6f)).RaycastTarget = false;
            places.Add(place);
        }

        p.positions = places.ToArray();
        p.takeLocation = location;
        // The summon page has no pool of looks; giving one back simply destroys its object.
        p.returnLocation = l => EngineObject.Destroy(l.GameObject);
        var summon = W.Localize(W.Button("SummonButton", board.Transform, new Vector2(0, -130), new Vector2(240, 64), "", p.OnSummonClicked, 24), Localization.TableCode.UI, "UI_MainMenu_ManaStone_Summon");
        p.heroSummonButton = cover(summon);
        p.summonCountLabel = W.Label("SummonCount", board.Transform, new Vector2(0, -180), new Vector2(240, 30), "", 18);
        // Hangs on the canvas and not on the board, so the board's fade and slide do not touch it.
        // The page hides it until the payout.
        var bonus = W.Localize(W.Button("BonusButton", canvas.Transform, new Vector2(0, -300), new Vector2(240, 56), "", p.BonusClicked, 22), Localization.TableCode.UI, "UI_MainMenu_ManaStone_Bonus");
        p.bonusButton = cover(bonus);
        // Passes the follow-up action on, so that confirming the guide is what makes summoning
        // possible.
        p.showNotice = (code, then) => showNotice(code, then);
        return p;
    }

    // A summoned tower's look under its place (made per summon and destroyed when the page hides).
    private static ManastoneLocation location(Transform place)
    {
        // As large as the place it is put on and centred there, so its coordinates match those of
        // the place.
        var rt = W.Element("Location", place, Vector2.Zero, new Vector2(120, 140));
        var l = rt.GameObject.AddComponent<ManastoneLocation>();
        // The star is only a start; ManastoneLocation.OnSummon puts the tower's portrait in its
        // stead.
        l.actorRenderer = W.Icon("Tower", rt.Transform, new Vector2(0, 10), new Vector2(90, 90), ScreenArt.STAR);
        // The merge badge goes to the upper left, the lab level to the upper right and the worth
        // below the picture.
        l.heroLevelLabel = W.Label("Merge", rt.Transform, new Vector2(-40, 56), new Vector2(40, 24), "", 16);
        l.upgradeLevelLabel = W.Label("Lab", rt.Transform, new Vector2(30, 56), new Vector2(60, 24), "", 13);
        l.rewardLabel = W.Label("Reward", rt.Transform, new Vector2(0, -52), new Vector2(110, 26), "", 18);
        l.rewardLabel.Color = new Color(0.6f, 0.85f, 1f);
        return l;
    }

    // The free chest: the chest, its boost bar and the touch prompt.
    private static TreasureChestMenu buildChest(EmberwatchMainMenu menu, TowerLibrary towers)
    {
        var canvas = page("TreasureChestCanvas", 4, "UI_MainMenu_TreasureChest", menu, out var back);
        var p = canvas.GameObject.AddComponent<TreasureChestMenu>();
        p.m_Canvas = canvas;
        p.backBtn = back;
        // Taken once while building; it is the number of towers in the library that Build picked.
        p.towerKindCount = towers.AllCount;
        var board = W.Element("Board", canvas.Transform, new Vector2(0, -20), new Vector2(800, 560));
        p.visualRect = board;
        p.visualCanvasGroup = board.GameObject.AddComponent<CanvasGroup>();
        // Made before the chest and so lies behind it. At 280 against 240 it shows as an edge of
        // 20 units around it.
        var glow = W.Plate(W.Element("Glow", board.Transform, new Vector2(0, 40), new Vector2(280, 280)), new Color(1f, 0.9f, 0.5f, 0.14f));
        glow.RaycastTarget = false;
        p.closeChestFX = glow;
        var chest = W.Button("Chest", board.Transform, new Vector2(0, 40), new Vector2(240, 240), "", p.OnChestTouched);
        var chestImg = chest.GetComponent<Image>()!;
        chestImg.Sprite = W.Frame(ScreenArt.CHEST_CLOSED);
        // The closed chest is drawn whole and in its own proportions. The picture is set on the
        // button's image, so the button frame has to be replaced.
        chestImg.Type = ImageType.Simple;
        chestImg.PreserveAspect = true;
        p.chestBtn = chest;
        // The same image that the button uses, so changing the chest's picture also changes what
        // is pressed.
        p.topChestImg = chestImg;
        p.touchTooltipLabel = W.Localize(W.Label("TouchChest", board.Transform, new Vector2(0, -130), new Vector2(500, 36), "", 24), Localization.TableCode.UI, "UI_TreasureChest_Touch");
        W.Localize(W.Label("BoostTitle", board.Transform, new Vector2(0, -185), new Vector2(400, 26), "", 16), Localization.TableCode.UI, "UI_TreasureChest_Boost").Color = dim;
        var barBg = W.Element("BoostBar", board.Transform, new Vector2(0, -215), new Vector2(320, 20));
        W.Plate(barBg, new Color(0.05f, 0.05f, 0.08f)).RaycastTarget = false;
        var fillRt = W.Element("Fill", barBg.Transform, Vector2.Zero, new Vector2(320, 20));
        var fill = fillRt.GameObject.AddComponent<Image>();
        fill.Color = new Color(1f, 0.75f, 0.3f);
        // A filled image shows a share of itself from one side, so the boost bar grows without its
        // rectangle being resized.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        p.boostFillImg = fill;
        // Made after the chest and larger than it, so it lies on top; it must not take presses, or
        // the chest could not be touched.
        var boost = W.Plate(W.Element("BoostFX", board.Transform, new Vector2(0, 40), new Vector2(320, 320)), new Color(1f, 0.5f, 0.2f, 0.16f));
        boost.RaycastTarget = false;
        p.boostFX = boost;
        p.showNotice = (code, then) => showNotice(code, then);
        // Read once while the page is built and kept as plain text.
        p.boostDesc = ui("UI_TreasureChest_BonusDesc");
        return p;
    }

    // The mission: its button on the title page (with the dot that tells of news), the level and reward, the
    // countdown to the next roll, the banned towers and the play and reward buttons.
    private static QuestMenu buildQuest(EmberwatchMainMenu menu, Canvas title, TowerLibrary towers)
    {
        // Declared early because several buttons below call it from lambdas; it is assigned as
        // soon as the canvas exists.
        QuestMenu? quest = null;
        var openButton = W.Localize(W.Button("QuestButton", title.Transform, new Vector2(470, -210), new Vector2(240, 64), "", menu.ShowQuestMenu, 20), Localization.TableCode.UI, "UI_MainMenu_Quest");
        var dot = W.Panel("RedDot", openButton.Transform, new Vector2(110, 24), new Vector2(16, 16), new Color(0.95f, 0.2f, 0.2f, 1f));
        dot.RaycastTarget = false;
        // The dot starts unseen and is handed to the quest page, which shows it when there is
        // news.
        dot.Visible = false;

        var canvas = page("QuestCanvas", 4, "UI_MainMenu_Quest", menu, out var back);
        quest = canvas.GameObject.AddComponent<QuestMenu>();
        quest.m_Canvas = canvas;
        // Two groups: this one covers the whole page, the one on the board further down covers the
        // contents without backdrop, heading and back button.
        quest.parentCanvasGroup = canvas.GameObject.AddComponent<CanvasGroup>();
        quest.backButton = back;
        quest.questMenuButton = openButton.GameObject;
        quest.redDotImage = dot;
        quest.towerLibrary = towers;
        // Looks the content up at each call instead of keeping it, and gives null when no content
        // is loaded.
        quest.mapData = static (mode, level) => GameContent.Current?.GetMapDB((int)mode, level);
        var board = W.Element("Board", canvas.Transform, new Vector2(0, -20), new Vector2(1100, 560));
        quest.visualCanvasGroup = board.GameObject.AddComponent<CanvasGroup>();

        var card = W.Element("LevelCard", board.Transform, new Vector2(-300, 150), new Vector2(460, 170));
        W.Window("Frame", card.Transform, Vector2.Zero, new Vector2(460, 170));
        // The cards change face in place (a half turn would show their backs mirrored).
        quest.levelLine = card.GameObject.AddComponent<CardFlip>();
        // The dash stands here and in the reward until the page fills in a mission.
        quest.levelLabel = W.Label("QuestLevel", card.Transform, new Vector2(0, 40), new Vector2(420, 50), "-", 26);
        W.Localize(W.Label("RewardTitle", card.Transform, new Vector2(-120, -30), new Vector2(160, 30), "", 18), Localization.TableCode.Const, "Const_ETC_MissionReward").Color = dim;
        W.Icon("RewardIcon", card.Transform, new Vector2(0, -30), new Vector2(30, 30), ScreenArt.ELIXIR_ICON);
        quest.rewardLabel = W.Label("QuestReward", card.Transform, new Vector2(110, -30), new Vector2(200, 34), "-", 22);
        quest.rewardLabel.Color = new Color(0.6f, 0.85f, 1f);

        var reroll = W.Localize(W.Button("QuestReroll", board.Transform, new Vector2(250, 190), new Vector2(260, 64), "", () => quest!.RerollButtonClicked(), 20), Localization.TableCode.UI, "UI_Quest_Reroll");
        // Raised by 8 like the timer buttons on the title page, to leave a line for the countdown.
        W.Caption(reroll).GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 8);
        // The cover is made before the timer label, so the countdown stays readable on top of the
        // shade.
        quest.rerollButton = cover(reroll);
        quest.rerollButton.Interactable(false);
        var timer = W.Label("Timer", reroll.Transform, new Vector2(0, -16), new Vector2(200, 22), "", 16);
        timer.RaycastTarget = false;
        timer.Color = new Color(1f, 0.9f, 0.6f);
        timer.Visible(false);
        quest.timerLabel = timer;
        quest.playButton = cover(W.Localize(W.Button("QuestPlay", board.Transform, new Vector2(250, 110), new Vector2(260, 64), "", () => quest!.PlayButtonClicked(), 22), Localization.TableCode.UI, "UI_MainMenu_Play"));
        // Same place and size as the play button. Only one of the two should be active, and the
        // reward button starts switched off.
        quest.rewardButton = cover(W.Localize(W.Button("QuestRewardButton", board.Transform, new Vector2(250, 110), new Vector2(260, 64), "", () => quest!.RewardButtonClicked(), 22), Localization.TableCode.UI, "UI_Quest_Reward"));
        quest.rewardButton.GameObject.SetActive(false);

        var bans = W.Element("BanList", board.Transform, new Vector2(0, -130), new Vector2(1060, 290));
        W.Plate(bans, rowColor).RaycastTarget = false;
        W.Localize(W.Label("BanTitle", bans.Transform, new Vector2(0, 125), new Vector2(600, 32), "", 20), Localization.TableCode.UI, "UI_Quest_Banned").Color = dim;
        for (int i = 0; i < QuestMenu.banCount; i++)
        {
            // Seven slots to a row. Slot 9 is row 1, column 2, which puts it at x -420 + 280 =
            // -140 and y 45 - 120 = -75. The plate's height of 290 has room for two rows, so up to
            // 14 slots fit.
            int row = i / 7, col = i % 7;
            var slot = W.Element("Ban" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), bans.Transform, new Vector2(-420 + col * 140, 45 - row * 120), new Vector2(104, 104));
            var ban = slot.GameObject.AddComponent<BanTowerUI>();
            // The inner plate of 92 covers all but a rim of 6 units of this 104 wide one, so its
            // colour shows as the slot's border.
            ban.borderImage = W.Plate(slot, Color.White);
            ban.borderImage.RaycastTarget = false;
            W.Plate(W.Element("Inner", slot.Transform, Vector2.Zero, new Vector2(92, 92)), new Color(0.08f, 0.09f, 0.14f, 1f)).RaycastTarget = false;
            ban.towerIcon = W.Icon("Tower", slot.Transform, Vector2.Zero, new Vector2(80, 80), ScreenArt.STAR);
            ban.towerIcon.RaycastTarget = false;
            // Added after the icon, so the cross lies over the tower's lower right corner.
            var cross = W.Label("Cross", slot.Transform, new Vector2(30, -30), new Vector2(40, 40), "X", 26);
            cross.Color = new Color(1f, 0.3f, 0.3f);
            cross.RaycastTarget = false;
            ban.flip = slot.GameObject.AddComponent<CardFlip>();
            // Slots are added in index order, so the list runs from left to right and from the top
            // row down.
            quest.banSlots.Add(ban);
        }

        quest.banListRect = bans.GameObject;
        quest.showNotice = code => showNotice(code, null);
        // Takes ready header and content texts and goes through the menu, while showNotice above
        // looks its texts up by tooltip code.
        quest.showTutorial = (h, c) => menu.ShowNotice(h, c, null);
        // The page's PopupClosed is passed along as the popup's last argument, so the quest page
        // learns when the reward popup is gone.
        quest.showRewardPopup = (h, c) => DialogSystem.ShowPopup(W.Frame(ScreenArt.ELIXIR_ICON), h, c, "", quest!.PopupClosed);
        return quest;
    }
}
