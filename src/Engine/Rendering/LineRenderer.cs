using System.Numerics;
using Vantorra.Engine.Mathematics;

namespace Vantorra.Engine.Rendering;

/// <summary>How a line's texture runs along it.</summary>
public enum LineTextureMode
{
    /// <summary>The texture is stretched once over the whole line.</summary>
    Stretch,

    /// <summary>The texture repeats every 1 / <see cref="LineRenderer.TextureScale"/> world units (beams, dotted lines).</summary>
    Tile,
}

/// <summary>
/// A strip through a list of points, with a width and a colour from start to end. The texture can tile and scroll
/// (<see cref="TextureOffset"/>) for beams and ropes. Points are in world space, or in the object's local space when
/// <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] points = new Vector2[2];
    private int count;

    public Texture? Texture { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float Width
    {
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public bool UseWorldSpace { get; set; } = true;

    public LineTextureMode TextureMode { get; set; } = LineTextureMode.Stretch;

    /// <summary>Repeats per world unit in <see cref="LineTextureMode.Tile"/>; in stretch mode, repeats over the line.</summary>
    public float TextureScale { get; set; } = 1f;

    /// <summary>Shift of the texture along the line in repeats; change it over time to scroll.</summary>
    public float TextureOffset { get; set; }

    public int PositionCount
    {
        get => count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > points.Length)
                Array.Resize(ref points, Math.Max(value, points.Length * 2));
            count = value;
        }
    }

    public Vector2 GetPosition(int index) => points[checkIndex(index)];

    public void SetPosition(int index, Vector2 position) => points[checkIndex(index)] = position;

    public void SetPositions(ReadOnlySpan<Vector2> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(points);
    }

    private int checkIndex(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The line has {count} points.");
        return index;
    }

    protected internal override void Draw(in RenderContext context)
    {
        if (count < 2)
            return;
        var m = Transform.LocalToWorld;
        float total = 0;
        for (int i = 1; i < count; i++)
            total += Vector2.Distance(world(i - 1, m), world(i, m));
        if (total <= 0)
            return;

        float along = 0;
        for (int i = 1; i < count; i++)
        {
            var a = world(i - 1, m);
            var b = world(i, m);
            float len = Vector2.Distance(a, b);
            if (len <= 0)
                continue;
            float t0 = along / total, t1 = (along + len) / total;
            float u0 = uAt(along, total), u1 = uAt(along + len, total);
            along += len;
            var n = new Vector2(-(b.Y - a.Y), b.X - a.X) / len;
            float w0 = lerp(StartWidth, EndWidth, t0) * 0.5f, w1 = lerp(StartWidth, EndWidth, t1) * 0.5f;
            var c = Color.Lerp(StartColor, EndColor, (t0 + t1) * 0.5f);
            var list = context.List;
            ref var q = ref list.Add(DrawKind.Quad);
            q.Texture = Texture;
            q.P0 = context.ToView(a - n * w0);
            q.P1 = context.ToView(b - n * w1);
            q.P2 = context.ToView(b + n * w1);
            q.P3 = context.ToView(a + n * w0);
            q.Uv0 = new Vector2(u0, 1);
            q.Uv1 = new Vector2(u1, 1);
            q.Uv2 = new Vector2(u1, 0);
            q.Uv3 = new Vector2(u0, 0);
            q.Color = c;
        }
    }

    private float uAt(float distance, float total)
        => (TextureMode == LineTextureMode.Tile ? distance * TextureScale : distance / total * TextureScale) + TextureOffset;

    private Vector2 world(int i, Matrix3x2 m) => UseWorldSpace ? points[i] : Vector2.Transform(points[i], m);

    private static float lerp(float a, float b, float t) => a + (b - a) * t;
}
