using System.Numerics;

namespace Greyhalls.Platform.Rendering;

/// <summary>
/// Triangle mesh data in the object's local space (X right, Y up, Z forward; metres).
/// </summary>
/// <remarks>
/// Triangles are listed clockwise when seen from their front side, as in the left-handed world
/// space the game uses; the desktop renderer flips the winding when it converts to its own space.
/// The arrays are owned by the mesh; after a change call <see cref="MarkChanged"/> so that the
/// renderer uploads the mesh again and the bounds are recomputed.
/// </remarks>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException("normals and uvs must have one entry per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must hold whole triangles", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException("index out of range", nameof(indices));
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        RecomputeBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }

    /// <summary>Optional per-vertex colours (RGBA 0..1), multiplied with the material colour.</summary>
    public Vector4[]? Colors { get; set; }

    /// <summary>Axis-aligned bounds in local space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>Incremented by <see cref="MarkChanged"/>; the renderer re-uploads when it differs.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        RecomputeBounds();
        Version++;
    }

    private void RecomputeBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = Vertices[0], max = Vertices[0];
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }
}
