/*
 * Checks the art index in two halves. Prepare needs only the content folder, so the registry runs
 * it on a worker: it has the sprite library check its index, measures the pictures from their PNG
 * headers and looks up the sprites the screens draw. Check follows at its turn in the registry,
 * when the typed content is loaded, and looks up what towers and enemies ask for. The library
 * passes from one half to the other as the prepared value and ends in the context, where a later
 * check such as ItemContentCheck reads it.
 */
using Vantorra.Data;
using Vantorra.Engine.Content;
using Vantorra.Game.Enemies;
using Vantorra.Game.Managers;
using Vantorra.Game.Towers.Data;
using Vantorra.Game.UI.Looks;
using Vantorra.Game.VisualEffects;

namespace Vantorra.Game.ContentChecks;

/// <summary>
/// The art: the index reads, every picture it names is a PNG that holds its frames, and every picture the content
/// and the screens ask for is in it.
/// </summary>
public sealed class ArtCheck : IPreparedContentCheck
{
    public const string ART_FOLDER = "art";

    public const string INDEX_FILE = ART_FOLDER + "/" + SpriteLibrary.INDEX_FILE;

    public string Name => "art";

    /// <summary>The index and the pictures it names (null when the index has problems: nothing more is checked).</summary>
    public object? Prepare(string root, ContentReport report)
    {
        var library = new SpriteLibrary(Path.Combine(root, ART_FOLDER));
        var problems = new List<(string At, string Message)>();
        library.CheckIndex(problems);
        foreach (var (at, message) in problems)
            report.Error(INDEX_FILE, at, message);
        if (problems.Count > 0)
            return null;

        // Keyed by file because several sprites can be cut from one picture. A null size marks a
        // picture that failed, so its header is not read again and its problem is reported once,
        // for the first sprite that names it.
        var sizes = new Dictionary<string, (int Width, int Height)?>(StringComparer.Ordinal);
        foreach (var (path, entry) in library.Entries)
        {
            string at = $"$.sprites['{path}']";
            // The right side of ?? runs only when pngSize gave null; reportPicture then reports
            // the reason and hands back null for the cache.
            if (!sizes.TryGetValue(entry.File, out var size))
                sizes[entry.File] = size = pngSize(Path.Combine(library.ArtFolder, entry.File), out string? why) ?? reportPicture(report, at, entry.File, why);
            if (size is not { } s)
                continue;
            var (x, y, w, h) = entry.Region;
            // Frames lie side by side from x, so only the width is multiplied: 4 frames of 32x48
            // at (64, 0) need 64 + 4 * 32 = 192 pixels across and 48 down. A picture exactly 192
            // wide passes, one of 191 does not.
            if (x + w * entry.Frames > s.Width || y + h > s.Height)
                report.Error(INDEX_FILE, at + ".region", $"{entry.Frames} frame(s) of {w}x{h} at ({x}, {y}) do not fit '{entry.File}' of {s.Width}x{s.Height}");
        }

        foreach (string path in ScreenArt.ALL)
        {
            if (!library.Contains(path))
                report.Error(INDEX_FILE, "$.sprites", $"has no sprite '{path}', which the screens draw");
        }

        return library;
    }

    /// <summary>The pictures the towers and enemies of the content ask for are in the index.</summary>
    public void Check(ContentCheckContext context, object? prepared)
    {
        if (prepared is not SpriteLibrary library)
            return;
        if (context.Database != null)
        {
            var towers = new List<TowerData>();
            context.Database.GetAll(towers);
            foreach (var t in towers)
            {
                string? art = TowerLook.ArtPathOf(t);
                if (art == null)
                    context.Report.Error(t.SourceFile ?? t.ContentPath, "$.icon", "names no picture; give the kind's icon");
                else if (!library.Contains(art))
                    context.Report.Error(t.SourceFile ?? t.ContentPath, "$.icon", $"\"{t.icon}\" needs the sprite '{art}', which is not in {INDEX_FILE}");
            }

            var enemies = new List<EnemyData>();
            context.Database.GetAll(enemies);
            foreach (var e in enemies)
            {
                string? art = EnemyLook.ArtPathOf(e);
                // An enemy needs both clips, and each missing one is an error of its own. A null
                // art path counts as missing for both, tested first so that Contains is not asked.
                foreach (string clip in new[] { "/Move", "/Death" })
                {
                    if (art == null || !library.Contains(art + clip))
                        context.Report.Error(e.SourceFile ?? e.ContentPath, "$.enemyIcon", $"\"{e.enemyIcon}\" needs the sprite '{art}{clip}', which is not in {INDEX_FILE}");
                }
            }
        }

        // Set even when sprites were found missing above, so that later checks can still look up
        // their own.
        context.Sprites = library;
    }

    private static (int, int)? reportPicture(ContentReport report, string at, string file, string? why)
    {
        report.Error(INDEX_FILE, at + ".file", $"'{file}' {why}");
        return null;
    }

    // Only the header is read: the pictures themselves load when first drawn.
    private static (int Width, int Height)? pngSize(string file, out string? why)
    {
        why = null;
        if (!File.Exists(file))
        {
            why = "is missing";
            return null;
        }

        // 24 bytes reach just far enough: 8 of signature, 4 of chunk length, 4 of chunk type
        // (IHDR, which a PNG puts first), then 4 each of width and height.
        Span<byte> head = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
        {
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
            {
                why = "is too short to be a PNG";
                return null;
            }
        }

        ReadOnlySpan<byte> signature = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        if (!head[..8].SequenceEqual(signature) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
        {
            why = "is not a PNG";
            return null;
        }

        // PNG stores numbers high byte first, so the bytes 00 00 01 00 are a width of 256.
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return (w, h);
    }
}
