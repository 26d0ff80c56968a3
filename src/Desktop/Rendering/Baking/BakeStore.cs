using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Greyhalls.Platform.Storage;

namespace Greyhalls.Desktop.Rendering.Baking;

/// <summary>
/// Bakes kept on disk between runs, one file per level in the "LightBake" folder of the data folder,
/// named by the hash of everything the bake depends on, so that an edited level (or lamp) finds no
/// file and is baked again.
/// </summary>
/// <remarks>
/// A file holds, per merged mesh (by the hash of its geometry), the size of its light map, its
/// occlusion, its texels and its layout (see <see cref="BakedSurface.Layout"/>; a size of 0 by 0 for a
/// mesh left to per-pixel light, so that a load from the file need not try it again), then the
/// changing-light maps laid out with them (by their key, see <see cref="LightBaker"/>), and ends with a
/// hash of all that: a file cut short, damaged or written by another version is ignored (and replaced
/// after the next bake). Arrays are stored as their bytes in this machine's order, so that reading one
/// is a copy. Written whole to a temporary file and renamed; only the newest <see cref="Kept"/> files
/// are kept.
/// </remarks>
internal static class BakeStore
{
    public const string FolderName = "LightBake";
    public const int Kept = 8;

    private const uint Magic = 0x424C4847; // "GHLB"
    /// <summary>Raise it whenever what is stored changes, the fields of <see cref="BakedSurface"/>'s charts and tiles too: they are stored as their bytes.</summary>
    private const uint FormatVersion = 4;

    /// <summary>Largest light map or vertex count a file may claim (a damaged count must not allocate gigabytes).</summary>
    private const int MaxElements = 1 << 24;

    public sealed record Entry(int Width, int Height, byte[] Occlusion, byte[] Texels, BakedSurface.Layout Layout)
    {
        /// <summary>The mesh did not suit a light map when it was baked (it is lit per pixel).</summary>
        public bool Unsuited => Width == 0 && Height == 0;
    }

    public static string PathFor(string dataFolder, ulong levelKey) =>
        Path.Combine(dataFolder, FolderName, levelKey.ToString("x16") + ".bake");

    /// <summary>A stored changing-light map: the lamps' first four channels, and the next four (or none).</summary>
    public readonly record struct ChangingMap(ulong Key, byte[] Low, byte[]? High);

    /// <summary>What a file holds: the surfaces by mesh hash, and the changing-light maps.</summary>
    public sealed record Stored(Dictionary<ulong, Entry> Surfaces, ChangingMap[] Changing);

    /// <summary>The stored bakes, or null when there is no sound file for the key.</summary>
    /// <remarks>
    /// Read whole, then each array copied out as it is checked. Making the arrays is most of a new
    /// run's load (tens of megabytes of new memory for a large level); copying them on worker threads
    /// measured slower than in one pass, since they contend for the allocator and the collector.
    /// A count is never trusted for more than the file holds.
    /// </remarks>
    public static Stored? Load(string dataFolder, ulong levelKey)
    {
        try
        {
            string path = PathFor(dataFolder, levelKey);
            if (!File.Exists(path)) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length < 28) return null;
            var r = new PieceReader(bytes);
            if (r.Value<uint>() != Magic || r.Value<uint>() != FormatVersion || r.Value<ulong>() != levelKey) return null;
            int count = r.Count();
            var entries = new Dictionary<ulong, Entry>(count);
            var none = new BakedSurface.Layout([], [], [], [], []);
            for (int i = 0; i < count; i++)
            {
                ulong mesh = r.Value<ulong>();
                int w = r.Value<int>(), h = r.Value<int>();
                if (w == 0 && h == 0)
                {
                    entries[mesh] = new Entry(0, 0, [], [], none);
                    continue;
                }
                if (w <= 0 || h <= 0 || (long)w * h > MaxElements) return null;
                var ao = r.Array<byte>(w * h);
                var texels = r.Array<byte>(w * h * 4);
                int vertices = r.Count();
                var layout = new BakedSurface.Layout(r.Array<int>(vertices), r.Array<Vector2>(vertices),
                    r.Array<int>(r.Count()), r.Array<byte>(r.Count()), r.Array<BakedSurface.Tile>(r.Count()));
                entries[mesh] = new Entry(w, h, ao, texels, layout);
            }
            var changing = new ChangingMap[r.Count()];
            for (int i = 0; i < changing.Length; i++)
            {
                ulong key = r.Value<ulong>();
                var low = r.Array<byte>(r.Count());
                // No second map is written as a bare count of 0.
                int high = r.Count();
                changing[i] = new ChangingMap(key, low, high == 0 ? null : r.Array<byte>(high));
            }
            return r.EndsSound() ? new Stored(entries, changing) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Writes a level's bakes; a failure only costs the next run a bake.</summary>
    /// <param name="surfaces">Each mesh's surface, or null for a mesh left to per-pixel light.</param>
    /// <param name="changing">The changing-light maps made with them.</param>
    public static bool Save(string dataFolder, ulong levelKey, IReadOnlyList<(ulong Mesh, BakedSurface? Surface)> surfaces, IReadOnlyList<ChangingMap> changing)
    {
        try
        {
            var ms = new MemoryStream();
            var w = new PieceWriter(ms);
            w.Value(Magic);
            w.Value(FormatVersion);
            w.Value(levelKey);
            w.Value(surfaces.Count);
            foreach (var (mesh, s) in surfaces)
            {
                w.Value(mesh);
                w.Value(s?.Width ?? 0);
                w.Value(s?.Height ?? 0);
                if (s == null) continue;
                w.Array(s.OcclusionTexels);
                w.Array<byte>(s.Texels);
                var layout = s.StoredLayout;
                w.Value(layout.SourceVertices.Length);
                w.Array<int>(layout.SourceVertices);
                w.Array<Vector2>(layout.Uv2);
                w.Value(layout.Indices.Length);
                w.Array<int>(layout.Indices);
                w.Value(layout.Charts.Length);
                w.Array<byte>(layout.Charts);
                w.Value(layout.Tiles.Length);
                w.Array<BakedSurface.Tile>(layout.Tiles);
            }
            w.Value(changing.Count);
            foreach (var (key, low, high) in changing)
            {
                w.Value(key);
                w.Value(low.Length);
                w.Array<byte>(low);
                w.Value(high?.Length ?? 0);
                if (high != null) w.Array<byte>(high);
            }
            ms.Write(BitConverter.GetBytes(w.Sum));
            string path = PathFor(dataFolder, levelKey);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, ms.ToArray());
            Prune(Path.GetDirectoryName(path)!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Writes values and arrays of plain values as their bytes, hashing each piece as <see cref="PieceReader"/> does.</summary>
    private sealed class PieceWriter(Stream to)
    {
        public ulong Sum { get; private set; }

        public void Value<T>(T v) where T : unmanaged => Array(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in v)));

        public void Array<T>(ReadOnlySpan<T> items) where T : unmanaged
        {
            var bytes = MemoryMarshal.AsBytes(items);
            to.Write(bytes);
            Sum = StableHash.Add(Sum, bytes);
        }
    }

    /// <summary>Reads what <see cref="PieceWriter"/> wrote, hashing each piece; running past the end throws <see cref="EndOfStreamException"/>.</summary>
    private sealed class PieceReader(byte[] from)
    {
        private ulong sum;
        private int at;

        /// <summary>Bytes left before the closing hash.</summary>
        private int Left => from.Length - 8 - at;

        public T Value<T>() where T : unmanaged => MemoryMarshal.Read<T>(Take(Unsafe.SizeOf<T>()));

        /// <summary>A count of elements that follows, within reason.</summary>
        public int Count()
        {
            int n = Value<int>();
            return n >= 0 && n <= MaxElements ? n : throw new EndOfStreamException("A count out of range.");
        }

        /// <summary>A copy of the next <paramref name="count"/> values, into an array left unzeroed since the copy fills all of it.</summary>
        public T[] Array<T>(int count) where T : unmanaged
        {
            var bytes = Take(count * Unsafe.SizeOf<T>());
            var items = GC.AllocateUninitializedArray<T>(count);
            bytes.CopyTo(MemoryMarshal.AsBytes(items.AsSpan()));
            return items;
        }

        /// <summary>Whether the file ends here with the hash of all that was read.</summary>
        public bool EndsSound() => Left == 0 && BitConverter.ToUInt64(from, at) == sum;

        private ReadOnlySpan<byte> Take(int n)
        {
            if (n > Left) throw new EndOfStreamException();
            var bytes = from.AsSpan(at, n);
            at += n;
            sum = StableHash.Add(sum, bytes);
            return bytes;
        }
    }

    private static void Prune(string folder)
    {
        var dir = new DirectoryInfo(folder);
        var files = dir.GetFiles("*.bake").OrderByDescending(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal).Skip(Kept);
        foreach (var f in files) f.Delete();
        // A write cut off when the game quit (bakes are written on a worker thread) leaves its
        // temporary file; one this old is no write still under way.
        var cutOff = DateTime.UtcNow - TimeSpan.FromMinutes(10);
        foreach (var f in dir.GetFiles("*.bake" + AtomicFile.TemporarySuffix))
            if (f.LastWriteTimeUtc < cutOff) f.Delete();
    }
}
