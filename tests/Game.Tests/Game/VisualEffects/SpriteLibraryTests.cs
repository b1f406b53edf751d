/*
 * Checks the shipped art index and its pictures against the rules drawing relies on, and checks
 * how SpriteLibrary fails on bad input. Tests of the shipped set open the art folder under
 * ContentFolder.Find(), while tests of failures write a small index into a temp folder that
 * Dispose removes. Picture sizes come from decodePng, a separate PNG reader built on crc and
 * paeth, so the library's own loading is compared with a second opinion rather than with itself.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Vantorra.Data;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.Tests.Game.VisualEffects;

public sealed class SpriteLibraryTests : IDisposable
{
    /// <summary>
    /// Holds only a name; the tests that need the folder create it. xUnit makes a new instance for
    /// each test, so the fresh Guid keeps tests from seeing each other's files.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "vantorra-art-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that only read the shipped art never create the folder, and Directory.Delete
        // throws when it is missing.
        if (Directory.Exists(temp))
            Directory.Delete(temp, true);
    }

    private static SpriteLibrary shipped() => new SpriteLibrary(Path.Combine(ContentFolder.Find(), "art"));

    [Fact]
    public void Every_index_entry_points_at_an_existing_decodable_png_that_holds_all_its_frames()
    {
        var library = shipped();
        Assert.NotEmpty(library.Entries);
        // Entries may share one sheet, so sizes are kept by file name and a sheet is decoded once
        // however many sprites lie on it.
        var decoded = new Dictionary<string, (int W, int H)>();
        foreach (var e in library.Entries.Values)
        {
            string file = Path.Combine(library.ArtFolder, e.File);
            Assert.True(File.Exists(file), $"{e.Path}: {file} is missing");
            if (!decoded.TryGetValue(e.File, out var size))
                decoded[e.File] = size = decodePng(file);
            var (x, y, w, h) = e.Region;
            // Region describes the first frame and the others follow to its right, so the width is
            // multiplied by the frame count and the height is not: 3 frames of 8x8 at x 0 need a
            // picture 24 wide and 8 high.
            Assert.True(x + w * e.Frames <= size.W && y + h <= size.H, $"{e.Path}: {e.Frames} frame(s) of {w}x{h} at ({x}, {y}) overflow {e.File} of {size.W}x{size.H}");
            Assert.Equal(64f, e.PixelsPerUnit);
            Assert.InRange(e.Pivot.X, 0f, 1f);
            Assert.InRange(e.Pivot.Y, 0f, 1f);
            // Get makes the library load the picture itself; its texture must have the size that
            // decodePng found.
            var sprite = library.Get(e.Path);
            Assert.Equal(size.W, sprite.Texture.Width);
            Assert.Equal(size.H, sprite.Texture.Height);
        }
    }

    [Fact]
    public void The_art_covers_every_tower_with_a_weapon_layer_every_enemy_with_both_clips_and_the_interface_sets()
    {
        var library = shipped();
        int towers = 0, enemies = 0;
        foreach (string path in library.Entries.Keys)
        {
            var parts = path.Split('/');
            // A body such as "towers/x" has two parts and "towers/x/weapon" has three, so the
            // weapon layers are skipped here and each tower is counted once.
            if (parts[0] == "towers" && parts.Length == 2)
            {
                towers++;
                var body = library.Entry(path);
                var weapon = library.Entry(path + "/weapon");
                // Equal widths and pivots keep the weapon layer lined up with the body when both
                // are drawn at the same point.
                Assert.Equal(body.Region.Width, weapon.Region.Width);
                Assert.Equal(body.Pivot, weapon.Pivot);
                Assert.InRange(body.Region.Width, 80, 84);
                Assert.InRange(body.Region.Height, 1, 100);
            }

            // Enemies are counted by their Move clip, so a kind that has only a Death clip shows
            // up as a shortfall in the total below.
            if (parts[0] == "enemies" && parts[^1] == "Move")
            {
                enemies++;
                Assert.True(library.Contains($"enemies/{parts[1]}/Death"), $"{parts[1]} has no Death clip");
                Assert.True(library.Entry(path).Frames > 1);
            }
        }

        // Both totals are exact: adding or removing the art of a tower or an enemy means changing
        // the number here as well.
        Assert.Equal(44, towers);
        Assert.Equal(41, enemies);
        foreach (string p in new[]
        {
            "tiles/ground", "tiles/path", "tiles/cell", "ui/panel", "ui/button", "ui/card", "icons/gold", "icons/souls", "icons/life",
            "icons/elixir-blue", "icons/elixir-red", "icons/elixir-golden", "map/battle", "map/elite", "map/boss", "map/merchant",
            "map/treasure", "map/event", "map/rest", "effects/glow", "projectiles/arrow",
        })
        {
            Assert.True(library.Contains(p), $"no sprite '{p}'");
        }
    }

    [Fact]
    public void The_index_also_loads_as_a_content_asset_with_the_same_entries()
    {
        string root = ContentFolder.Find();
        string file = Path.Combine(root, "art", SpriteLibrary.INDEX_FILE);
        // The database is given just this one file, under a key relative to the content root. The
        // asset's id is that key without its extension, which is why the lookup asks for
        // "art/index".
        var db = Vantorra.Engine.Content.ContentDatabase.LoadFiles(
            new[] { new KeyValuePair<string, string>("art/index.json", File.ReadAllText(file)) },
            new Vantorra.Engine.Content.ContentTypes().Register<SpriteAtlas>());
        Assert.True(db.TryGet("art/index", out SpriteAtlas? atlas));
        Assert.Equal(shipped().Entries.Count, atlas.sprites.Count);
        Assert.Equal(4, atlas.sprites["enemies/mire-grub/Move"].frames);
    }

    [Fact]
    public void Frames_run_left_to_right_and_a_clip_takes_the_last_part_of_the_path_as_its_name()
    {
        var library = shipped();
        var frames = library.Frames("enemies/mire-grub/Move");
        Assert.True(frames.Count >= 2);
        // The second frame starts at the very pixel column where the first one ends, with no gap
        // between them.
        Assert.Equal(frames[0].X + frames[0].Width, frames[1].X);
        Assert.Same(frames[0].Texture, frames[1].Texture);
        // Assert.Same demands the same list object, so a repeated request must be answered from a
        // cache and not by cutting the frames again.
        Assert.Same(frames, library.Frames("enemies/mire-grub/Move"));
        var clip = library.Clip("enemies/mire-grub/Death", 10f, loop: false);
        Assert.Equal("Death", clip.Name);
        Assert.False(clip.Loop);
        // Both clips lie on one sheet, and the library must hold that sheet as a single texture.
        Assert.Same(library.Get("enemies/mire-grub/Move").Texture, library.Get("enemies/mire-grub/Death").Texture);
    }

    [Fact]
    public void A_missing_picture_an_unknown_path_and_a_broken_entry_each_fail_with_the_name_of_what_is_wrong()
    {
        Directory.CreateDirectory(temp);
        // The index is well formed but its picture is never written, so reading the index succeeds
        // and the failure comes only when the sprite is asked for.
        File.WriteAllText(Path.Combine(temp, SpriteLibrary.INDEX_FILE), """
            { "pixelsPerUnit": 64, "sprites": { "towers/ghost": { "file": "towers/ghost.png", "region": [0, 0, 8, 8], "frames": 1 } } }
            """);
        var library = new SpriteLibrary(temp);
        var missing = Assert.Throws<FileNotFoundException>(() => library.Get("towers/ghost"));
        // Path.Combine gives the separator of the platform the test runs on, as the file path in
        // the message does.
        Assert.Contains(Path.Combine("towers", "ghost.png"), missing.Message);
        Assert.Contains("towers/ghost", missing.Message);
        var unknown = Assert.Throws<KeyNotFoundException>(() => library.Get("towers/nobody"));
        Assert.Contains("towers/nobody", unknown.Message);

        // Entry a has two faults, a file outside the folder and a region of three numbers, and
        // entry b has zero frames. One exception must name all three, so the loader has to gather
        // faults instead of stopping at the first.
        File.WriteAllText(Path.Combine(temp, SpriteLibrary.INDEX_FILE), """
            { "sprites": { "a": { "file": "../outside.png", "region": [0, 0, 8] }, "b": { "file": "b.png", "region": [0, 0, 8, 8], "frames": 0 } } }
            """);
        // The lambda holds both the constructor and the read of Entries, so the check doesn't
        // depend on which of them opens the index.
        var broken = Assert.Throws<InvalidDataException>(() => new SpriteLibrary(temp).Entries);
        Assert.Contains("$.sprites['a'].file", broken.Message);
        Assert.Contains("$.sprites['a'].region", broken.Message);
        Assert.Contains("$.sprites['b'].frames", broken.Message);

        Assert.Throws<FileNotFoundException>(() => new SpriteLibrary(Path.Combine(temp, "nowhere")).Entries);
    }

    [Fact]
    public void A_region_larger_than_its_picture_is_refused_when_loaded()
    {
        Directory.CreateDirectory(temp);
        File.Copy(Path.Combine(ContentFolder.Find(), "art", "effects", "dot.png"), Path.Combine(temp, "dot.png"));
        // The entry is valid by itself; only the loaded picture can show that three frames of 8
        // px, 24 px in all, don't fit. The test therefore needs dot.png to stay narrower than 24
        // px.
        File.WriteAllText(Path.Combine(temp, SpriteLibrary.INDEX_FILE), """
            { "sprites": { "dots": { "file": "dot.png", "region": [0, 0, 8, 8], "frames": 3 } } }
            """);
        var e = Assert.Throws<InvalidDataException>(() => new SpriteLibrary(temp).Frames("dots"));
        Assert.Contains("dots", e.Message);
    }

    /// <summary>Decodes an 8-bit RGBA PNG fully (every filter type, every CRC) and returns its size.</summary>
    private static (int W, int H) decodePng(string path)
    {
        var data = File.ReadAllBytes(path);
        Assert.True(data.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), $"{path} is not a PNG");
        int w = 0, h = 0, pos = 8;
        var idat = new MemoryStream();
        bool ended = false;
        // A chunk is a 4-byte length, a 4-byte kind, the body and a 4-byte CRC, with numbers in
        // big-endian order. The walk starts at 8, just past the signature.
        while (pos < data.Length && !ended)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string kind = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            // The CRC covers the kind and the body but not the length field, hence len + 4 bytes
            // from pos + 4.
            Assert.Equal(crc(data.AsSpan(pos + 4, len + 4)), BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + len)));
            var body = data.AsSpan(pos + 8, len);
            if (kind == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(body);
                h = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // Bit depth 8 and colour type 6 mean four bytes a pixel, which the stride and the
                // 4-byte step back in the filters depend on.
                Assert.Equal(8, body[8]);
                Assert.Equal(6, body[9]);
            }
            else if (kind == "IDAT")
                idat.Write(body);
            else if (kind == "IEND")
                ended = true;
            // The 12 bytes are the length, kind and CRC fields around the body.
            pos += 12 + len;
        }

        Assert.True(ended, $"{path} has no end chunk");
        idat.Position = 0;
        // The IDAT bodies together form one zlib stream, so they are joined before anything is
        // inflated.
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        int stride = w * 4;
        // Each row is stored with one filter byte in front, so a 2x2 picture inflates to (8 + 1) *
        // 2 = 18 bytes.
        Assert.Equal((stride + 1) * h, raw.Length);
        var bytes = raw.ToArray();
        // The row above the first one counts as zeros, which a new array already holds.
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < h; y++)
        {
            int filter = bytes[y * (stride + 1)];
            Assert.InRange(filter, 0, 4);
            for (int i = 0; i < stride; i++)
            {
                // Here a is the same channel of the pixel to the left, b the byte above and c the
                // one above left; a and c are 0 for the first pixel of a row.
                int a = i >= 4 ? line[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                int x = bytes[y * (stride + 1) + 1 + i];
                // Sums are made as int, so the average can't overflow, and the cast then wraps
                // modulo 256 as PNG requires: x 250 with a 10 gives 4.
                line[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    _ => x + paeth(a, b, c),
                });
            }

            (prev, line) = (line, prev);
        }

        return (w, h);
    }

    /// <summary>
    /// Returns whichever neighbour is nearest to a + b - c, with ties going to a, then b. For a 10,
    /// b 20, c 15 the estimate is 15, the distances are 5, 5 and 0, and c is chosen.
    /// </summary>
    private static int paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// CRC-32 worked out bit by bit, lowest bit first. It starts from all ones and is inverted at
    /// the end, so an empty span gives 0.
    /// </summary>
    private static uint crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte v in bytes)
        {
            c ^= v;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }

        return c ^ 0xFFFFFFFF;
    }
}
