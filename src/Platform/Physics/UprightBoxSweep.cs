using System.Numerics;

namespace Greyhalls.Platform.Physics;

/// <summary>
/// The exact sweep of an upright capsule against a box turned only about the vertical axis: the
/// walls, floors and ceilings a level is made of. The library's general sweep iterates towards the
/// contact; this one is closed-form and several times cheaper.
/// </summary>
/// <remarks>
/// In the box's frame the capsule's axis is the box's Y axis, so the box grown by the capsule's half
/// segment along Y, swept by a sphere, gives the same contact. That is the classic moving sphere
/// against a box: a ray against the box grown by the radius, then, where the ray enters near an
/// edge or a corner, the cylinders round the edges and the spheres at the corners.
/// </remarks>
internal static class UprightBoxSweep
{
    /// <summary>
    /// A capsule that starts touching a surface meets it only when it moves into it more steeply than
    /// this cosine: rounding tilts normals and turned motions by far less, and must not pin a capsule
    /// sliding along the floor it rests on.
    /// </summary>
    internal const float GrazeCosine = 1e-3f;

    /// <summary>The outcome of a sweep.</summary>
    internal enum Result
    {
        Miss,
        Hit,

        /// <summary>The capsule already overlaps the box at the start: its axis segment comes within the radius of it.</summary>
        Overlap,
    }

    /// <summary>
    /// Sweeps the capsule (centre <paramref name="center"/>, radius <paramref name="radius"/>, half
    /// segment <paramref name="halfSegment"/>) by <paramref name="sweep"/> against the box at
    /// <paramref name="boxCenter"/> turned by <paramref name="boxRotation"/> with <paramref name="halfExtents"/>.
    /// </summary>
    /// <param name="fraction">The part of the sweep covered at the first contact, 0..1.</param>
    /// <param name="normal">The box's surface normal at the contact, facing the capsule.</param>
    /// <param name="point">The contact point on the box.</param>
    public static Result Sweep(Vector3 center, float radius, float halfSegment, Vector3 sweep,
        Vector3 boxCenter, Quaternion boxRotation, Vector3 halfExtents,
        out float fraction, out Vector3 normal, out Vector3 point)
    {
        fraction = 0f;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        bool turned = boxRotation != Quaternion.Identity;
        Quaternion inverse = turned ? Quaternion.Conjugate(boxRotation) : Quaternion.Identity;
        Vector3 c = center - boxCenter;
        Vector3 d = sweep;
        if (turned)
        {
            c = Vector3.Transform(c, inverse);
            d = Vector3.Transform(d, inverse);
        }
        // Grow the box along Y by the capsule's segment: what is left is a sphere against a box.
        Vector3 e = new(halfExtents.X, halfExtents.Y + halfSegment, halfExtents.Z);

        if (DistanceSquaredToBox(c, e) <= radius * radius) return Result.Overlap;
        if (!SphereBox(c, d, radius, e, out float t)) return Result.Miss;

        Vector3 q = c + d * t; // the sphere's centre at the contact
        Vector3 onBox = Vector3.Clamp(q, -e, e);
        Vector3 n = q - onBox;
        float length = n.Length();
        n = length > 1e-9f ? n / length : -Vector3.Normalize(d);
        // Back from the grown box to the real one: the contact lies within its own height.
        onBox.Y = Math.Clamp(onBox.Y, -halfExtents.Y, halfExtents.Y);
        if (turned)
        {
            n = Vector3.Transform(n, boxRotation);
            onBox = Vector3.Transform(onBox, boxRotation);
        }
        fraction = t;
        normal = n;
        point = onBox + boxCenter;
        return Result.Hit;
    }

    /// <summary>Whether <paramref name="rotation"/> keeps the vertical axis vertical.</summary>
    public static bool IsUpright(Quaternion rotation) => MathF.Abs(Vector3.Transform(Vector3.UnitY, rotation).Y) > 1f - 1e-5f;

    private static float DistanceSquaredToBox(Vector3 p, Vector3 e) => Vector3.DistanceSquared(p, Vector3.Clamp(p, -e, e));

    /// <summary>First time in 0..1 at which a sphere from <paramref name="c"/> moving by <paramref name="d"/> touches the box [−e, e].</summary>
    private static bool SphereBox(Vector3 c, Vector3 d, float r, Vector3 e, out float t)
    {
        t = 0f;
        // The ray against the box grown by r on every side.
        float tEnter = 0f, tExit = 1f;
        if (!Slab(c.X, d.X, e.X + r, ref tEnter, ref tExit)) return false;
        if (!Slab(c.Y, d.Y, e.Y + r, ref tEnter, ref tExit)) return false;
        if (!Slab(c.Z, d.Z, e.Z + r, ref tEnter, ref tExit)) return false;

        Vector3 p = c + d * tEnter;
        int outside = (MathF.Abs(p.X) > e.X ? 1 : 0) | (MathF.Abs(p.Y) > e.Y ? 2 : 0) | (MathF.Abs(p.Z) > e.Z ? 4 : 0);
        if ((outside & (outside - 1)) == 0)
        {
            // On a face of the grown box, which is a face of the rounded one. Entering at 0 means the
            // sphere starts on that face: the distance test before this one and the slabs round
            // differently, so a sphere resting exactly on a face can land here. It meets the face only
            // if it moves into it; sliding along or leaving a box it touches meets nothing.
            if (tEnter <= 0f && outside != 0)
            {
                int axis = Axis(outside);
                float into = -Along(d, axis) * MathF.Sign(Along(p, axis));
                if (into <= GrazeCosine * d.Length()) return false;
            }
            t = tEnter;
            return true;
        }

        // Near an edge or a corner: the rounded box there is a cylinder round the edge, capped by spheres.
        Vector3 corner = new(p.X < 0f ? -e.X : e.X, p.Y < 0f ? -e.Y : e.Y, p.Z < 0f ? -e.Z : e.Z);
        float best = float.PositiveInfinity;
        if (outside == 7)
        {
            // Corner region: any of the three edges that meet there.
            EdgeCylinder(c, d, r, corner, 0, e.X, ref best);
            EdgeCylinder(c, d, r, corner, 1, e.Y, ref best);
            EdgeCylinder(c, d, r, corner, 2, e.Z, ref best);
        }
        else
        {
            int along = outside switch { 6 => 0, 5 => 1, _ => 2 }; // the edge runs along the axis not outside
            EdgeCylinder(c, d, r, corner, along, along == 0 ? e.X : along == 1 ? e.Y : e.Z, ref best);
        }
        if (best > 1f) return false;
        t = best;
        return true;
    }

    private static bool Slab(float c, float d, float extent, ref float tEnter, ref float tExit)
    {
        if (MathF.Abs(d) < 1e-12f) return c >= -extent && c <= extent;
        float inv = 1f / d;
        float t1 = (-extent - c) * inv, t2 = (extent - c) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tEnter) tEnter = t1;
        if (t2 < tExit) tExit = t2;
        return tEnter <= tExit;
    }

    /// <summary>
    /// The first touch of the moving sphere with the rounded edge through <paramref name="corner"/>
    /// running along axis <paramref name="axis"/> from −<paramref name="extent"/> to +<paramref name="extent"/>,
    /// its two end spheres included.
    /// </summary>
    private static void EdgeCylinder(Vector3 c, Vector3 d, float r, Vector3 corner, int axis, float extent, ref float best)
    {
        // Across the edge: a circle of radius r round the edge in the plane of the other two axes.
        Vector2 c2 = Across(c - corner, axis), d2 = Across(d, axis);
        float a = Vector2.Dot(d2, d2);
        if (a > 1e-12f)
        {
            float b = Vector2.Dot(c2, d2);
            float k = Vector2.Dot(c2, c2) - r * r;
            float disc = b * b - a * k;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                if (t >= 0f && t < best)
                {
                    float along = Along(c, axis) + Along(d, axis) * t;
                    if (along >= -extent && along <= extent) best = t;
                }
            }
        }
        // The spheres at the edge's two ends (the box's corners).
        Vector3 end = corner;
        SetAlong(ref end, axis, -extent);
        SphereHit(c, d, r, end, ref best);
        SetAlong(ref end, axis, extent);
        SphereHit(c, d, r, end, ref best);
    }

    private static void SphereHit(Vector3 c, Vector3 d, float r, Vector3 at, ref float best)
    {
        Vector3 m = c - at;
        float a = Vector3.Dot(d, d);
        if (a < 1e-12f) return;
        float b = Vector3.Dot(m, d);
        float k = Vector3.Dot(m, m) - r * r;
        float disc = b * b - a * k;
        if (disc < 0f) return;
        float t = (-b - MathF.Sqrt(disc)) / a;
        if (t >= 0f && t < best) best = t;
    }

    private static Vector2 Across(Vector3 v, int axis) => axis switch
    {
        0 => new Vector2(v.Y, v.Z),
        1 => new Vector2(v.X, v.Z),
        _ => new Vector2(v.X, v.Y),
    };

    private static float Along(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>The axis of a single bit of an outside mask (1: X, 2: Y, 4: Z).</summary>
    private static int Axis(int bit) => bit == 1 ? 0 : bit == 2 ? 1 : 2;

    private static void SetAlong(ref Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
    }
}
