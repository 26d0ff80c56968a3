using System.Numerics;
using Greyhalls.Game.Content.Levels;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Names;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Xunit.Abstractions;

namespace Greyhalls.Tests.Game.World;

/// <summary>
/// The first level's box ledge, headless with the real player: the step out of the storage room is
/// too high to jump onto from the floor or from a stack of two boxes, and a stack of three against it
/// gets a player up and over to the far side.
/// </summary>
public sealed class BoxLedgeTests(ITestOutputHelper output)
{
    // The storage room's west cell (column 9, row 31 of the old maze) lies north of the ledge ('K',
    // row 32), whose face is the line z = 7.5.
    private const float CellX = 23.75f, LedgeFace = 7.5f;

    private static HeadlessHost Level1()
    {
        var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        return host;
    }

    /// <summary>Puts the player at x, z facing south (toward the ledge) and lets them land.</summary>
    private static void StandFacingTheLedge(HeadlessHost host, float x, float z)
    {
        var p = PlayerFixture.Player;
        p.Transform.Position = new Vector3(x, 0.95f, z);
        Physics.SyncTransforms();
        // The level starts the player facing north; a look of 180 / 5 turns them round.
        host.Input.SetAxis(InputAxes.LookX, 180f / 5f);
        host.Step();
        host.Input.SetAxis(InputAxes.LookX, 0f);
        PlayerFixture.Settle(host);
    }

    /// <summary>Walks south, jumping at the foot of the stack and again once on top of it.</summary>
    private static float WalkAndJump(HeadlessHost host, int jumps)
    {
        var p = PlayerFixture.Player;
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        for (int j = 0; j < jumps; j++)
        {
            host.RunUntil(() => p.Transform.Position.Z < LedgeFace + 1.1f || !p.Capsule.IsGrounded, 60 * 4);
            host.Input.Tap(InputButtons.Jump);
            host.Run(10);
            host.RunUntil(() => p.Capsule.IsGrounded, 60 * 3);
            host.Run(20);
        }
        host.Run(90);
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        host.Run(10);
        return p.Transform.Position.Y;
    }

    public static TheoryData<int, bool> Stacks => new() { { 0, false }, { 1, false }, { 2, false }, { 3, true } };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Only_a_stack_of_three_boxes_gets_the_player_over_the_ledge(int boxes, bool up)
    {
        using var host = Level1();
        string[] names = ["Box_4", "Box_1", "Box_2"];
        for (int i = 0; i < boxes; i++)
        {
            var b = GameObject.Find(names[i])!;
            b.Transform.Position = new Vector3(CellX, i * SceneKit.DefaultBoxSize.Y + 0.001f, LedgeFace + 0.25f);
            b.Transform.Rotation = Quaternion.Identity;
        }
        Physics.SyncTransforms();
        host.Run(30);
        StandFacingTheLedge(host, CellX, LedgeFace + 2f);
        float y = WalkAndJump(host, Math.Max(1, boxes) + 1);
        output.WriteLine($"{boxes} boxes: ended at {PlayerFixture.Player.Transform.Position}");
        var at = PlayerFixture.Player.Transform.Position;
        // Over the ledge and down its far side, or still on this side of its face.
        if (up) Assert.True(at.Z < LedgeFace - 2.5f && at.Y < 1.2f, $"not over the ledge: {at}");
        else Assert.True(at.Z > LedgeFace && y < CellKinds.BoxLedgeHeight, $"got up without enough boxes: {at}");
    }

    /// <summary>
    /// Walks up to the storage room's stack carrying a box: the box in the hands rides into the
    /// stack's top box, and the stack stands as it stood (a carried box used to shove what it met,
    /// flinging the stack's boxes across the room).
    /// </summary>
    [Fact]
    public void A_carried_box_walked_into_the_stack_leaves_the_stack_standing()
    {
        using var host = Level1();
        string[] stack = ["Box_1", "Box_2", "Box_3"];
        var before = stack.Select(n => GameObject.Find(n)!.Transform.Position).ToArray();
        var carried = GameObject.Find("Box_4")!;
        carried.Transform.SetPositionAndRotation(new Vector3(29.75f, 0.001f, 7.85f), Quaternion.Identity);
        Physics.SyncTransforms();
        host.Run(30);
        var p = PlayerFixture.Player;
        p.Transform.Position = new Vector3(29f, 0.95f, 7.85f);
        Physics.SyncTransforms();
        // Facing east, down at the loose box.
        host.Input.SetAxis(InputAxes.LookX, 90f / 5f);
        host.Input.SetAxis(InputAxes.LookY, -59f / 5f);
        host.Step();
        host.Input.SetAxis(InputAxes.LookX, 0f);
        host.Input.SetAxis(InputAxes.LookY, 0f);
        PlayerFixture.Settle(host);
        host.Input.Tap(InputButtons.PickUp);
        host.RunSeconds(1f);
        Assert.Same(carried, p.MovableItem);
        // Looking ahead again, the box held out in front at chest height.
        host.Input.SetAxis(InputAxes.LookY, 59f / 5f);
        host.Step();
        host.Input.SetAxis(InputAxes.LookY, 0f);
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        host.RunSeconds(1.5f);
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        host.RunSeconds(1f);
        output.WriteLine($"player at {p.Transform.Position}, carried box at {carried.Transform.Position}");
        Assert.True(carried.Transform.Position.X > before[2].X - 0.2f, $"the carried box never reached the stack: {carried.Transform.Position}");
        for (int i = 0; i < stack.Length; i++)
        {
            var now = GameObject.Find(stack[i])!.Transform.Position;
            Assert.True(Vector3.Distance(now, before[i]) < 0.02f, $"{stack[i]} moved from {before[i]} to {now}");
        }
    }

    /// <summary>
    /// Takes the top box off the storage room's stack: the two below stay as they stood (the box
    /// rising into the hands used to keep its contact with the one it had rested on, and knocked
    /// that one off the stack, now and then clean across the room).
    /// </summary>
    [Fact]
    public void Taking_the_top_box_off_the_stack_leaves_the_boxes_below_standing()
    {
        using var host = Level1();
        var below = new[] { GameObject.Find("Box_1")!, GameObject.Find("Box_2")! };
        var before = below.Select(b => b.Transform.Position).ToArray();
        var p = PlayerFixture.Player;
        p.Transform.Position = new Vector3(30.4f, 0.95f, 7.85f);
        Physics.SyncTransforms();
        // Facing east, down at the top of the stack.
        host.Input.SetAxis(InputAxes.LookX, 90f / 5f);
        host.Input.SetAxis(InputAxes.LookY, -40f / 5f);
        host.Step();
        host.Input.SetAxis(InputAxes.LookX, 0f);
        host.Input.SetAxis(InputAxes.LookY, 0f);
        PlayerFixture.Settle(host);
        host.Input.Tap(InputButtons.PickUp);
        host.RunSeconds(1f);
        Assert.Same(GameObject.Find("Box_3"), p.MovableItem);
        host.Input.SetAxis(InputAxes.LookY, 40f / 5f);
        host.Step();
        host.Input.SetAxis(InputAxes.LookY, 0f);
        host.RunSeconds(1f);
        for (int i = 0; i < below.Length; i++)
        {
            var now = below[i].Transform.Position;
            Assert.True(Vector3.Distance(now, before[i]) < 0.02f, $"{below[i].Name} moved from {before[i]} to {now}");
        }
    }

    [Fact]
    public void A_box_set_down_with_its_preview_over_another_box_stands_on_it()
    {
        using var host = Level1();
        var lower = GameObject.Find("Box_4")!;
        var carried = GameObject.Find("Box_3")!;
        lower.Transform.SetPositionAndRotation(new Vector3(CellX, 0.001f, LedgeFace + 0.25f), Quaternion.Identity);
        carried.Transform.SetPositionAndRotation(new Vector3(CellX, 0.001f, LedgeFace + 1.8f), Quaternion.Identity);
        Physics.SyncTransforms();
        host.Run(30);
        // Looking down at the loose box from just beyond it, as a player picks one up.
        StandFacingTheLedge(host, CellX, LedgeFace + 2.7f);
        host.Input.SetAxis(InputAxes.LookY, -58f / 5f);
        host.Step();
        host.Input.SetAxis(InputAxes.LookY, 0f);
        host.Run(5);
        host.Input.Tap(InputButtons.PickUp);
        host.RunSeconds(1f);
        var p = PlayerFixture.Player;
        Assert.Same(carried, p.MovableItem);
        // Up to the ledge until the preview, 0.7 m ahead, lies over the lower box.
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        host.RunUntil(() => p.Transform.Position.Z < LedgeFace + 0.25f + 0.7f, 60 * 3);
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        host.Run(10);
        var preview = GameObject.FindWithTag(Tags.CarboardBoxWireframe)!;
        Assert.True(preview.GetComponent<WireframeCubeDrawer>()!.CanDropBox(), $"the preview on the box is red at {preview.Transform.Position}");
        host.Input.Tap(InputButtons.PickUp);
        host.RunSeconds(1.5f);
        Assert.Null(p.MovableItem);
        var top = carried.Transform.Position;
        output.WriteLine($"set down at {top}, the lower box at {lower.Transform.Position}");
        Assert.InRange(top.Y, SceneKit.DefaultBoxSize.Y - 0.03f, SceneKit.DefaultBoxSize.Y + 0.05f);
        Assert.True(MathF.Abs(top.X - CellX) < 0.3f && MathF.Abs(top.Z - (LedgeFace + 0.25f)) < 0.3f, $"not on the lower box: {top}");
        // The lower box was not knocked aside by the one sinking out of the hands onto it.
        var lowerAt = lower.Transform.Position;
        Assert.True(MathF.Abs(lowerAt.X - CellX) < 0.02f && MathF.Abs(lowerAt.Z - (LedgeFace + 0.25f)) < 0.02f, $"the lower box moved to {lowerAt}");
    }
}

/// <summary>
/// The first level's security gate, headless with the real player: once open, the way through it is
/// clear (a leaf raised by less than its height used to stop the player's head under it).
/// </summary>
public sealed class SecurityGateTests(ITestOutputHelper output)
{
    [Fact]
    public void The_open_security_gate_lets_the_player_walk_through_to_the_second_checkpoint()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        var gate = GameObject.Find("Gate_Security")!.GetComponent<Greyhalls.Game.World.GateControl>()!;
        gate.locked = false;
        gate.ToggleGate();
        host.RunSeconds(9f);
        Assert.True(gate.IsOpen);
        var p = PlayerFixture.Player;
        // West of the gate in the corridor to the second checkpoint, facing east through it.
        p.Transform.Position = new Vector3(24.5f, 0.95f, 28.75f);
        Physics.SyncTransforms();
        host.Input.SetAxis(InputAxes.LookX, 90f / 5f);
        host.Step();
        host.Input.SetAxis(InputAxes.LookX, 0f);
        PlayerFixture.Settle(host);
        host.Input.SetAxis(InputAxes.Vertical, 1f);
        host.RunSeconds(2.5f);
        host.Input.SetAxis(InputAxes.Vertical, 0f);
        output.WriteLine($"leaf at {gate.gate.Transform.Position}, player at {p.Transform.Position}");
        Assert.True(p.Transform.Position.X > 27.5f, $"held at {p.Transform.Position}");
    }
}
