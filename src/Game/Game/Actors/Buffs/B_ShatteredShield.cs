using Vantorra.Core.Combat;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Projectiles.Damagers;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Actors.Buffs;

/// <summary>Item buff: hits on an enemy under any status effect add a share of their damage as true damage.</summary>
public sealed class B_ShatteredShield : ScriptableBuff
{
    /// <summary>The share of the hit's calculated damage, 0 to 1.</summary>
    public float damageRate { get; init; } = 0.2f;

    public override TimedBuff InitializeBuff(GameObject target, GameObject? caster) => new B_TimedShatteredShield(this, target, caster);
}

public sealed class B_TimedShatteredShield : TowerHookedBuff
{
    private readonly float damageRate;

    public B_TimedShatteredShield(B_ShatteredShield buff, GameObject target, GameObject? caster)
        : base(buff, target, caster)
    {
        damageRate = buff.damageRate;
    }

    protected override void Hook(TowerLevel tower, bool on)
    {
        if (on)
            tower.affector.onHit += OnHit;
        else
            tower.affector.onHit -= OnHit;
    }

    private void OnHit(Targetable target, HitInfo info)
    {
        // Its own true hits are damage over time, so they never set it off again.
        if (info.attackType == AttackType.Effect_Adjective || m_Tower == null)
            return;
        if (!Damager.IsAlive(target) || !target.statusEntity.IsEffect())
            return;
        target.TakeDamage((int)(damageRate * info.calculatedDamage), DamageType.True, m_Tower.affector, AttackType.Effect_Adjective, false);
    }
}
