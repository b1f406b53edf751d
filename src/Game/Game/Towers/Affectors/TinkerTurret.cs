/*
 * Counts shots that have a target, restarting on each enable, to choose which projectile template
 * is fired.
 */
using Vantorra.Engine.Content;

namespace Vantorra.Game.Towers.Affectors;

/// <summary>A summoned turret that fires its special projectile on every <see cref="count"/>-th shot.</summary>
public class TinkerTurret : Summons
{
    public Template? speicalProjectileTemplate;

    public int count = 3;

    public int currentCount { get; private set; }

    protected override void OnEnable() => currentCount = 0;

    public override void OnFire()
    {
        var target = m_TrackingTarget;
        // Without a target nothing is counted or raised, so progress is kept.
        if (target == null)
            return;
        int n = currentCount + 1;
        // With count 3, n runs 1, 2, 3: two plain shots, then the special; at 1 or less every shot
        // is special.
        if (n < count)
        {
            currentCount = n;
            FireProjectile(projectileTemplate, target);
        }
        else
        {
            currentCount = 0;
            FireProjectile(speicalProjectileTemplate, target);
        }

        raiseOnFire(target);
    }
}
