using Vantorra.Core.Combat;
using Vantorra.Game.Actors;
using Vantorra.Game.Text;
using Vantorra.Game.Towers.Affectors;

namespace Vantorra.Game.Enemies;

/// <summary>
/// A cycling walker that can raise a barrier: while it is up, hits from attackers standing at the threshold distance
/// or farther deal only a fraction of their damage (at least 1). Hits without an attacker pass at full strength.
/// </summary>
public class HarvesterCycleController : CycleEnemyController
{
    public bool onBarrier { get; private set; }

    public float thresholdDistance { get; private set; }

    public float barrierReductionRate { get; private set; } = 1f;

    public void SetupBarrier(float distance, float reductionRate)
    {
        thresholdDistance = distance;
        barrierReductionRate = reductionRate;
    }

    public void BarrierEnabled(bool enabled) => onBarrier = enabled && !isDead;

    /// <summary>The damage a hit from the attacker deals, the barrier included.</summary>
    public int BarrierDamage(int amount, AttackAffector? affector)
    {
        if (!onBarrier || affector == null || affector.IsDestroyed)
            return amount;
        float distance = System.Numerics.Vector2.Distance(affector.Transform.Position2D, targetableTransform.Position2D);
        if (distance < thresholdDistance)
            return amount;
        // Every accepted hit deals at least 1, the barrier's too.
        return Math.Max(1, (int)(barrierReductionRate * amount));
    }

    public override bool TakeDamage(float damage, DamageType damageType, AttackAffector? affector, AttackType attackType, bool critical)
    {
        if (currentHP <= 0 || isDying || enemyRemoved || statusEntity.IsEffect(StatusEffectEntity.StatusEffect.Invincible))
            return false;
        int amount = BarrierDamage(CalculateDealtDamage(damage, damageType), affector);
        int before = currentHP;
        ChangeHealth(-amount);
        FlashBody();
        if (FloatingTextManager.instanceExists)
            FloatingTextManager.instance!.FloatingDamageText(targetableTransform.Position2D, amount, damageType, critical);
        if (affector != null)
        {
            affector.OnHited(this, new HitInfo((int)damage, amount, damageType, attackType, critical, currentHP <= 0));
            affector.DpsMeter(Math.Min(amount, before));
        }

        if (currentHP <= 0)
            OnDied(true);
        return true;
    }

    public override void Remove()
    {
        onBarrier = false;
        base.Remove();
    }
}
