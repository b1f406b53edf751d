using System.Numerics;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Nodes;

namespace Vantorra.Game.Enemies;

/// <summary>An enemy that walks the path back and forth, turning at either end.</summary>
public class CycleEnemyController : EnemyController
{
    /// <summary>The body that is mirrored when the walker turns; the object's own transform when not set.</summary>
    public Transform? visualTransform;

    protected Vector2 initScale;

    public bool isForward { get; protected set; } = true;

    private Transform body => visualTransform ?? Transform;

    protected override void Awake()
    {
        base.Awake();
        initScale = new Vector2(body.LocalScale.X, body.LocalScale.Y);
    }

    public override void Initalize()
    {
        base.Initalize();
        isForward = true;
        body.LocalScale = new Vector3(initScale, body.LocalScale.Z);
    }

    /// <summary>At a node: on in the walking direction; at an end it turns back; with no way on either side it dies.</summary>
    public override void ReachDestination()
    {
        if (m_CurrentNode == null || Vector2.DistanceSquared(Transform.Position2D, m_Destination) >= REACH_DISTANCE_SQR)
            return;
        Node? next = isForward ? m_CurrentNode.nextNode : m_CurrentNode.previousNode;
        if (next == null)
        {
            Flip();
            next = isForward ? m_CurrentNode.nextNode : m_CurrentNode.previousNode;
            if (next == null)
            {
                OnDied(false);
                return;
            }
        }

        SetNode(next);
    }

    /// <summary>Turns the walker: the direction flips and the body is mirrored.</summary>
    public void Flip()
    {
        isForward = !isForward;
        body.LocalScale = new Vector3(-body.LocalScale.X, 1, 1);
    }
}
