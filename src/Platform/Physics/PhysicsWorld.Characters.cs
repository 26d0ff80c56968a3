using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Greyhalls.Platform.Physics;

/// <summary>A solid shape near a moving character capsule, with its world box.</summary>
internal struct MoveCandidate
{
    public RigidBodyShape Shape;
    public JBoundingBox Box;

    /// <summary>A box turned only about the vertical: swept in closed form (see <see cref="UprightBoxSweep"/>).</summary>
    public bool Upright;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
}

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> moveProxies = new(64);
    private readonly List<MoveCandidate> moveCandidates = new(64);

    /// <summary>
    /// The shapes a character capsule can meet within <paramref name="min"/>..<paramref name="max"/>:
    /// solid, on a layer that collides with the capsule's, and not in the capsule's own hierarchy.
    /// </summary>
    /// <remarks>One look into the broad phase serves every pass of a move; the list is reused by the next call.</remarks>
    internal List<MoveCandidate> GatherMoveCandidates(ColliderLink self, Vector3 min, Vector3 max)
    {
        moveCandidates.Clear();
        moveProxies.Clear();
        var sink = new ProxySink(moveProxies);
        var box = new JBoundingBox(min, max);
        Jitter.DynamicTree.Query(ref sink, box);
        var me = self.Collider;
        var myTransform = self.Transform;
        int mask = CollisionMaskOf(me.GameObject.Layer);
        foreach (var proxy in moveProxies)
        {
            if (proxy is not IColliderShape owned) continue;
            var other = owned.Owner;
            if (ReferenceEquals(other, me) || other.IsTriggerFlag) continue;
            if ((mask & (1 << other.GameObject.Layer)) == 0) continue;
            if (other.Transform.IsChildOf(myTransform)) continue;
            var shape = (RigidBodyShape)proxy;
            var candidate = new MoveCandidate { Shape = shape, Box = shape.WorldBoundingBox };
            if (shape is ColliderBoxShape boxShape)
            {
                Quaternion rotation = shape.RigidBody.Orientation;
                if (UprightBoxSweep.IsUpright(rotation))
                {
                    candidate.Upright = true;
                    candidate.Center = shape.RigidBody.Position;
                    candidate.Rotation = rotation;
                    candidate.HalfExtents = (Vector3)boxShape.Size * 0.5f;
                }
            }
            moveCandidates.Add(candidate);
        }
        moveProxies.Clear();
        return moveCandidates;
    }

    /// <summary>Places a character capsule's body after a move, so that queries see it there at once.</summary>
    internal static void PlaceCharacter(ColliderLink link, Vector3 center)
    {
        link.Body.Position = center;
        link.SyncedVersion = link.Transform.Version;
    }
}
