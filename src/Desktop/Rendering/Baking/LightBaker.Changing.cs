using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering.Baking;

/// <summary>
/// A lamp that stays where it is but changes its brightness (<see cref="Light.Flickers"/>): a failing
/// panel, or one the game switches off. Its light at rest (as it shone when the level was baked) is in
/// the light map with the steady lamps'; its light at unit colour is in a channel of the changing-light
/// map of every surface it reaches, and while it is away from rest the shader adds that channel
/// times the difference of its colour from rest. A lamp at rest, as a failing panel is most of the
/// time, costs nothing at all.
/// </summary>
internal sealed class ChangingLamp
{
    public required Light Light;

    /// <summary>The lamp's light as baked (its colour is not used: the frame's colour is).</summary>
    public LightData Shape;

    public int TransformVersion;
    public LightType Type;
    public float Range, SpotAngle, SpotInner;

    /// <summary>Moved, reshaped, or met after its surfaces were baked: lit per pixel from then on.</summary>
    public bool Out;

    /// <summary>In the changing-light map of some surface.</summary>
    public bool Placed;

    /// <summary>The last frame stamp the lamp was enabled in.</summary>
    public int Seen;

    /// <summary>Its colour times its intensity, the last frame it was seen.</summary>
    public Vector3 Colour;

    /// <summary>Its colour times its intensity when it was met: the light the light map holds for it.</summary>
    public Vector3 Rest;

    /// <summary>Its light at rest is in the baked light.</summary>
    public bool InField;

    /// <summary>Its light at rest, as the bake takes it.</summary>
    public LightData RestLight => Shape with { Color = Rest, Strength = 0.2126f * Rest.X + 0.7152f * Rest.Y + 0.0722f * Rest.Z };
}

/// <summary>
/// The changing lamps that reach one baked surface, one a channel: the first four in <see cref="Texels"/>,
/// any more (up to <see cref="LightBaker.ChangingPerSurface"/>) in <see cref="TexelsHigh"/>.
/// </summary>
internal sealed class ChangingLight
{
    public ChangingLight(ChangingLamp[] lamps, byte[] texels, byte[]? texelsHigh, int width, int height)
    {
        Lamps = lamps;
        Texels = texels;
        TexelsHigh = texelsHigh;
        Width = width;
        Height = height;
    }

    public ChangingLamp[] Lamps { get; }

    /// <summary>RGBA8, laid out like the surface's light map.</summary>
    public byte[] Texels { get; }

    /// <summary>The fifth lamp on, laid out the same; null for four or fewer.</summary>
    public byte[]? TexelsHigh { get; }

    public int Width { get; }

    public int Height { get; }
}

internal sealed partial class LightBaker
{
    /// <summary>Lamps one surface's changing-light maps hold (the channels of two textures).</summary>
    public const int ChangingPerSurface = 8;

    /// <summary>Lamps one changing-light texture holds.</summary>
    public const int ChangingPerMap = 4;

    private readonly Dictionary<Light, ChangingLamp> changingLamps = new(ReferenceEqualityComparer.Instance);
    private readonly List<ChangingLamp> changingList = new();
    private readonly List<(StaticBatch Batch, List<ChangingLamp> Lamps)> planned = new();

    // Changing-light texels by the surface's bake key and the lamps' shapes, kept like the bakes
    // (the current level's and the one before), so that a reload lays out no map again; a level
    // whose bake is kept on disk keeps them there too, for the next run.
    private readonly Dictionary<ulong, (byte[] Low, byte[]? High, int Load)> changingCache = new();

    /// <summary>Lamps whose light is in changing-light maps now.</summary>
    public int MappedLamps { get; private set; }

    /// <summary>
    /// How far a mapped lamp's colour of this frame is from its rest (which the light map holds): its
    /// rest taken away while it is switched off or gone, none once it is lit per pixel.
    /// </summary>
    public Vector3 ColourOf(ChangingLamp c)
    {
        if (c.Out) return Vector3.Zero;
        var now = c.Seen == stamp ? c.Colour : Vector3.Zero;
        return c.InField ? now - c.Rest : now;
    }

    /// <summary>Whether a light's light reaches baked surfaces through their maps, baked or changing (so the per-pixel path must leave it out there). Cached; no allocation.</summary>
    public Predicate<Light> InMaps => inMaps ??= l => inBake.ContainsKey(l) || (changingLamps.TryGetValue(l, out var c) && c.Placed && !c.Out);

    private Predicate<Light>? inMaps;

    private void TrackChanging(Light l)
    {
        if (changingLamps.TryGetValue(l, out var c))
        {
            if (c.Out) return;
            if (c.TransformVersion != l.Transform.Version || c.Type != l.Type || c.Range != l.Range || c.SpotAngle != l.SpotAngle || c.SpotInner != l.SpotInnerFraction)
            {
                // The baked shape no longer fits: per pixel for good, its channels go dark and its
                // light at rest leaves the light map.
                PutOut(c);
                return;
            }
            c.Seen = stamp;
            c.Colour = Colour(l);
            return;
        }
        // Its shape at unit colour: the map is scaled by the colour of each frame, and a lamp met dark
        // (a flicker at its lowest) still has the shape the map needs.
        var shape = ShapeOf(l);
        c = new ChangingLamp
        {
            Light = l, Shape = shape, TransformVersion = l.Transform.Version, Type = l.Type, Range = l.Range,
            SpotAngle = l.SpotAngle, SpotInner = l.SpotInnerFraction, Seen = stamp, Colour = Colour(l), Rest = Colour(l),
        };
        changingLamps.Add(l, c);
        changingList.Add(c);
    }

    private static Vector3 Colour(Light l) => l.Intensity <= 0f ? Vector3.Zero : new Vector3(l.Color.X, l.Color.Y, l.Color.Z) * l.Intensity;

    /// <summary>The light's shape (position, reach, cone) as if it shone white at unit intensity.</summary>
    private static LightData ShapeOf(Light l)
    {
        var d = new LightData
        {
            Position = l.Transform.Position, Range = l.Range, InvRange2 = 1f / (l.Range * l.Range), Color = Vector3.One, Strength = 1f,
            Direction = Vector3.UnitY, ConeOffset = 1f,
        };
        if (l.Type == LightType.Spot) d.AimCone(l);
        return d;
    }

    /// <summary>At a level's bake, forgets the changing lamps of the scene before (those not met this frame).</summary>
    private void ForgetChangingLampsNotSeen()
    {
        for (int i = changingList.Count - 1; i >= 0; i--)
        {
            var c = changingList[i];
            if (c.Seen == stamp && !c.Light.IsDestroyed) continue;
            changingLamps.Remove(c.Light);
            changingList.RemoveAt(i);
        }
        MappedLamps = 0;
        foreach (var c in changingList)
        {
            c.Placed = false;
            // Met again at a new level's bake: its rest is what it shows now.
            if (c.Out) continue;
            if (c.InField) fieldStale = true;
            c.InField = false;
            c.Rest = c.Colour;
        }
    }

    /// <summary>Lit per pixel from now on: out of every map, and its light at rest out of the light map.</summary>
    private void PutOut(ChangingLamp c)
    {
        if (c.Out) return;
        c.Out = true;
        if (c.Placed) MappedLamps--;
        if (c.InField)
        {
            c.InField = false;
            Changed(c.RestLight);
        }
    }

    /// <summary>
    /// Before new batches are baked, decides which changing lamps go into their maps: those that reach
    /// them, at most <see cref="ChangingPerSurface"/> a batch. Where more reach one batch, the farthest
    /// of them are lit per pixel everywhere instead (a lamp must be either in every map it reaches or in
    /// none, since the per-pixel light grid is one for all surfaces). The lamps that stay join the baked
    /// light at rest, so that the bake of the batches holds them.
    /// </summary>
    /// <param name="level">A level's bake: every lamp met so far may be placed; those that reach no batch are lit per pixel. Otherwise only those already placed.</param>
    private void PlanChanging(List<StaticBatch> added, bool level)
    {
        planned.Clear();
        if (changingList.Count == 0) return;
        foreach (var b in added)
        {
            b.Changing = null;
            if (b.Released || !Bakes(b)) continue;
            List<ChangingLamp>? list = null;
            foreach (var c in changingList)
            {
                if (c.Out || (!level && !c.Placed)) continue;
                if (!LightField.Reaches(c.Shape, b.Bounds)) continue;
                (list ??= new List<ChangingLamp>()).Add(c);
            }
            if (list != null) planned.Add((b, list));
        }
        foreach (var (b, list) in planned)
        {
            list.RemoveAll(static c => c.Out);
            if (list.Count <= ChangingPerSurface) continue;
            var centre = b.Bounds.Center;
            list.Sort((x, y) => Vector3.DistanceSquared(x.Shape.Position, centre).CompareTo(Vector3.DistanceSquared(y.Shape.Position, centre)));
            for (int i = ChangingPerSurface; i < list.Count; i++) PutOut(list[i]);
            list.RemoveRange(ChangingPerSurface, list.Count - ChangingPerSurface);
        }
        // A lamp put out by a later batch leaves the lists of earlier ones.
        var reached = new HashSet<ChangingLamp>(ReferenceEqualityComparer.Instance);
        foreach (var (_, list) in planned)
        {
            list.RemoveAll(static c => c.Out);
            reached.UnionWith(list);
        }
        foreach (var c in changingList)
        {
            if (c.Out) continue;
            if (!reached.Contains(c))
            {
                if (level) PutOut(c);
                continue;
            }
            if (!c.InField && c.Rest != Vector3.Zero)
            {
                c.InField = true;
                Changed(c.RestLight);
            }
        }
    }

    /// <summary>Lays the planned lamps' light into the maps of the batches just baked.</summary>
    /// <returns>Milliseconds taken.</returns>
    private double MapChanging()
    {
        if (planned.Count == 0) return 0;
        var sw = Stopwatch.StartNew();
        var targets = planned.Where(t => t.Batch.Surface != null && t.Lamps.Count > 0).ToArray();
        var made = new ChangingLight[targets.Length];
        var keys = new ulong[targets.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            ulong k = StableHash.Add(Key(targets[i].Batch), 0x4348414EUL);
            foreach (var c in targets[i].Lamps)
                k = StableHash.Add(StableHash.Add(StableHash.Add(StableHash.Add(StableHash.Add(k, c.Shape.Position), c.Shape.InvRange2), c.Shape.Direction), c.Shape.ConeScale), c.Shape.ConeOffset);
            keys[i] = k;
        }
        Parallel.For(0, targets.Length, i =>
        {
            var (b, list) = targets[i];
            var s = b.Surface!;
            // One read from a stored bake is checked against the surface it is for.
            int size = s.Width * s.Height * 4;
            if (changingCache.TryGetValue(keys[i], out var kept) && kept.Low.Length == size && (kept.High?.Length ?? size) == size
                && (kept.High != null) == (list.Count > ChangingPerMap))
            {
                made[i] = new ChangingLight([.. list], kept.Low, kept.High, s.Width, s.Height);
                return;
            }
            Span<LightData> shapes = stackalloc LightData[ChangingPerSurface];
            for (int k = 0; k < list.Count; k++) shapes[k] = list[k].Shape;
            int low = Math.Min(list.Count, ChangingPerMap);
            made[i] = new ChangingLight([.. list], s.ChangingTexels(shapes[..low]), list.Count > low ? s.ChangingTexels(shapes[low..list.Count]) : null, s.Width, s.Height);
        });
        for (int i = 0; i < targets.Length; i++)
        {
            changingCache[keys[i]] = (made[i].Texels, made[i].TexelsHigh, load);
            targets[i].Batch.Changing = made[i];
            foreach (var c in made[i].Lamps)
            {
                if (c.Placed) continue;
                c.Placed = true;
                MappedLamps++;
            }
        }
        planned.Clear();
        return sw.Elapsed.TotalMilliseconds;
    }

    /// <summary>Changing lamps met since the last level's bake that no map holds are lit per pixel from now on.</summary>
    public void SettleChanging()
    {
        var list = CollectionsMarshal.AsSpan(changingList);
        foreach (var c in list)
            if (!c.Placed) PutOut(c);
    }
}
