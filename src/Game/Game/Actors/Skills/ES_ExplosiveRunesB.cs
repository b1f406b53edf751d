using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Timed runes: a set time after the spawn the enemy blows itself up, sending a shot at the player's life.</summary>
public sealed class ES_ExplosiveRunesBData : EnemySkillData
{
    /// <summary>The pooled timer driver (carries a <see cref="TimedBehavior"/>).</summary>
    public required Template timeBehaviorTemplate { get; init; }

    /// <summary>Seconds from the spawn to the blast; 0 or less becomes 0.1.</summary>
    public float targetTime { get; init; }

    /// <summary>Life the shot costs on arrival.</summary>
    public int damage { get; init; } = 1;

    /// <summary>The shot at the player's life (carries a <see cref="DirectAttackProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>Played at the enemy's aim point as it blows up; optional.</summary>
    public Template? fireEffectTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fireEffectTemplate);
        templates.Add(projectileTemplate);
        templates.Add(timeBehaviorTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_ExplosiveRunesBAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<TimedBehavior>(validation, this, timeBehaviorTemplate, "$.timeBehaviorTemplate", "a timer driver");
        SkillContent.Require<DirectAttackProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a shot at the player's life");
        SkillContent.Require<FXBase>(validation, this, fireEffectTemplate, "$.fireEffectTemplate", "an effect", required: false);
        if (damage < 0)
            validation.Error(this, $"damage is {damage}; a shot costs 0 life or more", SkillContent.PathOf(this, "$.damage"));
    }
}

/// <summary>The timed-runes agent: a one-shot timer on a driver parented to the enemy; the blast ends the enemy's life without credit.</summary>
public sealed class ES_ExplosiveRunesBAgent : EnemySkillAgent
{
    private readonly ES_ExplosiveRunesBData runesData;
    private readonly SkillTimer effectTimer;

    public ES_ExplosiveRunesBAgent(ES_ExplosiveRunesBData data, GameObject obj)
        : base(data, obj)
    {
        runesData = data;
        effectTimer = CreateTimer(data.timeBehaviorTemplate);
        // A spare (see MakeSpare) starts its timer with the life that takes it up.
        if (!isRemoved)
            effectTimer.Start(data.targetTime, onEffect, repeat: false, controller.Transform);
    }

    protected override bool reusable => true;

    protected override void OnRestart() => effectTimer.Start(runesData.targetTime, onEffect, repeat: false, controller.Transform);

    protected override void OnEffect()
    {
        effectTimer.Clear();
        if (enemyGoneOrDead)
            return;
        CountCast();
        var at = controller.targetableTransform.Position2D;
        EffectPlayback.Play(runesData.fireEffectTemplate, at);
        HomeBaseShot.Fire(runesData.projectileTemplate, at, runesData.damage);
        controller.VanishBody();
        controller.SaftyCallDied(false);
        controller.Remove();
    }

    protected override void InvalidCast() => effectTimer.Clear();

    protected override void CastEnd() => effectTimer.Clear();

    public override void StopCast(bool forceStop) => effectTimer.Clear();

    protected override void OnRemoved() => effectTimer.Clear();
}
