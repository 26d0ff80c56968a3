using System.Numerics;
using Greyhalls.Platform.Maths;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Greyhalls.Platform.Physics;

// A move is three swept passes, after pushing the capsule out of anything it was left inside (a
// volume turned solid around it, a door closed on it):
//   up    — the upward part of the motion, plus the step height when walking on the ground;
//   side  — the horizontal part, sliding along what it meets for a few iterations;
//   down  — the downward part, plus whatever the up pass added for the step.
// Every pass sweeps the capsule over its whole distance, so no frame time lets it pass through a
// wall. A hit on a surface that is walkable (no steeper than the slope limit, and touched no higher
// than the step offset above the ground the move started from) lets the side pass slide up it; any
// other surface is treated as an upright wall. The capsule stands on a surface (and is grounded)
// only where it can stand: walkable, and with ground under its axis — so a capsule whose axis has
// passed the edge of a drop slides off the rounded edge instead of hanging on it. A step that lands
// on something it cannot stand on is taken back and the move is made again without it.
public sealed partial class CharacterController
{
    private const int MaxIterations = 4;

    /// <summary>Shortest distance worth a sweep.</summary>
    private const float MinDistance = 1e-6f;

    /// <summary>Approaches flatter than this are backed off as if they met the surface at this cosine.</summary>
    private const float MinApproachCosine = 0.3f;

    /// <summary>
    /// Moves the capsule by <paramref name="motion"/> (world units), colliding on the way, and moves its
    /// object by the distance covered. Returns where it touched; also kept in <see cref="CollisionFlags"/>.
    /// </summary>
    /// <remarks>Does nothing and returns <see cref="CollisionFlags.None"/> while the capsule is disabled.</remarks>
    public CollisionFlags Move(Vector3 motion)
    {
        if (Link is not { } link || !IsActiveAndEnabled) return CollisionFlags.None;
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;

        var world = link.World;
        GetCapsule(out Vector3 start, out float r, out float half);
        var shape = new Capsule(r, half, skinWidth, MathF.Cos(slopeLimit * Mathx.Deg2Rad), stepOffset);

        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        bool walking = IsGrounded && stepOffset > 0f && horizontal.LengthSquared() > MinDistance * MinDistance;
        // The capsule rests a skin above the ground, so lifting it by the step offset less the skin
        // puts its bottom exactly at the highest ledge it may climb.
        float stepUp = walking ? MathF.Max(stepOffset - shape.Skin, 0f) : 0f;

        float margin = shape.Skin * 2f + 0.01f;
        Vector3 extent = new(r, half + r, r);
        Vector3 reach = new(MathF.Abs(motion.X) + margin, 0f, MathF.Abs(motion.Z) + margin);
        var candidates = world.GatherMoveCandidates(link,
            start - extent - reach - new Vector3(0f, down + stepOffset + margin, 0f),
            start + extent + reach + new Vector3(0f, up + stepOffset + margin, 0f));

        Vector3 pos = start;
        Depenetrate(candidates, ref pos, shape);
        Vector3 origin = pos;
        float groundY = origin.Y - half - r - shape.Skin;

        CollisionFlags flags = RunPasses(candidates, ref pos, shape, horizontal, up, down, stepUp, groundY, out bool steppedOntoSteep);
        if (steppedOntoSteep)
        {
            pos = origin;
            flags = RunPasses(candidates, ref pos, shape, horizontal, up, down, 0f, groundY, out _);
        }
        candidates.Clear();

        Vector3 delta = pos - start;
        if (delta != Vector3.Zero) Transform.Position += delta;
        PhysicsWorld.PlaceCharacter(link, pos);
        float dt = world.Engine.Clock.DeltaTime;
        Velocity = dt > 0f ? delta / dt : Vector3.Zero;
        CollisionFlags = flags;
        return flags;
    }

    /// <summary>The moving capsule and the tolerances of one move.</summary>
    private readonly struct Capsule(float radius, float halfSegment, float skin, float cosSlopeLimit, float stepOffset)
    {
        public readonly float Radius = radius;
        public readonly float HalfSegment = halfSegment;
        public readonly float Skin = MathF.Max(skin, 1e-3f);
        public readonly float CosSlopeLimit = cosSlopeLimit;
        public readonly float StepOffset = stepOffset;
        public readonly SupportPrimitives.Capsule Support = new(radius, halfSegment);

        public JBoundingBox BoxAt(Vector3 center, float grow)
        {
            Vector3 e = new(Radius + grow, HalfSegment + Radius + grow, Radius + grow);
            return new JBoundingBox(center - e, center + e);
        }
    }

    private CollisionFlags RunPasses(List<MoveCandidate> candidates, ref Vector3 pos, in Capsule shape, Vector3 horizontal,
        float up, float down, float stepUp, float groundY, out bool steppedOntoSteep)
    {
        var flags = CollisionFlags.None;
        steppedOntoSteep = false;

        float stepDone = 0f;
        float upTotal = up + stepUp;
        if (upTotal > 0f)
        {
            float moved = upTotal;
            if (Sweep(candidates, pos, Vector3.UnitY, upTotal + shape.Skin, shape, out float hitDistance, out _, out _))
            {
                moved = Math.Clamp(hitDistance - shape.Skin, 0f, upTotal);
                if (moved < up) flags |= CollisionFlags.Above;
            }
            pos.Y += moved;
            stepDone = MathF.Max(moved - up, 0f);
        }

        if (horizontal.LengthSquared() > MinDistance * MinDistance)
            flags |= Slide(candidates, ref pos, shape, horizontal, groundY);

        float downTotal = down + stepDone;
        if (downTotal > 0f)
        {
            bool stepping = stepDone > 0f;
            flags |= Descend(candidates, ref pos, shape, downTotal, stepping ? groundY + stepOffset : float.NegativeInfinity, groundY, out bool steep);
            steppedOntoSteep = stepping && steep;
        }
        else if (up <= 0f && Sweep(candidates, pos, -Vector3.UnitY, shape.Skin * 2f, shape, out _, out Vector3 n, out Vector3 point)
                 && n.Y >= shape.CosSlopeLimit && Supported(candidates, pos, point, shape))
        {
            flags |= CollisionFlags.Below; // not moving down: look just below for the ground
        }
        return flags;
    }

    private CollisionFlags Slide(List<MoveCandidate> candidates, ref Vector3 pos, in Capsule shape, Vector3 motion, float groundY)
    {
        var flags = CollisionFlags.None;
        Vector3 intended = Vector3.Normalize(motion);
        Vector3 remaining = motion;
        Vector3 previousPlane = Vector3.Zero;
        for (int i = 0; i < MaxIterations; i++)
        {
            float dist = remaining.Length();
            if (dist < MinDistance) break;
            Vector3 dir = remaining / dist;
            if (!Sweep(candidates, pos, dir, dist + shape.Skin, shape, out float hitDistance, out Vector3 n, out Vector3 point))
            {
                pos += remaining;
                break;
            }
            float moved = Advance(hitDistance, dist, dir, n, shape.Skin);
            pos += dir * moved;
            bool walkable = n.Y >= shape.CosSlopeLimit && point.Y <= groundY + stepOffset + 1e-3f;
            Vector3 plane = n;
            if (!walkable)
            {
                // Only the down pass decides about standing; here the capsule meets walls and ceilings.
                flags |= point.Y > pos.Y + shape.HalfSegment ? CollisionFlags.Above : CollisionFlags.Sides;
                // Too steep or too high to walk on: a wall, whatever its tilt.
                plane = new Vector3(n.X, 0f, n.Z);
                if (plane.LengthSquared() < 1e-8f) break;
                plane = Vector3.Normalize(plane);
            }
            Vector3 rest = dir * (dist - moved);
            rest -= Vector3.Dot(rest, plane) * plane;
            if (previousPlane != Vector3.Zero && Vector3.Dot(rest, previousPlane) < 0f)
            {
                // Wedged between two surfaces: only their crease is left to follow.
                Vector3 crease = Vector3.Cross(previousPlane, plane);
                if (crease.LengthSquared() < 1e-8f) break;
                crease = Vector3.Normalize(crease);
                rest = crease * Vector3.Dot(rest, crease);
            }
            if (Vector3.Dot(rest, intended) <= MinDistance) break; // never slide back the way we came
            previousPlane = plane;
            remaining = rest;
        }
        return flags;
    }

    /// <param name="ledgeTop">While stepping: the highest a ledge may be to be stood on by its edge.</param>
    private static CollisionFlags Descend(List<MoveCandidate> candidates, ref Vector3 pos, in Capsule shape, float distance,
        float ledgeTop, float groundY, out bool steep)
    {
        var flags = CollisionFlags.None;
        steep = false;
        Vector3 remaining = new(0f, -distance, 0f);
        for (int i = 0; i < MaxIterations; i++)
        {
            float dist = remaining.Length();
            if (dist < MinDistance) break;
            Vector3 dir = remaining / dist;
            if (!Sweep(candidates, pos, dir, dist + shape.Skin, shape, out float hitDistance, out Vector3 n, out Vector3 point))
            {
                pos += remaining;
                break;
            }
            float moved = Advance(hitDistance, dist, dir, n, shape.Skin);
            pos += dir * moved;
            // Standing on walkable ground, or on the edge of a ledge within the step's reach (the next
            // step carries the capsule onto it; sliding off the rounded edge would undo the climb).
            bool ledge = n.Y > 0f && point.Y > groundY + 1e-3f && point.Y <= ledgeTop + 1e-3f && IsLedgeEdge(candidates, point, n, shape);
            if ((n.Y >= shape.CosSlopeLimit || ledge) && Supported(candidates, pos, point, shape))
            {
                flags |= CollisionFlags.Below;
                break;
            }
            flags |= CollisionFlags.Sides;
            if (n.Y > 0f) steep = true;
            // Slide down what cannot be stood on.
            Vector3 rest = dir * (dist - moved);
            rest -= Vector3.Dot(rest, n) * n;
            if (rest.Y > -MinDistance) break;
            remaining = rest;
        }
        return flags;
    }

    /// <summary>How far to advance towards a hit so that a gap of about a skin stays between the surfaces.</summary>
    private static float Advance(float hitDistance, float dist, Vector3 dir, Vector3 normal, float skin)
    {
        float cosine = MathF.Max(-Vector3.Dot(dir, normal), MinApproachCosine);
        return Math.Clamp(hitDistance - skin / cosine, 0f, dist);
    }

    /// <summary>
    /// Whether a contact is on the rim of a walkable top (the edge of a step), not on a steep face:
    /// just inside the rim, a little above it, there must be walkable ground right below.
    /// </summary>
    private static bool IsLedgeEdge(List<MoveCandidate> candidates, Vector3 point, Vector3 normal, in Capsule shape)
    {
        Vector3 inward = new(-normal.X, 0f, -normal.Z);
        float length = inward.Length();
        if (length < 1e-6f) return true; // a contact straight below is on a top already
        Vector3 from = point + inward / length * 0.01f + new Vector3(0f, 0.05f, 0f);
        return WalkableBelow(candidates, from, 0.1f, shape.CosSlopeLimit);
    }

    /// <summary>Whether a ray straight down from <paramref name="from"/> meets walkable ground within <paramref name="reach"/>.</summary>
    private static bool WalkableBelow(List<MoveCandidate> candidates, Vector3 from, float reach, float cosSlopeLimit)
    {
        JVector origin = from;
        JVector down = -JVector.UnitY;
        var ray = new JBoundingBox(new JVector(from.X - 1e-3f, from.Y - reach, from.Z - 1e-3f), new JVector(from.X + 1e-3f, from.Y, from.Z + 1e-3f));
        float nearest = float.PositiveInfinity;
        bool walkable = false;
        foreach (var c in candidates)
        {
            if (JBoundingBox.Disjoint(c.Box, ray)) continue;
            if (!c.Shape.RayCast(origin, down, out JVector n, out float lambda) || !(lambda > 0f) || lambda > reach || lambda >= nearest) continue;
            nearest = lambda;
            walkable = n.Y >= cosSlopeLimit;
        }
        return walkable;
    }

    /// <summary>
    /// Whether a contact below the capsule can carry it: it lies under the capsule's axis, or there
    /// is walkable ground under the axis within the step offset (a slope, a ledge being climbed) —
    /// not the edge of a drop that the axis has passed.
    /// </summary>
    private static bool Supported(List<MoveCandidate> candidates, Vector3 pos, Vector3 point, in Capsule shape)
    {
        float dx = point.X - pos.X, dz = point.Z - pos.Z;
        float near = 0.1f * shape.Radius;
        if (dx * dx + dz * dz <= near * near) return true;
        Vector3 from = new(pos.X, pos.Y - shape.HalfSegment, pos.Z);
        return WalkableBelow(candidates, from, shape.Radius + shape.Skin + shape.StepOffset, shape.CosSlopeLimit);
    }

    /// <summary>
    /// The nearest solid the capsule meets when swept from <paramref name="from"/> along the unit
    /// <paramref name="dir"/> for <paramref name="dist"/>: distance, surface normal (facing the capsule)
    /// and contact point. Surfaces it already touches count only when moving into them.
    /// </summary>
    private static bool Sweep(List<MoveCandidate> candidates, Vector3 from, Vector3 dir, float dist, in Capsule shape,
        out float hitDistance, out Vector3 normal, out Vector3 point)
    {
        hitDistance = dist;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        bool found = false;
        JBoundingBox box = shape.BoxAt(from, 1e-3f);
        JBoundingBox.CreateMerged(box, shape.BoxAt(from + dir * dist, 1e-3f), out box);
        JVector at = from;
        JVector sweep = dir * dist;
        JQuaternion upright = JQuaternion.Identity;
        var support = shape.Support;
        foreach (var c in candidates)
        {
            if (JBoundingBox.Disjoint(c.Box, box)) continue;
            float d;
            Vector3 surface, contact;
            bool touching;
            if (c.Upright)
            {
                var result = UprightBoxSweep.Sweep(from, shape.Radius, shape.HalfSegment, dir * dist, c.Center, c.Rotation, c.HalfExtents,
                    out float fraction, out surface, out contact);
                if (result == UprightBoxSweep.Result.Miss) continue;
                touching = result == UprightBoxSweep.Result.Overlap;
                d = fraction * dist;
            }
            else
            {
                if (!c.Shape.Sweep(support, upright, at, sweep, out _, out JVector pb, out JVector n, out float lambda)) continue;
                touching = lambda <= 0f || n.LengthSquared() < 1e-12f;
                if (!touching && lambda > 1f) continue;
                d = lambda * dist;
                surface = -(Vector3)n;
                contact = pb;
            }
            if (touching)
            {
                // Already touching: find which way the surface faces.
                var body = c.Shape.RigidBody;
                NarrowPhase.Collision(support, c.Shape, upright, body.Orientation, at, body.Position, out _, out JVector pb, out JVector cn, out _);
                surface = -(Vector3)cn;
                contact = pb;
                // Moving away, or along it: rounding in the normal must not make a slide count as a hit.
                if (surface.LengthSquared() < 1e-12f || Vector3.Dot(dir, Vector3.Normalize(surface)) > -UprightBoxSweep.GrazeCosine) continue;
                d = 0f;
            }
            if (found && d >= hitDistance) continue;
            found = true;
            hitDistance = d;
            normal = Vector3.Normalize(surface);
            point = contact;
        }
        return found;
    }

    /// <summary>Pushes the capsule out of solids it overlaps.</summary>
    private static void Depenetrate(List<MoveCandidate> candidates, ref Vector3 pos, in Capsule shape)
    {
        JQuaternion upright = JQuaternion.Identity;
        var support = shape.Support;
        for (int i = 0; i < MaxIterations; i++)
        {
            bool pushed = false;
            JBoundingBox box = shape.BoxAt(pos, 0f);
            foreach (var c in candidates)
            {
                if (JBoundingBox.Disjoint(c.Box, box)) continue;
                var body = c.Shape.RigidBody;
                JVector at = pos;
                if (!NarrowPhase.Overlap(support, c.Shape, upright, body.Orientation, at, body.Position)) continue;
                if (!NarrowPhase.Collision(support, c.Shape, upright, body.Orientation, at, body.Position,
                        out _, out _, out JVector n, out float penetration) || penetration <= 0f) continue;
                pos -= (Vector3)n * (penetration + shape.Skin * 0.5f);
                box = shape.BoxAt(pos, 0f);
                pushed = true;
            }
            if (!pushed) break;
        }
    }
}
