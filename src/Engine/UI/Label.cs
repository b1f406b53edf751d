using System.Numerics;
using Vantorra.Engine.Rendering;
using Vantorra.Engine.Text;

namespace Vantorra.Engine.UI;

/// <summary>
/// Text in the interface: size, colour, alignment in its rectangle, wrapping to the rectangle's width, and rich-text
/// markup (<see cref="RichText"/>). The layout is cached and rebuilt only when the text, size or width changes.
/// </summary>
public sealed class Label : Graphic, ILayoutSource
{
    private readonly TextLayout layout = new TextLayout();

    // The unwrapped width of a wrapping label is measured in a layout of its own, so that measuring it and drawing it
    // do not lay the text out again in turn every frame.
    private TextLayout? unwrapped;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = string.Empty;

    /// <summary>Pixel size of the text in canvas units.</summary>
    public float FontSize { get; set; } = 24;

    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;

    /// <summary>Wrap lines to the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public Font? Font { get; set; }

    /// <summary>Pictures for <c>&lt;sprite=N&gt;</c>.</summary>
    public IReadOnlyList<Sprite>? Sprites { get; set; }

    private Font font => Font ?? Vantorra.Engine.Text.Font.Default;

    /// <summary>The laid-out text (for tests and measuring).</summary>
    public TextLayout Layout
    {
        get
        {
            build(Wrap ? RectTransform.Size.X : 0);
            return layout;
        }
    }

    public float PreferredWidth
    {
        get
        {
            if (!Wrap)
            {
                build(0);
                return layout.Width;
            }

            unwrapped ??= new TextLayout();
            unwrapped.Build(Text, font, FontSize, Mathematics.Color.White, 0, RichText);
            return unwrapped.Width;
        }
    }

    public float PreferredHeight
    {
        get
        {
            build(Wrap ? RectTransform.Size.X : 0);
            return layout.Height;
        }
    }

    private void build(float width) => layout.Build(Text, font, FontSize, Mathematics.Color.White, width, RichText);

    protected internal override void Populate(in UiDrawContext ctx)
    {
        if (string.IsNullOrEmpty(Text))
            return;
        build(Wrap ? RectTransform.Size.X : 0);
        var m = Transform.LocalToWorld;
        var r = RectTransform.Rect;
        var min = ctx.ToView(m, new Vector2(r.X, r.Y));
        var max = ctx.ToView(m, new Vector2(r.XMax, r.YMax));
        float scale = ctx.Scale(m);
        var tint = Color * TransitionTint;
        layout.Draw(ctx.List, font, RectF.FromMinMax(Vector2.Min(min, max), Vector2.Max(min, max)), Alignment, scale, tint.A * ctx.Alpha, Sprites, tint with { A = 1 });
    }
}
