using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine parts: corners keep their size, edges and middle stretch (needs a sprite border).</summary>
    Sliced,

    /// <summary>Only <see cref="Image.FillAmount"/> of the picture is shown (bars, cooldowns).</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre starting at the top.</summary>
    Radial360,
}

/// <summary>A picture (or a plain colour without a sprite) filling its rectangle.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial direction.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>0..1.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    /// <summary>Keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether the picture is drawn (the object stays active).</summary>
    public bool Visible
    {
        get => visible;
        set
        {
            if (visible == value)
                return;
            visible = value;
            InterfaceSystem.CanvasesChanged();
        }
    }

    private bool visible = true;

    protected internal override void Populate(in UiDrawContext ctx)
    {
        if (!Visible)
            return;
        var color = FinalColor(ctx.Alpha);
        if (color.A <= 0)
            return;
        var r = RectTransform.Rect;
        var tex = Sprite?.Texture;
        var uv = Sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        if (PreserveAspect && Sprite != null && Sprite.Height > 0 && r.Height > 0)
        {
            float sa = Sprite.Width / Sprite.Height, ra = r.Width / r.Height;
            if (sa > ra)
            {
                float h = r.Width / sa;
                r = new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
            }
            else
            {
                float w = r.Height * sa;
                r = new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
            }
        }

        switch (Type)
        {
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                drawSliced(ctx, r, color);
                break;
            case ImageType.Filled:
                drawFilled(ctx, r, tex, uv, color);
                break;
            default:
                DrawLocalRect(ctx, tex, r, uv, color);
                break;
        }
    }

    private void drawSliced(in UiDrawContext ctx, RectF r, Color color)
    {
        var s = Sprite!;
        var b = s.Border; // left, bottom, right, top in pixels
        float ppu = 1f; // canvas units per sprite pixel
        // PERF: the slice edges live on the stack; sliced frames are drawn every frame.
        Span<float> xs = stackalloc float[] { r.X, r.X + b.X * ppu, r.XMax - b.Z * ppu, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + b.Y * ppu, r.YMax - b.W * ppu, r.YMax };
        var uv = s.Uv;
        float du = uv.Z - uv.X, dv = uv.W - uv.Y;
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / s.Width * du, uv.Z - b.Z / s.Width * du, uv.Z };
        Span<float> vs = stackalloc float[] { uv.W, uv.W - b.Y / s.Height * dv, uv.Y + b.W / s.Height * dv, uv.Y };
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 3; x++)
            {
                var part = new RectF(xs[x], ys[y], xs[x + 1] - xs[x], ys[y + 1] - ys[y]);
                if (part.Width <= 0 || part.Height <= 0)
                    continue;
                DrawLocalRect(ctx, s.Texture, part, new Vector4(us[x], vs[y + 1], us[x + 1], vs[y]), color);
            }
        }
    }

    private void drawFilled(in UiDrawContext ctx, RectF r, Texture? tex, Vector4 uv, Color color)
    {
        float f = fillAmount;
        if (f <= 0)
            return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = r.Width * f;
                float du = (uv.Z - uv.X) * f;
                if (FillOrigin == 0)
                    DrawLocalRect(ctx, tex, new RectF(r.X, r.Y, w, r.Height), new Vector4(uv.X, uv.Y, uv.X + du, uv.W), color);
                else
                    DrawLocalRect(ctx, tex, new RectF(r.XMax - w, r.Y, w, r.Height), new Vector4(uv.Z - du, uv.Y, uv.Z, uv.W), color);
                break;
            }

            case FillMethod.Vertical:
            {
                float h = r.Height * f;
                float dv = (uv.W - uv.Y) * f;
                if (FillOrigin == 0)
                    DrawLocalRect(ctx, tex, new RectF(r.X, r.Y, r.Width, h), new Vector4(uv.X, uv.W - dv, uv.Z, uv.W), color);
                else
                    DrawLocalRect(ctx, tex, new RectF(r.X, r.YMax - h, r.Width, h), new Vector4(uv.X, uv.Y, uv.Z, uv.Y + dv), color);
                break;
            }

            default:
                drawRadial(ctx, r, tex, uv, color, f);
                break;
        }
    }

    private void drawRadial(in UiDrawContext ctx, RectF r, Texture? tex, Vector4 uv, Color color, float f)
    {
        // A fan of thin triangles (quads with two equal corners) from the centre, starting at the top.
        const int segments = 48;
        int n = Math.Max(1, (int)MathF.Ceiling(segments * f));
        var m = Transform.LocalToWorld;
        var c = r.Center;
        var half = r.Size / 2;
        float sweep = MathF.Tau * f * (FillClockwise ? -1 : 1);
        Vector2 pointAt(float a)
        {
            var d = new Vector2(-MathF.Sin(a), MathF.Cos(a));
            // Project onto the rectangle's border.
            float k = 1f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            return c + d * k * half;
        }

        Vector2 uvAt(Vector2 p) => new Vector2(uv.X + (p.X - r.X) / r.Width * (uv.Z - uv.X), uv.W - (p.Y - r.Y) / r.Height * (uv.W - uv.Y));
        for (int i = 0; i < n; i++)
        {
            float a0 = -sweep * i / n * -1, a1 = -sweep * (i + 1) / n * -1;
            var p0 = pointAt(a0);
            var p1 = pointAt(a1);
            ref var q = ref ctx.List.Add(DrawKind.Quad);
            q.Texture = tex;
            q.P0 = ctx.ToView(m, c); q.P1 = ctx.ToView(m, p0); q.P2 = ctx.ToView(m, p1); q.P3 = q.P2;
            q.Uv0 = uvAt(c); q.Uv1 = uvAt(p0); q.Uv2 = uvAt(p1); q.Uv3 = q.Uv2;
            q.Color = color;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
            RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }
}
