namespace Vantorra.Engine.Text;

/// <summary>Every glyph half as wide as it is tall (CJK glyphs as wide as tall): for headless layout and tests.</summary>
public sealed class FixedWidthFont : Font
{
    public override string Name => "fixed";

    public override float Advance(int codepoint, float size) => codepoint >= 0x1100 ? size : size * 0.5f;
}
