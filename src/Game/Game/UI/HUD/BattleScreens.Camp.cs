/*
 * Builds the camp window once as hidden widgets, then copies the camp's state onto them whenever
 * refreshCamp runs. A Maintenance object holds the menu, the pages and the rows, and clicks go
 * straight back to it through OnMenuClicked, Back and OnButtonClicked. openCamp raises campShown,
 * LeaveCamp lowers it, and refreshCamp switches the canvas from that flag. buildCamp has to run
 * first, because openCamp and refreshCamp use its widgets without checking them. The same refresh
 * also drives the chain banner, which does not need the camp to be open.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using Vantorra.Game.Managers;
using Vantorra.Game.Survival;
using Vantorra.Game.Survival.Camp;
using Vantorra.Game.UI.Looks;
using Vantorra.Game.VisualEffects;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD;

/// <summary>
/// The survival mode's camp between two days: the page menu (forge, rest, research, special research), each page's
/// rows with their costs and day clocks, the action points, the research toasts and the way out to the next day.
/// The screen draws the camp's rows; every rule lives in the camp itself.
/// </summary>
public sealed partial class BattleScreens
{
    public const string ACTION_POINTS_ICON = "icons/action-points";
    /// <summary>
    /// Size of the fixed pool of row views: a page of four items fills views 0 to 3 and hides 4 to
    /// 8, and an item past the ninth gets no view.
    /// </summary>
    private const int campRowsShown = 9;
    private const float campRowHeight = 50f;

    private Canvas campCanvas = null!;
    private Label campTitle = null!;
    private Label campPoints = null!;
    private Label campPageTitle = null!;
    private Label campPageTooltip = null!;
    private Button campLeave = null!;
    private Button campBack = null!;
    private readonly Button[] campMenu = new Button[(int)Maintenance.MaintenacenMenu.End];
    private readonly List<CampRowView> campRows = new();
    private readonly List<Label> campToasts = new();
    private Transform campWindow = null!;
    private Sprite[] campSprites = Array.Empty<Sprite>();
    /// <summary>
    /// Last day written into the title; starting at -1 makes the first refresh of an open camp
    /// write it.
    /// </summary>
    private int shownCampDay = -1;
    /// <summary>
    /// The string object last drawn, compared by reference, so an unchanged text costs neither a
    /// comparison of characters nor a new label string.
    /// </summary>
    private string? shownPoints;
    private Canvas chainCanvas = null!;
    private CanvasGroup chainGroup = null!;
    private SM_ChainManager? chain;
    private Maintenance? camp;
    private ActionPointsDisplayer? points;
    private GameObject campBonfire = null!;
    private SM_BonfireDropArea campBonfireDrop = null!;
    private Button campBonfireHelp = null!;

    /// <summary>The camp is up (between two survival days, until the player sets out).</summary>
    public bool campShown { get; private set; }

    /// <summary>
    /// One pooled slot of the list. The widgets live as long as the window, while the item behind
    /// them changes with the open page.
    /// </summary>
    private sealed class CampRowView
    {
        public GameObject root = null!;
        public Image panel = null!;
        public Image icon = null!;
        public Label name = null!;
        public Label description = null!;
        public Label clock = null!;
        public Button button = null!;
        public Label cost = null!;
        /// <summary>
        /// The item drawn here now, or null while the slot is hidden; the buy button reads it at
        /// the moment of the click.
        /// </summary>
        public MaintenanceItemList? row;
        /// <summary>
        /// Path of the icon last looked up. It outlives a change of row, so the sprite is fetched
        /// again only when the path object differs.
        /// </summary>
        public string? iconPath;
    }

    private void buildCamp()
    {
        campCanvas = W.Canvas("CampCanvas", 6);
        var window = W.Element("CampWindow", campCanvas.Transform, new Vector2(0, 0), new Vector2(920, 660));
        campWindow = window.Transform;
        W.Window("Window", window.Transform, Vector2.Zero, new Vector2(920, 660));
        campTitle = W.Label("CampTitle", window.Transform, new Vector2(-60, 290), new Vector2(640, 44), "", 30);
        // Loaded before the points label and the rows are made, since both take this array as
        // their sprite list during the build.
        campSprites = campIcons();
        campPoints = W.Label("CampActionPoints", window.Transform, new Vector2(360, 290), new Vector2(160, 40), "", 26);
        campPoints.Sprites = campSprites;

        // Captions in the order of the menu buttons. The loop runs to the length of campMenu, so a
        // new menu value before End needs a key here or the indexing throws.
        string[] pageKeys = { "Game_Maintenance_Name_Forge", "Game_Maintenance_Name_Rest", "Game_Maintenance_Name_Research", "Game_Maintenance_Name_SpeicalResearch" };
        for (int i = 0; i < campMenu.Length; i++)
        {
            // A copy for the lambda: a for loop has a single i, and every button would otherwise
            // send its final value.
            int page = i;
            campMenu[i] = loc(W.Button("CampMenu" + i.ToString(CultureInfo.InvariantCulture), window.Transform, new Vector2(-315 + 210 * i, 60), new Vector2(190, 80), "", () => camp?.OnMenuClicked(page)), pageKeys[i]);
        }

        // The bonfire below the menu: equipment dropped on it burns for gold.
        var fire = W.Element("CampBonfire", window.Transform, new Vector2(0, -110), new Vector2(150, 150));
        campBonfire = fire.GameObject;
        W.Icon("Fire", fire.Transform, Vector2.Zero, new Vector2(130, 130), ScreenArt.MAP_REST);
        campBonfireDrop = campBonfire.AddComponent<SM_BonfireDropArea>();
        campBonfireHelp = W.Button("CampBonfireHelp", window.Transform, new Vector2(110, -60), new Vector2(44, 44), "?", showBonfireHelp, 24);

        campPageTitle = W.Label("CampPageTitle", window.Transform, new Vector2(0, 245), new Vector2(600, 36), "", 26);
        campPageTooltip = W.Label("CampPageTooltip", window.Transform, new Vector2(0, 215), new Vector2(800, 26), "", 16);
        for (int i = 0; i < campRowsShown; i++)
            campRows.Add(campRow(window.Transform, i));

        campBack = loc(W.Button("CampBack", window.Transform, new Vector2(-330, -280), new Vector2(180, 56), "", () => camp?.Back()), "Game_Camp_Back");
        campLeave = loc(W.Button("CampLeave", window.Transform, new Vector2(330, -280), new Vector2(220, 56), "", LeaveCamp), "Game_Camp_Leave");
        for (int i = 0; i < 6; i++)
        {
            // A fixed set of six labels, reused by refreshCamp for the research messages; text,
            // colour and position are all set there.
            var toast = W.Label("CampToast" + i.ToString(CultureInfo.InvariantCulture), window.Transform, new Vector2(0, -190), new Vector2(620, 40), "", 22);
            toast.GameObject.SetActive(false);
            campToasts.Add(toast);
        }

        campCanvas.Enabled = false;

        // The banner of the day the souls stop falling.
        chainCanvas = W.Canvas("ChainCanvas", 7);
        chainGroup = chainCanvas.GetComponent<CanvasGroup>()!;
        loc(W.Label("ChainBanner", chainCanvas.Transform, new Vector2(0, 120), new Vector2(1000, 80), game("Game_Survival_Chain"), 40), "Game_Survival_Chain");
        chainCanvas.Enabled = false;
    }

    // The pictures of the cost line: gold at 4, the blue and red elixirs at 5 and 6, the action points at 7.
    private static Sprite[] campIcons()
    {
        Sprite? gold = ArtSprites.TryGet(ScreenArt.GOLD_ICON);
        Sprite? blue = ArtSprites.TryGet("icons/elixir-blue");
        Sprite? red = ArtSprites.TryGet("icons/elixir-red");
        Sprite? ap = ArtSprites.TryGet(ACTION_POINTS_ICON);
        // All or nothing: with one picture missing the list is empty, because leaving a gap would
        // shift the later pictures to wrong numbers.
        if (gold == null || blue == null || red == null || ap == null)
            return Array.Empty<Sprite>();
        // The array index is the number used in a sprite tag, so gold also fills 0 to 3 to keep
        // the other pictures at 5, 6 and 7.
        return new[] { gold, gold, gold, gold, gold, blue, red, ap };
    }

    private CampRowView campRow(Transform parent, int i)
    {
        var view = new CampRowView();
        // Slots step down from 180 by 50 each, so the last one, i = 8, sits at -220. Each is 44
        // high, which leaves a gap of 6 between neighbours.
        var rt = W.Element("CampRowSlot" + i.ToString(CultureInfo.InvariantCulture), parent, new Vector2(0, 180 - campRowHeight * i), new Vector2(860, campRowHeight - 6));
        view.root = rt.GameObject;
        view.panel = W.Panel("Back", rt.Transform, Vector2.Zero, new Vector2(860, campRowHeight - 6), new Color(0.16f, 0.2f, 0.3f, 0.9f));
        view.icon = W.Icon("Icon", rt.Transform, new Vector2(-395, 0), new Vector2(38, 38), ScreenArt.GOLD_ICON);
        view.name = W.Label("Name", rt.Transform, new Vector2(-200, 10), new Vector2(330, 22), "", 18);
        view.name.Alignment = TextAlignment.Left;
        view.description = W.Label("Description", rt.Transform, new Vector2(-110, -11), new Vector2(510, 20), "", 14);
        view.description.Alignment = TextAlignment.Left;
        view.clock = W.Label("Clock", rt.Transform, new Vector2(190, 0), new Vector2(110, 30), "", 18);
        // The lambda holds the view and not an item, so one listener serves whichever row is bound
        // to the slot later.
        view.button = W.Button("CampRow", rt.Transform, new Vector2(335, 0), new Vector2(180, 40), "", () => buyCampRow(view), 18);
        view.cost = W.Caption(view.button);
        view.cost.Sprites = campSprites;
        view.root.SetActive(false);
        return view;
    }

    private static void buyCampRow(CampRowView view) => view.row?.OnButtonClicked();

    private static void showBonfireHelp()
        => Utility.DialogSystem.ShowNotice(game("Game_Maintenance_Bonfire_Header"), game("Game_Maintenance_Bonfire_Description"), false, null, 0f);

    private void openCamp()
    {
        campShown = true;
        campLeave.Interactable = true;
    }

    /// <summary>The camp's exit: the day decides the wave the defend brings, whatever page is open.</summary>
    public void LeaveCamp()
    {
        // A second click, or a call while the camp is closed, ends here, so the way out is taken
        // once per opening.
        if (!campShown || level == null)
            return;
        campShown = false;
        campLeave.Interactable = false;
        // The camp handles its own exit when refreshCamp has found one; without it the wave node
        // is selected directly, so the player can still go on.
        if (camp != null)
            camp.OnClickedExitButton();
        else
            level.SelectNode(Maps.Map.MapNodeType.Wave);
    }

    private void refreshCamp()
    {
        // Looked up again on each refresh until it is found, then kept. This stands before the
        // campShown test because the banner also appears outside the camp.
        chain ??= level?.GetComponent<SM_ChainManager>();
        chainCanvas.Enabled = chain is { chainPlaying: true };
        if (chainCanvas.Enabled)
            chainGroup.Alpha = chain!.bannerAlpha;

        campCanvas.Enabled = campShown;
        if (!campShown || level == null)
            return;
        camp ??= GameObject.Runtime.Scenes.FindObjectOfType<Maintenance>();
        points ??= level.GetComponent<ActionPointsDisplayer>();
        // The progress counts from zero and the title from one: a progress of 2 shows day 3.
        int day = level.currentAllProgress + 1;
        if (day != shownCampDay)
        {
            shownCampDay = day;
            campTitle.Text = string.Format(CultureInfo.InvariantCulture, game("Game_Camp_Title"), day);
        }

        if (points != null && !ReferenceEquals(points.text, shownPoints))
        {
            shownPoints = points.text;
            campPoints.Text = "<sprite=7>" + points.text;
        }

        if (camp == null)
            return;
        bool menu = camp.menuShown;
        // The drop area is bound here because the camp's bonfire is not known while the window is
        // built; once set, it is kept.
        campBonfireDrop.bonfire ??= camp.bonfire;
        campBonfire.SetActive(menu);
        campBonfireHelp.GameObject.SetActive(camp.bonfire.available);
        for (int i = 0; i < campMenu.Length; i++)
        {
            campMenu[i].GameObject.SetActive(menu);
            campMenu[i].Interactable = menu;
        }

        var page = camp.page;
        bool pageShown = page.pageShown;
        campBack.GameObject.SetActive(pageShown);
        campPageTitle.GameObject.SetActive(pageShown);
        campPageTooltip.GameObject.SetActive(pageShown);
        if (pageShown)
        {
            setText(campPageTitle, page.titleText);
            setText(campPageTooltip, page.tooltipText);
        }

        campLeave.Interactable = camp.exitInteractable;
        // The list is null while the menu is up, which makes the loop below hide every row.
        var rows = pageShown ? page.GetItems(page.currentPage) : null;
        for (int i = 0; i < campRows.Count; i++)
        {
            var view = campRows[i];
            // View i stands for item i, so an item that is not shown leaves its slot empty instead
            // of pulling the later ones up.
            MaintenanceItemList? row = rows != null && i < rows.Count ? rows[i] : null;
            bool on = row is { shown: true };
            view.root.SetActive(on);
            if (!on)
            {
                // Unbinding makes a click do nothing and forces the binding step below to run when
                // the slot is used again.
                view.row = null;
                continue;
            }

            // Only a change of item renames the button and sets the drop position; the texts and
            // colours are redrawn on each refresh by drawRow.
            if (!ReferenceEquals(view.row, row))
            {
                view.row = row;
                view.button.GameObject.Name = "CampRow" + row!.itemInfo.id.ToString(CultureInfo.InvariantCulture);
                // Crafted items drop from the row's button and fly to their inventory.
                row.actionPosition = NodeScreenParts.WorldOf(view.button);
            }

            drawRow(view, row!);
        }

        // Label i shows message i, so messages past the sixth are not drawn. The offset and alpha
        // come from the message, and y is measured up from -150.
        var toasts = camp.researchManagement.messages;
        for (int i = 0; i < campToasts.Count; i++)
        {
            var label = campToasts[i];
            bool on = i < toasts.Count && toasts[i].shown;
            label.GameObject.SetActive(on);
            if (!on)
                continue;
            var t = toasts[i];
            setText(label, t.text);
            label.Color = new Color(1f, 0.9f, 0.55f, t.alpha);
            label.RectTransform.AnchoredPosition = new Vector2(t.offsetX, -150 + t.y);
        }
    }

    private static void drawRow(CampRowView view, MaintenanceItemList row)
    {
        if (!ReferenceEquals(view.iconPath, row.itemInfo.icon))
        {
            view.iconPath = row.itemInfo.icon;
            view.icon.Sprite = ArtSprites.TryGet(row.itemInfo.icon);
        }

        setText(view.name, row.nameText);
        setText(view.description, row.descriptionText);
        setText(view.cost, row.costText);
        // A running research wins over the timer, and a row with neither gets an empty clock,
        // which also wipes what the slot's previous item left there.
        setText(view.clock, row.isReasearching ? row.clockText : row.timerShown ? row.timerText : "");
        view.button.Interactable = row.interactable;
        view.panel.Color = row.coverShown ? new Color(0.12f, 0.13f, 0.17f, 0.95f) : new Color(0.16f, 0.2f, 0.3f, 0.9f);
    }
}
