using System.Numerics;
using Vantorra.Engine.Mathematics;

namespace Vantorra.Engine.Rendering;

/// <summary>
/// A ribbon behind a moving object: it drops a point whenever the object moved <see cref="MinVertexDistance"/>, and
/// each point fades out and disappears <see cref="Time"/> seconds (scaled game time) after it was dropped.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private Vector2[] points = new Vector2[64];
    private float[] born = new float[64];
    private int head, count;
    private float clock;

    public Texture? Texture { get; set; }

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the tail; its alpha usually 0 so the trail fades.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public float MinVertexDistance { get; set; } = 0.05f;

    /// <summary>Points currently in the trail.</summary>
    public int PositionCount => count;

    /// <summary>Forgets every point (after a pooled object is moved).</summary>
    public void Clear()
    {
        count = 0;
        head = 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Clear();
    }

    protected internal override void LateUpdate()
    {
        clock += GameObject.Runtime.Clock.FrameDeltaTime;
        while (count > 0 && clock - born[(head - count + points.Length) % points.Length] > Time)
            count--;

        var p = Transform.Position2D;
        if (count > 0 && Vector2.DistanceSquared(points[(head - 1 + points.Length) % points.Length], p) < MinVertexDistance * MinVertexDistance)
            return;
        if (count == points.Length)
            count--;
        points[head] = p;
        born[head] = clock;
        head = (head + 1) % points.Length;
        count++;
    }

    protected internal override void Draw(in RenderContext context)
    {
        if (count < 2 || Time <= 0)
            return;
        int start = (head - count + points.Length) % points.Length;
        for (int k = 1; k < count; k++)
        {
            int i0 = (start + k - 1) % points.Length, i1 = (start + k) % points.Length;
            var a = points[i0];
            var b = points[i1];
            float len = Vector2.Distance(a, b);
            if (len <= 0)
                continue;
            // Age 0 is the head (start colour), age Time the tail.
            float t0 = Math.Clamp((clock - born[i0]) / Time, 0, 1), t1 = Math.Clamp((clock - born[i1]) / Time, 0, 1);
            var n = new Vector2(-(b.Y - a.Y), b.X - a.X) / len;
            float w0 = (StartWidth + (EndWidth - StartWidth) * t0) * 0.5f, w1 = (StartWidth + (EndWidth - StartWidth) * t1) * 0.5f;
            ref var q = ref context.List.Add(DrawKind.Quad);
            q.Texture = Texture;
            q.P0 = context.ToView(a - n * w0);
            q.P1 = context.ToView(b - n * w1);
            q.P2 = context.ToView(b + n * w1);
            q.P3 = context.ToView(a + n * w0);
            q.Uv0 = new Vector2(0, 1);
            q.Uv1 = new Vector2(1, 1);
            q.Uv2 = new Vector2(1, 0);
            q.Uv3 = new Vector2(0, 0);
            q.Color = Color.Lerp(StartColor, EndColor, (t0 + t1) * 0.5f);
        }
    }
}
