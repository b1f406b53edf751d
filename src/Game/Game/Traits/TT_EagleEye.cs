using System.Numerics;
using Vantorra.Core.Abilities;
using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Game.Actors;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Traits;

/// <summary>
/// Hawkgaze: a longer reach, the farthest target first, and hits that grow with distance: kv0 × the hit × the whole
/// number of <see cref="applyDistance"/> steps between tower and target.
/// </summary>
public sealed class TT_EagleEye : ScriptableTrait
{
    /// <summary>Flat range the tower gains.</summary>
    public float increasementRange { get; init; } = 0.3f;

    /// <summary>World units per distance step.</summary>
    public int applyDistance { get; init; } = 1;

    public override TraitAffector InitializeTrait(TowerLevel owner) => new TT_EagleEyeAffector(this, owner);

    public override string GetTraitTooltip(TraitValueDelivery? d) => describe(ID, shown(shownKeyValue(0, d) * 100f));

    public override int GetKeyValueMultiplier() => 100;

    protected override void Validate(ContentValidation validation)
    {
        base.Validate(validation);
        if (applyDistance <= 0)
            validation.Error(this, $"applyDistance is {applyDistance}; the distance step is 1 unit or more", "$.applyDistance");
    }
}

public sealed class TT_EagleEyeAffector : TraitAffector
{
    private readonly int rangeMuliplier;
    private readonly int applyDistance;
    private readonly AbilityInfo range;

    public TT_EagleEyeAffector(TT_EagleEye trait, TowerLevel owner)
        : base(trait, owner)
    {
        rangeMuliplier = 10;
        owner.affector.targetter.searchOption = Targetter.SearchOption.Farthest;
        owner.affector.onHit += TryActivate;
        applyDistance = trait.applyDistance * rangeMuliplier;
        range = new AbilityInfo(Ability.Range, trait.increasementRange, StatModifier.StatModType.Flat);
        owner.towerStats.AddStat(range, StatModifier.SourceType.Trait, traitId);
    }

    public Targetable? currentTarget { get; private set; }

    private void TryActivate(Targetable target, HitInfo hitInfo)
    {
        if (!Damager.IsAlive(target) || hitInfo.attackType is AttackType.Effect or AttackType.Effect_Adjective)
            return;
        currentTarget = target;
        float d = Vector2.Distance(target.position, owner.Transform.Position2D);
        int n = (int)(d * rangeMuliplier / applyDistance);
        float bonus = CalculateFinalKeyValue(0) * (hitInfo.hitDamage * n);
        // Closer than one step: no bonus (a hit of 0 would still cost the enemy its minimum of 1).
        if (bonus <= 0f)
            return;
        target.TakeDamage(bonus, DamageType.Physical, owner.affector, AttackType.Effect, false);
    }

    public override void Activate()
    {
    }

    public override void Deactivate()
    {
        owner.affector.onHit -= TryActivate;
        owner.towerStats.RemoveStat(range, StatModifier.SourceType.Trait, traitId);
        currentTarget = null;
    }
}
