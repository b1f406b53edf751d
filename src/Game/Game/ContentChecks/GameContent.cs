using Vantorra.Core.Utility;
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Game.Audio;
using Vantorra.Game.Managers;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// The game's content, read once from one content folder and checked whole (<see cref="ContentRegistry.Game"/>):
/// the typed content, the data tables, the string tables, the art and the sounds. Every loader of the game reads
/// through it, so they all see the same folder.
/// </summary>
public sealed class GameContent
{
    private GameContent(ContentCheckContext checkedContent)
    {
        Root = checkedContent.Root;
        Database = checkedContent.Database!;
        Tables = checkedContent.Tables!;
        Strings = checkedContent.Strings!;
        Sprites = checkedContent.Sprites!;
        Sounds = checkedContent.Sounds!;
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>Towers, skills, enemies, maps, the shop, the floating-number looks, the string tables.</summary>
    public ContentDatabase Database { get; }

    /// <summary>The data tables of data/ (lab, gifts, shrines, achievements).</summary>
    public DBReader Tables { get; }

    public StringTables Strings { get; }

    public SpriteLibrary Sprites { get; }

    public SoundLibrary Sounds { get; }

    /// <summary>The item catalogue, the merchant's stock table and the chest table (the items' check makes sure they are there).</summary>
    public Game.Items.ItemLibrary itemLibrary => Database.Get<Game.Items.ItemLibrary>(Game.ContentChecks.ItemContentCheck.ITEM_LIBRARY);

    public Game.Items.MerchantTable merchantTable => Database.Get<Game.Items.MerchantTable>(Game.ContentChecks.ItemContentCheck.MERCHANT_TABLE);

    /// <summary>The random-event cards.</summary>
    public Game.Events.EventLibrary eventLibrary => Database.Get<Game.Events.EventLibrary>(Game.Events.EventLibrary.LIBRARY);

    /// <summary>The merchant's table; the same for every mode and difficulty.</summary>
    public Game.Items.MerchantTable GetMerchantTable(int mode, int difficulty) => merchantTable;

    /// <summary>
    /// The run data of a mode and level: the base, tower and boss-rush modes by index (none outside their range), the
    /// survival mode's one whatever the index, none for any other mode.
    /// </summary>
    public Game.Maps.MapDB? GetMapDB(int mode, int difficultyIndex)
    {
        var maps = new Game.Maps.MapDataCatalog(Database);
        return (LevelMode)mode switch
        {
            LevelMode.Base or LevelMode.TowerOfSilence or LevelMode.BossRush => difficultyIndex >= 0 ? maps.GetMapDB((LevelMode)mode, difficultyIndex) : null,
            LevelMode.Survival => maps.GetMapDB(LevelMode.Survival, 0),
            _ => null,
        };
    }

    public Game.Items.TreasureTable treasureTable => Database.Get<Game.Items.TreasureTable>(Game.ContentChecks.ItemContentCheck.TREASURE_TABLE);

    /// <summary>The content in use, set by <see cref="Use"/> (at start-up) or by the first <see cref="Shared"/>.</summary>
    public static GameContent? Current { get; private set; }

    /// <summary>
    /// The content of the folder <see cref="ContentFolder.Find"/> names, loaded and checked on first use (start-up
    /// has done so already in the game; tests and tools that skip it load here).
    /// </summary>
    /// <exception cref="ContentLoadException">The content has errors; every one is listed.</exception>
    public static GameContent Shared
    {
        get
        {
            string root = ContentFolder.Find();
            if (Current != null && Current.Root == root)
                return Current;
            var content = Load(root);
            Use(content);
            return content;
        }
    }

    /// <summary>Checks the content folder with the game's checks (or the given registry), loading what it can.</summary>
    public static ContentCheckContext Check(string root, ContentRegistry? registry = null)
        => (registry ?? ContentRegistry.Game()).Run(root);

    /// <summary>
    /// Checks the content folder as <see cref="Check(string, ContentRegistry?)"/> does, with the game's content types
    /// listed ahead (PERF: a launch starts that with the process, before the content folder is even found).
    /// </summary>
    public static ContentCheckContext Check(string root, Task<ContentTypes> types)
        => ContentRegistry.Game().Run(root, types);

    /// <summary>Loads and checks the content folder.</summary>
    /// <exception cref="ContentLoadException">The content has errors; every one is listed.</exception>
    public static GameContent Load(string root, ContentRegistry? registry = null)
    {
        return FromCheck(Check(root, registry));
    }

    /// <summary>The content a check loaded.</summary>
    /// <exception cref="ContentLoadException">The check found errors; every one is listed.</exception>
    public static GameContent FromCheck(ContentCheckContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.Report.HasErrors)
            throw context.Report.ToException();
        return new GameContent(context);
    }

    /// <summary>Makes the content the one every loader reads (its folder becomes the content folder).</summary>
    public static void Use(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Current = content;
        ContentFolder.Use(content.Root);
        SpriteLibrary.UseShared(content.Sprites);
        SoundLibrary.UseShared(content.Sounds);
    }

    /// <summary>Goes back to the default content folder (the loaded content is kept for when it is asked for again).</summary>
    public static void ResetForTests()
    {
        ContentFolder.Use(null);
        if (Current != null && (Current.Root != ContentFolder.Find()))
            Current = null;
        SpriteLibrary.ResetForTests();
        SoundLibrary.ResetForTests();
        if (Current != null)
        {
            SpriteLibrary.UseShared(Current.Sprites);
            SoundLibrary.UseShared(Current.Sounds);
        }
    }
}
