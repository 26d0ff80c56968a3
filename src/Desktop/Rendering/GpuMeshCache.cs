using System.Numerics;
using Raylib_cs;
using PlatformMesh = Greyhalls.Platform.Rendering.Mesh;

namespace Greyhalls.Desktop.Rendering;

/// <summary>GPU copies of meshes, uploaded on first use and again when <see cref="PlatformMesh.Version"/> changes.</summary>
/// <remarks>
/// Triangles are uploaded with their winding reversed: the game lists them clockwise from the front,
/// and the picture keeps that orientation on screen (see <see cref="ViewSetup"/>), while the graphics
/// library takes counter-clockwise triangles as front faces. Meshes unused for a while are freed, so
/// the cache does not keep the meshes of unloaded scenes alive.
/// </remarks>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private struct Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public int LastUsed;
        public bool Pinned;
        public Vector2[]? LightmapUv;
    }

    private readonly Dictionary<PlatformMesh, Entry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<PlatformMesh> stale = new();

    public int Count => meshes.Count;

    /// <summary>Meshes that cannot be drawn with 16-bit indices (more than 65,535 vertices) are refused.</summary>
    /// <param name="pin">Keep the copy until <see cref="Release"/> (merged static meshes), not only while it is drawn.</param>
    /// <param name="lightmapUv">Per-vertex light-map coordinates, uploaded as the second texture coordinates.</param>
    public bool TryGet(PlatformMesh mesh, int frame, out Raylib_cs.Mesh gpu, bool pin = false, Vector2[]? lightmapUv = null)
    {
        if (meshes.TryGetValue(mesh, out var e))
        {
            if (e.Version != mesh.Version)
            {
                Raylib.UnloadMesh(e.Gpu);
                e.Gpu = Upload(mesh, e.LightmapUv);
                e.Version = mesh.Version;
            }
            e.LastUsed = frame;
            meshes[mesh] = e;
            gpu = e.Gpu;
            return true;
        }
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length == 0 || mesh.Vertices.Length > StaticBatcher.MaxVerticesPerBatch)
        {
            gpu = default;
            return false;
        }
        gpu = Upload(mesh, lightmapUv);
        meshes[mesh] = new Entry { Gpu = gpu, Version = mesh.Version, LastUsed = frame, Pinned = pin, LightmapUv = lightmapUv };
        return true;
    }

    public void Release(PlatformMesh mesh)
    {
        if (meshes.Remove(mesh, out var e)) Raylib.UnloadMesh(e.Gpu);
    }

    /// <summary>Frees meshes not drawn during the last <paramref name="unusedFrames"/> frames.</summary>
    public void Purge(int frame, int unusedFrames)
    {
        stale.Clear();
        foreach (var kv in meshes)
            if (!kv.Value.Pinned && frame - kv.Value.LastUsed > unusedFrames) stale.Add(kv.Key);
        foreach (var m in stale) Release(m);
        stale.Clear();
    }

    public static Raylib_cs.Mesh Upload(PlatformMesh m, Vector2[]? lightmapUv = null)
    {
        int n = m.Vertices.Length;
        var gpu = new Raylib_cs.Mesh(n, m.Indices.Length / 3);
        if (lightmapUv != null && lightmapUv.Length == n)
        {
            gpu.AllocTexCoords2();
            lightmapUv.AsSpan().CopyTo(gpu.TexCoords2As<Vector2>());
        }
        gpu.AllocVertices();
        gpu.AllocTexCoords();
        gpu.AllocNormals();
        gpu.AllocColors();
        gpu.AllocIndices();
        m.Vertices.AsSpan().CopyTo(gpu.VerticesAs<Vector3>());
        m.Normals.AsSpan().CopyTo(gpu.NormalsAs<Vector3>());
        m.Uvs.AsSpan().CopyTo(gpu.TexCoordsAs<Vector2>());
        var colors = gpu.ColorsAs<Color>();
        if (m.Colors is { } c)
        {
            for (int i = 0; i < n; i++)
                colors[i] = new Color(ToByte(c[i].X), ToByte(c[i].Y), ToByte(c[i].Z), ToByte(c[i].W));
        }
        else colors.Fill(new Color(255, 255, 255, 255));
        var idx = gpu.IndicesAs<ushort>();
        var src = m.Indices;
        for (int i = 0; i < src.Length; i += 3)
        {
            idx[i] = (ushort)src[i];
            idx[i + 1] = (ushort)src[i + 2];
            idx[i + 2] = (ushort)src[i + 1];
        }
        Raylib.UploadMesh(ref gpu, false);
        // The GPU holds the data now; the CPU copies are not needed.
        Raylib.MemFree(gpu.Vertices); gpu.Vertices = null;
        Raylib.MemFree(gpu.TexCoords); gpu.TexCoords = null;
        Raylib.MemFree(gpu.Normals); gpu.Normals = null;
        Raylib.MemFree(gpu.Colors); gpu.Colors = null;
        Raylib.MemFree(gpu.Indices); gpu.Indices = null;
        if (gpu.TexCoords2 != null) { Raylib.MemFree(gpu.TexCoords2); gpu.TexCoords2 = null; }
        return gpu;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var e in meshes.Values) Raylib.UnloadMesh(e.Gpu);
        meshes.Clear();
    }
}
