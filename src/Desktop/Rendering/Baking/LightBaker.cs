using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering.Baking;

/// <summary>
/// Bakes the light of the lamps that never change, and soft occlusion where surfaces meet, into light
/// maps of the merged static meshes, and keeps that bake true while the game runs.
/// </summary>
/// <remarks>
/// Per frame, <see cref="Track"/> compares every light marked <see cref="Light.Baked"/> (and not
/// <see cref="Light.Flickers"/>) with what
/// the bake holds: a new one joins it; one that changed, was switched off or lost its mark leaves it
/// for good (it is lit per pixel from then on, see <see cref="InBake"/>), and the batches it reached
/// are lit again without it in the same frame (<see cref="Relight"/>). New batches, a whole level's at
/// load, are baked by <see cref="BakeAdded"/>. Bakes are kept in memory by the hash of their inputs
/// (the batch's geometry, all static geometry around it, the lamps), so a reload of the same level,
/// such as the restart after a death, takes them from there; an edited level hashes differently and
/// is baked again. A level whose bake takes longer than <see cref="StoreAfterMs"/> is also kept on
/// disk (<see cref="BakeStore"/>) for the next run. Main thread only (the bake itself spreads over
/// worker threads).
/// </remarks>
internal sealed partial class LightBaker
{
    private struct Tracked
    {
        public int Version;
        public int TransformVersion;
        public int Seen;
        public bool Lit;
        public LightData Data;
    }

    private readonly Dictionary<Light, Tracked> inBake = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Light> left = new(ReferenceEqualityComparer.Instance);
    private readonly List<Light> missing = new();
    private readonly List<LightData> changed = new();
    private readonly Dictionary<ulong, (BakedSurface? Surface, int Load)> cache = new();
    private readonly List<StaticBatch> misses = new();
    private readonly List<ulong> stale = new();
    private LightField field = new([]);
    private bool fieldStale;
    private ulong fieldKey;
    private Vector3 ambient;
    private bool relightAll;
    private ulong geometryKey;
    private Occlusion? occlusion;
    private int stamp;
    private int load;

    public LightBaker() => InBake = l => inBake.ContainsKey(l);

    /// <summary>Whether a light's light is in the bake (so the per-pixel path must leave it out). Cached; no allocation.</summary>
    public Predicate<Light> InBake { get; }

    /// <summary>Lights in the bake now.</summary>
    public int BakedLights => inBake.Count;

    /// <summary>Whether there is anything to bake: without steady lamps the surfaces are drawn as before.</summary>
    public bool Active => inBake.Count > 0 || left.Count > 0;

    /// <summary>A level whose bake takes longer than this (in milliseconds) is also kept on disk.</summary>
    public double StoreAfterMs { get; set; } = 150;

    /// <summary>The data folder, where bakes that take long are kept between runs; none keeps them in memory only.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The last write of a bake to disk, while or after it runs (true when it was written); null before any.</summary>
    public Task<bool>? Saving { get; private set; }

    /// <summary>What the last bake of new batches took.</summary>
    public BakeReport LastBake { get; private set; }

    /// <summary>Compares the scene's lights and ambient light with the bake; true when some region must be lit again.</summary>
    public bool Track(IReadOnlyList<Light> lights, Vector3 ambientLight)
    {
        stamp++;
        if (ambientLight != ambient)
        {
            ambient = ambientLight;
            relightAll = true;
        }
        int seen = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            ref var t = ref CollectionsMarshal.GetValueRefOrNullRef(inBake, l);
            if (!l.Baked || l.Flickers)
            {
                if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref t)) Leave(l);
                if (l.Flickers) TrackChanging(l);
                continue;
            }
            if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref t))
            {
                if (t.Version != l.Version || t.TransformVersion != l.Transform.Version) Leave(l);
                else
                {
                    t.Seen = stamp;
                    seen++;
                }
                continue;
            }
            if (left.Contains(l)) continue;
            // A steady lamp not yet baked: a level's lamps at load, or one that appears later.
            bool lit = LightData.TryFrom(l, out var d);
            inBake.Add(l, new Tracked { Version = l.Version, TransformVersion = l.Transform.Version, Seen = stamp, Lit = lit, Data = d });
            seen++;
            if (lit) Changed(d);
        }
        // Switched off, deactivated or destroyed since the last frame.
        if (seen < inBake.Count)
        {
            missing.Clear();
            foreach (var (l, t) in inBake)
                if (t.Seen != stamp) missing.Add(l);
            foreach (var l in missing) Leave(l);
        }
        return changed.Count > 0 || relightAll;
    }

    private void Leave(Light l)
    {
        if (inBake.Remove(l, out var t) && t.Lit) Changed(t.Data);
        // A destroyed lamp never returns; remembering it would only keep the old scene alive.
        if (!l.IsDestroyed) left.Add(l);
    }

    private void Changed(in LightData d)
    {
        changed.Add(d);
        fieldStale = true;
    }

    /// <summary>Bakes batches just made; a level's worth at once also re-marks the occlusion from all of <paramref name="all"/>.</summary>
    /// <returns>Whether this was a level's bake (most batches new), rather than a region merged again.</returns>
    public bool BakeAdded(List<StaticBatch> added, IReadOnlyList<StaticBatch> all, int frame)
    {
        if (added.Count == 0) return false;
        var sw = Stopwatch.StartNew();
        bool level = occlusion == null || added.Count * 2 >= all.Count;
        if (level) ForgetChangingLampsNotSeen();
        PlanChanging(added, level);
        RefreshField();
        if (level)
        {
            load++;
            ulong g = 0x5bd1e995UL;
            foreach (var b in all)
                if (Bakes(b)) g = StableHash.Add(g, b.ContentHash);
            if (g != geometryKey) occlusion = null;
            geometryKey = g;
            Evict();
            left.RemoveWhere(static l => l.IsDestroyed);
        }
        misses.Clear();
        int hits = 0, stored = 0;
        foreach (var b in added)
        {
            if (b.Released || !Bakes(b)) continue;
            if (cache.TryGetValue(Key(b), out var e))
            {
                b.Surface = e.Surface;
                b.LitStamp = frame;
                cache[Key(b)] = (e.Surface, load);
                hits++;
            }
            else misses.Add(b);
        }
        ulong levelKey = StableHash.Add(StableHash.Add(StableHash.Add(StableHash.Add(geometryKey, fieldKey), BakedSurface.TexelSize), ambient), 0x4C4D4150UL);
        if (level && misses.Count > 0 && DataFolder != null && BakeStore.Load(DataFolder, levelKey) is { } disk)
        {
            stored = RestoreStored(disk.Surfaces, frame);
            foreach (var m in disk.Changing) changingCache.TryAdd(m.Key, (m.Low, m.High, load));
        }
        double occlusionMs = 0;
        int baked = misses.Count;
        if (misses.Count > 0)
        {
            if (occlusion == null)
            {
                var t0 = sw.Elapsed.TotalMilliseconds;
                var sources = new List<Mesh>(all.Count);
                foreach (var b in all)
                    if (Bakes(b)) sources.Add(b.Mesh);
                occlusion = Occlusion.Build(sources);
                occlusionMs = sw.Elapsed.TotalMilliseconds - t0;
            }
            var made = BakeMisses(occlusion);
            for (int i = 0; i < misses.Count; i++)
            {
                var b = misses[i];
                b.Surface = made[i];
                b.LitStamp = frame;
                cache[Key(b)] = (made[i], load);
            }
        }
        double changingMs = MapChanging();
        int vertices = 0, before = 0;
        long texels = 0;
        foreach (var b in added)
        {
            if (b.Surface == null) continue;
            vertices += b.Surface.Mesh.Vertices.Length;
            before += b.Mesh.Vertices.Length;
            texels += (long)b.Surface.Width * b.Surface.Height;
        }
        double ms = sw.Elapsed.TotalMilliseconds;
        bool saved = false;
        if (level && baked > 0 && ms > StoreAfterMs && DataFolder != null)
        {
            var all2 = new List<(ulong, BakedSurface?)>(added.Count);
            foreach (var b in added)
                if (!b.Released && Bakes(b)) all2.Add((b.ContentHash, b.Surface));
            var maps = new List<BakeStore.ChangingMap>();
            foreach (var (k, e) in changingCache)
                if (e.Load == load) maps.Add(new BakeStore.ChangingMap(k, e.Low, e.High));
            SaveInBackground(DataFolder, levelKey, all2, maps);
            saved = true;
        }
        LastBake = new BakeReport(ms, occlusionMs, hits + stored + baked, hits, stored, before, vertices, texels, field.Count, saved, changingMs, MappedLamps);
        return level;
    }

    /// <summary>
    /// Takes from a stored bake the batches the cache lacked; those not in it stay in <see cref="misses"/>.
    /// Each surface's mesh is gathered again from its merged mesh by the stored layout, spread over
    /// worker threads like the bake itself, so that a new run's load costs about what a reload's does.
    /// </summary>
    /// <remarks>Apart from <see cref="BakeAdded"/>, so that the closure below is made only when a file is read, not on every frame's call.</remarks>
    private int RestoreStored(Dictionary<ulong, BakeStore.Entry> disk, int frame)
    {
        var list = misses.ToArray();
        var restored = new BakedSurface?[list.Length];
        var found = new bool[list.Length];
        Parallel.For(0, list.Length, i =>
        {
            if (!disk.TryGetValue(list[i].ContentHash, out var e)) return;
            if (e.Unsuited) found[i] = true;
            else found[i] = (restored[i] = BakedSurface.FromStored(list[i].Mesh, e.Width, e.Height, e.Occlusion, e.Texels, e.Layout)) != null;
        });
        misses.Clear();
        int stored = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var b = list[i];
            if (!found[i])
            {
                misses.Add(b);
                continue;
            }
            b.Surface = restored[i];
            b.LitStamp = frame;
            cache[Key(b)] = (restored[i], load);
            stored++;
        }
        return stored;
    }

    /// <summary>
    /// Writes a level's bake on a worker thread: the surfaces never change once made, and the write
    /// (flushed to the disk) would otherwise hold up the level's first frame.
    /// </summary>
    private void SaveInBackground(string folder, ulong levelKey, List<(ulong, BakedSurface?)> surfaces, List<BakeStore.ChangingMap> changing) =>
        Saving = Task.Run(() => BakeStore.Save(folder, levelKey, surfaces, changing));

    /// <summary>Bakes the batches the cache lacked, spread over worker threads (each batch alone, so the result does not depend on their order).</summary>
    private BakedSurface?[] BakeMisses(Occlusion occ)
    {
        var lights = field;
        var amb = ambient;
        var list = misses.ToArray();
        var made = new BakedSurface?[list.Length];
        Parallel.For(0, list.Length, i => made[i] = BakedSurface.Bake(list[i].Mesh, occ, lights, amb));
        return made;
    }

    /// <summary>Lights again, without the lamps that left and with those that joined, every baked batch they reach.</summary>
    /// <returns>How many batches were lit again; their <see cref="StaticBatch.Surface"/> holds the new light.</returns>
    public int Relight(IReadOnlyList<StaticBatch> all, List<StaticBatch> relit, int frame)
    {
        relit.Clear();
        if (changed.Count == 0 && !relightAll) return 0;
        RefreshField();
        foreach (var b in all)
        {
            if (b.Surface == null || b.LitStamp == frame) continue;
            bool reached = relightAll;
            for (int i = 0; i < changed.Count && !reached; i++) reached = LightField.Reaches(changed[i], b.Bounds);
            if (reached) relit.Add(b);
        }
        LightAgain(relit, field, ambient, relightAll ? [] : changed.ToArray(), frame);
        changed.Clear();
        relightAll = false;
        return relit.Count;
    }

    /// <summary>
    /// Each batch is lit alone, so they are spread over worker threads: a lamp switched off mid-play
    /// (a region's worth of light maps lit again) then costs its frame less.
    /// </summary>
    /// <remarks>Apart from <see cref="Relight"/>, so that the closure below is made only when something is lit again, not on every frame's call.</remarks>
    /// <param name="only">The lamps that joined or left: only the texels they reach are lit again (none: every texel).</param>
    private static void LightAgain(List<StaticBatch> batches, LightField lights, Vector3 ambient, LightData[] only, int frame)
    {
        if (batches.Count == 1) Relit(batches[0], lights, ambient, only, frame);
        else if (batches.Count > 1) Parallel.For(0, batches.Count, i => Relit(batches[i], lights, ambient, only, frame));
    }

    /// <summary>A new surface, so that the cached bake of the level as loaded stays as it was.</summary>
    private static void Relit(StaticBatch b, LightField lights, Vector3 ambient, LightData[] only, int frame)
    {
        b.Surface = b.Surface!.WithLights(lights, ambient, only);
        b.LitStamp = frame;
    }

    /// <summary>Whether a batch takes baked light (unlit materials show their colour as it is).</summary>
    public static bool Bakes(StaticBatch b) => b.Material.Shader != BuiltinShaders.Unlit;

    private ulong Key(StaticBatch b) => StableHash.Add(StableHash.Add(StableHash.Add(StableHash.Add(b.ContentHash, geometryKey), fieldKey), BakedSurface.TexelSize), ambient);

    private void RefreshField()
    {
        if (!fieldStale) return;
        fieldStale = false;
        var list = new List<LightData>(inBake.Count);
        foreach (var t in inBake.Values)
            if (t.Lit) list.Add(t.Data);
        foreach (var c in changingList)
            if (c.InField) list.Add(c.RestLight);
        var lights = list.ToArray();
        Array.Sort(lights, LightField.Order);
        field = new LightField(lights);
        ulong k = 0x13198A2E03707344UL;
        foreach (ref readonly var d in lights.AsSpan())
            k = StableHash.Add(StableHash.Add(StableHash.Add(StableHash.Add(StableHash.Add(k, d.Position), d.Color), d.Direction), d.InvRange2), StableHash.Add(StableHash.Add(0UL, d.ConeScale), d.ConeOffset));
        fieldKey = k;
    }

    /// <summary>Keeps the bakes of the current and the previous level only.</summary>
    private void Evict()
    {
        stale.Clear();
        foreach (var (k, e) in cache)
            if (e.Load < load - 1) stale.Add(k);
        foreach (var k in stale) cache.Remove(k);
        stale.Clear();
        foreach (var (k, e) in changingCache)
            if (e.Load < load - 1) stale.Add(k);
        foreach (var k in stale) changingCache.Remove(k);
    }
}

/// <summary>What baking a level's new batches took.</summary>
/// <param name="Milliseconds">The whole bake, including cache look-ups and the occlusion grid.</param>
/// <param name="OcclusionMilliseconds">Of that, marking the static geometry for occlusion (0 when every batch came from the cache).</param>
/// <param name="Batches">Batches baked or taken from the cache.</param>
/// <param name="CacheHits">Of those, taken from the cache in memory.</param>
/// <param name="DiskHits">Of those, taken from the bakes kept on disk.</param>
/// <param name="SourceVertices">Vertices of those batches as merged.</param>
/// <param name="Vertices">Vertices drawn after the bake (some are doubled where two light-map charts meet).</param>
/// <param name="Texels">Light-map texels over those batches.</param>
/// <param name="Lamps">Lamps in the bake.</param>
/// <param name="Stored">Whether the bake is being written to disk for the next run (see <see cref="LightBaker.Saving"/>).</param>
/// <param name="ChangingMilliseconds">Of the whole, laying the changing lamps' light into their maps (never cached: it is quick).</param>
/// <param name="ChangingLamps">Changing lamps in those maps.</param>
public readonly record struct BakeReport(double Milliseconds, double OcclusionMilliseconds, int Batches, int CacheHits, int DiskHits, int SourceVertices, int Vertices, long Texels, int Lamps, bool Stored, double ChangingMilliseconds = 0, int ChangingLamps = 0);
