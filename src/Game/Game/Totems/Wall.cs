using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Actors;
using Vantorra.Game.Enemies;

namespace Vantorra.Game.Totems;

/// <summary>A trigger that ends knock-back: an enemy entering it loses every stack of its Forced state.</summary>
public class Wall : Component, ITriggerEnterHandler
{
    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        var enemy = other.GameObject.GetComponent<EnemyController>();
        enemy?.statusEntity.CompletelyRemoveEffectStack(StatusEffectEntity.StatusEffect.Forced);
    }
}
