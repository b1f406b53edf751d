using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Actors.Skills.Helpers;

namespace Vantorra.Game.Enemies;

// The enemy's skill agents: one slot per skill of its data, filled for every life and emptied at its removal. A
// removed agent whose skill reuses its agents is kept for the pooled body's next life, which takes it back instead of
// making a new one.
public partial class EnemyController : Vantorra.Core.Utility.IPooledTemplateSource
{
    /// <summary>What the kind's skills take pooled copies of, so a level makes those pools with the kind's.</summary>
    public void AddPooledTemplates(List<Template?> templates)
    {
        foreach (var skill in enemyData?.skillData ?? Array.Empty<SkillData>())
            skill.AddPooledTemplates(templates);
    }

    private SkillAgent?[]? skillAgents;
    // The last life's removed agents, by slot, for the next life to take back.
    private SkillAgent?[]? spareAgents;

    /// <summary>
    /// Makes the skill slots and the agents with the copy (its <see cref="Awake"/>), not at its first life or removal:
    /// a pool's deep copies live their first life late in a battle, and their slots are then made already and their
    /// agents wait as spares for that life to take up (see <see cref="EnemySkillAgent.MakeSpare"/>).
    /// </summary>
    private void makeSkillSlots()
    {
        var skills = enemyData?.skillData;
        if (skills == null || skills.Length == 0)
            return;
        skillAgents ??= new SkillAgent?[skills.Length];
        spareAgents ??= new SkillAgent?[skills.Length];
        for (int i = 0; i < skills.Length; i++)
        {
            if (spareAgents[i] == null && skills[i] is EnemySkillData enemySkill)
                spareAgents[i] = EnemySkillAgent.MakeSpare(enemySkill, GameObject);
        }
    }

    /// <summary>The agents of this life, one slot per skill of the data (empty slots after the removal).</summary>
    public IReadOnlyList<SkillAgent?> SkillAgents => skillAgents ??= new SkillAgent?[enemyData?.skillData.Length ?? 0];

    /// <summary>
    /// Fills every slot, in order, with an agent of the data's skill: the last life's, restarted, when the skill
    /// reuses its agents, else a new one. The agents start their triggers at once.
    /// </summary>
    public void InitalizeSkill()
    {
        var skills = enemyData?.skillData ?? Array.Empty<SkillData>();
        // A kind without skills shares the empty array: a fresh copy's first life makes nothing for it.
        skillAgents ??= skills.Length == 0 ? Array.Empty<SkillAgent?>() : new SkillAgent?[skills.Length];
        if (skillAgents.Length < skills.Length)
            skillAgents = new SkillAgent?[skills.Length]; // the data was changed after the copy was made
        for (int i = 0; i < skills.Length; i++)
        {
            var spare = spareAgents != null && i < spareAgents.Length ? spareAgents[i] : null;
            if (spare is EnemySkillAgent kept && ReferenceEquals(kept.skillData, skills[i]) && ReferenceEquals(kept.owner, GameObject) && kept.TryRestart())
            {
                spareAgents![i] = null;
                skillAgents[i] = kept;
            }
            else
            {
                skillAgents[i] = skills[i].InitalizeSkill(GameObject);
            }
        }
    }

    /// <summary>Removes every agent and empties its slot (once per life, at the removal); the agents are kept for the next life.</summary>
    public void RemoveSkill()
    {
        if (skillAgents == null)
            return;
        if (skillAgents.Length > 0)
            spareAgents ??= new SkillAgent?[skillAgents.Length];
        for (int i = 0; i < skillAgents.Length; i++)
        {
            var agent = skillAgents[i];
            skillAgents[i] = null;
            agent?.Removed();
            if (agent != null && i < spareAgents!.Length)
                spareAgents[i] = agent;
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
