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

/// <summary>Reads 16-bit PCM WAV data (mono or stereo) into samples.</summary>
public static class WavReader
{
    /// <exception cref="InvalidDataException">Not a 16-bit PCM WAV file.</exception>
    public static AudioClip Read(string name, byte[] data)
    {
        if (data.Length < 12 || data[0] != 'R' || data[1] != 'I' || data[2] != 'F' || data[3] != 'F' || data[8] != 'W' || data[9] != 'A' || data[10] != 'V' || data[11] != 'E')
            throw new InvalidDataException("not a WAV file");
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            int size = BitConverter.ToInt32(data, pos + 4);
            int body = pos + 8;
            if (size < 0 || body + size > data.Length)
                throw new InvalidDataException($"the chunk '{id}' runs past the end of the file");
            if (id == "fmt " && size >= 16)
            {
                format = BitConverter.ToInt16(data, body);
                channels = BitConverter.ToInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToInt16(data, body + 14);
            }
            else if (id == "data")
            {
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate <= 0)
                    throw new InvalidDataException($"only 16-bit PCM in 1 or 2 channels is read (format {format}, {bits} bits, {channels} channels)");
                var samples = new short[size / 2];
                Buffer.BlockCopy(data, body, samples, 0, samples.Length * 2);
                return AudioClip.FromSamples(name, samples, rate, channels);
            }

            pos = body + size + (size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }
}
