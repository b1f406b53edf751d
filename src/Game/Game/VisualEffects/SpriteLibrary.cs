using System.Numerics;
using System.Text.Json;
using Vantorra.Data;
using Vantorra.Engine.Animation;
using Vantorra.Engine.Rendering;

namespace Vantorra.Game.VisualEffects;

/// <summary>One picture of the art index: where it lies in its file and how it is placed.</summary>
/// <param name="Path">Content path ("towers/penny-slinger", "enemies/mire-grub/Move").</param>
/// <param name="File">PNG file relative to the art folder.</param>
/// <param name="Region">Left, top, width, height of the first frame in pixels (rows from the top).</param>
/// <param name="Pivot">From (0, 0) bottom left to (1, 1) top right.</param>
/// <param name="PixelsPerUnit">Texture pixels per world unit.</param>
/// <param name="Frames">Frames side by side to the right of the first, each the region's size.</param>
/// <param name="Border">Left, bottom, right, top slice borders in pixels (zero: not sliced).</param>
public sealed record SpriteEntry(string Path, string File, (int X, int Y, int Width, int Height) Region, Vector2 Pivot, float PixelsPerUnit, int Frames, Vector4 Border);

/// <summary>
/// The game's authored pictures by content path, from <c>content/art/index.json</c> (written by tools/ContentGen). The
/// index is read on first use and each PNG when a sprite of it is first asked for; sprites are cached.
/// </summary>
public sealed class SpriteLibrary
{
    public const string INDEX_FILE = "index.json";

    private static SpriteLibrary? shared;

    private readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite[]> sprites = new(StringComparer.Ordinal);
    private Dictionary<string, SpriteEntry>? entries;

    public SpriteLibrary(string artFolder)
    {
        ArtFolder = Path.GetFullPath(artFolder);
    }

    /// <summary>The library over the game's content folder, made on first use.</summary>
    public static SpriteLibrary Shared => shared ??= new SpriteLibrary(Path.Combine(ContentFolder.Find(), "art"));

    /// <summary>Forgets the shared library (tests that point the content folder elsewhere).</summary>
    public static void ResetForTests() => shared = null;

    /// <summary>Makes the library the shared one (the checked content's, at start-up).</summary>
    public static void UseShared(SpriteLibrary library) => shared = library;

    public string ArtFolder { get; }

    /// <summary>Every entry of the index, by content path.</summary>
    public IReadOnlyDictionary<string, SpriteEntry> Entries => entries ??= readIndex();

    public bool Contains(string path) => Entries.ContainsKey(path);

    /// <summary>The entry of a content path.</summary>
    /// <exception cref="KeyNotFoundException">The index has no such path.</exception>
    public SpriteEntry Entry(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Entries.TryGetValue(path, out var e))
            return e;
        throw new KeyNotFoundException($"No sprite '{path}' in {indexPath}; regenerate the art with 'dotnet run --project tools/ContentGen' or fix the path.");
    }

    /// <summary>The sprite (its first frame) of a content path.</summary>
    /// <exception cref="KeyNotFoundException">The index has no such path.</exception>
    /// <exception cref="FileNotFoundException">The entry's PNG file is missing.</exception>
    /// <exception cref="InvalidDataException">The entry's file is not a PNG, or is smaller than its frames.</exception>
    public Sprite Get(string path) => Frames(path)[0];

    /// <summary>Every frame of a content path, left to right.</summary>
    public IReadOnlyList<Sprite> Frames(string path)
    {
        if (sprites.TryGetValue(path, out var cached))
            return cached;
        var e = Entry(path);
        var texture = textureOf(e);
        var (x, y, w, h) = e.Region;
        if (x + w * e.Frames > texture.Width || y + h > texture.Height)
        {
            throw new InvalidDataException(
                $"Sprite '{path}': {e.Frames} frame(s) of {w}x{h} at ({x}, {y}) do not fit '{texture.FilePath}' of {texture.Width}x{texture.Height}.");
        }

        var frames = new Sprite[e.Frames];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = new Sprite(texture, x + i * w, y, w, h, e.Pivot, e.PixelsPerUnit, e.Border)
            {
                Name = e.Frames == 1 ? path : $"{path}_{i}",
            };
        }

        sprites[path] = frames;
        return frames;
    }

    /// <summary>An animation clip of a content path's frames (the clip is named after the path's last part: "Move").</summary>
    public AnimationClip Clip(string path, float frameRate = 12f, bool loop = true, IReadOnlyList<AnimationEvent>? events = null)
    {
        int slash = path.LastIndexOf('/');
        return new AnimationClip(slash >= 0 ? path[(slash + 1)..] : path, Frames(path), frameRate, loop, events);
    }

    private string indexPath => Path.Combine(ArtFolder, INDEX_FILE);

    private Texture textureOf(SpriteEntry e)
    {
        if (textures.TryGetValue(e.File, out var t))
            return t;
        string file = Path.Combine(ArtFolder, e.File);
        if (!File.Exists(file))
            throw new FileNotFoundException($"Sprite '{e.Path}' needs the picture '{file}', which is missing.", file);
        try
        {
            // Sheets hold several pictures side by side; clamped edges keep each picture's border clean.
            t = Texture.FromPng(file, clampEdges: true);
        }
        catch (InvalidDataException ex)
        {
            throw new InvalidDataException($"Sprite '{e.Path}': {ex.Message}", ex);
        }

        textures[e.File] = t;
        return t;
    }

    private Dictionary<string, SpriteEntry> readIndex()
    {
        string file = indexPath;
        if (!File.Exists(file))
            throw new FileNotFoundException($"The art index '{file}' is missing; generate it with 'dotnet run --project tools/ContentGen'.", file);
        var errors = new List<(string At, string Message)>();
        var result = readIndex(file, errors);
        if (errors.Count > 0)
        {
            var lines = new List<string>(errors.Count);
            foreach (var (at, message) in errors)
                lines.Add($"{at} {message}");
            throw new InvalidDataException($"{file}: {string.Join("; ", lines)}.");
        }

        return result;
    }

    /// <summary>
    /// Reads the index and lists every problem of it (each with its JSON path) in <paramref name="problems"/>; the
    /// entries read are kept for later use when there is none. Nothing is thrown for a broken or missing index.
    /// </summary>
    public void CheckIndex(List<(string At, string Message)> problems)
    {
        string file = indexPath;
        if (!File.Exists(file))
        {
            problems.Add(("$", "the art index is missing; generate it with 'dotnet run --project tools/ContentGen'"));
            return;
        }

        int before = problems.Count;
        var result = readIndex(file, problems);
        if (problems.Count == before)
            entries = result;
    }

    private static Dictionary<string, SpriteEntry> readIndex(string file, List<(string At, string Message)> errors)
    {
        var result = new Dictionary<string, SpriteEntry>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            float defaultPpu = root.TryGetProperty("pixelsPerUnit", out var ppu) && ppu.ValueKind == JsonValueKind.Number ? ppu.GetSingle() : 64f;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                errors.Add(("$.sprites", "must be an object of content paths"));
                return result;
            }

            foreach (var p in list.EnumerateObject())
            {
                var e = readEntry(p.Name, p.Value, defaultPpu, errors);
                if (e != null)
                    result[p.Name] = e;
            }
        }
        catch (JsonException ex)
        {
            errors.Add((ex.Path ?? "$", $"not valid JSON ({ex.Message})"));
        }

        return result;
    }

    private static SpriteEntry? readEntry(string path, JsonElement el, float defaultPpu, List<(string At, string Message)> errors)
    {
        int before = errors.Count;
        string? fileName = el.TryGetProperty("file", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
        if (string.IsNullOrEmpty(fileName))
            errors.Add(($"$.sprites['{path}'].file", "is missing"));
        else if (Path.IsPathRooted(fileName) || fileName.Split('/', '\\').Contains(".."))
            errors.Add(($"$.sprites['{path}'].file", $"'{fileName}' must stay inside the art folder"));
        int[] region = numbers(el, "region", 4, path, errors);
        float[] pivot = floats(el, "pivot", 2, path, errors, new[] { 0.5f, 0.5f });
        float[] border = floats(el, "border", 4, path, errors, new float[4]);
        float ppu = el.TryGetProperty("pixelsPerUnit", out var pp) && pp.ValueKind == JsonValueKind.Number ? pp.GetSingle() : defaultPpu;
        int frames = el.TryGetProperty("frames", out var fr) && fr.ValueKind == JsonValueKind.Number ? fr.GetInt32() : 1;
        if (frames < 1)
            errors.Add(($"$.sprites['{path}'].frames", $"must be at least 1, not {frames}"));
        if (ppu <= 0)
            errors.Add(($"$.sprites['{path}'].pixelsPerUnit", "must be positive"));
        if (region.Length == 4 && (region[0] < 0 || region[1] < 0 || region[2] <= 0 || region[3] <= 0))
            errors.Add(($"$.sprites['{path}'].region", "needs a position of at least 0 and a positive size"));
        if (errors.Count > before)
            return null;
        return new SpriteEntry(path, fileName!, (region[0], region[1], region[2], region[3]), new Vector2(pivot[0], pivot[1]), ppu, frames,
            new Vector4(border[0], border[1], border[2], border[3]));
    }

    private static int[] numbers(JsonElement el, string field, int count, string path, List<(string At, string Message)> errors)
    {
        if (!el.TryGetProperty(field, out var a) || a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != count)
        {
            errors.Add(($"$.sprites['{path}'].{field}", $"must be {count} numbers"));
            return Array.Empty<int>();
        }

        var r = new int[count];
        int i = 0;
        foreach (var v in a.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out r[i]))
            {
                errors.Add(($"$.sprites['{path}'].{field}[{i}]", "must be a whole number"));
                return Array.Empty<int>();
            }

            i++;
        }

        return r;
    }

    private static float[] floats(JsonElement el, string field, int count, string path, List<(string At, string Message)> errors, float[] fallback)
    {
        if (!el.TryGetProperty(field, out var a))
            return fallback;
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != count)
        {
            errors.Add(($"$.sprites['{path}'].{field}", $"must be {count} numbers"));
            return fallback;
        }

        var r = new float[count];
        int i = 0;
        foreach (var v in a.EnumerateArray())
        {
            if (v.ValueKind != JsonValueKind.Number)
            {
                errors.Add(($"$.sprites['{path}'].{field}[{i}]", "must be a number"));
                return fallback;
            }

            r[i++] = v.GetSingle();
        }

        return r;
    }
}
