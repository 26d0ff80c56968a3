using System.Numerics;
using Greyhalls.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Greyhalls.Platform.Physics;

/// <summary>A box collider: <see cref="Size"/> around <see cref="Center"/>, both in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    /// <summary>Edge lengths in local space (scaled by the object's lossy scale); default (1, 1, 1).</summary>
    public Vector3 Size
    {
        get => size;
        set => SetShape(ref size, value);
    }

    /// <summary>The box's centre in local space; default the object's origin.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    internal override void GetShapeFrame(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
    }

    internal override void BuildShapes(Vector3 scale, bool convex, List<RigidBodyShape> output)
    {
        Vector3 s = Vector3.Max(Abs(size * scale), new Vector3(1e-4f));
        output.Add(new ColliderBoxShape(this, s));
    }

    internal override Bounds ComputeBounds() => WorldBox(center, Abs(size) * 0.5f);
}
