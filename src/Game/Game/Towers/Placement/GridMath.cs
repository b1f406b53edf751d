using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Towers.Placement;

/// <summary>The cell arithmetic the main grid and the side grids share.</summary>
internal static class GridMath
{
    public const string OUT_OF_RANGE_MESSAGE = "Given footprint is out of range of our grid";

    /// <summary>Cells start at the grid's local origin; a local coordinate on a cell border rounds to the even cell.</summary>
    public static IntVector2 WorldToGrid(Transform transform, float invGridSize, Vector2 worldLocation)
    {
        Vector2 local = transform.InverseTransformPoint(worldLocation);
        // MathF.Round rounds halves to the even neighbour.
        int x = (int)MathF.Round(local.X * invGridSize - 0.5f);
        int y = (int)MathF.Round(local.Y * invGridSize - 0.5f);
        return new IntVector2(x, y);
    }

    public static Vector2 GridToWorld(Transform transform, float gridSize, IntVector2 cell)
        => transform.TransformPoint(new Vector2((cell.x + 0.5f) * gridSize, (cell.y + 0.5f) * gridSize));

    public static bool Inside(IntVector2 dimensions, int x, int y)
        => x >= 0 && y >= 0 && x < dimensions.x && y < dimensions.y;

    public static void CheckInside(IntVector2 dimensions, IntVector2 cell, string paramName)
    {
        if (!Inside(dimensions, cell.x, cell.y))
            throw new ArgumentOutOfRangeException(paramName, OUT_OF_RANGE_MESSAGE);
    }

    public static void CheckDimensions(IntVector2 dimensions, float gridSize, Component owner)
    {
        if (dimensions.x <= 0 || dimensions.y <= 0)
            throw new InvalidOperationException($"{owner} has dimensions {dimensions}; a grid needs at least one cell along x and y.");
        if (!(gridSize > 0) || !float.IsFinite(gridSize))
            throw new InvalidOperationException($"{owner} has a cell size of {gridSize}; the cell size must be a positive number.");
    }
}
