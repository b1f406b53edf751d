namespace Vantorra.Engine.Text;

/// <summary>
/// Glyph metrics of a font, for laying text out without the drawing backend. The window backend supplies the real
/// TrueType font; headless runs use <see cref="FixedWidthFont"/>.
/// </summary>
public abstract class Font
{
    private static Font? defaultFont;

    /// <summary>The font labels use unless told otherwise.</summary>
    public static Font Default
    {
        get => defaultFont ??= new FixedWidthFont();
        set => defaultFont = value ?? throw new ArgumentNullException(nameof(value));
    }

    public abstract string Name { get; }

    /// <summary>Horizontal advance of a code point at a pixel size.</summary>
    public abstract float Advance(int codepoint, float size);

    /// <summary>Distance between baselines at a pixel size.</summary>
    public virtual float LineHeight(float size) => size * 1.2f;

    /// <summary>Whether the font draws this code point (not a box).</summary>
    public virtual bool HasGlyph(int codepoint) => true;
}
