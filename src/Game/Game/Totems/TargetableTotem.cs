using Vantorra.Engine.Physics;
using Vantorra.Game.Actors;
using Vantorra.Game.Projectiles.Damagers;

namespace Vantorra.Game.Totems;

/// <summary>A totem whose buffs go to every live target (an enemy) that enters it; without a caster it gives nothing.</summary>
public class TargetableTotem : Totem
{
    protected override void OnEnter(Collider other)
    {
        var target = other.GameObject.GetComponentKept<Targetable>();
        if (!Damager.IsAlive(target) || casterObject == null)
            return;
        GiveTo(target!);
    }
}
