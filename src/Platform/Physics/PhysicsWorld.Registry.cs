using System.Numerics;
using Greyhalls.Platform.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Greyhalls.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A plain collider with the transform version its library body was last placed from.</summary>
    private struct PlainEntry
    {
        public Transform Transform;
        public int Version;
        public ColliderLink Link;
    }

    // Plain colliders sit in one flat array so that the per-step look for moved transforms is a
    // straight pass over memory.
    private PlainEntry[] plain = new PlainEntry[64];
    private int plainCount;
    private readonly List<ColliderLink> characters = new();
    private readonly List<BodyLink> bodies = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly List<ColliderLink> linkScratch = new();
    private int stepIndex;

    /// <summary>Number of enabled colliders of every kind (for diagnostics and tests).</summary>
    internal int ColliderCount => plainCount + characters.Count + BodyColliderCount();

    private int BodyColliderCount()
    {
        int n = 0;
        foreach (var b in bodies) n += b.Colliders.Count;
        return n;
    }

    // ---- Colliders ----

    internal void AddCollider(Collider collider)
    {
        var transform = collider.Transform;
        var link = new ColliderLink(collider, this, transform) { AddedAtStep = stepIndex };
        collider.SetLink(link);
        _ = Jitter;
        if (collider is CharacterController character) AddCharacter(link, character);
        else if (collider.GameObject.GetComponentInParent<Rigidbody>()?.Link is { } body) AttachToBody(link, body);
        else AttachPlain(link);
        link.EvaluatedVersion = transform.Version;
        QueueTriggerQuery(link);
        collidersChanged = true;
        shapesAddedSinceOptimize += link.Shapes.Count;
    }

    internal void RemoveCollider(ColliderLink link)
    {
        if (link.Rigidbody?.Link is { } body)
        {
            foreach (var s in link.Shapes) body.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            body.Colliders.Remove(link);
            UpdateMass(body);
        }
        else
        {
            Jitter.Remove(link.Body);
        }
        link.Shapes.Clear();
        collidersChanged = true;
        if (link.StaticIndex >= 0) RemovePlainEntry(link);
        if (link.Collider is CharacterController) characters.Remove(link);
        RemoveMover(link);
    }

    /// <summary>Rebuilds a collider's shapes after its size, centre, mesh or trigger flag changed.</summary>
    internal void RebuildShapes(ColliderLink link)
    {
        if (link.Collider is CharacterController character)
        {
            UpdateCharacterShape(link, character);
            return;
        }
        var collider = link.Collider;
        RemoveCollider(link);
        collider.SetLink(null);
        AddCollider(collider);
    }

    internal void OnTriggerFlagChanged(ColliderLink link)
    {
        // A mesh volume is a hull while it is a trigger and triangles while it is solid.
        if (link.Collider is MeshCollider) RebuildShapes(link);
        else QueueTriggerQuery(link);
        collidersChanged = true;
    }

    private void AttachPlain(ColliderLink link)
    {
        var collider = link.Collider;
        var body = Jitter.CreateRigidBody();
        body.MotionType = MotionType.Static; // before the shapes, so they join the tree as resting proxies
        link.Body = body;
        link.BuiltScale = link.Transform.LossyScale;
        collider.BuildShapes(link.BuiltScale, collider.IsTriggerFlag, link.Shapes);
        foreach (var s in link.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
        PlacePlain(link);

        if (plainCount == plain.Length) Array.Resize(ref plain, plain.Length * 2);
        link.StaticIndex = plainCount;
        plain[plainCount++] = new PlainEntry { Transform = link.Transform, Version = link.Transform.Version, Link = link };
    }

    /// <summary>Puts a plain collider's body where its object is; the shape frame is folded into the pose.</summary>
    private static void PlacePlain(ColliderLink link)
    {
        var t = link.Transform;
        link.Collider.GetShapeFrame(link.BuiltScale, out Vector3 offset, out Quaternion frame);
        Quaternion rotation = t.Rotation;
        link.Body.Position = t.Position + Vector3.Transform(offset, rotation);
        link.Body.Orientation = Quaternion.Normalize(rotation * frame);
    }

    private void RemovePlainEntry(ColliderLink link)
    {
        int i = link.StaticIndex;
        int last = --plainCount;
        if (i != last)
        {
            plain[i] = plain[last];
            plain[i].Link.StaticIndex = i;
        }
        plain[last] = default;
        link.StaticIndex = -1;
    }

    private void AttachToBody(ColliderLink link, BodyLink body)
    {
        var collider = link.Collider;
        link.Rigidbody = body.Owner;
        link.Body = body.Body;
        link.BuiltScale = link.Transform.LossyScale;

        // The collider's place in the body's frame, fixed from now on.
        Quaternion bodyRotation = body.Transform.Rotation;
        Quaternion inverse = Quaternion.Inverse(bodyRotation);
        Vector3 relativePosition = Vector3.Transform(link.Transform.Position - body.Transform.Position, inverse);
        Quaternion relativeRotation = Quaternion.Normalize(inverse * link.Transform.Rotation);
        collider.GetShapeFrame(link.BuiltScale, out Vector3 offset, out Quaternion frame);
        Vector3 translation = relativePosition + Vector3.Transform(offset, relativeRotation);
        Quaternion rotation = Quaternion.Normalize(relativeRotation * frame);
        bool placed = translation.LengthSquared() > 1e-12f || MathF.Abs(rotation.W) < 1f - 1e-6f;

        var raw = new List<RigidBodyShape>(1);
        collider.BuildShapes(link.BuiltScale, true, raw);
        JMatrix turn = JMatrix.CreateFromQuaternion(rotation);
        foreach (var s in raw)
            link.Shapes.Add(placed ? new ColliderTransformedShape(collider, s, translation, turn) : s);
        foreach (var s in link.Shapes) body.Body.AddShape(s, MassInertiaUpdateMode.Preserve);
        body.Colliders.Add(link);
        UpdateMass(body);
        AddMover(link);
    }

    // ---- Character capsules ----

    private void AddCharacter(ColliderLink link, CharacterController character)
    {
        var body = Jitter.CreateRigidBody();
        // Kinematic: bodies that fall on the capsule are pushed away, and nothing pushes it.
        body.MotionType = MotionType.Kinematic;
        body.AffectedByGravity = false;
        character.GetCapsule(out Vector3 center, out float radius, out float halfSegment);
        var shape = new ColliderCapsuleShape(character, radius, halfSegment * 2f);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = center;
        link.Body = body;
        link.Shapes.Add(shape);
        link.SyncedVersion = link.Transform.Version;
        characters.Add(link);
        AddMover(link);
    }

    internal void UpdateCharacterShape(ColliderLink link, CharacterController character)
    {
        character.GetCapsule(out Vector3 center, out float radius, out float halfSegment);
        var shape = (ColliderCapsuleShape)link.Shapes[0];
        shape.Radius = radius;
        shape.Length = halfSegment * 2f;
        link.Body.Position = center;
        link.SyncedVersion = link.Transform.Version;
    }

    // ---- Rigid bodies ----

    internal void AddBody(Rigidbody rigidbody)
    {
        var t = rigidbody.Transform;
        var body = Jitter.CreateRigidBody();
        var link = new BodyLink(rigidbody, this, t, body);
        rigidbody.SetLink(link);
        body.MotionType = rigidbody.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.AffectedByGravity = rigidbody.UseGravity;
        body.EnableCcd = rigidbody.ContinuousCollision;
        link.Index = bodies.Count;
        bodies.Add(link);
        UpdateAllowedMotion(link);
        UpdateDamping(link);

        // Colliders enabled before the body, on its object or below it, join it now.
        colliderScratch.Clear();
        rigidbody.GameObject.GetComponentsInChildren(colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (c is CharacterController || c.Link is not { } cl || cl.Rigidbody == rigidbody) continue;
            if (c.GameObject.GetComponentInParent<Rigidbody>() != rigidbody) continue;
            RemoveCollider(cl);
            c.SetLink(null);
            AddCollider(c);
        }
        colliderScratch.Clear();
        UpdateMass(link);
        if (!rigidbody.IsKinematic)
        {
            body.Velocity = rigidbody.HeldVelocity;
            body.AngularVelocity = rigidbody.HeldAngularVelocity;
        }
        link.SyncedVersion = t.Version;
    }

    internal void RemoveBody(BodyLink link)
    {
        int i = link.Index, last = bodies.Count - 1;
        if (i != last)
        {
            bodies[i] = bodies[last];
            bodies[i].Index = i;
        }
        bodies.RemoveAt(last);
        link.Index = -1;

        // Colliders that stay enabled go on without the body: plain, or part of a body further up.
        linkScratch.Clear();
        linkScratch.AddRange(link.Colliders);
        link.Owner.SetLink(null);
        foreach (var cl in linkScratch)
        {
            foreach (var s in cl.Shapes) link.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            cl.Shapes.Clear();
            RemoveMover(cl);
            var c = cl.Collider;
            c.SetLink(null);
            if (c.IsActiveAndEnabled) AddCollider(c);
        }
        linkScratch.Clear();
        link.Colliders.Clear();
        Jitter.Remove(link.Body);
    }

    internal void UpdateMass(BodyLink link)
    {
        link.WakePending = true;
        float mass = link.Owner.Mass;
        try
        {
            link.Body.SetMassInertia(mass);
        }
        catch (InvalidOperationException)
        {
            // Degenerate shapes (a flat hull) have no usable inertia: treat the body as a unit sphere.
            link.Body.SetMassInertia(JSymmetricMatrix.Identity * (0.4f * mass), mass, false);
        }
    }

    internal void UpdateMotionType(BodyLink link)
    {
        var body = link.Body;
        body.MotionType = link.Owner.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        // Contacts are kept from step to step and not filtered again: one made while the body was
        // dynamic would go on pushing its neighbour once the body is moved by hand, even on a layer
        // that no longer collides with it.
        if (body.Contacts.Count > 0)
            foreach (var arbiter in body.Contacts.ToArray()) Jitter.Remove(arbiter);
        link.Driven = false;
        link.HasMovePosition = link.HasMoveRotation = false;
        link.PendingForce = link.PendingAcceleration = Vector3.Zero;
        link.SyncedVersion = link.Transform.Version;
        Wake(link);
    }

    /// <summary>Wakes a body at the next step (and makes sure that step runs).</summary>
    internal static void Wake(BodyLink link)
    {
        link.Body.SetActivationState(true);
        link.WakePending = true;
    }

    internal void UpdateAllowedMotion(BodyLink link) =>
        link.Body.AllowedMotion = link.Owner.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;

    internal void UpdateDamping(BodyLink link)
    {
        // Per-second drag as the library's per-step factor: v ← v / (1 + drag · dt).
        float dt = Timing.Time.FixedDeltaTime;
        static float Factor(float drag, float dt) => Math.Clamp(1f - 1f / (1f + drag * dt), 0f, 1f);
        link.Body.Damping = (Factor(link.Owner.Drag, dt), Factor(link.Owner.AngularDrag, dt));
    }

    internal void SetVelocity(BodyLink link, Vector3 velocity)
    {
        link.Body.Velocity = velocity;
        Wake(link);
    }

    internal void SetAngularVelocity(BodyLink link, Vector3 angularVelocity)
    {
        link.Body.AngularVelocity = angularVelocity;
        Wake(link);
    }

    internal void MovePosition(BodyLink link, Vector3 position)
    {
        if (link.Owner.IsKinematic)
        {
            link.HasMovePosition = true;
            link.MovePosition = position;
            return;
        }
        link.Body.Position = position;
        link.Transform.Position = position;
        link.SyncedVersion = link.Transform.Version;
        Wake(link);
    }

    internal void MoveRotation(BodyLink link, Quaternion rotation)
    {
        rotation = Quaternion.Normalize(rotation);
        if (link.Owner.IsKinematic)
        {
            link.HasMoveRotation = true;
            link.MoveRotation = rotation;
            return;
        }
        link.Body.Orientation = rotation;
        link.Transform.Rotation = rotation;
        link.SyncedVersion = link.Transform.Version;
        Wake(link);
    }
}
