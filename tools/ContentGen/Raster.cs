using System.Globalization;
using System.Numerics;

namespace Vantorra.Tools.ContentGen;

/// <summary>A colour with straight (not premultiplied) alpha, 0..1 channels.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba Clear = new Rgba(0, 0, 0, 0);
    public static readonly Rgba White = new Rgba(1, 1, 1);

    public static Rgba Hex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8)
            throw new FormatException($"'{hex}' is not a colour like #RRGGBB.");
        float c(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Rgba(c(0), c(2), c(4), h.Length == 8 ? c(6) : 1f);
    }

    public static Rgba Mix(Rgba a, Rgba b, float t)
        => new Rgba(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Rgba WithAlpha(float a) => this with { A = a };
}

/// <summary>The art direction's palette by name; "#RRGGBB" passes through.</summary>
public static class Palette
{
    public static readonly Rgba Ink = Rgba.Hex("#1E1A24");
    public static readonly Rgba Shade = Rgba.Hex("#3A3147");
    public static readonly Rgba Cream = Rgba.Hex("#F2EDE4");

    private static readonly Dictionary<string, string> names = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["ink"] = "#1E1A24", ["shade"] = "#3A3147",
        ["stone"] = "#5C5566", ["grey"] = "#8E8794", ["pale"] = "#C9C2C9", ["cream"] = "#F2EDE4",
        ["earth"] = "#6B4A32", ["tan"] = "#A67C52",
        ["leaf"] = "#3F6B3A", ["moss"] = "#7FA35A",
        ["sea"] = "#2E5E7A", ["sky"] = "#5FA8C8",
        ["fire"] = "#C2452D", ["ember"] = "#F08A3C",
        ["light"] = "#F7D774", ["void"] = "#6A3D8C",
    };

    /// <summary>Tier colours and their light variants: Common, Uncommon, Rare, Epic, Legendary.</summary>
    public static readonly (Rgba Colour, Rgba Light)[] Tiers =
    {
        (Rgba.Hex("#787878"), Rgba.Hex("#DBDBDB")),
        (Rgba.Hex("#34a955"), Rgba.Hex("#4EE779")),
        (Rgba.Hex("#2f64a8"), Rgba.Hex("#4CB7FF")),
        (Rgba.Hex("#b32daf"), Rgba.Hex("#FF47FA")),
        (Rgba.Hex("#FFC300"), Rgba.Hex("#FFD432")),
    };

    public static Rgba Get(string name)
    {
        if (name.StartsWith('#'))
            return Rgba.Hex(name);
        if (names.TryGetValue(name, out var hex))
            return Rgba.Hex(hex);
        throw new KeyNotFoundException($"Unknown palette colour '{name}' (known: {string.Join(", ", names.Keys)}).");
    }

    /// <summary>The cel shadow of a colour: toward the palette's shade.</summary>
    public static Rgba ShadowOf(Rgba c) => Rgba.Mix(c, Shade, 0.42f) with { A = c.A };

    /// <summary>The one highlight of a colour: toward cream.</summary>
    public static Rgba HighlightOf(Rgba c) => Rgba.Mix(c, Cream, 0.45f) with { A = c.A };
}

/// <summary>
/// A filled shape given by a signed distance (pixels, negative inside) in local coordinates: pixels at 64 per unit,
/// y up, the sprite's pivot at the origin.
/// </summary>
public abstract class Shape
{
    public Rgba Fill = Rgba.White;
    public Rgba? ShadowColour;
    public Rgba? HighlightColour;
    public bool Outline = true;
    public bool Shaded = true;
    public bool Highlight;

    /// <summary>Animation group ("legF", "legB", "wing", "arm", "tail", "head"...); empty moves with the body.</summary>
    public string Tag = "";

    /// <summary>The point a tag's rotation turns about (local).</summary>
    public Vector2 Joint;

    /// <summary>Soft radial alpha instead of a hard edge (effects only: no outline, no shading).</summary>
    public bool Glow;

    /// <summary>A shape cut out of this one.</summary>
    public Shape? Minus;

    public abstract float Distance(Vector2 p);

    /// <summary>The shape's smaller half-extent, which scales its shading.</summary>
    public abstract float Size { get; }

    public float Sdf(Vector2 p)
    {
        float d = Distance(p);
        return Minus == null ? d : MathF.Max(d, -Minus.Distance(p));
    }

    public Shape Flat()
    {
        Outline = false;
        Shaded = false;
        return this;
    }

    public Shape NoLine()
    {
        Outline = false;
        return this;
    }

    public Shape Lit()
    {
        Highlight = true;
        return this;
    }

    public Shape Tagged(string tag, Vector2 joint)
    {
        Tag = tag;
        Joint = joint;
        return this;
    }

    public Shape Cut(Shape s)
    {
        Minus = s;
        return this;
    }

    protected static Vector2 rotate(Vector2 p, float degrees)
    {
        if (degrees == 0)
            return p;
        float r = -degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c);
    }
}

public sealed class Ellipse(Vector2 centre, float rx, float ry, float rotation = 0) : Shape
{
    public override float Size => MathF.Min(rx, ry);

    public override float Distance(Vector2 p)
    {
        var q = rotate(p - centre, rotation);
        if (MathF.Abs(rx - ry) < 0.01f)
            return q.Length() - rx;
        // A close approximation of the distance to an ellipse (exact on the axes).
        float k0 = new Vector2(q.X / rx, q.Y / ry).Length();
        float k1 = new Vector2(q.X / (rx * rx), q.Y / (ry * ry)).Length();
        if (k1 < 1e-6f)
            return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }
}

/// <summary>A rectangle with rounded corners, rotated about its centre (degrees, counter-clockwise).</summary>
public sealed class Box(Vector2 centre, float w, float h, float radius = 0, float rotation = 0) : Shape
{
    public override float Size => MathF.Min(w, h) / 2f;

    public override float Distance(Vector2 p)
    {
        var q = rotate(p - centre, rotation);
        float r = MathF.Min(radius, MathF.Min(w, h) / 2f);
        var d = new Vector2(MathF.Abs(q.X) - w / 2f + r, MathF.Abs(q.Y) - h / 2f + r);
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - r;
    }
}

/// <summary>A stroke from a to b with round ends; the radius may taper from ra to rb.</summary>
public sealed class Capsule(Vector2 a, Vector2 b, float ra, float rb) : Shape
{
    public Capsule(Vector2 a, Vector2 b, float r) : this(a, b, r, r)
    {
    }

    public override float Size => MathF.Max(ra, rb);

    public override float Distance(Vector2 p)
    {
        var pa = p - a;
        var ba = b - a;
        float len2 = ba.LengthSquared();
        float h = len2 < 1e-6f ? 0 : Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f);
        return (pa - ba * h).Length() - (ra + (rb - ra) * h);
    }
}

/// <summary>A closed polygon (any winding), optionally with rounded corners.</summary>
public sealed class Polygon : Shape
{
    private readonly Vector2[] points;
    private readonly float round;
    private readonly float size;

    public Polygon(Vector2[] points, float round = 0)
    {
        if (points.Length < 3)
            throw new ArgumentException("A polygon needs at least three points.");
        this.points = points;
        this.round = round;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        size = MathF.Min(max.X - min.X, max.Y - min.Y) / 2f;
    }

    public override float Size => MathF.Max(size, 2f);

    public override float Distance(Vector2 p)
    {
        float d = (p - points[0]).LengthSquared();
        float s = 1f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i, i++)
        {
            var e = points[j] - points[i];
            var w = p - points[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / e.LengthSquared(), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            bool c1 = p.Y >= points[i].Y, c2 = p.Y < points[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }

        return s * MathF.Sqrt(d) - round;
    }
}

/// <summary>A ring: the band of half-width <paramref name="half"/> around another shape's edge.</summary>
public sealed class Ring(Shape inner, float half) : Shape
{
    public override float Size => half;

    public override float Distance(Vector2 p) => MathF.Abs(inner.Distance(p)) - half;
}

/// <summary>A frame's transform of the whole drawing and of tagged parts.</summary>
public sealed class Pose
{
    public static readonly Pose Rest = new Pose();

    /// <summary>Body transform (local, about the origin): scale, then rotation (degrees, counter-clockwise), then offset.</summary>
    public Vector2 Scale = Vector2.One;
    public float Rotation;
    public Vector2 Offset;
    public float Alpha = 1f;

    /// <summary>Per tag: rotation about the shape's joint (degrees) and offset.</summary>
    public Dictionary<string, (float Rotation, Vector2 Offset, Vector2 Scale)> Parts = new Dictionary<string, (float, Vector2, Vector2)>();
}

/// <summary>Draws shapes into straight-alpha RGBA pixels: ink outline, two-tone cel shading, one highlight.</summary>
public sealed class Canvas
{
    public const float LINE = 2f;

    /// <summary>Light comes from the top left: the shadow sits toward the bottom right.</summary>
    private static readonly Vector2 towardShadow = Vector2.Normalize(new Vector2(1, -1));

    public Canvas(int width, int height, Vector2 pivot)
    {
        Width = width;
        Height = height;
        Pivot = pivot;
        Pixels = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Where the local origin falls, in pixels from the top left.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Premultiplied RGBA.</summary>
    public float[] Pixels { get; }

    public void Draw(IReadOnlyList<Shape> shapes, Pose? pose = null)
    {
        pose ??= Pose.Rest;
        foreach (var s in shapes)
            draw(s, pose);
    }

    private void draw(Shape s, Pose pose)
    {
        // local = body(part(p)); invert both to map a pixel back into the shape's frame.
        Matrix3x2 m = Matrix3x2.Identity;
        if (s.Tag.Length > 0 && pose.Parts.TryGetValue(s.Tag, out var part))
        {
            m = Matrix3x2.CreateTranslation(-s.Joint) * Matrix3x2.CreateScale(part.Scale) * Matrix3x2.CreateRotation(part.Rotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(s.Joint + part.Offset);
        }

        m *= Matrix3x2.CreateScale(pose.Scale) * Matrix3x2.CreateRotation(pose.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(pose.Offset);
        Matrix3x2.Invert(m, out var inv);
        float scale = MathF.Min(MathF.Abs(pose.Scale.X), MathF.Abs(pose.Scale.Y));
        if (s.Tag.Length > 0 && pose.Parts.TryGetValue(s.Tag, out var p2))
            scale *= MathF.Min(MathF.Abs(p2.Scale.X), MathF.Abs(p2.Scale.Y));

        float dist(Vector2 world) => s.Sdf(Vector2.Transform(world, inv)) * scale;

        var fill = s.Fill;
        var shadow = s.ShadowColour ?? Palette.ShadowOf(fill);
        var light = s.HighlightColour ?? Palette.HighlightOf(fill);
        float shift = Math.Clamp(s.Size * scale * 0.55f, 1.5f, 14f);
        float hl = Math.Clamp(s.Size * scale * 0.3f, 1f, 7f);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var w = new Vector2(x + 0.5f - Pivot.X, Pivot.Y - (y + 0.5f));
                float d = dist(w);
                if (d > LINE + 1f)
                    continue;
                if (s.Glow)
                {
                    // d/size runs from -1 at the centre to 0 at the edge.
                    float t = Math.Clamp(-d / MathF.Max(1f, s.Size * scale), 0f, 1f);
                    over(x, y, fill, fill.A * t * t * pose.Alpha);
                    continue;
                }

                if (s.Outline)
                    over(x, y, Palette.Ink, Math.Clamp(0.5f - (d - LINE), 0f, 1f) * fill.A * pose.Alpha);
                float a = Math.Clamp(0.5f - d, 0f, 1f);
                if (a <= 0)
                    continue;
                var c = fill;
                if (s.Shaded)
                {
                    float sh = Math.Clamp(0.5f + dist(w + towardShadow * shift), 0f, 1f);
                    if (s.Highlight && sh < 1f)
                    {
                        // A crescent inside the top-left rim, kept off the outline.
                        float inset = d + 2f;
                        float h = Math.Clamp(0.5f - inset, 0f, 1f) * Math.Clamp(0.5f + dist(w - towardShadow * hl) + 2f, 0f, 1f);
                        c = Rgba.Mix(c, light, h * (1f - sh));
                    }

                    c = Rgba.Mix(c, shadow, sh);
                }

                over(x, y, c, a * fill.A * pose.Alpha);
            }
        }
    }

    private void over(int x, int y, Rgba c, float a)
    {
        if (a <= 0)
            return;
        int i = (y * Width + x) * 4;
        float k = 1f - a;
        Pixels[i] = c.R * a + Pixels[i] * k;
        Pixels[i + 1] = c.G * a + Pixels[i + 1] * k;
        Pixels[i + 2] = c.B * a + Pixels[i + 2] * k;
        Pixels[i + 3] = a + Pixels[i + 3] * k;
    }

    /// <summary>Straight-alpha 8-bit RGBA.</summary>
    public byte[] ToRgba()
    {
        var b = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            float a = Pixels[i * 4 + 3];
            if (a <= 0.002f)
                continue;
            for (int k = 0; k < 3; k++)
                b[i * 4 + k] = (byte)Math.Clamp((int)(Pixels[i * 4 + k] / a * 255f + 0.5f), 0, 255);
            b[i * 4 + 3] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
        }

        return b;
    }
}

/// <summary>Several frames side by side in one picture.</summary>
public sealed class Sheet(int frameWidth, int frameHeight, int columns, int rows)
{
    public int FrameWidth => frameWidth;
    public int FrameHeight => frameHeight;
    public int Width => frameWidth * columns;
    public int Height => frameHeight * rows;
    public byte[] Rgba { get; } = new byte[frameWidth * columns * frameHeight * rows * 4];

    public void Put(Canvas c, int column, int row)
    {
        var src = c.ToRgba();
        for (int y = 0; y < frameHeight; y++)
            Array.Copy(src, y * frameWidth * 4, Rgba, ((row * frameHeight + y) * Width + column * frameWidth) * 4, frameWidth * 4);
    }
}
