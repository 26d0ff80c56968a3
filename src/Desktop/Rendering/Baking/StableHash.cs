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

    public static ulong Add(ulong h, ReadOnlySpan<byte> bytes)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) h = Add(h, w);
        for (int i = words.Length * 8; i < bytes.Length; i++) h = Add(h, (ulong)bytes[i]);
        return Add(h, (ulong)bytes.Length);
    }
}
