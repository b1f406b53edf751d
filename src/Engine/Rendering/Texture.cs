using System.Buffers.Binary;

namespace Vantorra.Engine.Rendering;

/// <summary>
/// A picture the backend uploads on first use: either RGBA pixels made by code or a PNG file. Pixel (0, 0) is the top
/// left corner.
/// </summary>
public sealed class Texture
{
    private static int nextId;

    private Texture(string name, int width, int height, byte[]? pixels, string? path)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        FilePath = path;
    }

    /// <summary>Unique within the process; the backend keys its native texture by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, rows from the top, when made by code.</summary>
    public byte[]? Pixels { get; }

    /// <summary>The PNG file, when loaded from one.</summary>
    public string? FilePath { get; }

    /// <summary>Sample the nearest pixel (crisp pixel art) instead of blending neighbours.</summary>
    public bool PointFilter { get; init; }

    /// <summary>
    /// Clamp sampling at the edges instead of repeating the texture: sprite sheets set it, so that blending at a
    /// picture's border does not pick up the opposite edge. Textures tiled by coordinates past 1 (lines) leave it off.
    /// </summary>
    public bool ClampEdges { get; init; }

    /// <summary>Bumped when <see cref="Pixels"/> were changed, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>A texture from RGBA pixels (width × height × 4 bytes).</summary>
    public static Texture FromPixels(string name, int width, int height, byte[] rgba, bool pointFilter = false, bool clampEdges = false)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, not {width}x{height}.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' of {width}x{height} needs {width * height * 4} bytes of RGBA, not {rgba.Length}.", nameof(rgba));
        return new Texture(name, width, height, rgba, null) { PointFilter = pointFilter, ClampEdges = clampEdges };
    }

    /// <summary>A texture from a PNG file; its size is read from the file's header.</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG.</exception>
    public static Texture FromPng(string path, bool pointFilter = false, bool clampEdges = false)
    {
        Span<byte> head = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            if (f.Read(head) != 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
                throw new InvalidDataException($"'{path}' is not a PNG file.");
        }

        int w = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return new Texture(Path.GetFileNameWithoutExtension(path), w, h, null, Path.GetFullPath(path)) { PointFilter = pointFilter, ClampEdges = clampEdges };
    }

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";
}
