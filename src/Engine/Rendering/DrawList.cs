using System.Numerics;
using Vantorra.Engine.Mathematics;
using Vantorra.Engine.Text;

namespace Vantorra.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A textured quad (corners in view pixels, y up); a null texture draws a solid colour.</summary>
    Quad,

    /// <summary>One glyph of a font: <see cref="DrawCommand.P0"/> is its top left corner, <see cref="DrawCommand.Size"/> its pixel size.</summary>
    Glyph,

    /// <summary>From here on, clip to the rectangle P0 (min) to P1 (max); clips nest by intersection.</summary>
    ClipPush,

    /// <summary>Ends the innermost clip.</summary>
    ClipPop,
}

/// <summary>One drawing step for the backend, in view pixels of the 1280x720 game view (origin bottom left, y up).</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture? Texture;
    public Font? Font;
    public int Codepoint;
    public float Size;
    public bool Bold;

    /// <summary>Corners: bottom left, bottom right, top right, top left.</summary>
    public Vector2 P0, P1, P2, P3;

    /// <summary>Texture coordinates of the corners (0..1, v from the top of the texture).</summary>
    public Vector2 Uv0, Uv1, Uv2, Uv3;

    public Color Color;

    /// <summary>Index into <see cref="DrawList.Effects"/>; 0 is the plain picture.</summary>
    public int Effect;
}

/// <summary>
/// The frame's drawing as a flat list the backend replays. Reused from frame to frame: after the first frames it
/// does not allocate.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[1024];
    private SpriteEffect[] effects = new SpriteEffect[64];
    private int count;
    private int effectCount = 1;

    public int Count => count;

    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, count);

    /// <summary>Shader values; entry 0 is none.</summary>
    public ReadOnlySpan<SpriteEffect> Effects => effects.AsSpan(0, effectCount);

    /// <summary>Clear colour of the game view for this frame.</summary>
    public Color ClearColor { get; set; } = Color.Black;

    public void Clear()
    {
        // Drop references so textures are not kept alive by a stale list.
        Array.Clear(commands, 0, count);
        count = 0;
        effectCount = 1;
    }

    /// <summary>Adds shader values and returns their index for <see cref="DrawCommand.Effect"/>.</summary>
    public int AddEffect(in SpriteEffect e)
    {
        if (e.IsNone)
            return 0;
        if (effects[effectCount - 1].Equals(e) && effectCount > 1)
            return effectCount - 1;
        if (effectCount == effects.Length)
            Array.Resize(ref effects, effects.Length * 2);
        effects[effectCount] = e;
        return effectCount++;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (count == commands.Length)
            Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }

    /// <summary>A quad from four corners (bottom left, bottom right, top right, top left) and a texture region.</summary>
    public void Quad(Texture? texture, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Vector4 uv, Color color, int effect = 0)
    {
        ref var c = ref Add(DrawKind.Quad);
        c.Texture = texture;
        c.P0 = bl; c.P1 = br; c.P2 = tr; c.P3 = tl;
        c.Uv0 = new Vector2(uv.X, uv.W);
        c.Uv1 = new Vector2(uv.Z, uv.W);
        c.Uv2 = new Vector2(uv.Z, uv.Y);
        c.Uv3 = new Vector2(uv.X, uv.Y);
        c.Color = color;
        c.Effect = effect;
    }

    /// <summary>An axis-aligned solid or textured rectangle.</summary>
    public void Rect(Texture? texture, Vector2 min, Vector2 max, Vector4 uv, Color color)
        => Quad(texture, min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), uv, color);

    public void Glyph(Font font, int codepoint, Vector2 topLeft, float size, Color color, bool bold)
    {
        ref var c = ref Add(DrawKind.Glyph);
        c.Font = font;
        c.Codepoint = codepoint;
        c.P0 = topLeft;
        c.Size = size;
        c.Color = color;
        c.Bold = bold;
    }

    public void PushClip(Vector2 min, Vector2 max)
    {
        ref var c = ref Add(DrawKind.ClipPush);
        c.P0 = min;
        c.P1 = max;
    }

    public void PopClip() => Add(DrawKind.ClipPop);

    /// <summary>Counts commands of one kind (tests and the debug overlay).</summary>
    public int CountOf(DrawKind kind)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (commands[i].Kind == kind) n++;
        return n;
    }
}
