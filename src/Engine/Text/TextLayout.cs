using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Engine.Text;

public enum TextAlignment
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}

/// <summary>A placed glyph: its box's top left corner relative to the text's top left (y down), in pixels.</summary>
public struct LaidGlyph
{
    public int Codepoint;
    public float X, Y, Size, Advance;
    public Color Color;
    public bool Tagged;
    public bool Bold;
    public int Sprite;
    public int Line;
}

/// <summary>
/// Lays styled characters out in lines: wraps at spaces to a width (a word longer than the width breaks between
/// characters), breaks at '\n', and aligns the lines in a box. Kept by a label and rebuilt only when its text, size or
/// width changes.
/// </summary>
public sealed class TextLayout
{
    private readonly List<StyledChar> chars = new List<StyledChar>();
    private readonly List<LaidGlyph> glyphs = new List<LaidGlyph>();
    private readonly List<float> lineWidths = new List<float>();
    private readonly List<float> lineTops = new List<float>();
    private readonly List<float> lineHeights = new List<float>();

    private string? builtText;
    private float builtSize, builtWidth;
    private Color builtColor;
    private bool builtRich;
    private Font? builtFont;

    public IReadOnlyList<LaidGlyph> Glyphs => glyphs;

    public int LineCount => lineWidths.Count;

    /// <summary>Width of the widest line, pixels.</summary>
    public float Width { get; private set; }

    public float Height { get; private set; }

    public float LineWidth(int line) => lineWidths[line];

    /// <summary>Lays the text out unless it is laid out already with the same inputs; returns whether it changed.</summary>
    public bool Build(string? text, Font font, float size, Color color, float maxWidth, bool richText = true)
    {
        if (ReferenceEquals(text, builtText) && size == builtSize && maxWidth == builtWidth && color == builtColor && richText == builtRich && font == builtFont)
            return false;
        builtText = text;
        builtSize = size;
        builtWidth = maxWidth;
        builtColor = color;
        builtRich = richText;
        builtFont = font;
        RichText.Parse(text, color, chars, richText);
        layout(font, size, maxWidth);
        return true;
    }

    /// <summary>Forces the next <see cref="Build"/> to lay out again.</summary>
    public void Invalidate() => builtText = null;

    private void layout(Font font, float baseSize, float maxWidth)
    {
        glyphs.Clear();
        lineWidths.Clear();
        lineTops.Clear();
        lineHeights.Clear();

        // Glyphs first, with their advances; a '\n' becomes a forced break before the next glyph.
        bool breakNext = false;
        for (int i = 0; i < chars.Count; i++)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                if (breakNext)
                    glyphs.Add(new LaidGlyph { Codepoint = '\n', Size = c.Size > 0 ? c.Size : baseSize, Sprite = -1, Line = -1 });
                breakNext = true;
                continue;
            }

            float size = c.Size > 0 ? c.Size : baseSize;
            float adv = c.Sprite >= 0 ? size : font.Advance(c.Codepoint, size);
            glyphs.Add(new LaidGlyph { Codepoint = c.Codepoint, Size = size, Advance = adv, Color = c.Color, Tagged = c.Tagged, Bold = c.Bold, Sprite = c.Sprite, Line = breakNext ? -1 : 0 });
            breakNext = false;
        }

        if (breakNext)
            glyphs.Add(new LaidGlyph { Codepoint = '\n', Size = baseSize, Sprite = -1, Line = -1 });

        // Lines: Line = -1 marks a forced break before the glyph; wrapping breaks after the last space that fits.
        int line = 0, start = 0, lastSpace = -1;
        float x = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Line == -1 && i > 0)
            {
                closeLine(start, i);
                line++;
                start = i;
                lastSpace = -1;
                x = 0;
            }

            if (g.Codepoint == '\n')
                g.Advance = 0;

            if (maxWidth > 0 && x + g.Advance > maxWidth && i > start && g.Codepoint != ' ')
            {
                int breakAt = lastSpace >= start ? lastSpace + 1 : i;
                closeLine(start, breakAt);
                line++;
                start = breakAt;
                lastSpace = -1;
                x = 0;
                for (int k = breakAt; k < i; k++)
                {
                    var m = glyphs[k];
                    m.X = x;
                    m.Line = line;
                    glyphs[k] = m;
                    x += m.Advance;
                    if (m.Codepoint == ' ')
                        lastSpace = k;
                }
            }

            if (g.Codepoint == ' ')
                lastSpace = i;
            g.X = x;
            g.Line = line;
            glyphs[i] = g;
            x += g.Advance;
        }

        closeLine(start, glyphs.Count);
        if (glyphs.Count == 0)
        {
            lineWidths.Clear();
            lineHeights.Clear();
        }

        float top = 0, widest = 0;
        for (int l = 0; l < lineHeights.Count; l++)
        {
            lineTops.Add(top);
            top += font.LineHeight(lineHeights[l]);
            widest = Math.Max(widest, lineWidths[l]);
        }

        // Glyphs of one line share a bottom line.
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            g.Y = lineTops[g.Line] + (lineHeights[g.Line] - g.Size) * 0.8f;
            glyphs[i] = g;
        }

        Width = widest;
        Height = top;
    }

    private void closeLine(int from, int to)
    {
        // Trailing spaces do not count towards the line's width.
        float w = 0, tallest = 0;
        for (int i = to - 1; i >= from; i--)
        {
            if (glyphs[i].Codepoint != ' ' && glyphs[i].Codepoint != '\n')
            {
                w = glyphs[i].X + glyphs[i].Advance;
                break;
            }
        }

        for (int i = from; i < to; i++)
            tallest = Math.Max(tallest, glyphs[i].Size);
        lineWidths.Add(w);
        lineHeights.Add(tallest > 0 ? tallest : builtSize);
    }

    /// <summary>
    /// Adds the glyphs to the list, aligned in a box given in view pixels (y up), scaled by <paramref name="scale"/>
    /// (view pixels per layout pixel) and faded by <paramref name="alpha"/>; untagged text takes <paramref name="tint"/>. Inline sprites come from <paramref name="sprites"/>.
    /// </summary>
    public void Draw(DrawList list, Font font, RectF box, TextAlignment alignment, float scale, float alpha, IReadOnlyList<Sprite>? sprites, Color tint)
    {
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float h = Height * scale;
        float top = row switch
        {
            0 => box.YMax,
            1 => box.Y + (box.Height + h) / 2,
            _ => box.Y + h,
        };

        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if ((g.Codepoint == ' ' || g.Codepoint == '\n') && g.Sprite < 0)
                continue;
            float lw = lineWidths[g.Line] * scale;
            float left = col switch
            {
                0 => box.X,
                1 => box.X + (box.Width - lw) / 2,
                _ => box.XMax - lw,
            };
            var color = g.Tagged ? g.Color with { A = g.Color.A * alpha } : tint with { A = tint.A * alpha };
            float gx = left + g.X * scale, gy = top - g.Y * scale;
            float size = g.Size * scale;
            if (g.Sprite >= 0)
            {
                if (sprites == null || g.Sprite >= sprites.Count)
                    continue;
                var s = sprites[g.Sprite];
                float w = size * (s.Width / Math.Max(1f, s.Height));
                list.Rect(s.Texture, new Vector2(gx, gy - size), new Vector2(gx + w, gy), s.Uv, Color.White with { A = alpha });
                continue;
            }

            list.Glyph(font, g.Codepoint, new Vector2(gx, gy), size, color, g.Bold);
        }
    }
}
