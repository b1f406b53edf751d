using Vantorra.Game.Actors;

namespace Vantorra.Game.Projectiles.Damagers;

/// <summary>Hits whatever target enters its trigger area.</summary>
public class ColliderDamager : Damager
{
    /// <summary>Called by the trigger area when an object carrying a target enters it.</summary>
    public void OnTargetEntered(Targetable target) => DealDamage(target);
}
