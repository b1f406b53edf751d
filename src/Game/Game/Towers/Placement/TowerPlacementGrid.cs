using System.Numerics;
using Vantorra.Core.Utility;
using Vantorra.Engine.Content;
using Vantorra.Engine.Physics;
using Vantorra.Engine.Randomness;
using Vantorra.Engine.Scenes;

namespace Vantorra.Game.Towers.Placement;

/// <summary>
/// The main grid on which towers stand: square cells from the grid's local origin, world points to cells and back,
/// which cells are occupied and by which tower, and the list of free cells for random placement.
/// </summary>
/// <remarks>
/// <para>Three views of a cell's state are kept in step, and only <see cref="Occupy"/> and <see cref="Clear"/> change
/// them: <see cref="m_AvailableCells"/> (true means occupied, despite the name), the cell's tile and the free
/// list.</para>
/// <para>Set the fields before the object wakes (create it inactive, fill the component, activate it): the tiles
/// and the free list are built at creation.</para>
/// </remarks>
public class TowerPlacementGrid : Component, IPlacementArea
{
    /// <summary>Copied once per cell; a plain tile object is made when none is given.</summary>
    public Template? placementTileTemplate;

    /// <summary>Number of cells along x and y.</summary>
    public IntVector2 dimensions;

    /// <summary>World z of the tile objects.</summary>
    public float zOrder = 0.1f;

    public Vector2 center;

    /// <summary>The side of a cell in world units.</summary>
    public float gridSize = 1.3f;

    protected float m_InvGridSize;

    protected PlacementTile[,] m_Tiles = new PlacementTile[0, 0];

    /// <summary>True where a cell is occupied.</summary>
    protected bool[,] m_AvailableCells = new bool[0, 0];

    /// <summary>Linear indices of the free cells; cleared cells are appended at the end.</summary>
    protected readonly List<int> m_LinearAvailableCells = new List<int>();

    /// <summary>
    /// The size of the box a pointer ray is tested against: every cell, from the local origin. A box collider on the
    /// grid's object is given this size and <see cref="colliderOffset"/> at creation.
    /// </summary>
    public Vector2 colliderSize { get; private set; }

    /// <summary>The box's offset from the local origin: half its size.</summary>
    public Vector2 colliderOffset { get; private set; }

    /// <summary>The free cells' linear indices, in list order.</summary>
    public IReadOnlyList<int> availableCells => m_LinearAvailableCells;

    public Transform transform => Transform;

    protected override void Awake()
    {
        GridMath.CheckDimensions(dimensions, gridSize, this);

        colliderSize = new Vector2(gridSize * dimensions.x, gridSize * dimensions.y);
        colliderOffset = colliderSize * 0.5f;
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            box.Size = colliderSize;
            box.Offset = colliderOffset;
        }
        center = Vector2.Zero;
        m_AvailableCells = new bool[dimensions.x, dimensions.y];
        m_InvGridSize = 1f / gridSize;

        var container = new GameObject("Container", Transform);
        container.Transform.LocalPosition = Vector3.Zero;
        container.Transform.LocalRotation = 0f;
        m_Tiles = new PlacementTile[dimensions.x, dimensions.y];
        for (int y = 0; y < dimensions.y; y++)
        {
            for (int x = 0; x < dimensions.x; x++)
            {
                var tile = makeTile(container.Transform, x, y);
                Vector2 world = GridToWorld(new IntVector2(x, y));
                tile.Transform.Position = new Vector3(world, zOrder);
                tile.Transform.LocalRotation = 0f;
                m_Tiles[x, y] = tile;
            }
        }

        int count = dimensions.x * dimensions.y;
        m_LinearAvailableCells.Clear();
        for (int i = 0; i < count; i++)
            m_LinearAvailableCells.Add(i);
    }

    private PlacementTile makeTile(Transform parent, int x, int y)
    {
        if (placementTileTemplate == null)
            return new GameObject($"Tile {x},{y}", parent).AddComponent<PlacementTile>();

        var copy = placementTileTemplate.Instantiate(parent);
        return copy.GetComponent<PlacementTile>()
               ?? throw new InvalidOperationException($"The tile template {placementTileTemplate} of {this} has no {nameof(PlacementTile)} component on its root.");
    }

    public virtual IntVector2 WorldToGrid(Vector2 worldLocation) => GridMath.WorldToGrid(Transform, m_InvGridSize, worldLocation);

    public virtual Vector2 GridToWorld(IntVector2 gridPosition) => GridMath.GridToWorld(Transform, gridSize, gridPosition);

    public virtual TowerFitStatus Fits(IntVector2 gridPos)
    {
        if (!GridMath.Inside(dimensions, gridPos.x, gridPos.y))
            return TowerFitStatus.OutOfBounds;
        return m_AvailableCells[gridPos.x, gridPos.y] ? TowerFitStatus.Overlaps : TowerFitStatus.Fits;
    }

    /// <summary>Marks the cell occupied by the tower; a null tower changes nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The cell is outside the grid ("gridPos").</exception>
    public virtual void Occupy(IntVector2 gridPos, Tower towerToBuild)
    {
        GridMath.CheckInside(dimensions, gridPos, nameof(gridPos));
        if (towerToBuild == null)
            return;
        m_AvailableCells[gridPos.x, gridPos.y] = true;
        m_Tiles[gridPos.x, gridPos.y].BuildTower(towerToBuild);
        m_LinearAvailableCells.Remove(GridToLinear(gridPos));
    }

    public virtual IntVector2 GetDimensions() => dimensions;

    /// <summary>Marks the cell free and appends it to the end of the free list.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The cell is outside the grid ("gridPos").</exception>
    public virtual void Clear(IntVector2 gridPos)
    {
        GridMath.CheckInside(dimensions, gridPos, nameof(gridPos));
        int linear = GridToLinear(gridPos);
        m_AvailableCells[gridPos.x, gridPos.y] = false;
        m_Tiles[gridPos.x, gridPos.y].RemovedTower();
        // A cell is listed once: clearing a cell that is already free must not list it twice.
        if (!m_LinearAvailableCells.Contains(linear))
            m_LinearAvailableCells.Add(linear);
    }

    /// <exception cref="ArgumentOutOfRangeException">The cell is outside the grid ("gridPos").</exception>
    public virtual PlacementTile GetTile(IntVector2 gridPos)
    {
        GridMath.CheckInside(dimensions, gridPos, nameof(gridPos));
        return m_Tiles[gridPos.x, gridPos.y];
    }

    /// <inheritdoc cref="GetTile(IntVector2)"/>
    public PlacementTile GetTile(int x, int y) => GetTile(new IntVector2(x, y));

    /// <summary>The cell's occupancy; no bounds test, callers stay inside <see cref="dimensions"/>.</summary>
    public bool isOccupied(int x, int y) => m_AvailableCells[x, y];

    public virtual int GridToLinear(IntVector2 grid) => grid.y + grid.x * dimensions.y;

    public virtual IntVector2 LinearToGrid(int linear) => new IntVector2(linear / dimensions.y, linear % dimensions.y);

    /// <exception cref="InvalidOperationException">No cell is free.</exception>
    public virtual IntVector2 GetRandomAvailableGrid()
    {
        if (m_LinearAvailableCells.Count == 0)
            throw new InvalidOperationException($"{this} has no free cell; test {nameof(IsFullPlacementArea)} before drawing one.");
        return LinearToGrid(m_LinearAvailableCells[GameRandom.Shared.Range(0, m_LinearAvailableCells.Count)]);
    }

    public virtual bool IsFullPlacementArea() => m_LinearAvailableCells.Count == 0;
}
