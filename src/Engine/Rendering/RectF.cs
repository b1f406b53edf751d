/*
 * Holds an origin and size, from which edges, centre and hit tests are computed on each call.
 */
using System.Numerics;

namespace Vantorra.Engine.Rendering;

/// <summary>A rectangle with its origin and size.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new Vector2(X, Y);

    public Vector2 Max => new Vector2(XMax, YMax);

    public Vector2 Size => new Vector2(Width, Height);

    public Vector2 Center => new Vector2(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// All four edges count as inside, unlike in Overlaps.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>
    /// Corners are not reordered: a min beyond max gives a negative size, which contains no point.
    /// </summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge don't overlap.
    /// </summary>
    public bool Overlaps(RectF o) => X < o.XMax && XMax > o.X && Y < o.YMax && YMax > o.Y;
}
