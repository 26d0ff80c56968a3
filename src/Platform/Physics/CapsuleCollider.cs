using System.Numerics;
using Greyhalls.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Greyhalls.Platform.Physics;

/// <summary>
/// A capsule collider: two half-spheres of <see cref="Radius"/> joined by a cylinder, <see cref="Height"/>
/// long in all along the local <see cref="Direction"/> axis, around <see cref="Center"/>.
/// </summary>
/// <remarks>
/// The height is scaled by the object's scale along the axis, the radius by the larger of the other
/// two axes. A height below twice the radius gives a sphere.
/// </remarks>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private Vector3 center;
    private CapsuleDirection direction = CapsuleDirection.Y;

    /// <summary>Radius in local units; default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, value);
    }

    /// <summary>Total length from end to end, half-spheres included; default 2.</summary>
    public float Height
    {
        get => height;
        set => SetShape(ref height, value);
    }

    /// <summary>The capsule's centre in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    /// <summary>The local axis the capsule stretches along; default Y.</summary>
    public CapsuleDirection Direction
    {
        get => direction;
        set => SetShape(ref direction, value);
    }

    private void Dimensions(Vector3 scale, out float r, out float halfSegment)
    {
        float axisScale, radiusScale;
        switch (direction)
        {
            case CapsuleDirection.X: axisScale = MathF.Abs(scale.X); radiusScale = MaxOf(scale.Y, scale.Z); break;
            case CapsuleDirection.Z: axisScale = MathF.Abs(scale.Z); radiusScale = MaxOf(scale.X, scale.Y); break;
            default: axisScale = MathF.Abs(scale.Y); radiusScale = MaxOf(scale.X, scale.Z); break;
        }
        r = MathF.Max(MathF.Abs(radius) * radiusScale, 1e-4f);
        halfSegment = MathF.Max(MathF.Abs(height) * axisScale * 0.5f - r, 0f);
    }

    internal override void GetShapeFrame(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        // The library's capsule lies along its local Y axis.
        rotation = direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
    }

    internal override void BuildShapes(Vector3 scale, bool convex, List<RigidBodyShape> output)
    {
        Dimensions(scale, out float r, out float half);
        output.Add(new ColliderCapsuleShape(this, r, half * 2f));
    }

    internal override Bounds ComputeBounds()
    {
        var t = Transform;
        Dimensions(t.LossyScale, out float r, out float half);
        Vector3 axis = direction switch
        {
            CapsuleDirection.X => t.Right,
            CapsuleDirection.Z => t.Forward,
            _ => t.Up,
        };
        return new Bounds(t.TransformPoint(center), Abs(axis) * half + new Vector3(r));
    }
}
