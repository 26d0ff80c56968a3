using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Desktop.Rendering.Baking;

/// <summary>
/// Ambient occlusion of static surfaces: how much of the open air above a point nearby surfaces of
/// other orientations close off, so that floors darken softly where walls rise from them, and walls
/// where they meet the ceiling and each other.
/// </summary>
/// <remarks>
/// The static geometry is marked into a grid of small cubes, each remembering which of the six axis
/// directions the surfaces inside it face. A point looks out along a fixed fan of directions over its
/// surface and stops at the first cube holding a surface that faces another way than its own (its own
/// surface, and those level with it, do not shade it); near hits shade more than far ones.
/// Deterministic, and immutable once built, so the bake may read it from several threads.
/// </remarks>
internal sealed class Occlusion
{
    /// <summary>How far a point looks for surfaces that shade it, in metres.</summary>
    public const float Radius = 0.9f;

    private const int MaxCells = 24_000_000;
    private static readonly float[] Steps = [0.1f, 0.22f, 0.36f, 0.52f, 0.7f, 0.9f];
    private static readonly Vector3[] Fan = MakeFan();

    private readonly byte[] faces;
    private readonly Vector3 origin;
    private readonly float cell, inv;
    private readonly int nx, ny, nz;

    private Occlusion(byte[] faces, Vector3 origin, float cell, int nx, int ny, int nz)
    {
        this.faces = faces;
        this.origin = origin;
        this.cell = cell;
        inv = 1f / cell;
        this.nx = nx;
        this.ny = ny;
        this.nz = nz;
    }

    /// <summary>Marks the triangles of world-space meshes into a grid covering their bounds.</summary>
    public static Occlusion Build(IReadOnlyList<Mesh> meshes)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var m in meshes)
        {
            if (m.Vertices.Length == 0) continue;
            min = Vector3.Min(min, m.Bounds.Min);
            max = Vector3.Max(max, m.Bounds.Max);
        }
        if (min.X > max.X) return new Occlusion([], Vector3.Zero, 1f, 0, 0, 0);
        float size = 0.2f;
        min -= new Vector3(Radius + 0.5f);
        max += new Vector3(Radius + 0.5f);
        var span = max - min;
        // A very large level gets coarser cubes rather than an unbounded grid.
        while ((double)(span.X / size + 1) * (span.Y / size + 1) * (span.Z / size + 1) > MaxCells) size *= 1.25f;
        int nx = (int)(span.X / size) + 1, ny = (int)(span.Y / size) + 1, nz = (int)(span.Z / size) + 1;
        var o = new Occlusion(new byte[nx * ny * nz], min, size, nx, ny, nz);
        foreach (var m in meshes) o.Mark(m);
        return o;
    }

    /// <summary>The share of the open air a point keeps: 1 in the open, less near other surfaces.</summary>
    public float At(Vector3 p, Vector3 n)
    {
        if (faces.Length == 0) return 1f;
        int own = FaceBit(n);
        Vector3 t = MathF.Abs(n.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX));
        Vector3 b = Vector3.Cross(n, t);
        Vector3 o = p + n * 0.04f;
        float shade = 0f;
        foreach (var f in Fan)
        {
            Vector3 dir = t * f.X + b * f.Y + n * f.Z;
            foreach (float s in Steps)
            {
                int m = FacesAt(o + dir * s);
                if ((m & ~own) == 0) continue;
                shade += 1f - s / (Radius * 1.15f);
                break;
            }
        }
        return 1f - shade / Fan.Length;
    }

    private int FacesAt(Vector3 q)
    {
        int x = (int)MathF.Floor((q.X - origin.X) * inv), y = (int)MathF.Floor((q.Y - origin.Y) * inv), z = (int)MathF.Floor((q.Z - origin.Z) * inv);
        if ((uint)x >= (uint)nx || (uint)y >= (uint)ny || (uint)z >= (uint)nz) return 0;
        return faces[(z * ny + y) * nx + x];
    }

    private void Mark(Mesh m)
    {
        var v = m.Vertices;
        var normals = m.Normals;
        var idx = m.Indices;
        float step = cell * 0.6f;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            Vector3 n = normals[idx[i]] + normals[idx[i + 1]] + normals[idx[i + 2]];
            if (n.LengthSquared() < 1e-8f) continue;
            n = Vector3.Normalize(n);
            byte bit = (byte)FaceBit(n);
            // A shell a little over one cube deep behind the face, so no look-out step jumps over it.
            Vector3 back = -n * (cell * 0.6f);
            float longest = MathF.Max(Vector3.Distance(a, b), MathF.Max(Vector3.Distance(b, c), Vector3.Distance(c, a)));
            int steps = Math.Max(1, (int)MathF.Ceiling(longest / step));
            float k = 1f / steps;
            for (int u = 0; u <= steps; u++)
            for (int w = 0; w <= steps - u; w++)
            {
                Vector3 p = a + (b - a) * (u * k) + (c - a) * (w * k);
                Set(p, bit);
                Set(p + back, bit);
            }
        }
    }

    private void Set(Vector3 q, byte bit)
    {
        int x = (int)MathF.Floor((q.X - origin.X) * inv), y = (int)MathF.Floor((q.Y - origin.Y) * inv), z = (int)MathF.Floor((q.Z - origin.Z) * inv);
        if ((uint)x >= (uint)nx || (uint)y >= (uint)ny || (uint)z >= (uint)nz) return;
        faces[(z * ny + y) * nx + x] |= bit;
    }

    /// <summary>One bit per axis direction a surface faces most (+X, −X, +Y, −Y, +Z, −Z).</summary>
    private static int FaceBit(Vector3 n)
    {
        float ax = MathF.Abs(n.X), ay = MathF.Abs(n.Y), az = MathF.Abs(n.Z);
        if (ax >= ay && ax >= az) return n.X >= 0f ? 1 : 2;
        if (ay >= az) return n.Y >= 0f ? 4 : 8;
        return n.Z >= 0f ? 16 : 32;
    }

    /// <summary>Three rings of look-out directions over a surface (z along the normal), each ring turned
    /// against the last so that no single direction dominates the seams.</summary>
    private static Vector3[] MakeFan()
    {
        float[] elevations = [15f, 38f, 65f];
        const int perRing = 6;
        var fan = new Vector3[elevations.Length * perRing];
        for (int r = 0; r < elevations.Length; r++)
        {
            float e = elevations[r] * MathF.PI / 180f;
            for (int i = 0; i < perRing; i++)
            {
                float a = (i + r / 3f) * MathF.Tau / perRing;
                fan[r * perRing + i] = new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e));
            }
        }
        return fan;
    }
}
