using Vantorra.Engine.Mathematics;

namespace Vantorra.Engine.Text;

/// <summary>One character of parsed rich text with its style; a sprite stands in the text as one character.</summary>
public struct StyledChar
{
    public int Codepoint;
    public Color Color;

    /// <summary>The colour comes from a colour tag (not the label's own colour).</summary>
    public bool Tagged;

    /// <summary>Pixel size; 0 means the label's own size.</summary>
    public float Size;
    public bool Bold;

    /// <summary>Index of an inline sprite, or -1 for a glyph.</summary>
    public int Sprite;
}

/// <summary>
/// Parses the markup labels understand: <c>&lt;color=#RRGGBB&gt;</c>, <c>#RRGGBBAA</c> or a colour name, <c>&lt;/color&gt;</c>,
/// <c>&lt;size=N&gt;</c> and <c>&lt;/size&gt;</c>, <c>&lt;b&gt;</c> and <c>&lt;/b&gt;</c>, and <c>&lt;sprite=N&gt;</c>.
/// </summary>
/// <remarks>
/// Tags nest; an unclosed tag styles the text to its end, and a closing tag with nothing open is dropped. Anything
/// in angle brackets that is not one of these tags stays in the text as written.
/// </remarks>
public static class RichText
{
    private static readonly (string Name, Color Color)[] namedColors =
    {
        ("black", Color.Black), ("white", Color.White), ("red", Color.Red), ("green", Color.Green), ("blue", Color.Blue),
        ("yellow", Color.Yellow), ("grey", Color.Grey), ("gray", Color.Grey), ("orange", new Color(1f, 0.5f, 0f)),
        ("purple", new Color(0.63f, 0.13f, 0.94f)), ("cyan", new Color(0f, 1f, 1f)), ("magenta", new Color(1f, 0f, 1f)),
        ("lime", new Color(0f, 1f, 0f)), ("brown", new Color(0.65f, 0.16f, 0.16f)),
    };

    [ThreadStatic]
    private static List<Color>? colorStack;

    [ThreadStatic]
    private static List<float>? sizeStack;

    /// <summary>Looks a colour name up (case-insensitive, ASCII).</summary>
    public static bool TryGetNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (n, c) in namedColors)
        {
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase))
            {
                color = c;
                return true;
            }
        }

        color = default;
        return false;
    }

    /// <summary>
    /// Parses the text into styled characters (appended to <paramref name="output"/>, which is cleared first).
    /// With <paramref name="richText"/> off every character is plain.
    /// </summary>
    public static void Parse(string? text, Color baseColor, List<StyledChar> output, bool richText = true)
    {
        output.Clear();
        if (string.IsNullOrEmpty(text))
            return;
        var colors = colorStack ??= new List<Color>();
        var sizes = sizeStack ??= new List<float>();
        colors.Clear();
        sizes.Clear();
        int bold = 0;

        for (int i = 0; i < text.Length;)
        {
            char ch = text[i];
            if (richText && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && tryTag(text.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold, output, currentColor(colors, baseColor), currentSize(sizes)))
                {
                    i = close + 1;
                    continue;
                }
            }

            int cp;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                i += 2;
            }
            else
            {
                cp = ch;
                i++;
            }

            output.Add(new StyledChar { Codepoint = cp, Color = currentColor(colors, baseColor), Tagged = colors.Count > 0, Size = currentSize(sizes), Bold = bold > 0, Sprite = -1 });
        }
    }

    /// <summary>The text without any markup (what a reader sees).</summary>
    public static string Strip(string? text)
    {
        var chars = new List<StyledChar>();
        Parse(text, Color.White, chars);
        var sb = new System.Text.StringBuilder(chars.Count);
        foreach (var c in chars)
        {
            if (c.Sprite < 0)
                sb.Append(char.ConvertFromUtf32(c.Codepoint));
        }

        return sb.ToString();
    }

    private static Color currentColor(List<Color> stack, Color baseColor) => stack.Count > 0 ? stack[^1] : baseColor;

    private static float currentSize(List<float> stack) => stack.Count > 0 ? stack[^1] : 0f;

    private static bool tryTag(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, ref int bold, List<StyledChar> output, Color color, float size)
    {
        tag = tag.Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold > 0) bold--;
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
            return true;
        }

        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1);
            return true;
        }

        int eq = tag.IndexOf('=');
        if (eq <= 0)
            return false;
        var name = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim().Trim('"').Trim('\'');

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (value.Length > 0 && value[0] == '#' && Color.TryParseHex(value.ToString(), out var c))
            {
                colors.Add(c);
                return true;
            }

            if (TryGetNamedColor(value, out c))
            {
                colors.Add(c);
                return true;
            }

            return false;
        }

        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s) && s > 0)
            {
                sizes.Add(s);
                return true;
            }

            return false;
        }

        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase) || name.Equals("sprite index", StringComparison.OrdinalIgnoreCase))
        {
            if (int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int idx) && idx >= 0)
            {
                output.Add(new StyledChar { Codepoint = 0xFFFC, Color = color, Size = size, Sprite = idx, Bold = bold > 0 });
                return true;
            }

            return false;
        }

        return false;
    }
}
