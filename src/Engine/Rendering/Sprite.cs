using System.Numerics;

namespace Vantorra.Engine.Rendering;

/// <summary>A region of a texture with a pivot and a scale in pixels per world unit.</summary>
/// <param name="Texture">The picture.</param>
/// <param name="X">Left edge of the region in texture pixels.</param>
/// <param name="Y">Top edge of the region in texture pixels (rows count from the top).</param>
/// <param name="Width">Region width in pixels.</param>
/// <param name="Height">Region height in pixels.</param>
/// <param name="Pivot">The point the sprite is placed by, from (0, 0) bottom left to (1, 1) top right.</param>
/// <param name="PixelsPerUnit">Texture pixels per world unit.</param>
/// <param name="Border">Left, bottom, right, top border in pixels for sliced images (zero: not sliced).</param>
public sealed record Sprite(Texture Texture, float X, float Y, float Width, float Height, Vector2 Pivot, float PixelsPerUnit = 100f, Vector4 Border = default)
{
    public string Name { get; init; } = Texture.Name;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new Vector2(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>Texture coordinates of the region: left, top, right, bottom in 0..1.</summary>
    public Vector4 Uv => new Vector4(X / Texture.Width, Y / Texture.Height, (X + Width) / Texture.Width, (Y + Height) / Texture.Height);

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Whole(Texture texture, float pixelsPerUnit = 100f)
        => new Sprite(texture, 0, 0, texture.Width, texture.Height, new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>Cuts a texture into frames of the given size, left to right and top to bottom.</summary>
    public static Sprite[] Grid(Texture texture, int frameWidth, int frameHeight, float pixelsPerUnit = 100f)
    {
        int cols = texture.Width / frameWidth, rows = texture.Height / frameHeight;
        var result = new Sprite[cols * rows];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                result[r * cols + c] = new Sprite(texture, c * frameWidth, r * frameHeight, frameWidth, frameHeight, new Vector2(0.5f, 0.5f), pixelsPerUnit) { Name = $"{texture.Name}_{r * cols + c}" };
        return result;
    }
}
