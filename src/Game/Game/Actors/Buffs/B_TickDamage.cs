using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Damage over time: a hit every <see cref="intervalTime"/> seconds while the buff runs (burns, poisons).</summary>
public sealed class B_TickDamage : ScriptableBuff
{
    /// <summary>The damage of one tick, resolved against the caster's stats when the buff is made.</summary>
    public required DamageInfo damageInfo { get; init; }

    /// <summary>Seconds between ticks.</summary>
    public float intervalTime { get; init; } = 1f;

    /// <summary>A pooled effect shown on the target while the buff runs; optional.</summary>
    public Template? mainFX { get; init; }

    public FXPointer mainFXPointer { get; init; } = new FXPointer();

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedTickDamage(this, target, caster);

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (!(intervalTime > 0) || !float.IsFinite(intervalTime))
            validation.Error(this, $"intervalTime is {intervalTime}; ticks need a number of seconds above 0", "$.intervalTime");
    }
}

/// <summary>
/// A running tick-damage buff. The first hit comes on the first tick after activation, then one each time the
/// interval has run down again; a stacking asset deals the damage × its stacks. Hits are damage over time
/// (<see cref="AttackType.Effect_Adjective"/>), never critical, credited to the caster's attack.
/// </summary>
public sealed class B_TimedTickDamage : TimedBuff
{
    private readonly B_TickDamage tickDamageBuff;
    private readonly AttackAffector? casterAffector;
    private readonly float damage;
    private Targetable? targetable;
    private HeldEffect fx;
    private float timer;

    public B_TimedTickDamage(B_TickDamage buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        tickDamageBuff = buff;
        targetable = target.GetComponent<Targetable>();
        casterAffector = caster?.GetComponent<AttackAffector>();
        damage = casterAffector != null ? buff.damageInfo.GetCalculatedDamage(casterAffector.stat) : buff.damageInfo.GetCalculatedDamage();
    }

    /// <summary>The damage of one tick of one stack.</summary>
    public float tickDamage => damage;

    protected override void ApplyEffect()
    {
        fx.Release();
        if (Damager.IsAlive(targetable))
            fx.Hold(BuffEffects.Attach(tickDamageBuff.mainFX, target.Transform, targetable!.GetUnitBound(), tickDamageBuff.mainFXPointer));
    }

    public override void Tick(float delta)
    {
        base.Tick(delta);
        if (isFinished)
            return;
        if (timer <= 0f)
        {
            if (Damager.IsAlive(targetable))
            {
                float dealt = tickDamageBuff.IsEffectStacekd ? damage * effectStacks : damage;
                targetable!.TakeDamage(dealt, tickDamageBuff.damageInfo.damageType, casterAffector, AttackType.Effect_Adjective, false);
            }

            timer = tickDamageBuff.intervalTime;
        }
        else
        {
            timer -= delta;
        }
    }

    protected override void OnEnd()
    {
        targetable = null;
        fx.Release();
    }
}
