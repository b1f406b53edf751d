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

    /// <summary>The space left around each glyph in the atlas (what Raylib's own TTF loading leaves).</summary>
    private const int glyph_padding = 4;

    /// <summary>Loads a TTF with the given code points; Raylib's built-in Latin font when the path is null or fails.</summary>
    public static RaylibFont Load(string? path, int[] codepoints, Logger log) => Upload(path, Rasterize(path, codepoints), log);

    /// <summary>
    /// A font file's glyphs drawn and packed into an atlas picture in memory, not yet on the graphics card: the part
    /// of loading a font that needs no window, so it can run on a worker while the window opens.
    /// </summary>
    public sealed unsafe class Rasterized
    {
        internal Rasterized(string path, int[] codepoints, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
        {
            Path = path;
            Codepoints = codepoints;
            Glyphs = glyphs;
            Recs = recs;
            Atlas = atlas;
        }

        public string Path { get; }

        public int[] Codepoints { get; }

        internal GlyphInfo* Glyphs { get; }

        internal Rectangle* Recs { get; }

        internal Image Atlas { get; }
    }

    /// <summary>
    /// Draws the font file's glyphs for the code points and packs them into one atlas picture, as Raylib's font loading
    /// does, without touching the graphics card (any thread); null when there is no such file or it is not a font
    /// (<see cref="Upload"/> then gives the built-in font).
    /// </summary>
    public static unsafe Rasterized? Rasterize(string? path, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(codepoints);
        if (path == null || !File.Exists(path) || codepoints.Length == 0)
            return null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(bytes, data.Length, base_size, points, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, base_size, glyph_padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (atlas.Data != null)
                Raylib_cs.Raylib.UnloadImage(atlas);
            return null;
        }

        // Each glyph keeps its picture cut from the atlas (with alpha), as Raylib's own loading leaves it.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new Rasterized(path, codepoints, glyphs, recs, atlas);
    }

    /// <summary>
    /// Puts a rasterized font's atlas on the graphics card (the window's thread, once the window is open); Raylib's
    /// built-in Latin font when there is none or the upload fails (with a warning when the file was there).
    /// </summary>
    /// <param name="path">The font file that was rasterized.</param>
    public static unsafe RaylibFont Upload(string? path, Rasterized? rasterized, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (rasterized != null)
        {
            int count = rasterized.Codepoints.Length;
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(rasterized.Atlas);
            Raylib_cs.Raylib.UnloadImage(rasterized.Atlas);
            if (texture.Id != 0)
            {
                Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                var f = new Font
                {
                    BaseSize = base_size,
                    GlyphCount = count,
                    GlyphPadding = glyph_padding,
                    Texture = texture,
                    Recs = rasterized.Recs,
                    Glyphs = rasterized.Glyphs,
                };
                return new RaylibFont(f, Path.GetFileName(rasterized.Path), rasterized.Codepoints, true);
            }

            Raylib_cs.Raylib.UnloadFontData(rasterized.Glyphs, count);
            Raylib_cs.Raylib.MemFree(rasterized.Recs);
        }

        if (path != null && File.Exists(path))
            log.Warning($"Could not load the font '{path}'; using the built-in Latin font.");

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
