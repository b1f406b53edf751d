/*
 * Writes a complete WAV file in one call, computing the sizes up front so the header never needs
 * patching.
 */
namespace Vantorra.Tools.ContentGen;

/// <summary>Writes mono 16-bit PCM WAV files from samples in -1..1.</summary>
public static class WavWriter
{
    public const int SAMPLE_RATE = 22050;

    public static void Write(string path, float[] samples)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        int dataBytes = samples.Length * 2;
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        // Bytes after this field: 4 for WAVE, 24 for the format chunk, 8 for the data header, plus
        // samples.
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SAMPLE_RATE);
        w.Write(SAMPLE_RATE * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Out-of-range samples clip instead of wrapping: 1.5 scales to about 49151 and is stored
        // as 32767.
        foreach (float s in samples)
            w.Write((short)Math.Clamp(MathF.Round(s * 32767f), -32767, 32767));
    }
}
