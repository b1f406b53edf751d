/*
 * Answers a tower's critical hits with an extra magic bolt and some mana. The asset class holds
 * the templates and damage data and makes the affector, whose constructor activates it at once: an
 * aura is taken from the pool, hung on the tower, and the hit event is subscribed. A qualifying
 * hit then fires a pooled bolt from the aura's position. Deactivate unsubscribes and gives the
 * aura back, after which Activate may run again.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Traits;

/// <summary>Celestial: every critical hit sends a magic bolt from the tower's aura and gives kv0 mana.</summary>
public sealed class TT_Empyrean : ScriptableTrait
{
    /// <summary>The aura on the weapon (carries an <see cref="FXBase"/>); the trait acts while it stands.</summary>
    public required Template fxTemplate { get; init; }

    /// <summary>Played at the tower on each reaction; optional.</summary>
    public Template? restoreFxTemplate { get; init; }

    /// <summary>The bolt (carries a <see cref="BaseProjectile"/>).</summary>
    public required Template projectileTemplate { get; init; }

    /// <summary>
    /// Evaluated against the tower's stats at the moment of the hit, so the bolt follows stat
    /// changes.
    /// </summary>
    public required DamageInfo damageInfo { get; init; }

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_EmpyreanAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shown(shownKeyValue(0, d)));

    public override int GetKeyValueMultiplier() => 1;
}

public sealed class TT_EmpyreanAffector : TraitAffector
{
    private readonly TT_Empyrean empyreanTrait;
    private FXBase? empyrean;
    /// <summary>
    /// Set from Activate to Deactivate; keeps a repeated Activate from subscribing OnHitTarget
    /// twice and taking a second aura.
    /// </summary>
    private bool hooked;

    public TT_EmpyreanAffector(TT_Empyrean trait, TowerLevel owner)
        : base(trait, owner)
    {
        empyreanTrait = trait;
        Activate();
    }

    /// <summary>The live aura; null once the trait has ended.</summary>
    public FXBase? aura => empyrean;

    public override void Activate()
    {
        if (hooked)
            return;
        hooked = true;
        empyrean = Poolable.TryGetPoolable<FXBase>(empyreanTrait.fxTemplate);
        if (empyrean != null)
        {
            // Without a fire point the aura hangs on the affector itself. Position and scale are
            // set after parenting because they are relative to the new parent.
            empyrean.Transform.SetParent(owner.affector.firePoint ?? owner.affector.Transform);
            empyrean.Transform.LocalPosition = Vector3.Zero;
            empyrean.Transform.LocalScale = Vector3.One;
        }

        owner.affector.onHit += OnHitTarget;
    }

    private void OnHitTarget(Targetable target, HitInfo hitInfo)
    {
        // Hits of type Effect still pass if critical; only Effect_Adjective is turned away.
        // Without an aura there is no bolt and no mana.
        if (!Damager.IsAlive(target) || !hitInfo.isCritical || hitInfo.attackType == AttackType.Effect_Adjective || empyrean == null)
            return;
        float damage = empyreanTrait.damageInfo.GetCalculatedDamage(owner.towerStats);
        var projectile = Poolable.TryGetPoolable<BaseProjectile>(empyreanTrait.projectileTemplate);
        if (projectile != null)
        {
            projectile.Initalize(owner.affector, AttackType.Effect);
            projectile.SetDamage(damage, false, DamageType.Magical);
            projectile.FireAtTarget(empyrean.Transform.Position2D, target);
        }

        // The cast cuts toward zero, so a final value of 2.8 gives 2 mana. It is paid even when
        // the pool had no bolt.
        owner.affector.ChangeMana((int)CalculateFinalKeyValue(0), true);
        playFX(empyreanTrait.restoreFxTemplate, owner.Transform.Position2D);
    }

    public override void Deactivate()
    {
        owner.affector.onHit -= OnHitTarget;
        hooked = false;
        // The field is emptied first, so a second Deactivate finds no aura and cannot pool it
        // twice.
        var held = empyrean;
        empyrean = null;
        if (held != null && !held.IsDestroyed && held.GameObject.ActiveSelf)
            Poolable.TryPool(held.GameObject);
    }
}
