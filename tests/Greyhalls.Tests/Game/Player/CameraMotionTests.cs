/*
 * Runs the camera shake and the idle sway in a headless scene and measures how far the camera's
 * local transform departs from its starting pose. The shake and single-tilt tests share one
 * helper, which builds the scene, steps it once and hands out the component. They then start a
 * motion, step frames while keeping the largest tilt seen, and check its bounds. The sway test
 * builds its own scene and compares sampled offsets with sine curves of game time.
 */
using System.Numerics;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using Greyhalls.Tests.Platform;

namespace Greyhalls.Tests.Game.Player;

public sealed class CameraMotionTests
{
    /// <summary>
    /// A rest pose away from identity, so a shake that settled at zero rotation instead of the
    /// starting pose would fail the angle checks.
    /// </summary>
    private static readonly Quaternion Rest = Rotations.Euler(10f, 30f, 0f);

    private static Greyhalls.Platform.Hosting.HeadlessHost Shaker(out CameraShaker shaker)
    {
        CameraShaker? s = null;
        var host = CoreFixture.Scene(() =>
        {
            var go = new GameObject("Camera");
            go.Transform.LocalRotation = Rest;
            s = go.AddComponent<CameraShaker>();
        });
        host.Step();
        shaker = s!;
        return host;
    }

    [Fact]
    public void A_shake_tilts_within_its_angle_ends_on_real_time_under_a_scaled_clock_and_settles_at_rest()
    {
        using var host = Shaker(out var shaker);
        Time.TimeScale = 0.5f;
        shaker.ShakeCamera(6.6f, 10f, 100f);
        float maxTilt = 0f;
        // At 6.5 s the 6.6 s shake must still run; the loop then allows 30 more frames, about half
        // a second, for it to end.
        host.RunSeconds(6.5f);
        Assert.True(shaker.IsShaking);
        for (int i = 0; i < 30 && shaker.IsShaking; i++)
        {
            host.Step();
            maxTilt = MathF.Max(maxTilt, Rotations.Angle(shaker.Transform.LocalRotation, Rest));
        }
        // Game time ran at half speed, so a shake counted in game time would still have seconds to go.
        Assert.False(shaker.IsShaking);
        Assert.InRange(maxTilt, 0.5f, 10.01f);
        // The end of the shake is not yet the end of the motion, so the rest pose is compared only
        // once ShakeFinished holds.
        Assert.True(host.RunUntil(() => shaker.ShakeFinished, 600));
        Assert.Equal(0f, Rotations.Angle(shaker.Transform.LocalRotation, Rest), 2);
    }

    [Fact]
    public void Every_tilt_of_a_shake_stays_within_the_maximum_angle()
    {
        using var host = Shaker(out var shaker);
        shaker.ShakeCamera(2f, 10f, 100f);
        float maxTilt = 0f;
        for (int i = 0; i < 120; i++)
        {
            // A single tilt asked for during the shake is ignored: it would reach 40 degrees.
            if (i == 30) shaker.ShakeRotateCamera(new Vector2(1f, 0f), 40f, 1000f);
            host.Step();
            maxTilt = MathF.Max(maxTilt, Rotations.Angle(shaker.Transform.LocalRotation, Rest));
        }
        // The lower bound proves that the camera moved at all; the extra 0.01 above 10 is room for
        // rounding.
        Assert.InRange(maxTilt, 2f, 10.01f);
    }

    [Fact]
    public void A_single_tilt_before_any_shake_swings_out_and_back_to_where_the_object_was()
    {
        using var host = Shaker(out var shaker);
        shaker.ShakeRotateCamera(new Vector2(0f, 1f), 8f, 80f);
        float maxTilt = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            maxTilt = MathF.Max(maxTilt, Rotations.Angle(shaker.Transform.LocalRotation, Rest));
        }
        Assert.Equal(8f, maxTilt, 1);
        Assert.True(host.RunUntil(() => shaker.ShakeFinished, 300));
        Assert.Equal(0f, Rotations.Angle(shaker.Transform.LocalRotation, Rest), 2);
    }

    [Fact]
    public void The_idle_sway_spans_one_unit_sideways_every_two_pi_and_half_a_unit_up_every_four_thirds_pi()
    {
        CameraIdleAnimation? idle = null;
        var origin = new Vector3(1f, 2f, 3f);
        using var host = CoreFixture.Scene(() =>
        {
            var go = new GameObject("Camera");
            go.Transform.LocalPosition = origin;
            idle = go.AddComponent<CameraIdleAnimation>();
        });
        const float dt = 0.01f;
        var samples = new List<(double T, Vector3 P)>();
        // 1400 steps of 0.01 s make 14 s: over two sideways periods (6.28 s) and three vertical
        // ones (4.19 s), so both extremes are sampled.
        for (int i = 0; i < 1400; i++)
        {
            host.Step(dt);
            samples.Add((host.Engine.Clock.GameTime, idle!.Transform.LocalPosition - origin));
        }
        Assert.All(samples, s => Assert.Equal(0f, s.P.Z));
        Assert.Equal(1f, samples.Max(s => s.P.X) - samples.Min(s => s.P.X), 2);
        Assert.Equal(0.5f, samples.Max(s => s.P.Y) - samples.Min(s => s.P.Y), 2);
        // At t = 1, for example, X must be 0.5·sin 1 ≈ 0.421 and Y 0.25·sin 1.5 ≈ 0.249.
        foreach (var (t, p) in samples.Where(s => s.T < 4.0))
        {
            Assert.Equal(0.5f * MathF.Sin((float)t), p.X, 4);
            Assert.Equal(0.25f * MathF.Sin(1.5f * (float)t), p.Y, 4);
        }
    }
}
