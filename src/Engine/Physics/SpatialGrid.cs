using System.Numerics;

namespace Vantorra.Engine.Physics;

/// <summary>The grid cells a collider was filed under.</summary>
internal struct GridCells
{
    public int MinX, MinY, MaxX, MaxY;
    /// <summary>Filed in cells (false: not filed, or in the large list).</summary>
    public bool InCells;
    /// <summary>Too large for cells: kept in a list every search visits.</summary>
    public bool Large;
}

/// <summary>
/// A uniform grid over the plane, in square cells, hashing cell coordinates; colliders are filed under every cell
/// their bounding rectangle touches. A collider that spans more than <see cref="max_cells_per_collider"/> cells, or
/// lies beyond the grid's reach, goes into a list that every search visits.
/// </summary>
/// <remarks>PERF: a cell keeps its (empty) list after its colliders leave, so colliders moving over ground they
/// covered before allocate nothing. Once the grid holds <see cref="keptCells"/> cells and a new one is wanted, the
/// empty ones are swept into a pool of spare lists that new cells take from; when most cells are in use the bound
/// doubles. Shots flying off to fresh ground every few frames thus stop making lists once the grid has seen its
/// busiest moment, however far they go.</remarks>
internal sealed class SpatialGrid
{
    private const int max_cells_per_collider = 64;
    private const float max_coordinate_cells = 1 << 20;
    private const int min_kept_cells = 64;

    // Room a new cell starts with: a crowd bunched at a corner of the road fits, so it never grows mid-battle.
    private const int cell_capacity = 128;

    private readonly Dictionary<long, List<int>> cells = new Dictionary<long, List<int>>();
    private readonly Stack<List<int>> spareLists = new Stack<List<int>>();
    private readonly List<int> large = new List<int>();
    private int keptCells = min_kept_cells;
    // Room of every cell's list: the start room, or more once a reservation asked for a thicker crowd.
    private int cellRoom = cell_capacity;
    private float cellSize;
    private float inverseCellSize;

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
    }

    public float CellSize
    {
        get => cellSize;
        set
        {
            cellSize = value;
            inverseCellSize = 1f / value;
        }
    }

    /// <summary>
    /// Makes the (empty) cells that meet the rectangle now, so colliders arriving there later allocate nothing; with
    /// <paramref name="room"/> above the start room, every cell's list (those made before and after, and the spares)
    /// holds that many colliders without growing.
    /// </summary>
    public void Reserve(Vector2 min, Vector2 max, int room = 0)
    {
        if (room > cellRoom)
        {
            cellRoom = room;
            foreach (var list in cells.Values)
                list.EnsureCapacity(room);
            foreach (var list in spareLists)
                list.EnsureCapacity(room);
        }

        if (!cellRange(min, max, out int minX, out int minY, out int maxX, out int maxY))
            return;
        // Reserved cells are the known ground: no sweep until the grid outgrows it well, nor while they are made
        // (one would drop the empty cells just reserved).
        int kept = keptCells;
        keptCells = Math.Max(kept, 2 * (cells.Count + (int)Math.Min(int.MaxValue / 4, (long)(maxX - minX + 1) * (maxY - minY + 1))));
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
                cellList(key(x, y), create: true);
        }

        keptCells = Math.Max(kept, 2 * cells.Count);
    }

    /// <summary>Files or refiles a collider under the cells of its current bounds.</summary>
    public void Update(Collider c)
    {
        ref var s = ref c.WorldShape;
        if (!cellRange(s.Min, s.Max, out int minX, out int minY, out int maxX, out int maxY)
            || (long)(maxX - minX + 1) * (maxY - minY + 1) > max_cells_per_collider)
        {
            setLarge(c);
            return;
        }

        ref var cells = ref c.Cells;
        if (cells.InCells && cells.MinX == minX && cells.MinY == minY && cells.MaxX == maxX && cells.MaxY == maxY)
            return;
        Remove(c);
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
                cellList(key(x, y), create: true)!.Add(c.SearchId);
        }

        cells = new GridCells { MinX = minX, MinY = minY, MaxX = maxX, MaxY = maxY, InCells = true };
    }

    public void Remove(Collider c)
    {
        ref var cells = ref c.Cells;
        if (cells.Large)
            removeFrom(large, c.SearchId);
        else if (cells.InCells)
        {
            for (int y = cells.MinY; y <= cells.MaxY; y++)
            {
                for (int x = cells.MinX; x <= cells.MaxX; x++)
                {
                    long k = key(x, y);
                    var list = cellList(k, create: false);
                    if (list == null)
                        continue;
                    removeFrom(list, c.SearchId);
                }
            }
        }

        cells = default;
    }

    /// <summary>
    /// Adds to <paramref name="into"/> the id of each filed collider whose cells meet the given rectangle, once, by
    /// the stamp in its <paramref name="states"/> entry. Returns false when the rectangle spans more cells than
    /// <paramref name="cellBudget"/> (the caller then scans every collider instead).
    /// </summary>
    public bool Gather(Vector2 min, Vector2 max, int stamp, ColliderState[] states, List<int> into, int cellBudget)
    {
        if (!cellRange(min, max, out int minX, out int minY, out int maxX, out int maxY))
            return false;
        if ((long)(maxX - minX + 1) * (maxY - minY + 1) > cellBudget)
            return false;

        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                if (cells.TryGetValue(key(x, y), out var list))
                    addUnstamped(list, stamp, states, into);
            }
        }

        addUnstamped(large, stamp, states, into);
        return true;
    }

    /// <summary>Takes an id out of a cell's list, moving the last one into its place.</summary>
    /// <remarks>PERF: the order within a cell means nothing (searches put what they find in order themselves), so a
    /// crowded cell does not shift its tail at every collider leaving it.</remarks>
    private static void removeFrom(List<int> list, int id)
    {
        int i = list.IndexOf(id);
        if (i < 0)
            return;
        int last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }

    /// <summary>Adds the colliders of the list not yet stamped with <paramref name="stamp"/>, stamping them.</summary>
    private static void addUnstamped(List<int> from, int stamp, ColliderState[] states, List<int> into)
    {
        for (int i = 0; i < from.Count; i++)
        {
            int id = from[i];
            ref int seen = ref states[id].Stamp;
            if (seen == stamp)
                continue;
            seen = stamp;
            into.Add(id);
        }
    }

    private void setLarge(Collider c)
    {
        if (c.Cells.Large)
            return;
        Remove(c);
        large.Add(c.SearchId);
        c.Cells = new GridCells { Large = true };
    }

    private bool cellRange(Vector2 min, Vector2 max, out int minX, out int minY, out int maxX, out int maxY)
    {
        minX = minY = maxX = maxY = 0;
        float fx0 = MathF.Floor(min.X * inverseCellSize), fy0 = MathF.Floor(min.Y * inverseCellSize);
        float fx1 = MathF.Floor(max.X * inverseCellSize), fy1 = MathF.Floor(max.Y * inverseCellSize);
        // Not finite or far out: false (NaN fails every comparison, so it lands here too).
        if (!(fx0 >= -max_coordinate_cells && fy0 >= -max_coordinate_cells && fx1 <= max_coordinate_cells && fy1 <= max_coordinate_cells))
            return false;
        minX = (int)fx0;
        minY = (int)fy0;
        maxX = (int)fx1;
        maxY = (int)fy1;
        return true;
    }

    private List<int>? cellList(long k, bool create)
    {
        if (cells.TryGetValue(k, out var list))
            return list;
        if (!create)
            return null;
        if (spareLists.Count == 0 && cells.Count >= keptCells)
            sweep();
        list = spareLists.Count > 0 ? spareLists.Pop() : new List<int>(cellRoom);
        cells.Add(k, list);
        return list;
    }

    /// <summary>Moves the empty cells' lists to the spares; raises the bound when fewer than half the cells were empty.</summary>
    private void sweep()
    {
        dropEmptyCells();
        while (2 * cells.Count > keptCells)
            keptCells *= 2;
    }

    private void dropEmptyCells()
    {
        // Removing while enumerating is allowed for Dictionary.
        foreach (var pair in cells)
        {
            if (pair.Value.Count == 0)
            {
                cells.Remove(pair.Key);
                spareLists.Push(pair.Value);
            }
        }
    }

    private static long key(int x, int y) => ((long)x << 32) | (uint)y;
}
