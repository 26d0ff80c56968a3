using System.Numerics;
using Greyhalls.Platform.Physics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Greyhalls.Tests.Platform.Physics;

/// <summary>The closed-form capsule sweep against upright boxes agrees with the library's general sweep.</summary>
public sealed class UprightBoxSweepTests
{
    [Fact]
    public void Agrees_with_the_general_sweep_on_random_cases()
    {
        var rnd = new Random(12345);
        int hits = 0, misses = 0, edges = 0;
        for (int i = 0; i < 4000; i++)
        {
            Vector3 half = new(R(rnd, 0.05f, 2f), R(rnd, 0.05f, 2f), R(rnd, 0.05f, 2f));
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(rnd, -MathF.PI, MathF.PI));
            if (i % 7 == 0) rotation = Quaternion.Identity;
            Vector3 boxCenter = new(R(rnd, -1f, 1f), R(rnd, -1f, 1f), R(rnd, -1f, 1f));
            float radius = R(rnd, 0.1f, 0.6f), halfSegment = i % 5 == 0 ? 0f : R(rnd, 0f, 0.8f);
            Vector3 start = boxCenter + new Vector3(R(rnd, -5f, 5f), R(rnd, -5f, 5f), R(rnd, -5f, 5f));
            // Aim near the box (or anywhere, now and then), from 0.3 to 8 units.
            Vector3 target = boxCenter + new Vector3(R(rnd, -1.5f, 1.5f), R(rnd, -2.5f, 2.5f), R(rnd, -1.5f, 1.5f)) * (i % 4 == 0 ? 3f : 1f);
            Vector3 sweep = Vector3.Normalize(target - start) * R(rnd, 0.3f, 8f);

            var capsule = new SupportPrimitives.Capsule(radius, halfSegment);
            var box = new SupportPrimitives.Box(half);
            NarrowPhase.Distance(capsule, box, JQuaternion.Identity, rotation, start, boxCenter, out _, out _, out _, out float gap);
            if (gap <= 1e-3f) continue; // overlapping starts go another way

            var result = UprightBoxSweep.Sweep(start, radius, halfSegment, sweep, boxCenter, rotation, half, out float t, out Vector3 n, out Vector3 point);
            bool reference = NarrowPhase.Sweep(capsule, box, JQuaternion.Identity, rotation, start, boxCenter,
                sweep, JVector.Zero, out _, out JVector pb, out JVector rn, out float lambda) && lambda <= 1f;
            Assert.NotEqual(UprightBoxSweep.Result.Overlap, result);
            bool hit = result == UprightBoxSweep.Result.Hit;

            if (hit != reference)
            {
                // Only a graze (the capsule passing within a hair of the box) may be called either way.
                Assert.True(ClosestApproach(capsule, box, rotation, start, boxCenter, sweep) < 2e-3f,
                    $"case {i}: closed form says {result}, general sweep says {(reference ? "hit at " + lambda : "miss")}");
                edges++;
                continue;
            }
            if (!hit)
            {
                misses++;
                continue;
            }
            hits++;
            float length = sweep.Length();
            Assert.True(MathF.Abs(t - lambda) * length < 2e-3f, $"case {i}: contact after {t * length}, general sweep {lambda * length}");
            Vector3 expected = -(Vector3)rn;
            Assert.True(Vector3.Dot(n, expected) > 0.99f, $"case {i}: normal {n}, general sweep {expected}");
            // The side of the capsule meets an upright face along a line: the points need only share the plane.
            bool alongLine = MathF.Abs(n.Y) < 1e-3f;
            float apart = alongLine ? MathF.Abs(Vector3.Dot(point - pb, n)) : Vector3.Distance(point, pb);
            Assert.True(apart < 0.02f, $"case {i}: contact point {point}, general sweep {(Vector3)pb}");
        }
        Assert.True(hits > 1000 && misses > 300 && edges < 40, $"{hits} hits, {misses} misses, {edges} grazes");
    }

    [Fact]
    public void A_capsule_starting_on_the_box_meets_it_only_when_moving_into_it()
    {
        // Starts exactly on the rounded box (a face, an edge or a corner, each coordinate rounded either
        // way): on a convex surface any motion against the outward normal enters at once, and no
        // motion along or away from it does.
        var rnd = new Random(777);
        var failures = new List<string>();
        for (int i = 0; i < 3000; i++)
        {
            Vector3 half = new(R(rnd, 0.05f, 2f), R(rnd, 0.05f, 2f), R(rnd, 0.05f, 2f));
            var rotation = i % 3 == 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, R(rnd, -MathF.PI, MathF.PI));
            Vector3 boxCenter = i % 3 == 0 ? new Vector3(0f, -0.5f, 0f) : new Vector3(R(rnd, -3f, 3f), R(rnd, -3f, 3f), R(rnd, -3f, 3f));
            float radius = R(rnd, 0.1f, 0.6f), halfSegment = i % 5 == 0 ? 0f : R(rnd, 0f, 0.8f);
            Vector3 e = new(half.X, half.Y + halfSegment, half.Z);
            // Each coordinate inside its slab or beyond it: faces, edges and corners all come up.
            Vector3 aim = new(Pick(rnd, e.X), Pick(rnd, e.Y), Pick(rnd, e.Z));
            Vector3 onBox = Vector3.Clamp(aim, -e, e);
            if (Vector3.DistanceSquared(aim, onBox) < 1e-4f) continue;
            Vector3 n = Vector3.Normalize(aim - onBox);
            Vector3 start = boxCenter + Vector3.Transform(onBox + n * radius, rotation);
            n = Vector3.Transform(n, rotation);
            Vector3 tangent = new(R(rnd, -1f, 1f), R(rnd, -1f, 1f), R(rnd, -1f, 1f));
            tangent -= Vector3.Dot(tangent, n) * n;
            if (tangent.LengthSquared() < 1e-4f) continue;
            tangent = Vector3.Normalize(tangent);
            float length = R(rnd, 0.01f, 3f);

            Vector3 into = Vector3.Normalize(-n * R(rnd, 0.05f, 1f) + tangent * R(rnd, 0f, 1f)) * length;
            var result = UprightBoxSweep.Sweep(start, radius, halfSegment, into, boxCenter, rotation, half, out float t, out _, out _);
            if (result == UprightBoxSweep.Result.Miss || (result == UprightBoxSweep.Result.Hit && t * length > 1e-3f))
                failures.Add($"case {i}: moving into it from {start}: {result} at {t * length}");

            // Leaving it must miss. Straight along it, rounding may make it graze the surface further on
            // (as in any sweep), but never at the start, which would pin a capsule resting on a floor.
            bool along = i % 2 == 0;
            Vector3 away = (along ? tangent : Vector3.Normalize(n * R(rnd, 0.05f, 1f) + tangent * R(rnd, 0f, 1f))) * length;
            result = UprightBoxSweep.Sweep(start, radius, halfSegment, away, boxCenter, rotation, half, out t, out _, out _);
            if (result == UprightBoxSweep.Result.Hit && (!along || t * length < 1e-3f))
                failures.Add($"case {i}: moving {(along ? "along" : "away")} from {start}: hit at {t * length}");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} failures:\n" + string.Join("\n", failures.Take(10)));
    }

    /// <summary>A coordinate inside the slab −<paramref name="extent"/>..<paramref name="extent"/> or just beyond either side.</summary>
    private static float Pick(Random rnd, float extent) => rnd.Next(3) switch
    {
        0 => R(rnd, -extent, extent),
        1 => extent + R(rnd, 0.01f, 1f),
        _ => -extent - R(rnd, 0.01f, 1f),
    };

    private static float R(Random rnd, float min, float max) => min + (float)rnd.NextDouble() * (max - min);

    /// <summary>The least gap between the capsule and the box along the sweep, sampled finely.</summary>
    private static float ClosestApproach(in SupportPrimitives.Capsule capsule, in SupportPrimitives.Box box, Quaternion rotation,
        Vector3 start, Vector3 boxCenter, Vector3 sweep)
    {
        float least = float.PositiveInfinity;
        for (int k = 0; k <= 2000; k++)
        {
            Vector3 at = start + sweep * (k / 2000f);
            NarrowPhase.Distance(capsule, box, JQuaternion.Identity, rotation, at, boxCenter, out _, out _, out _, out float gap);
            least = MathF.Min(least, gap);
        }
        return least;
    }
}
