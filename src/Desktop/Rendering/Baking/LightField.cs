using System.Numerics;

namespace Greyhalls.Desktop.Rendering.Baking;

/// <summary>
/// The baked lights of a scene, sorted into square columns of the ground plane so that a point is lit
/// by exactly the lights that reach it, however many the level holds.
/// </summary>
/// <remarks>Immutable once built, so the bake may read it from several threads.</remarks>
internal sealed class LightField
{
    private const float CellSize = 4f;

    private readonly LightData[] lights;
    private readonly int[] cellStart;
    private readonly int[] cellLights;
    private readonly float originX, originZ;
    private readonly int width, depth;

    /// <param name="source">The lights, in an order that does not depend on how the scene was built (see <see cref="Order"/>).</param>
    public LightField(LightData[] source)
    {
        lights = source;
        if (source.Length == 0)
        {
            cellStart = [0, 0];
            cellLights = [];
            width = depth = 1;
            return;
        }
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        foreach (ref readonly var d in source.AsSpan())
        {
            x0 = MathF.Min(x0, d.Position.X - d.Range);
            z0 = MathF.Min(z0, d.Position.Z - d.Range);
            x1 = MathF.Max(x1, d.Position.X + d.Range);
            z1 = MathF.Max(z1, d.Position.Z + d.Range);
        }
        originX = x0;
        originZ = z0;
        width = Math.Clamp((int)MathF.Ceiling((x1 - x0) / CellSize), 1, 4096);
        depth = Math.Clamp((int)MathF.Ceiling((z1 - z0) / CellSize), 1, 4096);
        // Two passes, count then fill: one flat array of light indices, sliced per cell.
        var counts = new int[width * depth + 1];
        ForEachCell(source, (cell, _) => counts[cell + 1]++);
        for (int i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
        cellStart = (int[])counts.Clone();
        cellLights = new int[counts[^1]];
        var next = (int[])counts.Clone();
        ForEachCell(source, (cell, light) => cellLights[next[cell]++] = light);
    }

    public int Count => lights.Length;

    /// <summary>The baked light reaching a point with normal <paramref name="n"/>.</summary>
    public Vector3 At(Vector3 p, Vector3 n)
    {
        int cx = (int)MathF.Floor((p.X - originX) / CellSize), cz = (int)MathF.Floor((p.Z - originZ) / CellSize);
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth) return Vector3.Zero;
        int cell = cz * width + cx;
        Vector3 sum = Vector3.Zero;
        for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++) sum += lights[cellLights[k]].At(p, n);
        return sum;
    }

    /// <summary>Distance from a point to the nearest light that reaches it (infinity when none does).</summary>
    public float NearestDistance(Vector3 p)
    {
        int cx = (int)MathF.Floor((p.X - originX) / CellSize), cz = (int)MathF.Floor((p.Z - originZ) / CellSize);
        if ((uint)cx >= (uint)width || (uint)cz >= (uint)depth) return float.PositiveInfinity;
        int cell = cz * width + cx;
        float best = float.PositiveInfinity;
        for (int k = cellStart[cell], end = cellStart[cell + 1]; k < end; k++)
            best = MathF.Min(best, Vector3.DistanceSquared(lights[cellLights[k]].Position, p));
        return MathF.Sqrt(best);
    }

    /// <summary>
    /// Whether a light reaches into the box: within its range and, for a spot light, in front of it and
    /// inside its cone, outside which its light is exactly zero. The flashlight's narrow beam then costs
    /// per-pixel light only on the surfaces it falls on, not on everything within its range.
    /// </summary>
    public static bool Reaches(in LightData d, in Greyhalls.Platform.Rendering.Bounds box) =>
        Vector3.DistanceSquared(Vector3.Clamp(d.Position, box.Min, box.Max), d.Position) < d.Range * d.Range
        && !LightGrid.OutsideSpot(d, box);

    /// <summary>Sorts lights by position, so that the same lamps always sum in the same order.</summary>
    public static int Order(LightData a, LightData b)
    {
        int c = a.Position.X.CompareTo(b.Position.X);
        if (c != 0) return c;
        c = a.Position.Z.CompareTo(b.Position.Z);
        return c != 0 ? c : a.Position.Y.CompareTo(b.Position.Y);
    }

    private void ForEachCell(LightData[] source, Action<int, int> visit)
    {
        for (int i = 0; i < source.Length; i++)
        {
            ref readonly var d = ref source[i];
            int xa = Math.Max(0, (int)MathF.Floor((d.Position.X - d.Range - originX) / CellSize));
            int xb = Math.Min(width - 1, (int)MathF.Floor((d.Position.X + d.Range - originX) / CellSize));
            int za = Math.Max(0, (int)MathF.Floor((d.Position.Z - d.Range - originZ) / CellSize));
            int zb = Math.Min(depth - 1, (int)MathF.Floor((d.Position.Z + d.Range - originZ) / CellSize));
            for (int z = za; z <= zb; z++)
            for (int x = xa; x <= xb; x++)
                visit(z * width + x, i);
        }
    }
}
