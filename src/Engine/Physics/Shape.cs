using System.Numerics;

namespace Vantorra.Engine.Physics;

/// <summary>A collider's or a query's shape in world space: a circle, or a rectangle turned by a unit axis.</summary>
internal struct Shape
{
    public bool IsBox;
    public Vector2 Center;
    public float Radius;
    /// <summary>Unit x axis of a box; its y axis is this turned a quarter counter-clockwise.</summary>
    public Vector2 AxisX;
    /// <summary>Half width and half height of a box.</summary>
    public Vector2 Half;
    /// <summary>World bounding rectangle.</summary>
    public Vector2 Min;
    public Vector2 Max;

    public readonly Vector2 AxisY => new Vector2(-AxisX.Y, AxisX.X);

    public static Shape Circle(Vector2 center, float radius) => new Shape
    {
        Center = center,
        Radius = radius,
        AxisX = Vector2.UnitX,
        Half = new Vector2(radius),
        Min = center - new Vector2(radius),
        Max = center + new Vector2(radius),
    };

    public static Shape Box(Vector2 center, Vector2 axisX, Vector2 half)
    {
        var axisY = new Vector2(-axisX.Y, axisX.X);
        var extent = new Vector2(
            MathF.Abs(axisX.X) * half.X + MathF.Abs(axisY.X) * half.Y,
            MathF.Abs(axisX.Y) * half.X + MathF.Abs(axisY.Y) * half.Y);
        return new Shape
        {
            IsBox = true,
            Center = center,
            AxisX = axisX,
            Half = half,
            Min = center - extent,
            Max = center + extent,
        };
    }

    /// <summary>A box of the given full size turned by the given angle, degrees counter-clockwise.</summary>
    public static Shape Box(Vector2 center, Vector2 size, float angleDegrees)
    {
        float rad = angleDegrees * (MathF.PI / 180f);
        return Box(center, new Vector2(MathF.Cos(rad), MathF.Sin(rad)), new Vector2(MathF.Abs(size.X) * 0.5f, MathF.Abs(size.Y) * 0.5f));
    }
}

/// <summary>
/// Overlap and ray tests between shapes. Touching counts as overlapping: shapes whose edges meet exactly overlap,
/// and a point on an edge is inside.
/// </summary>
internal static class Geometry
{
    public static bool BoundsOverlap(in Shape a, in Shape b)
        => a.Min.X <= b.Max.X && b.Min.X <= a.Max.X && a.Min.Y <= b.Max.Y && b.Min.Y <= a.Max.Y;

    public static bool Overlaps(in Shape a, in Shape b)
    {
        if (!BoundsOverlap(a, b))
            return false;
        if (!a.IsBox && !b.IsBox)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }

        if (a.IsBox && b.IsBox)
            return boxBox(a, b);
        return a.IsBox ? circleBox(b, a) : circleBox(a, b);
    }

    /// <summary>
    /// How far apart the two shapes are from changing whether they overlap: by how much, at least, their distance
    /// (or depth) may change before <see cref="Overlaps"/> could answer otherwise; 0 when that cannot be told (two
    /// boxes, or too near the edge to be sure of the rounding).
    /// </summary>
    public static double Margin(in Shape a, in Shape b)
    {
        if (a.IsBox && b.IsBox)
            return 0;
        double tolerance = 1e-4 * (1 + Math.Max(extent(a), extent(b)) + size(a) + size(b));
        double gap;
        if (!a.IsBox && !b.IsBox)
        {
            double dx = (double)a.Center.X - b.Center.X, dy = (double)a.Center.Y - b.Center.Y;
            gap = Math.Sqrt(dx * dx + dy * dy) - ((double)a.Radius + b.Radius);
        }
        else
        {
            ref readonly var circle = ref a.IsBox ? ref b : ref a;
            ref readonly var box = ref a.IsBox ? ref a : ref b;
            double dx = (double)circle.Center.X - box.Center.X, dy = (double)circle.Center.Y - box.Center.Y;
            double ax = box.AxisX.X, ay = box.AxisX.Y;
            double ox = Math.Max(Math.Abs(dx * ax + dy * ay) - box.Half.X, 0);
            double oy = Math.Max(Math.Abs(-dx * ay + dy * ax) - box.Half.Y, 0);
            gap = Math.Sqrt(ox * ox + oy * oy) - circle.Radius;
        }

        return Math.Max(Math.Abs(gap) - tolerance, 0);
    }

    /// <summary>
    /// How far a shape travelled from <paramref name="before"/> to <paramref name="after"/>: a bound on how much its
    /// distance to any other shape changed (a circle's move and change of radius, a box's move); any other change of a
    /// box counts as <paramref name="wild"/>.
    /// </summary>
    public static double Travel(in Shape before, in Shape after, double wild)
    {
        double dx = (double)after.Center.X - before.Center.X, dy = (double)after.Center.Y - before.Center.Y;
        double moved = Math.Sqrt(dx * dx + dy * dy);
        if (!before.IsBox && !after.IsBox)
            return moved + Math.Abs((double)after.Radius - before.Radius);
        // A box turned half a turn is the same box.
        if (before.IsBox && after.IsBox && before.Half == after.Half && (before.AxisX == after.AxisX || before.AxisX == -after.AxisX))
            return moved;
        return Math.Max(moved, wild);
    }

    private static double extent(in Shape s) => Math.Max(Math.Max(Math.Abs(s.Min.X), Math.Abs(s.Max.X)), Math.Max(Math.Abs(s.Min.Y), Math.Abs(s.Max.Y)));

    private static double size(in Shape s) => s.IsBox ? (double)s.Half.X + s.Half.Y : s.Radius;

    public static bool Contains(in Shape s, Vector2 p)
    {
        if (p.X < s.Min.X || p.X > s.Max.X || p.Y < s.Min.Y || p.Y > s.Max.Y)
            return false;
        if (!s.IsBox)
            return Vector2.DistanceSquared(s.Center, p) <= s.Radius * s.Radius;
        var d = p - s.Center;
        return MathF.Abs(Vector2.Dot(d, s.AxisX)) <= s.Half.X && MathF.Abs(Vector2.Dot(d, s.AxisY)) <= s.Half.Y;
    }

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along the unit <paramref name="dir"/> first meets the shape, within
    /// <paramref name="maxDistance"/>. A ray starting inside hits at distance 0.
    /// </summary>
    public static bool Ray(in Shape s, Vector2 origin, Vector2 dir, float maxDistance, out float distance)
    {
        distance = 0;
        if (Contains(s, origin))
            return true;

        if (!s.IsBox)
        {
            // |origin + t dir - c|^2 = r^2, the smaller root.
            var m = origin - s.Center;
            float b = Vector2.Dot(m, dir);
            float c = m.LengthSquared() - s.Radius * s.Radius;
            if (b > 0)
                return false; // outside and pointing away
            float disc = b * b - c;
            if (disc < 0)
                return false;
            distance = -b - MathF.Sqrt(disc);
            if (distance < 0)
                distance = 0;
            return distance <= maxDistance;
        }

        // Slabs in the box's own frame.
        var rel = origin - s.Center;
        var ay = s.AxisY;
        float tMin = 0, tMax = maxDistance;
        if (!slab(Vector2.Dot(rel, s.AxisX), Vector2.Dot(dir, s.AxisX), s.Half.X, ref tMin, ref tMax)
            || !slab(Vector2.Dot(rel, ay), Vector2.Dot(dir, ay), s.Half.Y, ref tMin, ref tMax))
            return false;
        distance = tMin;
        return true;
    }

    private static bool slab(float o, float d, float half, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f)
            return o >= -half && o <= half;
        float t1 = (-half - o) / d;
        float t2 = (half - o) / d;
        if (t1 > t2)
            (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }

    private static bool circleBox(in Shape circle, in Shape box)
    {
        var d = circle.Center - box.Center;
        float lx = Math.Clamp(Vector2.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float ly = Math.Clamp(Vector2.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        var closest = box.Center + box.AxisX * lx + box.AxisY * ly;
        return Vector2.DistanceSquared(closest, circle.Center) <= circle.Radius * circle.Radius;
    }

    private static bool boxBox(in Shape a, in Shape b)
    {
        var d = b.Center - a.Center;
        return !separated(a, b, d, a.AxisX) && !separated(a, b, d, a.AxisY)
            && !separated(a, b, d, b.AxisX) && !separated(a, b, d, b.AxisY);
    }

    private static bool separated(in Shape a, in Shape b, Vector2 d, Vector2 axis)
    {
        float ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        float rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        // A hair of tolerance so boxes sharing an edge exactly still touch after rotation rounding.
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb + 1e-6f;
    }
}
