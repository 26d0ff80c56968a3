using System.Numerics;
using Greyhalls.Platform.Scenes;
using Jitter2.Dynamics;

namespace Greyhalls.Platform.Physics;

/// <summary>The physics-side state of one enabled <see cref="Rigidbody"/>.</summary>
internal sealed class BodyLink(Rigidbody owner, PhysicsWorld world, Transform transform, RigidBody body)
{
    public readonly Rigidbody Owner = owner;
    public readonly PhysicsWorld World = world;
    public readonly Transform Transform = transform;
    public readonly RigidBody Body = body;

    /// <summary>The colliders whose shapes this body carries.</summary>
    public readonly List<ColliderLink> Colliders = new(1);

    /// <summary>Index in the world's body list.</summary>
    public int Index = -1;

    /// <summary>The transform version after the world last wrote or read the pose.</summary>
    public int SyncedVersion;

    /// <summary>Force and acceleration gathered for the next fixed step.</summary>
    public Vector3 PendingForce;
    public Vector3 PendingAcceleration;

    /// <summary>Targets of <see cref="Rigidbody.MovePosition"/> and <see cref="Rigidbody.MoveRotation"/>.</summary>
    public bool HasMovePosition;
    public Vector3 MovePosition;
    public bool HasMoveRotation;
    public Quaternion MoveRotation;

    /// <summary>A kinematic body was given a velocity this step to reach its target; it stops afterwards.</summary>
    public bool Driven;

    /// <summary>Something will wake the body at the next library step, so that step must run.</summary>
    public bool WakePending = true;
}
