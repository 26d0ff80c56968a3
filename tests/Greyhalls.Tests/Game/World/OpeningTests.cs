/*
 * Each test builds a fresh OpeningRoom, works one of its openings and steps frames to check pose,
 * flags, sounds and the level's list of changed objects. Times are mostly given as frame counts at
 * 60 a second. The openings answer a toggle in mid-movement differently: a door jumps to its fully
 * open pose and closes, a drawer ignores it, and a gate depends on its direction. A name joins the
 * changed list when an opening has finished and leaves it once it is closed again.
 */
using System.Numerics;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using static Greyhalls.Tests.Game.World.OpeningFixture;

namespace Greyhalls.Tests.Game.World;

public sealed class OpeningTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_door_starts_swinging_013_s_after_the_toggle_takes_half_a_second_and_plays_its_sound_for_063_s()
    {
        using var host = Room();
        host.Run(2);
        var closed = Door.Transform.Rotation;
        Door.ToggleDoor();
        var sound = VoicesOf(host).LastStartedOf("Sound/door_open");
        // The pitch is set so that the clip lasts 0.63 s, the 0.13 s wait plus the half-second
        // swing. A clip of 1.26 s, for example, would play at pitch 2.
        Assert.Equal(sound.Clip.Length / 0.63f, sound.Pitch, 3);
        host.Run(7); // 0.117 s: the latch has not let go yet
        Assert.Equal(0f, DoorAngle(closed), 2);
        host.Run(3); // 0.167 s
        Assert.InRange(DoorAngle(closed), 1f, 20f);
        host.Run((int)(0.40f / Dt)); // 0.567 s: still swinging
        // The upper bound lies just under the full 110 degrees, so a door that had already arrived
        // would fail.
        Assert.InRange(DoorAngle(closed), 60f, 109.5f);
        Assert.DoesNotContain("Door_Test", Settings.levelData.gameObjectsWithChangedDefaultState);
        host.Run(6); // 0.667 s: done and saved as open
        Assert.Equal(110f, DoorAngle(closed), 1);
        Assert.True(Door.IsOpen);
        Assert.Equal(["Door_Test"], Settings.levelData.gameObjectsWithChangedDefaultState);

        // Closing it again takes its name off the list.
        Door.ToggleDoor();
        Assert.Equal(1, VoicesOf(host).StartedCountOf("Sound/door_close"));
        // 32 frames are 0.533 s: enough for the half-second swing but not for a 0.13 s wait before
        // it, so closing starts at once.
        host.Run(32);
        Assert.Equal(0f, DoorAngle(closed), 1);
        Assert.Empty(Settings.levelData.gameObjectsWithChangedDefaultState);
    }

    [Fact]
    public void Toggling_an_opening_door_closes_it_from_the_fully_open_pose_with_the_close_sound()
    {
        using var host = Room();
        host.Run(2);
        var closed = Door.Transform.Rotation;
        Door.ToggleDoor();
        // 0.3 s after the toggle, which is about 0.17 s into the swing once the wait is taken off.
        host.Run(18); // mid-swing
        float mid = DoorAngle(closed);
        Assert.InRange(mid, 10f, 100f);
        Door.ToggleDoor();
        // No frame has run since the toggle, so the flag and the jump checked below both happen
        // inside the call itself.
        Assert.False(Door.IsOpen);
        Assert.Equal(110f, DoorAngle(closed), 1); // jumped to the far end
        Assert.Equal(1, VoicesOf(host).StartedCountOf("Sound/door_close"));
        host.Run(32);
        Assert.Equal(0f, DoorAngle(closed), 1);
        Assert.Empty(Settings.levelData.gameObjectsWithChangedDefaultState);
    }

    [Fact]
    public void A_locked_door_ignores_toggles()
    {
        using var host = Room(lockedDoor: true);
        host.Run(2);
        var closed = Door.Transform.Rotation;
        Door.ToggleDoor();
        // A full second, longer than the 0.63 s an unlocked door needs, so a late start would be
        // seen.
        host.Run(60);
        Assert.False(Door.IsOpen);
        Assert.Equal(0f, DoorAngle(closed), 2);
        Assert.Equal(0, VoicesOf(host).StartedCountOf("Sound/door_open"));
    }

    [Fact]
    public void A_drawer_ignores_toggles_while_it_slides_and_flips_its_flag_when_the_slide_ends()
    {
        using var host = Room();
        host.Run(2);
        var drawer = Drawer;
        var closedAt = drawer.Transform.LocalPosition;
        drawer.ToggleDrawer();
        Assert.Equal(1, VoicesOf(host).StartedCountOf("Sound/drawer_open"));
        host.Run(10);
        Assert.True(drawer.IsMoving);
        // The flag still shows the old state during the slide and flips only at its end, so
        // IsMoving is what tells a sliding drawer from a resting one.
        Assert.False(drawer.IsOpen);
        drawer.ToggleDrawer(); // ignored
        Assert.Equal(0, VoicesOf(host).StartedCountOf("Sound/drawer_close"));
        // Together with the ten frames above this makes 35, or 0.583 s, by which time the slide is
        // over.
        host.Run(25);
        Assert.True(drawer.IsOpen);
        Assert.False(drawer.IsMoving);
        // The drawer opens toward negative X in its parent's space, by openXDelta.
        Assert.Equal(closedAt.X - drawer.openXDelta, drawer.Transform.LocalPosition.X, 4);
        Assert.Equal(["Drawer_Test"], Settings.levelData.gameObjectsWithChangedDefaultState);
        drawer.ToggleDrawer();
        Assert.Equal(1, VoicesOf(host).StartedCountOf("Sound/drawer_close"));
        host.Run(35);
        Assert.False(drawer.IsOpen);
        Assert.Equal(closedAt, drawer.Transform.LocalPosition);
        Assert.Empty(Settings.levelData.gameObjectsWithChangedDefaultState);
    }

    [Fact]
    public void A_gate_takes_77_s_to_rise_with_its_decal_in_step()
    {
        using var host = Room();
        host.Run(2);
        var gate = Gate;
        var leaf = gate.gate.Transform;
        var decal = GameObject.Find("AsyncDecal")!.Transform;
        float leaf0 = leaf.Position.Y, decal0 = decal.Position.Y;
        gate.ToggleGate();
        Assert.Equal(1, VoicesOf(host).StartedCountOf("Sound/gates_open"));
        // Half of the 7.7 s rise, so the leaf should be at half its height, checked to one
        // decimal.
        host.RunSeconds(3.85f);
        Assert.Equal(gate.openHeight * 0.5f, leaf.Position.Y - leaf0, 1); // half way up
        Assert.Equal(leaf.Position.Y - leaf0, decal.Position.Y - decal0, 4);
        // 7.55 s in all, just short of the end, so nothing is saved yet; the next 0.2 s pass 7.7 s
        // and bring the record.
        host.RunSeconds(3.7f);
        Assert.DoesNotContain("Gate_Test", Settings.levelData.gameObjectsWithChangedDefaultState);
        host.RunSeconds(0.2f);
        Assert.Equal(gate.openHeight, leaf.Position.Y - leaf0, 4);
        Assert.Equal(gate.openHeight, decal.Position.Y - decal0, 4);
        Assert.Contains("Gate_Test", Settings.levelData.gameObjectsWithChangedDefaultState);

        // Lowering it goes back the same way, from where it is.
        gate.ToggleGate();
        host.RunSeconds(7.8f);
        Assert.Equal(leaf0, leaf.Position.Y, 4);
        Assert.Equal(decal0, decal.Position.Y, 4);
        Assert.Empty(Settings.levelData.gameObjectsWithChangedDefaultState);
    }

    [Fact]
    public void A_gate_reversed_while_rising_comes_down_from_where_it_is_and_one_reversed_while_closing_restarts_from_the_bottom()
    {
        using var host = Room();
        host.Run(2);
        var gate = Gate;
        var leaf = gate.gate.Transform;
        float bottom = leaf.Position.Y;
        gate.ToggleGate();
        host.RunSeconds(3.85f); // half way up
        float half = leaf.Position.Y;
        gate.ToggleGate();
        host.Step();
        // A single frame may lower the leaf by at most 0.05. Restarting from the top would put it
        // above the range.
        Assert.InRange(leaf.Position.Y - bottom, half - bottom - 0.05f, half - bottom); // no jump
        host.RunSeconds(1f);
        float lowering = leaf.Position.Y;
        Assert.True(lowering < half);
        gate.ToggleGate(); // open again: the rise starts from the bottom
        // Checked without a step in between, so the leaf drops to the bottom within the toggle.
        // Only reversing a rise keeps the height.
        Assert.Equal(bottom, leaf.Position.Y, 3);
        // Raising and lowering share one clip, and each of the three toggles starts it again.
        Assert.Equal(3, VoicesOf(host).StartedCountOf("Sound/gates_open"));
    }

    [Fact]
    public void Openings_recorded_as_open_are_open_at_scene_start_without_a_sound_and_an_unlocked_door_can_be_worked()
    {
        // The door is built locked, but its name under unlockedObjects overrides that, which is
        // why it can be toggled further down.
        const string level = "{\"gameObjectsWithChangedDefaultState\":[\"Door_Test\",\"Drawer_Test\",\"Gate_Test\",\"Vent_Test\"],\"unlockedObjects\":[\"Door_Test\"]}";
        using var host = Room(level, lockedDoor: true);
        var door = Door;
        Assert.True(door.IsOpen);
        Assert.False(door.locked);
        Assert.True(Drawer.IsOpen);
        Assert.True(Gate.IsOpen);
        // The height is compared directly because the closed leaf stands at height zero; the other
        // gate tests measure from a starting height.
        Assert.Equal(Gate.openHeight, Gate.gate.Transform.Position.Y, 4);
        Assert.True(Vent.IsOpened());
        Assert.False(Vent.GetComponent<Rigidbody>()!.IsKinematic); // the cover lies loose
        // Half a second goes by before the count, so a sound started late would be noticed too.
        host.Run(30);
        foreach (var clip in new[] { "Sound/door_open", "Sound/drawer_open", "Sound/gates_open", "Sound/vent_open" })
            Assert.Equal(0, VoicesOf(host).StartedCountOf(clip));

        var open = door.Transform.Rotation;
        door.ToggleDoor();
        host.Run(35);
        Assert.False(door.IsOpen);
        Assert.Equal(110f, Greyhalls.Platform.Maths.Rotations.Angle(open, door.Transform.Rotation), 1);
        // Only the door's name is taken out; the others stay, in the order they were loaded.
        Assert.Equal(["Drawer_Test", "Gate_Test", "Vent_Test"], Settings.levelData.gameObjectsWithChangedDefaultState);
    }

    [Fact]
    public void A_vent_reports_its_opening_to_the_changed_list()
    {
        using var host = Room();
        host.Run(2);
        Assert.False(Vent.IsOpened());
        Vent.SetOpened(true);
        Assert.True(Vent.IsOpened());
        // The name is on the list without a frame being stepped, so SetOpened records it during
        // the call.
        Assert.Equal(["Vent_Test"], Settings.levelData.gameObjectsWithChangedDefaultState);
    }
}
