using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Managers;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// Every skill's description, in every language, uses only the placeholders its tooltip fills: a "{2}" in a text
/// whose skill fills two would fail when the tooltip is shown. That the keys are there is the string-table check's.
/// </summary>
public sealed class SkillTextCheck : IContentCheck
{
    public string Name => "skill texts";

    public void Check(ContentCheckContext context)
    {
        var db = context.Database;
        if (db == null)
            return;
        var skills = new List<SkillData>();
        db.GetAll(skills);
        foreach (Localization.LocalCode locale in Enum.GetValues<Localization.LocalCode>())
        {
            string table = $"{StringTables.STRINGS_FOLDER}/{locale}/{StringTableCheck.SKILL_TABLE}";
            if (!db.TryGet(table, out StringTable? strings))
                continue;
            foreach (var skill in skills)
            {
                string key = $"Skill_Desc_{skill.skillName}_{skill.skillLevel}";
                if (!strings.entries.TryGetValue(key, out var text))
                    continue;
                int highest = SkillContent.HighestPlaceholder(text);
                if (highest >= skill.TooltipPlaceholders)
                    context.Report.Error(table + ".json", "$.entries." + key,
                        $"uses {{{highest}}}, but the tooltip of {skill} fills {skill.TooltipPlaceholders} placeholder(s)");
            }
        }
    }
}
