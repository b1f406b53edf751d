using System.Numerics;

namespace Vantorra.Engine.UI;

/// <summary>A grid of cells in a scroll view, filled row by row, where only the rows in sight exist.</summary>
public sealed class RecyclingGridView : RecyclingListView
{
    /// <summary>Cells per row.</summary>
    public int Columns { get; set; } = 4;

    /// <summary>Makes the cell for an index with its row and column.</summary>
    public Func<RecyclingGridView, int, int, int, RectTransform>? CellProvider
    {
        get => cellProvider;
        set
        {
            cellProvider = value;
            Provider = value == null ? null : (view, index) => value(this, index, index / Columns, index % Columns);
        }
    }

    private Func<RecyclingGridView, int, int, int, RectTransform>? cellProvider;

    private int rows => (ItemCount + Columns - 1) / Math.Max(1, Columns);

    protected override Vector2 ContentSize(Vector2 current) => new Vector2(current.X, rows * (ItemSize.Y + Spacing) - (rows > 0 ? Spacing : 0));

    protected override (int First, int Last) VisibleRange(float scrollY, float viewHeight)
    {
        float step = ItemSize.Y + Spacing;
        int firstRow = Math.Max(0, (int)MathF.Floor(scrollY / step));
        int lastRow = Math.Min(rows - 1, (int)MathF.Floor((scrollY + viewHeight) / step));
        return (firstRow * Columns, Math.Min(ItemCount - 1, (lastRow + 1) * Columns - 1));
    }

    protected override Vector2 ItemPosition(int index)
        => new Vector2(index % Columns * (ItemSize.X + Spacing), index / Columns * (ItemSize.Y + Spacing));
}
