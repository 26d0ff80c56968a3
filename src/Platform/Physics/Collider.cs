using System.Numerics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Jitter2.Collision.Shapes;

namespace Greyhalls.Platform.Physics;

/// <summary>Base of every collider shape attached to a scene object.</summary>
/// <remarks>
/// A collider takes part in physics while it is enabled and its object is active in the hierarchy;
/// disabling it, deactivating its object or destroying it removes it at once (queries stop seeing it,
/// and a trigger volume it was inside reports the leave at the next fixed step). Its layer is its
/// object's layer. It follows its object's transform, scale included: changes are picked up at the
/// next fixed step (or <see cref="Physics.SyncTransforms"/>). A collider on an object with a
/// <see cref="Rigidbody"/>, or below one, becomes part of that body; otherwise it is a plain collider
/// that never moves by itself.
/// </remarks>
public abstract class Collider : Component
{
    private bool isTrigger;
    private ColliderLink? link;

    /// <summary>
    /// A trigger volume reports enter and leave instead of blocking. Turning a volume solid makes it
    /// block from the next fixed step on (and reports the leave of whatever was inside).
    /// </summary>
    /// <remarks>
    /// Overlaps are tested after each fixed step. An enter and, later, one leave are reported to every
    /// component of both objects (for a collider that is part of a rigid body, the body's object), with
    /// the other collider as argument; only objects active in the hierarchy hear them. Disabling,
    /// deactivating or destroying either collider inside reports the leave at the next step. A pair
    /// needs at least one side that moves by itself: a rigid body's collider, a character capsule, or
    /// a plain collider whose object has moved since it was added (the camera's collider, a door) —
    /// two colliders that never move never trigger each other. Layers that ignore each other
    /// (<see cref="Physics.IgnoreLayerCollision"/>) do not trigger either.
    /// </remarks>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (!CanBeTrigger || isTrigger == value) return;
            isTrigger = value;
            Link?.World.OnTriggerFlagChanged(Link);
        }
    }

    /// <summary>The rigid body this collider is part of, if any.</summary>
    public Rigidbody? AttachedRigidbody =>
        Link is { } l ? l.Rigidbody : this is CharacterController ? null : GameObjectOrNull?.GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box that encloses the collider, from its object's current transform.</summary>
    /// <remarks>Computed on each read, whether or not the collider is enabled.</remarks>
    public Bounds Bounds => ComputeBounds();

    /// <summary>The physics state while the collider is registered; null otherwise.</summary>
    /// <remarks>
    /// A clone copies its original's fields, the link included, until it is enabled itself: the owner
    /// check keeps a copied link from being taken for this collider's own.
    /// </remarks>
    internal ColliderLink? Link => link is { } l && ReferenceEquals(l.Collider, this) ? l : null;

    internal bool IsTriggerFlag => isTrigger;

    /// <summary>Character capsules are always solid.</summary>
    internal virtual bool CanBeTrigger => true;

    internal void SetLink(ColliderLink? value) => link = value;

    protected internal sealed override void OnEnable()
    {
        link = null; // never trust a link copied from an original
        GameObject.Engine.Physics.AddCollider(this);
    }

    protected internal sealed override void OnDisable()
    {
        Link?.World.RemoveCollider(Link);
        link = null;
    }

    /// <summary>Stores a shape setting and rebuilds the shapes when it actually changed.</summary>
    protected void SetShape<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        OnShapeChanged();
    }

    /// <summary>Rebuilds the library shapes after a change of size, centre or mesh.</summary>
    protected void OnShapeChanged()
    {
        if (Link is { } l) l.World.RebuildShapes(l);
    }

    /// <summary>
    /// Where the shapes sit relative to the collider's object, given its lossy scale: the offset of
    /// the shape origin and the turn of the shape's axes.
    /// </summary>
    internal abstract void GetShapeFrame(Vector3 scale, out Vector3 offset, out Quaternion rotation);

    /// <summary>Creates the library shapes around the shape frame's origin, scale applied.</summary>
    /// <param name="convex">The shapes go on a moving body or form a trigger: meshes become convex hulls.</param>
    internal abstract void BuildShapes(Vector3 scale, bool convex, List<RigidBodyShape> output);

    internal abstract Bounds ComputeBounds();

    private protected static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private protected static float MaxOf(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>A world box around a local box of the object, given as centre and half extents.</summary>
    private protected Bounds WorldBox(Vector3 localCenter, Vector3 localExtents)
    {
        var m = Transform.LocalToWorld;
        Vector3 c = Vector3.Transform(localCenter, m);
        // Each world extent is the sum of the local extents projected on that world axis.
        Vector3 e = new(
            MathF.Abs(m.M11) * localExtents.X + MathF.Abs(m.M21) * localExtents.Y + MathF.Abs(m.M31) * localExtents.Z,
            MathF.Abs(m.M12) * localExtents.X + MathF.Abs(m.M22) * localExtents.Y + MathF.Abs(m.M32) * localExtents.Z,
            MathF.Abs(m.M13) * localExtents.X + MathF.Abs(m.M23) * localExtents.Y + MathF.Abs(m.M33) * localExtents.Z);
        return new Bounds(c, e);
    }
}
