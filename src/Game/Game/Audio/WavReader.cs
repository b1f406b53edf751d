/*
 * Walks the RIFF chunks in order, remembers the format fields, and returns a clip from the first
 * data chunk, so the format chunk must come before it.
 */
using Vantorra.Engine.Audio;

namespace Vantorra.Game.Audio;

/// <summary>Reads 16-bit PCM WAV data (mono or stereo) into samples.</summary>
public static class WavReader
{
    /// <exception cref="InvalidDataException">Not a 16-bit PCM WAV file.</exception>
    public static AudioClip Read(string name, byte[] data)
    {
        // The length test comes first so the index reads stay in range; the size in bytes 4 to 7
        // is not checked.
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
                // The fields are still 0 if no usable format chunk came earlier, so that case is
                // rejected here too.
                if (format != 1 || bits != 16 || channels is < 1 or > 2 || rate <= 0)
                    throw new InvalidDataException($"only 16-bit PCM in 1 or 2 channels is read (format {format}, {bits} bits, {channels} channels)");
                // An odd last byte is dropped: size 7 gives 3 samples and copies 6 bytes.
                var samples = new short[size / 2];
                Buffer.BlockCopy(data, body, samples, 0, samples.Length * 2);
                return AudioClip.FromSamples(name, samples, rate, channels);
            }

            // Chunks are padded to even length: a 5-byte body at 20 puts the next header at 26.
            pos = body + size + (size & 1);
        }

        throw new InvalidDataException("no data chunk");
    }
}
