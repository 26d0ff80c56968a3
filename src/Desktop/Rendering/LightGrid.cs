using System.Numerics;
using System.Runtime.CompilerServices;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// Which lights shade each part of the view: a square grid of cells on the ground plane around the
/// camera, each naming the few lights that reach it most strongly.
/// </summary>
/// <remarks>
/// A level holds hundreds of lamps; a pixel is shaded with the <see cref="LightsPerCell"/> lights of
/// its cell, looked up in a small texture, so that the cost per pixel does not grow with the number
/// of lamps and draws need no lights of their own (and so can be large). Per frame,
/// <see cref="Build"/> keeps the enabled lights whose reach touches the view (the nearest
/// <see cref="MaxLights"/> of them) in a table whose entry 0 gives no light, then for each light
/// visits only the cells within its range. Cells ignore height: a cell is taken to span a few metres
/// below and above the camera. Lights a cell has no room for are not simply lost: an estimate of
/// their light there goes into <see cref="Fill"/>, which the shader reads filtered between cells, so
/// that where lamps stand densely the fifth strongest fades across a cell border instead of
/// stopping at it.
/// </remarks>
internal sealed class LightGrid
{
    public const int LightsPerCell = 4;

    /// <summary>Lights in the table besides the empty entry 0 (cell indices are bytes).</summary>
    public const int MaxLights = 127;

    private LightData[] lights = new LightData[MaxLights + 1];
    private float[] scores = Array.Empty<float>();
    private readonly List<(float Distance, int Index)> nearest = new(256);
    private LightData[] gathered = new LightData[256];

    public LightGrid(float cellSize = 2f)
    {
        CellSize = cellSize;
        // The first sort of the nearest lights loads the sort's generic helpers, which allocates:
        // done here, not in the first frame that has more lights in view than the table holds.
        for (int i = 0; i < 32; i++) nearest.Add((32 - i, i));
        nearest.Sort(NearestFirst);
        nearest.Clear();
    }

    private static readonly Comparison<(float Distance, int Index)> NearestFirst = static (a, b) => a.Distance.CompareTo(b.Distance);

    public float CellSize { get; }

    /// <summary>Cells along each side.</summary>
    public int Size { get; private set; }

    /// <summary>World X and Z of the grid's corner (cell 0, 0).</summary>
    public Vector2 Origin { get; private set; }

    /// <summary>Per cell (row by row along Z, then X), <see cref="LightsPerCell"/> table indices, 0 for none.</summary>
    public byte[] Cells { get; private set; } = Array.Empty<byte>();

    /// <summary>Per cell (same order as <see cref="Cells"/>), RGB light of the lights the cell left out.</summary>
    public float[] Fill { get; private set; } = Array.Empty<float>();

    /// <summary>Whether the table holds a spot light (else the shader can skip the cones).</summary>
    public bool AnySpot { get; private set; }

    /// <summary>Entries in the table, counting the empty entry 0.</summary>
    public int TableCount { get; private set; } = 1;

    public ref readonly LightData this[int index] => ref lights[index];

    /// <summary>Lights whose reach touched the view before the table was cut to <see cref="MaxLights"/>.</summary>
    public int VisibleLights { get; private set; }

    // The grid is built every frame with loops the runtime would otherwise recompile while the game
    // runs (a hitch, and a few bytes the runtime allocates on the drawing thread at that moment, long
    // after the load): its loops are compiled fully optimised from their first call.
    /// <param name="viewDistance">How far the view reaches (fog or far plane); the grid covers it around the eye.</param>
    /// <param name="skip">Lights to leave out (those already baked into the surfaces), or none.</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(IReadOnlyList<Light> source, in Frustum frustum, Vector3 eye, float viewDistance, Predicate<Light>? skip = null)
    {
        int size = Math.Clamp((int)MathF.Ceiling(2f * MathF.Min(viewDistance, 256f) / CellSize) + 2, 8, 256);
        if (size != Size)
        {
            Size = size;
            Cells = new byte[size * size * LightsPerCell];
            scores = new float[size * size * LightsPerCell];
            Fill = new float[size * size * 3];
        }
        else
        {
            Array.Clear(Cells);
            Array.Clear(scores);
            Array.Clear(Fill);
        }
        // Aligned to whole cells so that a lamp's cells do not change as the camera moves.
        float half = size * CellSize * 0.5f;
        Origin = new Vector2(MathF.Floor((eye.X - half) / CellSize) * CellSize, MathF.Floor((eye.Z - half) / CellSize) * CellSize);

        int n = Gather(source, frustum, skip);
        VisibleLights = n;
        nearest.Clear();
        for (int i = 0; i < n; i++) nearest.Add((Vector3.DistanceSquared(gathered[i].Position, eye), i));
        if (n > MaxLights) nearest.Sort(NearestFirst);
        int count = Math.Min(n, MaxLights);
        lights[0] = new LightData { Position = new Vector3(0f, -1e6f, 0f), InvRange2 = 1f, ConeOffset = 1f, Direction = Vector3.UnitY };
        AnySpot = false;
        for (int i = 0; i < count; i++)
        {
            lights[i + 1] = gathered[nearest[i].Index];
            AnySpot |= lights[i + 1].ConeScale > 0f;
        }
        TableCount = count + 1;

        float yLow = eye.Y - 3f, yHigh = eye.Y + 4f;
        for (int li = 1; li <= count; li++)
        {
            ref readonly var d = ref lights[li];
            int x0 = Math.Max(0, (int)MathF.Floor((d.Position.X - d.Range - Origin.X) / CellSize));
            int x1 = Math.Min(size - 1, (int)MathF.Floor((d.Position.X + d.Range - Origin.X) / CellSize));
            int z0 = Math.Max(0, (int)MathF.Floor((d.Position.Z - d.Range - Origin.Y) / CellSize));
            int z1 = Math.Min(size - 1, (int)MathF.Floor((d.Position.Z + d.Range - Origin.Y) / CellSize));
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var min = new Vector3(Origin.X + x * CellSize, yLow, Origin.Y + z * CellSize);
                var box = Bounds.FromMinMax(min, min + new Vector3(CellSize, yHigh - yLow, CellSize));
                float s = Score(d, box);
                if (s <= 0f) continue;
                int cell = z * size + x;
                int left = Insert(cell * LightsPerCell, (byte)li, s);
                if (left != 0) AddFill(cell, left, box);
            }
        }
    }

    /// <summary>How strongly a light can light the nearest point of a box (0 when it cannot reach it).</summary>
    public static float Score(in LightData d, in Bounds box)
    {
        Vector3 nearestPoint = Vector3.Clamp(d.Position, box.Min, box.Max);
        float d2 = Vector3.DistanceSquared(nearestPoint, d.Position);
        float f = d2 * d.InvRange2;
        if (f >= 1f) return 0f;
        if (OutsideSpot(d, box)) return 0f;
        float window = 1f - f * f;
        return d.Strength * window * window / (1f + d2);
    }

    /// <summary>Whether a box lies wholly where a spot light gives nothing (false for a point light).</summary>
    public static bool OutsideSpot(in LightData d, in Bounds box)
    {
        if (d.ConeScale <= 0f) return false;
        // A spot light lights nothing behind the plane through it across its beam.
        Vector3 n = d.Direction, e = box.Extents;
        float r = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
        if (Vector3.Dot(box.Center - d.Position, n) < -r) return true;
        // Nor anything outside its cone, so that a narrow beam (the flashlight) costs only the
        // cells and surfaces it falls on.
        return OutsideCone(d, box);
    }

    /// <summary>
    /// Whether a box lies wholly outside a spot light's cone. Each slice of the box (cells are tall, so
    /// they are cut into up to four slices along their height) is tested by its bounding sphere against
    /// the cone widened by the sphere's angular radius: never outside when it is not, a little
    /// generous at the cone's edge.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool OutsideCone(in LightData d, in Bounds box)
    {
        float outerAngle = MathF.Acos(Math.Clamp(-d.ConeOffset / d.ConeScale, -1f, 1f));
        Vector3 e = box.Extents;
        int slices = Math.Clamp((int)MathF.Ceiling(e.Y / MathF.Max(MathF.Min(e.X, e.Z), 1e-3f)), 1, 4);
        var slice = new Vector3(e.X, e.Y / slices, e.Z);
        float radius = slice.Length();
        for (int i = 0; i < slices; i++)
        {
            Vector3 v = box.Center + new Vector3(0f, slice.Y * (2 * i + 1) - e.Y, 0f) - d.Position;
            float dist = v.Length();
            if (dist <= radius) return false;
            float outer = outerAngle + MathF.Asin(radius / dist);
            if (outer >= MathF.PI || Vector3.Dot(v, d.Direction) >= dist * MathF.Cos(outer)) return false;
        }
        return true;
    }

    /// <summary>Puts a light into a cell's list (strongest first); returns the light left out, or 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Insert(int at, byte light, float score)
    {
        int k = LightsPerCell - 1;
        if (scores[at + k] >= score) return light;
        int evicted = Cells[at + k];
        while (k > 0 && scores[at + k - 1] < score)
        {
            scores[at + k] = scores[at + k - 1];
            Cells[at + k] = Cells[at + k - 1];
            k--;
        }
        scores[at + k] = score;
        Cells[at + k] = light;
        return evicted;
    }

    /// <summary>A left-out light's light at the cell, as a surface turned half toward it would get it.</summary>
    private void AddFill(int cell, int light, in Bounds box)
    {
        ref readonly var d = ref lights[light];
        float strength = Score(d, box) / MathF.Max(d.Strength, 1e-6f);
        int at = cell * 3;
        Fill[at] += d.Color.X * strength * 0.5f;
        Fill[at + 1] += d.Color.Y * strength * 0.5f;
        Fill[at + 2] += d.Color.Z * strength * 0.5f;
    }

    /// <summary>The enabled lights with light to give whose reach touches the view, less those <paramref name="skip"/> names.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Gather(IReadOnlyList<Light> source, in Frustum frustum, Predicate<Light>? skip)
    {
        int n = 0;
        for (int i = 0; i < source.Count; i++)
        {
            var l = source[i];
            if (skip != null && skip(l)) continue;
            if (!LightData.TryFrom(l, out var d)) continue;
            if (!frustum.Intersects(d.Position, d.Range)) continue;
            if (n == gathered.Length) Array.Resize(ref gathered, n * 2);
            gathered[n++] = d;
        }
        return n;
    }
}

/// <summary>One light as the shader needs it.</summary>
internal struct LightData
{
    /// <summary>
    /// A spot light's direction and cone: the cone factor clamp(cos * ConeScale + ConeOffset, 0, 1) is 1
    /// inside the inner cone and 0 outside the outer one (one copy for the light grid and the bake).
    /// </summary>
    public void AimCone(Light l)
    {
        Direction = l.Transform.Forward;
        float halfAngle = l.SpotAngle * MathF.PI / 360f;
        float cosOuter = MathF.Cos(halfAngle);
        float cosInner = MathF.Cos(halfAngle * Math.Clamp(l.SpotInnerFraction, 0f, 0.99f));
        ConeScale = 1f / MathF.Max(cosInner - cosOuter, 1e-4f);
        ConeOffset = -cosOuter * ConeScale;
    }

    /// <summary>The light as the shader takes it; false when it gives no light.</summary>
    public static bool TryFrom(Light l, out LightData d)
    {
        d = default;
        if (l.Intensity <= 0f) return false;
        Vector3 rgb = new Vector3(l.Color.X, l.Color.Y, l.Color.Z) * l.Intensity;
        if (rgb.X + rgb.Y + rgb.Z <= 0f) return false;
        float range = l.Range;
        d.Position = l.Transform.Position;
        d.Range = range;
        d.InvRange2 = 1f / (range * range);
        d.Color = rgb;
        d.Strength = 0.2126f * rgb.X + 0.7152f * rgb.Y + 0.0722f * rgb.Z;
        if (l.Type == LightType.Spot)
        {
            d.AimCone(l);
        }
        else
        {
            d.Direction = Vector3.UnitY;
            d.ConeScale = 0f;
            d.ConeOffset = 1f;
        }
        return true;
    }

    /// <summary>
    /// The light reaching a surface point with normal <paramref name="n"/>, exactly as the world
    /// shader computes it per pixel (so that baked and per-pixel light match).
    /// </summary>
    public readonly Vector3 At(Vector3 p, Vector3 n)
    {
        Vector3 toLight = Position - p;
        float d2 = MathF.Max(Vector3.Dot(toLight, toLight), 1e-4f);
        float inv = 1f / MathF.Sqrt(d2);
        float f = d2 * InvRange2;
        float window = MathF.Max(1f - f * f, 0f);
        if (window <= 0f) return Vector3.Zero;
        float ndl = Math.Clamp(Vector3.Dot(n, toLight) * (inv * 0.8333f) + 0.1667f, 0f, 1f);
        float cone = Math.Clamp(Vector3.Dot(Direction, toLight) * (-inv * ConeScale) + ConeOffset, 0f, 1f);
        return Color * (window * window * cone * cone * ndl / (1f + d2));
    }

    public Vector3 Position;
    public float Range;
    public float InvRange2;
    public Vector3 Color;
    public float Strength;
    public Vector3 Direction;
    public float ConeScale;
    public float ConeOffset;
}
