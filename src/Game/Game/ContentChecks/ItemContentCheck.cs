using Vantorra.Data;
using Vantorra.Game.Enemies;
using Vantorra.Game.Items;
using Vantorra.Game.Managers;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// What the items take from the rest of the content: every item's icon in the art, its name and ability texts (and
/// its set's) in both languages, the inventory frame, and boss loot only on bosses.
/// </summary>
public sealed class ItemContentCheck : IContentCheck
{
    /// <summary>The pictures the inventories draw by name.</summary>
    public static readonly string[] INVENTORY_ART = { "ui/item-frame" };

    /// <summary>The item catalogue, the merchant's table and the chest table, among the typed content.</summary>
    public const string ITEM_LIBRARY = "items/library";
    public const string MERCHANT_TABLE = "items/merchant";
    public const string TREASURE_TABLE = "items/treasure-chest";

    public string Name => "items";

    public void Check(ContentCheckContext context)
    {
        var db = context.Database;
        if (db == null)
            return;
        if (!db.TryGet(ITEM_LIBRARY, out ItemLibrary? _))
            context.Report.Error(ITEM_LIBRARY + ".json", "$", "the game needs its item catalogue (an ItemLibrary asset) here");
        if (!db.TryGet(MERCHANT_TABLE, out MerchantTable? _))
            context.Report.Error(MERCHANT_TABLE + ".json", "$", "the game needs the merchant's table (a MerchantTable asset) here");
        if (!db.TryGet(TREASURE_TABLE, out TreasureTable? _))
            context.Report.Error(TREASURE_TABLE + ".json", "$", "the game needs the chest table (a TreasureTable asset) here");
        var items = new List<ScriptableItem>();
        db.GetAll(items);
        var traitLibraries = new List<Traits.TraitLibrary>();
        db.GetAll(traitLibraries);
        foreach (ScriptableItem item in items)
        {
            string file = item.SourceFile ?? item.ContentPath;
            if (item is TreasureItem { specialOption: { } option } && traitLibraries.Count == 1)
                checkTraitTarget(context, file, option, traitLibraries[0]);
            if (item is TreasureItem { specialOption: Treasures.CleansingRingOption ring })
                checkRingTarget(context, file, ring, items);
            if (context.Sprites != null && !context.Sprites.Contains(item.icon))
                context.Report.Error(file, "$.icon", $"\"{item.icon}\" is not a sprite of {ArtCheck.INDEX_FILE}");
            var keys = new List<string> { "Item_Name_" + item.id, "Item_Ability_" + item.id };
            if (item.uniqueAbilityTooltip.Length > 0)
                keys.Add("Item_UAbility_" + item.id);
            if (item is EquipmentItem { setInfo: { } set })
            {
                keys.Add("Item_Set_Name_" + set.setId);
                keys.Add("Item_Set_Ability_" + set.setId);
            }

            if (context.Strings == null)
                continue;
            foreach (string key in keys)
            {
                foreach (var locale in Enum.GetValues<Localization.LocalCode>())
                {
                    if (!context.Strings.Contains("Item", key, locale))
                        context.Report.Error(file, "$.id", $"the {locale} string table \"Item\" has no text {key}");
                }
            }
        }

        if (context.Sprites != null)
        {
            foreach (string path in INVENTORY_ART)
            {
                if (!context.Sprites.Contains(path))
                    context.Report.Error(ArtCheck.INDEX_FILE, "$.sprites", $"has no sprite '{path}', which the inventories draw");
            }
        }

        // A boss rolls phases and a treasure from a boss table; another enemy has no use for one.
        var enemies = new List<EnemyData>();
        db.GetAll(enemies);
        foreach (EnemyData enemy in enemies)
        {
            bool boss = enemy.tier == EnemyData.EnemyTier.Boss;
            foreach (var (name, rows) in new[] { ("statA", enemy.statA), ("statB", enemy.statB), ("statC", enemy.statC) })
            {
                for (int i = 0; i < rows.Length; i++)
                {
                    DropTable? table = rows[i].dropTable;
                    if (table != null && boss != table is BossDropTable)
                        context.Report.Error(enemy.SourceFile ?? enemy.ContentPath, $"$.{name}[{i}].dropTable",
                            boss ? $"a boss needs a boss drop table, not {table}" : $"only a boss drops from a boss table ({table})");
                }
            }
        }
    }

    // The cleansing ring raises the chance of the arrow treasure; a target of any other kind would never be raised.
    private static void checkRingTarget(ContentCheckContext context, string file, Treasures.CleansingRingOption ring, List<ScriptableItem> items)
    {
        foreach (ScriptableItem other in items)
        {
            if (other is TreasureItem { specialOption: Treasures.ArrowOfCleansingOption } && other.id == ring.targetTreasureId)
                return;
        }

        context.Report.Error(file, "$.specialOption.targetTreasureId", $"no arrow of cleansing treasure has the id {ring.targetTreasureId}");
    }

    // A treasure that raises a trait names a trait that exists; the constellation stone only the resonance trait.
    private static void checkTraitTarget(ContentCheckContext context, string file, Treasures.TreasureSpecialOption option, Traits.TraitLibrary traits)
    {
        int? target = option switch
        {
            Treasures.TraitBoosterOption b => b.targetTraitId,
            Treasures.ConstellationStoneOption c => c.targetTraitId,
            _ => null,
        };
        if (target == null)
            return;
        Traits.ScriptableTrait? trait = traits.GetTrait(target.Value);
        if (trait == null)
            context.Report.Error(file, "$.specialOption.targetTraitId", $"no trait has the id {target}");
        else if (option is Treasures.ConstellationStoneOption && trait is not Traits.TT_Resonance)
            context.Report.Error(file, "$.specialOption.targetTraitId", $"the constellation stone raises the resonance trait, not {trait.traitName} (id {target})");
    }
}
