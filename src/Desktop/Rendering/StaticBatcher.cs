using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// Merges static renderers into one mesh per region of the world and material, and merges a region
/// again only when one of its renderers changes.
/// </summary>
/// <remarks>
/// The world is divided into cubic regions of <see cref="ChunkSize"/> metres. Triangles longer than
/// half a region are halved first, then each triangle goes to the region that holds its centre, so
/// that a long wall or a large floor is shaded with the lamps near each part of it rather than with
/// the few strongest along its whole length. <see cref="Update"/> compares every static renderer's
/// transform, mesh and renderer versions with those it last merged; a change, an addition or a removal
/// marks every region the renderer's bounds touch for merging. Merged meshes stay under the 65,535
/// vertices a 16-bit index reaches.
/// </remarks>
internal sealed class StaticBatcher
{
    public const int MaxVerticesPerBatch = 65535;

    private sealed class Entry
    {
        public required MeshRenderer Renderer;
        public readonly List<ChunkKey> Chunks = new(1);
        public int TransformVersion;
        public int RendererVersion;
        public int MeshVersion;
        public int SeenStamp;
        /// <summary>Where the entry sits in the batcher's list of entries.</summary>
        public int ListIndex;
    }

    private sealed class Chunk
    {
        public readonly List<Entry> Entries = new();
        public readonly List<StaticBatch> Batches = new();
        public bool Dirty;
    }

    private readonly Dictionary<MeshRenderer, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ChunkKey, Chunk> chunks = new();
    private readonly List<Chunk> dirty = new();
    private readonly List<MeshRenderer> removed = new();
    private readonly List<Entry> entryList = new();
    private readonly List<MeshRenderer> unbatched = new();
    private int knownSetVersion = int.MinValue, knownCount = -1;
    // The list the set version belongs to: another world's list (a renderer kept across engines)
    // can stand at the same version and count while holding other renderers.
    private IReadOnlyList<MeshRenderer>? knownList;
    private readonly List<StaticBatch> batches = new();
    private readonly List<StaticBatch> releasedBatches = new();
    private readonly List<StaticBatch> addedBatches = new();
    private readonly Dictionary<Material, List<Entry>> byMaterial = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Vertex, int> vertexIds = new();
    private readonly MeshWriter batchWriter = new();
    private readonly MeshWriter entryWriter = new();
    private int stamp;
    private bool batchListDirty;

    /// <param name="chunkSize">Edge of the cubic merging regions in metres.</param>
    public StaticBatcher(float chunkSize = 8f)
    {
        ChunkSize = chunkSize;
        MaxEdge = chunkSize * 0.5f;
    }

    public float ChunkSize { get; }

    /// <summary>Triangles are halved until no edge is longer than this.</summary>
    public float MaxEdge { get; }

    /// <summary>Every current merged mesh.</summary>
    public IReadOnlyList<StaticBatch> Batches => batches;

    /// <summary>Batches replaced by merging again; the caller frees their GPU copies and clears the list.</summary>
    public List<StaticBatch> Released => releasedBatches;

    /// <summary>Batches made by merging; the caller uploads them and clears the list.</summary>
    public List<StaticBatch> Added => addedBatches;

    /// <summary>How many regions the last <see cref="Update"/> merged.</summary>
    public int LastRebuildCount { get; private set; }

    /// <summary>Whether a renderer is drawn through the merged meshes.</summary>
    public static bool Accepts(MeshRenderer r) =>
        r.Static && r.Mesh is { } m && m.Indices.Length > 0 && m.Vertices.Length <= MaxVerticesPerBatch
        && r.SharedMaterial is { Transparent: false };

    /// <summary>Renderers the last <see cref="Update"/> left out of the merged meshes (drawn one by one).</summary>
    public IReadOnlyList<MeshRenderer> Unbatched => unbatched;

    /// <param name="renderers">The enabled renderers.</param>
    /// <param name="setVersion">
    /// A number that changes whenever a renderer joins or leaves <paramref name="renderers"/>
    /// (<see cref="RenderWorld.MeshRendererSetVersion"/>), or none. While it stands still, the
    /// renderers are compared through the batcher's own lists instead of being looked up one by one:
    /// a large level holds tens of thousands of them, and the look-ups were most of the frame's cost.
    /// </param>
    public void Update(IReadOnlyList<MeshRenderer> renderers, int? setVersion = null)
    {
        stamp++;
        bool same = setVersion is { } v && v == knownSetVersion && renderers.Count == knownCount && ReferenceEquals(renderers, knownList);
        if (!same || !UpdateKnown()) UpdateAll(renderers);
        knownSetVersion = setVersion ?? int.MinValue;
        knownCount = renderers.Count;
        knownList = renderers;

        foreach (var c in dirty) Rebuild(c);
        LastRebuildCount = dirty.Count;
        dirty.Clear();
        if (batchListDirty)
        {
            batches.Clear();
            foreach (var c in chunks.Values) batches.AddRange(c.Batches);
            batchListDirty = false;
        }
    }

    /// <summary>
    /// The same renderers as last time: merged ones that changed are placed again and those no longer
    /// accepted leave; false (having changed nothing) when one drawn by itself has become mergeable,
    /// which needs the full comparison.
    /// </summary>
    private bool UpdateKnown()
    {
        for (int i = 0; i < unbatched.Count; i++)
            if (Accepts(unbatched[i])) return false;
        for (int i = entryList.Count - 1; i >= 0; i--)
        {
            var e = entryList[i];
            var r = e.Renderer;
            if (!Accepts(r))
            {
                Unplace(e);
                entries.Remove(r);
                RemoveFromList(e);
                unbatched.Add(r);
            }
            else if (e.TransformVersion != r.Transform.Version || e.RendererVersion != r.Version || e.MeshVersion != r.Mesh!.Version)
            {
                Unplace(e);
                Place(e);
            }
        }
        return true;
    }

    private void UpdateAll(IReadOnlyList<MeshRenderer> renderers)
    {
        unbatched.Clear();
        int seen = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Accepts(r))
            {
                unbatched.Add(r);
                continue;
            }
            if (!entries.TryGetValue(r, out var e))
            {
                e = new Entry { Renderer = r, ListIndex = entryList.Count };
                entries.Add(r, e);
                entryList.Add(e);
                Place(e);
            }
            else if (e.TransformVersion != r.Transform.Version || e.RendererVersion != r.Version || e.MeshVersion != r.Mesh!.Version)
            {
                Unplace(e);
                Place(e);
            }
            // A renderer listed twice is counted once, so the count below stays a count of entries.
            if (e.SeenStamp != stamp) seen++;
            e.SeenStamp = stamp;
        }

        // Renderers switched off, destroyed or no longer static since the last frame; when every
        // entry was seen there are none.
        if (seen < entries.Count)
        {
            removed.Clear();
            foreach (var kv in entries)
                if (kv.Value.SeenStamp != stamp) removed.Add(kv.Key);
            foreach (var r in removed)
            {
                var e = entries[r];
                Unplace(e);
                RemoveFromList(e);
                entries.Remove(r);
            }
        }
    }

    private void RemoveFromList(Entry e)
    {
        int last = entryList.Count - 1;
        var moved = entryList[last];
        entryList[e.ListIndex] = moved;
        moved.ListIndex = e.ListIndex;
        entryList.RemoveAt(last);
    }

    private void Place(Entry e)
    {
        var r = e.Renderer;
        e.TransformVersion = r.Transform.Version;
        e.RendererVersion = r.Version;
        e.MeshVersion = r.Mesh!.Version;
        var b = r.WorldBounds;
        ChunkKey lo = KeyOf(b.Min), hi = KeyOf(b.Max);
        for (int x = lo.X; x <= hi.X; x++)
        for (int y = lo.Y; y <= hi.Y; y++)
        for (int z = lo.Z; z <= hi.Z; z++)
        {
            var key = new ChunkKey(x, y, z);
            if (!chunks.TryGetValue(key, out var c))
            {
                c = new Chunk();
                chunks.Add(key, c);
            }
            c.Entries.Add(e);
            e.Chunks.Add(key);
            MarkDirty(c);
        }
    }

    private void Unplace(Entry e)
    {
        foreach (var key in e.Chunks)
        {
            if (!chunks.TryGetValue(key, out var c)) continue;
            c.Entries.Remove(e);
            MarkDirty(c);
        }
        e.Chunks.Clear();
    }

    private void MarkDirty(Chunk c)
    {
        if (c.Dirty) return;
        c.Dirty = true;
        dirty.Add(c);
    }

    private ChunkKey KeyOf(Vector3 p) =>
        new((int)MathF.Floor(p.X / ChunkSize), (int)MathF.Floor(p.Y / ChunkSize), (int)MathF.Floor(p.Z / ChunkSize));

    private void Rebuild(Chunk c)
    {
        c.Dirty = false;
        foreach (var b in c.Batches)
        {
            b.Released = true;
            releasedBatches.Add(b);
        }
        c.Batches.Clear();
        batchListDirty = true;
        if (c.Entries.Count == 0) return;
        ChunkKey key = default;
        bool found = false;
        foreach (var kv in chunks)
            if (ReferenceEquals(kv.Value, c)) { key = kv.Key; found = true; break; }
        if (!found) return;

        foreach (var e in c.Entries)
        {
            var m = e.Renderer.SharedMaterial!;
            if (!byMaterial.TryGetValue(m, out var list)) byMaterial[m] = list = new List<Entry>();
            list.Add(e);
        }
        foreach (var (material, list) in byMaterial)
        {
            batchWriter.Clear();
            int members = 0;
            foreach (var e in list)
            {
                entryWriter.Clear();
                // A renderer inside one region needs no sorting of its triangles.
                bool whole = e.Chunks.Count == 1;
                AppendWorld(e.Renderer, entryWriter, whole ? float.PositiveInfinity : MaxEdge, whole ? null : key);
                if (entryWriter.VertexCount > MaxVerticesPerBatch)
                {
                    entryWriter.Clear();
                    AppendWorld(e.Renderer, entryWriter, float.PositiveInfinity, whole ? null : key);
                }
                if (entryWriter.VertexCount == 0) continue;
                if (batchWriter.VertexCount + entryWriter.VertexCount > MaxVerticesPerBatch)
                {
                    AddBatch(c, batchWriter.ToBatch(material, members));
                    batchWriter.Clear();
                    members = 0;
                }
                batchWriter.Append(entryWriter);
                members++;
            }
            if (members > 0) AddBatch(c, batchWriter.ToBatch(material, members));
        }
        // Merging is rare; dropping the groups lets replaced materials be collected.
        byMaterial.Clear();
    }

    private void AddBatch(Chunk c, StaticBatch b)
    {
        c.Batches.Add(b);
        addedBatches.Add(b);
    }

    /// <summary>
    /// Writes a renderer's mesh in world space; with a region given, its triangles are halved until no
    /// edge is longer than <paramref name="maxEdge"/> and only those centred in the region are kept.
    /// </summary>
    private void AppendWorld(MeshRenderer r, MeshWriter w, float maxEdge, ChunkKey? only)
    {
        var m = r.Mesh!;
        var world = r.Transform.LocalToWorld;
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        // A mirroring transform turns the winding over; put it back.
        bool mirrored = world.GetDeterminant() < 0f;
        vertexIds.Clear();
        var src = m.Indices;
        for (int j = 0; j < src.Length; j += 3)
        {
            int i0 = src[j], i1 = mirrored ? src[j + 2] : src[j + 1], i2 = mirrored ? src[j + 1] : src[j + 2];
            var a = WorldVertex(m, i0, world, normalMatrix);
            var b = WorldVertex(m, i1, world, normalMatrix);
            var c = WorldVertex(m, i2, world, normalMatrix);
            Split(w, a, b, c, maxEdge * maxEdge, 0, only);
        }
    }

    private static Vertex WorldVertex(Mesh m, int i, in Matrix4x4 world, in Matrix4x4 normalMatrix)
    {
        var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
        float len = n.Length();
        return new Vertex(Vector3.Transform(m.Vertices[i], world), len > 0f ? n / len : Vector3.UnitY, m.Uvs[i], m.Colors?[i] ?? Vector4.One);
    }

    private void Split(MeshWriter w, in Vertex a, in Vertex b, in Vertex c, float maxEdge2, int depth, ChunkKey? only)
    {
        float ab = Vector3.DistanceSquared(a.Position, b.Position);
        float bc = Vector3.DistanceSquared(b.Position, c.Position);
        float ca = Vector3.DistanceSquared(c.Position, a.Position);
        float longest = MathF.Max(ab, MathF.Max(bc, ca));
        if (longest <= maxEdge2 || depth >= 12)
        {
            if (only is { } k && KeyOf((a.Position + b.Position + c.Position) / 3f) != k) return;
            w.AddTriangle(Id(w, a), Id(w, b), Id(w, c));
            return;
        }
        // Halve the longest edge. An edge is halved the same way in both triangles that share it
        // (only its length decides), so the pieces meet without cracks.
        if (longest == ab)
        {
            var m = Vertex.Mid(a, b);
            Split(w, a, m, c, maxEdge2, depth + 1, only);
            Split(w, m, b, c, maxEdge2, depth + 1, only);
        }
        else if (longest == bc)
        {
            var m = Vertex.Mid(b, c);
            Split(w, a, b, m, maxEdge2, depth + 1, only);
            Split(w, a, m, c, maxEdge2, depth + 1, only);
        }
        else
        {
            var m = Vertex.Mid(c, a);
            Split(w, a, b, m, maxEdge2, depth + 1, only);
            Split(w, m, b, c, maxEdge2, depth + 1, only);
        }
    }

    private int Id(MeshWriter w, in Vertex v)
    {
        if (vertexIds.TryGetValue(v, out int id)) return id;
        id = w.AddVertex(v);
        vertexIds.Add(v, id);
        return id;
    }

    private readonly record struct Vertex(Vector3 Position, Vector3 Normal, Vector2 Uv, Vector4 Color)
    {
        public static Vertex Mid(in Vertex a, in Vertex b)
        {
            var n = a.Normal + b.Normal;
            float len = n.Length();
            return new((a.Position + b.Position) * 0.5f, len > 1e-6f ? n / len : a.Normal, (a.Uv + b.Uv) * 0.5f, (a.Color + b.Color) * 0.5f);
        }
    }

    /// <summary>Geometry being gathered for one batch.</summary>
    private sealed class MeshWriter
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Vector4> colors = new();
        private readonly List<int> indices = new();
        private bool anyColor;

        public int VertexCount => positions.Count;

        public void Clear()
        {
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            colors.Clear();
            indices.Clear();
            anyColor = false;
        }

        public int AddVertex(in Vertex v)
        {
            positions.Add(v.Position);
            normals.Add(v.Normal);
            uvs.Add(v.Uv);
            colors.Add(v.Color);
            anyColor |= v.Color != Vector4.One;
            return positions.Count - 1;
        }

        public void AddTriangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public void Append(MeshWriter o)
        {
            int offset = positions.Count;
            positions.AddRange(o.positions);
            normals.AddRange(o.normals);
            uvs.AddRange(o.uvs);
            colors.AddRange(o.colors);
            foreach (int i in o.indices) indices.Add(i + offset);
            anyColor |= o.anyColor;
        }

        public StaticBatch ToBatch(Material material, int members)
        {
            var mesh = new Mesh("static batch", positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray())
            {
                Colors = anyColor ? colors.ToArray() : null,
            };
            return new StaticBatch(material, mesh, mesh.Bounds, members);
        }
    }
}

/// <summary>A cell of the batching grid.</summary>
internal readonly record struct ChunkKey(int X, int Y, int Z);
