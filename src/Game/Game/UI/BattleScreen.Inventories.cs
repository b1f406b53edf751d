/*
 * Builds the parts of the battle screen that hold items: the two side grids, the templates for
 * dropped items, drag ghosts and slots, and the two inventory panels with their buttons.
 * buildInventories is the centre: it calls inventoryPanel once for each inventory, gives the
 * equipment one its ghost template, and hands both panels and their buttons to the InventoryManger
 * it returns. Templates describe an object once and look up references in the copy being made, so
 * each copy is wired to its own children. Panels end hidden, and their buttons open them through
 * the manager.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Placement;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;

namespace Vantorra.Game.UI;

public static partial class BattleScreen
{
    /// <summary>Cells of each side grid beside the board (treasure and shrine objects stand there).</summary>
    public static readonly IntVector2 sideGridDimensions = new IntVector2(2, 3);

    /// <summary>The slot's edge and the distance between two slots on an inventory page, canvas units.</summary>
    public const float SLOT_SIZE = 96f;

    /// <summary>
    /// Larger than the slot's edge by 14 units, which is the gap between neighbours. Changing one
    /// constant without the other changes that gap.
    /// </summary>
    public const float SLOT_SPACE = 110f;

    // The right grid is first among the tower service's children: it takes the first side grid as the right one.
    private static void buildSideGrids(Transform parent)
    {
        // Without the cell picture, a plain generated box stands in, so the side cells are visible
        // either way.
        Sprite cell = art("tiles/cell") ?? box("side-cell", new Color(0.2f, 0.26f, 0.22f, 0.6f), new Color(0.4f, 0.5f, 0.42f));
        foreach (var (name, origin) in new[] { ("Right side grid", new Vector2(5.0f, -1.45f)), ("Left side grid", new Vector2(-7.6f, -1.45f)) })
        {
            // Created inactive so that dimensions and cell size are set before the grid component
            // is activated; the tiles below are placed with GridToWorld, after activation.
            var go = new GameObject(name, parent, active: false);
            go.Transform.Position2D = origin;
            SidePlacementGrid side = go.AddComponent<SidePlacementGrid>();
            side.dimensions = sideGridDimensions;
            side.gridSize = cellSize;
            go.SetActive(true);
            for (int x = 0; x < sideGridDimensions.x; x++)
            {
                for (int y = 0; y < sideGridDimensions.y; y++)
                {
                    // Drawn at nine tenths of the cell size, so a thin gap separates the cells.
                    // With 2 by 3 cells, each side gets six of these.
                    GameObject tile = worldSprite("Side cell", go.Transform, cell, cellSize * 0.9f, 1);
                    tile.Transform.Position = new Vector3(side.GridToWorld(new IntVector2(x, y)), 0.2f);
                    tile.GetComponent<SpriteRenderer>()!.Color = new Color(1, 1, 1, 0.45f);
                }
            }
        }
    }

    // Pictures drawn by code that every copy shares: made (and uploaded) once, not again for each new copy.
    private static readonly Lazy<Texture> itemGlow = new Lazy<Texture>(() => ProceduralTextures.SoftDot("item-glow", 64));
    /// <summary>
    /// White, so that a renderer's colour shows unchanged when it tints the disc; the pick-up and
    /// the ghost share this one texture.
    /// </summary>
    private static readonly Lazy<Texture> itemDisc = new Lazy<Texture>(() => ProceduralTextures.Circle("item-disc", 64, Color.White));

    /// <summary>The pooled pick-up of a dropped item: its icon over a rarity-coloured disc, with a glow for the rarer ones.</summary>
    public static Template ItemPickUpTemplate() => Template.Build("Item pick-up", b => b
        .Component<Poolable>(p => p.initialPoolCapacity = 4)
        .Child("Glow", c => c.Scale(1.3f, 1.3f).Component<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Whole(itemGlow.Value, 64);
            // Orders 58, 59 and 60 stack glow, disc and icon from back to front; the ghost uses 80
            // and 81 and so passes over pick-ups lying on the field.
            r.SortingOrder = 58;
        }))
        .Child("Border", c => c.Scale(0.55f, 0.55f).Component<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Whole(itemDisc.Value, 64);
            r.SortingOrder = 59;
        }))
        .Child("Icon", c => c.Scale(1.4f, 1.4f).Component<SpriteRenderer>(r => r.SortingOrder = 60))
        .Component<DropItem>((d, copy) =>
        {
            // The child names must match those given to Child above, since the references are
            // found by name in each copy.
            d.rarityEffect = copy.Component<SpriteRenderer>("Glow");
            d.border = copy.Component<SpriteRenderer>("Border");
            d.itemIcon = copy.Component<SpriteRenderer>("Icon");
        }));

    /// <summary>
    /// The picture that stands for an item while its slot is dragged, built like the pick-up but
    /// larger and without a glow. Its pool starts with one copy.
    /// </summary>
    private static Template itemGhostTemplate() => Template.Build("Item ghost", b => b
        .Component<Poolable>(p => p.initialPoolCapacity = 1)
        .Child("Border", c => c.Scale(0.7f, 0.7f).Component<SpriteRenderer>(r =>
        {
            r.Sprite = Sprite.Whole(itemDisc.Value, 64);
            r.SortingOrder = 80;
        }))
        .Child("Icon", c => c.Scale(1.8f, 1.8f).Component<SpriteRenderer>(r => r.SortingOrder = 81))
        .Component<ItemGhost>((g, copy) =>
        {
            g.border = copy.Component<SpriteRenderer>("Border");
            g.icon = copy.Component<SpriteRenderer>("Icon");
        }));

    /// <summary>
    /// One slot design for both inventories and for the tower panel; draggable only decides which
    /// slot component is put on top. Anchors and pivot are all the top left corner, so a slot's
    /// position is the place of its own top left corner, measured from that of its parent.
    /// </summary>
    private static Template slotTemplate(bool draggable) => Template.Build(draggable ? "Equipment slot" : "Treasure slot", b =>
    {
        b.Component<Poolable>(p => p.initialPoolCapacity = 6)
            .Component<RectTransform>(rt => rt.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(SLOT_SIZE, SLOT_SIZE)))
            .Component<Image>(img =>
            {
                img.Sprite = W.PlateSprite;
                img.Type = ImageType.Sliced;
                img.Color = new Color(0.16f, 0.18f, 0.22f, 1f);
            })
            .Component<Button>()
            .Child("Border", c => c
                .Component<RectTransform>(rt => rt.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-6, -6)))
                .Component<Image>(img =>
                {
                    // The border is stretched to the slot with a size of minus 6, so it follows
                    // when a slot is resized: 90 units in a slot of 96, 64 in one of 70. The icon
                    // keeps its fixed 64.
                    img.Sprite = art("ui/item-frame") ?? W.PlateSprite;
                    img.Type = ImageType.Sliced;
                    img.RaycastTarget = false;
                }))
            .Child("Icon", c => c
                .Component<RectTransform>(rt => rt.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64, 64)))
                .Component<Image>(img =>
                {
                    img.PreserveAspect = true;
                    img.RaycastTarget = false;
                }));
        // Shared by both slot kinds, which works because a DraggableItemSlot is also an ItemSlot.
        // The path "." means the root of the copy, where the background image and the button sit.
        Action<ItemSlot, TemplateInstance> wire = (slot, copy) =>
        {
            slot.background = copy.Component<Image>(".");
            slot.rarityBorder = copy.Component<Image>("Border");
            slot.itemImage = copy.Component<Image>("Icon");
            slot.m_Button = copy.Component<Button>(".");
            // Each copy starts with its own OnClicked as listener; a user that wants another
            // reaction has to remove it first, as the tower panel does.
            slot.m_Button.AddListener(slot.OnClicked);
        };
        // The component type is a type argument and has to be known at compile time, so the choice
        // is a branch and not a value.
        if (draggable)
            b.Component<DraggableItemSlot>((s, copy) => wire(s, copy));
        else
            b.Component<ItemSlot>((s, copy) => wire(s, copy));
    });

    /// <summary>
    /// The two inventories on the right of the board, each a paged panel behind a button under the options: the
    /// equipment inventory (whose slots are dragged onto towers) and the treasure inventory.
    /// </summary>
    private static InventoryManger buildInventories(Transform canvas, Action click)
    {
        // Inactive until both inventories and both buttons are assigned, because the manager needs
        // all four and they are made only after it.
        var go = new GameObject("Inventories", active: false);
        InventoryManger manager = go.AddComponent<InventoryManger>();
        var sounds = new GameObject("Inventory sounds", go.Transform);
        manager.audioSource = EngineAudioSource.Effects(sounds, null, 0.6f);
        manager.openSFX = CLICK_SOUND;
        manager.closeSFX = CLICK_SOUND;

        var equipment = inventoryPanel<EquimentInventory>(canvas, "Equipment inventory", "UI_Inventory_Equipment", true, click);
        // Only the equipment inventory gets a ghost, since only its slots are draggable. It is set
        // after inventoryPanel has already updated the page once, so that first update runs
        // without it.
        equipment.itemGhostTemplate = itemGhostTemplate();
        var treasure = inventoryPanel<TreasureInventory>(canvas, "Treasure inventory", "UI_Inventory_Treasure", false, click);
        manager.equipmentInvetory = equipment;
        manager.tressureInventory = treasure;
        // The lambdas capture the manager, not an inventory, so opening goes through it. The
        // second button sits 74 units lower than the first, which leaves 10 between two 64-unit
        // plates.
        manager.equipmentButton = inventoryButton(canvas, "Equipment button", new Vector2(-12, -132), "items/iron-bracelet", () => manager.TryOpenEquipmentInventory());
        manager.tressureButton = inventoryButton(canvas, "Treasure button", new Vector2(-12, -206), "items/gold-bullion", () => manager.TryOpenTressureInventory());
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Both panels take the same place, so they would cover each other if shown together. Their
    /// right edge lies 86 units from the canvas edge; the buttons with their borders reach 80, so
    /// the panels stay clear of them.
    /// </summary>
    private static T inventoryPanel<T>(Transform canvas, string name, string titleKey, bool draggable, Action click) where T : Inventory, new()
    {
        var rt = W.Element(name, canvas, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-86, -120), new Vector2(250, 440));
        W.Plate(rt, new Color(0.1f, 0.12f, 0.16f, 0.94f));
        W.TextLine(rt.Transform, Localization.GetLocalizedString((int)Localization.TableCode.UI, titleKey), 20, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(230, 28), TextAlignment.Center);
        // The slot area ends 40 units above the panel's bottom, which keeps that strip free for
        // the page buttons.
        var layout = W.Element("Slots", rt.Transform, new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(250, 400));
        T inventory = rt.GameObject.AddComponent<T>();
        inventory.parentLayout = layout;
        // Works together with the slot constants: a slot at 15 and the next at 125 end at 221,
        // inside the panel's 250, while a third in the row would not fit.
        inventory.datumPoint = new Vector2(15, -40);
        inventory.space = SLOT_SPACE;
        // A pivot of 1 is the right edge, so a tooltip grows to the left, away from the near edge
        // of the canvas.
        inventory.tooltipPivotX = 1f;
        inventory.slotTemplate = slotTemplate(draggable);
        inventory.leftPageButton = W.SmallButton(rt.Transform, "<", new Vector2(0, 0), new Vector2(0, 0), new Vector2(10, 6), click);
        inventory.rightPageButton = W.SmallButton(rt.Transform, ">", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 6), click);
        inventory.leftPageButton.AddListener(() => inventory.PageButtonClicked(false));
        inventory.rightPageButton.AddListener(() => inventory.PageButtonClicked(true));
        // Called by hand once layout, template and page buttons are set; the panel was active when
        // the component was added, before any of these existed. Only then is it hidden.
        inventory.UpdatePage();
        rt.GameObject.SetActive(false);
        return inventory;
    }

    /// <summary>
    /// Makes the plate, frame, icon and notice dot in that order, as later children are drawn on
    /// top. Frame, icon and dot let raycasts through, so the plate's button gets the tap.
    /// </summary>
    private static InventoryButton inventoryButton(Transform canvas, string name, Vector2 at, string iconPath, Action clicked)
    {
        var rt = W.Element(name, canvas, new Vector2(1, 1), new Vector2(1, 1), at, new Vector2(64, 64));
        Image background = W.Plate(rt, new Color(0.16f, 0.18f, 0.24f, 0.95f));
        var border = W.Element("Border", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(72, 72));
        var borderImage = border.GameObject.AddComponent<Image>();
        borderImage.Sprite = art("ui/item-frame") ?? W.PlateSprite;
        borderImage.Type = ImageType.Sliced;
        borderImage.Color = new Color(1f, 0.85f, 0.35f);
        borderImage.RaycastTarget = false;
        var iconRt = W.Element("Icon", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(48, 48));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.Sprite = art(iconPath);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var noticeRt = W.Element("Notice", rt.Transform, new Vector2(1, 1), new Vector2(0.5f), new Vector2(-6, -6), new Vector2(16, 16));
        var notice = noticeRt.GameObject.AddComponent<Image>();
        notice.Sprite = Sprite.Whole(ProceduralTextures.Circle("notice-dot", 32, new Color(0.95f, 0.3f, 0.25f)), 32);
        notice.RaycastTarget = false;
        // Starts switched off; InventoryButton holds the image and can show it later.
        notice.Enabled = false;
        var button = rt.GameObject.AddComponent<Button>();
        button.AddListener(clicked);
        InventoryButton b = rt.GameObject.AddComponent<InventoryButton>();
        b.m_Image = background;
        b.borderImage = borderImage;
        b.noticeImage = notice;
        return b;
    }
}
