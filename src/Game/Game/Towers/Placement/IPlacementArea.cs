using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Towers.Placement;

/// <summary>The operations of the main placement grid that the rest of the game uses.</summary>
public interface IPlacementArea
{
    /// <summary>The area's transform; placed towers take its rotation.</summary>
    Transform transform { get; }

    /// <summary>The cell under a world point; it may lie outside the grid (test it with <see cref="Fits"/>).</summary>
    IntVector2 WorldToGrid(Vector2 worldLocation);

    /// <summary>The world position of a cell's centre.</summary>
    Vector2 GridToWorld(IntVector2 gridPosition);

    TowerFitStatus Fits(IntVector2 gridPos);

    void Occupy(IntVector2 gridPos, Tower towerToBuild);

    IntVector2 GetDimensions();

    void Clear(IntVector2 gridPos);

    PlacementTile GetTile(IntVector2 gridPos);

    int GridToLinear(IntVector2 grid);

    IntVector2 LinearToGrid(int linear);

    /// <summary>A free cell drawn uniformly; callers first make sure one exists (<see cref="IsFullPlacementArea"/>).</summary>
    IntVector2 GetRandomAvailableGrid();

    /// <summary>Whether no cell is free.</summary>
    bool IsFullPlacementArea();
}

public static class PlacementAreaExtensions
{
    /// <summary>The centre of the cell under a world point.</summary>
    public static Vector2 Snap(this IPlacementArea placementArea, Vector2 worldPosition)
    {
        ArgumentNullException.ThrowIfNull(placementArea);
        return placementArea.GridToWorld(placementArea.WorldToGrid(worldPosition));
    }

    /// <summary>The towers standing on the area, x outer, y inner: <c>foreach (var tower in grid.Towers())</c>.</summary>
    public static PlacementTowers Towers(this IPlacementArea placementArea) => new PlacementTowers(placementArea);
}
