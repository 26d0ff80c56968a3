/*
 * Checks which lamps LampHum makes audible as the listener moves and a lamp goes out. Hall builds
 * a small scene of three lamps in a row and an ear below the first. The test then changes one
 * thing at a time, steps a frame so that the hum can react, and reads Heard and the voice volumes.
 */
using System.Numerics;
using Greyhalls.Game.World;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.World;

public sealed class LampHumTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The lamps come back in order of x (0, 5, 20), so the test can index them. The caller must
    /// dispose the host.
    /// </summary>
    private static (Greyhalls.Platform.Hosting.HeadlessHost Host, LampHum Hum, Light[] Lamps, GameObject Ear) Hall()
    {
        var host = GameFixture.With(("Hum", () =>
        {
            var root = new GameObject("Lamps");
            foreach (float x in new[] { 0f, 5f, 20f })
            {
                var lamp = new GameObject("Lamp_" + x);
                lamp.Transform.SetParent(root.Transform, false);
                lamp.Transform.LocalPosition = new Vector3(x, 3f, 0f);
                lamp.AddComponent<Light>().Intensity = 2f;
            }
            // Added once the lamps are in place beneath the root, so they exist when it first
            // runs.
            root.AddComponent<LampHum>();
            var ear = new GameObject("Ear");
            ear.Transform.Position = new Vector3(0f, 1.6f, 0f);
            ear.AddComponent<AudioListener>();
        }));
        host.LoadScene("Hum");
        host.Step(Dt);
        var hum = GameObject.FindObjectsOfType<LampHum>().Single();
        return (host, hum, [.. hum.GameObject.GetComponentsInChildren<Light>()], GameObject.Find("Ear")!);
    }

    [Fact]
    public void The_two_nearest_lit_lamps_hum_loudest_overhead_and_a_dead_or_distant_one_is_silent()
    {
        var (host, hum, lamps, ear) = Hall();
        using (host)
        {
            var output = (SilentAudioOutput)host.Engine.Audio.Output;
            // Heard runs nearest first: the ear is 1.4 m from the first lamp and about 5.2 m from
            // the second.
            Assert.Equal([lamps[0], lamps[1]], hum.Heard);
            var levels = output.ActiveVoices().Where(v => v.Clip.Name == LampHum.ClipPath).Select(v => v.Volume).OrderDescending().ToList();
            Assert.Equal(2, levels.Count);
            Assert.True(levels[0] > 2f * levels[1], $"overhead {levels[0]:0.000}, the one 5 m off {levels[1]:0.000}");

            ear.Transform.Position = new Vector3(20f, 1.6f, 0f); // the middle lamp is 15 m off: out of hearing
            host.Step(Dt);
            // Heard keeps two slots, and an unused one holds null.
            Assert.Equal([lamps[2], null], hum.Heard);

            lamps[2].Enabled = false; // a lamp that goes out stops buzzing
            host.Step(Dt);
            Assert.Equal([null, null], hum.Heard);
            // A voice may stay active after its lamp goes out, provided its volume is zero.
            Assert.All(output.ActiveVoices().Where(v => v.Clip.Name == LampHum.ClipPath), v => Assert.Equal(0f, v.Volume));
        }
    }
}
