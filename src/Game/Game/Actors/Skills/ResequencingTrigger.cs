using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;

namespace Vantorra.Game.Actors.Skills;

/// <summary>On a resequencing twin: tells its skill of every enemy body the twin touches.</summary>
public sealed class ResequencingTrigger : Component, ITriggerEnterHandler
{
    /// <summary>Raised with the enemy touched.</summary>
    public event Action<EnemyController>? onTrigger;

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        var enemy = other.GameObject.GetComponent<EnemyController>();
        if (enemy != null)
            onTrigger?.Invoke(enemy);
    }
}
