using Vantorra.Engine.Physics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Enemies;
using Vantorra.Game.Text;

namespace Vantorra.Game.Actors.Skills;

/// <summary>
/// The budded unit of a split: it heals its parent each time it touches it again. The first contact is its birth
/// inside the parent and heals nothing.
/// </summary>
public class SplitUnit : Component, ITriggerEnterHandler
{
    /// <summary>The enemy it heals; none before <see cref="Initialize"/>.</summary>
    public EnemyController? parent { get; private set; }

    /// <summary>Health added per meeting.</summary>
    public int increment { get; private set; }

    /// <summary>Whether the birth contact is still to come.</summary>
    public bool isFirst { get; private set; }

    /// <summary>The number of heals given in this life.</summary>
    public int heals { get; private set; }

    public void Initialize(EnemyController controller, int healthIncrement)
    {
        ArgumentNullException.ThrowIfNull(controller);
        parent = controller;
        increment = healthIncrement;
        isFirst = true;
        heals = 0;
    }

    protected override void OnDisable()
    {
        parent = null;
        isFirst = false;
    }

    void ITriggerEnterHandler.OnTriggerEnter(Collider other)
    {
        var p = parent;
        if (p == null || p.IsDestroyed || p.isDead || p.enemyRemoved)
            return;
        if (!ReferenceEquals(other.GameObject.GetComponent<EnemyController>(), p))
            return;
        if (isFirst)
        {
            isFirst = false;
            return;
        }

        p.ChangeHealth(increment);
        heals++;
        if (FloatingTextManager.instanceExists)
            FloatingTextManager.instance!.FloatingETCText(p.targetableTransform.Position2D, increment, 0);
    }
}
