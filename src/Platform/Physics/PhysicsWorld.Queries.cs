/*
 * Answers ray, sweep and overlap questions about the physics world against the library's tree. A
 * public method checks its arguments, then BeginQuery brings the world up to date and stores the
 * mask, trigger choice and distance in fields that the filters read during the search. Single rays
 * and sweeps turn the one proxy they get back into a RaycastHit, while multi-hit rays gather into
 * rayHits and overlaps into overlapResults. Those lists are shared by later queries, so the public
 * methods copy or count their contents and then empty them before returning. Overlaps go through
 * OverlapCore, which takes a rough set of candidates by bounding box and then tests each accepted
 * shape exactly.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Greyhalls.Platform.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Greyhalls.Platform.Physics;

// Queries run on the library's bounding-volume tree. The filters are delegates made once per world
// that read the current query's mask and trigger setting from fields, so a query allocates nothing.
// Queries are not re-entrant (none is made from inside another), which the main thread guarantees.
public sealed partial class PhysicsWorld
{
    /// <summary>Longest distance a query looks; "infinite" queries stop here.</summary>
    private const float MaxQueryDistance = 1e5f;

    /// <summary>
    /// These three settings belong to the current query: BeginQuery overwrites them, so they mean
    /// nothing before it has returned true.
    /// </summary>
    private int queryMask;
    private bool queryTriggers;
    private float queryMaxDistance;
    /// <summary>
    /// A pre filter judges a proxy before its exact test; a post filter judges the hit that the
    /// test produced.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPostNearest;
    private readonly DynamicTree.RayCastFilterPost rayPostAll;
    private readonly DynamicTree.SweepCastFilterPre sweepPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPostNearest;
    /// <summary>
    /// Scratch lists kept between queries so their storage is reused. Callers must never be handed
    /// one directly, because the next query of the same kind clears it.
    /// </summary>
    private readonly List<RaycastHit> rayHits = new(16);
    private readonly List<IDynamicTreeProxy> overlapCandidates = new(64);
    private readonly List<Collider> overlapResults = new(16);

    /// <summary>
    /// Must succeed before the tree is touched: callers rely on a true result when they use jitter
    /// without a null check. A false result means there is no library world yet, and the query then
    /// reports nothing.
    /// </summary>
    private bool BeginQuery(int layerMask, QueryTriggerInteraction triggers, float maxDistance)
    {
        if (jitter == null) return false;
        // Comes before the search, so that the tree is searched after transform changes have been
        // taken in.
        if (AutoSyncTransforms) SyncTransforms();
        queryMask = layerMask;
        // UseGlobal, like any value other than Ignore and Collide, falls through to the world-wide
        // QueriesHitTriggers setting.
        queryTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        // The default distance of positive infinity becomes 1e5 here, so the library is given a
        // finite length.
        queryMaxDistance = MathF.Min(maxDistance, MaxQueryDistance);
        return true;
    }

    /// <summary>
    /// The layer is tested as one bit: layer 3 gives 1 &lt;&lt; 3 = 8, which a mask of 9 (layers 0
    /// and 3) accepts and a mask of 1 refuses. A true result also guarantees that the proxy is an
    /// IColliderShape, which OverlapCore's cast to that interface depends on.
    /// </summary>
    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape) return false;
        var c = shape.Owner;
        if ((queryMask & (1 << c.GameObject.Layer)) == 0) return false;
        // Solid colliders pass whatever the trigger setting; triggers pass only when the query
        // asks for them.
        return queryTriggers || !c.IsTriggerFlag;
    }

    /// <summary>
    /// Scales a direction to length 1 so that the lambda of a cast is a distance in world units:
    /// (0, 0, 5) becomes (0, 0, 1). A zero, tiny, infinite or NaN vector gives false, and the cast
    /// then reports no hit.
    /// </summary>
    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float length = direction.Length();
        // NaN fails the first comparison and infinity the second, so neither reaches the division.
        unit = length > 1e-12f && float.IsFinite(length) ? direction / length : Vector3.Zero;
        return unit != Vector3.Zero;
    }

    /// <summary>
    /// An omitted orientation arrives as all zeros, which is no rotation and would normalise to
    /// NaN, so it is read as "not turned". Other values are normalised, so callers may pass a
    /// quaternion that has drifted from unit length.
    /// </summary>
    private static Quaternion OrIdentity(Quaternion q) => q == default ? Quaternion.Identity : Quaternion.Normalize(q);

    // ---- Rays ----

    /// <summary>The nearest collider a ray meets; see <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // Written as !(x > 0) so that NaN is refused along with zero and negative distances.
        // BeginQuery stands last because it may sync transforms, work that is skipped when the
        // arguments already rule out a hit.
        if (!(maxDistance > 0f) || !Direction(direction, out Vector3 dir) || !BeginQuery(layerMask, queryTriggerInteraction, maxDistance)) return false;
        if (!jitter!.DynamicTree.RayCast(origin, dir, queryMaxDistance, rayPre, rayPostNearest, out var proxy, out JVector normal, out float lambda))
            return false;
        // With a unit direction, lambda serves both to find the point and as the hit's distance.
        hit = new RaycastHit(((IColliderShape)proxy!).Owner, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>Every collider a ray meets, nearest first, one hit per collider; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // All hits are collected and sorted before the cut to the array's size, so a short array
        // keeps the nearest: five hits and room for three give the closest three. Entries past the
        // returned count are left untouched.
        int n = Math.Min(CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction), results.Length);
        for (int i = 0; i < n; i++) results[i] = rayHits[i];
        // Drops the references to colliders, so the list does not keep them alive until the next
        // query.
        rayHits.Clear();
        return n;
    }

    /// <summary>Every collider a ray meets, nearest first, one hit per collider (allocates the array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        int n = CollectRayHits(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        // The copy has to be made before the list is cleared; with no hits the shared empty array
        // is returned.
        var result = n == 0 ? Array.Empty<RaycastHit>() : rayHits.ToArray();
        rayHits.Clear();
        return result;
    }

    /// <summary>
    /// The current ray, kept for CollectRayHit, which needs it to turn a lambda into a world point.
    /// </summary>
    private Vector3 rayOrigin, rayDirection;

    /// <summary>
    /// Leaves the hits in rayHits, sorted, and returns their number. The caller must copy them out
    /// and clear the list.
    /// </summary>
    private int CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // Cleared before the argument checks, so an early return of 0 also leaves the list empty.
        rayHits.Clear();
        if (!(maxDistance > 0f) || !Direction(direction, out Vector3 dir) || !BeginQuery(layerMask, triggers, maxDistance)) return 0;
        rayOrigin = origin;
        rayDirection = dir;
        // The post filter records every hit and refuses it, so the search goes on to the next one.
        jitter!.DynamicTree.RayCast(origin, dir, queryMaxDistance, rayPre, rayPostAll, out _, out _, out _);
        // Hits arrive in the order the tree is walked, not by distance, hence the sort. The order
        // of hits at equal distance is not defined.
        CollectionsMarshal.AsSpan(rayHits).Sort(new NearestFirst());
        return rayHits.Count;
    }

    /// <summary>
    /// Returns false on every path: accepting a hit would let the search shorten the ray to it and
    /// miss colliders further on.
    /// </summary>
    private bool CollectRayHit(DynamicTree.RayCastResult result)
    {
        float lambda = result.Lambda;
        // The upper bound is exclusive: with a limit of 10, a hit at exactly 10 is dropped. NaN
        // fails the first test.
        if (!(lambda > 0f) || lambda >= queryMaxDistance) return false; // a ray that starts inside a collider does not hit it
        var owner = ((IColliderShape)result.Entity!).Owner;
        // A linear look for an earlier hit on the same collider, which keeps the promise of one
        // hit per collider. If a mesh reports triangles at 7, 4 and 9, its entry is added at 7,
        // replaced at 4 and left alone at 9.
        for (int i = 0; i < rayHits.Count; i++)
        {
            if (!ReferenceEquals(rayHits[i].Collider, owner)) continue;
            // A mesh reports a hit per triangle: keep the nearest.
            if (lambda < rayHits[i].Distance) rayHits[i] = new RaycastHit(owner, rayOrigin + rayDirection * lambda, result.Normal, lambda);
            return false;
        }
        rayHits.Add(new RaycastHit(owner, rayOrigin + rayDirection * lambda, result.Normal, lambda));
        return false;
    }

    /// <summary>
    /// Orders hits by ascending distance only; the collider plays no part.
    /// </summary>
    private readonly struct NearestFirst : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    // ---- Sweeps ----

    /// <summary>Sweeps a box; colliders it overlaps at the start are not reported.</summary>
    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation = default,
        float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(maxDistance > 0f) || !Direction(direction, out Vector3 dir) || !BeginQuery(layerMask, queryTriggerInteraction, maxDistance)) return false;
        // Negative half extents count as their size: (1, -2, 1) sweeps the same box as (1, 2, 1).
        JVector half = Vector3.Abs(halfExtents);
        JQuaternion turn = OrIdentity(orientation);
        JVector from = center;
        JVector along = dir;
        if (!jitter!.DynamicTree.SweepCastBox(half, turn, from, along, queryMaxDistance, sweepPre, sweepPostNearest,
                out var proxy, out _, out JVector point, out JVector normal, out float lambda))
            return false;
        // The sweep's normal is stored with its sign turned round, unlike the ray normal in
        // Raycast, which is used as it comes. The point is the one the library reports, since
        // centre + direction * lambda would give the box's centre at contact rather than the place
        // of contact.
        hit = new RaycastHit(((IColliderShape)proxy!).Owner, point, -(Vector3)normal, lambda);
        return true;
    }

    /// <summary>Sweeps a sphere; colliders it overlaps at the start are not reported.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        // A zero, negative or NaN radius reports no hit and does not throw.
        if (!(radius > 0f) || !(maxDistance > 0f) || !Direction(direction, out Vector3 dir) || !BeginQuery(layerMask, queryTriggerInteraction, maxDistance)) return false;
        JVector from = origin;
        JVector along = dir;
        if (!jitter!.DynamicTree.SweepCastSphere(radius, from, along, queryMaxDistance, sweepPre, sweepPostNearest,
                out var proxy, out _, out JVector point, out JVector normal, out float lambda))
            return false;
        hit = new RaycastHit(((IColliderShape)proxy!).Owner, point, -(Vector3)normal, lambda);
        return true;
    }

    /// <summary>Sweeps a capsule given by its two sphere centres; colliders it overlaps at the start are not reported.</summary>
    public bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!(radius > 0f) || !(maxDistance > 0f) || !Direction(direction, out Vector3 dir) || !BeginQuery(layerMask, queryTriggerInteraction, maxDistance)) return false;
        // The library wants a centre, a half length and a turn rather than two end points.
        // OverlapCapsuleCore converts through the same method, so casts and overlaps agree on the
        // capsule's pose.
        CapsuleFrame(point1, point2, out Vector3 center, out float halfLength, out Quaternion turn);
        JQuaternion orientation = turn;
        JVector from = center;
        JVector along = dir;
        if (!jitter!.DynamicTree.SweepCastCapsule(radius, halfLength, orientation, from, along, queryMaxDistance, sweepPre, sweepPostNearest,
                out var proxy, out _, out JVector point, out JVector normal, out float lambda))
            return false;
        hit = new RaycastHit(((IColliderShape)proxy!).Owner, point, -(Vector3)normal, lambda);
        return true;
    }

    /// <summary>The centre, half segment length and turn (from +Y) of a capsule between two sphere centres.</summary>
    private static void CapsuleFrame(Vector3 point1, Vector3 point2, out Vector3 center, out float halfLength, out Quaternion turn)
    {
        // For sphere centres (0, 0, 0) and (2, 0, 0) this gives centre (1, 0, 0), half length 1
        // and a turn of -90 degrees about Z, which takes +Y to +X. The half length leaves out the
        // round caps.
        center = (point1 + point2) * 0.5f;
        Vector3 axis = point2 - point1;
        float length = axis.Length();
        halfLength = length * 0.5f;
        turn = Quaternion.Identity;
        // Centres that coincide have no axis to normalise; the capsule is then practically a
        // sphere, for which any turn will do.
        if (length < 1e-7f) return;
        axis /= length;
        float d = Vector3.Dot(Vector3.UnitY, axis);
        // The axis already points along +Y, so no turn is needed.
        if (d > 1f - 1e-6f) return;
        // Pointing along -Y, both the cross product and 1 + d come close to zero and the formula
        // below would normalise almost nothing. A half turn about X, which is perpendicular to Y,
        // does the job.
        if (d < -1f + 1e-6f) { turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI); return; }
        Vector3 c = Vector3.Cross(Vector3.UnitY, axis);
        // The cross product has length sin θ and d is cos θ; (axis * sin θ, 1 + cos θ) is a
        // multiple of the half-angle quaternion, so normalising it gives the shortest turn without
        // any trigonometry.
        turn = Quaternion.Normalize(new Quaternion(c, 1f + d));
    }

    // ---- Overlaps ----

    /// <summary>Colliders overlapping a box; writes up to <c>results.Length</c> and returns how many were written.</summary>
    public int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation = default,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The array's length doubles as the search limit, so the narrow tests stop once the array
        // is full. Which colliders are kept then depends on the order of the tree, not on
        // nearness.
        return CopyOut(OverlapBoxCore(center, halfExtents, orientation, layerMask, queryTriggerInteraction, results.Length), results);
    }

    /// <summary>The colliders overlapping a box turned by <paramref name="orientation"/> (default: none); allocates the array.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        ToArray(OverlapBoxCore(center, halfExtents, orientation, layerMask, queryTriggerInteraction, int.MaxValue));

    /// <summary>Whether any collider overlaps the box.</summary>
    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation = default,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Release(OverlapBoxCore(center, halfExtents, orientation, layerMask, queryTriggerInteraction, 1)) > 0;

    /// <summary>Colliders overlapping a sphere; writes up to <c>results.Length</c> and returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CopyOut(OverlapSphereCore(position, radius, layerMask, queryTriggerInteraction, results.Length), results);
    }

    /// <summary>The colliders overlapping a sphere; allocates the array.</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        ToArray(OverlapSphereCore(position, radius, layerMask, queryTriggerInteraction, int.MaxValue));

    /// <summary>Whether any collider overlaps the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Release(OverlapSphereCore(position, radius, layerMask, queryTriggerInteraction, 1)) > 0;

    /// <summary>Colliders overlapping a capsule with sphere centres <paramref name="point0"/> and <paramref name="point1"/>; returns how many were written.</summary>
    public int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CopyOut(OverlapCapsuleCore(point0, point1, radius, layerMask, queryTriggerInteraction, results.Length), results);
    }

    /// <summary>The colliders overlapping a capsule with sphere centres <paramref name="point0"/> and <paramref name="point1"/>; allocates the array.</summary>
    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        ToArray(OverlapCapsuleCore(point0, point1, radius, layerMask, queryTriggerInteraction, int.MaxValue));

    /// <summary>Whether any collider overlaps the capsule with sphere centres <paramref name="point0"/> and <paramref name="point1"/>.</summary>
    public bool CheckCapsule(Vector3 point0, Vector3 point1, float radius,
        int layerMask = Layers.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Release(OverlapCapsuleCore(point0, point1, radius, layerMask, queryTriggerInteraction, 1)) > 0;

    /// <summary>
    /// The distance handed to BeginQuery is only a filler, as overlaps do not read it.
    /// </summary>
    private int OverlapBoxCore(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction triggers, int limit)
    {
        if (!BeginQuery(layerMask, triggers, MaxQueryDistance)) return 0;
        Vector3 half = Vector3.Abs(halfExtents);
        Quaternion turn = OrIdentity(orientation);
        var m = Matrix4x4.CreateFromQuaternion(turn);
        // Half size of the upright box around the turned one: each world axis sums how far the
        // three turned box axes reach along it. Half extents (2, 1, 1) turned 90 degrees about Z
        // give (1, 2, 1). Without the absolute values, opposite signs would cancel and the broad
        // phase would miss shapes.
        Vector3 extent = new(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var support = new SupportPrimitives.Box(half);
        return OverlapCore(support, turn, center, center - extent, center + extent, limit);
    }

    private int OverlapSphereCore(Vector3 position, float radius, int layerMask, QueryTriggerInteraction triggers, int limit)
    {
        if (!(radius > 0f) || !BeginQuery(layerMask, triggers, MaxQueryDistance)) return 0;
        var support = new SupportPrimitives.Sphere(radius);
        Vector3 extent = new(radius);
        return OverlapCore(support, Quaternion.Identity, position, position - extent, position + extent, limit);
    }

    private int OverlapCapsuleCore(Vector3 point0, Vector3 point1, float radius, int layerMask, QueryTriggerInteraction triggers, int limit)
    {
        if (!(radius > 0f) || !BeginQuery(layerMask, triggers, MaxQueryDistance)) return 0;
        CapsuleFrame(point0, point1, out Vector3 center, out float halfLength, out Quaternion turn);
        var support = new SupportPrimitives.Capsule(radius, halfLength);
        Vector3 r = new(radius);
        // The box around both sphere centres, grown by the radius: centres (0, 0, 0) and (0, 2, 0)
        // with radius 0.5 give (-0.5, -0.5, -0.5) to (0.5, 2.5, 0.5). This holds for any tilt, so
        // the turn is not needed here.
        return OverlapCore(support, turn, center, Vector3.Min(point0, point1) - r, Vector3.Max(point0, point1) + r, limit);
    }

    /// <summary>Fills <see cref="overlapResults"/> with the accepted colliders that overlap the shape.</summary>
    private int OverlapCore<T>(in T support, Quaternion orientation, Vector3 position, Vector3 min, Vector3 max, int limit)
        where T : struct, ISupportMappable
    {
        overlapResults.Clear();
        overlapCandidates.Clear();
        var sink = new ProxySink(overlapCandidates);
        var box = new JBoundingBox(min, max);
        // Broad phase: collects proxies by bounding box alone, so min and max must enclose the
        // whole shape. Anything outside them is never tested exactly.
        jitter!.DynamicTree.Query(ref sink, box);
        JQuaternion turn = orientation;
        JVector at = position;
        foreach (var proxy in overlapCandidates)
        {
            // The tree query takes no filter, so layer and trigger rules are applied here, ahead
            // of the costlier exact test.
            if (!AcceptProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var owner = ((IColliderShape)proxy).Owner;
            // A collider may own several shapes but is reported once. Only colliders already found
            // to overlap are in the list, so a miss on one shape does not stop the next shape of
            // the same collider from being tested.
            if (overlapResults.Contains(owner)) continue;
            var body = shape.RigidBody;
            // Exact test of the two shapes at their poses, since touching bounding boxes do not
            // mean that the shapes touch.
            if (!NarrowPhase.Overlap(support, shape, turn, body.Orientation, at, body.Position)) continue;
            overlapResults.Add(owner);
            // Tested after the add, so the count reaches 1 even with a limit of 0; CopyOut cuts
            // that back to the array's length.
            if (overlapResults.Count >= limit) break;
        }
        overlapCandidates.Clear();
        return overlapResults.Count;
    }

    /// <summary>
    /// Copies the first n results and empties the shared list. The minimum matters for an empty
    /// array, where OverlapCore can return 1 but nothing may be written.
    /// </summary>
    private int CopyOut(int n, Collider[] results)
    {
        n = Math.Min(n, results.Length);
        for (int i = 0; i < n; i++) results[i] = overlapResults[i];
        overlapResults.Clear();
        return n;
    }

    /// <summary>
    /// Copies the whole list whenever n is not 0, so n has to be the count that OverlapCore has
    /// just returned.
    /// </summary>
    private Collider[] ToArray(int n)
    {
        var result = n == 0 ? Array.Empty<Collider>() : overlapResults.ToArray();
        overlapResults.Clear();
        return result;
    }

    /// <summary>
    /// Passes the count through unchanged while emptying the list, which lets the Check methods
    /// stay single expressions. They search with a limit of 1, because one overlap settles the
    /// answer.
    /// </summary>
    private int Release(int n)
    {
        overlapResults.Clear();
        return n;
    }
}
