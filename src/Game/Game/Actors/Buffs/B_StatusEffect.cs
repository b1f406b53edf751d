using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Holds one hard status effect (stun, silence, restraint...) on its target while it runs.</summary>
public sealed class B_StatusEffect : ScriptableBuff
{
    /// <summary>The effect held.</summary>
    public StatusEffectEntity.StatusEffect effect { get; init; }

    /// <summary>A pooled effect (its root carries an <see cref="FXBase"/>) shown on the target while the buff runs; optional.</summary>
    public Template? fxTemplate { get; init; }

    public FXPointer fxPointer { get; init; } = new FXPointer();

    /// <summary>Scale the effect by the target's box (bigger units, bigger stars).</summary>
    public bool changeableScale { get; init; }

    // Stuns and slows land many times a second in a busy defend: the instances come from the asset's pool.
    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => HandOut(makeInstance, target, caster);

    private static readonly Func<ScriptableBuff, TimedBuff> makeInstance = static asset => new B_TimedStatusEffect((B_StatusEffect)asset);

    public override void Warm() => WarmPool(makeInstance);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (effect is < StatusEffectEntity.StatusEffect.Stun or >= StatusEffectEntity.StatusEffect.End)
            validation.Error(this, $"{effect} is not a status effect; use Stun to Invincible", "$.effect");
    }
}

/// <summary>
/// A running status buff: raises its target's counter of the effect at the first activation and lowers it at the
/// end. A target that resists the effect when the buff lands gets nothing, and the end then lowers nothing either
/// (another source's stun stays). A target that becomes resistant later sheds the buff on its next tick.
/// </summary>
public sealed class B_TimedStatusEffect : TimedBuff
{
    private readonly B_StatusEffect statusBuff;
    private Actor? targetActor;
    private HeldEffect fx;
    private bool raised;

    /// <summary>A pooled instance of the asset, bound to a target at each hand-out.</summary>
    public B_TimedStatusEffect(B_StatusEffect buff)
        : base(buff)
    {
        statusBuff = buff;
    }

    protected override void OnBound()
    {
        targetActor = target.GetComponent<Actor>();
        raised = false;
    }

    protected override void OnUnbound()
    {
        fx.Release();
        targetActor = null;
        raised = false;
    }

    /// <summary>Whether this instance holds a count of the effect.</summary>
    public bool holdsEffect => raised;

    protected override void ApplyEffect()
    {
        if (targetActor == null || targetActor.statusEntity.IsResistance(statusBuff.effect))
            return;
        targetActor.statusEntity.ApplyEffect(statusBuff.effect);
        raised = true;
        fx.Release();
        fx.Hold(BuffEffects.Attach(statusBuff.fxTemplate, targetActor.Transform, targetActor.GetUnitBound(), statusBuff.fxPointer, statusBuff.changeableScale));
    }

    public override void Tick(float delta)
    {
        base.Tick(delta);
        if (!isFinished && targetActor != null && targetActor.statusEntity.IsResistance(statusBuff.effect))
            End();
    }

    protected override void OnEnd()
    {
        if (raised && targetActor != null)
            targetActor.statusEntity.RemoveEffectStack(statusBuff.effect);
        raised = false;
        fx.Release();
    }
}
