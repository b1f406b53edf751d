/*
 * Grants a unit resistance to a list of status effects for as long as the buff runs. Validate
 * checks the list on the asset; the running buff hands that same list to the target's
 * statusEntity, once in ApplyEffect and once in OnEnd, with resisting keeping the two calls
 * paired.
 */
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Makes its target resist some status effects while it runs (effects already active stay until they end).</summary>
public sealed class B_ImmuneStatusEffect : ScriptableBuff
{
    /// <summary>
    /// The empty default does not pass Validate, so an asset has to list its effects.
    /// </summary>
    public StatusEffectEntity.StatusEffect[] targetEffects { get; init; } = Array.Empty<StatusEffectEntity.StatusEffect>();

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedImmuneStatusEffect(this, target, caster);

    protected override void Validate(Vantorra.Engine.Content.ContentValidation validation)
    {
        base.Validate(validation);
        if (targetEffects.Length == 0)
            validation.Error(this, "an immunity buff needs at least one effect in targetEffects", "$.targetEffects");
        for (int i = 0; i < targetEffects.Length; i++)
        {
            // Stun is the lowest value accepted, while End is only a bound and is itself rejected.
            if (targetEffects[i] is < StatusEffectEntity.StatusEffect.Stun or >= StatusEffectEntity.StatusEffect.End)
                validation.Error(this, $"{targetEffects[i]} is not a status effect; use Stun to Invincible", $"$.targetEffects[{i}]");
        }
    }
}

/// <summary>A running immunity: one resistance per listed effect, each taken back once at the end.</summary>
public sealed class B_TimedImmuneStatusEffect : TimedBuff
{
    private readonly B_ImmuneStatusEffect statusBuff;
    private readonly Actor? targetActor;
    private bool resisting;

    public B_TimedImmuneStatusEffect(B_ImmuneStatusEffect buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        statusBuff = buff;
        // Null when the target has no Actor; the buff then runs without changing anything.
        targetActor = target.GetComponent<Actor>();
    }

    protected override void ApplyEffect()
    {
        // A repeated activation stops here, since OnEnd takes the resistances back only once.
        if (targetActor == null || resisting)
            return;
        targetActor.statusEntity.SetResistance(statusBuff.targetEffects);
        resisting = true;
    }

    protected override void OnEnd()
    {
        if (targetActor != null && resisting)
            targetActor.statusEntity.RemoveResistance(statusBuff.targetEffects);
        resisting = false;
    }
}
