using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Names;
using Greyhalls.Game.World;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Content.Scenes;

/// <summary>
/// The first level's sounds of the way, heard through the engine's own listener maths in the real
/// level, headless: along the way from the fourth checkpoint to the exit lift something is always
/// there to walk toward, and the lift's chime grows with every step down the north corridor.
/// </summary>
public sealed class WaySignsTests
{
    /// <summary>A level the player hears as a whisper at least: about −32 dB below full scale.</summary>
    private const float Audible = 0.025f;

    // The way from the fourth checkpoint to the exit lift, cell by cell (column, row of the level's
    // grid), as straight runs between its turns: through the first office, the fall, the pillar hall,
    // the dark stretch and the duct, the long corridor, the records door, the north corridor.
    private static readonly (int Col, int Row)[] Way =
    [
        (28, 54), (36, 54), (36, 45), (44, 45), (44, 34), (50, 34), (50, 22), (45, 22), (45, 19), (42, 19),
        (42, 16), (6, 16), (6, 4), (60, 4),
    ];

    private static (HeadlessHost Host, FloorPlan Plan, GameObject Ear) Level1WithEar()
    {
        var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        // A listener enabled last is the one the level is heard through.
        var ear = new GameObject("TestEar");
        ear.AddComponent<AudioListener>();
        return (host, LevelFiles.Load(SceneNames.Level1), ear);
    }

    /// <summary>What each way sound's loop reaches the device at, the loudest voice of each clip.</summary>
    private static Dictionary<string, float> Heard(HeadlessHost host, GameObject ear, Vector3 at)
    {
        ear.Transform.Position = at;
        host.Step();
        var output = (SilentAudioOutput)host.Engine.Audio.Output;
        return output.ActiveVoices()
            .Where(v => v.Start.Clip.Name.StartsWith("Sound/way_", StringComparison.Ordinal))
            .GroupBy(v => v.Start.Clip.Name)
            .ToDictionary(g => g.Key, g => g.Max(v => v.Volume));
    }

    [Fact]
    public void Every_step_of_the_way_from_the_fourth_checkpoint_to_the_lift_has_a_sound_to_follow()
    {
        var (host, plan, ear) = Level1WithEar();
        using (host)
        {
            var sounds = GameObject.FindObjectsOfType<WaySound>();
            Assert.Equal(plan.Objects.Count(o => o.Kind == "WaySound"), sounds.Count);
            Assert.All(sounds, s => Assert.True(s.Source is { IsPlaying: true, Loop: true, SpatialBlend: 1f }, $"{s.Name} is not a placed loop"));
            var quietest = (Level: float.MaxValue, Where: (0, 0));
            for (int leg = 0; leg + 1 < Way.Length; leg++)
            {
                var (c, r) = Way[leg];
                var (toC, toR) = Way[leg + 1];
                while (true)
                {
                    float loudest = Heard(host, ear, plan.CellCentre(c, r, 1.6f)).Values.DefaultIfEmpty(0f).Max();
                    if (loudest < quietest.Level) quietest = (loudest, (c, r));
                    if ((c, r) == (toC, toR)) break;
                    c += Math.Sign(toC - c);
                    r += Math.Sign(toR - r);
                }
            }
            Assert.True(quietest.Level >= Audible, $"at cell {quietest.Where} the loudest way sound reaches only {quietest.Level:0.0000}");
        }
    }

    [Fact]
    public void The_exit_lift_is_heard_from_the_eighth_checkpoint_and_louder_at_every_cell_nearer()
    {
        var (host, plan, ear) = Level1WithEar();
        using (host)
        {
            var (c8, r8) = plan.CellsOf('8').Single();
            var (cl, rl) = plan.CellsOf('E').Single(cell => cell.Row == r8);
            var lift = GameObject.FindObjectsOfType<WaySound>().Single(s => s.clipPath == "Sound/way_lift");
            var levels = new List<float>();
            // Up to where it is heard at its full level, every cell nearer is louder.
            for (int c = c8; c < cl; c++)
            {
                var at = plan.CellCentre(c, r8, 1.6f);
                if (Vector3.Distance(at, lift.Transform.Position) <= lift.fullLevelDistance) break;
                levels.Add(Heard(host, ear, at).GetValueOrDefault("Sound/way_lift"));
            }
            Assert.True(levels[0] >= Audible, $"the lift reaches the eighth checkpoint at {levels[0]:0.0000}");
            for (int i = 1; i < levels.Count; i++)
                Assert.True(levels[i] > levels[i - 1], $"no louder {i} cells on: {levels[i - 1]:0.0000} then {levels[i]:0.0000}");
            Assert.True(levels[^1] > 4f * levels[0], $"at the landing {levels[^1]:0.000}, at the checkpoint {levels[0]:0.000}");

            // From the far west of the level, out of its reach, the lift is silent.
            Assert.Equal(0f, Heard(host, ear, plan.CellCentre(6, 16, 1.6f)).GetValueOrDefault("Sound/way_lift"));
        }
    }

    [Fact]
    public void With_captions_on_a_way_sound_is_captioned_once_each_time_the_player_comes_near()
    {
        var host = GameFixture.Game().IntroSeen();
        using (host)
        {
            host.Engine.Preferences.SetInt(Greyhalls.Game.Names.PreferenceKeys.Subtitles, 1);
            host.LoadScene(SceneNames.Level1);
            host.Run(3);
            var ear = new GameObject("TestEar");
            ear.AddComponent<AudioListener>();
            var plan = LevelFiles.Load(SceneNames.Level1);
            var area = GameObject.FindObjectOfType<Greyhalls.Game.Flow.Subtitles>()!;
            int Lift() => area.Shown.Count(c => c.StartsWith("[A lift chiming]", StringComparison.Ordinal));

            var (c8, r8) = plan.CellsOf('8').Single();
            ear.Transform.Position = plan.CellCentre(c8, r8, 1.6f);
            host.Run(30);
            Assert.Equal(1, Lift());
            host.RunSeconds(4f); // the caption has gone; standing on, it does not come back
            Assert.Equal(0, Lift());

            ear.Transform.Position = plan.CellCentre(6, 16, 1.6f); // out of its hearing, and back
            host.Run(2);
            ear.Transform.Position = plan.CellCentre(c8, r8, 1.6f);
            host.Run(2);
            Assert.Equal(1, Lift());
        }
    }

    [Fact]
    public void A_dim_lamp_joins_the_plans_lamps_so_it_hums_and_a_steady_one_bakes_while_a_dying_one_flickers()
    {
        // A corridor of four cells: a lamp of the plan's own at the west end, two dim ones east of it.
        var plan = FloorPlan.Parse("plan\n######\n#L...#\n######\nend\nDimLamp Dim_Steady 6.25 0 3.75 intensity=0.8\nDimLamp Dim_Dying 8.75 0 3.75 intensity=1.2 flicker=1\n", "Test");
        var host = GameFixture.With(("Test", () =>
        {
            var lamps = SceneKit.Lamps(plan);
            lamps.AddComponent<LampHum>();
            SceneKit.WaySigns(plan, lamps);
            var ear = new GameObject("TestEar");
            ear.Transform.Position = plan.CellCentre(4, 1, 1.6f);
            ear.AddComponent<AudioListener>();
        }));
        using (host)
        {
            host.LoadScene("Test");
            host.Step();
            var lamps = GameObject.Find("Lamps")!;
            var steady = lamps.Transform.Find("Dim_Steady")!.GameObject.GetComponentInChildren<Greyhalls.Platform.Rendering.Light>()!;
            var dying = lamps.Transform.Find("Dim_Dying")!.GameObject.GetComponentInChildren<Greyhalls.Platform.Rendering.Light>()!;
            Assert.Equal((0.8f, true, false), (steady.Intensity, steady.Baked, steady.Flickers));
            Assert.Equal((false, true), (dying.Baked, dying.Flickers));
            Assert.NotNull(lamps.Transform.Find("Dim_Dying")!.GameObject.GetComponent<LightFlickerRealtime>());
            // The ear stands under the dying one: the hum sits on the two nearest lit lamps, both dim ones.
            var hum = lamps.GetComponent<LampHum>()!;
            Assert.Contains(steady, hum.Heard);
        }
    }

    [Theory]
    [InlineData("WaySound W 5 1 5 sound=jukebox", "has no sound \"jukebox\"")]
    [InlineData("DimLamp D 1.25 0 1.25", "inside a wall")]
    [InlineData("DimLamp D 3.75 0 6.25", "has a lamp of its own")]
    public void A_way_sign_the_level_cannot_build_is_refused_with_its_line(string line, string why)
    {
        var plan = FloorPlan.Parse($"plan\n###\n#L#\n#.#\n###\nend\n{line}\n", "Test");
        var e = Assert.Throws<FormatException>(() => SceneKit.WaySigns(plan, null!));
        Assert.Contains("Test:7:", e.Message);
        Assert.Contains(why, e.Message);
    }
}
