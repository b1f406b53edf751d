using Vantorra.Engine.Mathematics;

namespace Vantorra.Engine.Rendering;

/// <summary>Simple pictures drawn by code: defaults for effects, tests and the showcase (game art is authored under content/).</summary>
public static class ProceduralTextures
{
    /// <summary>A filled circle with a soft one-pixel edge.</summary>
    public static Texture Circle(string name, int size, Color color)
        => draw(name, size, size, (x, y) =>
        {
            float r = size / 2f, dx = x + 0.5f - r, dy = y + 0.5f - r;
            float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
            return color with { A = color.A * a };
        });

    /// <summary>A dot that fades from its centre (particles, glows).</summary>
    public static Texture SoftDot(string name, int size)
        => draw(name, size, size, (x, y) =>
        {
            float r = size / 2f, dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy) / r;
            float a = Math.Clamp(1 - d, 0, 1);
            return new Color(1, 1, 1, a * a);
        });

    /// <summary>A rectangle with rounded corners and a darker border (panels, buttons).</summary>
    public static Texture RoundedBox(string name, int width, int height, int radius, Color fill, Color border, int borderWidth = 2)
        => draw(name, width, height, (x, y) =>
        {
            float cx = Math.Clamp(x + 0.5f, radius, width - radius), cy = Math.Clamp(y + 0.5f, radius, height - radius);
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            float d = radius - MathF.Sqrt(dx * dx + dy * dy);
            if (d <= 0) return Color.Clear;
            var c = d <= borderWidth ? border : fill;
            return c with { A = c.A * Math.Clamp(d, 0, 1) };
        });

    /// <summary>Bands across the width (beams that scroll along their length).</summary>
    public static Texture Stripes(string name, int width, int height, Color a, Color b)
        => draw(name, width, height, (x, y) =>
        {
            float edge = 1 - MathF.Abs((y + 0.5f) / height * 2 - 1);
            var c = x < width / 2 ? a : b;
            return c with { A = c.A * Math.Clamp(edge * 2, 0, 1) };
        });

    /// <summary>A solid white square (tinted by its users).</summary>
    public static Texture White(string name = "white", int size = 4) => draw(name, size, size, (_, _) => Color.White);

    /// <summary>Draws a texture pixel by pixel; (0, 0) is the top left.</summary>
    public static Texture Draw(string name, int width, int height, Func<int, int, Color> pixel) => draw(name, width, height, pixel);

    private static Texture draw(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var data = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                int i = (y * width + x) * 4;
                data[i] = b(c.R); data[i + 1] = b(c.G); data[i + 2] = b(c.B); data[i + 3] = b(c.A);
            }
        }

        return Texture.FromPixels(name, width, height, data);
    }

    private static byte b(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
}
