using System.Numerics;

namespace Greyhalls.Platform.Navigation;

/// <summary>
/// Triangles covering a navigation mesh's walkable area: three indices into <see cref="Vertices"/> per
/// triangle, wound clockwise seen from above (front faces up in the left-handed world).
/// </summary>
public sealed class NavMeshTriangulation
{
    private readonly Vector3[] vertices;
    private readonly int[] indices;

    internal NavMeshTriangulation(Vector3[] vertices, int[] indices)
    {
        this.vertices = vertices;
        this.indices = indices;
    }

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<int> Indices => indices;

    public int TriangleCount => indices.Length / 3;
}
