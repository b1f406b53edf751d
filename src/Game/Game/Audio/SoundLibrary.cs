using Vantorra.Data;
using Vantorra.Engine.Audio;
using Vantorra.Engine.Diagnostics;

namespace Vantorra.Game.Audio;

/// <summary>
/// The game's sounds by content path under <c>content/sounds/</c> ("sfx/coin" is content/sounds/sfx/coin.wav).
/// Effects are read into memory once (so their length is known); music is streamed from its file. A missing or
/// unreadable sound is logged once, naming the file, and then stays silent.
/// </summary>
public sealed class SoundLibrary
{
    private static SoundLibrary? shared;

    private readonly Dictionary<string, AudioClip?> effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> music = new(StringComparer.Ordinal);

    public SoundLibrary(string? soundsFolder)
    {
        SoundsFolder = soundsFolder == null ? null : Path.GetFullPath(soundsFolder);
    }

    /// <summary>The library over the game's content folder (silent, with one logged error, when there is none).</summary>
    public static SoundLibrary Shared => shared ??= new SoundLibrary(findFolder());

    public static void ResetForTests() => shared = null;

    /// <summary>Makes the library the shared one (the checked content's, at start-up).</summary>
    public static void UseShared(SoundLibrary library) => shared = library;

    /// <summary>The folder read from; null when no content folder was found.</summary>
    public string? SoundsFolder { get; }

    /// <summary>An effect clip held in memory; null (logged once) when missing or unreadable.</summary>
    public AudioClip? Effect(string path) => resolve(effects, path, streamed: false);

    /// <summary>A music clip streamed from its file; null (logged once) when missing.</summary>
    public AudioClip? Music(string path) => resolve(music, path, streamed: true);

    private AudioClip? resolve(Dictionary<string, AudioClip?> cache, string path, bool streamed)
    {
        if (cache.TryGetValue(path, out var clip))
            return clip;
        clip = load(path, streamed);
        cache[path] = clip;
        return clip;
    }

    private AudioClip? load(string path, bool streamed)
    {
        if (SoundsFolder == null)
            return null;
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Split('/', '\\').Contains(".."))
        {
            Log.Error($"Sound '{path}' is not a content path under {SoundsFolder}.");
            return null;
        }

        string file = Path.Combine(SoundsFolder, path + ".wav");
        if (!File.Exists(file))
        {
            Log.Error($"Sound '{path}' needs the file '{file}', which is missing; it stays silent.");
            return null;
        }

        if (streamed)
            return AudioClip.FromFile(file, streamed: true);
        try
        {
            return WavReader.Read(path, File.ReadAllBytes(file));
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Sound '{path}' ({file}) cannot be read: {e.Message}; it stays silent.");
            return null;
        }
    }

    private static string? findFolder()
    {
        try
        {
            return Path.Combine(ContentFolder.Find(), "sounds");
        }
        catch (DirectoryNotFoundException e)
        {
            Log.Error($"No sounds: {e.Message}");
            return null;
        }
    }
}
