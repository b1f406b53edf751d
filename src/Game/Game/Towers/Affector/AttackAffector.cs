using Vantorra.Core.Utility;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Towers.Affector;

/// <summary>
/// The attacking side of a hit, shared by towers and summons. So far only what a target reports back to its
/// attacker after taking a hit; the attack loop itself is added with the towers.
/// </summary>
public abstract class AttackAffector : Actor
{
    /// <summary>A target took a hit from this attacker.</summary>
    public virtual void OnHited(Targetable target, HitInfo hitInfo)
    {
    }

    /// <summary>Damage this attacker dealt, at most the health the target had.</summary>
    public virtual void DpsMeter(int damage)
    {
    }
}
