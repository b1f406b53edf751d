/*
 * Checks the side grid: its search for a free cell, its conversion between cells and world points,
 * and its refusal of cells outside it. Each test builds its own small grid, which stands at x 7.4
 * so that a conversion that forgets the grid's position fails.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Tests.Game.Towers.Placement;

public class SidePlacementGridTests : HostedTest
{
    private SidePlacementGrid makeGrid(int w, int h)
    {
        // Kept inactive until the dimensions are set, so the grid wakes with its final size.
        var go = new GameObject("Side", active: false);
        go.Transform.Position2D = new Vector2(7.4f, 0f);
        var grid = go.AddComponent<SidePlacementGrid>();
        grid.dimensions = new IntVector2(w, h);
        go.SetActive(true);
        return grid;
    }

    [Fact]
    public void The_first_free_cell_is_found_by_x_then_y()
    {
        var grid = makeGrid(2, 2);
        grid.Occupy(new IntVector2(0, 0));
        grid.Occupy(new IntVector2(0, 1));
        Assert.True(grid.GetAvailableGrid(out var cell));
        // y runs fastest: (0,0) and (0,1) are passed over as taken, and (1,0) is next.
        Assert.Equal(new IntVector2(1, 0), cell);

        grid.Occupy(new IntVector2(1, 0));
        grid.Occupy(new IntVector2(1, 1));
        Assert.False(grid.GetAvailableGrid(out _));

        grid.Clear(new IntVector2(0, 1));
        Assert.False(grid.IsOccupied(0, 1));
        Assert.True(grid.GetAvailableGrid(out cell));
        // The search starts from the beginning again, so a freed early cell is found.
        Assert.Equal(new IntVector2(0, 1), cell);
    }

    [Fact]
    public void Side_cells_convert_like_the_main_grid()
    {
        var grid = makeGrid(2, 3);
        Vector2 centre = grid.GridToWorld(new IntVector2(1, 2));
        // The centre of column 1 lies at 1.5 cells of 1.3, which is 1.95 from the grid's corner;
        // row 2 gives 2.5 * 1.3 = 3.25.
        Assert.Equal(7.4f + 1.95f, centre.X, 4);
        Assert.Equal(3.25f, centre.Y, 4);
        Assert.Equal(new IntVector2(1, 2), grid.WorldToGrid(centre));
    }

    [Fact]
    public void Cells_outside_the_side_grid_are_refused()
    {
        var grid = makeGrid(2, 1);
        // The grid is one cell high, so y 1 is the first row outside it, just as x 2 is the first
        // column outside in the Clear below.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => grid.Occupy(new IntVector2(0, 1)));
        Assert.Equal("gridPos", e.ParamName);
        Assert.StartsWith("Given footprint is out of range of our grid", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => grid.Clear(new IntVector2(2, 0)));
    }
}
