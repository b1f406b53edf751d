/*
 * Assembles the lab's widgets in code and hands them to the components that run them. Build makes
 * one root canvas, puts LabMenu, ElixirDisplay and the three page components on its object, and
 * returns the LabMenu through which the tree is reached. Each page builder adds a list canvas and
 * a detail canvas under the root and stores the widgets in the page's fields. List entries are not
 * made during the build: the builders leave factories that create them on demand. Positions are
 * mostly offsets from the parent's centre on a 1280 by 720 layout, with y growing upwards.
 */
using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Traits;
using Vantorra.Game.UI.Looks;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// Builds the lab page of the main menu: the back button, the three tabs with the shrine tab's lock badge, the
/// elixir balances, and the three pages (the towers in a recycling grid, the traits and the shrines in lists, each
/// with its detail beside it).
/// </summary>
public static class LabScreen
{
    private static readonly Color detailColor = new Color(0.09f, 0.11f, 0.17f, 0.95f);
    /// <summary>
    /// The plate behind a tower cell, a trait row and a shrine cell alike, so a change here
    /// recolours all three lists.
    /// </summary>
    private static readonly Color cellColor = new Color(0.16f, 0.18f, 0.24f, 1f);
    /// <summary>
    /// Shared by the selection image inside each tower cell and by the single frame of the trait
    /// and shrine lists.
    /// </summary>
    private static readonly Color selectColor = new Color(1f, 0.85f, 0.35f, 0.9f);

    private static string ui(string key) => MainMenuScene.ui(key);

    /// <summary>
    /// Binds the label to a key of the UI table and returns it, so that a call can go on to set the
    /// colour. Captions made by line start empty and get their text from this call alone.
    /// </summary>
    private static Label localized(Label label, string key) => W.Localize(label, Localization.TableCode.UI, key);

    /// <summary>
    /// The back action is wired straight to the back button. The canvas and the page canvases below
    /// it are left disabled, so the caller receives a hidden menu.
    /// </summary>
    public static LabMenu Build(Action back)
    {
        // Order 4 puts the root below the list and detail canvases, which are made with order 5.
        var canvas = W.Canvas("LabCanvas", 4);
        canvas.Enabled = false;
        var root = canvas.Transform;
        W.Panel("Backdrop", root, Vector2.Zero, new Vector2(1280, 720), new Color(0.05f, 0.06f, 0.1f, 1f));
        localized(W.Label("Heading", root, new Vector2(0, 318), new Vector2(600, 56), ui("UI_MainMenu_Research_Title"), 38), "UI_MainMenu_Research_Title");
        var menu = canvas.GameObject.AddComponent<LabMenu>();
        menu.m_Canvas = canvas;
        menu.exitButton = W.Localize(W.Button("BackButton", root, new Vector2(-540, 318), new Vector2(170, 52), ui("UI_Common_Back"), back, 24), Localization.TableCode.UI, "UI_Common_Back");

        // The balances, top right.
        var display = canvas.GameObject.AddComponent<ElixirDisplay>();
        // The columns stand 100 apart: for x = 360 the icon spans 311 to 341 and the number 339 to
        // 409, just short of the next icon at 411.
        display.blueElixirCountLabel = balance(root, "Blue", 360, ScreenArt.ELIXIR_ICON);
        display.redElixirCountLabel = balance(root, "Red", 460, "icons/elixir-red");
        display.goldenElixirCountLabel = balance(root, "Golden", 560, "icons/elixir-golden");
        // Comes after the three assignments because the labels still hold the placeholder "0" and
        // the display needs them in place to fill them.
        display.UpdateDisplay();

        // The order is the page index handed to ToggleLabPage and the slot in the menu's arrays: 0
        // towers, 1 traits, 2 shrines. Reordering the keys alone would put captions on the wrong
        // pages.
        string[] tabKeys = { "UI_MainMenu_Research_Tab_Tower", "UI_MainMenu_Research_Tab_Trait", "UI_MainMenu_Research_Tab_Shrine" };
        for (int i = 0; i < 3; i++)
        {
            // A for loop has one variable for all its passes, so a click handler capturing i would
            // see 3 on every tab. The copy gives each handler its own number.
            int index = i;
            var tab = W.Localize(W.Button("Tab " + i, root, new Vector2(-545, 200 - i * 76), new Vector2(170, 62), ui(tabKeys[i]), () => menu.ToggleLabPage(index), 24), Localization.TableCode.UI, tabKeys[i]);
            menu.toggleButton[i] = tab;
            var veil = W.Panel("Unselected", tab.Transform, Vector2.Zero, new Vector2(170, 62), new Color(0f, 0f, 0f, 0.45f));
            // The veil covers the whole tab, so it must let clicks through or an unselected tab
            // could not be pressed.
            veil.RaycastTarget = false;
            menu.toggleDisableImage[i] = veil;
        }

        // Hung on the root rather than on the tab. It spans y -20 to 24 and so overlaps the lower
        // edge of the third tab (17 to 79), which is why its plate and text ignore clicks.
        var badge = W.Element("ShrineLock", root, new Vector2(-545, 2), new Vector2(180, 44));
        W.Plate(badge, new Color(0.35f, 0.12f, 0.12f, 0.95f)).RaycastTarget = false;
        var lockText = localized(W.Label("Text", badge.Transform, Vector2.Zero, new Vector2(176, 44), ui("UI_MainMenu_Research_ShrineLocked"), 12), "UI_MainMenu_Research_ShrineLocked");
        lockText.RaycastTarget = false;
        menu.lockImage = badge;

        menu.towerLabPage = buildTowerPage(canvas);
        menu.traitLabPage = buildTraitPage(canvas);
        menu.shrineLabPage = buildShrinePage(canvas);
        return menu;
    }

    private static Label balance(Transform root, string name, float x, string icon)
    {
        W.Icon(name + "Icon", root, new Vector2(x - 34, 318), new Vector2(30, 30), icon);
        var label = W.Label(name + "Balance", root, new Vector2(x + 14, 318), new Vector2(70, 36), "0", 20);
        label.Alignment = TextAlignment.Left;
        return label;
    }

    // ----- Pages -----

    private static Canvas sub(Canvas parent, string name, int order)
    {
        // A nested canvas of its own lets a list or a detail be shown and hidden by its Enabled
        // flag without touching the rest. It starts hidden, like the root.
        var c = W.Canvas(name, order, parent.Transform);
        c.Enabled = false;
        return c;
    }

    /// <summary>
    /// The caller takes the parts it needs: the tower page puts its grid on the view, while the
    /// trait and shrine pages size the content themselves and keep the scroll.
    /// </summary>
    private static (RectTransform View, RectTransform Content, ScrollRect Scroll) scrollView(Transform parent, Vector2 center, Vector2 size)
    {
        var view = W.Element("List", parent, center, size);
        W.Plate(view, new Color(0.08f, 0.09f, 0.14f, 0.9f));
        // Clips the entries to the view's rectangle; without it, rows scrolled out would be drawn
        // over the rest of the page.
        view.GameObject.AddComponent<RectMask>();
        var content = W.Element("Content", view.Transform);
        // Stretched along the view's top edge with the pivot on top, so the width follows the view
        // and added height extends downwards. The height is zero until someone sets SizeDelta.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = view;
        scroll.Content = content;
        return (view, content, scroll);
    }

    private static Label line(Transform parent, string name, Vector2 at, Vector2 size, float fontSize, TextAlignment align = TextAlignment.Left)
    {
        var l = W.Label(name, parent, at, size, "", fontSize);
        l.Alignment = align;
        return l;
    }

    /// <summary>
    /// Returns the button and its price label together so that a page can assign both fields in one
    /// statement. The button's own caption stays empty, as the icon and the price take its place.
    /// </summary>
    private static (Button Button, Label Price) priceButton(Transform parent, string name, Vector2 at, string icon, Action click)
    {
        var button = W.Button(name, parent, at, new Vector2(120, 56), "", click, 20);
        // Icon and price lie on top of the button, so both ignore clicks and leave them to it.
        W.Icon("Icon", button.Transform, new Vector2(-32, 0), new Vector2(28, 28), icon).RaycastTarget = false;
        var price = line(button.Transform, "Price", new Vector2(16, 0), new Vector2(70, 40), 20);
        price.RaycastTarget = false;
        return (button, price);
    }

    private static TowerLabPage buildTowerPage(Canvas owner)
    {
        var list = sub(owner, "TowerList", 5);
        var detail = sub(owner, "TowerDetail", 5);
        var page = owner.GameObject.AddComponent<TowerLabPage>();
        page.m_Canavs = list;
        page.detailPageCanvas = detail;
        var libraries = new List<TowerLibrary>();
        GameContent.Shared.Database.GetAll(libraries);
        // The first library found is the one used. With none in the database an empty one stands
        // in, so the field is never null.
        page.towerLibrary = libraries.Count > 0 ? libraries[0] : new TowerLibrary();

        var (view, _, _) = scrollView(list.Transform, new Vector2(-145, -30), new Vector2(520, 580));
        var grid = view.GameObject.AddComponent<RecyclingGridView>();
        // Five columns of 96 with four gaps of 6 take 504 of the view's 520 units. Changing the
        // count or the sizes means checking that sum again.
        grid.Columns = 5;
        grid.ItemSize = new Vector2(96, 104);
        grid.Spacing = 6;
        // Registers the factory under the page's own constant. The grid calls towerCell when it
        // needs a new cell, so no cell exists yet.
        grid.RegisterTemplate(TowerLabPage.ITEM_TEMPLATE, towerCell);
        page.loopGridView = grid;

        var d = detail.Transform;
        W.Panel("Frame", d, new Vector2(385, -30), new Vector2(500, 580), detailColor);
        page.towerIcon = W.Icon("TowerIcon", d, new Vector2(250, 180), new Vector2(120, 120), ScreenArt.ELIXIR_ICON);
        page.towerIcon.PreserveAspect = true;
        page.towerNameLabel = line(d, "Name", new Vector2(460, 205), new Vector2(280, 40), 25);
        page.levelLabel = line(d, "Level", new Vector2(460, 160), new Vector2(280, 34), 22);
        // Each entry names the widgets and also ends the text key, as in
        // "UI_MainMenu_Research_Stat_Range", so renaming one needs a matching key in the table.
        string[] captions = { "Damage", "SkillDamage", "FireRate", "Range", "CritChance", "CritDamage" };
        var labels = new Label[6];
        for (int i = 0; i < 6; i++)
        {
            // Rows step down by 40 from 90 to -110, ending above the caption of the next upgrade
            // at -160.
            float y = 90 - i * 40;
            localized(line(d, "Caption " + captions[i], new Vector2(260, y), new Vector2(200, 34), 18), "UI_MainMenu_Research_Stat_" + captions[i]).Color = new Color(0.7f, 0.75f, 0.85f);
            labels[i] = line(d, captions[i], new Vector2(470, y), new Vector2(220, 34), 19);
        }

        // These indexes follow the order of captions: labels[2] sits beside "FireRate". Both must
        // change together, or values appear next to the wrong caption.
        page.physicalDamageLabel = labels[0];
        page.skillDamageIncrementLabel = labels[1];
        page.fireRateLabel = labels[2];
        page.rangeLabel = labels[3];
        page.criticalChanceLabel = labels[4];
        page.criticalDamageLabel = labels[5];
        localized(line(d, "NextCaption", new Vector2(385, -160), new Vector2(460, 30), 18), "UI_MainMenu_Research_Next").Color = new Color(0.7f, 0.75f, 0.85f);
        page.nextUpgradeEffectLabel = line(d, "NextEffect", new Vector2(385, -195), new Vector2(460, 40), 16);
        (page.upgradeBlueButton, page.requireBlueElixirLabel) = priceButton(d, "UpgradeBlue", new Vector2(310, -270), ScreenArt.ELIXIR_ICON, () => page.OnClickUpgrade(Data.Elixir.BLUE));
        (page.upgradeRedButton, page.requireRedElixirLabel) = priceButton(d, "UpgradeRed", new Vector2(460, -270), "icons/elixir-red", () => page.OnClickUpgrade(Data.Elixir.RED));
        (page.upgradeGoldenButton, page.requireGoldenElixirLabel) = priceButton(d, "UpgradeGolden", new Vector2(385, -270), "icons/elixir-golden", () => page.OnClickUpgrade(Data.Elixir.GOLDEN));
        // The golden button spans x 325 to 445 and overlaps the blue one (250 to 370) and the red
        // one (400 to 520), so it cannot share the row with them.
        return page;
    }

    /// <summary>
    /// Builds an empty cell with placeholder pictures. InitTowerUI gives it a tower later, and
    /// until then OnClick does nothing because itemData is null.
    /// </summary>
    private static RectTransform towerCell(Transform content)
    {
        var rt = W.Element("LabTower", content);
        // Anchored and pivoted at the top left. The size must equal the grid's ItemSize, which is
        // set separately in buildTowerPage.
        rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(96, 104));
        var plate = W.Plate(rt, cellColor);
        // This local hides the text helper ui(key) for the rest of the method.
        var ui = rt.GameObject.AddComponent<LabTowerUI>();
        var border = W.Element("Border", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(92, 100));
        var borderImage = border.GameObject.AddComponent<Image>();
        // Falls back to the plain plate sprite when the art has no frame, so the border still has
        // a picture.
        borderImage.Sprite = W.Frame("ui/item-frame") ?? W.PlateSprite;
        borderImage.Type = ImageType.Sliced;
        borderImage.RaycastTarget = false;
        ui.border = borderImage;
        ui.towerIcon = W.Icon("Icon", rt.Transform, new Vector2(0, 8), new Vector2(72, 72), ScreenArt.ELIXIR_ICON);
        ui.towerIcon.PreserveAspect = true;
        ui.towerIcon.RaycastTarget = false;
        ui.upgradeLevelLabel = W.Label("Level", rt.Transform, new Vector2(0, -38), new Vector2(90, 24), "0", 18);
        ui.upgradeLevelLabel.RaycastTarget = false;
        // At 100 by 108 it reaches 2 units beyond the cell on each side, which fits in the grid's
        // spacing of 6.
        var select = W.Element("Selected", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(100, 108));
        var selectImage = select.GameObject.AddComponent<Image>();
        selectImage.Sprite = W.Frame("ui/item-frame") ?? W.PlateSprite;
        selectImage.Type = ImageType.Sliced;
        selectImage.Color = selectColor;
        selectImage.RaycastTarget = false;
        selectImage.Enabled = false;
        ui.imageSelect = selectImage;
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = plate;
        // The cell's icon, level, border and selection image all ignore clicks, so the plate
        // receives them for this button.
        button.AddListener(ui.OnClick);
        return rt;
    }

    /// <summary>
    /// One frame serves a whole list, unlike the tower grid, where each cell has its own. As a
    /// child of the scrolled content it moves along with the entries, and its object starts
    /// inactive.
    /// </summary>
    private static RectTransform selectFrame(Transform parent)
    {
        var rt = W.Element("SelectFrame", parent, Vector2.Zero, new Vector2(100, 100));
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = W.Frame("ui/item-frame") ?? W.PlateSprite;
        img.Type = ImageType.Sliced;
        img.Color = selectColor;
        img.RaycastTarget = false;
        rt.GameObject.SetActive(false);
        return rt;
    }

    private static TraitLabPage buildTraitPage(Canvas owner)
    {
        var list = sub(owner, "TraitList", 5);
        var detail = sub(owner, "TraitDetail", 5);
        var page = owner.GameObject.AddComponent<TraitLabPage>();
        page.m_Canavs = list;
        page.detailPageCanvas = detail;
        var traits = new List<ScriptableTrait>();
        GameContent.Shared.Database.GetAll(traits);
        // Sorting by ID makes the list independent of the order in which the database returns the
        // traits.
        traits.Sort((a, b) => a.ID.CompareTo(b.ID));
        page.traitList = traits;

        var (_, content, scroll) = scrollView(list.Transform, new Vector2(-145, -30), new Vector2(520, 580));
        page.scrollRect = scroll;
        const float rowHeight = 70f, gap = 6f;
        // Two traits share a row and an odd one gets its own: 7 traits give 4 rows and a height of
        // 4 * 76 = 304, and none give 0.
        int rows = (traits.Count + 1) / 2;
        content.SizeDelta = new Vector2(0, rows * (rowHeight + gap));
        // Runs each time the page needs another row. The position comes from the number of rows
        // already in labTraits, so the page must add each result before asking again, or two rows
        // would land on the same spot.
        page.labTraitUITemplate = () =>
        {
            int i = page.labTraits.Count;
            var rt = W.Element("LabTrait " + i, content.Transform);
            // Fills left to right, then down. For i = 3 the column is 1 and the row is 1, giving x
            // = 8 + 254 = 262 and y = -(8 + 76) = -84.
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(8 + i % 2 * 254, -(8 + i / 2 * (rowHeight + gap))), new Vector2(246, rowHeight));
            var plate = W.Plate(rt, cellColor);
            var entry = rt.GameObject.AddComponent<LabTraitUI>();
            entry.traitIcon = W.Icon("Icon", rt.Transform, new Vector2(-90, 0), new Vector2(52, 52), ScreenArt.ELIXIR_ICON);
            entry.traitIcon.PreserveAspect = true;
            entry.traitIcon.RaycastTarget = false;
            var name = line(rt.Transform, "Name", new Vector2(20, 10), new Vector2(160, 30), 18);
            name.RaycastTarget = false;
            entry.upgradeLevelLabel = line(rt.Transform, "Level", new Vector2(20, -16), new Vector2(160, 26), 16);
            entry.upgradeLevelLabel.RaycastTarget = false;
            var button = rt.GameObject.AddComponent<Button>();
            button.TargetGraphic = plate;
            button.AddListener(entry.OnClick);
            entry.traitNameLabel = name;
            return entry;
        };
        page.selectRect = selectFrame(content.Transform);

        var d = detail.Transform;
        W.Panel("Frame", d, new Vector2(385, -30), new Vector2(500, 580), detailColor);
        page.traitIcon = W.Icon("TraitIcon", d, new Vector2(250, 180), new Vector2(110, 110), ScreenArt.ELIXIR_ICON);
        page.traitIcon.PreserveAspect = true;
        page.traitNameLabel = line(d, "Name", new Vector2(460, 205), new Vector2(280, 40), 25);
        page.levelLabel = line(d, "Level", new Vector2(460, 160), new Vector2(280, 34), 22);
        localized(line(d, "NowCaption", new Vector2(385, 90), new Vector2(460, 30), 18), "UI_MainMenu_Research_Now").Color = new Color(0.7f, 0.75f, 0.85f);
        page.currentUpgradeEffectLabel = line(d, "NowEffect", new Vector2(385, 30), new Vector2(460, 90), 15);
        localized(line(d, "NextCaption", new Vector2(385, -40), new Vector2(460, 30), 18), "UI_MainMenu_Research_Next").Color = new Color(0.7f, 0.75f, 0.85f);
        page.nextUpgradeEffectLabel = line(d, "NextEffect", new Vector2(385, -100), new Vector2(460, 90), 15);
        (page.upgradeBlueButton, page.requireBlueElixirLabel) = priceButton(d, "UpgradeBlue", new Vector2(310, -270), ScreenArt.ELIXIR_ICON, () => page.OnClickUpgrade(true));
        (page.upgradeRedButton, page.requireRedElixirLabel) = priceButton(d, "UpgradeRed", new Vector2(460, -270), "icons/elixir-red", () => page.OnClickUpgrade(false));
        // Traits have only blue and red prices, and the flag passed to OnClickUpgrade is true for
        // blue and false for red.
        return page;
    }

    private static ShrineLabPage buildShrinePage(Canvas owner)
    {
        var list = sub(owner, "ShrineList", 5);
        var detail = sub(owner, "ShrineDetail", 5);
        var page = owner.GameObject.AddComponent<ShrineLabPage>();
        page.m_Canavs = list;
        page.detailPageCanvas = detail;

        var (_, content, scroll) = scrollView(list.Transform, new Vector2(-145, -30), new Vector2(520, 580));
        page.scrollRect = scroll;
        const float size = 116f, gap = 8f;
        // The height is fixed at 4 rows, 4 * 124 + 8 = 504, which with four columns holds 16
        // shrines. More would need a taller content.
        content.SizeDelta = new Vector2(0, 4 * (size + gap) + 8);
        // Works like the trait factory: the index is the current count of labShrines, so each
        // entry must be added before the next is made.
        page.shrineUITemplate = () =>
        {
            int i = page.labShrines.Count;
            var rt = W.Element("LabShrine " + i, content.Transform);
            // For i = 5 the column is 1 and the row is 1, giving x = 10 + 124 = 134 and y = -(8 +
            // 124) = -132.
            rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(10 + i % 4 * (size + gap), -(8 + i / 4 * (size + gap))), new Vector2(size, size));
            var plate = W.Plate(rt, cellColor);
            var entry = rt.GameObject.AddComponent<LabShrineUI>();
            entry.shrineIcon = W.Icon("Bottom", rt.Transform, new Vector2(0, -30), new Vector2(80, 50), ScreenArt.ELIXIR_ICON);
            entry.shrineTopIcon = W.Icon("Top", rt.Transform, new Vector2(0, 18), new Vector2(62, 62), ScreenArt.ELIXIR_ICON);
            var lockImage = W.Panel("Lock", rt.Transform, Vector2.Zero, new Vector2(size, size), new Color(0f, 0f, 0f, 0.55f));
            entry.lockIcon = lockImage;
            var active = W.Icon("Active", rt.Transform, new Vector2(40, 40), new Vector2(26, 26), "ui/star");
            entry.activeImage = active;
            // The lock panel covers the whole cell, so without this a locked shrine could not be
            // clicked.
            foreach (var img in new[] { entry.shrineIcon, entry.shrineTopIcon, lockImage, active })
                img.RaycastTarget = false;
            var button = rt.GameObject.AddComponent<Button>();
            button.TargetGraphic = plate;
            button.AddListener(entry.OnClicked);
            return entry;
        };
        page.selectRect = selectFrame(content.Transform);

        var d = detail.Transform;
        W.Panel("Frame", d, new Vector2(385, -30), new Vector2(500, 580), detailColor);
        localized(line(d, "SlotsCaption", new Vector2(300, 225), new Vector2(300, 30), 18), "UI_MainMenu_Research_Slots").Color = new Color(0.7f, 0.75f, 0.85f);
        // The page's array decides how many slots are drawn, so it must already be allocated when
        // the component is added. Slots stand 70 apart, at x 470, 540 and so on.
        for (int i = 0; i < page.activatedShrineImages.Length; i++)
        {
            W.Panel("Slot " + i, d, new Vector2(470 + i * 70, 225), new Vector2(60, 60), new Color(0.2f, 0.22f, 0.3f, 1f));
            page.activatedShrineImages[i] = W.Icon("SlotShrine " + i, d, new Vector2(470 + i * 70, 225), new Vector2(54, 54), ScreenArt.ELIXIR_ICON);
        }

        // The two halves overlap by 15.5 units (the bottom ends at 127.5, the top begins at 112),
        // so they read as one figure.
        page.shrineBottomImage = W.Icon("Bottom", d, new Vector2(230, 90), new Vector2(120, 75), ScreenArt.ELIXIR_ICON);
        page.shrineTopImage = W.Icon("Top", d, new Vector2(230, 160), new Vector2(96, 96), ScreenArt.ELIXIR_ICON);
        page.shrineNameLabel = line(d, "Name", new Vector2(450, 150), new Vector2(280, 40), 25);
        page.shrineTriggerLabel = line(d, "Trigger", new Vector2(450, 90), new Vector2(280, 70), 15);
        page.shrineEffectLabel = line(d, "Effect", new Vector2(385, -40), new Vector2(460, 120), 15);

        // Has the same place and size as the activation panel below, so only one of the two can be
        // shown at a time. The button offsets count from this panel's centre.
        var unlock = W.Element("UnlockPanel", d, new Vector2(385, -250), new Vector2(460, 80));
        (page.unlockBlueButton, page.requireBlueElixirLabel) = priceButton(unlock.Transform, "UnlockBlue", new Vector2(-75, 0), ScreenArt.ELIXIR_ICON, () => page.OnPurchase(true));
        (page.unlockRedButton, page.requireRedElixirLabel) = priceButton(unlock.Transform, "UnlockRed", new Vector2(75, 0), "icons/elixir-red", () => page.OnPurchase(false));
        page.unlockPanel = unlock;
        var activation = W.Element("ActivationPanel", d, new Vector2(385, -250), new Vector2(460, 80));
        page.activationButton = W.Button("Activate", activation.Transform, Vector2.Zero, new Vector2(220, 58), "", page.OnClickedActivateButton, 24);
        // The button is made with an empty caption; keeping its label lets the page change the
        // wording later.
        page.activationLabel = W.Caption(page.activationButton);
        page.activationPanel = activation;
        return page;
    }
}
