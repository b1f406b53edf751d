using System.Globalization;
using Vantorra.Core.Abilities;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Managers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// A skill's data asset, one per skill and level, shared by every agent made from it and never written at run time.
/// <see cref="InitalizeSkill"/> makes the run-time <see cref="SkillAgent"/> for one owner.
/// </summary>
public abstract class SkillData : DataAsset
{
    /// <summary>The content folder of the skill assets.</summary>
    public const string SKILLS_FOLDER = "skills";

    /// <summary>Stem of the skill's text keys; all levels of one skill share it.</summary>
    public required string skillName { get; init; }

    /// <summary>Level of this asset, counted from 0; screens show it plus 1.</summary>
    public int skillLevel { get; init; }

    /// <summary>Content path of the skill's icon.</summary>
    public string? skillIcon { get; init; }

    /// <summary>An author's note; nothing reads it.</summary>
    public string? skillTooltip { get; init; }

    /// <summary>Adds the templates the skill's agents take pooled copies of (its shots, effects); none by default.</summary>
    public virtual void AddPooledTemplates(List<Template?> templates)
    {
    }

    /// <summary>Makes the agent for the owner's scene object (the enemy, or the tower body).</summary>
    public abstract SkillAgent InitalizeSkill(GameObject obj);

    /// <summary>The localised description, placeholders filled with "-".</summary>
    public virtual string GetLocalizedTooltip() => Localization.GetLocalizedSkillDesc(skillName, skillLevel);

    /// <summary>The description for a placed tower's stats; without stats, the no-argument form.</summary>
    public virtual string GetLocalizedTooltip(ActorStats? stats) => stats == null ? GetLocalizedTooltip() : Localization.GetLocalizedSkillDesc(skillName, skillLevel);

    /// <summary>The description for a level's base stats (a tower not placed yet); without stats, the no-argument form.</summary>
    public virtual string GetLocalizedTooltip(ActorBaseStats? stats) => stats == null ? GetLocalizedTooltip() : Localization.GetLocalizedSkillDesc(skillName, skillLevel);

    public string GetLocalizedName() => Localization.GetLocalizedSkillName(skillName);

    /// <summary>The name in the tooltip colour tag "[4]", for tooltip headers.</summary>
    public string GetColorName() => string.Format(CultureInfo.InvariantCulture, "[4]{0}", GetLocalizedName());

    /// <summary>Fills the description's placeholders, values truncated to whole numbers.</summary>
    protected string FormatTooltip(params object[] values)
        => string.Format(CultureInfo.InvariantCulture, Localization.GetLocalizedSkillDesc(skillName, skillLevel), values);

    /// <summary>How many placeholders ({0}, {1}, ...) the tooltip fills; the descriptions may use no more (checked at start).</summary>
    public virtual int TooltipPlaceholders => 0;

    /// <summary>The rules every skill asset shares; subclasses add their own and call this.</summary>
    protected override void Validate(ContentValidation validation)
    {
        if (skillLevel < 0)
            validation.Error(this, $"skillLevel is {skillLevel}; levels count from 0", SkillContent.PathOf(this, "$.skillLevel"));
    }

    /// <summary>A damage as the tooltip shows it: truncated toward zero.</summary>
    protected static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);
}
