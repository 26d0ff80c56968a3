using System.Numerics;
using Greyhalls.Platform.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Greyhalls.Platform.Physics;

/// <summary>A collider made of a mesh's triangles, or of their convex hull.</summary>
/// <remarks>
/// A plain (non-moving, solid) mesh collider collides with its triangles; rays hit only their front
/// faces. On a rigid body, as a trigger volume, or with <see cref="Convex"/> set, the mesh counts as
/// its convex hull. After changing the mesh's data, assign <see cref="SharedMesh"/> again.
/// </remarks>
public sealed class MeshCollider : Collider
{
    private Mesh? sharedMesh;
    private bool convex;

    /// <summary>The mesh, in the object's local space.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            OnShapeChanged();
        }
    }

    /// <summary>Use the convex hull of the mesh instead of its triangles.</summary>
    public bool Convex
    {
        get => convex;
        set => SetShape(ref convex, value);
    }

    internal override void GetShapeFrame(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
    }

    internal override void BuildShapes(Vector3 scale, bool asConvex, List<RigidBodyShape> output)
    {
        var mesh = sharedMesh;
        if (mesh == null || mesh.Vertices.Length == 0) return;
        var vertices = new JVector[mesh.Vertices.Length];
        for (int i = 0; i < vertices.Length; i++) vertices[i] = mesh.Vertices[i] * scale;

        if (asConvex || convex)
        {
            try
            {
                output.Add(new ColliderHullShape(this, vertices));
            }
            catch (InvalidOperationException)
            {
                // A flat mesh has no volume for a hull: stand in a thin box of its bounds.
                Bounds b = mesh.Bounds;
                Vector3 size = Vector3.Max(Abs(b.Size * scale), new Vector3(1e-3f));
                output.Add(new ColliderTransformedShape(this, new ColliderBoxShape(this, size), b.Center * scale, JMatrix.Identity));
            }
            return;
        }

        if (mesh.Indices.Length == 0) return;
        int[] indices = mesh.Indices;
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            // A mirroring scale turns the triangles' fronts inside out; swap two corners to keep them outward.
            indices = (int[])indices.Clone();
            for (int i = 0; i < indices.Length; i += 3) (indices[i + 1], indices[i + 2]) = (indices[i + 2], indices[i + 1]);
        }
        var triangles = new TriangleMesh(vertices, indices, true);
        for (int i = 0; i < triangles.Indices.Length; i++) output.Add(new ColliderTriangleShape(this, triangles, i));
    }

    internal override Bounds ComputeBounds()
    {
        if (sharedMesh == null) return new Bounds(Transform.Position, Vector3.Zero);
        Bounds local = sharedMesh.Bounds;
        return WorldBox(local.Center, local.Extents);
    }
}
