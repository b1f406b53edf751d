/*
 * Shows the game's content as a catalogue of pages, four categories with a detail panel behind
 * them. The first Show calls Initalize, which sorts the library entries into lists and has layout
 * turn each list into hidden slots grouped by page. From then on m_Category and currentPage say
 * which slots are visible, and paging or switching hides the old page, changes those two and shows
 * the new one. A slot reports its page and index to clicked, which finds it again in the page
 * lists and passes its entry to the tower, monster or item panel. The panels read their figures
 * from the entry's data and write them into whichever labels are set.
 */
using System.Globalization;
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.UI;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Tweening;
using Vantorra.Engine.UI;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.HUD.Utility;

namespace Vantorra.Game.UI.HUD.MainMenus;

/// <summary>
/// The encyclopedia: every tower, monster, equipment item and treasure of the content in four categories of pages
/// of slots, in the libraries' own order, nothing locked. A slot click fills its category's detail panel. Every slot
/// is made once when the page starts; paging and switching only show and hide them.
/// </summary>
public class EncyclopediaMenu : Component, IMainMenuPage
{
    /// <summary>
    /// The numbers double as indices into contentsCanvas and categoryButton and as the argument of
    /// SelectCategory, so they have to stay in step with the order of those arrays.
    /// </summary>
    public enum EncyclopedidaCategory
    {
        Tower = 0,
        Monster = 1,
        Equipment = 2,
        Treasure = 3,
    }

    public Canvas m_Canvas = null!;
    public IReadOnlyList<EnemyEncyclopedia> enemyEncyclopedia = Array.Empty<EnemyEncyclopedia>();
    public TowerLibrary towerLibrary = new TowerLibrary();
    public ItemLibrary itemLibrary = new ItemLibrary();
    public Button[] categoryButton = new Button[4];
    public RectTransform? selectCategoryImage;
    public RectTransform? selectRect;
    /// <summary>
    /// Anchored position of a page's first slot; the others are placed to the right of it and below
    /// it.
    /// </summary>
    public Vector2 datumPoint;
    public float space = 10f;
    /// <summary>
    /// Columns and rows of one page. Both need to be at least 1, because layout takes remainders by
    /// the column count and by their product.
    /// </summary>
    public Vector2 contentLayout = new Vector2(6, 3);
    public Vector2 slotSize = new Vector2(120, 130);
    public RectTransform[] contentsCanvas = new RectTransform[4];

    /// <summary>Make a slot of each kind under a parent.</summary>
    public Func<Transform, EncyclopediaUI_Tower>? towerSlotTemplate;
    public Func<Transform, EncyclopediaUI_Monster>? monsterSlotTemplate;
    public Func<Transform, EncyclopediaUI_Item>? itemSlotTemplate;

    public Label? pageLabel;
    /// <summary>
    /// Index 0 leads to the previous page and index 1 to the next.
    /// </summary>
    public Button[] pageButton = new Button[2];
    public EncyclopediaDetailUI_Tower? towerDetail;
    public EncyclopediaDetailUI_Monster? monsterDetail;
    public EncyclopediaDetailUI_Item? itemDetail;
    public RectTransform? titleLabel;
    public CanvasGroup? titleGroup;
    /// <summary>
    /// Receives the page number counted from 1 and the number of pages, such as "2 / 5".
    /// </summary>
    public string pageFormat = "{0} / {1}";
    public float moveOffset = 25f;
    public float duration = 0.3f;

    /// <summary>
    /// Together with currentPage this names the page whose slots are active. hideLastPage relies on
    /// both, so they may change only after it has run.
    /// </summary>
    public EncyclopedidaCategory m_Category { get; private set; } = EncyclopedidaCategory.Tower;
    public int currentPage { get; private set; }

    public readonly List<List<EncyclopediaSlot>> towerSlots = new(), monsterSlots = new(), equipmentSlots = new(), treasureSlots = new();

    /// <summary>
    /// The title's resting place, read once before the first slide so that repeated shows don't
    /// push the title further along.
    /// </summary>
    private Vector2 titleInitPos;
    private bool initialised;
    /// <summary>
    /// Language the slot texts were last written in; Show compares it with the current one to
    /// decide on a refresh.
    /// </summary>
    private Localization.LocalCode filledIn;

    // The slots are made when the page is first shown (once per scene), not with the menu.

    /// <summary>Makes every slot of the four categories (once).</summary>
    public void Initalize()
    {
        if (initialised)
            return;
        initialised = true;
        filledIn = GameMaster.currentLanguage;
        if (titleLabel != null)
            titleInitPos = titleLabel.AnchoredPosition;
        var towers = new List<TowerData>();
        // This order of tiers is the order of the slots: Common towers come first and Legendary
        // ones last.
        foreach (Tier t in new[] { Tier.Common, Tier.Uncommon, Tier.Rare, Tier.Epic, Tier.Legendary })
        {
            foreach (var d in towerLibrary.GetTowers(t))
            {
                // Towers the catalog does not count as buildable get no slot.
                if (TowerCatalog.IsBuildable(d))
                    towers.Add(d);
            }
        }

        // The template is checked inside the lambda, so a missing one throws only when a slot is
        // really needed; a category without entries works without a template.
        layout(towerSlots, 0, towers, p => require(towerSlotTemplate)(p), (s, d) => ((EncyclopediaUI_Tower)s).SetEncyclopedia(d), OnTowerSlotClicked);
        layout(monsterSlots, 1, enemyEncyclopedia, p => require(monsterSlotTemplate)(p), (s, d) => ((EncyclopediaUI_Monster)s).SetEncyclopedia(d), OnMonsterSlotClicked);
        var equipment = new List<ScriptableItem>();
        equipment.AddRange(itemLibrary.commonEquipmentItems);
        equipment.AddRange(itemLibrary.uncommonEquipmentItems);
        equipment.AddRange(itemLibrary.rareEquipmentItems);
        equipment.AddRange(itemLibrary.epicEquipmentItems);
        equipment.AddRange(itemLibrary.legendaryEquipmentItems);
        layout(equipmentSlots, 2, equipment, p => require(itemSlotTemplate)(p), (s, d) => ((EncyclopediaUI_Item)s).SetEncyclopedia(d), OnEquipmentSlotClicked);
        // Treasures come from four lists, Common to Epic, and use the same slot template and slot
        // class as equipment.
        var treasures = new List<ScriptableItem>();
        treasures.AddRange(itemLibrary.commonTreasureItems);
        treasures.AddRange(itemLibrary.uncommonTreasureItems);
        treasures.AddRange(itemLibrary.rareTreasureItems);
        treasures.AddRange(itemLibrary.epicTreasureItems);
        layout(treasureSlots, 3, treasures, p => require(itemSlotTemplate)(p), (s, d) => ((EncyclopediaUI_Item)s).SetEncyclopedia(d), OnTreasureSlotClicked);
    }

    /// <summary>
    /// Turns a missing template into an exception that names the cause, in place of a null
    /// reference in the middle of the layout.
    /// </summary>
    private static T require<T>(T? value) where T : class
        => value ?? throw new InvalidOperationException("The encyclopedia has no slot template for a category that has entries.");

    /// <summary>Slots per page.</summary>
    public int perPage => (int)(contentLayout.X * contentLayout.Y);

    /// <summary>
    /// Makes one slot per entry, left to right and top to bottom, and starts a new inner list each
    /// time a page is full. The caller supplies how a slot is made, filled and clicked, which lets
    /// the four categories share the grid arithmetic. No entries means no pages, not one empty
    /// page.
    /// </summary>
    private void layout<T>(List<List<EncyclopediaSlot>> pages, int category, IReadOnlyList<T> entries, Func<Transform, EncyclopediaSlot> make,
        Action<EncyclopediaSlot, T> fill, Action<int, int> clicked)
    {
        int columns = (int)contentLayout.X, per = perPage;
        int row = 0, column = 0, page = -1, position = 0;
        for (int n = 0; n < entries.Count; n++)
        {
            // Entry 8 in a layout of 6 columns lands in row 1, column 2; with the default sizes
            // that is 260 to the right of datumPoint and 140 below it.
            if (n > 0 && n % columns == 0)
            {
                row++;
                column = 0;
            }

            // Comes after the row step because it has to override it: entry 18 first moves to row
            // 3, then opens page 1 and goes back to row 0. The column is already 0 there, as a
            // page holds whole rows.
            if (n % per == 0)
            {
                pages.Add(new List<EncyclopediaSlot>());
                page++;
                row = 0;
                position = 0;
            }

            var slot = make(contentsCanvas[category].Transform);
            var rt = slot.GameObject.GetComponent<RectTransform>()!;
            rt.Transform.LocalScale = Vector3.One;
            rt.AnchoredPosition = datumPoint + new Vector2((space + slotSize.X) * column, -(space + slotSize.Y) * row);
            // The page and position given here must match the slot's place in the lists, since a
            // click is resolved through them.
            slot.Setup(page, position);
            fill(slot, entries[n]);
            slot.onClicked = clicked;
            // Slots start hidden; showPage activates those of one page.
            slot.GameObject.SetActive(false);
            pages[page].Add(slot);
            position++;
            column++;
        }
    }

    /// <summary>
    /// Any value other than the first three gives the treasure pages.
    /// </summary>
    public List<List<EncyclopediaSlot>> PagesOf(EncyclopedidaCategory c) => c switch
    {
        EncyclopedidaCategory.Tower => towerSlots,
        EncyclopedidaCategory.Monster => monsterSlots,
        EncyclopedidaCategory.Equipment => equipmentSlots,
        _ => treasureSlots,
    };

    /// <summary>
    /// Opens on the first tower page. It does not hide another page first: it counts on m_Category
    /// being Tower, which is its initial value and what Hide sets it back to.
    /// </summary>
    public void Show()
    {
        Initalize();
        if (filledIn != GameMaster.currentLanguage)
        {
            // The slots' names follow the language chosen since they were last filled.
            filledIn = GameMaster.currentLanguage;
            foreach (var pages in new[] { towerSlots, monsterSlots, equipmentSlots, treasureSlots })
            {
                foreach (var p in pages)
                {
                    foreach (var slot in p)
                        slot.Refresh();
                }
            }
        }

        // The content parent is switched on as well as the slots, because a slot is visible only
        // while its parent is active too.
        currentPage = 0;
        enableContents(0);
        showPage(EncyclopedidaCategory.Tower, 0);
        // The last page is an index, so five pages pass 4 and an empty category passes -1.
        UpdatePageButton(0, towerSlots.Count - 1);
        m_Canvas.Enabled = true;
        if (titleLabel != null)
        {
            titleLabel.KillTweens();
            // The title starts 25 to the right by default and slides back to its resting X while
            // its group fades in over the same duration.
            titleLabel.AnchoredPosition = titleInitPos + new Vector2(moveOffset, 0);
            titleLabel.TweenAnchoredPositionX(titleInitPos.X, duration).SetEase(Ease.OutQuad);
        }

        if (titleGroup != null)
        {
            titleGroup.Alpha = 0f;
            titleGroup.TweenAlpha(1f, duration);
        }
    }

    public void Hide()
    {
        m_Canvas.Enabled = false;
        // Has to run before the category and page are reset below, or it would hide the first
        // tower page and leave the open one active for the next Show.
        hideLastPage();
        towerDetail?.SetCanvasEnabled(false);
        monsterDetail?.SetCanvasEnabled(false);
        itemDetail?.SetCanvasEnabled(false);
        selectRect?.GameObject.SetActive(false);
        selectCategoryButton(0);
        m_Category = EncyclopedidaCategory.Tower;
        currentPage = 0;
    }

    /// <summary>
    /// Choosing the open category again, or a number outside 0 to 3, changes nothing. The old page
    /// is hidden while m_Category and currentPage still point at it, and the new category always
    /// opens on its first page.
    /// </summary>
    public void SelectCategory(int category)
    {
        if (category == (int)m_Category || category < 0 || category > 3)
            return;
        hideLastPage();
        m_Category = (EncyclopedidaCategory)category;
        selectCategoryButton(category);
        enableContents(category);
        currentPage = 0;
        showPage(m_Category, 0);
        UpdatePageButton(0, PagesOf(m_Category).Count - 1);
    }

    /// <summary>
    /// Disables the button of the chosen category, enables the others and moves the highlight onto
    /// the chosen one. Empty entries in the array are passed over.
    /// </summary>
    private void selectCategoryButton(int category)
    {
        for (int i = 0; i < categoryButton.Length; i++)
        {
            if (categoryButton[i] != null)
                categoryButton[i].Interactable = i != category;
        }

        if (selectCategoryImage != null && categoryButton[category] != null)
            selectCategoryImage.AnchoredPosition = categoryButton[category].GameObject.GetComponent<RectTransform>()!.AnchoredPosition;
    }

    private void enableContents(int category)
    {
        for (int i = 0; i < contentsCanvas.Length; i++)
            contentsCanvas[i]?.GameObject.SetActive(i == category);
    }

    /// <summary>Whether the previous and next page buttons show, and the counter's text.</summary>
    public void UpdatePageButton(int page, int lastPage)
    {
        pageButton[0]?.GameObject.SetActive(page != 0);
        // In an empty category page is 0 and lastPage is -1; the two differ, so the second
        // condition is what keeps the next button hidden.
        pageButton[1]?.GameObject.SetActive(page != lastPage && lastPage >= 0);
        // The count is raised to at least 1, so an empty category reads "1 / 1" and not "1 / 0".
        if (pageLabel != null)
            pageLabel.Text = string.Format(CultureInfo.InvariantCulture, pageFormat, page + 1, Math.Max(1, lastPage + 1));
    }

    /// <summary>
    /// Moves forward to the higher page number; PageDown goes back.
    /// </summary>
    public void PageUp() => turn(+1);

    public void PageDown() => turn(-1);

    /// <summary>
    /// Stops at both ends without wrapping round: with 3 pages, a step up from page index 2 is
    /// ignored and the open detail panel stays as it is.
    /// </summary>
    private void turn(int by)
    {
        var pages = PagesOf(m_Category);
        int next = currentPage + by;
        if (next < 0 || next >= pages.Count)
            return;
        hideLastPage();
        currentPage = next;
        showPage(m_Category, currentPage);
        UpdatePageButton(currentPage, pages.Count - 1);
    }

    /// <summary>
    /// Only activates slots; the caller hides the previous page first. An empty category has no
    /// page 0, which the range check turns into showing nothing.
    /// </summary>
    private void showPage(EncyclopedidaCategory c, int page)
    {
        var pages = PagesOf(c);
        if (page < 0 || page >= pages.Count)
            return;
        foreach (var s in pages[page])
            s.GameObject.SetActive(true);
    }

    /// <summary>
    /// Also closes the detail panel and the selection marker, since both belong to a slot that is
    /// about to disappear.
    /// </summary>
    private void hideLastPage()
    {
        detailOf(m_Category)?.SetCanvasEnabled(false);
        selectRect?.GameObject.SetActive(false);
        var pages = PagesOf(m_Category);
        if (currentPage >= 0 && currentPage < pages.Count)
        {
            foreach (var s in pages[currentPage])
                s.GameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Equipment and treasure share the item panel.
    /// </summary>
    private EncyclopediaDetail? detailOf(EncyclopedidaCategory c) => c switch
    {
        EncyclopedidaCategory.Tower => towerDetail,
        EncyclopedidaCategory.Monster => monsterDetail,
        _ => itemDetail,
    };

    public void OnTowerSlotClicked(int page, int index) => clicked(EncyclopedidaCategory.Tower, page, index);

    public void OnMonsterSlotClicked(int page, int index) => clicked(EncyclopedidaCategory.Monster, page, index);

    public void OnEquipmentSlotClicked(int page, int index) => clicked(EncyclopedidaCategory.Equipment, page, index);

    public void OnTreasureSlotClicked(int page, int index) => clicked(EncyclopedidaCategory.Treasure, page, index);

    /// <summary>
    /// Common end of the four slot handlers. A click from a category that isn't open, or with a
    /// page or index outside the lists, is dropped before anything on screen changes.
    /// </summary>
    private void clicked(EncyclopedidaCategory c, int page, int index)
    {
        if (c != m_Category)
            return;
        var pages = PagesOf(c);
        if (page < 0 || page >= pages.Count || index < 0 || index >= pages[page].Count)
            return;
        var slot = pages[page][index];
        var detail = detailOf(c);
        detail?.SetCanvasEnabled(true);
        // The slot's own type picks the panel, and the guards pass over a slot that holds no entry
        // yet.
        switch (slot)
        {
            case EncyclopediaUI_Tower t when t.towerData != null:
                towerDetail?.DisplayDetail(t.towerData);
                break;
            case EncyclopediaUI_Monster m when m.monsterData != null:
                monsterDetail?.DisplayDetail(m.monsterData);
                break;
            case EncyclopediaUI_Item i when i.scriptableItem != null:
                itemDetail?.DisplayDetail(i.scriptableItem);
                break;
        }

        if (selectRect != null)
        {
            selectRect.GameObject.SetActive(true);
            // Copies the slot's anchored position, so the marker needs the same anchoring and an
            // equivalent parent area to land on the slot.
            selectRect.AnchoredPosition = slot.GameObject.GetComponent<RectTransform>()!.AnchoredPosition;
        }
    }
}

/// <summary>A slot of the encyclopedia: its page, its place in the page and its click.</summary>
public abstract class EncyclopediaSlot : Component
{
    /// <summary>Fills the slot again from its entry (after the language changed).</summary>
    public abstract void Refresh();

    /// <summary>
    /// Page and index count from 0 and are what the click handler receives; Setup has to run before
    /// the slot can be clicked.
    /// </summary>
    public int page { get; private set; }
    public int index { get; private set; }
    public Action<int, int>? onClicked;

    public void Setup(int page, int index)
    {
        this.page = page;
        this.index = index;
    }

    public void OnClicked() => onClicked?.Invoke(page, index);

    protected static string Const(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Const, key);
}

/// <summary>
/// Tower slot. SetEncyclopedia keeps the entry it was given, which lets Refresh write the same
/// tower again in a new language and lets a click find the data for the detail panel.
/// </summary>
public class EncyclopediaUI_Tower : EncyclopediaSlot
{
    public Label? towerNameLabel, traitNameLabel;
    public Image? towerPortrait, tierIcon, traitIcon;
    public TowerData? towerData { get; private set; }

    public override void Refresh()
    {
        if (towerData != null)
            SetEncyclopedia(towerData);
    }

    public void SetEncyclopedia(TowerData data)
    {
        towerData = data;
        if (towerNameLabel != null) towerNameLabel.Text = Localization.GetLocalizedTowerName(data.id);
        if (towerPortrait != null) towerPortrait.Sprite = Portraits.Tower(data);
        var trait = data.trait;
        // The slot names the trait in text only, so its icon is switched off on each fill; a tower
        // without a trait shows "-".
        if (traitIcon != null) traitIcon.Visible = false;
        if (traitNameLabel != null) traitNameLabel.Text = trait != null ? Localization.GetLocalizedTraitName(trait.ID) : "-";
        if (tierIcon != null) tierIcon.Color = EWData.GetRarityColor(data.tier);
    }
}

/// <summary>
/// Monster slot, filled and refreshed from its kept entry in the same way as the tower slot. The
/// tier is shown as localized text from the "Const" table, not as a coloured icon.
/// </summary>
public class EncyclopediaUI_Monster : EncyclopediaSlot
{
    public Label? monsterNameLabel, monsterTierLabel;
    public Image? monsterPortrait;
    public EnemyEncyclopedia? monsterData { get; private set; }

    public override void Refresh()
    {
        if (monsterData != null)
            SetEncyclopedia(monsterData);
    }

    public void SetEncyclopedia(EnemyEncyclopedia data)
    {
        monsterData = data;
        if (monsterNameLabel != null) monsterNameLabel.Text = Localization.GetLocalizedMonsterName(data.enemyData.ID);
        if (monsterPortrait != null) monsterPortrait.Sprite = Portraits.Enemy(data.enemyData);
        if (monsterTierLabel != null) monsterTierLabel.Text = Const(EWData.GetMonsterTierKey(data.enemyData.tier));
    }
}

/// <summary>
/// Slot for equipment and for treasure, which are both ScriptableItem and differ here only in the
/// list they came from.
/// </summary>
public class EncyclopediaUI_Item : EncyclopediaSlot
{
    public Label? itemNameLabel;
    public Image? itemIcon, tierIcon;
    public ScriptableItem? scriptableItem { get; private set; }

    public override void Refresh()
    {
        if (scriptableItem != null)
            SetEncyclopedia(scriptableItem);
    }

    public void SetEncyclopedia(ScriptableItem item)
    {
        scriptableItem = item;
        if (itemNameLabel != null) itemNameLabel.Text = item.GetItemName();
        // An item with an empty icon name gets no sprite, and no frame is looked up for it.
        if (itemIcon != null) itemIcon.Sprite = item.icon.Length > 0 ? Widgets.Frame(item.icon) : null;
        if (tierIcon != null) tierIcon.Color = EWData.GetRarityColor(item.tier);
    }
}

/// <summary>A detail panel of the encyclopedia.</summary>
public abstract class EncyclopediaDetail : Component
{
    public Canvas? m_Canvas;

    /// <summary>
    /// Reads the same switch that SetCanvasEnabled writes: the canvas when there is one, otherwise
    /// the active state of the object.
    /// </summary>
    public bool shown => m_Canvas?.Enabled ?? GameObject.ActiveSelf;

    /// <summary>
    /// With a canvas only the drawing is switched and the object stays active; without one the
    /// whole object is switched.
    /// </summary>
    public void SetCanvasEnabled(bool enabled)
    {
        if (m_Canvas != null)
            m_Canvas.Enabled = enabled;
        else
            GameObject.SetActive(enabled);
    }

    protected static string Const(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Const, key);

    /// <summary>
    /// At most two decimals with trailing zeros dropped, in the invariant culture: 1.5 gives "1.5"
    /// and 2 gives "2".
    /// </summary>
    protected static string Num(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Size for trait and skill names, 18 in Korean and 15 in other languages. It is applied again
    /// on each fill because the language can change between two displays.
    /// </summary>
    protected static float NamedFontSize => GameMaster.currentLanguage == Localization.LocalCode.ko ? 18 : 15;
}

/// <summary>The tower panel: name, tier, trait, the skill and the base stats of each level, 0 to 3.</summary>
public class EncyclopediaDetailUI_Tower : EncyclopediaDetail
{
    /// <summary>
    /// Index 0 lowers the shown level and index 1 raises it, going by the ends at which
    /// UpdateLevelButton hides them.
    /// </summary>
    public Button[] levelButtons = new Button[2];
    public Label? towerNameLabel, tierLabel, traitNameLabel, skillNameLabel, fullManaLabel, physicalDamageLabel, skillDamageLabel,
        fireRateLabel, rangeLabel, criticalChanceLabel, criticalDamageLabel, levelLabel;
    public Image? towerIcon, tierIcon, traitIcon, skillIcon;
    public string skillNameFormat = "{0} <size=18>Lv {1}</size>";
    public Vector2 pivot = new Vector2(0.5f, 0f);

    /// <summary>Explains the shown level's stats when their names are clicked.</summary>
    public Panels.StatTooltipUI? statTooltipUI;

    /// <summary>
    /// Counts from 0 to 3, while the label shows it one higher. It may lie beyond the end of levels
    /// when a tower has fewer entries.
    /// </summary>
    public int currentDisplayLevel { get; private set; }
    public TowerData? currentTowerData { get; private set; }
    public TowerLevelData[] levels { get; private set; } = Array.Empty<TowerLevelData>();

    /// <summary>
    /// Each tower opens at its first level. The levels have to be loaded before UpdateStat runs, as
    /// that method reads them; name, tier and trait are the same at each level and are written only
    /// here.
    /// </summary>
    public void DisplayDetail(TowerData data)
    {
        currentTowerData = data;
        currentDisplayLevel = 0;
        levels = LevelsOf(data);
        var color = EWData.GetRarityColor(data.tier);
        if (towerNameLabel != null) towerNameLabel.Text = Localization.GetLocalizedTowerName(data.id);
        if (tierLabel != null)
        {
            tierLabel.Text = Const(EWData.GetTierKey(data.tier));
            tierLabel.Color = color;
        }

        if (tierIcon != null) tierIcon.Color = color;
        if (towerIcon != null) towerIcon.Sprite = Portraits.Tower(data);
        var trait = data.trait;
        if (traitNameLabel != null)
        {
            traitNameLabel.Text = trait != null ? Localization.GetLocalizedTraitName(trait.ID) : "-";
            traitNameLabel.FontSize = NamedFontSize;
        }

        UpdateStat(0);
        UpdateLevelButton();
    }

    /// <summary>The level data of a tower kind as its body's template sets them (none before the body is authored).</summary>
    public static TowerLevelData[] LevelsOf(TowerData data)
    {
        if (data.tower == null)
            return Array.Empty<TowerLevelData>();
        // Reads the values stored in the templates without creating a tower: first a Tower
        // component that holds a level template, then a TowerLevel component in that template that
        // holds a level array. A component that doesn't lead to an array is skipped and the search
        // goes on.
        foreach (var c in data.tower.Root.Components)
        {
            if (!typeof(Tower).IsAssignableFrom(c.Type) || !c.TryGetValue(nameof(Tower.levelTemplate), out object? body, out _) || body is not Template t)
                continue;
            foreach (var lc in t.Root.Components)
            {
                if (typeof(TowerLevel).IsAssignableFrom(lc.Type) && lc.TryGetValue(nameof(TowerLevel.levelData), out object? list, out _) && list is Array a)
                {
                    var result = new List<TowerLevelData>();
                    foreach (var e in a)
                    {
                        // Elements of another type are left out, so the result can be shorter than
                        // the stored array.
                        if (e is TowerLevelData d)
                            result.Add(d);
                    }

                    return result.ToArray();
                }
            }
        }

        return Array.Empty<TowerLevelData>();
    }

    /// <summary>
    /// Writes the figures of one level, with level 0 labelled "Lv 1". A level without data still
    /// gets its number, but the figures and the skill name become "-" and the stat tooltip is
    /// hidden, so nothing of the previous tower or level remains.
    /// </summary>
    public void UpdateStat(int level)
    {
        if (levelLabel != null) levelLabel.Text = "Lv " + (level + 1).ToString(CultureInfo.InvariantCulture);
        if (level < 0 || level >= levels.Length)
        {
            statTooltipUI?.HideStat();
            foreach (var l in new[] { fullManaLabel, physicalDamageLabel, skillDamageLabel, fireRateLabel, rangeLabel, criticalChanceLabel, criticalDamageLabel, skillNameLabel })
            {
                if (l != null) l.Text = "-";
            }

            return;
        }

        var s = levels[level].stat;
        statTooltipUI?.SetActorStats(s);
        if (fullManaLabel != null) fullManaLabel.Text = s.fullMana.ToString(CultureInfo.InvariantCulture);
        if (physicalDamageLabel != null) physicalDamageLabel.Text = s.physicalDamage.ToString(CultureInfo.InvariantCulture);
        // Skill damage, range and the critical values go through the shared ability formatter,
        // while mana, physical damage and fire rate are written as plain numbers.
        if (skillDamageLabel != null) skillDamageLabel.Text = EWData.GetFlatAbilityStringValue(Ability.SkillDamageIncrement, s.skillDamageIncrement, false);
        if (rangeLabel != null) rangeLabel.Text = EWData.GetFlatAbilityStringValue(Ability.Range, s.range, false);
        if (criticalChanceLabel != null) criticalChanceLabel.Text = EWData.GetFlatAbilityStringValue(Ability.CriticalChance, s.criticalChance, false);
        if (criticalDamageLabel != null) criticalDamageLabel.Text = EWData.GetFlatAbilityStringValue(Ability.CriticalRate, s.criticalRate, false);
        if (fireRateLabel != null) fireRateLabel.Text = Num(s.fireRate);
        var skill = levels[level].skill;
        if (skillNameLabel != null)
        {
            skillNameLabel.Text = skill != null ? skill.GetLocalizedName() : "-";
            skillNameLabel.FontSize = NamedFontSize;
        }
    }

    public void UpdateLevelButton()
    {
        levelButtons[0]?.GameObject.SetActive(currentDisplayLevel != 0);
        // The upper end is the fixed level 3, the same limit ChangeLevel uses, and does not depend
        // on how many entries levels has.
        levelButtons[1]?.GameObject.SetActive(currentDisplayLevel != 3);
    }

    /// <summary>
    /// A step that would leave 0 to 3 is ignored. The level is stored before the buttons are
    /// updated, because UpdateLevelButton reads it.
    /// </summary>
    public void ChangeLevel(int increment)
    {
        int next = currentDisplayLevel + increment;
        if (next < 0 || next > 3)
            return;
        currentDisplayLevel = next;
        UpdateStat(next);
        UpdateLevelButton();
    }

    /// <summary>
    /// Needs both a trait and the icon, since the tooltip is placed at the icon's centre.
    /// </summary>
    public void TraitIconClicked()
    {
        var trait = currentTowerData?.trait;
        if (trait == null || traitIcon == null)
            return;
        DialogSystem.ShowTooltip(screenOf(traitIcon), "[4]" + Localization.GetLocalizedTraitName(trait.ID), trait.GetTraitTooltip(), pivot);
    }

    public void SkillIconClicked()
    {
        // The shown level can exceed the loaded entries, so it is checked before it is used as an
        // index; a level without a skill opens no tooltip either.
        if (currentTowerData == null || skillIcon == null || currentDisplayLevel >= levels.Length)
            return;
        var level = levels[currentDisplayLevel];
        if (level.skill == null)
            return;
        // The skill level is stored from 0 and shown from 1. The description is built with the
        // shown level's stats, so it can differ between levels of one tower.
        DialogSystem.ShowTooltip(screenOf(skillIcon), string.Format(CultureInfo.InvariantCulture, skillNameFormat, level.skill.GetColorName(), level.skill.skillLevel + 1),
            level.skill.GetLocalizedTooltip(level.stat), pivot);
    }

    /// <summary>
    /// Centre of an image in screen coordinates, found through the root of its parent canvas.
    /// Without a parent canvas the centre of its canvas bounds is returned unconverted. The monster
    /// panel uses it too.
    /// </summary>
    internal static Vector2 screenOf(Image image)
    {
        var rt = image.GameObject.GetComponent<RectTransform>()!;
        var canvas = image.GameObject.GetComponentInParent<Canvas>();
        return canvas == null ? rt.CanvasBounds.Center : canvas.RootCanvas.CanvasToScreen(rt.CanvasBounds.Center);
    }
}

/// <summary>The monster panel: name, tier, souls, the range of its stats over every stat row, and its skills.</summary>
public class EncyclopediaDetailUI_Monster : EncyclopediaDetail
{
    public Label? monsterNameLabel, tierLabel, soulLabel, speedLabel, physicalArmorLabel, magicalArmorLabel, reductionLabel;
    public Label[] skillNameLabel = Array.Empty<Label>();
    public Image[] skillIcon = Array.Empty<Image>();
    public Image? monsterImage;
    public string statFormat = "{0} - {1}";
    public Vector2 pivot = new Vector2(0.5f, 0f);

    public EnemyEncyclopedia? currentEnemyData { get; private set; }
    /// <summary>
    /// One object rewritten by each monster that has stat rows; only the four stats shown as ranges
    /// are set. After a monster without rows it still holds the earlier values, and the stat
    /// tooltip is hidden instead.
    /// </summary>
    public readonly ActorBaseStats enemyMaxStats = new ActorBaseStats();

    /// <summary>Explains the monster's highest stats when their names are clicked.</summary>
    public Panels.StatTooltipUI? statTooltipUI;

    public void DisplayDetail(EnemyEncyclopedia entry)
    {
        currentEnemyData = entry;
        var data = entry.enemyData;
        if (monsterNameLabel != null) monsterNameLabel.Text = Localization.GetLocalizedMonsterName(data.ID);
        // The full picture is used only when the entry names one and the sprite library contains
        // it; otherwise the battle portrait stands in.
        if (monsterImage != null)
            monsterImage.Sprite = entry.fullVisual != null && VisualEffects.SpriteLibrary.Shared.Contains(entry.fullVisual) ? Widgets.Frame(entry.fullVisual) : Portraits.Enemy(data);

        if (tierLabel != null) tierLabel.Text = Const(EWData.GetMonsterTierKey(data.tier));
        if (soulLabel != null) soulLabel.Text = data.soulCount.ToString(CultureInfo.InvariantCulture);
        // The three stat tables are pooled, so a shown range spans all of them and not one table.
        var rows = new List<EnemyBaseStats>();
        rows.AddRange(data.statA);
        rows.AddRange(data.statB);
        rows.AddRange(data.statC);
        // Without rows range would return its starting extremes, the largest and smallest float,
        // so the labels get "-" instead.
        if (rows.Count == 0)
        {
            foreach (var l in new[] { speedLabel, physicalArmorLabel, magicalArmorLabel, reductionLabel })
            {
                if (l != null) l.Text = "-";
            }

            statTooltipUI?.HideStat();
        }
        else
        {
            var speed = range(rows, s => s.speed);
            var physical = range(rows, s => s.physicalArmor);
            var magical = range(rows, s => s.magicalArmor);
            var reduction = range(rows, s => s.reduction);
            // Speed and reduction are stored as fractions and shown times 100: speeds from 1 to
            // 1.5 read "100 - 150". The armor values are shown unscaled.
            if (speedLabel != null) speedLabel.Text = StatText(statFormat, speed.min * 100, speed.max * 100);
            if (physicalArmorLabel != null) physicalArmorLabel.Text = StatText(statFormat, physical.min, physical.max);
            if (magicalArmorLabel != null) magicalArmorLabel.Text = StatText(statFormat, magical.min, magical.max);
            if (reductionLabel != null) reductionLabel.Text = StatText(statFormat, reduction.min * 100, reduction.max * 100);
            enemyMaxStats.speed = speed.max;
            // The range works in float for all four stats, so the armor maxima are cast back to
            // int.
            enemyMaxStats.physicalArmor = (int)physical.max;
            enemyMaxStats.magicalArmor = (int)magical.max;
            enemyMaxStats.reduction = reduction.max;
            statTooltipUI?.SetActorStats(enemyMaxStats);
        }

        var skills = data.skillData;
        // Goes over the labels and not the skills: spare labels show "-" with their icon dimmed to
        // an alpha of 0.15, and skills beyond the last label are not listed.
        for (int i = 0; i < skillNameLabel.Length; i++)
        {
            bool has = i < skills.Length;
            if (i < skillIcon.Length)
                skillIcon[i].Color = has ? Widgets.buttonColor : Engine.Mathematics.Color.White with { A = 0.15f };

            skillNameLabel[i].Text = has ? skills[i].GetLocalizedName() : "-";
            skillNameLabel[i].FontSize = NamedFontSize;
        }
    }

    /// <summary>One number when the ends agree, else the format with both.</summary>
    public static string StatText(string format, float min, float max)
        => min == max ? Num(min) : string.Format(CultureInfo.InvariantCulture, format, Num(min), Num(max));

    /// <summary>
    /// Smallest and largest value of one stat over the rows. The list must not be empty;
    /// DisplayDetail checks that first.
    /// </summary>
    private static (float min, float max) range(List<EnemyBaseStats> rows, Func<ActorBaseStats, float> of)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var r in rows)
        {
            float v = of(r.baseStats);
            min = Math.Min(min, v);
            max = Math.Max(max, v);
        }

        return (min, max);
    }

    /// <summary>
    /// The index must fit both the monster's skills and the icons, so clicking a dimmed icon that
    /// has no skill behind it does nothing.
    /// </summary>
    public void SkillIconClicked(int index)
    {
        if (currentEnemyData == null || index < 0 || index >= currentEnemyData.enemyData.skillData.Length || index >= skillIcon.Length)
            return;
        var skill = currentEnemyData.enemyData.skillData[index];
        DialogSystem.ShowTooltip(EncyclopediaDetailUI_Tower.screenOf(skillIcon[index]), skill.GetColorName(),
            Localization.GetLocalizedSkillDesc(skill.skillName, skill.skillLevel), pivot);
    }
}

/// <summary>The item panel: name, tier and the item's tooltip text.</summary>
public class EncyclopediaDetailUI_Item : EncyclopediaDetail
{
    public Label? itemNameLabel, abilityLabel, tierLabel;
    public Image? itemIcon, tierIcon;
    public TooltipStyleColor style = TooltipStyleColor.Default();

    public ScriptableItem? currentItemData { get; private set; }

    /// <summary>
    /// Shows equipment and treasure alike. The ability text is the item's shared tooltip passed
    /// through the panel's style colours, so it follows changes made to that tooltip.
    /// </summary>
    public void DisplayDetail(ScriptableItem item)
    {
        currentItemData = item;
        var color = EWData.GetRarityColor(item.tier);
        if (itemNameLabel != null) itemNameLabel.Text = item.GetItemName();
        if (tierIcon != null) tierIcon.Color = color;
        if (tierLabel != null)
        {
            tierLabel.Text = Const(EWData.GetTierKey(item.tier));
            tierLabel.Color = color;
        }

        if (itemIcon != null) itemIcon.Sprite = item.icon.Length > 0 ? Widgets.Frame(item.icon) : null;
        if (abilityLabel != null) abilityLabel.Text = style.ApplyStyle(DialogSystem.GetItemTooltip(item));
    }
}

/// <summary>The pictures the encyclopedia and the daily summon show of a kind: the art the battle draws it with.</summary>
public static class Portraits
{
    /// <summary>
    /// Returns null when the tower has no art path, which leaves the image without a sprite.
    /// </summary>
    public static Engine.Rendering.Sprite? Tower(TowerData data)
        => Looks.TowerLook.ArtPathOf(data) is { } art ? Widgets.Frame(art) : null;

    /// <summary>
    /// An enemy's art path is a base to which "/Move" is added, so the portrait is taken from its
    /// movement art; no path gives null.
    /// </summary>
    public static Engine.Rendering.Sprite? Enemy(EnemyData data)
        => Looks.EnemyLook.ArtPathOf(data) is { } art ? Widgets.Frame(art + "/Move") : null;
}
