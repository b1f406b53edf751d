using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Nodes;

/// <summary>One waypoint of the enemy path.</summary>
public class Node : Component
{
    public Node? previousNode;
    public Node? nextNode;

    public Node? GetPreviousNode() => previousNode;
    public Node? GetNextNode() => nextNode;
}
