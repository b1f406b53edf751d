using System.Collections;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.ContentChecks;

namespace Vantorra.Game.Tests.Game.Actors.Skills;

/// <summary>
/// A level makes its pools at load from what its towers and enemies list: a skill that plays a pooled effect or shot
/// it does not list makes that pool in the battle frame of its first cast.
/// </summary>
public class SkillPoolListTests
{
    [Fact]
    public void Every_shipped_skill_lists_the_pooled_templates_it_holds()
    {
        var skills = new List<SkillData>();
        GameContent.Shared.Database.GetAll(skills);
        Assert.NotEmpty(skills);
        var missing = new List<string>();
        var listed = new List<Template?>();
        foreach (var skill in skills)
        {
            listed.Clear();
            skill.AddPooledTemplates(listed);
            foreach (var property in skill.GetType().GetProperties())
            {
                if (property.GetIndexParameters().Length > 0)
                    continue;
                foreach (var template in templatesIn(property.GetValue(skill)))
                {
                    if (Poolable.IsPooledTemplate(template) && !listed.Contains(template))
                        missing.Add($"{skill.ContentPath} ({skill.GetType().Name}): {property.Name} ({template.ContentPath})");
                }
            }
        }

        Assert.True(missing.Count == 0, "pooled templates a skill holds but does not list:\n" + string.Join("\n", missing));
    }

    private static IEnumerable<Template> templatesIn(object? value)
    {
        if (value is Template one)
        {
            yield return one;
        }
        else if (value is IEnumerable many and not string)
        {
            foreach (var item in many)
            {
                if (item is Template t)
                    yield return t;
            }
        }
    }
}
