using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Towers;

/// <summary>
/// A placed tower. So far only its identity on the grid: the grids record which tower stands on a cell.
/// </summary>
/// <remarks>The tower's body (levels, attack, trait, equipment) is added with the towers themselves.</remarks>
public class Tower : Component
{
}
