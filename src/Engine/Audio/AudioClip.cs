namespace Vantorra.Engine.Audio;

/// <summary>
/// A sound: 16-bit samples made by code, or a file (WAV or OGG). A streamed clip (music) is read from its file while
/// it plays instead of being held in memory.
/// </summary>
public sealed class AudioClip
{
    private static int nextId;

    private AudioClip(string name, short[]? samples, int sampleRate, int channels, string? path, bool streamed, float length)
    {
        Id = Interlocked.Increment(ref nextId);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        FilePath = path;
        Streamed = streamed;
        Length = length;
    }

    public int Id { get; }

    public string Name { get; }

    /// <summary>Interleaved samples, when made by code.</summary>
    public short[]? Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public string? FilePath { get; }

    /// <summary>Played as a music stream.</summary>
    public bool Streamed { get; }

    /// <summary>Seconds (0 when unknown, for files).</summary>
    public float Length { get; }

    public static AudioClip FromSamples(string name, short[] samples, int sampleRate = 44100, int channels = 1, bool streamed = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0 || channels is < 1 or > 2)
            throw new ArgumentException($"Clip '{name}' needs a positive sample rate and 1 or 2 channels.");
        return new AudioClip(name, samples, sampleRate, channels, null, streamed, samples.Length / (float)(sampleRate * channels));
    }

    public static AudioClip FromFile(string path, bool streamed = false)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"Sound file '{path}' was not found.", path);
        return new AudioClip(Path.GetFileNameWithoutExtension(path), null, 0, 0, Path.GetFullPath(path), streamed, 0);
    }

    /// <summary>The clip as a 16-bit PCM WAV file in memory (for backends that load from memory).</summary>
    public byte[] ToWav()
    {
        if (Samples == null)
            throw new InvalidOperationException($"Clip '{Name}' is a file, not samples.");
        int dataBytes = Samples.Length * 2;
        var b = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(b));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)Channels);
        w.Write(SampleRate);
        w.Write(SampleRate * Channels * 2);
        w.Write((short)(Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in Samples)
            w.Write(s);
        return b;
    }

    /// <summary>A short synthesised tone with a quick fade (click and blip effects).</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume = 0.5f, int sampleRate = 22050)
    {
        int n = Math.Max(1, (int)(seconds * sampleRate));
        var s = new short[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sampleRate;
            float env = MathF.Min(1, i / (sampleRate * 0.005f)) * (1 - i / (float)n);
            s[i] = (short)(MathF.Sin(MathF.Tau * frequency * t) * env * volume * short.MaxValue);
        }

        return FromSamples(name, s, sampleRate);
    }

    public override string ToString() => $"AudioClip '{Name}'";
}
