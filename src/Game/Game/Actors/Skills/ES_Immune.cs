using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Immunity: from its spawn the enemy resists the listed status effects.</summary>
public sealed class ES_ImmuneData : EnemySkillData
{
    /// <summary>The effects resisted (Stun, Slince, Restraint, Forced, Invincible).</summary>
    public StatusEffectEntity.StatusEffect[] immuneList { get; init; } = Array.Empty<StatusEffectEntity.StatusEffect>();

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_ImmuneAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (immuneList.Length == 0)
            validation.Error(this, "immuneList is empty; list the status effects the enemy resists", SkillContent.PathOf(this, "$.immuneList"));
        for (int i = 0; i < immuneList.Length; i++)
        {
            if (immuneList[i] is < StatusEffectEntity.StatusEffect.Stun or >= StatusEffectEntity.StatusEffect.End)
                validation.Error(this, $"{immuneList[i]} is not a status effect", SkillContent.PathOf(this, $"$.immuneList[{i}]"));
        }
    }
}

/// <summary>
/// The immunity agent: adds the resistances when made and takes one occurrence of each away once at its removal
/// (resistances outlive a pooled enemy's reset, so this is what clears them).
/// </summary>
public sealed class ES_ImmuneAgent : EnemySkillAgent
{
    private readonly ES_ImmuneData immuneData;
    private bool applied;

    public ES_ImmuneAgent(ES_ImmuneData data, GameObject obj)
        : base(data, obj)
    {
        immuneData = data;
        // A spare (see MakeSpare) resists from the life that takes it up.
        if (!isRemoved)
            OnEffect();
    }

    protected override void OnEffect()
    {
        if (applied)
            return;
        controller.statusEntity.SetResistance(immuneData.immuneList);
        applied = true;
        CountCast();
    }

    protected override void OnRemoved()
    {
        if (!applied)
            return;
        applied = false;
        controller.statusEntity.RemoveResistance(immuneData.immuneList);
    }

    protected override bool reusable => true;

    protected override void OnRestart() => OnEffect();
}
