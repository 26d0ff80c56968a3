using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Greyhalls.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Kinematic bodies that jump further than this in one step are placed, not swept.</summary>
    private const float KinematicSweepLimit = 1f;

    /// <summary>A collider was added, removed, changed or moved since the last library step: resting bodies may have to wake.</summary>
    private bool collidersChanged;

    /// <summary>Places the bodies of plain colliders whose transforms changed since the last look.</summary>
    private void SyncPlainColliders()
    {
        var entries = plain;
        int n = plainCount;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref entries[i];
            int version = e.Transform.Version;
            if (version == e.Version) continue;
            e.Version = version;
            MovePlain(e.Link);
        }
    }

    private void MovePlain(ColliderLink link)
    {
        bool wasTouching = !collidersChanged && TouchesDynamicBody(link);
        Vector3 scale = link.Transform.LossyScale;
        if (scale != link.BuiltScale)
        {
            var body = link.Body;
            foreach (var s in link.Shapes) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            link.Shapes.Clear();
            link.BuiltScale = scale;
            link.Collider.BuildShapes(scale, link.Collider.IsTriggerFlag, link.Shapes);
            foreach (var s in link.Shapes) body.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        PlacePlain(link);
        // A resting body it leaves or meets has to wake (the camera's collider moving through
        // empty corridors must not keep the simulation stepping).
        if (wasTouching || (!collidersChanged && TouchesDynamicBody(link))) collidersChanged = true;
        // Placing an object right after creating it is not motion; moving it later is.
        if (!link.HasMoved && stepIndex > link.AddedAtStep)
        {
            link.HasMoved = true;
            AddMover(link);
        }
    }

    private readonly List<IDynamicTreeProxy> wakeProbe = new(16);

    /// <summary>Whether a plain collider's shapes are near a dynamic body.</summary>
    private bool TouchesDynamicBody(ColliderLink link)
    {
        if (bodies.Count == 0 || link.Shapes.Count == 0) return false;
        JBoundingBox box = link.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < link.Shapes.Count; i++) JBoundingBox.CreateMerged(box, link.Shapes[i].WorldBoundingBox, out box);
        var grow = new JVector(0.05f);
        box = new JBoundingBox(box.Min - grow, box.Max + grow);
        wakeProbe.Clear();
        var sink = new ProxySink(wakeProbe);
        Jitter.DynamicTree.Query(ref sink, box);
        bool touching = false;
        foreach (var proxy in wakeProbe)
        {
            if (proxy is RigidBodyShape shape && shape.RigidBody.MotionType == MotionType.Dynamic)
            {
                touching = true;
                break;
            }
        }
        wakeProbe.Clear();
        return touching;
    }

    private void SyncCharacters()
    {
        foreach (var link in characters)
        {
            if (link.Transform.Version == link.SyncedVersion) continue;
            link.SyncedVersion = link.Transform.Version;
            ((CharacterController)link.Collider).GetCapsule(out Vector3 center, out _, out _);
            link.Body.Position = center;
        }
    }

    /// <summary>
    /// Takes in transforms moved by game code, drives kinematic bodies and applies gathered forces.
    /// Returns whether the library needs to step: a body is awake, about to wake, or driven.
    /// </summary>
    private bool SyncBodiesBeforeStep(float dt)
    {
        bool needed = collidersChanged;
        collidersChanged = false;
        foreach (var link in bodies)
        {
            var body = link.Body;
            var t = link.Transform;
            bool kinematic = link.Owner.IsKinematic;
            if (t.Version != link.SyncedVersion)
            {
                link.SyncedVersion = t.Version;
                Vector3 position = t.Position;
                Quaternion rotation = t.Rotation;
                Vector3 from = body.Position;
                if (kinematic && !link.HasMovePosition && !link.HasMoveRotation && Vector3.Distance(position, from) <= KinematicSweepLimit)
                {
                    // Moved by its transform: sweep there during the step so that it pushes what it meets.
                    Drive(link, position, rotation, dt);
                }
                else
                {
                    body.Position = position;
                    body.Orientation = rotation;
                    link.WakePending = true;
                }
            }
            if (kinematic)
            {
                if (link.HasMovePosition || link.HasMoveRotation)
                {
                    Vector3 target = link.HasMovePosition ? link.MovePosition : body.Position;
                    Quaternion turn = link.HasMoveRotation ? link.MoveRotation : body.Orientation;
                    Drive(link, target, turn, dt);
                }
            }
            else if (link.PendingForce != Vector3.Zero || link.PendingAcceleration != Vector3.Zero)
            {
                Vector3 dv = (link.PendingForce / link.Owner.Mass + link.PendingAcceleration) * dt;
                body.Velocity = (Vector3)body.Velocity + dv;
                link.PendingForce = link.PendingAcceleration = Vector3.Zero;
            }
            if (link.Driven || link.WakePending || (!kinematic && body.IsActive)) needed = true;
            link.WakePending = false;
        }
        return needed;
    }

    private static void Drive(BodyLink link, Vector3 position, Quaternion rotation, float dt)
    {
        var body = link.Body;
        body.Velocity = (position - (Vector3)body.Position) / dt;
        body.AngularVelocity = AngularVelocityBetween(body.Orientation, rotation, dt);
        body.SetActivationState(true);
        link.Driven = true;
    }

    /// <summary>The world-space angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>.</summary>
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        Quaternion d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = Quaternion.Negate(d);
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle / dt);
    }

    /// <summary>Writes the poses of moving bodies back to their objects; stops driven kinematic bodies.</summary>
    private void SyncBodiesAfterStep()
    {
        foreach (var link in bodies)
        {
            var body = link.Body;
            var t = link.Transform;
            if (link.Owner.IsKinematic)
            {
                if (!link.Driven) continue;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                link.Driven = false;
                if (link.HasMovePosition || link.HasMoveRotation)
                {
                    link.HasMovePosition = link.HasMoveRotation = false;
                    t.SetPositionAndRotation(body.Position, body.Orientation);
                    link.SyncedVersion = t.Version;
                }
                continue;
            }
            if (!body.IsActive) continue; // asleep: nothing moved
            t.SetPositionAndRotation(body.Position, body.Orientation);
            link.SyncedVersion = t.Version;
        }
    }

    /// <summary>Between steps, places bodies whose transforms game code moved.</summary>
    private void SyncBodyTeleports()
    {
        foreach (var link in bodies)
        {
            var t = link.Transform;
            if (t.Version == link.SyncedVersion) continue;
            link.SyncedVersion = t.Version;
            link.Body.Position = t.Position;
            link.Body.Orientation = t.Rotation;
            link.WakePending = true;
        }
    }
}
