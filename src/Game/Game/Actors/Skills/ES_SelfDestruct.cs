using Vantorra.Engine.Content;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Self-destruct: killed by a tower, the enemy has a chance to send a shot at the player's life.</summary>
public sealed class ES_SelfDestructData : EnemySkillData
{
    /// <summary>Chance in percent (0 never, 100 always).</summary>
    public int percent { get; init; }

    /// <summary>Life the shot costs on arrival.</summary>
    public int damage { get; init; } = 1;

    /// <summary>The shot at the player's life (carries a <see cref="DirectAttackProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>Played at the enemy's aim point when it fires; optional.</summary>
    public Template? fireEffectTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fireEffectTemplate);
        templates.Add(projectileTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_SelfDestructAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<DirectAttackProjectile>(validation, this, projectileTemplate, "$.projectileTemplate", "a shot at the player's life");
        SkillContent.Require<FXBase>(validation, this, fireEffectTemplate, "$.fireEffectTemplate", "an effect", required: false);
        if (percent is < 0 or > 100)
            validation.Error(this, $"percent is {percent}; a chance is 0 to 100", SkillContent.PathOf(this, "$.percent"));
        if (damage < 0)
            validation.Error(this, $"damage is {damage}; a shot costs 0 life or more", SkillContent.PathOf(this, "$.damage"));
    }
}

/// <summary>The self-destruct agent: on a credited death away from the path's end, a 1..100 draw at or under the chance fires the shot.</summary>
public sealed class ES_SelfDestructAgent : EnemySkillAgent
{
    private readonly ES_SelfDestructData destructData;
    private readonly Action<Targetable, bool> onDied;
    private bool subscribed;

    public ES_SelfDestructAgent(ES_SelfDestructData data, GameObject obj)
        : base(data, obj)
    {
        destructData = data;
        onDied = EffectStart;
        controller.died += onDied;
        subscribed = true;
    }

    private void EffectStart(Targetable target, bool hunted)
    {
        if (isRemoved || controller.endPointReached || !hunted)
            return;
        OnEffect();
    }

    protected override void OnEffect()
    {
        if (GameRandom.Shared.Range(1, 101) > destructData.percent)
            return;
        CountCast();
        var at = controller.targetableTransform.Position2D;
        EffectPlayback.Play(destructData.fireEffectTemplate, at);
        HomeBaseShot.Fire(destructData.projectileTemplate, at, destructData.damage);
    }

    protected override void OnRemoved()
    {
        if (!subscribed)
            return;
        subscribed = false;
        if (!controller.IsDestroyed)
            controller.died -= onDied;
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        controller.died += onDied;
        subscribed = true;
    }
}
