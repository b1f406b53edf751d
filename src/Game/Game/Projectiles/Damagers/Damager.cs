using System.Numerics;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Actors.Buffs;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Projectiles.Damagers;

/// <summary>
/// Turns one hit into damage on targets: holds the hit's value, critical flag, damage type, attacker and origin tag,
/// and when told to hit a target or a point calls <see cref="Targetable.TakeDamage"/>, applies its buff, plays its hit
/// effect and, when so configured, returns its object to the pool.
/// </summary>
/// <remarks>
/// Configure it with <see cref="Initalize"/> before each use. When its object is returned to its pool the attacker,
/// critical flag, attack type and buffs are cleared; value and type stay and are set again by the next use.
/// </remarks>
public class Damager : Component, IPoolHooks, IPooledTemplateSource
{
    /// <summary>The hit effect on the main target.</summary>
    public virtual void AddPooledTemplates(List<Template?> templates) => templates.Add(mainTargetHitFXTemplate);

    /// <summary>The object returns to its pool after each hit.</summary>
    public bool destroyOnHited;

    /// <summary>Applied to the main target of a hit.</summary>
    public ScriptableBuff? mainBuff;

    /// <summary>Played where a target is hit.</summary>
    public Template? mainTargetHitFXTemplate;

    public float damage;
    public bool isCritical;
    public DamageType damageType;

    /// <summary>The attacker: passed to <see cref="Targetable.TakeDamage"/> and used as the caster of buffs.</summary>
    public AttackAffector? affector;

    public AttackType attackType;

    private PooledRelease? release;

    /// <summary>Sets the hit, then stores attacker and origin tag.</summary>
    public virtual void Initalize(float damage, bool isCritical, DamageType type, AttackType attackType, AttackAffector? affector)
    {
        SetDamage(damage, isCritical, type);
        this.affector = affector;
        this.attackType = attackType;
    }

    public virtual void SetDamage(float damage, bool isCritical, DamageType type)
    {
        this.damage = damage;
        this.isCritical = isCritical;
        damageType = type;
    }

    /// <summary>Clears the buffs the hit would apply.</summary>
    public virtual void BuffReset() => mainBuff = null;

    /// <summary>A landing at a point: a plain damager deals nothing there.</summary>
    public virtual void DealDamage(Vector2 hitPoint)
    {
        releaseIfConfigured();
    }

    /// <summary>Hits one target with the stored values.</summary>
    public virtual void DealDamage(Targetable hitTarget) => DealDamage(hitTarget, damage, isCritical, damageType, attackType);

    /// <summary>Hits one target with explicit values (reduced bounce hits).</summary>
    public virtual void DealDamage(Targetable hitTarget, float damage, bool isCritical, DamageType damageType, AttackType attackType)
    {
        if (!IsAlive(hitTarget))
            return;
        hitTarget.TakeDamage(damage, damageType, affector, attackType, isCritical);
        ApplyBuff(hitTarget, mainBuff);
        PlayMainHitFX(hitTarget.position);
        releaseIfConfigured();
    }

    /// <summary>Plays a pooled copy of the hit effect at the point, when one is set.</summary>
    public virtual void PlayMainHitFX(Vector2 pos) => EffectPlayback.Play(mainTargetHitFXTemplate, pos);

    void IPoolHooks.Prepare()
    {
    }

    void IPoolHooks.Clean() => OnCleaned();

    /// <summary>What a hit leaves behind is cleared when the object is back in its pool.</summary>
    protected virtual void OnCleaned()
    {
        affector = null;
        isCritical = false;
        attackType = AttackType.Base;
        BuffReset();
    }

    /// <summary>Present and not dead.</summary>
    public static bool IsAlive(Targetable? target) => target != null && !target.IsDestroyed && !target.isDead;

    /// <summary>Adds the buff, made for the target with the attacker's object as caster, to the target's buff list.</summary>
    protected void ApplyBuff(Targetable target, ScriptableBuff? buff)
    {
        if (buff == null)
            return;
        target.buffableEntity.AddBuff(buff.InitializeBuff(target.GameObject, affector?.GameObject));
    }

    /// <summary>Returns the object to its pool when <see cref="destroyOnHited"/> is set.</summary>
    protected void releaseIfConfigured()
    {
        if (!destroyOnHited)
            return;
        release ??= GetComponent<PooledRelease>() ?? GameObject.AddComponent<PooledRelease>();
        release.Release();
    }
}
