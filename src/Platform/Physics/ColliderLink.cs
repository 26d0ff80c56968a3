using System.Numerics;
using Greyhalls.Platform.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Greyhalls.Platform.Physics;

/// <summary>
/// The physics-side state of one enabled collider: its library body and shapes and what the world
/// last synchronised. Created when the collider is enabled and dropped when it is disabled.
/// </summary>
internal sealed class ColliderLink(Collider collider, PhysicsWorld world, Transform transform)
{
    public readonly Collider Collider = collider;
    public readonly PhysicsWorld World = world;
    public readonly Transform Transform = transform;

    /// <summary>The library body that carries <see cref="Shapes"/>: the collider's own, or its rigid body's.</summary>
    public RigidBody Body = null!;

    /// <summary>The rigid body component the collider is part of; null when it has a body of its own.</summary>
    public Rigidbody? Rigidbody;

    public readonly List<RigidBodyShape> Shapes = new(1);

    /// <summary>The lossy scale the shapes were built with.</summary>
    public Vector3 BuiltScale;

    /// <summary>Index in the world's list of plain colliders, or −1.</summary>
    public int StaticIndex = -1;

    /// <summary>Index in the world's list of colliders that take part in trigger tests as movers, or −1.</summary>
    public int MoverIndex = -1;

    /// <summary>A plain collider whose object moved after it was added (the camera's collider, a door).</summary>
    public bool HasMoved;

    /// <summary>The world's step count when the collider was added: moves before the next step are placement.</summary>
    public int AddedAtStep;

    /// <summary>The transform version a character capsule's body was last placed from.</summary>
    public int SyncedVersion;

    /// <summary>The transform version trigger tests last looked at.</summary>
    public int EvaluatedVersion;

    /// <summary>Look for trigger overlaps at the next evaluation even if the collider did not move.</summary>
    public bool PendingTriggerQuery;

    /// <summary>Marks the colliders that are looked at in the current trigger evaluation.</summary>
    public int QueryStamp;

    /// <summary>Whether a trigger pair needs this collider to have a partner that moves.</summary>
    public bool Moves => Rigidbody != null || HasMoved || Collider is CharacterController;
}
