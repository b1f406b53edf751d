using Vantorra.Core.Abilities;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors.Skills;
using Vantorra.Game.Actors.Skills.Helpers;

namespace Vantorra.Game.Towers.Data;

/// <summary>The base stats and skill of one level of a tower kind; a tower body holds one per level, indexed by the level.</summary>
public class TowerLevelData : DataAsset
{
    /// <summary>The level, from 0.</summary>
    public required int level { get; init; }

    public required ActorBaseStats stat { get; init; }

    /// <summary>The skill the tower casts at this level; none for a kind whose skill is not authored yet.</summary>
    public SkillData? skill { get; init; }

    protected override void Validate(ContentValidation validation)
    {
        if (level < 0)
            validation.Error(this, $"level is {level}; levels start at 0", "$.level");
        if (stat.fireRate < 0)
            validation.Error(this, $"fireRate is {stat.fireRate}; a fire rate is 0 or more", "$.stat.fireRate");
        if (stat.range < 0)
            validation.Error(this, $"range is {stat.range}; a range is 0 or more", "$.stat.range");
        if (skill != null)
        {
            // A skill bound to the wrong owner or level would fail at its first cast, or show another level's text.
            if (skill is not TowerSkillData)
                validation.Error(this, $"{skill} is not a tower skill; a tower level casts only tower skills", SkillContent.PathOf(this, "$.skill"));
            if (skill.skillLevel != level)
                validation.Error(this, $"{skill} is skill level {skill.skillLevel} on tower level {level}; the two must be equal", SkillContent.PathOf(this, "$.skill"));
        }
    }
}
