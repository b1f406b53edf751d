using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Text;

namespace Vantorra.Engine.Rendering;

/// <summary>
/// Text in the world (floating numbers, captions over units), placed at the object's position and aligned about it.
/// Sizes are in world units; rich-text markup as for labels. Glyphs stay upright (the object's rotation is not applied).
/// </summary>
public sealed class TextRenderer : Renderer
{
    private readonly TextLayout layout = new TextLayout();

    public string Text { get; set; } = string.Empty;

    /// <summary>Glyph height in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Wrap width in world units (0: no wrapping).</summary>
    public float MaxWidth { get; set; }

    public bool RichText { get; set; } = true;

    public Font? Font { get; set; }

    public IReadOnlyList<Sprite>? Sprites { get; set; }

    /// <summary>The laid-out text, in world units.</summary>
    public TextLayout Layout
    {
        get
        {
            layout.Build(Text, Font ?? Vantorra.Engine.Text.Font.Default, FontSize, Color.White, MaxWidth, RichText);
            return layout;
        }
    }

    protected internal override void Draw(in RenderContext context)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0)
            return;
        var font = Font ?? Vantorra.Engine.Text.Font.Default;
        var l = Layout;
        float scale = context.Camera.PixelsPerUnit * MathF.Abs(Transform.LossyScale.Y);
        var p = context.ToView(Transform.Position2D);
        l.Draw(context.List, font, new RectF(p.X, p.Y, 0, 0), Alignment, scale, Color.A, Sprites, Color with { A = 1 });
    }
}
