/*
 * Checks the main tower grid: converting between world points and cells, taking and freeing cells,
 * walking the towers, and the tiles and collider built to match. A cell's state shows in three
 * places, the fit check, the list of free cells and the tile, and the tests hold these to the same
 * answer after each change. Converting a point never refuses it; a point off the grid gives a cell
 * off the grid, which Fits reports as out of bounds and the changing calls refuse with an
 * exception.
 */
using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Scenes;
using Vantorra.Game.Towers;
using Vantorra.Game.Towers.Placement;

namespace Vantorra.Game.Tests.Game.Towers.Placement;

public class TowerPlacementGridTests : HostedTest
{
    /// <summary>
    /// The object stays inactive until the collider is there and the size is set, because waking
    /// builds the tiles and sizes the box from them.
    /// </summary>
    private TowerPlacementGrid makeGrid(int w, int h, float gridSize = 1.3f, Vector2? position = null, float rotation = 0f)
    {
        var go = new GameObject("Grid", active: false);
        go.Transform.Position2D = position ?? Vector2.Zero;
        go.Transform.LocalRotation = rotation;
        go.AddComponent<Vantorra.Engine.Physics.BoxCollider>();
        var grid = go.AddComponent<TowerPlacementGrid>();
        grid.dimensions = new IntVector2(w, h);
        grid.gridSize = gridSize;
        go.SetActive(true);
        return grid;
    }

    /// <summary>
    /// A bare tower without data; the grid tests need it only as an object to tell from others.
    /// </summary>
    private static Tower makeTower() => new GameObject("Tower").AddComponent<Tower>();

    /// <summary>
    /// The results match rounding x / 1.3 - 0.5: 3.25 gives 2, and -0.1 gives about -0.58, which
    /// becomes -1. Cutting off the fraction instead would pull such points into cell 0.
    /// </summary>
    [Theory]
    [InlineData(0.65f, 0.65f, 0, 0)]
    [InlineData(3.25f, 1.95f, 2, 1)]
    [InlineData(-0.1f, 0.5f, -1, 0)]
    [InlineData(0.5f, -0.1f, 0, -1)]
    public void World_points_map_to_cells_at_the_origin(float x, float y, int cx, int cy)
    {
        var grid = makeGrid(8, 5);
        Assert.Equal(new IntVector2(cx, cy), grid.WorldToGrid(new Vector2(x, y)));
    }

    [Fact]
    public void Cells_map_back_to_their_centres()
    {
        var grid = makeGrid(8, 5);
        Vector2 centre = grid.GridToWorld(new IntVector2(2, 1));
        Assert.Equal(3.25f, centre.X, 4);
        Assert.Equal(1.95f, centre.Y, 4);
        // (3.0, 1.5) lies in cell (2,1), so snapping gives the very centre found above.
        Assert.Equal(centre, grid.Snap(new Vector2(3.0f, 1.5f)));
    }

    /// <summary>
    /// Halves go to the even number: 4 / 2 - 0.5 = 1.5 and 6 / 2 - 0.5 = 2.5 both become 2, and 2 /
    /// 2 - 0.5 = 0.5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 0)]
    [InlineData(4f, 2)]
    [InlineData(6f, 2)]
    public void Points_on_a_cell_border_round_to_the_even_cell(float localX, int cell)
    {
        var grid = makeGrid(8, 5, gridSize: 2f);
        Assert.Equal(cell, grid.WorldToGrid(new Vector2(localX, 1f)).x);
    }

    [Fact]
    public void Points_left_of_or_below_the_grid_are_out_of_bounds()
    {
        var grid = makeGrid(8, 5);
        Assert.Equal(TowerFitStatus.OutOfBounds, grid.Fits(grid.WorldToGrid(new Vector2(-1f, 1f))));
        Assert.Equal(TowerFitStatus.OutOfBounds, grid.Fits(grid.WorldToGrid(new Vector2(1f, -1f))));
        // 8 and 5 are the counts of columns and rows, so they are the first indices past the end.
        Assert.Equal(TowerFitStatus.OutOfBounds, grid.Fits(new IntVector2(8, 0)));
        Assert.Equal(TowerFitStatus.OutOfBounds, grid.Fits(new IntVector2(0, 5)));
    }

    [Fact]
    public void A_moved_and_rotated_grid_converts_through_its_transform()
    {
        // Turned a quarter turn anticlockwise: the grid's x axis points up the world's y axis.
        var grid = makeGrid(4, 3, gridSize: 1f, position: new Vector2(10f, 20f), rotation: 90f);
        // The cell's local centre is (2.5, 1.5). The quarter turn makes it (-1.5, 2.5), and the
        // grid's position is then added.
        Vector2 centre = grid.GridToWorld(new IntVector2(2, 1));
        Assert.Equal(10f - 1.5f, centre.X, 4);
        Assert.Equal(20f + 2.5f, centre.Y, 4);
        Assert.Equal(new IntVector2(2, 1), grid.WorldToGrid(centre));
        // 0.4 on each axis is less than half a cell, so the point stays in the same cell, also
        // after the turn.
        Assert.Equal(new IntVector2(2, 1), grid.WorldToGrid(centre + new Vector2(0.4f, -0.4f)));
    }

    [Fact]
    public void The_towers_walk_goes_x_outer_y_inner_over_the_occupied_cells_and_sees_changes_as_it_goes()
    {
        var grid = makeGrid(3, 2);
        // Taken out of walking order on purpose, so the order seen below must come from the grid
        // and not from the order of the Occupy calls.
        var cells = new[] { new IntVector2(2, 0), new IntVector2(0, 1), new IntVector2(1, 0), new IntVector2(1, 1) };
        var towers = cells.ToDictionary(c => c, _ => makeTower());
        foreach (var (cell, tower) in towers)
            grid.Occupy(cell, tower);
        grid.Clear(new IntVector2(1, 1));

        var seen = new List<Tower>();
        foreach (var tower in grid.Towers())
            seen.Add(tower);
        Assert.Equal(new[] { towers[new(0, 1)], towers[new(1, 0)], towers[new(2, 0)] }, seen);

        // A step that takes a later tower off does not meet it; one that puts a tower on a later cell does.
        var late = makeTower();
        seen.Clear();
        foreach (var tower in grid.Towers())
        {
            seen.Add(tower);
            // Changes the grid while the walk stands on (0,1). Both (1,0) and (1,1) are still
            // ahead, so the walk must read each cell when it gets there and not from a list made
            // at the start.
            if (seen.Count == 1)
            {
                grid.Clear(new IntVector2(1, 0));
                grid.Occupy(new IntVector2(1, 1), late);
            }
        }

        Assert.Equal(new[] { towers[new(0, 1)], late, towers[new(2, 0)] }, seen);
        int onEmpty = 0;
        foreach (var _ in makeGrid(2, 2).Towers())
            onEmpty++;
        Assert.Equal(0, onEmpty);
    }

    [Fact]
    public void Tiles_sit_on_cell_centres_under_a_container()
    {
        var grid = makeGrid(3, 2);
        var container = grid.Transform.Find("Container");
        Assert.NotNull(container);
        Assert.Equal(6, container!.ChildCount);
        var tile = grid.GetTile(2, 1);
        Assert.Equal(grid.GridToWorld(new IntVector2(2, 1)), tile.Transform.Position2D);
        Assert.Equal(0.1f, tile.Transform.Position.Z, 4);
        // 3 cells of 1.3 across and 2 up give 3.9 by 2.6, and the offset is half of that, so the
        // box starts at the grid's corner.
        Assert.Equal(3.9f, grid.colliderSize.X, 4);
        Assert.Equal(2.6f, grid.colliderSize.Y, 4);
        Assert.Equal(1.95f, grid.colliderOffset.X, 4);
        Assert.Equal(1.3f, grid.colliderOffset.Y, 4);

        // A pointer on a cell finds the grid through its box.
        Assert.True(Runtime.Physics.OverlapPoint(new Vector2(3.8f, 2.5f)) is Vantorra.Engine.Physics.BoxCollider);
        // x 4.0 is just past the right edge at 3.9.
        Assert.Null(Runtime.Physics.OverlapPoint(new Vector2(4.0f, 1f)));
    }

    [Fact]
    public void Occupy_and_clear_keep_the_three_views_in_step()
    {
        var grid = makeGrid(8, 5);
        Assert.False(grid.IsFullPlacementArea());
        // The free list starts out holding linear indices in rising order.
        Assert.Equal(Enumerable.Range(0, 40), grid.availableCells);
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 5; y++)
                Assert.Equal(TowerFitStatus.Fits, grid.Fits(new IntVector2(x, y)));
        }

        var tower = makeTower();
        var cell = new IntVector2(1, 2);
        // The index is x * height + y, here 1 * 5 + 2.
        Assert.Equal(7, grid.GridToLinear(cell));
        grid.Occupy(cell, tower);
        Assert.DoesNotContain(7, grid.availableCells);
        Assert.Equal(TowerFitStatus.Overlaps, grid.Fits(cell));
        Assert.True(grid.isOccupied(1, 2));
        Assert.Same(tower, grid.GetTile(cell).m_Tower);
        Assert.Equal(PlacementTile.PlacementTileState.Filled, grid.GetTile(cell).m_PlacementState);

        grid.Clear(cell);
        // A freed cell goes to the end of the list and not back to its old place, so the list is
        // not sorted once cells have been freed.
        Assert.Equal(7, grid.availableCells[^1]);
        Assert.Equal(40, grid.availableCells.Count);
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(cell));
        Assert.Null(grid.GetTile(cell).m_Tower);
        Assert.Equal(PlacementTile.PlacementTileState.Empty, grid.GetTile(cell).m_PlacementState);

        // Clearing a free cell again must not list it twice.
        grid.Clear(cell);
        Assert.Equal(40, grid.availableCells.Count);
    }

    [Fact]
    public void Occupying_with_no_tower_changes_nothing()
    {
        var grid = makeGrid(2, 2);
        // With no tower the call returns without a change and without an exception, unlike a cell
        // off the grid.
        grid.Occupy(new IntVector2(0, 0), null!);
        Assert.Equal(TowerFitStatus.Fits, grid.Fits(new IntVector2(0, 0)));
        Assert.Equal(4, grid.availableCells.Count);
    }

    [Fact]
    public void A_full_grid_says_so_and_random_cells_come_from_the_free_list()
    {
        var grid = makeGrid(3, 2);
        var tower = makeTower();
        // Indices 0 to 4 fill all but the last cell, (2,1). One tower may be put on several cells.
        for (int i = 0; i < 5; i++)
            grid.Occupy(grid.LinearToGrid(i), tower);
        Assert.False(grid.IsFullPlacementArea());
        // With a single free cell the random choice must give it every time.
        for (int i = 0; i < 10; i++)
            Assert.Equal(new IntVector2(2, 1), grid.GetRandomAvailableGrid());

        grid.Occupy(new IntVector2(2, 1), tower);
        Assert.True(grid.IsFullPlacementArea());
        // A full grid has no cell to draw, and the call throws; callers need to ask
        // IsFullPlacementArea first.
        Assert.Throws<InvalidOperationException>(() => grid.GetRandomAvailableGrid());
    }

    [Fact]
    public void Linear_indices_run_along_y_first()
    {
        var grid = makeGrid(8, 5);
        // On a grid 5 high, 7 / 5 = 1 gives x and the remainder 2 gives y.
        Assert.Equal(new IntVector2(1, 2), grid.LinearToGrid(7));
        // The round trip over all 40 indices also shows that no two of them share a cell.
        for (int i = 0; i < 40; i++)
            Assert.Equal(i, grid.GridToLinear(grid.LinearToGrid(i)));
    }

    public static TheoryData<string> OutOfRangeOperations => new TheoryData<string> { "Occupy", "Clear", "GetTile", "GetTileXY" };

    [Theory]
    [MemberData(nameof(OutOfRangeOperations))]
    public void Cells_outside_the_grid_are_refused_with_the_grid_message(string operation)
    {
        var grid = makeGrid(8, 5);
        var tower = makeTower();
        // The four calls step off the grid by one cell on each of its four sides: x 8, x -1, y 5
        // and y -1.
        Action act = operation switch
        {
            "Occupy" => () => grid.Occupy(new IntVector2(8, 0), tower),
            "Clear" => () => grid.Clear(new IntVector2(-1, 0)),
            "GetTile" => () => grid.GetTile(new IntVector2(0, 5)),
            _ => () => grid.GetTile(3, -1),
        };
        var e = Assert.Throws<ArgumentOutOfRangeException>(act);
        Assert.Equal("gridPos", e.ParamName);
        Assert.StartsWith("Given footprint is out of range of our grid", e.Message);
        // A refused call must leave the free list whole.
        Assert.Equal(40, grid.availableCells.Count);
    }
}
