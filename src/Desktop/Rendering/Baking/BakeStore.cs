using Greyhalls.Platform.Storage;

namespace Greyhalls.Desktop.Rendering.Baking;

/// <summary>
/// Bakes kept on disk between runs, one file per level in the "LightBake" folder of the data folder,
/// named by the hash of everything the bake depends on, so that an edited level (or lamp) finds no
/// file and is baked again.
/// </summary>
/// <remarks>
/// A file holds, per merged mesh (by the hash of its geometry), the size of its light map, its
/// occlusion and its texels (a size of 0 by 0 for a mesh left to per-pixel light, so that a load from
/// the file need not try it again), and ends with a hash of all that: a file cut short, damaged or written by
/// another version is ignored (and replaced after the next bake). Written whole to a temporary file
/// and renamed; only the newest <see cref="Kept"/> files are kept.
/// </remarks>
internal static class BakeStore
{
    public const string FolderName = "LightBake";
    public const int Kept = 8;

    private const uint Magic = 0x424C4847; // "GHLB"
    private const uint FormatVersion = 2;

    public sealed record Entry(int Width, int Height, byte[] Occlusion, byte[] Texels)
    {
        /// <summary>The mesh did not suit a light map when it was baked (it is lit per pixel).</summary>
        public bool Unsuited => Width == 0 && Height == 0;
    }

    public static string PathFor(string dataFolder, ulong levelKey) =>
        Path.Combine(dataFolder, FolderName, levelKey.ToString("x16") + ".bake");

    /// <summary>The stored bakes by mesh hash, or null when there is no sound file for the key.</summary>
    public static Dictionary<ulong, Entry>? Load(string dataFolder, ulong levelKey)
    {
        try
        {
            string path = PathFor(dataFolder, levelKey);
            if (!File.Exists(path)) return null;
            byte[] bytes = File.ReadAllBytes(path);
            if (bytes.Length < 28) return null;
            ulong sum = StableHash.Add(0UL, bytes.AsSpan(0, bytes.Length - 8));
            if (BitConverter.ToUInt64(bytes, bytes.Length - 8) != sum) return null;
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 8));
            if (r.ReadUInt32() != Magic || r.ReadUInt32() != FormatVersion || r.ReadUInt64() != levelKey) return null;
            int count = r.ReadInt32();
            var entries = new Dictionary<ulong, Entry>(count);
            for (int i = 0; i < count; i++)
            {
                ulong mesh = r.ReadUInt64();
                int w = r.ReadInt32(), h = r.ReadInt32();
                if (w == 0 && h == 0)
                {
                    entries[mesh] = new Entry(0, 0, [], []);
                    continue;
                }
                if (w <= 0 || h <= 0 || (long)w * h > 1 << 24) return null;
                var ao = r.ReadBytes(w * h);
                var texels = r.ReadBytes(w * h * 4);
                if (ao.Length != w * h || texels.Length != w * h * 4) return null;
                entries[mesh] = new Entry(w, h, ao, texels);
            }
            return entries;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Writes a level's bakes; a failure only costs the next run a bake.</summary>
    /// <param name="surfaces">Each mesh's surface, or null for a mesh left to per-pixel light.</param>
    public static bool Save(string dataFolder, ulong levelKey, IReadOnlyList<(ulong Mesh, BakedSurface? Surface)> surfaces)
    {
        try
        {
            var ms = new MemoryStream();
            using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                w.Write(Magic);
                w.Write(FormatVersion);
                w.Write(levelKey);
                w.Write(surfaces.Count);
                foreach (var (mesh, s) in surfaces)
                {
                    w.Write(mesh);
                    w.Write(s?.Width ?? 0);
                    w.Write(s?.Height ?? 0);
                    if (s == null) continue;
                    w.Write(s.OcclusionTexels);
                    w.Write(s.Texels);
                }
            }
            ulong sum = StableHash.Add(0UL, ms.GetBuffer().AsSpan(0, (int)ms.Length));
            ms.Write(BitConverter.GetBytes(sum));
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
