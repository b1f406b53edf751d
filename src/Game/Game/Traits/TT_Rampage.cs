/*
 * Counts a tower's attacks and adds a cone strike to every n-th one. Two events share the work:
 * attackStart raises the count and, once it is full, notes where the target stands; onFire then
 * strikes at that point and starts the count again. The cone is a pooled damager that is set up
 * afresh for each strike. The count can be saved and restored, so progress toward the next cone
 * carries over.
 */
using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.AutoSave;
using Vantorra.Game.Projectiles;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Traits;

/// <summary>Fury: every <see cref="triggerAttackCount"/>-th attack also strikes a cone at its target for kv0 × the tower's damage.</summary>
public sealed class TT_Rampage : ScriptableTrait
{
    public int triggerAttackCount { get; init; } = 3;

    /// <summary>The cone's reach around the target point.</summary>
    public float range { get; init; } = 1f;

    /// <summary>The cone (carries a <see cref="SectorDamager"/>; pooled).</summary>
    public required Template damager { get; init; }

    /// <summary>Played at the target point, turned toward it; optional.</summary>
    public Template? fxTemplate { get; init; }

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_RampageAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shown(shownKeyValue(0, d) * 100f));

    public override int GetKeyValueMultiplier() => 100;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (triggerAttackCount < 1)
            validation.Error(this, $"triggerAttackCount is {triggerAttackCount}; every n-th attack needs n of 1 or more", "$.triggerAttackCount");
        // The whole root is searched, and classes derived from SectorDamager count too.
        bool sector = false;
        foreach (var c in damager.Root.Components)
            sector |= typeof(SectorDamager).IsAssignableFrom(c.Type);
        if (!sector)
            validation.Error(this, $"{damager} has no {nameof(SectorDamager)} on its root", "$.damager");
    }
}

public sealed class TT_RampageAffector : TraitAffector
{
    private readonly TT_Rampage rampage;
    private readonly int targetCount;
    /// <summary>
    /// Where the next cone is aimed; kept from attackStart so that a target dying before the shot
    /// still leaves a point to strike.
    /// </summary>
    private Vector2 targetPoint;

    public TT_RampageAffector(TT_Rampage trait, TowerLevel owner)
        : base(trait, owner)
    {
        rampage = trait;
        targetCount = trait.triggerAttackCount;
        owner.affector.attackStart += IncreaseCount;
        owner.affector.onFire += TryActivate;
    }

    public int currentCount { get; private set; }

    /// <summary>How many cones have struck.</summary>
    public int strikes { get; private set; }

    /// <summary>
    /// With a trigger count of 3, the first two attacks only count; the third also stores the
    /// target's position, and its onFire strikes. Attacks on dead targets are not counted.
    /// </summary>
    private void IncreaseCount(Targetable target)
    {
        if (!Damager.IsAlive(target))
            return;
        currentCount++;
        if (currentCount >= targetCount)
            targetPoint = target.position;
    }

    private void TryActivate(Targetable target)
    {
        if (currentCount < targetCount)
            return;
        // A living target may have moved since the attack began, so its position is read again;
        // otherwise the stored point stands.
        if (Damager.IsAlive(target))
            targetPoint = target.position;
        Activate();
        currentCount = 0;
    }

    // The attacks counted toward the next cone go on across the map board: a continued run keeps them.
    public override AS_TraitInfo GetAutoSaveTraitInfo() => new AS_TraitInfo { intValue = currentCount };

    public override void OverwriteAutoSave(AS_TraitInfo traitInfo)
    {
        ArgumentNullException.ThrowIfNull(traitInfo);
        // Negative saved counts become 0. A count at or above the trigger is kept, and the next
        // onFire strikes.
        currentCount = Math.Max(0, traitInfo.intValue);
    }

    public override void Activate()
    {
        // Also reset here, so a direct call to Activate starts a new count as well.
        currentCount = 0;
        strikes++;
        var cone = Poolable.TryGetPoolable<SectorDamager>(rampage.damager);
        if (cone != null)
        {
            var from = targetterPosition;
            cone.Transform.Position2D = from;
            // A pooled cone may carry values from its last use, so reach, multiplier and mask are
            // set before DealDamage.
            cone.splashRange = rampage.range;
            cone.splashMultiplier = CalculateFinalKeyValue(0);
            cone.enemyMask = owner.affector.mask;
            // Base damage is the tower's current physical damage; key value 0 goes in separately
            // as the splash multiplier.
            cone.Initalize(owner.towerStats.physicalDamage.Value, false, DamageType.Physical, AttackType.Effect, owner.affector);
            cone.DealDamage(targetPoint);
            // A cone that does not send itself back after striking goes back here.
            if (!cone.IsDestroyed && cone.GameObject.ActiveSelf && !cone.destroyOnHited)
                Poolable.TryPool(cone.GameObject);
        }

        // Direction from tower to target point, turned from radians into degrees: straight along
        // +Y gives 90. The effect plays even when the pool had no cone.
        Vector2 dir = targetPoint - targetterPosition;
        EffectPlayback.Play(rampage.fxTemplate, targetPoint, angle: MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI));
    }

    public override void Deactivate()
    {
        owner.affector.attackStart -= IncreaseCount;
        owner.affector.onFire -= TryActivate;
    }
}
