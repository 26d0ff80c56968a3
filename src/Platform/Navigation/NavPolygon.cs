using System.Numerics;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// One convex cell of a <see cref="NavMesh"/>: an axis-aligned rectangle of walkable floor at the height
/// of its level.
/// </summary>
public readonly record struct NavPolygon(float MinX, float MinZ, float MaxX, float MaxZ, float Height, int Level)
{
    public Vector3 Centre => new((MinX + MaxX) * 0.5f, Height, (MinZ + MaxZ) * 0.5f);

    public float Area => (MaxX - MinX) * (MaxZ - MinZ);

    /// <summary>Whether the horizontal point (x, z) lies on the rectangle, edges included.</summary>
    public bool ContainsXZ(float x, float z, float tolerance = 0f) =>
        x >= MinX - tolerance && x <= MaxX + tolerance && z >= MinZ - tolerance && z <= MaxZ + tolerance;

    /// <summary>The point of the polygon nearest to <paramref name="p"/>.</summary>
    public Vector3 ClosestPoint(Vector3 p) =>
        new(Math.Clamp(p.X, MinX, MaxX), Height, Math.Clamp(p.Z, MinZ, MaxZ));
}
