using System.Numerics;
using Vantorra.Engine.Mathematics;

namespace Vantorra.Engine.Rendering;

/// <summary>Draws a <see cref="Sprite"/> at its transform, tinted, optionally flipped, through the sprite shader.</summary>
public sealed class SpriteRenderer : Renderer
{
    private SpriteEffect effect;

    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the picture; its alpha fades it.</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>The renderer's shader values (hit flash, glow, inner outline).</summary>
    public SpriteEffect Effect
    {
        get => effect;
        set => effect = value;
    }

    /// <summary>Copies this renderer's shader values into the block.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block) => block.Values = effect;

    /// <summary>Takes the block's shader values for this renderer.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock block) => effect = block.Values;

    /// <summary>World-space corners (bottom left, bottom right, top right, top left) of the sprite as drawn.</summary>
    public void GetWorldCorners(out Vector2 bl, out Vector2 br, out Vector2 tr, out Vector2 tl)
    {
        var s = Sprite;
        if (s == null)
        {
            var p = Transform.Position2D;
            bl = br = tr = tl = p;
            return;
        }

        var size = s.WorldSize;
        float x0 = -s.Pivot.X * size.X, y0 = -s.Pivot.Y * size.Y;
        float x1 = x0 + size.X, y1 = y0 + size.Y;
        var m = Transform.LocalToWorld;
        bl = Vector2.Transform(new Vector2(x0, y0), m);
        br = Vector2.Transform(new Vector2(x1, y0), m);
        tr = Vector2.Transform(new Vector2(x1, y1), m);
        tl = Vector2.Transform(new Vector2(x0, y1), m);
    }

    protected internal override void Draw(in RenderContext context)
    {
        var s = Sprite;
        if (s == null || Color.A <= 0)
            return;
        GetWorldCorners(out var bl, out var br, out var tr, out var tl);
        var uv = s.Uv;
        if (FlipX)
            uv = new Vector4(uv.Z, uv.Y, uv.X, uv.W);
        if (FlipY)
            uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y);
        int e = context.List.AddEffect(effect);
        context.List.Quad(s.Texture, context.ToView(bl), context.ToView(br), context.ToView(tr), context.ToView(tl), uv, Color, e);
    }
}
