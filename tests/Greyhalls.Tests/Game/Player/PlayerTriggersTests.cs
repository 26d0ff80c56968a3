/*
 * Walks or places the real player into trigger volumes in a headless scene and checks what
 * follows: where the body ends up, whether the player dies, which levels are recorded and what the
 * exit lift does. Room builds and loads the scene, with the volume or lift under test added
 * through its callback, and returns once the player has landed. The static properties look up live
 * objects by tag or name, so they work only after that. Input on the Vertical axis makes the
 * player walk, MoveTo places the body directly, and counted frames pin down the durations.
 */
using Greyhalls.Game.Names;
using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.Player;
using Greyhalls.Game.World;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game.World;

namespace Greyhalls.Tests.Game.Player;

/// <summary>The volumes the player walks into: hazards, falls, the ladder's top and the level exits.</summary>
public sealed class PlayerTriggersTests
{
    private const string Scene = "TriggerTestRoom";

    /// <summary>
    /// The real player on a wide floor with the managers, the thank-you dialog and whatever
    /// <paramref name="extra"/> adds; the player's feet at the origin, facing +Z.
    /// </summary>
    private static HeadlessHost Room(Action? extra = null)
    {
        var host = GameFixture.With((Scene, () =>
        {
            var floor = new GameObject("Floor");
            // Centred half its 1 m thickness below zero, so the top face lies at y = 0: -0.5 + 1/2
            // = 0.
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            SceneKit.Sound();
            SceneKit.RateGameDialog(SceneKit.GameManagers());
            SceneKit.FadePanel();
            SceneKit.PlayInterface();
            SceneKit.Player(Vector3.Zero, 0f);
            extra?.Invoke();
        }));
        host.LoadScene(Scene);
        // Tests measure distances from the resting body; without this wait the drop onto the floor
        // would count as movement.
        PlayerFixture.Settle(host);
        return host;
    }

    /// <summary>
    /// The tag decides how the player reacts, and the box is a trigger so that the body passes into
    /// it. Centre is in world space and size is the full extent: height 0.3 at y 0.15 spans 0 to
    /// 0.3, right on the floor. The collider is returned so that a test can watch IsTrigger change.
    /// </summary>
    private static Collider Volume(string name, string tag, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name) { Tag = tag, Layer = Layers.IgnoreRaycast };
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>The exit lift of a level, its doorway 3 m ahead of the start, opening toward the player, with the given trigger in its cabin.</summary>
    private static void ExitLift(string triggerTag, bool open) =>
        SceneKit.Lift("LiftExit", new Vector3(0f, 0f, 3f), 180f, 2.5f,
            new SceneKit.LiftSetup { ButtonName = "ButtonBaseExit", TriggerTag = triggerTag, Open = open, ControlledByPlayer = false });

    private static PlayerController P => PlayerFixture.Player;
    private static SettingsManager Settings => GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
    private static SceneChangeController SceneChange => GameObject.FindWithTag(Tags.Game)!.GetComponent<SceneChangeController>()!;
    private static RateGameDialog Dialog => GameObject.Find("Game")!.GetComponent<RateGameDialog>()!;
    private static Lift ExitLiftComponent => GameObject.Find("LiftExit")!.Transform.Find("ButtonBaseExit")!.GameObject.GetComponent<Lift>()!;
    /// <summary>
    /// Keeps the trigger's X and Z but replaces its height with 0.95, the height the other
    /// placements in these tests use for the body.
    /// </summary>
    private static Vector3 Cabin => GameObject.Find("LevelTrigger_LiftExit")!.Transform.Position with { Y = 0.95f };

    private static void MoveTo(HeadlessHost host, Vector3 at)
    {
        // A placed body meets the volumes it lands in on the next physics step.
        P.Transform.Position = at;
        // Callers assert straight after this, so the trigger has to be handled within these two
        // frames.
        host.Run(2);
    }

    [Fact]
    public void The_ladder_dismount_rises_past_the_top_then_steps_forward_along_the_heading()
    {
        using var host = Room();
        var start = P.Transform.Position;
        P.StartCoroutine(P.JumpOfLadder(0.1f));
        host.RunSeconds(0.25f);
        // 0.1 to the ladder top and 0.02 over it, and a first 0.1 along the heading (+Z).
        var p1 = start + new Vector3(0f, 0.12f, 0.1f);
        // Within a frame's step (0.2 m / 0.2 s at 60 frames a second) of the end of the rise.
        Assert.True(Vector3.Distance(p1, P.Transform.Position) < 0.018f, $"after the rise: {P.Transform.Position}, expected {p1}");
        // The moment it ends, before gravity has a frame to act on the body again.
        int frames = 0;
        // The cap of 60 frames ends the loop even if the dismount never does; the range check then
        // fails.
        while (P.IsJumpingOfLadder && frames < 60) { host.Step(); frames++; }
        // The forward step of 0.2 m takes 0.2 s, 12 frames at 60 a second, give or take one.
        Assert.InRange(frames, 11, 13);
        var p2 = p1 + new Vector3(0f, 0f, 0.2f);
        Assert.True(Vector3.Distance(p2, P.Transform.Position) < 0.005f, $"after the step: {P.Transform.Position}, expected {p2}");
    }

    [Fact]
    public void A_fall_down_spot_carries_the_body_along_its_offset_and_down_by_a_tenth_of_gravity_then_turns_solid()
    {
        Collider? volume = null;
        using var host = Room(() =>
        {
            // Spans z 0.45 to 0.75 at floor height, so the player walking along +Z from the origin
            // runs into it.
            volume = Volume("FallDownSpot", "FallDownTrigger", new Vector3(0f, 0.15f, 0.6f), new Vector3(2f, 0.3f, 0.3f));
            volume.GameObject.AddComponent<FallDownTriggerSettings>().moveX = 1f;
        });
        host.Input.SetAxis("Vertical", 1f);
        Vector3 start = default;
        // The condition stores the position on each poll until the fall begins, so start ends up
        // as the last place before it.
        Assert.True(host.RunUntil(() => { if (!P.IsFallingDown) start = P.Transform.Position; return P.IsFallingDown; }, 300), "never reached the spot");
        host.Input.SetAxis("Vertical", 0f);
        int frames = 0;
        while (P.IsFallingDown && frames < 100) { host.Step(); frames++; }
        Assert.InRange(frames, 5, 8); // 0.1 s at 60 frames a second
        var moved = P.Transform.Position - start;
        Assert.Equal(1f, moved.X, 3);
        Assert.Equal(-9.81f * 0.1f, moved.Y, 2);
        Assert.InRange(moved.Z, 0f, 0.01f); // the walk stops while the fall carries the body
        Assert.False(volume!.IsTrigger);
    }

    [Fact]
    public void A_portal_sinks_the_body_two_units_in_a_fifth_of_a_second_then_the_player_dies()
    {
        using var host = Room(() => Volume("Portal", "PortalTrigger", new Vector3(0f, 0.15f, 1.5f), new Vector3(1f, 0.3f, 1f)));
        var output = LiftFixture.Output(host);
        host.Input.SetAxis("Vertical", 1f);
        Vector3 before = default;
        // The fall sound marks the moment the portal takes hold; before keeps the position from
        // the last poll without it.
        Assert.True(host.RunUntil(() => { if (output.StartedCountOf("Sound/fall_through_textures") == 0) before = P.Transform.Position; return output.StartedCountOf("Sound/fall_through_textures") > 0; }, 200));
        int frames = 0;
        while (P.IsAlive() && frames < 60) { host.Step(); frames++; }
        Assert.InRange(frames, 11, 14); // 0.2 s
        Assert.True(SceneChange.IsLeaving);
        Assert.Equal(before.Y - 2f, P.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_death_zone_kills_at_once()
    {
        using var host = Room(() => Volume("Zone", "DeathTrigger", new Vector3(0f, 1f, 1.5f), new Vector3(2f, 2f, 1f)));
        Assert.True(P.IsAlive());
        host.Input.SetAxis("Vertical", 1f);
        Assert.True(host.RunUntil(() => !P.IsAlive(), 120));
        Assert.True(SceneChange.IsLeaving);
    }

    [Fact]
    public void An_exit_beyond_the_available_levels_records_the_level_before_it_once_and_thanks_the_player()
    {
        using var host = Room(() => Volume("Exit3", "LoadLevelTrigger3", new Vector3(0f, 1f, 2f), new Vector3(2f, 2f, 1f)));
        Assert.False(Dialog.IsShown);
        MoveTo(host, new Vector3(0f, 0.95f, 2f));
        Assert.True(Dialog.IsShown);
        // The recorded level is the one before the number in the tag: trigger 3 gives Level2, and
        // the lift tests get Level0 from trigger 1 and Level1 from trigger 2.
        Assert.Equal(["Level2"], Settings.playerData.compleatedLevels);
        // Leaves the volume, which spans z 1.5 to 2.5, so that the next placement counts as a
        // fresh entry.
        MoveTo(host, new Vector3(0f, 0.95f, -2f));
        host.Input.Tap("CloseRateGameDialog");
        host.Step();
        Assert.False(Dialog.IsShown);
        MoveTo(host, new Vector3(0f, 0.95f, 2f));
        Assert.True(Dialog.IsShown);
        Assert.Equal(["Level2"], Settings.playerData.compleatedLevels);
        host.RunSeconds(3f);
        Assert.False(SceneChange.IsLeaving); // the player stays in the scene
    }

    [Fact]
    public void An_exit_to_an_available_level_records_the_one_before_rides_the_exit_lift_and_leaves_for_it()
    {
        using var host = Room(() => ExitLift("LoadLevelTrigger1", open: true));
        var lift = ExitLiftComponent;
        MoveTo(host, Cabin);
        // Checked two frames after entry: the level is recorded at the start of the ride, not on
        // leaving.
        Assert.Equal(["Level0"], Settings.playerData.compleatedLevels);
        LiftFixture.RideLeavesFor(host, lift, SceneNames.Level1);
    }

    [Fact]
    public void The_ride_waits_for_moving_doors_and_leaves_a_second_and_a_half_after_toggling()
    {
        using var host = Room(() => ExitLift("LoadLevelTrigger1", open: false));
        var lift = ExitLiftComponent;
        lift.ToggleLift(); // opening: 2.5 s of moving doors
        // The routine is started directly, while the doors are still opening, without going
        // through the cabin trigger.
        P.StartCoroutine(P.GoToLevelRoutine(lift, SceneNavigationType.LEVEL1));
        float t = 0f;
        while (lift.IsDoorsMoving()) { host.Step(); t += 1f / 60f; }
        Assert.InRange(t, 2.4f, 2.6f);
        // Polled every 0.1 s: the toggle comes within a poll of the doors stopping.
        Assert.True(host.RunUntil(() => lift.IsDoorsMoving(), 8), "the ride did not toggle the lift within 0.1 s of its doors stopping");
        // 1.45 s and then 0.1 s more bracket the wait of 1.5 s: not leaving just before it,
        // leaving just after.
        host.RunSeconds(1.45f);
        Assert.False(SceneChange.IsLeaving);
        host.RunSeconds(0.1f);
        Assert.True(SceneChange.IsLeaving);
    }

    [Fact]
    public void Stepping_out_of_the_exit_lift_and_back_in_during_the_ride_neither_reopens_it_nor_starts_a_second_ride()
    {
        using var host = Room(() => ExitLift("LoadLevelTrigger1", open: true));
        var lift = ExitLiftComponent;
        var output = LiftFixture.Output(host);
        MoveTo(host, Cabin);
        host.RunSeconds(0.6f);
        Assert.True(lift.IsDoorsMoving());
        // Out through the closing doors (placed, not walked) and straight back in.
        MoveTo(host, new Vector3(0f, 0.95f, 1f));
        host.RunSeconds(0.2f);
        MoveTo(host, Cabin);
        // With the earlier waits this comes to about 3.2 s since the first entry, enough for the
        // 2.5 s of closing doors to finish.
        host.RunSeconds(2.3f);
        Assert.Equal(1, output.StartedCountOf("Sound/lift_doors_close"));
        Assert.Equal(0, output.StartedCountOf("Sound/lift_doors_open"));
        Assert.False(lift.isOpen);
        Assert.True(P.IsRidingOut || SceneChange.IsLeaving);
    }

    [Fact]
    public void At_the_end_of_what_can_be_played_the_exit_lift_closes_behind_the_player_and_opens_again_once_thanked()
    {
        using var host = Room(() => ExitLift("LoadLevelTrigger2", open: true));
        var lift = ExitLiftComponent;
        MoveTo(host, Cabin);
        Assert.True(Dialog.IsShown);
        Assert.Equal(["Level1"], Settings.playerData.compleatedLevels);
        host.RunSeconds(3.2f);
        Assert.False(lift.isOpen);
        Assert.False(SceneChange.IsLeaving);
        host.Input.Tap("CloseRateGameDialog");
        host.Step();
        Assert.False(Dialog.IsShown);
        // Shut for the 1.5 s a ride would wait after closing (counted from 3 s after entering), then open again.
        host.RunSeconds(1f);
        Assert.False(lift.isOpen);
        Assert.False(lift.IsDoorsMoving());
        // Opening starts about 4.5 s after entering and takes 2.5 s, so it is done at about 7 s;
        // this wait ends at about 7.25 s.
        host.RunSeconds(3f);
        Assert.True(lift.isOpen);
        Assert.False(SceneChange.IsLeaving);
    }

    /// <summary>
    /// 0 means that the tag leads to no level. It is the answer for a number above 8, for a missing
    /// number and for different letter case, so tags have to match exactly.
    /// </summary>
    [Theory]
    [InlineData("LoadLevelTrigger1", 1)]
    [InlineData("LoadLevelTrigger8", 8)]
    [InlineData("LoadLevelTrigger9", 0)]
    [InlineData("LoadLevelTrigger", 0)]
    [InlineData("loadleveltrigger2", 0)]
    public void Only_the_eight_exit_tags_lead_anywhere(string tag, int level) =>
        Assert.Equal(level, PlayerController.LevelOfTrigger(tag));
}
