/*
 * Holds one cell's tower and its state, which BuildTower and RemovedTower change together;
 * TowerPlacementGrid calls them from Occupy and Clear, in step with its occupancy array and free
 * list.
 */
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Towers.Placement;

/// <summary>One cell of the main grid: the tower standing on it, if any.</summary>
public class PlacementTile : Component
{
    public enum PlacementTileState
    {
        Empty = 0,
        Filled = 1,
    }

    public Tower? m_Tower { get; private set; }

    public PlacementTileState m_PlacementState { get; private set; }

    public void BuildTower(Tower towerToBuild)
    {
        m_Tower = towerToBuild;
        m_PlacementState = PlacementTileState.Filled;
    }

    public void RemovedTower()
    {
        m_Tower = null;
        m_PlacementState = PlacementTileState.Empty;
    }

    /// <summary>
    /// Changes the state alone; m_Tower stays as it was.
    /// </summary>
    public void SetPlacementState(PlacementTileState state) => m_PlacementState = state;
}
