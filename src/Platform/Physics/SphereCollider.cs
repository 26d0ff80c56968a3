using System.Numerics;
using Greyhalls.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Greyhalls.Platform.Physics;

/// <summary>A sphere collider of <see cref="Radius"/> around <see cref="Center"/> (local space).</summary>
/// <remarks>The radius is scaled by the largest axis of the object's lossy scale.</remarks>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    /// <summary>Radius in local units; default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    /// <summary>The sphere's centre in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    private static float ScaleOf(Vector3 scale) => MathF.Max(MaxOf(scale.X, scale.Y), MathF.Abs(scale.Z));

    internal override void GetShapeFrame(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
    }

    internal override void BuildShapes(Vector3 scale, bool convex, List<RigidBodyShape> output) =>
        output.Add(new ColliderSphereShape(this, MathF.Max(MathF.Abs(radius) * ScaleOf(scale), 1e-4f)));

    internal override Bounds ComputeBounds()
    {
        float r = MathF.Abs(radius) * ScaleOf(Transform.LossyScale);
        return new Bounds(Transform.TransformPoint(center), new Vector3(r));
    }
}
