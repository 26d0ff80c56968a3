/*
 * Turns the bytes of a RIFF/WAVE file into float samples with their rate and channel count. Read
 * walks the chunks in file order, keeps the format chunk's fields and returns at the first data
 * chunk, which Decode converts by those fields, calling MuLaw for companded bytes. The format
 * chunk must therefore come before the data.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>
/// Reads the RIFF/WAVE files the voice lines are stored as: PCM 8- or 16-bit, or 8-bit µ-law (which
/// keeps speech clear at half the size of 16-bit), mono or stereo.
/// </summary>
internal static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatMuLaw = 7;

    /// <summary>
    /// Stereo samples stay interleaved, left then right, so a caller wanting mono must average the
    /// pairs itself.
    /// </summary>
    public readonly record struct Wave(float[] Samples, int SampleRate, int Channels);

    public static Wave Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        ushort format = 0, channels = 0, bits = 0;
        int rate = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(pos + 4, 4));
            // An unset size of 0xFFFFFFFF reads as -1, so the negative test catches it along with
            // sizes that run past the end.
            if (size < 0 || pos + 8 + size > file.Length)
            {
                // Some writers leave the data size unset when streaming; take what is there.
                if (!id.SequenceEqual("data"u8)) throw new InvalidDataException("truncated chunk");
                size = file.Length - pos - 8;
            }
            var body = file.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("short format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible tag keeps the real format code in the first two bytes of its
                // sub-format field, at offset 24, hence the 26-byte minimum.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data before format");
                if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("unsupported layout");
                return new Wave(Decode(body, format, bits), rate, channels);
            }
            // Chunks are padded to even length and the size leaves the pad out: a 5-byte body
            // moves pos by 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Decode(ReadOnlySpan<byte> data, ushort format, ushort bits)
    {
        switch (format, bits)
        {
            case (FormatPcm, 16):
            {
                var s = new float[data.Length / 2];
                for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                return s;
            }
            case (FormatPcm, 8):
            {
                // 8-bit PCM is unsigned with silence at 128, so 0 becomes -1 and 255 about 0.992.
                var s = new float[data.Length];
                for (int i = 0; i < s.Length; i++) s[i] = (data[i] - 128) / 128f;
                return s;
            }
            case (FormatMuLaw, 8):
            {
                var s = new float[data.Length];
                for (int i = 0; i < s.Length; i++) s[i] = MuLaw(data[i]) / 32768f;
                return s;
            }
            default:
                throw new InvalidDataException($"unsupported sample format {format} with {bits} bits");
        }
    }

    /// <summary>G.711 µ-law expansion to a 16-bit value.</summary>
    private static int MuLaw(byte code)
    {
        // The byte is stored inverted. Once flipped, bit 7 is the sign, bits 4 to 6 the shift and
        // the low four bits the step; the bias 0x84 (132) goes in before the shift and comes off
        // after it. So 0xFF gives 0, and 0x80 gives (120 + 132) << 7 = 32256, less 132 = 32124.
        int u = ~code & 0xFF;
        int t = (((u & 0x0F) << 3) + 0x84) << ((u & 0x70) >> 4);
        return (u & 0x80) != 0 ? 0x84 - t : t - 0x84;
    }
}
