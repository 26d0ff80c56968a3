using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Physics;

/// <summary>
/// Puts its object under the control of the physics simulation: gravity, collisions, velocities and
/// impulses move it, and its world pose is written back to the object after every fixed step.
/// </summary>
/// <remarks>
/// The body is made of the colliders on its object and on descendants that have no rigid body of
/// their own; a child collider keeps the place relative to the body it had when it joined. Moving
/// the object's transform from game code teleports the body (its velocity is kept). A kinematic body
/// is not moved by the simulation: it follows its transform (or <see cref="MovePosition"/>) and
/// pushes dynamic bodies out of its way; velocities and forces given to it are ignored.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool freezeRotation;
    private float drag;
    private float angularDrag = 0.05f;
    private bool continuousCollision;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private BodyLink? link;

    /// <summary>The physics state while simulated; a link copied into a clone is not its own.</summary>
    internal BodyLink? Link => link is { } l && ReferenceEquals(l.Owner, this) ? l : null;

    /// <summary>Mass in kilograms; default 1. Non-positive values are raised to a tiny mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-6f);
            if (Link is { } l) l.World.UpdateMass(l);
        }
    }

    /// <summary>Moved by its transform instead of by the simulation.</summary>
    /// <remarks>
    /// A change drops the body's contacts: the next step finds them afresh under the new motion and
    /// the layers that collide now, so a body taken out of a stack and moved by hand no longer pushes
    /// the one it rested on.
    /// </remarks>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            velocity = angularVelocity = Vector3.Zero;
            if (Link is { } l) l.World.UpdateMotionType(l);
        }
    }

    /// <summary>Whether gravity (<see cref="PhysicsWorld.Gravity"/>) acts on the body; default true.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Link is { } l) l.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Keeps the body from turning (useful for carried boxes and upright characters).</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Link is { } l) l.World.UpdateAllowedMotion(l);
        }
    }

    /// <summary>Linear damping per second (0 = none, the default).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(value, 0f);
            if (Link is { } l) l.World.UpdateDamping(l);
        }
    }

    /// <summary>Angular damping per second; default 0.05.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(value, 0f);
            if (Link is { } l) l.World.UpdateDamping(l);
        }
    }

    /// <summary>Sweeps the body between steps so that a fast one (a bullet) does not pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Link is { } l) l.Body.EnableCcd = value;
        }
    }

    /// <summary>Linear velocity in m/s (zero for a kinematic body).</summary>
    public Vector3 Velocity
    {
        get => Link is { } l && !isKinematic ? (Vector3)l.Body.Velocity : velocity;
        set
        {
            if (isKinematic) return;
            velocity = value;
            if (Link is { } l) l.World.SetVelocity(l, value);
        }
    }

    /// <summary>Angular velocity in radians per second about world axes (zero for a kinematic body).</summary>
    public Vector3 AngularVelocity
    {
        get => Link is { } l && !isKinematic ? (Vector3)l.Body.AngularVelocity : angularVelocity;
        set
        {
            if (isKinematic) return;
            angularVelocity = value;
            if (Link is { } l) l.World.SetAngularVelocity(l, value);
        }
    }

    /// <summary>The body's world position as the simulation holds it.</summary>
    public Vector3 Position => Link is { } l ? l.Body.Position : Transform.Position;

    /// <summary>The body's world rotation as the simulation holds it.</summary>
    public Quaternion Rotation => Link is { } l ? l.Body.Orientation : Transform.Rotation;

    /// <summary>Resting bodies fall asleep after a second of stillness; contacts and impulses wake them.</summary>
    public bool IsSleeping => Link is { } l && !l.Body.IsActive;

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        if (Link is { } l) PhysicsWorld.Wake(l);
    }

    /// <summary>Puts the body to sleep until something touches or pushes it.</summary>
    public void Sleep() => Link?.Body.SetActivationState(false);

    /// <summary>Pushes the body; see <see cref="ForceMode"/>. Ignored for kinematic or disabled bodies.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || Link is not { } l) return;
        switch (mode)
        {
            case ForceMode.Force: l.PendingForce += force; PhysicsWorld.Wake(l); break;
            case ForceMode.Acceleration: l.PendingAcceleration += force; PhysicsWorld.Wake(l); break;
            case ForceMode.Impulse: l.World.SetVelocity(l, (Vector3)l.Body.Velocity + force / mass); break;
            case ForceMode.VelocityChange: l.World.SetVelocity(l, (Vector3)l.Body.Velocity + force); break;
        }
    }

    /// <summary>
    /// Moves a kinematic body to <paramref name="position"/> during the next fixed step, pushing
    /// what it meets; a dynamic body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (Link is not { } l) { Transform.Position = position; return; }
        l.World.MovePosition(l, position);
    }

    /// <summary>Turns a kinematic body to <paramref name="rotation"/> during the next fixed step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Link is not { } l) { Transform.Rotation = rotation; return; }
        l.World.MoveRotation(l, rotation);
    }

    internal Vector3 HeldVelocity => velocity;

    internal Vector3 HeldAngularVelocity => angularVelocity;

    internal void SetLink(BodyLink? value) => link = value;

    protected internal override void OnEnable()
    {
        link = null;
        GameObject.Engine.Physics.AddBody(this);
    }

    protected internal override void OnDisable()
    {
        if (Link is { } l)
        {
            velocity = isKinematic ? Vector3.Zero : l.Body.Velocity;
            angularVelocity = isKinematic ? Vector3.Zero : l.Body.AngularVelocity;
            l.World.RemoveBody(l);
        }
        link = null;
    }
}
