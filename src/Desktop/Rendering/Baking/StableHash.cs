using System.Numerics;
using System.Runtime.InteropServices;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering.Baking;

/// <summary>
/// A 64-bit hash of plain data that is the same in every run and on every machine (unlike
/// <see cref="HashCode"/>), so that it can key what the bake keeps between loads and on disk.
/// </summary>
internal static class StableHash
{
    private const ulong Prime = 0x9E3779B97F4A7C15UL;

    public static ulong Of(Mesh m)
    {
        ulong h = Add(0x243F6A8885A308D3UL, (ulong)m.Vertices.Length);
        h = Add(h, MemoryMarshal.AsBytes(m.Vertices.AsSpan()));
        h = Add(h, MemoryMarshal.AsBytes(m.Normals.AsSpan()));
        h = Add(h, MemoryMarshal.AsBytes(m.Uvs.AsSpan()));
        h = Add(h, MemoryMarshal.AsBytes(m.Indices.AsSpan()));
        if (m.Colors is { } c) h = Add(h, MemoryMarshal.AsBytes(c.AsSpan()));
        return h;
    }

    public static ulong Add(ulong h, ulong v)
    {
        h ^= v * Prime;
        h = BitOperations.RotateLeft(h, 29) * 0xBF58476D1CE4E5B9UL;
        return h ^ (h >> 32);
    }

    public static ulong Add(ulong h, float v) => Add(h, (ulong)BitConverter.SingleToUInt32Bits(v));

    public static ulong Add(ulong h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);

    /// <summary>
    /// Adds a run of bytes. Four lanes mix alternate words side by side and are folded together at
    /// the end: each word's mixing waits on the one before it in its lane, so one lane alone leaves
    /// the processor idle most of the time (a new run's load hashes its whole stored bake).
    /// </summary>
    public static ulong Add(ulong h, ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        ulong a = h, b = h ^ 0x6A09E667F3BCC908UL, c = h ^ 0xBB67AE8584CAA73BUL, d = h ^ 0x3C6EF372FE94F82BUL;
        int i = 0;
        for (; i + 4 <= words.Length; i += 4)
        {
            a = Add(a, words[i]);
            b = Add(b, words[i + 1]);
            c = Add(c, words[i + 2]);
            d = Add(d, words[i + 3]);
        }
        h = Add(Add(Add(a, b), c), d);
        for (; i < words.Length; i++) h = Add(h, words[i]);
        for (int k = words.Length * 8; k < bytes.Length; k++) h = Add(h, (ulong)bytes[k]);
        return Add(h, (ulong)bytes.Length);
    }
}
