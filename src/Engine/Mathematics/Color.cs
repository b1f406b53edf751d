/*
 * Holds a colour as four floats, blends and multiplies it by channel, and converts it to and from
 * hex text. No channel is clamped on construction, so values outside 0 to 1 survive arithmetic
 * until ToHex limits them. ParseHex relies on TryParseHex, which hands the parsed bytes to
 * FromBytes.
 */
using System.Globalization;

namespace Vantorra.Engine.Mathematics;

/// <summary>A colour with red, green, blue and alpha from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new Color(1, 1, 1);
    public static readonly Color Black = new Color(0, 0, 0);
    public static readonly Color Clear = new Color(0, 0, 0, 0);
    public static readonly Color Red = new Color(1, 0, 0);
    public static readonly Color Green = new Color(0, 1, 0);
    public static readonly Color Blue = new Color(0, 0, 1);
    public static readonly Color Yellow = new Color(1, 0.92f, 0.016f);
    public static readonly Color Grey = new Color(0.5f, 0.5f, 0.5f);

    /// <summary>The same colour with another alpha.</summary>
    public Color WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Linear blend from a (t = 0) to b (t = 1); t is clamped.</summary>
    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0 to 1 extrapolates: from 0.2 to 0.6 at t = 2 gives 1.0.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t)
        => new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// Alpha is multiplied too, so two half-transparent colours give alpha 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>From 0-255 bytes.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new Color(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
            return false;
        ReadOnlySpan<char> s = text.AsSpan();
        if (s[0] == '#')
            s = s[1..];
        // A lone "#" leaves an empty span and is refused here.
        if (s.Length != 6 && s.Length != 8)
            return false;
        // This style admits hex digits only, with no sign, spaces or 0x, and eight digits just
        // fill a uint.
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        // Six digits move up to make room for an opaque alpha: FF8000 becomes FF8000FF.
        if (s.Length == 6)
            v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color ParseHex(string text)
        => TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour of the form #RRGGBB or #RRGGBBAA.");

    /// <summary>"#RRGGBBAA" in upper case.</summary>
    public string ToHex()
    {
        // Clamping after rounding keeps 1.2 (306) at FF instead of wrapping to 32.
        static byte b(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return string.Create(CultureInfo.InvariantCulture, $"#{b(R):X2}{b(G):X2}{b(B):X2}{b(A):X2}");
    }
}
