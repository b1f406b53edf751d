using System.Numerics;
using Raylib_cs;
using Vantorra.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using EngineColor = Vantorra.Engine.Mathematics.Color;
using EngineTexture = Vantorra.Engine.Rendering.Texture;

namespace Vantorra.Engine.Raylib;

/// <summary>
/// Replays a <see cref="DrawList"/> into the window's letterbox: straight into the window through a viewport over
/// the letterbox (<see cref="Direct"/>), or into a 1280x720 render texture that is then scaled into it (for
/// screenshots of the game view). Effects (flash, glow, outline) go through one GLSL sprite shader with per-draw
/// uniforms.
/// </summary>
/// <remarks>PERF: on software GL the render texture and its scaled copy cost several milliseconds a frame, so the
/// window is drawn directly whenever no screenshot of the game view is wanted.</remarks>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private const int rl_quads = 0x0007;

    private const string fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 hitColor;
        uniform float hitBlend;
        uniform float glow;
        uniform vec4 outlineColor;
        uniform float outlineAlpha;
        uniform float outlineGlow;
        uniform vec2 texel;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            vec4 c = t * fragColor * colDiffuse;
            c.rgb *= (1.0 + glow);
            if (outlineAlpha > 0.0 && t.a > 0.1)
            {
                float n = texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).a
                        * texture(texture0, fragTexCoord - vec2(texel.x, 0.0)).a
                        * texture(texture0, fragTexCoord + vec2(0.0, texel.y)).a
                        * texture(texture0, fragTexCoord - vec2(0.0, texel.y)).a;
                if (n < 0.5)
                    c.rgb = mix(c.rgb, outlineColor.rgb * (1.0 + outlineGlow), outlineAlpha);
            }
            c.rgb = mix(c.rgb, hitColor.rgb, hitBlend);
            finalColor = c;
        }
        """;

    private readonly Dictionary<int, (Texture2D Native, int Version)> textures = new Dictionary<int, (Texture2D, int)>();
    private readonly Stack<(int X, int Y, int W, int H)> clips = new Stack<(int, int, int, int)>();
    private readonly Shader shader;
    private readonly int locHitColor, locHitBlend, locGlow, locOutlineColor, locOutlineAlpha, locOutlineGlow, locTexel;
    private RenderTexture2D target;
    // Where clips land in the window when drawing directly: the letterbox's corner and its scale from view pixels.
    private float clipX, clipY, clipScale = 1f;
    private bool drawingDirect;

    public RaylibRenderer()
    {
        target = RL.LoadRenderTexture((int)Display.REFERENCE_WIDTH, (int)Display.REFERENCE_HEIGHT);
        RL.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        shader = RL.LoadShaderFromMemory(null, fragment);
        // PERF: uniform locations are looked up once; the names are marshalled here only.
        locHitColor = RL.GetShaderLocation(shader, "hitColor");
        locHitBlend = RL.GetShaderLocation(shader, "hitBlend");
        locGlow = RL.GetShaderLocation(shader, "glow");
        locOutlineColor = RL.GetShaderLocation(shader, "outlineColor");
        locOutlineAlpha = RL.GetShaderLocation(shader, "outlineAlpha");
        locOutlineGlow = RL.GetShaderLocation(shader, "outlineGlow");
        locTexel = RL.GetShaderLocation(shader, "texel");
    }

    public bool ShaderReady => shader.Id != 0 && RL.IsShaderValid(shader);

    /// <summary>
    /// Draw straight into the window (true by default). Off, every frame goes through the 1280x720 render texture,
    /// which <see cref="SaveScreenshot"/> reads.
    /// </summary>
    public bool Direct { get; set; } = true;

    /// <summary>Draws the list into the window's letterbox (bars black).</summary>
    public void Draw(DrawList list, Display display)
    {
        if (Direct)
            drawDirect(list, display);
        else
            drawThroughTexture(list, display);
    }

    private void drawDirect(DrawList list, Display display)
    {
        RL.BeginDrawing();
        var vp = display.ViewportPixels;
        // Without bars the whole window is the view: one clear in the view's colour does.
        bool bars = vp.X >= 0.5f || vp.Y >= 0.5f || vp.Width < RL.GetScreenWidth() - 0.5f || vp.Height < RL.GetScreenHeight() - 0.5f;
        RL.ClearBackground(bars ? Color.Black : toRl(list.ClearColor));
        int screenW = Math.Max(1, RL.GetScreenWidth()), screenH = Math.Max(1, RL.GetScreenHeight());
        int renderW = RL.GetRenderWidth(), renderH = RL.GetRenderHeight();
        float fx = renderW / (float)screenW, fy = renderH / (float)screenH;
        // The letterbox as the GL viewport (origin bottom left, in framebuffer pixels), with the view's own
        // y-down projection, so every command draws in view pixels as into the render texture.
        Rlgl.DrawRenderBatchActive();
        int vx = (int)MathF.Round(vp.X * fx), vw = (int)MathF.Round(vp.Width * fx);
        int vh = (int)MathF.Round(vp.Height * fy), vy = renderH - (int)MathF.Round(vp.Y * fy) - vh;
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Display.REFERENCE_WIDTH, Display.REFERENCE_HEIGHT, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        clipX = vp.X;
        clipY = vp.Y;
        clipScale = vp.Width / Display.REFERENCE_WIDTH;
        drawingDirect = true;
        if (bars)
            RL.DrawRectangle(0, 0, (int)Display.REFERENCE_WIDTH, (int)Display.REFERENCE_HEIGHT, toRl(list.ClearColor));
        replay(list);
        drawingDirect = false;

        // Back to the whole window for whatever raylib draws itself.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, renderW, renderH);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, screenW, screenH, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        RL.EndDrawing();
    }

    private void drawThroughTexture(DrawList list, Display display)
    {
        RL.BeginTextureMode(target);
        RL.ClearBackground(toRl(list.ClearColor));
        replay(list);
        RL.EndTextureMode();

        RL.BeginDrawing();
        RL.ClearBackground(Color.Black);
        var vp = display.ViewportPixels;
        RL.DrawTexturePro(target.Texture, new Rectangle(0, 0, Display.REFERENCE_WIDTH, -Display.REFERENCE_HEIGHT),
            new Rectangle(vp.X, vp.Y, vp.Width, vp.Height), Vector2.Zero, 0, Color.White);
        RL.EndDrawing();
    }

    private void replay(DrawList list)
    {
        var cmds = list.Commands;
        var effects = list.Effects;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            switch (c.Kind)
            {
                case DrawKind.Quad:
                    if (c.Effect != 0)
                        drawWithEffect(c, effects[c.Effect]);
                    else
                        quad(c);
                    break;
                case DrawKind.Glyph:
                    glyph(c);
                    break;
                case DrawKind.ClipPush:
                    pushClip(c.P0, c.P1);
                    break;
                case DrawKind.ClipPop:
                    popClip();
                    break;
            }
        }

        while (clips.Count > 0)
            popClip();
    }

    /// <summary>
    /// Draws one of every kind of drawing step where it is not shown (a solid and a textured quad, smooth and crisp,
    /// clamped and repeated, a quad through the effect shader, a plain and a bold glyph of the font, a clip): the
    /// drawing code and the GL driver's own per-state programs are made here, at start-up, rather than on the frame
    /// that first shows a flash, a crisp picture or a clipped list. Called before a frame is drawn: that frame clears
    /// the window's back buffer, which this draws into.
    /// </summary>
    public void WarmUp(Vantorra.Engine.Text.Font? font)
    {
        var white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        var kinds = new[]
        {
            EngineTexture.FromPixels("warm-up smooth", 4, 4, white),
            EngineTexture.FromPixels("warm-up crisp", 4, 4, white, pointFilter: true),
            EngineTexture.FromPixels("warm-up sheet", 4, 4, white, clampEdges: true),
        };
        var list = new DrawList();
        var uv = new Vector4(0, 0, 1, 1);
        var colour = new EngineColor(1, 1, 1, 0.5f);
        list.Rect(null, new Vector2(0, 0), new Vector2(8, 8), uv, colour);
        foreach (var t in kinds)
            list.Rect(t, new Vector2(0, 0), new Vector2(8, 8), uv, colour);
        int effect = list.AddEffect(new SpriteEffect { Glow = 0.5f, HitEffectBlend = 0.5f, HitEffectColor = EngineColor.White, InnerOutlineAlpha = 1, InnerOutlineColor = EngineColor.White });
        list.Quad(kinds[2], new Vector2(0, 0), new Vector2(8, 0), new Vector2(8, 8), new Vector2(0, 8), uv, colour, effect);
        list.PushClip(new Vector2(0, 0), new Vector2(4, 4));
        list.Rect(kinds[2], new Vector2(0, 0), new Vector2(8, 8), uv, colour);
        if (font != null)
        {
            list.Glyph(font, 'A', new Vector2(0, 16), 16, colour, bold: false);
            list.Glyph(font, 'A', new Vector2(0, 16), 16, colour, bold: true);
        }

        list.PopClip();
        // Into the window's back buffer (the next frame clears it; nothing is shown) and into a render texture of the
        // game view's kind: the driver's programs differ by the buffer drawn into. They are made when a batch goes
        // out, so each ends with one.
        replay(list);
        Rlgl.DrawRenderBatchActive();
        var scratch = RL.LoadRenderTexture(16, 16);
        RL.BeginTextureMode(scratch);
        RL.ClearBackground(Color.Blank);
        replay(list);
        RL.EndTextureMode();
        RL.UnloadRenderTexture(scratch);
        foreach (var t in kinds)
        {
            if (textures.Remove(t.Id, out var n))
                RL.UnloadTexture(n.Native);
        }
    }

    /// <summary>Saves the last drawn game view (1280x720) as a PNG; the frame must have been drawn with <see cref="Direct"/> off.</summary>
    public bool SaveScreenshot(string path)
    {
        var image = RL.LoadImageFromTexture(target.Texture);
        RL.ImageFlipVertical(ref image);
        return exportAndUnload(image, path);
    }

    /// <summary>Saves the whole window as last drawn (letterbox bars included) as a PNG.</summary>
    public static bool SaveWindowScreenshot(string path) => exportAndUnload(RL.LoadImageFromScreen(), path);

    /// <summary>Writes the image to the path (making its folder when missing) and frees it; false when the write failed.</summary>
    private static bool exportAndUnload(Image image, string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
            Directory.CreateDirectory(dir);
        bool ok = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        return ok;
    }

    private void drawWithEffect(in DrawCommand c, in SpriteEffect e)
    {
        RL.BeginShaderMode(shader);
        setVec4(locHitColor, e.HitEffectColor);
        setFloat(locHitBlend, e.HitEffectBlend);
        setFloat(locGlow, e.Glow);
        setVec4(locOutlineColor, e.InnerOutlineColor);
        setFloat(locOutlineAlpha, e.InnerOutlineAlpha);
        setFloat(locOutlineGlow, e.InnerOutlineGlow);
        var texel = c.Texture != null ? new Vector2(1f / c.Texture.Width, 1f / c.Texture.Height) : Vector2.Zero;
        RL.SetShaderValue(shader, locTexel, &texel, ShaderUniformDataType.Vec2);
        quad(c);
        RL.EndShaderMode();
    }

    private void setFloat(int loc, float v) => RL.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Float);

    private void setVec4(int loc, EngineColor col)
    {
        var v = new Vector4(col.R, col.G, col.B, col.A);
        RL.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    private void quad(in DrawCommand c)
    {
        uint tex = c.Texture == null ? Rlgl.GetTextureIdDefault() : native(c.Texture).Id;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(rl_quads);
        var col = toRl(c.Color);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // View space is y up; the render texture is y down. Corners go counter-clockwise on screen.
        vertex(c.P3, c.Uv3);
        vertex(c.P0, c.Uv0);
        vertex(c.P1, c.Uv1);
        vertex(c.P2, c.Uv2);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, Display.REFERENCE_HEIGHT - p.Y);
    }

    private static void glyph(in DrawCommand c)
    {
        if (c.Font is not RaylibFont f)
            return;
        var pos = new Vector2(c.P0.X, Display.REFERENCE_HEIGHT - c.P0.Y);
        var col = toRl(c.Color);
        RL.DrawTextCodepoint(f.Native, c.Codepoint, pos, c.Size, col);
        if (c.Bold)
            RL.DrawTextCodepoint(f.Native, c.Codepoint, pos + new Vector2(MathF.Max(1, c.Size / 24f), 0), c.Size, col);
    }

    private void pushClip(Vector2 min, Vector2 max)
    {
        int x = (int)MathF.Floor(min.X), w = (int)MathF.Ceiling(max.X) - x;
        int top = (int)MathF.Floor(Display.REFERENCE_HEIGHT - max.Y), h = (int)MathF.Ceiling(Display.REFERENCE_HEIGHT - min.Y) - top;
        if (clips.Count > 0)
        {
            var p = clips.Peek();
            int x0 = Math.Max(x, p.X), y0 = Math.Max(top, p.Y);
            int x1 = Math.Min(x + w, p.X + p.W), y1 = Math.Min(top + h, p.Y + p.H);
            x = x0; top = y0; w = Math.Max(0, x1 - x0); h = Math.Max(0, y1 - y0);
        }

        clips.Push((x, top, w, h));
        scissor(x, top, w, h);
    }

    /// <summary>Clips to a rectangle of view pixels (top-left origin), in the render texture or in the window's letterbox.</summary>
    private void scissor(int x, int top, int w, int h)
    {
        if (!drawingDirect)
        {
            RL.BeginScissorMode(x, top, w, h);
            return;
        }

        int sx = (int)MathF.Floor(clipX + x * clipScale), sy = (int)MathF.Floor(clipY + top * clipScale);
        RL.BeginScissorMode(sx, sy, (int)MathF.Ceiling(clipX + (x + w) * clipScale) - sx, (int)MathF.Ceiling(clipY + (top + h) * clipScale) - sy);
    }

    private void popClip()
    {
        if (clips.Count == 0)
            return;
        clips.Pop();
        if (clips.Count == 0)
            RL.EndScissorMode();
        else
        {
            var p = clips.Peek();
            scissor(p.X, p.Y, p.W, p.H);
        }
    }

    /// <summary>Textures uploaded so far (each counted once per upload: a changed picture counts again).</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// Uploads the pictures not uploaded yet, so that no later frame waits for their first upload: the PNG files are
    /// decoded side by side on workers, then handed to GL here (GL is only called from the thread drawing).
    /// </summary>
    public void Preload(IReadOnlyList<EngineTexture> wanted)
    {
        ArgumentNullException.ThrowIfNull(wanted);
        var due = new List<EngineTexture>(wanted.Count);
        foreach (var t in wanted)
        {
            if (t != null && !isCurrent(t))
                due.Add(t);
        }

        if (due.Count == 0)
            return;
        var decoded = new Image[due.Count];
        Parallel.For(0, due.Count, i =>
        {
            if (due[i].Pixels == null)
                decoded[i] = RL.LoadImage(due[i].FilePath!);
        });
        for (int i = 0; i < due.Count; i++)
        {
            if (due[i].Pixels != null)
            {
                native(due[i]);
                continue;
            }

            try
            {
                upload(due[i], decoded[i]);
            }
            finally
            {
                RL.UnloadImage(decoded[i]);
            }
        }
    }

    private bool isCurrent(EngineTexture t) => textures.TryGetValue(t.Id, out var n) && n.Version == t.Version;

    private Texture2D native(EngineTexture t)
    {
        if (textures.TryGetValue(t.Id, out var n) && n.Version == t.Version)
            return n.Native;
        if (t.Pixels != null)
        {
            fixed (byte* p = t.Pixels)
                return upload(t, new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }

        var image = RL.LoadImage(t.FilePath!);
        try
        {
            return upload(t, image);
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Hands the picture's pixels to GL (in place of an older upload of it) with its sampling.</summary>
    private Texture2D upload(EngineTexture t, Image image)
    {
        if (textures.TryGetValue(t.Id, out var old) && old.Native.Id != 0)
            RL.UnloadTexture(old.Native);
        var tex = RL.LoadTextureFromImage(image);
        RL.SetTextureFilter(tex, t.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
        if (t.ClampEdges)
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
        textures[t.Id] = (tex, t.Version);
        Uploads++;
        return tex;
    }

    private static Color toRl(EngineColor c)
    {
        static byte b(float f) => (byte)Math.Clamp((int)(f * 255f + 0.5f), 0, 255);
        return new Color(b(c.R), b(c.G), b(c.B), b(c.A));
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
            RL.UnloadTexture(t.Native);
        textures.Clear();
        RL.UnloadShader(shader);
        RL.UnloadRenderTexture(target);
    }
}
