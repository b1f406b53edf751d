using System.Numerics;
using Vantorra.Game.Enemies;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>Pushes an enemy back along its path: from the node it walks to, toward itself.</summary>
public static class KnockBack
{
    /// <summary>Seconds every skill knock-back lasts.</summary>
    public const float DURATION = 0.3f;

    /// <summary>Below this length the direction counts as none.</summary>
    public const float EPSILON = 1e-5f;

    /// <summary>
    /// The unit direction from the enemy's current node to the enemy (back along the path); zero when it has no node
    /// or stands on it.
    /// </summary>
    public static Vector2 BackAlongPath(EnemyController enemy)
    {
        var node = enemy.m_CurrentNode;
        if (node == null || node.IsDestroyed)
            return Vector2.Zero;
        Vector2 d = enemy.Transform.Position2D - node.Transform.Position2D;
        float length = d.Length();
        return length < EPSILON ? Vector2.Zero : d / length;
    }

    /// <summary>
    /// Pushes a live enemy that is not a boss and has a node back along its path for the seconds given
    /// (<see cref="DURATION"/> by default); returns whether it was pushed (resistance to being forced is the enemy's
    /// own rule).
    /// </summary>
    public static bool Push(Targetable target, float force, float duration = DURATION)
    {
        if (target is not EnemyController enemy || enemy.isDead || enemy.tier == EnemyData.EnemyTier.Boss || enemy.m_CurrentNode == null)
            return false;
        enemy.AddForce(BackAlongPath(enemy), force, duration);
        return true;
    }
}
