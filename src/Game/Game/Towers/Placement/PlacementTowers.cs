using Vantorra.Core.Utility;

namespace Vantorra.Game.Towers.Placement;

/// <summary>
/// The towers standing on a placement area (its occupied cells whose tile holds a tower), x outer and y inner, for a
/// <c>foreach</c> that allocates nothing. Each cell is read as the walk reaches it, so a step that takes a tower off or
/// puts one on a later cell is seen as it happens.
/// </summary>
public readonly struct PlacementTowers
{
    private readonly IPlacementArea area;

    public PlacementTowers(IPlacementArea area)
    {
        ArgumentNullException.ThrowIfNull(area);
        this.area = area;
    }

    public Enumerator GetEnumerator() => new Enumerator(area);

    public struct Enumerator
    {
        private readonly IPlacementArea area;
        private readonly int width, height;
        private int x, y;

        internal Enumerator(IPlacementArea area)
        {
            this.area = area;
            var size = area.GetDimensions();
            width = size.x;
            height = size.y;
            x = 0;
            y = -1;
            Current = null!;
        }

        public Tower Current { get; private set; }

        public bool MoveNext()
        {
            while (x < width)
            {
                if (++y >= height)
                {
                    y = -1;
                    x++;
                    continue;
                }

                var cell = new IntVector2(x, y);
                if (area.Fits(cell) == TowerFitStatus.Overlaps && area.GetTile(cell).m_Tower is { } tower)
                {
                    Current = tower;
                    return true;
                }
            }

            return false;
        }
    }
}
