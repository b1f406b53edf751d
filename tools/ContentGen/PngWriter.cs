/*
 * Encodes one picture as a PNG: Write puts down the signature and then three chunks, each framed
 * by chunk with its length, kind and checksum. The rows are compressed in memory first, because a
 * chunk's length precedes its data. The CRC table is built once and then only read.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vantorra.Tools.ContentGen;

/// <summary>Writes 8-bit RGBA PNG files (rows from the top) with zlib from the base library.</summary>
public static class PngWriter
{
    private static readonly uint[] crcTable = makeCrcTable();

    public static void Write(string path, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"{path}: {width}x{height} needs {width * height * 4} bytes, not {rgba.Length}.");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay 0, which in PNG means deflate, the standard filters and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;   // bit depth
        header[9] = 6;   // RGBA
        chunk(file, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read, as disposing writes the last
            // compressed bytes.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                int stride = width * 4;
                var line = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    // Sub filter: each byte minus the one four to its left; compresses flat-coloured art well.
                    line[0] = 1;
                    for (int i = 0; i < stride; i++)
                    {
                        // The cast below wraps modulo 256: 10 after 250 is stored as 16, and a
                        // reader gets 250 + 16 = 266, again 10.
                        byte left = i >= 4 ? rgba[y * stride + i - 4] : (byte)0;
                        line[i + 1] = (byte)(rgba[y * stride + i] - left);
                    }

                    z.Write(line);
                }
            }

            chunk(file, "IDAT", raw.ToArray());
        }

        chunk(file, "IEND", Array.Empty<byte>());
    }

    /// <summary>
    /// The checksum covers kind and data but not the length, and is inverted at the end.
    /// </summary>
    private static void chunk(Stream s, string kind, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        var k = System.Text.Encoding.ASCII.GetBytes(kind);
        s.Write(k);
        s.Write(data);
        uint crc = 0xFFFFFFFF;
        crc = update(crc, k);
        crc = update(crc, data);
        BinaryPrimitives.WriteUInt32BigEndian(n, crc ^ 0xFFFFFFFF);
        s.Write(n);
    }

    /// <summary>
    /// Takes and returns the running value, so several arrays can be fed in as one sequence.
    /// </summary>
    private static uint update(uint crc, byte[] data)
    {
        foreach (byte b in data)
            crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] makeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }

        return t;
    }
}
