using System.Numerics;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// A flat walkable area at one height: an axis-aligned rectangle or a convex polygon, given in the
/// horizontal plane (a <see cref="Vector2"/>'s X is world X, its Y is world Z).
/// </summary>
/// <remarks>
/// Floors whose heights differ by at most <see cref="NavMeshBuilder.LevelTolerance"/> form one level;
/// floors of one level that touch or overlap are joined into one walkable area. Floors of different
/// levels are never connected.
/// </remarks>
public sealed class NavFloor
{
    private readonly Vector2[] outline;

    private NavFloor(Vector2[] outline, float height, bool isRectangle)
    {
        this.outline = outline;
        Height = height;
        IsRectangle = isRectangle;
        MinX = MinZ = float.PositiveInfinity;
        MaxX = MaxZ = float.NegativeInfinity;
        foreach (Vector2 p in outline)
        {
            MinX = MathF.Min(MinX, p.X);
            MaxX = MathF.Max(MaxX, p.X);
            MinZ = MathF.Min(MinZ, p.Y);
            MaxZ = MathF.Max(MaxZ, p.Y);
        }
    }

    /// <summary>World height (Y) of the walking surface.</summary>
    public float Height { get; }

    /// <summary>The outline in the horizontal plane (X, Z), counter-clockwise or clockwise.</summary>
    public ReadOnlySpan<Vector2> Outline => outline;

    /// <summary>True for a floor made by <see cref="Rectangle"/>.</summary>
    public bool IsRectangle { get; }

    public float MinX { get; }
    public float MaxX { get; }
    public float MinZ { get; }
    public float MaxZ { get; }

    /// <summary>An axis-aligned rectangular floor.</summary>
    /// <exception cref="ArgumentException">The rectangle is empty or not finite.</exception>
    public static NavFloor Rectangle(float minX, float minZ, float maxX, float maxZ, float height)
    {
        if (!(float.IsFinite(minX) && float.IsFinite(minZ) && float.IsFinite(maxX) && float.IsFinite(maxZ) && float.IsFinite(height)))
        {
            throw new ArgumentException("Floor coordinates must be finite.");
        }

        if (!(maxX > minX && maxZ > minZ))
        {
            throw new ArgumentException($"Floor rectangle ({minX}, {minZ})-({maxX}, {maxZ}) is empty.");
        }

        return new NavFloor([new(minX, minZ), new(maxX, minZ), new(maxX, maxZ), new(minX, maxZ)], height, true);
    }

    /// <summary>A convex polygonal floor; the outline is copied.</summary>
    /// <exception cref="ArgumentException">Fewer than three points, a point not finite, or the outline is not convex or has no area.</exception>
    public static NavFloor Polygon(ReadOnlySpan<Vector2> outlineXZ, float height)
    {
        if (outlineXZ.Length < 3)
        {
            throw new ArgumentException("A floor polygon needs at least three points.", nameof(outlineXZ));
        }

        if (!float.IsFinite(height))
        {
            throw new ArgumentException("Floor height must be finite.", nameof(height));
        }

        Vector2[] points = outlineXZ.ToArray();
        int sign = 0;
        float area2 = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            Vector2 a = points[i];
            Vector2 b = points[(i + 1) % points.Length];
            Vector2 c = points[(i + 2) % points.Length];
            if (!(float.IsFinite(a.X) && float.IsFinite(a.Y)))
            {
                throw new ArgumentException("Floor polygon points must be finite.", nameof(outlineXZ));
            }

            area2 += a.X * b.Y - b.X * a.Y;
            float turn = Cross(b - a, c - b);
            // Collinear points are harmless; only a change of turning direction breaks convexity.
            if (MathF.Abs(turn) <= 1e-9f)
            {
                continue;
            }

            int s = turn > 0 ? 1 : -1;
            if (sign != 0 && s != sign)
            {
                throw new ArgumentException("A floor polygon must be convex.", nameof(outlineXZ));
            }

            sign = s;
        }

        if (sign == 0 || MathF.Abs(area2) <= 1e-9f)
        {
            throw new ArgumentException("A floor polygon must have an area.", nameof(outlineXZ));
        }

        return new NavFloor(points, height, false);
    }

    /// <summary>
    /// The X interval covered at depth <paramref name="z"/>, which must lie within [MinZ, MaxZ]
    /// (clamped otherwise). Convexity makes it a single interval.
    /// </summary>
    internal (float Min, float Max) SpanAt(float z)
    {
        if (IsRectangle)
        {
            return (MinX, MaxX);
        }

        z = Math.Clamp(z, MinZ, MaxZ);
        float lo = float.PositiveInfinity;
        float hi = float.NegativeInfinity;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 p = outline[i];
            Vector2 q = outline[(i + 1) % outline.Length];
            if (z < MathF.Min(p.Y, q.Y) || z > MathF.Max(p.Y, q.Y))
            {
                continue;
            }

            if (p.Y == q.Y)
            {
                lo = MathF.Min(lo, MathF.Min(p.X, q.X));
                hi = MathF.Max(hi, MathF.Max(p.X, q.X));
            }
            else
            {
                float x = p.X + (z - p.Y) * (q.X - p.X) / (q.Y - p.Y);
                lo = MathF.Min(lo, x);
                hi = MathF.Max(hi, x);
            }
        }

        return (lo, hi);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
