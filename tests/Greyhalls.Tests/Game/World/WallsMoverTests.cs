/*
 * Runs the real player through a corridor whose two side walls close while its lamps go out, and
 * checks the crushing, the pushing, the reopening and the timing. Corridor builds and loads the
 * scene; a test then steps the host until IsShrinking shows that the trap has sprung, and moves
 * the player by input or by position. Most waits are bounded by a frame count, so a trap that
 * hangs fails its test instead of blocking it. The last test checks the corridor placed in the
 * first level.
 */
using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Names;
using Greyhalls.Game.World;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.World;

public sealed class WallsMoverTests
{
    private const string Scene = "WallsTestRoom";
    /// <summary>
    /// The fixed frame length. Time limits are turned into frame counts by dividing by it, and the
    /// tolerances on gaps and lamp times are built from it.
    /// </summary>
    private const float Dt = 1f / 60f;
    private const float Length = 20f;
    private const string Grinding = "Sound/wall_moving";
    private const string Shutdown = "Sound/light_shutdown";

    /// <summary>
    /// A corridor 20 m long along Z with its floor centred on the origin, between two solid walls, its
    /// five lamps, and the real player with the given capsule radius standing at <paramref name="feet"/>.
    /// </summary>
    private static HeadlessHost Corridor(Vector3 feet, out WallsMover walls, float radius = SceneKit.PlayerRadius, float yaw = 0f)
    {
        var host = GameFixture.With((Scene, () =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            // Each side is 2.5 wide and centred 2.5 from the middle, so its inner face is at 1.25.
            // The moving walls rest just inside that, at 1.23, which gives the open gap of 2.46.
            foreach (float x in new[] { -2.5f, 2.5f })
            {
                var side = new GameObject("Side" + x);
                side.Transform.Position = new Vector3(x, 1.5f, 0f);
                side.AddComponent<BoxCollider>().Size = new Vector3(2.5f, 3f, Length);
            }
            SceneKit.WallsCorridor("TestCorridor", Vector3.Zero, Length, 2.5f, 3f, 5);
            SceneKit.Sound();
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            SceneKit.PlayInterface();
            SceneKit.Player(feet, yaw).GetComponent<CharacterController>()!.Radius = radius;
        }));
        host.LoadScene(Scene);
        // Single throws unless the scene holds exactly one, so a test can't watch the wrong
        // corridor.
        walls = GameObject.FindObjectsOfType<WallsMover>().Single();
        PlayerFixture.Player.CancelInvoke(); // no health drain: deaths here are the walls' doing
        return host;
    }

    private static SilentAudioOutput Output(HeadlessHost host) => (SilentAudioOutput)host.Engine.Audio.Output;

    /// <summary>
    /// Looks at voices sounding now, while StartedCountOf counts starts and doesn't fall when a
    /// sound ends.
    /// </summary>
    private static bool Grinds(HeadlessHost host) => Output(host).ActiveVoices().Any(v => v.Clip.Name == Grinding);

    private static Transform Body => GameObject.FindWithTag(Tags.Player)!.Transform;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(SceneKit.PlayerRadius)]
    public void Walls_closing_below_the_players_width_centre_and_crush_the_player(float radius)
    {
        // Starting 0.3 off the middle makes the centring visible: a player already at the centre
        // would pass without being moved.
        using var host = Corridor(new Vector3(0.3f, 0f, 0f), out var walls, radius);
        Assert.True(host.RunUntil(() => walls.IsShrinking, 10, Dt));
        Assert.True(Grinds(host));
        Assert.True(host.RunUntil(() => !PlayerFixture.Player.IsAlive(), (int)(15 / Dt), Dt), "the walls never crushed the player");
        float width = 2f * radius;
        // Both walls advance 0.135 a second, so the frame that crushes can carry the gap at most 2
        // · 0.135 / 60 = 0.0045 below the player's width. For a radius of 0.5 the gap lies between
        // about 0.9954 and 1.
        Assert.InRange(walls.Gap, width - 2f * 0.135f * Dt - 1e-4f, width);
        Assert.Equal(walls.CorridorCenterX, Body.Position.X, 4);
        Assert.False(Grinds(host));
        // The dead are left alone: the walls stop where they are.
        float gap = walls.Gap;
        host.Run(10, Dt);
        Assert.Equal(gap, walls.Gap);
    }

    [Fact]
    public void Fully_closed_walls_leave_a_gap_of_0_2_and_spare_a_player_narrower_than_that()
    {
        using var host = Corridor(Vector3.Zero, out var walls, radius: 0.05f);
        Assert.True(host.RunUntil(() => walls.IsShrinking, 10, Dt));
        // Closing from 2.46 to 0.2 at 0.27 a second takes about 8.4 s, within the 12 s allowed.
        // The player is only 0.1 wide, so the final gap still holds them.
        Assert.True(host.RunUntil(() => !walls.IsShrinking, (int)(12 / Dt), Dt), "the walls never finished closing");
        Assert.Equal(0.2f, walls.Gap, 4);
        Assert.True(PlayerFixture.Player.IsAlive());
    }

    [Theory]
    [InlineData(0.5f, 0.3f)]
    [InlineData(SceneKit.PlayerRadius, 0.1f)]
    public void A_player_too_near_a_closing_wall_is_pushed_to_1_05_radii_from_it(float radius, float fromWall)
    {
        const float leftFace = -1.23f;
        // With a radius of 0.5 the player starts 0.3 from the face and must be moved out to 0.525.
        using var host = Corridor(new Vector3(leftFace + fromWall, 0f, 0f), out var walls, radius);
        Assert.Equal(leftFace, walls.LeftX, 4);
        Assert.True(host.RunUntil(() => walls.IsShrinking, 10, Dt));
        Assert.Equal(1.05f * radius, Body.Position.X - walls.LeftX, 2);
        // And so on while the wall comes on: never nearer than that.
        for (int i = 0; i < 120; i++)
        {
            host.Step(Dt);
            Assert.True(Body.Position.X - walls.LeftX >= 1.05f * radius - 0.01f, $"frame {i}: {Body.Position.X - walls.LeftX}");
        }
        // Two seconds at 0.135 move the wall 0.27, so this proves the distance was kept against an
        // advancing wall and not a still one.
        Assert.True(walls.LeftX > leftFace + 0.2f);
    }

    [Fact]
    public void Walking_out_at_an_end_stops_the_grinding_at_once_and_the_walls_return_at_1_5_a_second_with_the_lamps_lit()
    {
        using var host = Corridor(new Vector3(0f, 0f, -1f), out var walls);
        PlayerFixture.Settle(host);
        Assert.True(walls.IsShrinking);
        host.Input.SetAxis(InputAxes.Vertical, 1f); // north, toward end zone 2
        // Reaching the near edge of the end zone already counts as leaving; the player need not
        // cross it.
        Assert.True(host.RunUntil(() => Body.Position.Z > walls.EndZone2.Min, (int)(10 / Dt), Dt), "the player never reached the end");
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        host.Step(Dt); // the corridor sees where the player's move of the last frame ended
        Assert.True(PlayerFixture.Player.IsAlive());
        Assert.True(walls.IsUnshrinking);
        Assert.False(walls.IsShrinking);
        Assert.False(Grinds(host));
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(walls.IsLampOn(i)));
        float before = walls.LeftX;
        host.Step(Dt);
        // The left wall returns towards negative X, so the earlier value is the larger one. One
        // frame covers 1.5 / 60 = 0.025.
        Assert.Equal(1.5f * Dt, before - walls.LeftX, 4);
        Assert.True(host.RunUntil(() => !walls.IsUnshrinking, 120, Dt));
        Assert.Equal(-1.23f, walls.LeftX, 4);
        Assert.Equal(1.23f, walls.RightX, 4);
    }

    [Fact]
    public void Five_lamps_go_out_middle_first_then_in_pairs_0_55_s_apart_with_a_click_each_step()
    {
        using var host = Corridor(Vector3.Zero, out var walls);
        int clicks = Output(host).StartedCountOf(Shutdown);
        Assert.True(host.RunUntil(() => walls.IsShrinking, 10, Dt));
        var steps = new List<(float At, string Off)>();
        string last = "";
        float start = Greyhalls.Platform.Timing.Time.GameTime;
        for (int f = 0; f < 90; f++)
        {
            // The dark lamps' indexes joined into one string, such as "1,2,3". A step is recorded
            // only when the string changes, and frames with all lamps lit add nothing because last
            // starts out empty.
            string off = string.Join(",", Enumerable.Range(0, 5).Where(i => !walls.IsLampOn(i)));
            if (off != last) steps.Add((Greyhalls.Platform.Timing.Time.GameTime - start, off));
            last = off;
            host.Step(Dt);
        }
        Assert.Equal(["2", "1,2,3", "0,1,2,3,4"], steps.Select(s => s.Off));
        Assert.Equal(0f, steps[0].At, 3);
        // A step can only happen on a frame, so it may come up to one frame late. The next wait
        // can add its own delay, hence two frames of slack for the third step.
        Assert.InRange(steps[1].At, 0.55f - 1e-3f, 0.55f + Dt + 1e-3f);
        Assert.InRange(steps[2].At, 1.10f - 1e-3f, 1.10f + 2 * Dt + 1e-3f);
        // Three clicks for five lamps: a pair going out together makes one click.
        Assert.Equal(clicks + 3, Output(host).StartedCountOf(Shutdown));
    }

    [Fact]
    public void Coming_back_to_the_middle_after_the_walls_reopened_springs_the_trap_again()
    {
        using var host = Corridor(new Vector3(0f, 0f, -1f), out var walls);
        PlayerFixture.Settle(host);
        host.Input.SetAxis(InputAxes.Vertical, -1f); // south, out through end zone 1
        Assert.True(host.RunUntil(() => Body.Position.Z < walls.EndZone1.Max, (int)(10 / Dt), Dt));
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        host.Step(Dt);
        Assert.True(walls.IsUnshrinking);
        Assert.True(host.RunUntil(() => !walls.IsUnshrinking, 240, Dt));
        Assert.Equal(2.46f, walls.Gap, 4);
        // Counted after the first closing has ended, so exactly one more start means the trap
        // sprang a second time.
        int grinds = Output(host).StartedCountOf(Grinding);
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        Assert.True(host.RunUntil(() => walls.IsShrinking, (int)(10 / Dt), Dt), "the trap did not spring again");
        Assert.Equal(grinds + 1, Output(host).StartedCountOf(Grinding));
        // Coming from the south, the player must be within 2 m of the middle when the trap
        // springs, not merely back inside the corridor.
        Assert.InRange(Body.Position.Z, walls.MiddleZ - 2f, walls.MiddleZ + 2f);
    }

    [Fact]
    public void A_player_carried_past_an_end_zone_in_one_long_frame_has_still_left_and_the_walls_reopen()
    {
        using var host = Corridor(Vector3.Zero, out var walls);
        Assert.True(host.RunUntil(() => walls.IsShrinking, 10, Dt));
        host.Run(60, Dt);
        // One frame of a third of a second at a sprint covers 1.2 m: more than the end zone's 0.5 m.
        var at = Body.Position;
        // Set down 0.6 beyond the zone's far edge, the player is never seen inside the zone on any
        // frame.
        Body.Position = new Vector3(at.X, at.Y, walls.EndZone2.Max + 0.6f);
        host.Step(Dt);
        Assert.True(walls.IsUnshrinking);
        Assert.False(Grinds(host));
        Assert.True(host.RunUntil(() => !walls.IsUnshrinking, 120, Dt));
        // Ten more seconds show that the trap stays open while the player is outside.
        host.RunSeconds(10f, Dt);
        Assert.True(PlayerFixture.Player.IsAlive());
        Assert.Equal(2.46f, walls.Gap, 4);
    }

    [Fact]
    public void The_first_level_has_one_closing_corridor_with_a_checkpoint_just_before_it()
    {
        using var host = GameFixture.Game();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        var walls = Assert.Single(GameObject.FindObjectsOfType<WallsMover>());
        Assert.Equal(5, walls.lamps.Count);
        Assert.All(Enumerable.Range(0, 5), i => Assert.True(walls.IsLampOn(i)));
        Assert.Equal(2.46f, walls.Gap, 4);
        var checkpoint = GameObject.Find("Checkpoint9")!.GetComponent<Greyhalls.Game.Persistence.Checkpoint>()!;
        // South of the corridor's southern end and within a few cells of it.
        float toEnd = walls.EndZone1.Min - checkpoint.spawnPosition.Z;
        // Positive only while the checkpoint lies south of the end zone's outer edge, so the lower
        // bound of 0 rejects one inside the corridor.
        Assert.InRange(toEnd, 0f, 3f);
        Assert.InRange(MathF.Abs(checkpoint.spawnPosition.X - walls.CorridorCenterX), 0f, 15f);
    }
}
