using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Nodes;
using Vantorra.Game.UI.HUD;

namespace Vantorra.Game.Managers;

/// <summary>
/// The battle scene's registry of objects that code has no other way to reach. It has no behaviour; the scene sets
/// its references when it is built. The shop, inventories and screens join it as they are built.
/// </summary>
public class FinderObject : Singleton<FinderObject>
{
    /// <summary>The first node of the enemy path.</summary>
    public Node? startNode;

    /// <summary>The heads-up display of life, gold and souls; none in a battle without the screen (headless).</summary>
    public PlayerStateUI? playerStateUI;

    /// <summary>The parent under which the level effects are placed.</summary>
    public Transform? LevelEffects;

    /// <summary>The treasure node's screen; none in a battle without the run screens.</summary>
    public TreasureLoader? treasureLoader;
}
