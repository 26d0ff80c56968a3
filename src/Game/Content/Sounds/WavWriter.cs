/*
 * Builds the whole WAVE file in one array: a fixed 44-byte header filled in from the clip's rate
 * and channel count, then the samples in their existing order as little-endian 16-bit values.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using Greyhalls.Platform.Audio;

namespace Greyhalls.Game.Content.Sounds;

/// <summary>Writes a clip as a 16-bit PCM WAVE file, so generated sounds can be listened to and measured outside the game.</summary>
public static class WavWriter
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] ToWav(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int dataBytes = clip.Samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, so it is 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var data = s[44..];
        for (int i = 0; i < clip.Samples.Length; i++)
        {
            // Samples beyond full scale are clipped, since the cast to short would otherwise wrap
            // a loud peak to the opposite sign. Scaling by 32767 keeps +1 within range, and -1
            // becomes -32767.
            float v = clip.Samples[i];
            // NaN would become an arbitrary integer; write it as silence instead.
            int q = float.IsNaN(v) ? 0 : (int)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], (short)q);
        }
        return file;
    }
}
