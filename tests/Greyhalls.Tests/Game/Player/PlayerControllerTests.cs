/*
 * Drives the player's body through headless rooms and checks jumping, looking, crouching,
 * sprinting, starting places, damage and the steady health drain. The usual path is to build a
 * room, often from a JSON player record, let the player settle on the floor, feed taps or axes to
 * the host's input, step frames at 60 a second and read the player's state. Sounds are checked
 * through the silent audio output, which keeps count of the clips started. Drain and stamina
 * regeneration run along with the frames, so tests that need an exact value set it after settling
 * or cancel the drain first.
 */
using System.Numerics;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Player;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// The cast throws for a host with any other audio output, so these tests depend on the
    /// headless host using the silent one.
    /// </summary>
    private static SilentAudioOutput Output(Greyhalls.Platform.Hosting.HeadlessHost host) => (SilentAudioOutput)host.Engine.Audio.Output;

    /// <summary>
    /// The two cases sit on either side of the cost of 19: 18.9 is refused, and exactly 19 is
    /// enough and is spent to zero.
    /// </summary>
    [Theory]
    [InlineData(18.9f, false)]
    [InlineData(19f, true)]
    public void A_jump_needs_its_stamina_cost_and_leaves_the_ground_at_the_speed_of_its_height(float stamina, bool jumps)
    {
        using var host = PlayerFixture.Room(Vector3.Zero, playerJson: PlayerFixture.PlayerJson(stamina: stamina));
        var p = PlayerFixture.Player;
        PlayerFixture.Settle(host);
        // Regeneration has run while settling; put the stamina back where the case wants it.
        p.stamina = stamina;
        host.Input.Tap(InputButtons.Jump);
        host.Step();
        if (jumps)
        {
            // √(−2·g·h) with h = 2, less one frame of gravity already applied.
            float takeOff = MathF.Sqrt(2f * 9.81f * 2f);
            // In numbers: √39.24 ≈ 6.264, less 9.81 / 60 ≈ 0.164, gives about 6.10 m/s after the
            // first frame.
            Assert.Equal(takeOff - 9.81f / 60f, p.VerticalSpeed, 2);
            Assert.Equal(0f, p.Stamina, 3);
            Assert.Contains(Output(host).ActiveVoices(), v => v.Clip.Name == "Sound/jump_hop");
        }
        else
        {
            Assert.True(p.VerticalSpeed <= 0f);
            Assert.DoesNotContain(Output(host).ActiveVoices(), v => v.Clip.Name == "Sound/jump_hop");
        }
    }

    [Fact]
    public void Landing_plays_its_sound_once_with_the_speed_of_the_impact()
    {
        using var host = PlayerFixture.Room(Vector3.Zero);
        var p = PlayerFixture.Player;
        PlayerFixture.Settle(host);
        // Settling onto the floor may already have played a landing, so the count is compared with
        // this start and not with zero.
        int landingsBefore = CountStarts(host, "Sound/jump_landing");
        host.Input.Tap(InputButtons.Jump);
        host.Step();
        float lowest = 0f;
        host.RunUntil(() =>
        {
            // The condition doubles as a probe: it keeps the fastest fall seen, because the speed
            // is back at zero once the player has landed.
            lowest = MathF.Min(lowest, p.VerticalSpeed);
            return p.Capsule.IsGrounded && p.VerticalSpeed == 0f;
        }, 200);
        // Half a second more gives a repeated landing sound the time to show up in the count.
        host.Run(30);
        Assert.Equal(landingsBefore + 1, CountStarts(host, "Sound/jump_landing"));
        // A fall from the 2 m jump height ends near 6.26 m/s, so 5.5 leaves room for frame steps.
        Assert.True(lowest < -5.5f, $"impact {lowest}");
        // Hard landings play at the top band: 0.2 with the random floor of 0.8.
        var voice = Output(host).LastStartedOf("Sound/jump_landing");
        Assert.InRange(voice.Volume, 0.16f - 1e-4f, 0.2f + 1e-4f);
    }

    private static int CountStarts(Greyhalls.Platform.Hosting.HeadlessHost host, string clip) => Output(host).StartedCountOf(clip);

    [Fact]
    public void Pitch_stops_at_89_degrees_both_ways_and_yaw_never_wraps()
    {
        using var host = PlayerFixture.Room(Vector3.Zero);
        var p = PlayerFixture.Player;
        host.Input.SetAxis("LookY", -100f);
        host.Run(3);
        // Axis and angle have opposite signs: LookY at -100 drives the pitch to +89, where it
        // stops exactly.
        Assert.Equal(89f, p.GetVerticalAngle());
        host.Input.SetAxis("LookY", 100f);
        host.Run(3);
        Assert.Equal(-89f, p.GetVerticalAngle());
        host.Input.SetAxis("LookY", 0f);
        host.Input.SetAxis("LookX", 100f);
        host.Run(5);
        // Five frames at 100 add up to 2500, which is 5 degrees per unit of axis in each frame. An
        // angle wrapped to 0-360 would read 340 instead.
        Assert.Equal(2500f, p.GetHorizontalAngle());
    }

    [Fact]
    public void Standing_up_under_a_low_ceiling_is_refused_and_the_icon_keeps_offering_stand_up()
    {
        // A slab 1.2 m above the floor over the player: a crouched capsule fits, a standing one does not.
        using var host = PlayerFixture.Room(Vector3.Zero, boxes: [(new Vector3(0, 1.2f + 0.25f, 0), new Vector3(6, 0.5f, 6))],
            levelJson: "{\"isCrouching\":true}");
        var p = PlayerFixture.Player;
        PlayerFixture.Settle(host);
        Assert.True(p.IsCrouching());
        Assert.Equal(p.GetCrouchingHeight(), p.Capsule.Height, 4);
        // The icon names what the button would do next, not the present posture.
        Assert.Equal("stand_up", p.CrouchIconName);
        host.Input.Tap(InputButtons.Crouch);
        // 30 frames are 0.5 s, longer than the 0.4 s of standing up, so a stand-up wrongly begun
        // would be complete by now.
        host.Run(30);
        Assert.True(p.IsCrouching());
        Assert.Equal("stand_up", p.CrouchIconName);
        Assert.Equal(0, Output(host).StartedCountOf("Sound/stand_up"));

        // Out in the open the same toggle stands the player up over 0.4 s.
        host.Input.SetAxis("Vertical", 1f);
        // The slab reaches to z = 3, so at 4.5 the player has left it well behind.
        host.RunUntil(() => p.Transform.Position.Z > 4.5f, 2000);
        host.Input.SetAxis("Vertical", 0f);
        host.Run(30);
        host.Input.Tap(InputButtons.Crouch);
        // 40 frames are about 0.67 s, enough for the whole change of height.
        host.Run(40);
        Assert.False(p.IsCrouching());
        Assert.Equal(p.GetStandingHeight(), p.Capsule.Height, 4);
        Assert.Equal("crouch", p.CrouchIconName);
    }

    [Fact]
    public void Sprinting_lasts_ten_seconds_of_movement_then_ends_with_heavy_breathing()
    {
        // The player runs along +Z for ten seconds, so it starts far back at z = -90.
        using var host = PlayerFixture.Room(new Vector3(0, 0, -90));
        var p = PlayerFixture.Player;
        PlayerFixture.Settle(host);
        // Stamina is set after settling, so the measured time starts from exactly 100.
        p.stamina = 100f;
        host.Input.SetAxis("Vertical", 1f);
        host.Input.Tap(InputButtons.Sprint);
        host.Step();
        Assert.True(p.IsSprinting);
        Assert.Equal("walk", p.SprintIconName);
        int frames = 0;
        // The limit of 2000 frames, about 33 s, turns a sprint that never ends into a failed
        // assertion instead of a hang.
        while (p.IsSprinting && frames < 2000) { host.Step(); frames++; }
        float seconds = frames / 60f;
        // 100 points in ten seconds means that sprinting costs 10 a second.
        Assert.InRange(seconds, 9.8f, 10.2f);
        Assert.Equal(1, Output(host).StartedCountOf("Sound/heavy_breathing"));
        Assert.Equal("sprint", p.SprintIconName);
    }

    [Fact]
    public void Running_out_of_stamina_in_the_air_breathes_heavily_once_and_ends_the_sprint()
    {
        using var host = PlayerFixture.Room(new Vector3(0, 0, -90));
        var p = PlayerFixture.Player;
        PlayerFixture.Settle(host);
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        host.Input.Tap(InputButtons.Sprint);
        host.Step();
        Assert.True(p.IsSprinting);
        // The jump costs 19 and leaves 1: a tenth of a second of sprinting, far shorter than the 1.3 s in the air.
        p.stamina = 20f;
        host.Input.Tap(InputButtons.Jump);
        host.Step();
        Assert.False(p.Capsule.IsGrounded);
        // Stamina runs out early in the flight, so the frames left in the air and the 30 after
        // landing would expose a breath started more than once.
        host.RunUntil(() => p.Capsule.IsGrounded, 200);
        host.Run(30);
        Assert.Equal(1, Output(host).StartedCountOf("Sound/heavy_breathing"));
        Assert.False(p.IsSprinting);
        Assert.Equal("sprint", p.SprintIconName);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(135f)]
    [InlineData(-90f)]
    public void A_fresh_level_start_keeps_the_heading_the_scene_gives_the_start_position(float yaw)
    {
        using var host = PlayerFixture.Room(Vector3.Zero, yaw);
        var p = PlayerFixture.Player;
        host.Run(5);
        // The same heading, however many turns the angle is written with.
        Assert.Equal(0f, MathF.IEEERemainder(p.GetHorizontalAngle() - yaw, 360f), 3);
        var forward = p.Transform.Forward;
        // Yaw 0 looks along +Z and positive yaw turns towards +X; 135 degrees, for instance, gives
        // X ≈ 0.707 and Z ≈ -0.707.
        Assert.Equal(MathF.Sin(yaw * MathF.PI / 180f), forward.X, 3);
        Assert.Equal(MathF.Cos(yaw * MathF.PI / 180f), forward.Z, 3);
    }

    /// <summary>
    /// Level1 and Level2 share a spawn point and differ only in heading, so the name and the yaw
    /// are compared together.
    /// </summary>
    [Theory]
    [InlineData("Level1", "PlayerSpawnPosition1", 90f)]
    [InlineData("Level2", "PlayerSpawnPosition1", -90f)]
    [InlineData("Level5", "PlayerSpawnPosition3", 90f)]
    [InlineData("Level8", "PlayerSpawnPosition4", -90f)]
    public void The_lobby_places_the_player_by_the_lift_of_the_last_level(string last, string spawn, float yaw) =>
        Assert.Equal((spawn, yaw), PlayerController.LobbySpawn(last));

    [Fact]
    public void An_unknown_last_level_leaves_the_player_where_the_lobby_put_it() =>
        Assert.Null(PlayerController.LobbySpawn("Level9"));

    [Fact]
    public void In_the_lobby_hall_the_player_starts_at_the_spawn_point_standing_without_a_health_drain()
    {
        using var host = GameFixture.Game();
        // The last level has to be stored before the hall loads, so that the spawn point can be
        // chosen from it.
        host.Engine.Preferences.SetString("LastPlayedSceneName", "Level3");
        host.LoadScene(SceneNames.LobbyHall);
        host.Run(3);
        var p = PlayerFixture.Player;
        var spawn = GameObject.Find("PlayerSpawnPosition2")!.Transform.Position;
        // Only the floor plane is compared; the height of the spawn object does not count.
        Assert.True(Vector2.Distance(new(spawn.X, spawn.Z), new(p.Transform.Position.X, p.Transform.Position.Z)) < 0.05f);
        Assert.Equal(90f, p.GetHorizontalAngle());
        Assert.False(p.IsCrouching());
        // In seven seconds the steady drain would take two points, at 3 s and 6 s, so an untouched
        // 100 shows that it is not running here.
        host.Run(60 * 7);
        Assert.Equal(100, p.health);
    }

    [Fact]
    public void The_steady_drain_takes_a_point_every_three_seconds_and_the_hundredth_kills()
    {
        using var host = PlayerFixture.Room(Vector3.Zero, playerJson: PlayerFixture.PlayerJson(health: 2));
        var p = PlayerFixture.Player;
        // 185 frames are just past the first point at 180, and the next 180 end at 365, just past
        // the second at 360.
        host.Run(60 * 3 + 5);
        Assert.Equal(1, p.health);
        Assert.True(p.IsAlive());
        host.Run(60 * 3);
        Assert.Equal(0, p.health);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void The_drain_takes_its_first_point_at_three_seconds_and_then_one_every_three()
    {
        using var host = PlayerFixture.Room(Vector3.Zero, playerJson: PlayerFixture.PlayerJson(health: 100));
        var p = PlayerFixture.Player;
        // 60 frames a second: 174 frames are 2.9 s, 186 are 3.1 s.
        var marks = new (int Frame, int Health)[] { (174, 100), (186, 99), (354, 99), (366, 98), (534, 98), (546, 97) };
        int frame = 0;
        foreach (var (at, health) in marks)
        {
            // The marks count frames from the start, so they must be in rising order and only the
            // difference is run: 174 frames, then 12, then 168.
            host.Run(at - frame);
            frame = at;
            Assert.True(health == p.health, $"at {frame / 60f:0.00} s health is {p.health}, not {health}");
        }
        Assert.True(p.IsAlive());
    }

    // A key pressed while the pause menu, the inventory or a card has frozen the game (Space to
    // push a button, say) must not act on the body then, nor once play goes on.
    [Theory]
    [InlineData(InputButtons.Jump)]
    [InlineData(InputButtons.Crouch)]
    [InlineData(InputButtons.Sprint)]
    [InlineData(InputButtons.Fire)]
    public void A_play_button_pressed_while_the_game_is_frozen_does_nothing_then_or_after(string button)
    {
        using var host = PlayerFixture.Room(Vector3.Zero);
        PlayerFixture.Settle(host);
        var p = PlayerFixture.Player;
        // The drain is scheduled through Invoke, so cancelling it keeps the health check below
        // from depending on how many frames have run.
        p.CancelInvoke(); // no steady drain: the health reads exactly
        var before = (p.Stamina, p.health, p.IsCrouching(), p.IsSprinting, p.Transform.Position.Y);

        Greyhalls.Platform.Timing.Time.TimeScale = 0f;
        host.Input.Tap(button);
        host.Run(3);
        Greyhalls.Platform.Timing.Time.TimeScale = 1f;
        // The peak is kept as well as the final state, because a hop that had already come down
        // would not show in the last frame alone.
        float highest = p.Transform.Position.Y;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            highest = MathF.Max(highest, p.Transform.Position.Y);
        }

        Assert.Equal(before, (p.Stamina, p.health, p.IsCrouching(), p.IsSprinting, p.Transform.Position.Y), new VitalsComparer());
        Assert.True(highest - before.Y < 0.01f, $"rose {highest - before.Y:0.00} m after the game went on");
    }

    [Fact]
    public void With_the_settings_open_over_a_running_game_the_movement_keys_work_the_panel_not_the_body()
    {
        using var host = PlayerFixture.Room(Vector3.Zero);
        Greyhalls.Game.Content.Scenes.SceneKit.PauseMenu();
        PlayerFixture.Settle(host);
        var p = PlayerFixture.Player;
        host.Input.Tap(InputButtons.Pause);
        host.Step();
        // The settings are opened from the pause menu, so Pause needs its own frame first.
        host.Input.Tap(InputButtons.Settings);
        host.Step();
        Assert.Equal(1f, Greyhalls.Platform.Timing.Time.TimeScale); // the game goes on behind the panel
        var at = p.Transform.Position;
        float yaw = p.GetHorizontalAngle();

        host.Input.SetAxis(InputAxes.Vertical, -1f);
        host.Input.SetAxis(InputAxes.LookX, 1f);
        host.Run(60);
        Assert.True(Vector3.Distance(at, p.Transform.Position) < 0.01f, $"walked to {p.Transform.Position} behind the settings");
        Assert.Equal(yaw, p.GetHorizontalAngle());

        // Turning is released before the panel closes, so the heading holds. The backward axis
        // stays down: the body must start walking without a new press.
        host.Input.SetAxis(InputAxes.LookX, 0f);
        host.Input.Tap(InputButtons.CloseSettingsDialog);
        host.Run(30);
        Assert.True(p.Transform.Position.Z < at.Z - 0.3f, $"did not walk back once the panel closed: {p.Transform.Position}");
        host.Input.SetAxis(InputAxes.Vertical, 0f);
    }

    /// <summary>
    /// Stamina and height are floats that may drift slightly while frames run, so they get a
    /// tolerance of 0.001 and 0.01; health and the two flags must match exactly.
    /// </summary>
    private sealed class VitalsComparer : IEqualityComparer<(float, int, bool, bool, float)>
    {
        public bool Equals((float, int, bool, bool, float) a, (float, int, bool, bool, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && a.Item2 == b.Item2 && a.Item3 == b.Item3 && a.Item4 == b.Item4 && MathF.Abs(a.Item5 - b.Item5) < 0.01f;

        /// <summary>
        /// Values that are equal within a tolerance could hash differently, so one constant for all
        /// keeps the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode((float, int, bool, bool, float) v) => 0;
    }

    [Fact]
    public void A_player_record_without_health_or_stamina_starts_the_player_full_and_alive()
    {
        using var host = PlayerFixture.Room(Vector3.Zero, playerJson: "{\"introSceneShowed\":true}");
        var p = PlayerFixture.Player;
        host.Run(60 * 7);
        Assert.True(p.IsAlive());
        // The missing fields must count as 100, not 0. Seven seconds of drain then take two
        // points, and stamina stays full.
        Assert.Equal((98, 100f), (p.health, p.stamina));
    }

    [Fact]
    public void With_one_point_left_the_player_is_alive_at_2_9_seconds_and_dead_by_3_1()
    {
        using var host = PlayerFixture.Room(Vector3.Zero, playerJson: PlayerFixture.PlayerJson(health: 1));
        var p = PlayerFixture.Player;
        host.Run(174);
        Assert.True(p.IsAlive());
        Assert.Equal(1, p.health);
        // Frame 174 is 2.9 s and 12 more make 3.1 s, so the last point goes between the two
        // checks.
        host.Run(12);
        Assert.False(p.IsAlive());
        Assert.Equal(0, p.health);
    }

    /// <summary>
    /// The cases cover overshoot, an exact hit and one point short: 100 - 150 must read 0 and not
    /// -50, 20 - 20 kills, and 21 - 20 leaves the player alive at 1.
    /// </summary>
    [Theory]
    [InlineData(100, 150, 0, true)]
    [InlineData(20, 20, 0, true)]
    [InlineData(21, 20, 1, false)]
    public void Damage_kills_at_zero_or_below(int health, int damage, int left, bool dies)
    {
        using var host = PlayerFixture.Room(Vector3.Zero, playerJson: PlayerFixture.PlayerJson(health: health));
        var p = PlayerFixture.Player;
        // No frame is stepped afterwards, so both the loss and the death must take effect inside
        // the call.
        p.ReceiveDamage(damage);
        Assert.Equal(left, p.health);
        Assert.Equal(dies, !p.IsAlive());
    }

    [Fact]
    public void Healing_stops_at_one_hundred()
    {
        using var host = PlayerFixture.Room(Vector3.Zero, playerJson: PlayerFixture.PlayerJson(health: 90));
        // Uncapped, 90 + 30 would give 120.
        PlayerFixture.Player.IncreaseHealth(30);
        Assert.Equal(100, PlayerFixture.Player.health);
    }
}
