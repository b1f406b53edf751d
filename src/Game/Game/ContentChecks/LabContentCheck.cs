using Vantorra.Data;
using Vantorra.Game.Managers;

namespace Vantorra.Game.ContentChecks;

/// <summary>The lab tables' texts: every next-level text a tower level names is in the "HeroUpgrade" table of both languages.</summary>
public sealed class LabContentCheck : IContentCheck
{
    public string Name => "lab";

    public void Check(ContentCheckContext context)
    {
        var tables = context.Tables?.towerUpgradeTable;
        if (tables == null || context.Strings == null)
            return;
        for (int t = 0; t < tables.Count; t++)
        {
            for (int f = 0; f < tables[t].factors.Count; f++)
            {
                string key = tables[t].factors[f].effectDescription;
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
