using Vantorra.Engine.Physics;
using Vantorra.Game.Actors;

namespace Vantorra.Game.Projectiles.Damagers;

/// <summary>Hits whatever target enters its trigger area (the template gives it a trigger collider).</summary>
public class ColliderDamager : Damager, ITriggerEnterHandler
{
    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        var target = other.GameObject.GetComponentKept<Targetable>();
        if (target != null)
            DealDamage(target);
    }
}
