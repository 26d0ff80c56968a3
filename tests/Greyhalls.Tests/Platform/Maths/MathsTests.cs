/*
 * Checks the rotation helpers, the damping function, the noise and the random source by properties
 * that must hold, with tolerances for float rounding. Rotations are judged by what they do to an
 * axis vector or by the angle between two of them. The tests share no fields, but Rand is seeded
 * through a static call, so the repeat check relies on no other draw coming between a seeding and
 * its five draws.
 */
using System.Numerics;
using Greyhalls.Platform.Maths;
using Greyhalls.Tests.Platform.Scenes;

namespace Greyhalls.Tests.Platform.Maths;

public sealed class MathsTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 0)]
    [InlineData(-60, 200, 10)]
    [InlineData(89, -135, 0)]
    [InlineData(10, 350, -170)]
    public void Euler_angles_round_trip(float pitch, float yaw, float roll)
    {
        // The angles themselves are not compared, because one rotation has many Euler triples: yaw
        // 350 and yaw -10 are the same turn. Converting back and measuring the angle between the
        // two rotations accepts any valid triple.
        var q = Rotations.Euler(pitch, yaw, roll);
        var e = Rotations.ToEuler(q);
        var back = Rotations.Euler(e);
        Assert.True(Rotations.Angle(q, back) < 0.05f, $"{e}");
    }

    [Fact]
    public void Turns_follow_the_left_handed_convention()
    {
        // Yaw right: +Z toward +X. Pitch down: +Z toward −Y.
        HierarchyTests.AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        HierarchyTests.AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
        // a * b turns by b first.
        var a = Rotations.Euler(0, 90, 0);
        var b = Rotations.Euler(90, 0, 0);
        // Pitching first takes +Z to -Y, which the yaw about Y then leaves alone. The other order
        // would end at +X, so this result tells the two apart.
        HierarchyTests.AssertNear(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, a * b));
        // Look rotation faces the direction and keeps up.
        var look = Rotations.LookRotation(new Vector3(1, 0, 1));
        HierarchyTests.AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), Rotations.Forward(look));
        HierarchyTests.AssertNear(Vector3.UnitY, Rotations.Up(look));
        Assert.Equal(45f, Rotations.ToEuler(look).Y, 2);
        var ft = Rotations.FromToRotation(Vector3.UnitX, Vector3.UnitY);
        HierarchyTests.AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, ft));
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, ft), 2);
        Assert.Equal(-90f, Mathx.SignedAngle(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), 2);
    }

    [Theory]
    [InlineData(0.1f, 1f / 60f)]
    [InlineData(0.3f, 1f / 30f)]
    [InlineData(0.05f, 0.1f)]
    public void Smoothing_converges_without_overshoot(float smoothTime, float dt)
    {
        float x = 0f, v = 0f;
        float prev = x;
        for (int i = 0; i < 600; i++)
        {
            // v carries the velocity from one step to the next, so it has to live outside the
            // loop.
            x = Mathx.SmoothDamp(x, 10f, ref v, smoothTime, dt);
            Assert.True(x <= 10f + 1e-4f, $"overshoot at step {i}: {x}");
            Assert.True(x >= prev - 1e-5f, "moved backwards");
            prev = x;
        }
        Assert.Equal(10f, x, 2);
    }

    [Fact]
    public void Perlin_noise_stays_within_zero_and_one_and_varies()
    {
        // Both start at the opposite end of the range, so the first sample replaces them.
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        for (int j = 0; j < 200; j++)
        {
            float n = Noise.Perlin(i * 0.137f - 50f, j * 0.211f + 3f);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }
        Assert.InRange(min, 0f, 0.3f);
        Assert.InRange(max, 0.7f, 1f);

        // Gradient noise is zero on its lattice, which maps to exactly one half, whatever the gradients.
        foreach (var (x, y) in new[] { (0f, 0f), (3f, 4f), (-7f, 12f), (255f, -1f) })
            Assert.Equal(0.5f, Noise.Perlin(x, y));
        // Between lattice points it varies, and smoothly: a millimetre's step moves it a thousandth at most.
        Assert.NotEqual(0.5f, Noise.Perlin(3.3f, 4.4f), 3);
        for (int i = 0; i < 100; i++)
        {
            // Steps of 0.173 and 0.091 land at varied places within the lattice cells.
            float x = i * 0.173f - 8f, y = i * 0.091f + 1f;
            Assert.True(MathF.Abs(Noise.Perlin(x + 0.001f, y) - Noise.Perlin(x, y)) <= 0.001f, $"a jump at ({x}, {y})");
        }
        // The lattice repeats every 256 units.
        Assert.Equal(Noise.Perlin(3.25f, 4.5f), Noise.Perlin(3.25f + 256f, 4.5f), 4);
    }

    [Fact]
    public void Random_ranges_and_spheres()
    {
        Rand.InitState(42);
        var first = Enumerable.Range(0, 5).Select(_ => Rand.Range(0, 1000)).ToArray();
        Rand.InitState(42);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(_ => Rand.Range(0, 1000)).ToArray());
        for (int i = 0; i < 2000; i++)
        {
            // The integer range leaves out its upper bound, so Range(2, 5) gives 2, 3 or 4.
            Assert.InRange(Rand.Range(2, 5), 2, 4);
            Assert.InRange(Rand.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.True(Rand.InsideUnitSphere.Length() <= 1f + 1e-6f);
            Assert.Equal(1f, Rand.OnUnitSphere.Length(), 4);
        }
        // An empty integer range gives its lower bound instead of throwing.
        Assert.Equal(3, Rand.Range(3, 3));
    }
}
