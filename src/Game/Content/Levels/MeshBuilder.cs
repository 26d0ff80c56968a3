using System.Numerics;
using Greyhalls.Platform.Rendering;

namespace Greyhalls.Game.Content.Levels;

/// <summary>Accumulates quads into a mesh, fixing each quad's winding to face its normal.</summary>
/// <remarks>
/// In the game's left-handed space a triangle (a, b, c) seen from its front runs clockwise, which
/// makes the component formula of (b − a) × (c − a) point along the front normal; quads are checked
/// against that and flipped when given the other way round.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;

    public bool IsEmpty => indices.Count == 0;

    /// <summary>Adds the quad a-b-c-d (a loop) facing <paramref name="normal"/>, with UVs per corner.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD)
    {
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        normals.Add(normal); normals.Add(normal); normals.Add(normal); normals.Add(normal);
        uvs.Add(uvA); uvs.Add(uvB); uvs.Add(uvC); uvs.Add(uvD);
        bool front = Vector3.Dot(Vector3.Cross(b - a, c - a), normal) > 0f;
        if (front)
        {
            indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
            indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
        }
        else
        {
            indices.Add(i); indices.Add(i + 2); indices.Add(i + 1);
            indices.Add(i); indices.Add(i + 3); indices.Add(i + 2);
        }
    }

    /// <summary>A horizontal rectangle at height y facing up or down, UVs in metres.</summary>
    public void AddHorizontal(float x0, float z0, float x1, float z1, float y, bool facingUp, float uvScale = 1f)
    {
        var n = facingUp ? Vector3.UnitY : -Vector3.UnitY;
        AddQuad(new(x0, y, z0), new(x0, y, z1), new(x1, y, z1), new(x1, y, z0), n,
            new Vector2(x0, z0) * uvScale, new Vector2(x0, z1) * uvScale, new Vector2(x1, z1) * uvScale, new Vector2(x1, z0) * uvScale);
    }

    /// <summary>
    /// A vertical rectangle from (x0, z0) to (x1, z1) along the ground, between heights y0 and y1,
    /// facing <paramref name="normal"/>; U runs along the wall in metres, V up in metres.
    /// </summary>
    public void AddVertical(float x0, float z0, float x1, float z1, float y0, float y1, Vector3 normal, float uStart, float uvScale = 1f)
    {
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (z1 - z0) * (z1 - z0));
        float u0 = uStart * uvScale, u1 = (uStart + len) * uvScale;
        // V grows downward in the texture: the top of the wall is v = 0 at its top.
        AddQuad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z1), new(x1, y0, z1), normal,
            new Vector2(u0, -y0 * uvScale), new Vector2(u0, -y1 * uvScale), new Vector2(u1, -y1 * uvScale), new Vector2(u1, -y0 * uvScale));
    }

    public Mesh Build(string name) => new(name, vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray());
}
