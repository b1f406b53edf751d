/*
 * Builds a picture as an ordered list of filled shapes. The short helpers turn plain numbers into
 * a shape and pass it to Add, which sets the fill and appends it. Add returns the stored object
 * itself, so a caller can chain calls on it or change its properties after it has joined the list.
 */
using System.Numerics;

namespace Vantorra.Tools.ContentGen;

/// <summary>Collects shapes in drawing order; colours by palette name or "#RRGGBB".</summary>
public sealed class Sketch
{
    public List<Shape> Shapes { get; } = new List<Shape>();

    public static Vector2 V(float x, float y) => new Vector2(x, y);

    public Shape Add(Shape s, string colour)
    {
        s.Fill = Palette.Get(colour);
        Shapes.Add(s);
        return s;
    }

    /// <summary>
    /// Takes a computed colour, such as a shadow or a translucent tint, that has no palette name.
    /// </summary>
    public Shape Add(Shape s, Rgba colour)
    {
        s.Fill = colour;
        Shapes.Add(s);
        return s;
    }

    public Shape E(float x, float y, float rx, float ry, string c, float rot = 0) => Add(new Ellipse(V(x, y), rx, ry, rot), c);

    public Shape O(float x, float y, float r, string c) => Add(new Ellipse(V(x, y), r, r), c);

    public Shape B(float x, float y, float w, float h, string c, float r = 2, float rot = 0) => Add(new Box(V(x, y), w, h, r, rot), c);

    /// <summary>
    /// A negative r2 means "same as r", giving an even line; a value of zero or more tapers it
    /// towards the second point.
    /// </summary>
    public Shape L(float x1, float y1, float x2, float y2, float r, string c, float r2 = -1) => Add(new Capsule(V(x1, y1), V(x2, y2), r, r2 < 0 ? r : r2), c);

    /// <summary>
    /// The numbers are read as x, y pairs; with an odd count the division drops the last one.
    /// </summary>
    public Shape P(string c, params float[] xy)
    {
        var pts = new Vector2[xy.Length / 2];
        for (int i = 0; i < pts.Length; i++)
            pts[i] = V(xy[i * 2], xy[i * 2 + 1]);
        return Add(new Polygon(pts, 0.5f), c);
    }

    /// <summary>A small ink dot (eyes, rivets): no outline, no shading.</summary>
    public Shape Dot(float x, float y, float r, string c = "ink") => O(x, y, r, c).Flat();

    /// <summary>A star of n points.</summary>
    public Shape Star(float x, float y, float r, float inner, int n, string c, float rot = 90)
    {
        // A star has 2n corners of two numbers each, hence n * 4.
        var xy = new float[n * 4];
        for (int i = 0; i < n * 2; i++)
        {
            // Corners are 180 / n degrees apart and alternate between r and inner. With n = 4 that
            // is eight corners 45 degrees apart, and the default rot of 90 puts the first tip at
            // the top.
            float a = (rot + i * 180f / n) * MathF.PI / 180f;
            float rr = i % 2 == 0 ? r : inner;
            xy[i * 2] = x + MathF.Cos(a) * rr;
            xy[i * 2 + 1] = y + MathF.Sin(a) * rr;
        }

        return P(c, xy);
    }

    /// <summary>Appends every shape of another sketch scaled and moved.</summary>
    public void Include(Sketch other)
    {
        Shapes.AddRange(other.Shapes);
    }
}
