using Vantorra.Game.Enemies;
using Vantorra.Game.Nodes;

namespace Vantorra.Game.Actors.Skills.Helpers;

/// <summary>Path look-ups of skills that send units along an enemy's path, guarded against missing nodes.</summary>
public static class PathNodes
{
    /// <summary>The node the enemy walks to, when it has one that still exists.</summary>
    public static Node? Current(EnemyController enemy)
    {
        var node = enemy.m_CurrentNode;
        return node != null && !node.IsDestroyed ? node : null;
    }

    /// <summary>
    /// The node before the given one, back toward the start; the node itself when it is the first (an enemy on its
    /// first stretch has no previous node), null when there is no node at all.
    /// </summary>
    public static Node? PreviousOrSame(Node? node)
    {
        if (node == null || node.IsDestroyed)
            return null;
        var previous = node.GetPreviousNode();
        return previous != null && !previous.IsDestroyed ? previous : node;
    }

    /// <summary>
    /// The last node of the path, following the next nodes from the given one; null when there is none, which is also
    /// the answer for a path that closes on itself (its walkers go round for ever and it has no end to go to).
    /// </summary>
    public static Node? Last(Node? node)
    {
        if (node == null || node.IsDestroyed)
            return null;
        // A second walker goes two nodes a step: on a closed path it comes round onto the first.
        Node? ahead = node;
        while (next(node) is { } on)
        {
            node = on;
            ahead = next(next(ahead));
            if (ReferenceEquals(ahead, node))
                return null;
        }

        return node;
    }

    private static Node? next(Node? node) => node?.nextNode is { IsDestroyed: false } on ? on : null;

    /// <summary>Whether a unit is walking toward the start (a cycling walker turned about); every other walker goes forward.</summary>
    public static bool IsForward(EnemyController enemy) => enemy is not CycleEnemyController cycle || cycle.isForward;
}
