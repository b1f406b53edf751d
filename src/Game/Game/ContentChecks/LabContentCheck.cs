/*
 * Reports lab content whose icon or text can't be found. Check makes two independent passes: trait
 * icons against the sprites, then the description keys of the tower upgrade table against the
 * "HeroUpgrade" strings of each locale. A pass is skipped when the context lacks what it reads;
 * StringTableCheck sets context.Strings only when its tables load without errors.
 */
using Vantorra.Data;
using Vantorra.Game.Managers;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// What the lab shows: every next-level text a tower level names is in the "HeroUpgrade" table of both languages, and
/// every trait's icon is in the art.
/// </summary>
public sealed class LabContentCheck : IContentCheck
{
    public string Name => "lab";

    public void Check(ContentCheckContext context)
    {
        if (context.Database != null && context.Sprites != null)
        {
            var traits = new List<Traits.ScriptableTrait>();
            context.Database.GetAll(traits);
            foreach (var trait in traits)
            {
                if (trait.icon != null && !context.Sprites.Contains(trait.icon))
                    context.Report.Error(trait.SourceFile ?? trait.ContentPath, "$.icon", $"\"{trait.icon}\" is not a sprite of {ArtCheck.INDEX_FILE}");
            }
        }

        var tables = context.Tables?.towerUpgradeTable;
        if (tables == null || context.Strings == null)
            return;
        // Indexed loops, because t and f go into the reported path, such as
        // "$.towerUpgradeTable[1].factors[0].effectDescription".
        for (int t = 0; t < tables.Count; t++)
        {
            for (int f = 0; f < tables[t].factors.Count; f++)
            {
                string key = tables[t].factors[f].effectDescription;
                // An empty key names no text, so there is nothing to look up.
                if (key.Length == 0)
                    continue;
                foreach (var locale in Enum.GetValues<Localization.LocalCode>())
                {
                    if (!context.Strings.Contains("HeroUpgrade", key, locale))
                        context.Report.Error(DataTableLoader.LAB_FILE, $"$.towerUpgradeTable[{t}].factors[{f}].effectDescription", $"the {locale} string table \"HeroUpgrade\" has no text {key}");
                }
            }
        }
    }
}
