using System.Globalization;
using Vantorra.Engine.Content;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Survival.Camp;

/// <summary>The price and duration of one level of a camp row.</summary>
public sealed class MaintenanceItemCost
{
    public int gold { get; init; }
    public int actionPoints { get; init; }
    public int blueElixir { get; init; }
    public int RedElixir { get; init; }

    /// <summary>How many days the action runs; 0 or less takes effect at purchase.</summary>
    public int researchDate { get; init; }
}

/// <summary>
/// One row of the camp: its id, texts, page, cost table by level (a stackable row levels up through it) and the kind
/// of handler that carries out its effect.
/// </summary>
public abstract class MaintenanceItemInfo : DataAsset
{
    public required int id { get; init; }
    public string icon { get; init; } = "";

    /// <summary>Key of the name in the table "Game" (a stackable row's name is formatted with its level).</summary>
    public required string itemName { get; init; }

    /// <summary>Key of the description in the table "Game".</summary>
    public required string itemDescription { get; init; }

    public Maintenance.MaintenacenMenu itemType { get; init; }
    public MaintenanceItemCost[] cost { get; init; } = Array.Empty<MaintenanceItemCost>();
    public bool stackable { get; init; }

    /// <summary>The sound of a purchase; none plays the camp's own.</summary>
    public string? buttonSFX { get; init; }

    public abstract MaintenanceItemHandler GetHandler();

    public virtual string GetLocalizeName(int lv)
    {
        string text = game(itemName);
        return stackable ? format(text, lv) : text;
    }

    public virtual string GetLocalizeDescription(int lv) => game(itemDescription);

    /// <summary>Whether the row's own condition allows a purchase (the price aside).</summary>
    public virtual bool IsAfford() => true;

    /// <summary>For kinds whose effect follows the row's level: a row that never levels up would give nothing.</summary>
    protected void RequireStackable(ContentValidation validation)
    {
        if (!stackable)
            validation.Error(this, $"a {GetType().Name} row gives what its level gives; it must be stackable, or it would give nothing", "$.stackable");
    }

    protected static string game(string key) => Localization.GetLocalizedString((int)Localization.TableCode.Game, key);

    protected static string format(string text, object value) => string.Format(CultureInfo.InvariantCulture, text, value);

    protected override void Validate(ContentValidation validation)
    {
        if (id < 0)
            validation.Error(this, $"id is {id}; a camp row's id is 0 or more", "$.id");
        if (string.IsNullOrWhiteSpace(itemName))
            validation.Error(this, "a camp row needs the key of its name", "$.itemName");
        if (string.IsNullOrWhiteSpace(itemDescription))
            validation.Error(this, "a camp row needs the key of its description", "$.itemDescription");
        if (itemType is < Maintenance.MaintenacenMenu.Craft or >= Maintenance.MaintenacenMenu.End)
            validation.Error(this, $"itemType {itemType} is not a camp page", "$.itemType");
        if (cost.Length == 0)
            validation.Error(this, "a camp row needs at least one cost entry", "$.cost");
        bool special = itemType == Maintenance.MaintenacenMenu.SpeicalResearch;
        for (int i = 0; i < cost.Length; i++)
        {
            var c = cost[i];
            string at = $"$.cost[{i}]";
            if (c.gold < 0 || c.actionPoints < 0 || c.blueElixir < 0 || c.RedElixir < 0)
                validation.Error(this, "a price is 0 or more", at);
            if (special)
            {
                if (c.gold > 0)
                    validation.Error(this, "a special research is paid in elixirs and action points; its gold would never be charged", at + ".gold");
                if (c.blueElixir <= 0 && c.RedElixir <= 0)
                    validation.Error(this, "a special research needs a blue or a red elixir price", at);
            }
            else if (c.blueElixir > 0 || c.RedElixir > 0)
            {
                validation.Error(this, "only special researches are paid in elixirs; this price would never be charged", at);
            }
        }

        if (!stackable && cost.Length > 1)
            validation.Error(this, "a row that does not level up only ever uses its first cost entry", "$.cost");
    }
}

/// <summary>
/// The run-time side of a camp row: its level and the effect it applies when the row's action completes. Effects
/// follow the level they are given, so a row restored at level 3 stands where three completions left it.
/// </summary>
public class MaintenanceItemHandler
{
    public MaintenanceItemHandler(MaintenanceItemInfo info)
    {
        itemInfo = info;
    }

    public MaintenanceItemInfo itemInfo { get; }
    public MaintenanceItemList? itemList { get; internal set; }
    public int currentLv { get; protected set; }

    public virtual void SetLevel(int lv) => currentLv = lv;

    public virtual void OnEffect()
    {
    }

    public virtual void RemoveEffect()
    {
    }

    public bool isInvalidLevel => currentLv < 0 || currentLv >= itemInfo.cost.Length;
    public bool isMaxLevel => currentLv >= itemInfo.cost.Length;
    public MaintenanceItemCost? currentCost => isInvalidLevel ? null : itemInfo.cost[currentLv];
}

/// <summary>The camp's four row lists, in page order.</summary>
public sealed class MaintenanceTable : DataAsset
{
    public const string PATH = "camp/rows";

    public MaintenanceItemInfo[] craftItemInfoList { get; init; } = Array.Empty<MaintenanceItemInfo>();
    public MaintenanceItemInfo[] restItemInfoList { get; init; } = Array.Empty<MaintenanceItemInfo>();
    public MaintenanceItemInfo[] researchItemInfoList { get; init; } = Array.Empty<MaintenanceItemInfo>();
    public MaintenanceItemInfo[] spiecialResearchItemInfoList { get; init; } = Array.Empty<MaintenanceItemInfo>();

    public MaintenanceItemInfo[] ListOf(Maintenance.MaintenacenMenu page) => page switch
    {
        Maintenance.MaintenacenMenu.Craft => craftItemInfoList,
        Maintenance.MaintenacenMenu.Rest => restItemInfoList,
        Maintenance.MaintenacenMenu.Research => researchItemInfoList,
        Maintenance.MaintenacenMenu.SpeicalResearch => spiecialResearchItemInfoList,
        _ => Array.Empty<MaintenanceItemInfo>(),
    };

    protected override void Validate(ContentValidation validation)
    {
        // Saved rows are found again by id, whatever their page: an id names one row of the whole camp.
        var seen = new Dictionary<int, string>();
        for (var page = Maintenance.MaintenacenMenu.Craft; page < Maintenance.MaintenacenMenu.End; page++)
        {
            var list = ListOf(page);
            string field = fieldOf(page);
            for (int i = 0; i < list.Length; i++)
            {
                var row = list[i];
                if (row == null)
                {
                    validation.Error(this, "the row is missing", $"$.{field}[{i}]");
                    continue;
                }

                if (row.itemType != page)
                    validation.Error(this, $"the row's itemType is {row.itemType}, but it is listed on the page {page}", $"$.{field}[{i}].itemType");
                if (!seen.TryAdd(row.id, $"{field}[{i}]"))
                    validation.Error(this, $"id {row.id} is already used by {seen[row.id]}", $"$.{field}[{i}].id");
            }
        }
    }

    private static string fieldOf(Maintenance.MaintenacenMenu page) => page switch
    {
        Maintenance.MaintenacenMenu.Craft => nameof(craftItemInfoList),
        Maintenance.MaintenacenMenu.Rest => nameof(restItemInfoList),
        Maintenance.MaintenacenMenu.Research => nameof(researchItemInfoList),
        _ => nameof(spiecialResearchItemInfoList),
    };
}
