using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Rage: once the enemy's health falls to a fraction, it shakes off its debuffs, takes a buff and can no longer be stunned.</summary>
public sealed class ES_RageData : EnemySkillData
{
    /// <summary>The fraction of the maximum health (0..1) at or below which the rage comes.</summary>
    public float targetHealth { get; init; } = 0.2f;

    /// <summary>The buff the enemy gives itself.</summary>
    public required ScriptableBuff buff { get; init; }

    /// <summary>Played at the enemy's aim point; releases itself.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fxTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_RageAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (targetHealth is <= 0f or > 1f)
            validation.Error(this, $"targetHealth is {targetHealth}; it is a fraction of the health above 0 and at most 1", SkillContent.PathOf(this, "$.targetHealth"));
    }
}

/// <summary>
/// The rage agent: fires once per life at the threshold. The stun resistance it adds is taken back at the enemy's
/// removal, so the next life of the pooled body can be stunned again until its own rage.
/// </summary>
public sealed class ES_RageAgent : EnemySkillAgent
{
    private readonly ES_RageData rageData;
    private readonly HealthTrigger trigger;
    private bool resisting;

    public ES_RageAgent(ES_RageData data, GameObject obj)
        : base(data, obj)
    {
        rageData = data;
        trigger = new HealthTrigger(controller, data.targetHealth, onEffect);
    }

    /// <summary>Whether the rage came in this life.</summary>
    public bool onEffected => trigger.fired;

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        PlayCastSound();
        controller.buffableEntity.AddBuff(rageData.buff.InitializeBuff(controller.GameObject, null));
        controller.buffableEntity.AllClearDebuff(false);
        if (!resisting)
        {
            controller.statusEntity.SetResistance(StatusEffectEntity.StatusEffect.Stun);
            resisting = true;
        }

        EffectPlayback.Play(rageData.fxTemplate, controller.targetableTransform.Position2D);
    }

    protected override void OnRemoved()
    {
        trigger.Dispose();
        if (!resisting)
            return;
        resisting = false;
        controller.statusEntity.RemoveResistance(StatusEffectEntity.StatusEffect.Stun);
    }

    protected override bool reusable => true;

    protected override void OnRestart() => trigger.Rearm();
}
