using System.Numerics;
using Greyhalls.Platform.Rendering;
using Jitter2.Collision.Shapes;

namespace Greyhalls.Platform.Physics;

/// <summary>
/// The character-motion capsule: an upright capsule moved only by <see cref="Move"/>, which slides it
/// along walls, steps it up ledges no higher than <see cref="StepOffset"/> and never lets it pass
/// through a collider, however long the step.
/// </summary>
/// <remarks>
/// <para>The capsule stays upright whatever the object's rotation; its centre is <see cref="Center"/>
/// in the object's local space. The height is scaled by the object's lossy Y scale and the radius by
/// the larger of its X and Z scales.</para>
/// <para>It is kinematic: rigid bodies do not push it, and it does not push them either — it stops
/// against them as against walls (a body that falls onto it is pushed away by the solver). It keeps
/// a gap of <see cref="SkinWidth"/> from what it touches. It collides with solid colliders on layers
/// that collide with its object's layer (see <see cref="Physics.IgnoreLayerCollision"/>), never with
/// trigger volumes, and never with colliders on its own object or below it (the camera's collider,
/// a carried box).</para>
/// <para>A disabled capsule does not collide, is not seen by queries and ignores <see cref="Move"/>.
/// Queries see an enabled one where its last move (or its transform at the last fixed step) put it.
/// Its trigger flag is always false.</para>
/// </remarks>
public sealed partial class CharacterController : Collider
{
    private float height = 2f;
    private float radius = 0.5f;
    private Vector3 center;
    private float stepOffset = 0.3f;
    private float slopeLimit = 45f;
    private float skinWidth = 0.08f;

    /// <summary>Total height of the capsule, half-spheres included; default 2. Can change at any time.</summary>
    public float Height
    {
        get => height;
        set => SetShape(ref height, MathF.Max(value, 0f));
    }

    /// <summary>Radius of the capsule; default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set => SetShape(ref radius, MathF.Max(value, 1e-3f));
    }

    /// <summary>The capsule's centre in the object's local space; default its origin.</summary>
    public Vector3 Center
    {
        get => center;
        set => SetShape(ref center, value);
    }

    /// <summary>The highest ledge the capsule walks up onto; default 0.3.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = MathF.Max(value, 0f);
    }

    /// <summary>The steepest slope, in degrees, that the capsule walks up and stands on; default 45.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = Math.Clamp(value, 0f, 90f);
    }

    /// <summary>The gap the capsule keeps from surfaces it touches; default 0.08.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = MathF.Max(value, 1e-4f);
    }

    /// <summary>Whether the last <see cref="Move"/> ended standing on something.</summary>
    public bool IsGrounded => (CollisionFlags & CollisionFlags.Below) != 0;

    /// <summary>Where the last <see cref="Move"/> touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The distance the last <see cref="Move"/> covered, divided by that frame's time.</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool CanBeTrigger => false;

    /// <summary>The capsule in world space: centre, radius, and half the length of its axis segment.</summary>
    internal void GetCapsule(out Vector3 worldCenter, out float worldRadius, out float halfSegment)
    {
        var t = Transform;
        Vector3 s = t.LossyScale;
        worldCenter = t.TransformPoint(center);
        worldRadius = MathF.Max(radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)), 1e-3f);
        halfSegment = MathF.Max(height * MathF.Abs(s.Y) * 0.5f - worldRadius, 0f);
    }

    internal override void GetShapeFrame(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
    }

    internal override void BuildShapes(Vector3 scale, bool convex, List<RigidBodyShape> output)
    {
        float r = MathF.Max(radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 1e-3f);
        output.Add(new ColliderCapsuleShape(this, r, 2f * MathF.Max(height * MathF.Abs(scale.Y) * 0.5f - r, 0f)));
    }

    internal override Bounds ComputeBounds()
    {
        GetCapsule(out Vector3 c, out float r, out float half);
        return new Bounds(c, new Vector3(r, half + r, r));
    }
}
