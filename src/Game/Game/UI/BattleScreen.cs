/*
 * Assembles a playable battle scene out of code: it creates the game objects, attaches their
 * components and wires the references between them. LoadSetup collects tower kinds, odds and
 * number looks from the content database, and Build turns that setup and an enemy path into the
 * world, the interface and the interaction controller, then hands the finished pieces back as
 * Parts. PooledTemplates reads those parts to tell a pool what to copy in advance, and DressDrops
 * fills in the looks of a drop service. Several objects are created inactive, given their fields
 * and only then activated, so that their components wake with the references in place; keep that
 * order when adding to them. The level mode in GameMaster is read while building and picks the
 * boss rush, tower or survival variants.
 */
using System.Numerics;
using Vantorra.Core.Input;
using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Scenes;
using Vantorra.Engine.Text;
using Vantorra.Engine.UI;
using Vantorra.Game.Audio;
using Vantorra.Game.ContentChecks;
using Vantorra.Game.Items;
using Vantorra.Game.Text;
using Vantorra.Game.UI.Looks;
using Vantorra.Game.VisualEffects;
using Vantorra.Game.Input;
using Vantorra.Game.Managers;
using Vantorra.Game.Maps;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.Towers.Placement;
using Vantorra.Game.UI.HUD;
using Vantorra.Game.UI.HUD.Utility;
using W = Vantorra.Game.UI.HUD.Utility.Widgets;


namespace Vantorra.Game.UI;

/// <summary>What the battle screen is built with.</summary>
public sealed class BattleScreenSetup
{
    /// <summary>
    /// Starts as a fresh library, so code that walks the tiers has an object to ask even when a
    /// caller sets nothing. The other members have no such default and stay null.
    /// </summary>
    public TowerLibrary towerLibrary { get; init; } = new TowerLibrary();
    /// <summary>
    /// Handed to the four-card shop as it is, null included.
    /// </summary>
    public RerollChance? rerollChance { get; init; }

    /// <summary>The looks of the hit numbers (ordinary, critical, other); none shows no numbers.</summary>
    public Template? damageNumber { get; init; }

    /// <summary>
    /// When this is null but the ordinary look is set, buildNumbers shows critical hits with the
    /// ordinary look.
    /// </summary>
    public Template? criticalNumber { get; init; }

    /// <summary>
    /// Falls back to the ordinary look in the same way as the critical one.
    /// </summary>
    public Template? etcNumber { get; init; }
}

/// <summary>
/// Builds the battle screen around the level: camera, the main grid and its tower service, the interaction
/// controller with the mouse scheme, the top bar, the build shop, the speed control, the dialogs and the pause key.
/// Layout numbers are in reference pixels (1280 x 720, origin bottom left) and world units.
/// </summary>
public static partial class BattleScreen
{
    /// <summary>
    /// Five columns by three rows of 1.1 units make a field 5.5 wide and 3.3 high. buildGrid uses
    /// this value both for the grid service and for the cell pictures, so the two cannot drift
    /// apart.
    /// </summary>
    public static readonly IntVector2 gridDimensions = new IntVector2(5, 3);
    /// <summary>
    /// The width of a cell in world units. The cell highlight and the merge highlight are sized
    /// from it too, so they follow when it changes.
    /// </summary>
    public const float cellSize = 1.1f;
    public static readonly Vector2 gridOrigin = new Vector2(-3.3f, -1.45f);
    /// <summary>
    /// The grid's object is put on this layer and the interaction controller's mask is built from
    /// the same constant. If the two differed, the mask would no longer select the grid.
    /// </summary>
    public const int placementLayer = Miscellaneous.PhysicsLayers.PLACEMENT;

    /// <summary>The canvas order of the carried tower's picture: over the screen's canvas, under the run screens.</summary>
    public const int ghostOverlayOrder = 1;

    /// <summary>The canvas order of the pause veil and the dialogs: over the shop (which has a canvas of its own) and the carried tower.</summary>
    public const int overShopOrder = 2;

    // The element draws on a canvas of its own over the shop's.
    private static void overTheShop(RectTransform rt)
    {
        var c = rt.GameObject.AddComponent<Canvas>();
        // Without the override the order below would have no effect, because a nested canvas
        // otherwise sorts with its parent.
        c.OverrideSorting = true;
        c.SortingOrder = overShopOrder;
    }

    /// <summary>The folder of the shop's odds under the content folder.</summary>
    public const string SHOP_FOLDER = "shop";

    /// <summary>The folder of the floating-number looks under the content folder.</summary>
    public const string TEXT_FOLDER = "text";

    /// <summary>The built screen's parts, for tests and drivers.</summary>
    public sealed class Parts
    {
        public required GameUI gameUI { get; init; }
        public required TowerPlacementGrid grid { get; init; }
        public required TowerBuildShop shop { get; init; }
        public required PlayerStateUI playerState { get; init; }
        public required GameBooster booster { get; init; }
        public required RectTransform sellRect { get; init; }
        /// <summary>The four-card shop's reroll button; none in the boss rush, whose shop has no rerolls.</summary>
        public Button? rerollButton { get; init; }
        public required InventoryManger inventories { get; init; }

        /// <summary>Makes the shrines beside the board.</summary>
        public Shrines.ShrineLook? shrineLook { get; init; }

        /// <summary>The screen's canvas (mode-specific displays are added to it).</summary>
        public Transform? canvas { get; init; }
    }

    /// <summary>The shipped tower kinds, odds and hit-number looks, from the checked content.</summary>
    /// <exception cref="ContentLoadException">The content has errors (start-up shows them instead of a battle).</exception>
    public static BattleScreenSetup LoadSetup()
    {
        // Only the first library and the first odds table are used, in the order the database
        // lists them. Index 0 is read without a count check, so this relies on content that holds
        // at least one of both.
        ContentDatabase db = GameContent.Shared.Database;
        var libraries = new List<TowerLibrary>();
        db.GetAll(libraries);
        var tables = new List<RerollChance>();
        db.GetAll(tables);
        return new BattleScreenSetup
        {
            towerLibrary = libraries[0],
            rerollChance = tables[0],
            damageNumber = db.GetTemplate("text/damage-number"),
            criticalNumber = db.GetTemplate("text/critical-number"),
            etcNumber = db.GetTemplate("text/etc-number"),
        };
    }

    /// <summary>
    /// The templates a battle on this screen takes pooled copies of from the start: every buildable tower kind
    /// (tower, body and drag ghost), the placing effect, the damage numbers and the drops; what those take in turn is
    /// found by <see cref="PoolManager.Prewarm"/>.
    /// </summary>
    public static List<Template?> PooledTemplates(Parts parts, BattleScreenSetup setup, Items.DropManager? drops)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(setup);
        // The list may contain nulls, for example when a number look is not set, and nothing here
        // removes duplicates; the nullable element type tells the caller to expect that.
        var templates = new List<Template?>();
        // Without a catalog the towers are still listed, only their drag ghosts are left out.
        var catalog = parts.gameUI.towerCatalog;
        // The tiers are named one by one, so a tier added to the enum is not prewarmed until it is
        // added here as well.
        foreach (Tier tier in new[] { Tier.Common, Tier.Uncommon, Tier.Rare, Tier.Epic, Tier.Legendary })
        {
            foreach (var data in setup.towerLibrary.GetTowers(tier))
            {
                // Kinds that cannot be built are skipped, which keeps the pool from preparing
                // copies that the shop could not ask for.
                if (!TowerCatalog.IsBuildable(data))
                    continue;
                templates.Add(data.tower);
                if (catalog != null)
                    templates.Add(catalog.GhostTemplateOf(data));
            }
        }

        if (parts.shrineLook != null)
            templates.AddRange(parts.shrineLook.PooledTemplates());
        templates.Add(parts.gameUI.putFXTemplate);
        templates.Add(setup.damageNumber);
        templates.Add(setup.criticalNumber);
        templates.Add(setup.etcNumber);
        // A battle without a drop service simply gets no coin or burst in the list. Call
        // DressDrops first, since it is what fills these two templates when they are empty.
        if (drops != null)
        {
            templates.Add(drops.goldTemplate);
            templates.Add(drops.goldBurstFXTemplate);
        }

        return templates;
    }

    /// <summary>The screen's own characters beside the string tables (numbers, "LV", "x1.5"), for the window's font.</summary>
    public const string TEXTS = "0123456789/%-x.:<>!LV ";

    /// <param name="setup">The tower kinds, odds and looks.</param>
    /// <param name="path">The enemy path's waypoints, from its start to the home base, drawn on the ground.</param>
    public static Parts Build(BattleScreenSetup setup, Vector2[] path)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.AddComponent<Camera>().BackgroundColor = new Color(0.09f, 0.11f, 0.1f);

        drawGround();
        drawPath(path);
        // The tower service finds its grid among its children when it wakes.
        var towersGo = new GameObject("Towers", active: false);
        // The grids and the shrine service are attached while the parent is still inactive, so
        // they exist and are configured by the time it is activated below.
        TowerPlacementGrid grid = buildGrid(towersGo.Transform);
        buildSideGrids(towersGo.Transform);
        towersGo.AddComponent<TowerManagement>();
        var shrines = buildShrines(towersGo, setup);
        towersGo.SetActive(true);

        new GameObject("Enemy looks").AddComponent<EnemyLook>();
        buildNumbers(setup);
        // One catalog is shared by the shop and the interaction controller, and PooledTemplates
        // later asks the same instance for the ghosts.
        var catalog = new TowerCatalog();

        // Highlights and the range circle.
        var hlGo = new GameObject("Highlights", active: false);
        HighlightController highlights = hlGo.AddComponent<HighlightController>();
        // Sorting orders in the world rise from the ground (-10) over the path (-5), the cells
        // (1), the merge highlight (2) and this highlight (3) to the range circle (19). A new
        // world sprite has to fit into that sequence.
        highlights.visual = worldSprite("Cell highlight", hlGo.Transform, art(ScreenArt.CELL_HIGHLIGHT) ?? box("cell-hl", new Color(1, 1, 1, 0.28f), new Color(1, 1, 1, 0.9f)), cellSize, 3);
        highlights.visual.SetActive(false);
        // A template rather than a single object, because several cells can need this highlight at
        // the same time. The one cell highlight above is a plain object that is switched on and
        // off.
        highlights.subVisualTemplate = Template.Build("Merge highlight", b => b.Component<SpriteRenderer>(r =>
        {
            // The second argument is pixels per world unit: 64 / 1.1 is about 58.2, which makes
            // the 64 pixel picture 1.1 units wide, exactly one cell, without scaling the object.
            r.Sprite = Sprite.Whole(mergeHighlight.Value, 64 / cellSize);
            r.SortingOrder = 2;
        }));
        RadiusVisualizerController radius = hlGo.AddComponent<RadiusVisualizerController>();
        // Created one world unit across and hidden, so its scale starts from a known size.
        radius.circle = worldSprite("Range", hlGo.Transform, ring(), 1f, 19);
        radius.circle.SetActive(false);
        hlGo.SetActive(true);

        // Canvas with the dialogs, the top bar, the shop and the speed control.
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        Transform canvas = canvasGo.Transform;

        var effects = new GameObject("Interface sounds");
        IAudioSource clickSource = EngineAudioSource.Effects(effects, null, 0.6f);
        effects.AddComponent<EnemySkillSoundPlayer>().source = EngineAudioSource.Effects(effects, null, 0.5f);
        // One delegate is passed to the builders below, so their buttons share a single click
        // source and sound.
        Action click = () => clickSource.PlayOneShot(CLICK_SOUND);
        // The boss rush sells from a picked pool with one summon button instead of the four cards.
        bool bossRush = GameMaster.levelMode == Core.Utility.LevelMode.BossRush;
        IAudioSource shopSounds = EngineAudioSource.Effects(effects, null, 0.7f);
        RectTransform sellRect;
        // Stays null in the boss rush and ends up so in Parts, so users of the button must check
        // for it.
        Button? reroll = null;
        TowerBuildShop shop;
        if (bossRush)
            shop = buildBossRushShop(canvas, setup, catalog, shopSounds, click, out sellRect);
        else
        {
            shop = buildShop(canvas, setup, catalog, shopSounds, out sellRect, out Button cards);
            reroll = cards;
        }

        // The bar needs the finished shop, because the player's display keeps a reference to it;
        // this call therefore has to follow the choice of shop.
        PlayerStateUI player = buildTopBar(canvas, shop, EngineAudioSource.Effects(effects, null, 0.5f), click);
        GameBooster booster = buildBooster(canvas, click);
        buildNotice(canvas);
        buildBanList(canvas, setup.towerLibrary);
        // Covers the full 1280 x 720 reference area from the bottom left corner, so positions
        // inside it equal screen positions in reference pixels.
        W.Element("Level effects", canvas, Vector2.Zero, new Vector2(1280f, 720f)).GameObject.AddComponent<LevelEffectBar>();
        // The inventories under the pause overlay and the dialogs: an item's tooltip shows over its panel.
        InventoryManger inventories = buildInventories(canvas, click);
        buildPanels(canvas, radius, click);
        buildPauseOverlay(canvas);
        buildDialogs(canvas);
        GhostOverlay.Build(ghostOverlayOrder);

        // The interaction controller with the pointer service and the mouse scheme.
        var battleGo = new GameObject("Battle", active: false);
        // The boss rush controller is held as a plain GameUI from here on, so the wiring below
        // serves both kinds.
        GameUI gameUI = bossRush ? battleGo.AddComponent<BR_GameUI>() : battleGo.AddComponent<GameUI>();
        gameUI.highlightController = highlights;
        gameUI.radiusVisualizerController = radius;
        // A mask has one bit per layer, so shifting 1 by the layer number sets that layer's bit
        // alone and leaves the others out of the query.
        gameUI.placementAreaMask = 1 << placementLayer;
        // The same rectangle that the shop builder returned, so the area tested for a sale is the
        // panel the player sees.
        gameUI.sellRect = sellRect;
        gameUI.audioPlayer = battleGo.AddComponent<GameUIAudioPlayer>();
        gameUI.audioPlayer.audioSource = EngineAudioSource.Effects(battleGo, null, 0.8f);
        gameUI.towerCatalog = catalog;
        // The input components join the same inactive object as the controller and wake with it in
        // the activation below, after the controller's fields are filled.
        battleGo.AddComponent<InputController>();
        battleGo.AddComponent<EventSystemController>();
        battleGo.AddComponent<KeyboardMouseInput>();
        battleGo.AddComponent<PauseKey>();
        battleGo.SetActive(true);

        return new Parts { gameUI = gameUI, grid = grid, shop = shop, playerState = player, booster = booster, sellRect = sellRect, rerollButton = reroll, inventories = inventories, shrineLook = shrines, canvas = canvas };
    }

    // The shrine service beside the tower service: the lab's activated shrines stand on the left side grid.
    private static Shrines.ShrineLook buildShrines(GameObject towers, BattleScreenSetup setup)
    {
        ContentDatabase db = GameContent.Shared.Database;
        // The look is given the towers' transform and is also returned to Build, which stores it
        // in Parts so that its templates can be prewarmed.
        var look = new Shrines.ShrineLook(db, towers.Transform);
        var service = towers.AddComponent<Shrines.ShrineManagement>();
        // The service does not know how a shrine is drawn; it calls this factory for one. It is
        // set while the towers object is still inactive, so the factory is there before the
        // service wakes.
        service.shrineFactory = look.Make;
        service.shrineTable = GameContent.Shared.Tables.shrineTable;
        service.towerLibrary = setup.towerLibrary;
        var libraries = new List<Items.ItemLibrary>();
        db.GetAll(libraries);
        // Item content is optional here: with no library in the database the service gets null,
        // unlike the tower library in LoadSetup, which has to exist.
        service.itemLibrary = libraries.Count > 0 ? libraries[0] : null;
        return look;
    }

    /// <summary>
    /// Gives the scene's drop service its pooled coin (the gold icon, flying to the top bar) and the gold burst of a
    /// sale (a short spray of coin sparks).
    /// </summary>
    public static void DressDrops(DropManager drops)
    {
        ArgumentNullException.ThrowIfNull(drops);
        // The assignments in this method only fill empty slots, so a template that a caller has
        // already set is kept and calling the method twice does not build the looks again.
        drops.goldTemplate ??= Template.Build("Gold coin", b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 12)
            .Component<LibrarySprite>(l =>
            {
                l.path = ScreenArt.GOLD_ICON;
                l.scale = 0.75f;
                l.sortingOrder = 60;
            })
            .Component<DropCurrency>());
        // Null when the art lacks the spark; the burst then uses a drawn soft dot.
        Texture? spark = art(ScreenArt.COIN_SPARK)?.Texture;
        drops.goldBurstFXTemplate ??= Template.Build("Gold burst", b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 2)
            .Component<FXBase>()
            .Component<ParticleSystem>(ps =>
            {
                // With no continuous rate and no looping, the 14 sparks of the burst are the whole
                // effect. The last of them is gone after at most 0.1 + 0.6 = 0.7 seconds, just
                // before the 0.8 second timer below ends the object. Raise that timer together
                // with the lifetime or the duration, or sparks will vanish in mid-air.
                ps.Texture = spark ?? ProceduralTextures.SoftDot("gold-spark", 16);
                ps.Looping = false;
                ps.Duration = 0.1f;
                ps.RateOverTime = 0f;
                ps.BurstCount = 14;
                ps.StartLifetimeMin = 0.35f;
                ps.StartLifetimeMax = 0.6f;
                ps.StartSpeedMin = 1.5f;
                ps.StartSpeedMax = 3f;
                ps.StartSizeMin = 0.18f;
                ps.StartSizeMax = 0.28f;
                ps.StartColor = new Color(1f, 0.85f, 0.3f);
                // The alpha of 0 lets a spark fade out over its life instead of popping away.
                ps.EndColor = new Color(1f, 0.7f, 0.2f, 0f);
                ps.Gravity = new Vector2(0, -5f);
                ps.SortingOrder = 55;
            })
            .Component<AutoDestroy>(d => d.timer = 0.8f));
        drops.itemTemplate ??= ItemPickUpTemplate();
        // The pick-ups' icons are loaded now rather than at each kind's first drop.
        if (ContentChecks.GameContent.Shared.Database.TryGet<ItemLibrary>(ContentChecks.ItemContentCheck.ITEM_LIBRARY, out var items))
            items.WarmIcons();
    }

    // ----- World -----

    /// <summary>A picture of the art library, or none (logged once) when the art lacks it.</summary>
    private static Sprite? art(string path) => ArtSprites.TryGet(path);

    /// <summary>The whole picture of an art entry as a texture that repeats (for tiling along a line), or none.</summary>
    private static Texture? repeating(string path)
    {
        // A picture that was not read from a file has no path to load again, so it counts as
        // missing and the caller uses its fallback.
        if (art(path) is not { } sprite || sprite.Texture.FilePath is not { } file)
            return null;
        // Loads the file as a texture separate from the one the sprite uses. Repeating works on a
        // whole texture, so it has to hold this picture alone.
        return Texture.FromPng(file);
    }

    /// <summary>The ground under the field: the ground tile repeated over the view.</summary>
    private static void drawGround()
    {
        Sprite? tile = art(ScreenArt.GROUND);
        if (tile == null)
            return;
        var go = new GameObject("Ground");
        // The larger z puts the ground behind the path at 0.5 and the cells at 0.2, in agreement
        // with the sorting orders.
        go.Transform.Position = new Vector3(0, 0, 0.8f);
        // Both sizes must be above zero, because they are the steps of the loops below.
        float w = tile.WorldSize.X, h = tile.WorldSize.Y;
        // Tiles are laid from the lower left until the far edge is passed, so the last column and
        // row may stick out. A tile of 2 x 2 units starts at x = -9.5, -7.5 and so on to 8.5,
        // which gives 10 columns, and at y = -5.5 to 4.5, which gives 6 rows.
        for (float x = -9.5f; x < 9.5f; x += w)
        {
            for (float y = -5.5f; y < 5.5f; y += h)
            {
                var t = new GameObject("Ground tile", go.Transform);
                // The loop counts the tile's left and bottom edges while a sprite sits on its
                // centre, hence the half size added to both.
                t.Transform.LocalPosition = new Vector3(x + w / 2, y + h / 2, 0);
                var r = t.AddComponent<SpriteRenderer>();
                r.Sprite = tile;
                r.SortingOrder = -10;
            }
        }
    }

    /// <summary>The enemy path: one strip per leg, each running half a width past its corners so the corners close square.</summary>
    private static void drawPath(Vector2[] points)
    {
        const float width = 0.7f;
        Texture texture = repeating("tiles/path") ?? ProceduralTextures.Stripes("path", 32, 16, new Color(0.36f, 0.3f, 0.22f), new Color(0.42f, 0.35f, 0.26f));
        var root = new GameObject("Path line");
        root.Transform.Position = new Vector3(0, 0, 0.5f);
        // With fewer than two points the loop does not run and no path is drawn.
        for (int i = 0; i + 1 < points.Length; i++)
        {
            // The leg's direction with a length of half the path's width. Neighbouring points must
            // differ, since a leg of zero length has no direction to normalize.
            Vector2 along = Vector2.Normalize(points[i + 1] - points[i]) * (width / 2f);
            var leg = new GameObject("Path leg", root.Transform);
            var line = leg.AddComponent<LineRenderer>();
            line.Texture = texture;
            line.TextureMode = LineTextureMode.Tile;
            line.Width = width;
            line.SortingOrder = -5;
            // Only inner corners are extended; the path's two ends stay on their points. For
            // (0,0), (4,0), (4,3) the first leg runs from (0,0) to (4.35,0) and the second from
            // (4,-0.35) to (4,3), so the two strips overlap in a full square at the corner.
            line.SetPositions(new[] { i == 0 ? points[i] : points[i] - along, i + 2 == points.Length ? points[i + 1] : points[i + 1] + along });
        }
    }

    /// <summary>
    /// Creates the service that shows hit numbers. The ordinary look decides whether it exists at
    /// all: without it no service is made, even if the critical or the other look is set.
    /// </summary>
    private static void buildNumbers(BattleScreenSetup setup)
    {
        if (setup.damageNumber == null)
            return;
        var go = new GameObject("FloatingTextManager", active: false);
        var numbers = go.AddComponent<FloatingTextManager>();
        numbers.defaultTemplate = setup.damageNumber;
        // Both special looks fall back to the ordinary one, so the three templates are non-null
        // once the object is activated.
        numbers.criticalTemplate = setup.criticalNumber ?? setup.damageNumber;
        numbers.etcTemplate = setup.etcNumber ?? setup.damageNumber;
        numbers.randomRange = new Vector2(0.3f, 0.15f);
        go.SetActive(true);
    }

    /// <summary>
    /// Makes the board: the grid service, the trigger that pointer queries hit, and one picture for
    /// each cell.
    /// </summary>
    private static TowerPlacementGrid buildGrid(Transform parent)
    {
        var go = new GameObject("Main grid", parent, active: false) { Layer = placementLayer };
        go.Transform.Position2D = gridOrigin;
        TowerPlacementGrid grid = go.AddComponent<TowerPlacementGrid>();
        // Dimensions and cell size come before the activation and before the collider is sized,
        // because the collider takes its size and offset from the grid.
        grid.dimensions = gridDimensions;
        grid.gridSize = cellSize;
        go.SetActive(true);
        var box = go.AddComponent<BoxCollider>();
        box.Size = grid.colliderSize;
        box.Offset = grid.colliderOffset;
        // A trigger can be found by queries without pushing bodies that touch it.
        box.IsTrigger = true;
        // The local variable for the collider hides the method of the same name, which is why the
        // call is qualified with the class.
        Sprite cell = art(ScreenArt.CELL) ?? BattleScreen.box("cell", new Color(0.2f, 0.26f, 0.22f, 0.9f), new Color(0.4f, 0.5f, 0.42f));
        for (int x = 0; x < gridDimensions.x; x++)
        {
            for (int y = 0; y < gridDimensions.y; y++)
            {
                // At 96 percent a cell picture is 1.056 units wide, which leaves a gap of 0.044
                // between neighbours as grid lines.
                GameObject tile = worldSprite("Cell", go.Transform, cell, cellSize * 0.96f, 1);
                // The position comes from the grid's own conversion instead of being worked out
                // here, so the pictures sit where towers will snap.
                tile.Transform.Position = new Vector3(grid.GridToWorld(new IntVector2(x, y)), 0.2f);
            }
        }

        return grid;
    }

    // Drawn by code once and shared by every merge highlight (a new copy makes and uploads no picture of its own).
    private static readonly Lazy<Texture> mergeHighlight = new Lazy<Texture>(() => ProceduralTextures.Circle("merge-hl", 64, new Color(1f, 0.85f, 0.2f, 0.45f)));

    /// <summary>
    /// Draws 64 x 64 pixels at 64 pixels per unit, so the sprite is one unit wide and worldSprite's
    /// scale then equals the wanted size.
    /// </summary>
    private static Sprite box(string name, Color fill, Color border) => Sprite.Whole(ProceduralTextures.RoundedBox(name, 64, 64, 8, fill, border, 2), 64);

    /// <summary>
    /// A 128 pixel disc, one world unit across, with a bright rim and a faint blue filling.
    /// </summary>
    private static Sprite ring() => Sprite.Whole(ProceduralTextures.Draw("range-ring", 128, 128, (x, y) =>
    {
        // The centre of a 128 pixel picture lies between pixels 63 and 64, hence 63.5. Pixel (125,
        // 64) is about 61.5 from it and falls in the rim between 60 and 63; pixel (64, 64) is
        // about 0.7 away and gets the filling; pixel (127, 64) is more than 63 away and stays
        // clear.
        float dx = x - 63.5f, dy = y - 63.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        if (d > 63f) return Color.Clear;
        return d > 60f ? new Color(1, 1, 1, 0.7f) : new Color(0.6f, 0.85f, 1f, 0.12f);
    }), 128);

    /// <summary>
    /// Creates a sprite object scaled to a wanted width, whatever the resolution of its picture.
    /// </summary>
    private static GameObject worldSprite(string name, Transform parent, Sprite sprite, float worldSize, int order)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        // The factor comes from the width alone and is applied to both axes, so a picture that is
        // not square keeps its proportions and its height may differ from the wanted size. It is a
        // local scale, so a scaled parent would change the result.
        float s = worldSize / sprite.WorldSize.X;
        go.Transform.LocalScale = new Vector3(s, s, 1);
        return go;
    }

    // ----- Interface -----

    // A soft band leaning to the right, brightest along its middle line.
    private static readonly Sprite shineBand = Sprite.Whole(ProceduralTextures.Draw("legendary-shine", 46, 128, (x, y) =>
    {
        // The middle line moves a quarter pixel per row: x = 7 at y = 0, 23 at y = 64 and nearly
        // 39 in the last row. That slope is the lean of the band.
        float middle = 23f + (y - 64f) * 0.25f;
        float d = MathF.Abs(x - middle) / 12f;
        // The brightness falls with the square of the distance and reaches zero 12 pixels from the
        // middle. At y = 64 the alpha is 1 at x = 23, 0.25 at x = 29 and 0 at x = 35.
        return d >= 1f ? Color.Clear : new Color(1f, 1f, 1f, (1f - d) * (1f - d));
    }), 100);

    /// <summary>
    /// Builds the bar with level, experience, life, gold, souls, tier odds and wave state, plus the
    /// countdown beside it, and returns the player's display. The wave display lives on the same
    /// object but is not returned.
    /// </summary>
    private static PlayerStateUI buildTopBar(Transform canvas, TowerBuildShop shop, IAudioSource sounds, Action click)
    {
        var bar = W.Element("Top bar", canvas, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(1268, 52));
        W.Plate(bar, new Color(0.1f, 0.12f, 0.16f, 0.92f));
        // Switched off until the end of the method, so that the player's and the wave's displays
        // wake with their labels assigned.
        bar.GameObject.SetActive(false);
        PlayerStateUI p = bar.GameObject.AddComponent<PlayerStateUI>();
        p.buildShop = shop;
        p.audioSource = sounds;
        p.tooltipPivot = new Vector2(0.1f, 1.25f);
        Vector2 left = new Vector2(0, 0.5f);
        p.levelLabel = W.TextLine(bar.Transform, "LV 1", 22, left, left, new Vector2(16, 0), new Vector2(80, 30));
        // The label has to be hit by the pointer for the button on the same object to receive a
        // click.
        p.levelLabel.RaycastTarget = true;
        var levelButton = p.levelLabel.GameObject.AddComponent<Button>();
        levelButton.AddListener(p.OnClickedLevel);
        levelButton.AddListener(click);
        p.xpLabel = W.TextLine(bar.Transform, "0 / 4", 16, left, left, new Vector2(96, 0), new Vector2(80, 24));
        p.xpLabel.Color = new Color(0.75f, 0.8f, 0.9f);
        p.healthImage = icon(bar.Transform, "life", new Color(0.95f, 0.3f, 0.35f), new Vector2(190, 0), p.OnClickedLifeIcon, click);
        p.lifeLabel = W.TextLine(bar.Transform, "", 20, left, left, new Vector2(218, 0), new Vector2(80, 28));
        p.goldImage = icon(bar.Transform, "gold", new Color(1f, 0.83f, 0.2f), new Vector2(300, 0), p.OnClickedGoldIcon, click);
        p.goldLabel = W.TextLine(bar.Transform, "", 20, left, left, new Vector2(328, 0), new Vector2(70, 28));
        p.soulImage = icon(bar.Transform, "souls", new Color(0.55f, 0.8f, 1f), new Vector2(400, 0), p.OnClickedSoulIcon, click);
        p.soulLabel = W.TextLine(bar.Transform, "", 20, left, left, new Vector2(428, 0), new Vector2(70, 28));
        // The five labels start at x = 520, 582, 644, 706 and 768, a pitch of 62 for a width of
        // 60. The display's array must have room for five.
        for (int t = 0; t < 5; t++)
            p.oddsLabels[t] = W.TextLine(bar.Transform, "", 17, left, left, new Vector2(520 + t * 62, 0), new Vector2(60, 26));

        // The tower counts floors where the other modes name the act.
        WaveStateUI wave = GameMaster.levelMode switch
        {
            Core.Utility.LevelMode.TowerOfSilence => bar.GameObject.AddComponent<TOS_WaveStateUI>(),
            Core.Utility.LevelMode.BossRush => bar.GameObject.AddComponent<BR_WaveStateUI>(),
            Core.Utility.LevelMode.Survival => bar.GameObject.AddComponent<SM_WaveStateUI>(),
            _ => bar.GameObject.AddComponent<WaveStateUI>(),
        };
        Vector2 right = new Vector2(1, 0.5f);
        wave.actLabel = W.TextLine(bar.Transform, "", 20, right, right, new Vector2(-250, 0), new Vector2(220, 28), TextAlignment.Right);
        // Only the boss rush display has the unit count fields, so the pattern test both checks
        // the mode and gives access to them.
        if (wave is BR_WaveStateUI bossRush)
        {
            // The living enemies against the limit, left of the stage's name.
            bossRush.unitCountLabel = W.TextLine(bar.Transform, "0", 20, right, right, new Vector2(-370, 0), new Vector2(70, 28), TextAlignment.Right);
            bossRush.unitCountLabel.Color = new Color(1f, 0.55f, 0.45f);
            bossRush.unitCountLabel.RaycastTarget = true;
            var unitCountButton = bossRush.unitCountLabel.GameObject.AddComponent<Button>();
            unitCountButton.AddListener(bossRush.OnUnitCountButtonClicked);
            unitCountButton.AddListener(click);
            // The count is right-aligned and ends at -370; this label is 54 wide and ends at -316,
            // so it begins at -370 as well. The two read as one text, such as 12/70, while only
            // the count changes width.
            bossRush.totalUnitCountLabel = W.TextLine(bar.Transform, "/70", 20, right, right, new Vector2(-316, 0), new Vector2(54, 28));
        }
        // The place stays fixed and the countdown moves inside it, so an offset of zero means
        // fully shown. At the offset of 140 set below, the lower edge is 42 pixels above the top
        // of the screen: the centre goes from -81 to 59, less half the height of 34.
        var timerHome = W.Element("Countdown place", canvas, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-136, -64), new Vector2(220, 34));
        var timer = W.Element("Countdown", timerHome.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 34));
        W.Plate(timer, new Color(0.12f, 0.14f, 0.2f, 0.92f));
        var fill = W.Element("Bar", timer.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(160, 12));
        var bar2 = fill.GameObject.AddComponent<Image>();
        bar2.Color = new Color(1f, 0.55f, 0.25f);
        // A filled image is cut off according to its fill amount, so the remaining time can be
        // shown without resizing the element.
        bar2.Type = ImageType.Filled;
        bar2.FillMethod = FillMethod.Horizontal;
        wave.timerBar = bar2;
        wave.countdownLabel = W.TextLine(timer.Transform, "", 20, right, right, new Vector2(-10, 0), new Vector2(40, 28), TextAlignment.Right);
        // The countdown hides above the screen and slides down under the bar while a round is awaited.
        timer.AnchoredPosition = new Vector2(0, 140);
        wave.timerTransform = timer;
        if (GameMaster.levelMode == Core.Utility.LevelMode.TowerOfSilence)
            buildTowerScale(canvas, click);
        // Comes last on purpose: from here on the displays may use what was assigned above.
        bar.GameObject.SetActive(true);
        return p;
    }

    // The tower mode's life scale under the top bar: its bar shows the step, a click explains it.
    private static void buildTowerScale(Transform canvas, Action click)
    {
        // The steps and the term come from the content database by path; nothing about the scale's
        // rules is fixed here but its looks.
        var steps = GameContent.Shared.Database.Get<TowerScaleSteps>(TowerScaleSteps.PATH);
        var rt = W.Element("Tower scale", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -64), new Vector2(230, 30));
        W.Plate(rt, new Color(0.12f, 0.14f, 0.2f, 0.92f));
        var title = W.Localize(W.TextLine(rt.Transform, "", 15, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(96, 24)), Localization.TableCode.Game, "Game_UI_Title_TOS");
        title.RaycastTarget = false;
        var back = W.Element("Bar back", rt.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(108, 0), new Vector2(112, 12));
        back.GameObject.AddComponent<Image>().Color = new Color(0.05f, 0.05f, 0.08f);
        // Has the same place and size as the back and is created after it, so it is drawn on top
        // and the dark back shows where the fill ends.
        var fillRt = W.Element("Bar", rt.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(108, 0), new Vector2(112, 12));
        var fill = fillRt.GameObject.AddComponent<Image>();
        fill.Color = new Color(0.45f, 0.9f, 0.55f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var scale = rt.GameObject.AddComponent<TowerScale>();
        scale.scaleBuff = steps.steps;
        scale.term = steps.term;
        scale.fillBar = fill;
        scale.pivot = new Vector2(0.1f, 1.25f);
        var button = rt.GameObject.AddComponent<Button>();
        button.AddListener(scale.OnButtonClicked);
        button.AddListener(click);
    }

    /// <summary>
    /// Makes a clickable picture for the top bar. The name serves both as the element's name and as
    /// the art path, so "life" looks up icons/life; the colour is used only for the drawn circle
    /// that replaces missing art.
    /// </summary>
    private static Image icon(Transform parent, string name, Color color, Vector2 at, Action clicked, Action click)
    {
        var rt = W.Element(name, parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), at, new Vector2(24, 24));
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = art("icons/" + name) ?? Sprite.Whole(ProceduralTextures.Circle("icon-" + name, 32, color), 32);
        img.PreserveAspect = true;
        var button = rt.GameObject.AddComponent<Button>();
        button.AddListener(clicked);
        button.AddListener(click);
        return img;
    }

    /// <summary>
    /// Builds the four-card shop and returns the sell area and the reroll button beside it, because
    /// Build passes both on to other parts.
    /// </summary>
    private static TowerBuildShop buildShop(Transform canvas, BattleScreenSetup setup, TowerCatalog catalog, IAudioSource sounds, out RectTransform sellRect, out Button rerollButton)
    {
        var rt = W.Element("Shop", canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(800, 146));
        // The shop draws on a canvas of its own, so that the tutorial can lift it over its darkening.
        var shopCanvas = rt.GameObject.AddComponent<Canvas>();
        shopCanvas.OverrideSorting = true;
        W.Plate(rt, new Color(0.1f, 0.12f, 0.16f, 0.94f));
        // Holds four cards at a pitch of 165: 4 x 165 = 660. Changing the pitch in makeCard or the
        // number of cards means changing this width too.
        var row = W.Element("Cards", rt.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(660, 128));
        // Centred and 780 wide in a plate of 800, so it spans 10 to 790. That covers the cards (10
        // to 670) as well as the reroll button (678 to 790).
        var sell = W.Element("Sell", rt.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(780, 128));
        W.Plate(sell, new Color(0.55f, 0.16f, 0.14f, 0.95f));
        Label sellText = W.FillText(sell.Transform, "", 28, TextAlignment.Center);
        sell.GameObject.SetActive(false);
        sellRect = sell;

        var rr = W.Element("Reroll", rt.Transform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-10, 0), new Vector2(112, 128));
        W.Plate(rr, new Color(0.25f, 0.42f, 0.75f));
        rerollButton = rr.GameObject.AddComponent<Button>();
        W.Localize(W.TextLine(rr.Transform, "", 18, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(108, 26), TextAlignment.Center), Localization.TableCode.Game, "Game_UI_Reroll");
        Label cost = W.TextLine(rr.Transform, "2", 30, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(100, 36), TextAlignment.Center);
        var disabled = W.Element("Disabled", rr.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(112, 128));
        Image cover = W.Plate(disabled, new Color(0, 0, 0, 0.55f));
        // The cover only darkens the button and lets the pointer through, so it does not decide
        // whether a press counts.
        cover.RaycastTarget = false;

        // Anchored to the shop's top edge by its own lower edge, so it sits 4 pixels above the
        // shop and covers no card.
        var alarmGo = W.Element("Alarm", rt.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(240, 26));
        W.Plate(alarmGo, new Color(0.85f, 0.35f, 0.15f, 0.9f));
        W.FillText(alarmGo.Transform, "!", 20, TextAlignment.Center);
        // The sell panel covers the whole row, the reroll button included, while a tower is carried.
        sell.Transform.SetAsLastSibling();

        // The shop is switched off while its fields are set and switched on at the end, so it
        // wakes with its library, layouts and card factory.
        rt.GameObject.SetActive(false);
        TowerBuildShop shop = rt.GameObject.AddComponent<TowerBuildShop>();
        shop.towerLibrary = setup.towerLibrary;
        shop.towerCatalog = catalog;
        shop.audioSource = sounds;
        shop.rerollChanceTable = setup.rerollChance;
        shop.panelLayout = row.GameObject;
        shop.sellLayout = sell.GameObject;
        shop.sellLabel = sellText;
        shop.rerollButton = rerollButton;
        shop.rerollCostLabel = cost;
        shop.rerollDisabledImage = cover;
        AlarmEffect alarm = rt.GameObject.AddComponent<AlarmEffect>();
        alarm.alarmRect = alarmGo.GameObject;
        shop.alarmEffect = alarm;
        // The shop gets its cards by calling this with a parent and an index, so it needs no
        // knowledge of how a card is laid out.
        shop.slotFactory = makeCard;
        rt.GameObject.SetActive(true);
        return shop;
    }

    /// <summary>
    /// Lays out one card and fills the slot's references. Later children are drawn over earlier
    /// ones, so the order here matters: frame, info, the cover for an unaffordable card, the ban
    /// tint and then the shine.
    /// </summary>
    private static TowerBuildSlot makeCard(Transform parent, int index)
    {
        // Card 2 starts at 330 and ends at 485; the next starts at 495, which leaves 10 pixels
        // between cards.
        var rt = W.Element("Card " + index, parent, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(index * 165f, 0), new Vector2(155, 128));
        // This plate fills the whole card. The pictures laid over it ignore the pointer, so a
        // press reaches the card itself.
        Image outline = W.Plate(rt, Color.White);
        Sprite? plainCard = art(ScreenArt.CARD);
        if (plainCard != null)
            outline.Sprite = plainCard;
        var inner = W.Element("Frame", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(139, 112));
        Image frame = W.Plate(inner, new Color(1, 1, 1, 0.2f));
        frame.RaycastTarget = false;
        var info = W.Element("Info", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(155, 128));
        var iconRt = W.Element("Icon", info.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -6), new Vector2(68, 68));
        var iconImg = iconRt.GameObject.AddComponent<Image>();
        iconImg.RaycastTarget = false;
        iconImg.PreserveAspect = true;
        Label name = W.TextLine(info.Transform, "", 13, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(150, 22), TextAlignment.Center);
        Label trait = W.TextLine(info.Transform, "", 13, new Vector2(0, 0), new Vector2(0, 0), new Vector2(8, 10), new Vector2(100, 22));
        trait.Color = new Color(0.75f, 0.82f, 0.95f);
        Label cost = W.TextLine(info.Transform, "", 18, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-8, 8), new Vector2(50, 24), TextAlignment.Right);
        cost.Color = new Color(1f, 0.84f, 0.3f);
        var coverRt = W.Element("Cannot afford", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(155, 128));
        Image cover = W.Plate(coverRt, new Color(0, 0, 0, 0.6f));
        cover.RaycastTarget = false;
        // The cover and the ban tint start hidden through their visibility while their objects
        // stay active; the shine below is instead switched by activating its object.
        cover.Visible = false;
        var banRt = W.Element("Banned", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(155, 128));
        Image ban = W.Plate(banRt, new Color(0.6f, 0.05f, 0.05f, 0.5f));
        ban.RaycastTarget = false;
        ban.Visible = false;

        // The legendary shine: a slanted light band sweeping over the card, on when a legendary kind is shown.
        var shineRt = W.Element("Legendary shine", rt.Transform, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(46, 128));
        // Off before the effect is attached, so the effect gets its band and sweep width before it
        // can wake.
        shineRt.GameObject.SetActive(false);
        var band = shineRt.GameObject.AddComponent<Image>();
        band.Sprite = shineBand;
        // Starts fully transparent, so the band does not show until its alpha is raised.
        band.Color = new Color(1f, 0.95f, 0.7f, 0f);
        band.RaycastTarget = false;
        var shine = shineRt.GameObject.AddComponent<BuildSlotLegendaryEffect>();
        shine.frameImage = band;
        shine.sweepWidth = 130f;

        TowerBuildSlot slot = rt.GameObject.AddComponent<TowerBuildSlot>();
        slot.legendaryEffect = shineRt.GameObject;
        slot.outLine = outline;
        // Null when the art lacks the card picture, in which case the outline above also keeps its
        // plain plate.
        slot.soldOutFrame = plainCard;
        // The array index is cast to the tier, so the frames must stay in the order of the enum. A
        // tier without art leaves null in its place.
        for (int t = 0; t < slot.tierFrames.Length; t++)
            slot.tierFrames[t] = art(ScreenArt.CardFrame((Tier)t));
        slot.bottomFrame = frame;
        slot.towerInfo = info.GameObject;
        slot.towerIcon = iconImg;
        slot.nameLabel = name;
        slot.traitLabel = trait;
        slot.costLabel = cost;
        slot.canAffordImage = cover;
        slot.banImage = ban;
        return slot;
    }

    /// <summary>The sound of a pressed button.</summary>
    public const string CLICK_SOUND = GameSounds.CLICK;

    private static GameBooster buildBooster(Transform canvas, Action click)
    {
        var rt = W.Element("Speed", canvas, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 12), new Vector2(200, 56));
        W.Plate(rt, new Color(0.1f, 0.12f, 0.16f, 0.92f));
        GameBooster b = rt.GameObject.AddComponent<GameBooster>();
        // The position in the array carries the meaning: 0 is the "<" button and 1 is the ">"
        // button.
        b.buttons[0] = W.SmallButton(rt.Transform, "<", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(6, 0), click);
        b.buttons[1] = W.SmallButton(rt.Transform, ">", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, 0), click);
        b.speedLabel = W.TextLine(rt.Transform, "x1", 24, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80, 30), TextAlignment.Center);
        return b;
    }

    private static void buildNotice(Transform canvas)
    {
        var rt = W.Element("Round banner", canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(0, 150), new Vector2(320, 64));
        W.Plate(rt, new Color(0.12f, 0.1f, 0.08f, 0.85f));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // The banner lies over the middle of the screen, so it must let the pointer through to the
        // board behind it.
        group.BlocksRaycasts = false;
        var iconRt = W.Element("Icon", rt.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(48, 48));
        var icon = iconRt.GameObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        WaveNotice notice = GameMaster.levelMode == Core.Utility.LevelMode.BossRush ? rt.GameObject.AddComponent<BR_WaveNotice>() : rt.GameObject.AddComponent<WaveNotice>();
        notice.waveIcon = icon;
        notice.waveSprite = art(ScreenArt.MAP_BATTLE);
        notice.bossSprite = art(ScreenArt.MAP_BOSS);
        // The group covers the plate, the icon and the text, so the banner can be faded as one.
        notice.visual = group;
        notice.roundLabel = W.FillText(rt.Transform, "", 34, TextAlignment.Center);
    }

    // The mission's banned towers: a button beside the damage button and the panel it opens (gone outside a mission).
    private static void buildBanList(Transform canvas, TowerLibrary towers)
    {
        // The button starts with an empty action because the tool that handles the click is
        // attached to the button itself and does not exist yet; the real listener follows below.
        var button = W.Localize(W.Button("BanListButton", canvas, new Vector2(-446, -236), new Vector2(108, 40), "", () => { }, 18), Localization.TableCode.UI, "UI_Quest_BanList");
        var tool = button.GameObject.AddComponent<HUD.ETC.BanListDisplayTool>();
        tool.towerLibrary = towers;
        button.AddListener(tool.OnButtonClicked);
        var panel = W.Canvas("BanListPanel", 40, canvas);
        var frame = W.Element("Frame", panel.Transform, new Vector2(-330, 20), new Vector2(520, 300));
        W.Window("Window", frame.Transform, Vector2.Zero, new Vector2(520, 300));
        W.Localize(W.Label("Title", frame.Transform, new Vector2(0, 120), new Vector2(480, 34), "", 22), Localization.TableCode.UI, "UI_Quest_Banned");
        // Makes one row of icons, 110 apart across and 60 apart down. Four icons stand at x =
        // -165, -55, 55 and 165; a row of three leaves the last place empty. Rows 0 to 3 lie at y
        // = 65, 5, -55 and -115. The star is only the first picture.
        Image[] row(int index, int count)
        {
            var images = new Image[count];
            for (int i = 0; i < count; i++)
            {
                // The invariant culture keeps names such as Ban0_3 the same under any language
                // setting.
                images[i] = W.Icon("Ban" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), frame.Transform, new Vector2(-165 + i * 110, 65 - index * 60), new Vector2(52, 52), ScreenArt.STAR);
                images[i].RaycastTarget = false;
            }

            return images;
        }

        // The rows follow the tiers from top to bottom. The row lengths set how many icons the
        // tool has for a tier, and there is no row for legendary towers.
        tool.commonTowers = row(0, 4);
        tool.uncommonTowers = row(1, 4);
        tool.rareTowers = row(2, 3);
        tool.epicTowers = row(3, 3);
        tool.tooltipCanvas = panel;
        // Hidden once it is complete; the button's tool holds the panel and can show it.
        panel.GameObject.SetActive(false);
    }

    private static void buildPauseOverlay(Transform canvas)
    {
        // Has the size of the whole reference screen, so the veil darkens everything drawn below
        // its canvas.
        var rt = W.Element("Pause", canvas, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1280, 720));
        overTheShop(rt);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = new Color(0, 0, 0, 0.55f);
        W.Localize(W.FillText(rt.Transform, "", 40, TextAlignment.Center), Localization.TableCode.Game, "Game_UI_Paused");
        rt.GameObject.AddComponent<PauseOverlay>();
    }

    private static void buildDialogs(Transform canvas)
    {
        // Inactive until the end, so the dialog system wakes with its tooltip, toast container and
        // toast template set.
        var go = new GameObject("Dialogs", canvas, active: false);
        go.AddComponent<RectTransform>().StretchToParent();
        // The component was added on the line before, so the lookup cannot come back empty.
        overTheShop(go.GetComponent<RectTransform>()!);
        DialogSystem dialogs = go.AddComponent<DialogSystem>();

        var tipRt = W.Element("Tooltip", go.Transform, Vector2.Zero, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(300, 100));
        tipRt.GameObject.SetActive(false);
        Image back = W.Plate(tipRt, new Color(0.06f, 0.07f, 0.1f, 0.96f));
        back.RaycastTarget = false;
        var tooltip = tipRt.GameObject.AddComponent<Tooltip>();
        var head = W.Element("Header box", tipRt.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 34));
        // The anchors now span the tooltip's full width, so the width in the size below is an
        // addition to the parent's and 0 means equally wide: a tooltip of 300 gets a header of 300
        // x 34. The header follows when the tooltip is resized.
        head.AnchorMin = new Vector2(0, 1);
        head.AnchorMax = new Vector2(1, 1);
        head.SizeDelta = new Vector2(0, 34);
        Image headBox = W.Plate(head, new Color(0.2f, 0.24f, 0.34f));
        headBox.RaycastTarget = false;
        tooltip.headerBox = headBox;
        tooltip.headerLabel = W.TextLine(head.Transform, "", 18, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(280, 26));
        // Starts 42 below the top, 8 under the header's 34, and is 276 wide, which leaves 12 on
        // both sides of a 300 wide tooltip.
        tooltip.contentLabel = W.TextLine(tipRt.Transform, "", 15, new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -42), new Vector2(276, 60));
        tooltip.contentLabel.Wrap = true;
        tooltip.contentLabel.Alignment = TextAlignment.TopLeft;
        tooltip.contentLabel.Color = new Color(0.88f, 0.9f, 0.95f);
        dialogs.tooltip = tooltip;

        var toasts = W.Element("Toasts", go.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 60), new Vector2(600, 40));
        dialogs.horizontalTooltipContainer = toasts.Transform;
        // Toasts are made from a template so that several can be shown, with two copies set as the
        // starting pool.
        dialogs.horizontalTooltipTemplate = Template.Build("Toast", b => b
            .Component<Poolable>(p => p.initialPoolCapacity = 2)
            .Component<RectTransform>(r => r.SizeDelta = new Vector2(600, 40))
            .Component<Image>(i =>
            {
                i.Sprite = W.PlateSprite;
                i.Type = ImageType.Sliced;
                i.Color = new Color(0.15f, 0.1f, 0.1f, 0.92f);
                i.RaycastTarget = false;
            })
            .Component<CanvasGroup>()
            .Child("Text", c => c
                .Component<RectTransform>(r => r.SizeDelta = new Vector2(580, 36))
                .Component<Label>(l =>
                {
                    l.FontSize = 20;
                    l.Alignment = TextAlignment.Center;
                    l.RaycastTarget = false;
                }))
            .Component<HorizontalTooltip>((h, copy) =>
            {
                // These references are looked up in the copy being made, so a toast fades and
                // moves its own parts. The text is found as child 0; a child placed before "Text"
                // in the template would break that lookup.
                h.canvasGroup = copy.Root.GetComponent<CanvasGroup>();
                h.rectTransform = copy.Root.GetComponent<RectTransform>();
                h.contentLabel = copy.Root.Transform.GetChild(0).GameObject.GetComponent<Label>();
            }));
        go.SetActive(true);
    }
}
