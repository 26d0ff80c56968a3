using System.Numerics;

namespace Greyhalls.Platform.Navigation;

/// <summary>The result of a navigation-mesh query.</summary>
/// <param name="Position">The point found on the mesh (for a ray, where it stopped).</param>
/// <param name="Normal">Up for a sampled point; for a ray, the horizontal normal of the boundary it met.</param>
/// <param name="Distance">Distance from the query's source to <paramref name="Position"/>.</param>
/// <param name="Polygon">Index into <see cref="NavMesh.Polygons"/>, or -1 when nothing was found.</param>
/// <param name="Hit">True when the query found a point (sampling) or met a boundary (ray).</param>
public readonly record struct NavHit(Vector3 Position, Vector3 Normal, float Distance, int Polygon, bool Hit)
{
    internal static NavHit None => new(new Vector3(float.PositiveInfinity), Vector3.Zero, float.PositiveInfinity, -1, false);
}
