using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Actors.Skills.Helpers;
using Vantorra.Game.Projectiles;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Skills;

/// <summary>Stone Skin: the enemy spawns in a stone skin that breaks after a number of health changes and stuns it.</summary>
public sealed class ES_StoneSkinData : EnemySkillData
{
    /// <summary>The skin, put on at the spawn.</summary>
    public required ScriptableBuff stoneSkinBuff { get; init; }

    /// <summary>Put on when the skin breaks.</summary>
    public required ScriptableBuff stunBuff { get; init; }

    /// <summary>Health changes (hits and heals alike) the skin takes before it breaks.</summary>
    public int targetHitCount { get; init; } = 100;

    /// <summary>Played at the enemy's aim point as the skin breaks; releases itself.</summary>
    public Template? fxTemplate { get; init; }

    /// <summary>The shots, effects and timer drivers its agents take pooled copies of, made at level load.</summary>
    public override void AddPooledTemplates(List<Template?> templates)
    {
        base.AddPooledTemplates(templates);
        templates.Add(fxTemplate);
    }

    public override SkillAgent InitalizeSkill(GameObject obj) => new ES_StoneSkinAgent(this, obj);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        SkillContent.Require<FXBase>(validation, this, fxTemplate, "$.fxTemplate", "an effect", required: false);
        if (targetHitCount <= 0)
            validation.Error(this, $"targetHitCount is {targetHitCount}; the skin breaks after a number of health changes above 0", SkillContent.PathOf(this, "$.targetHitCount"));
    }
}

/// <summary>The stone-skin agent: shielded from the spawn until the last counted health change, then broken for the rest of the life.</summary>
public sealed class ES_StoneSkinAgent : EnemySkillAgent
{
    private readonly ES_StoneSkinData stoneSkinData;
    private readonly Action onHited;
    private bool subscribed;

    public ES_StoneSkinAgent(ES_StoneSkinData data, GameObject obj)
        : base(data, obj)
    {
        stoneSkinData = data;
        onHited = OnHited;
        OnEffect();
        controller.healthChanged += onHited;
        subscribed = true;
    }

    /// <summary>Health changes counted in this life.</summary>
    public int hitCount { get; private set; }

    /// <summary>Whether the skin broke.</summary>
    public bool isCasted { get; private set; }

    protected override void OnEffect()
    {
        if (enemyGoneOrDead)
            return;
        CountCast();
        controller.buffableEntity.AddBuff(stoneSkinData.stoneSkinBuff.InitializeBuff(controller.GameObject, null));
    }

    private void OnHited()
    {
        if (isCasted || enemyGoneOrDead)
            return;
        hitCount++;
        if (hitCount < stoneSkinData.targetHitCount)
            return;
        isCasted = true;
        controller.buffableEntity.RemoveBuff(stoneSkinData.stoneSkinBuff.buffID);
        controller.buffableEntity.AddBuff(stoneSkinData.stunBuff.InitializeBuff(controller.GameObject, null));
        EffectPlayback.Play(stoneSkinData.fxTemplate, controller.targetableTransform.Position2D);
    }

    protected override void OnRemoved()
    {
        if (!subscribed)
            return;
        subscribed = false;
        if (!controller.IsDestroyed)
            controller.healthChanged -= onHited;
    }

    protected override bool reusable => true;

    protected override void OnRestart()
    {
        hitCount = 0;
        isCasted = false;
        OnEffect();
        controller.healthChanged += onHited;
        subscribed = true;
    }
}
