using System.Diagnostics;
using Raylib_cs;
using Vantorra.Engine.Diagnostics;
using EngineFont = Vantorra.Engine.Text.Font;

namespace Vantorra.Engine.Raylib;

/// <summary>A TrueType font loaded by Raylib with the code points the game's texts use.</summary>
public sealed class RaylibFont : EngineFont
{
    private const int base_size = 64;
    private readonly Dictionary<int, float> advances = new Dictionary<int, float>();
    private readonly HashSet<int> glyphs;

    private RaylibFont(Font font, string name, IEnumerable<int> codepoints, bool fromFile)
    {
        Native = font;
        Name = name;
        glyphs = new HashSet<int>(codepoints);
        FromFile = fromFile;
    }

    public Font Native { get; }

    public override string Name { get; }

    public bool FromFile { get; }

    /// <summary>Loads a TTF with the given code points; Raylib's built-in Latin font when the path is null or fails.</summary>
    public static RaylibFont Load(string? path, int[] codepoints, Logger log)
    {
        if (path != null && File.Exists(path))
        {
            var f = Raylib_cs.Raylib.LoadFontEx(path, base_size, codepoints, codepoints.Length);
            if (f.GlyphCount > 0 && f.Texture.Id != 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return new RaylibFont(f, Path.GetFileName(path), codepoints, true);
            }

            log.Warning($"Could not load the font '{path}'; using the built-in Latin font.");
        }

        var d = Raylib_cs.Raylib.GetFontDefault();
        var ascii = new int[95];
        for (int i = 0; i < ascii.Length; i++) ascii[i] = 32 + i;
        return new RaylibFont(d, "built-in", ascii, false);
    }

    /// <summary>
    /// The font file to use: the VANTORRA_FONT setting when it names a file, else the system's font for Korean
    /// (fontconfig), else any sans font; null when none is found. Logs a warning when Hangul will not draw.
    /// </summary>
    public static string? Locate(Logger log)
    {
        string? set = Environment.GetEnvironmentVariable("VANTORRA_FONT");
        if (!string.IsNullOrWhiteSpace(set))
        {
            if (File.Exists(set))
                return set;
            log.Warning($"VANTORRA_FONT names '{set}', which does not exist; looking for a system font.");
        }

        string? korean = fcQuery("fc-list", ":lang=ko", "%{file}\n");
        if (korean != null)
        {
            string? best = fcQuery("fc-match", ":lang=ko", "%{file}");
            return best != null && File.Exists(best) ? best : korean;
        }

        log.Warning("No font with Hangul glyphs was found: Korean text will not draw. Install one (for example the Debian package fonts-nanum) or set VANTORRA_FONT to a TTF file.");
        string? sans = fcQuery("fc-match", "sans", "%{file}");
        return sans != null && File.Exists(sans) ? sans : null;
    }

    private static string? fcQuery(string tool, string pattern, string format)
    {
        try
        {
            var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add(format);
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null)
                return null;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (File.Exists(line) && (line.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || line.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return line;
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // fontconfig is not installed.
        }

        return null;
    }

    public override bool HasGlyph(int codepoint) => glyphs.Contains(codepoint);

    public override float Advance(int codepoint, float size)
    {
        if (!advances.TryGetValue(codepoint, out float a))
        {
            var info = Raylib_cs.Raylib.GetGlyphInfo(Native, codepoint);
            int index = Raylib_cs.Raylib.GetGlyphIndex(Native, codepoint);
            float adv = info.AdvanceX != 0 ? info.AdvanceX : getRecWidth(index);
            a = adv / Native.BaseSize;
            advances[codepoint] = a;
        }

        return a * size + (FromFile ? 0 : size / 10f);
    }

    private unsafe float getRecWidth(int index) => index >= 0 && index < Native.GlyphCount ? Native.Recs[index].Width : base_size / 2f;
}
