using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Skills;

namespace Vantorra.Game.Enemies;

// The enemy's skill agents: one slot per skill of its data, filled anew for every life and emptied at its removal.
public partial class EnemyController : Vantorra.Core.Utility.IPooledTemplateSource
{
    /// <summary>What the kind's skills take pooled copies of, so a level makes those pools with the kind's.</summary>
    public void AddPooledTemplates(List<Template?> templates)
    {
        foreach (var skill in enemyData?.skillData ?? Array.Empty<SkillData>())
            skill.AddPooledTemplates(templates);
    }

    private SkillAgent?[]? skillAgents;

    /// <summary>The agents of this life, one slot per skill of the data (empty slots after the removal).</summary>
    public IReadOnlyList<SkillAgent?> SkillAgents => skillAgents ??= new SkillAgent?[enemyData?.skillData.Length ?? 0];

    /// <summary>Fills every slot, in order, with a new agent of the data's skill; the agents start their triggers at once.</summary>
    public void InitalizeSkill()
    {
        var skills = enemyData?.skillData ?? Array.Empty<SkillData>();
        // A kind without skills shares the empty array: a fresh copy's first life makes nothing for it.
        skillAgents ??= skills.Length == 0 ? Array.Empty<SkillAgent?>() : new SkillAgent?[skills.Length];
        for (int i = 0; i < skills.Length; i++)
            skillAgents[i] = skills[i].InitalizeSkill(GameObject);
    }

    /// <summary>Removes every agent and empties its slot (once per life, at the removal).</summary>
    public void RemoveSkill()
    {
        if (skillAgents == null)
            return;
        for (int i = 0; i < skillAgents.Length; i++)
        {
            var agent = skillAgents[i];
            skillAgents[i] = null;
            agent?.Removed();
        }
    }

    /// <summary>Stops every agent's cast (the boss rush's end stops the living enemies' skills this way).</summary>
    public void ForceDisableSkill()
    {
        if (skillAgents == null)
            return;
        for (int i = 0; i < skillAgents.Length; i++)
            skillAgents[i]?.StopCast(false);
    }
}
