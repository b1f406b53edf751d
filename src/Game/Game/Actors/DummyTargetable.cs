using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Timing;
using Vantorra.Game.Text;
using Vantorra.Game.Towers.Affectors;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Actors;

/// <summary>A decoy target: it shows and reports hits but never loses health, and runs its buffs every frame.</summary>
public class DummyTargetable : Targetable
{
    /// <summary>Fill health at creation.</summary>
    public bool initHealth;

    public int maxHealth;

    /// <summary>Whether hits are taken and reported.</summary>
    public bool enabledDamage;

    /// <summary>The decoy's box, against which effects are placed.</summary>
    public UnitBound? unitBound;

    protected override void Awake()
    {
        base.Awake();
        if (initHealth)
            InitHP();
    }

    /// <summary>Health = starting health = <see cref="maxHealth"/>, with no multipliers.</summary>
    /// <remarks>A ratio of 0 becomes 1, as for every target, so that the maximum health is not 0 and a heal or a
    /// health buff on the decoy does not clamp it to nothing.</remarks>
    public override void InitHP()
    {
        if (healthRatio == 0)
            healthRatio = 1;
        startingHP = maxHealth;
        currentHP = maxHealth;
    }

    protected override void Update() => buffableEntity.BuffsTick(Time.DeltaTime);

    /// <summary>
    /// When damage is enabled: shows the hit's number and reports the hit (dealt damage 0) to the attacker. Health
    /// never changes.
    /// </summary>
    public override bool TakeDamage(float damage, DamageType damageType, AttackAffector? affector, AttackType attackType, bool critical)
    {
        if (!enabledDamage)
            return false;
        if (FloatingTextManager.instanceExists)
            FloatingTextManager.instance!.FloatingDamageText(targetableTransform.Position2D, (int)damage, damageType, critical);
        affector?.OnHited(this, new HitInfo((int)damage, 0, damageType, attackType, critical, false));
        return true;
    }

    public override UnitBound? GetUnitBound() => unitBound;

    /// <summary>Back to its pool while active.</summary>
    public override void Remove()
    {
        // Guarded on purpose: removal may be asked more than once per life (every unit's removal is idempotent), and
        // only the first one returns the dummy.
        if (GameObject.ActiveSelf)
            Poolable.TryPool(GameObject);
    }
}
