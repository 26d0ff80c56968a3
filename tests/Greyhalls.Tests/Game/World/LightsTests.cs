/*
 * Covers three light and motion components in small scenes built for each test and stepped without
 * a window. The danger light is checked through the engine's active grading override and the count
 * of started sounds. The flickering lamp is sampled on every frame for a minute, because its
 * timing is random and only ranges can be checked. The fan is run for the same two seconds at
 * several frame rates.
 */
using System.Numerics;
using Greyhalls.Game.Content.Meshes;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.World;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.World;

public sealed class LightsTests
{
    private const string ShutdownClip = "Sound/light_shutdown";

    [Fact]
    public void The_danger_light_switches_the_volume_grading_and_sounds_only_on_a_change()
    {
        using var host = GameFixture.With(("Danger", () =>
        {
            SceneKit.Sound();
            SceneKit.DangerLight();
        }));
        host.LoadScene("Danger");
        host.Step();
        var control = GameObject.Find(LightFlicker.ObjectName)!.GetComponent<LightFlicker>()!;
        var volume = GameObject.FindWithTag(Greyhalls.Game.Names.Tags.GlobalVolume)!.GetComponent<PostProcessVolume>()!;
        var output = (SilentAudioOutput)host.Engine.Audio.Output;
        Assert.Null(host.Engine.Rendering.GetOverride<LiftGammaGain>()); // off at scene start

        control.TurnOffDangerLight(); // already off: silent
        Assert.Equal(0, output.StartedCountOf(ShutdownClip));
        control.TurnOnDangerLight();
        control.TurnOnDangerLight();
        // Two calls in a row give one sound, so the second, which changes nothing, stays silent.
        Assert.Equal(1, output.StartedCountOf(ShutdownClip));
        Assert.True(control.IsDangerLightOn);
        // Same, not Equal: the engine must be using the very object held in the volume's profile.
        Assert.Same(volume.Profile.Get<LiftGammaGain>(), host.Engine.Rendering.GetOverride<LiftGammaGain>());
        Assert.True(volume.Profile.Get<LiftGammaGain>()!.Gain.X > volume.Profile.Get<LiftGammaGain>()!.Gain.Y, "the danger grading should be red");

        control.TurnOffDangerLight();
        control.TurnOffDangerLight();
        // Turning off plays the same clip as turning on, so one real change each way makes two,
        // and the repeated calls add none.
        Assert.Equal(2, output.StartedCountOf(ShutdownClip));
        Assert.False(control.IsDangerLightOn);
        Assert.Null(host.Engine.Rendering.GetOverride<LiftGammaGain>());
    }

    /// <summary>A lamp as the levels build it: a panel and a light as direct children.</summary>
    private static HeadlessHost Lamp(float intensity)
    {
        // The children take their names from the component's own constants, so the lamp built here
        // keeps matching if those names change. The component is added once the panel and the
        // light are in place.
        var host = GameFixture.With(("Lamp", () =>
        {
            var lamp = new GameObject("Lamp");
            var panel = new GameObject(LightFlickerRealtime.PanelChildName);
            panel.Transform.SetParent(lamp.Transform, false);
            panel.AddComponent<MeshRenderer>().SharedMaterial = Materials.LampDiffuser;
            var spot = new GameObject(LightFlickerRealtime.LightChildName);
            spot.Transform.SetParent(lamp.Transform, false);
            spot.AddComponent<Light>().Intensity = intensity;
            // A second lamp sharing the same material asset must keep its glow.
            var other = new GameObject("OtherPanel");
            other.AddComponent<MeshRenderer>().SharedMaterial = Materials.LampDiffuser;
            lamp.AddComponent<LightFlickerRealtime>();
        }));
        host.LoadScene("Lamp");
        return host;
    }

    [Fact]
    public void A_lamp_flickers_within_its_range_glows_at_half_its_light_and_comes_back_to_exactly_its_brightness()
    {
        using var host = Lamp(1.2f);
        var lamp = GameObject.Find("Lamp")!.GetComponent<LightFlickerRealtime>()!;
        var light = lamp.TargetLight;
        // Read before any frame runs, as the reference for showing that the flicker leaves the
        // shared material alone.
        var sharedEmission = Materials.LampDiffuser.EmissionColor;
        Assert.True(light.Flickers, "a flickering lamp must be marked so that it is never baked");
        // The upper limit of the flicker is the intensity the light was built with.
        Assert.Equal(1.2f, lamp.MaxIntensity);

        int flickers = 0, flickerFrames = 0;
        bool was = false;
        float lowest = float.MaxValue;
        // 3600 frames, one minute at 60 frames a second, enough for several flickers even at the
        // longest gaps.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            if (lamp.IsFlickering)
            {
                flickerFrames++;
                Assert.InRange(light.Intensity, 0.01f, 1.2f);
                lowest = MathF.Min(lowest, light.Intensity);
                // The flag rises after the frame's updates; from the next frame on the glow follows the light.
                float v = light.Intensity * 0.5f;
                if (was) Assert.Equal(new Vector4(v, v, v, v), lamp.LampMaterial.GetColor("_EmissionColor"));
            }
            else
            {
                Assert.Equal(1.2f, light.Intensity); // exactly, not nearly
                // A flicker is counted on the first steady frame after it, so it counts once
                // however many frames it lasted.
                if (was) flickers++;
            }
            was = lamp.IsFlickering;
        }
        // One flicker every 3 to 9.5 s: a minute holds 6 to 20 of them.
        Assert.InRange(flickers, 6, 21);
        // The range check alone would pass for a light that stayed at 1.2, so a real dip has to be
        // shown as well.
        Assert.True(lowest < 1.1f, $"the light never dipped (lowest {lowest})");
        // The average length of a flicker in frames: 0.3 s is 18 and 0.5 s is 30, with one frame
        // of slack at each end, so 17 to 31.
        Assert.InRange(flickerFrames / (float)flickers, 0.3f * 60 - 1, 0.5f * 60 + 1);
        // The lamp must glow through a material of its own. Writing to the shared one would make
        // every panel that uses it flicker too, which the two checks below rule out.
        Assert.NotSame(Materials.LampDiffuser, lamp.LampMaterial);
        Assert.Equal(sharedEmission, Materials.LampDiffuser.EmissionColor);
        Assert.Equal(sharedEmission, GameObject.Find("OtherPanel")!.GetComponent<MeshRenderer>()!.SharedMaterial!.EmissionColor);
    }

    [Theory]
    [InlineData(1f / 144f, 144)]
    [InlineData(1f / 30f, 30)]
    [InlineData(0.25f, 4)]
    public void RotateAroundZ_turns_thirty_degrees_a_second_whatever_the_frame_rate(float dt, int framesPerSecond)
    {
        using var host = GameFixture.With(("Fan", () => new GameObject("Fan").AddComponent<RotateAroundZ>()));
        host.LoadScene("Fan");
        var fan = GameObject.Find("Fan")!.Transform;
        // With the fan turned like this, its own Z and the world's Z point different ways, so a
        // turn about the wrong one shows up in Forward.
        fan.Rotation = Rotations.Euler(0f, 90f, 0f); // its own Z axis is the world's X
        var start = fan.Rotation;
        // Two seconds at each rate: 288, 60 or 8 steps. At 0.25 s a step the fan turns 7.5 degrees
        // at a time, and 8 steps still make 60.
        host.Run(framesPerSecond * 2, dt);
        Assert.Equal(60f, Rotations.Angle(start, fan.Rotation), 1);
        // Turning about its own Z leaves Forward where it was; any other axis would swing it away.
        Assert.True(Vector3.Distance(fan.Forward, Rotations.Forward(start)) < 1e-3f, "turned about another axis than its own Z");
    }
}
