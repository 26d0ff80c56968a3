/*
 * Builds a complete PNG in memory from a texture's RGBA bytes. Encode writes the signature, then
 * three chunks in the order the format demands; WriteChunk frames each with its length and CRC.
 * The pixel chunk comes from Compress, which filters row by row through Filter and deflates the
 * result. The one piece of shared state is the CRC table, filled at type initialisation and only
 * read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Textures;

/// <summary>Writes textures as 8-bit RGBA PNG images, for looking at generated content.</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], texture.Height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type: truecolour with alpha
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filtering, no interlace
        WriteChunk(output, "IHDR", header);
        WriteChunk(output, "IDAT", Compress(texture));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// Encoding finishes before the file is opened, so a failed encode leaves an existing file
    /// untouched.
    /// </summary>
    public static void Write(Texture texture, string path) => File.WriteAllBytes(path, Encode(texture));

    private static byte[] Compress(Texture texture)
    {
        int stride = texture.Width * 4;
        byte[] rgba = texture.Rgba;
        var filtered = new byte[stride];
        var best = new byte[stride];
        using var compressed = new MemoryStream();
        // Disposing the zlib stream writes the last deflate data and the checksum, so this block
        // must end before ToArray.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < texture.Height; y++)
            {
                var row = new ReadOnlySpan<byte>(rgba, y * stride, stride);
                // The first row has nothing above it; an empty span makes Filter use zeros there,
                // as PNG prescribes.
                var prev = y > 0 ? new ReadOnlySpan<byte>(rgba, (y - 1) * stride, stride) : ReadOnlySpan<byte>.Empty;
                // The usual heuristic: keep the filter whose output has the smallest sum of
                // magnitudes, which tends to deflate best.
                long bestScore = long.MaxValue;
                byte bestType = 0;
                for (byte type = 0; type <= 4; type++)
                {
                    long score = Filter(type, row, prev, filtered);
                    // Strict comparison lets the lowest type win ties: an all-zero row scores 0
                    // for each type and stays at 0.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestType = type;
                        // The next attempt overwrites filtered, so the winner needs its own copy.
                        filtered.CopyTo(best, 0);
                    }
                }
                // A decoder reads the filter type ahead of each row's bytes.
                z.WriteByte(bestType);
                z.Write(best);
            }
        }
        return compressed.ToArray();
    }

    private static long Filter(byte type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prev, Span<byte> into)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            // Neighbours are the same channel one pixel left (a), above (b) and above left (c),
            // taken from unfiltered bytes, which the decoder has already restored at this point.
            int a = i >= 4 ? row[i - 4] : 0;
            int b = prev.IsEmpty ? 0 : prev[i];
            int c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
            int predicted = type switch
            {
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                4 => Paeth(a, b, c),
                _ => 0,
            };
            // Wraps modulo 256: 3 predicted as 5 stores 254, and the decoder's 254 + 5 wraps back
            // to 3.
            byte value = (byte)(row[i] - predicted);
            into[i] = value;
            // Read as signed, 254 counts as 2. The negation is done in int, so -128 gives 128
            // without overflow.
            score += (sbyte)value < 0 ? -(sbyte)value : value;
        }
        return score;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Ties must resolve in the order a, b, c, or decoders predict differently. With a = 10, b
        // = 20, c = 15, p is 15 and c wins at distance 0.
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (int i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        // The CRC covers type and data but not the length. Crc leaves out the initial and final
        // inversion so that two calls can be chained.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
