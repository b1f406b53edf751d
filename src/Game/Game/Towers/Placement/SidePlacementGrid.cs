using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Towers.Placement;

/// <summary>A small grid beside the board on which treasures and shrines place their objects: occupancy only.</summary>
public class SidePlacementGrid : Component
{
    public IntVector2 dimensions;

    public float gridSize = 1.3f;

    protected float m_InvGridSize;

    /// <summary>True where a cell is occupied.</summary>
    protected bool[,] m_AvailableCells = new bool[0, 0];

    protected override void Awake()
    {
        GridMath.CheckDimensions(dimensions, gridSize, this);
        m_AvailableCells = new bool[dimensions.x, dimensions.y];
        m_InvGridSize = 1f / gridSize;
    }

    public IntVector2 WorldToGrid(Vector2 worldLocation) => GridMath.WorldToGrid(Transform, m_InvGridSize, worldLocation);

    public Vector2 GridToWorld(IntVector2 gridPosition) => GridMath.GridToWorld(Transform, gridSize, gridPosition);

    /// <exception cref="ArgumentOutOfRangeException">The cell is outside the grid ("gridPos").</exception>
    public void Occupy(IntVector2 gridPos)
    {
        GridMath.CheckInside(dimensions, gridPos, nameof(gridPos));
        m_AvailableCells[gridPos.x, gridPos.y] = true;
    }

    /// <exception cref="ArgumentOutOfRangeException">The cell is outside the grid ("gridPos").</exception>
    public void Clear(IntVector2 gridPos)
    {
        GridMath.CheckInside(dimensions, gridPos, nameof(gridPos));
        m_AvailableCells[gridPos.x, gridPos.y] = false;
    }

    /// <summary>The cell's occupancy; no bounds test.</summary>
    public bool IsOccupied(int x, int y) => m_AvailableCells[x, y];

    public IntVector2 GetDimensions() => dimensions;

    /// <summary>The first free cell, scanning x upwards and, for each x, y upwards; false when every cell is occupied.</summary>
    public bool GetAvailableGrid(out IntVector2 grid)
    {
        for (int x = 0; x < dimensions.x; x++)
        {
            for (int y = 0; y < dimensions.y; y++)
            {
                if (!m_AvailableCells[x, y])
                {
                    grid = new IntVector2(x, y);
                    return true;
                }
            }
        }

        grid = default;
        return false;
    }
}
