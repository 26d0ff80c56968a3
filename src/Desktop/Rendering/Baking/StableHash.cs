using System.IO.Hashing;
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
    /// Adds a run of bytes: the run's 64-bit XXH3 hash seeded with what came before (a new run's load
    /// hashes its whole stored bake, so this must run at memory speed; XXH3's wide lanes do).
    /// </summary>
    public static ulong Add(ulong h, ReadOnlySpan<byte> bytes) => XxHash3.HashToUInt64(bytes, unchecked((long)h));
}
