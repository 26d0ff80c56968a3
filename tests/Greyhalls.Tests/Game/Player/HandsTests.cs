/*
 * Checks how the player's two hands take, swap, drop and fire, by driving a headless room and
 * reading the scene back. Three things have to agree: the player's left and right item, the saved
 * player record, and the held objects under the main camera. One shared assertion compares them
 * once the hand animation is over. Most tests start from a player record written as JSON and let
 * the room run for half a second, then act through calls on the player or through input. Objects
 * and anchors are looked up by name on each call, so a test that builds a second room must fetch
 * them again.
 */
using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Names;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Player;

public sealed class HandsTests
{
    /// <summary>
    /// Short names keep the case table readable; they have to be constants because attribute
    /// arguments must be known at compile time.
    /// </summary>
    private const string F = HandheldItems.FLASHLIGHT, P = HandheldItems.PISTOL, N = HandheldItems.NO_ITEM;

    private static HeadlessHost Hands(string left, string right)
    {
        // The item names are spliced into the JSON unescaped, so they must not contain quotes or
        // backslashes.
        var host = PlayerFixture.Room(Vector3.Zero, playerJson:
            "{\"health\":100,\"stamina\":100,\"leftHandItem\":\"" + left + "\",\"rightHandItem\":\"" + right + "\"}");
        host.RunSeconds(0.5f);
        return host;
    }

    /// <summary>
    /// The lookup also has to reach inactive objects, since tests read ActiveSelf as false on what
    /// it returns. A wrong name ends in a null reference, not in a failed assertion.
    /// </summary>
    internal static GameObject Held(string name) =>
        PlayerFixture.Player.Transform.Find("CameraPosition/Main Camera/" + name)!.GameObject;

    /// <summary>
    /// Anchors and held objects hang under the same camera, so their local positions can be
    /// compared directly.
    /// </summary>
    internal static Vector3 Anchor(string name) => Held(name).Transform.LocalPosition;

    /// <summary>
    /// This is the live record and not a copy: writing through it, as the hand table test does with
    /// its mark, changes what the settings manager holds.
    /// </summary>
    private static SettingsManager.PlayerData Record => GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!.playerData;

    // Where each held object must rest for the given hands, and whether the beam is on.
    private static void AssertHandsShow(string left, string right)
    {
        var p = PlayerFixture.Player;
        Assert.Equal((left, right), (p.LeftHandItem, p.RightHandItem));
        Assert.Equal((left, right), (Record.leftHandItem, Record.rightHandItem));
        var flashlight = Held("PlayerFlashlight");
        var pistol = Held("PlayerPistol");
        // An object's place is checked only while a hand holds it. The beam further down is
        // compared in both cases, so it must be off when neither hand has the flashlight.
        if (left == F || right == F)
        {
            Assert.True(flashlight.ActiveSelf);
            Assert.Equal(Anchor(left == F ? "FlashlightPositionLeft" : "FlashlightPositionRight"), flashlight.Transform.LocalPosition);
        }
        if (left == P || right == P)
        {
            Assert.True(pistol.ActiveSelf);
            Assert.Equal(Anchor(left == P ? "PistolPositionLeft" : "PistolPositionRight"), pistol.Transform.LocalPosition);
        }
        Assert.Equal(left == F || right == F, Held("FlashlightSpotLight").ActiveSelf);
        // The positions above are exact only at rest, so callers must let the animation run out
        // before they call this.
        Assert.False(p.IsHandsAnimationRunning);
    }

    [Theory]
    // Both empty: the right hand takes it.
    [InlineData(N, N, F, N, F, true)]
    // The right hand busy: the left takes it, the flashlight stays.
    [InlineData(N, F, P, P, F, true)]
    // Both full and the right already holds it: nothing changes and nothing is saved.
    [InlineData(P, F, F, P, F, false)]
    // Both full, the other item chosen: the hands swap.
    [InlineData(P, F, P, F, P, true)]
    // From the left hand to the empty right one.
    [InlineData(F, N, F, N, F, true)]
    public void The_hand_table_puts_the_item_in_the_right_hand_saves_it_and_settles_every_object_at_its_anchor(
        string left, string right, string item, string newLeft, string newRight, bool saves)
    {
        using var host = Hands(left, right);
        AssertHandsShow(left, right);
        // A mark in the record shows whether the change wrote to it.
        Record.leftHandItem = "mark";
        PlayerFixture.Player.takeNewItem(item);
        Assert.Equal(saves ? newLeft : "mark", Record.leftHandItem);
        // No frame has been stepped since the call, so the save and the start of the animation
        // both have to happen inside takeNewItem.
        Assert.Equal(saves, PlayerFixture.Player.IsHandsAnimationRunning);
        // The mark is still in the record when nothing was saved. The real value goes back in, or
        // the final comparison of record and hands would fail.
        if (!saves) Record.leftHandItem = left;
        host.RunSeconds(0.4f);
        AssertHandsShow(newLeft, newRight);
    }

    [Fact]
    public void A_first_item_rises_at_once_and_its_light_comes_on_at_the_end_while_one_crossing_over_waits_for_the_other_hand()
    {
        using var host = Hands(N, N);
        var flashlight = Held("PlayerFlashlight");
        var light = Held("FlashlightSpotLight");
        var right = Anchor("FlashlightPositionRight");
        PlayerFixture.Player.takeNewItem(F);
        Assert.True(flashlight.ActiveSelf);
        host.RunSeconds(0.1f);
        // On its way up the right side, 0.3 below the anchor at the start.
        float y = flashlight.Transform.LocalPosition.Y;
        // The climb is 0.3 long, so these bounds accept any height from 0.05 above its start to
        // 0.01 below the anchor.
        Assert.InRange(y, right.Y - 0.25f, right.Y - 0.01f);
        Assert.Equal(right.X, flashlight.Transform.LocalPosition.X, 4);
        Assert.False(light.ActiveSelf);
        host.RunSeconds(0.1f);
        Assert.True(light.ActiveSelf);
        Assert.Equal(right, flashlight.Transform.LocalPosition);

        // Taken by the pistol's hand swap into the left and chosen again: left lowers it, the right
        // waits, then raises it.
        using var moving = Hands(F, N);
        // The first variable still points at the first room's flashlight, and that room stays
        // alive until the method ends.
        flashlight = Held("PlayerFlashlight");
        var left = Anchor("FlashlightPositionLeft");
        PlayerFixture.Player.takeNewItem(F);
        // The beam goes out inside the call, before the hand has begun to move.
        Assert.False(Held("FlashlightSpotLight").ActiveSelf);
        moving.RunSeconds(0.1f);
        Assert.Equal(left.X, flashlight.Transform.LocalPosition.X, 4);
        Assert.True(flashlight.Transform.LocalPosition.Y < left.Y - 0.05f);
        moving.RunSeconds(0.1f);
        // The first 0.2 s lower the object on the left; it then changes sides, and the next 0.2 s
        // raise it on the right.
        Assert.Equal(Anchor("FlashlightPositionRight").X, flashlight.Transform.LocalPosition.X, 4);
        moving.RunSeconds(0.2f);
        AssertHandsShow(N, F);
    }

    [Theory]
    [InlineData(N, F)]
    [InlineData(F, N)]
    public void Pressed_against_a_wall_the_beam_starts_on_the_players_side_of_it(string left, string right)
    {
        // A wall whose face is 0.27 m ahead: as close as the capsule lets the player come.
        using var host = PlayerFixture.Room(Vector3.Zero, boxes: [(new Vector3(0f, 1.5f, 0.37f), new Vector3(4f, 3f, 0.2f))],
            playerJson: "{\"health\":100,\"stamina\":100,\"leftHandItem\":\"" + left + "\",\"rightHandItem\":\"" + right + "\"}");
        PlayerFixture.Settle(host);
        host.RunSeconds(0.5f);
        var light = Held("FlashlightSpotLight");
        Assert.True(light.ActiveInHierarchy);
        var eye = PlayerFixture.Player.cameraPosition.Position;
        var at = light.Transform.Position;
        // The wall's centre is at 0.37 and it is 0.2 deep, so its near face is at 0.37 - 0.1 =
        // 0.27.
        Assert.True(at.Z < 0.27f, $"the beam starts at {at}, in or past the wall");
        Assert.False(Physics.Linecast(eye, at, out _), "a wall stands between the eye and the beam's start");
    }

    [Fact]
    public void Dropping_empties_the_hand_and_hides_the_object_in_the_same_frame()
    {
        using var host = Hands(P, F);
        var p = PlayerFixture.Player;
        // No frame is stepped between the drops and the checks, so hands, record and objects must
        // all change within the call.
        p.DropFlashlight();
        Assert.Equal((P, N), (p.LeftHandItem, p.RightHandItem));
        Assert.Equal(N, Record.rightHandItem);
        Assert.False(Held("PlayerFlashlight").ActiveSelf);
        Assert.False(Held("FlashlightSpotLight").ActiveSelf);
        Assert.True(Held("PlayerPistol").ActiveSelf);
        p.DropPistol();
        Assert.Equal((N, N), (p.LeftHandItem, p.RightHandItem));
        Assert.Equal(N, Record.leftHandItem);
        Assert.False(Held("PlayerPistol").ActiveSelf);
        // Unlike taking an item, dropping one starts no hand animation.
        Assert.False(p.IsHandsAnimationRunning);
    }

    [Fact]
    public void Each_fire_press_costs_2_health_with_or_without_a_pistol_toggles_the_head_bobbing_and_sends_a_bullet_that_is_gone_after_a_second()
    {
        using var host = Hands(N, N);
        var p = PlayerFixture.Player;
        float bob = p.Amount;
        Assert.True(bob > 0f);
        // The steady drain takes its first point only at 3 s. Both shots are over well before
        // that, so the differences below come from firing alone.
        int health = p.health;
        host.Input.Tap(InputButtons.Fire);
        host.Step();
        Assert.Equal(health - 2, p.health);
        Assert.Equal(0f, p.Amount);
        var bullet = GameObject.Find("Bullet(Clone)");
        Assert.NotNull(bullet);
        host.Run(3);
        var velocity = bullet!.GetComponent<Rigidbody>()!.Velocity;
        var forward = p.cameraPosition.Forward;
        // A dot product above 0.99 allows about 8 degrees between the flight and the view.
        Assert.True(Vector3.Dot(Vector3.Normalize(velocity), forward) > 0.99f, $"bullet flies {velocity}, view {forward}");
        // 10 of impulse on 0.1 kg.
        Assert.InRange(velocity.Length(), 95f, 101f);

        host.Input.Tap(InputButtons.Fire);
        host.Step();
        Assert.Equal(health - 4, p.health);
        // The second press brings back the very amount the first one set to zero.
        Assert.Equal(bob, p.Amount);
        host.RunSeconds(1.05f);
        // This covers both bullets: the second, fired last, has by now had slightly more than its
        // one second.
        Assert.Null(GameObject.Find("Bullet(Clone)"));
    }

    [Fact]
    public void A_shot_that_spends_the_last_health_kills_instead_of_leaving_the_player_alive_at_none()
    {
        using var host = Hands(N, N);
        var p = PlayerFixture.Player;
        // At 2 a shot, 3 goes to 1 and would then go to -1. The player must read 0 and be dead.
        p.health = 3;
        host.Input.Tap(InputButtons.Fire);
        host.Step();
        Assert.Equal(1, p.health);
        Assert.True(p.IsAlive());
        host.Input.Tap(InputButtons.Fire);
        host.Step();
        Assert.Equal(0, p.health);
        Assert.False(p.IsAlive());
    }

    [Fact]
    public void Walking_bobs_the_held_object_and_standing_still_settles_it_back_at_its_anchor()
    {
        using var host = Hands(N, P);
        var pistol = Held("PlayerPistol");
        var anchor = Anchor("PistolPositionRight");
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        // The largest distance over a second of walking is kept, because a single reading could
        // fall where the bob passes through the anchor.
        float furthest = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            furthest = MathF.Max(furthest, Vector3.Distance(pistol.Transform.LocalPosition, anchor));
        }
        Assert.True(furthest > 0.0005f, $"the pistol moved {furthest}");
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        host.RunSeconds(2f);
        Assert.True(Vector3.Distance(pistol.Transform.LocalPosition, anchor) < 1e-4f);
    }
}
