using Vantorra.Engine.Diagnostics;
using Vantorra.Engine.Rendering;

namespace Vantorra.Game.VisualEffects;

/// <summary>
/// Forgiving look-ups in the shared sprite library for the battle's looks: a picture that the art does not have, or
/// cannot read, is logged once by its path and then drawn as nothing (the caller keeps its fallback).
/// </summary>
public static class ArtSprites
{
    private static readonly HashSet<string> reported = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Forgets which missing pictures were logged, so each is logged again once (tests).</summary>
    public static void ResetForTests()
    {
        lock (reported)
            reported.Clear();
    }

    /// <summary>The first frame of the content path, or none (logged once) when the art lacks it.</summary>
    public static Sprite? TryGet(string path)
    {
        var frames = TryFrames(path);
        return frames is { Count: > 0 } ? frames[0] : null;
    }

    /// <summary>Every frame of the content path, or none (logged once) when the art lacks it.</summary>
    public static IReadOnlyList<Sprite>? TryFrames(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            var library = SpriteLibrary.Shared;
            if (library.Contains(path))
                return library.Frames(path);
            report(path, $"The art has no sprite '{path}'; a plain shape is drawn instead.");
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidDataException or DirectoryNotFoundException or KeyNotFoundException)
        {
            report(path, $"Sprite '{path}' cannot be drawn: {e.Message}");
        }

        return null;
    }

    /// <summary>
    /// The pictures of every sprite of the art, each sheet once, for a scene's load to hand to the backend ahead of
    /// their first use (a sprite the art cannot draw is logged once, as when asked for, and has none).
    /// </summary>
    public static List<Texture> AllPictures()
    {
        var pictures = new List<Texture>();
        var seen = new HashSet<int>();
        foreach (string path in SpriteLibrary.Shared.Entries.Keys)
        {
            if (TryFrames(path) is { Count: > 0 } frames && seen.Add(frames[0].Texture.Id))
                pictures.Add(frames[0].Texture);
        }

        return pictures;
    }

    private static void report(string path, string message)
    {
        lock (reported)
        {
            if (!reported.Add(path))
                return;
        }

        Log.Warning(message);
    }
}
