using Greyhalls.Platform.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Greyhalls.Platform.Physics;

// Trigger volumes are our own: the library has no sensors, and its contact filter refuses every
// pair that involves one. After each fixed step the colliders that moved (or were just added or
// changed) look for volumes they overlap, with the library's overlap test; pairs of colliders that
// did not move keep their state from the step before.
//
// The rule for a pair: one side is a trigger volume, and at least one side can move on its own
// account — it is part of a rigid body, it is a character capsule, or it is a plain collider whose
// object moved after it was added (the camera's collider, a door). Two plain colliders that never
// move never trigger each other.
public sealed partial class PhysicsWorld
{
    private readonly struct TriggerEvent(TriggerPair pair, bool enter)
    {
        public readonly TriggerPair Pair = pair;
        public readonly bool Enter = enter;
    }

    private readonly List<ColliderLink> movers = new();
    private readonly List<ColliderLink> pendingQueries = new();
    private readonly List<ColliderLink> queriers = new();
    private readonly HashSet<TriggerPair> pairs = new();
    private readonly HashSet<TriggerPair> retestedPairs = new();
    private readonly List<TriggerPair> pairScratch = new();
    private readonly List<TriggerEvent> events = new();
    private readonly List<TriggerEvent> dispatching = new();
    private readonly List<IDynamicTreeProxy> triggerCandidates = new(64);
    private int queryStamp;

    /// <summary>Number of overlapping trigger pairs (for tests and diagnostics).</summary>
    internal int TriggerPairCount => pairs.Count;

    private void AddMover(ColliderLink link)
    {
        if (link.MoverIndex >= 0) return;
        link.MoverIndex = movers.Count;
        movers.Add(link);
    }

    private void RemoveMover(ColliderLink link)
    {
        int i = link.MoverIndex;
        if (i < 0) return;
        int last = movers.Count - 1;
        if (i != last)
        {
            movers[i] = movers[last];
            movers[i].MoverIndex = i;
        }
        movers.RemoveAt(last);
        link.MoverIndex = -1;
    }

    private void QueueTriggerQuery(ColliderLink link)
    {
        if (link.PendingTriggerQuery) return;
        link.PendingTriggerQuery = true;
        pendingQueries.Add(link);
    }

    private void EvaluateTriggers()
    {
        queryStamp++;
        queriers.Clear();
        foreach (var link in movers)
        {
            int version = link.Transform.Version;
            if (version == link.EvaluatedVersion && !link.PendingTriggerQuery) continue;
            link.EvaluatedVersion = version;
            MarkQuerier(link);
        }
        foreach (var link in pendingQueries)
            if (ReferenceEquals(link.Collider.Link, link)) MarkQuerier(link);
            else link.PendingTriggerQuery = false;
        pendingQueries.Clear();

        // Pairs with a side that is gone or that looks again are tested afresh.
        retestedPairs.Clear();
        pairScratch.Clear();
        foreach (var p in pairs)
            if (IsStale(p.A) || IsStale(p.B)) pairScratch.Add(p);
        foreach (var p in pairScratch)
        {
            pairs.Remove(p);
            retestedPairs.Add(p);
        }
        pairScratch.Clear();

        foreach (var link in queriers) FindTriggerPairs(link);
        queriers.Clear();

        foreach (var p in retestedPairs)
            if (!pairs.Contains(p)) events.Add(new TriggerEvent(p, false));
        retestedPairs.Clear();
    }

    private void MarkQuerier(ColliderLink link)
    {
        link.PendingTriggerQuery = false;
        if (link.QueryStamp == queryStamp) return;
        link.QueryStamp = queryStamp;
        queriers.Add(link);
    }

    private bool IsStale(Collider c) => c.Link is not { } l || l.QueryStamp == queryStamp;

    private void FindTriggerPairs(ColliderLink link)
    {
        var shapes = link.Shapes;
        if (shapes.Count == 0) return;
        var body = link.Body;
        JQuaternion orientation = body.Orientation;
        JVector position = body.Position;
        shapes[0].CalculateBoundingBox(orientation, position, out JBoundingBox box);
        for (int i = 1; i < shapes.Count; i++)
        {
            shapes[i].CalculateBoundingBox(orientation, position, out JBoundingBox more);
            JBoundingBox.CreateMerged(box, more, out box);
        }

        triggerCandidates.Clear();
        var sink = new ProxySink(triggerCandidates);
        Jitter.DynamicTree.Query(ref sink, box);

        var self = link.Collider;
        int layer = self.GameObject.Layer;
        bool selfTrigger = self.IsTriggerFlag;
        bool selfMoves = link.Moves;
        foreach (var proxy in triggerCandidates)
        {
            if (proxy is not IColliderShape owned) continue;
            var other = owned.Owner;
            if (ReferenceEquals(other, self) || other.Link is not { } otherLink) continue;
            if (!selfTrigger && !other.IsTriggerFlag) continue;
            if (!selfMoves && !otherLink.Moves) continue;
            if (link.Rigidbody != null && ReferenceEquals(link.Rigidbody, otherLink.Rigidbody)) continue; // parts of one body
            if (!LayersCollide(layer, other.GameObject.Layer)) continue;
            var pair = new TriggerPair(self, other, TargetOf(link), TargetOf(otherLink));
            if (pairs.Contains(pair)) continue; // another triangle of a mesh, or the other side found it first

            var otherShape = (RigidBodyShape)proxy;
            var otherBody = otherShape.RigidBody;
            JQuaternion otherOrientation = otherBody.Orientation;
            JVector otherPosition = otherBody.Position;
            bool touching = false;
            foreach (var s in shapes)
            {
                if (NarrowPhase.Overlap(s, otherShape, orientation, otherOrientation, position, otherPosition))
                {
                    touching = true;
                    break;
                }
            }
            if (!touching) continue;
            pairs.Add(pair);
            if (!retestedPairs.Contains(pair)) events.Add(new TriggerEvent(pair, true));
        }
        triggerCandidates.Clear();
    }

    private static GameObject TargetOf(ColliderLink link) => link.Rigidbody?.GameObject ?? link.Collider.GameObject;

    private void DispatchTriggerEvents()
    {
        if (events.Count == 0) return;
        // Callbacks may add, remove or move colliders and raise new events: work on a snapshot.
        dispatching.AddRange(events);
        events.Clear();
        try
        {
            foreach (var e in dispatching)
            {
                Send(e.Pair.TargetA, e.Pair.B, e.Enter);
                Send(e.Pair.TargetB, e.Pair.A, e.Enter);
            }
        }
        finally
        {
            dispatching.Clear();
        }
    }

    private void Send(GameObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Hooks.Trigger) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                engine.Faults.Report(c, enter ? nameof(Component.OnTriggerEnter) : nameof(Component.OnTriggerExit), e);
            }
        }
    }
}
