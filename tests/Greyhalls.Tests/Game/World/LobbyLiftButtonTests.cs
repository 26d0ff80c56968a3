using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.World;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.World;

/// <summary>The lobby hall as built, headless, on a fresh save: lift 1 is open to the player, the others locked.</summary>
public sealed class LobbyLiftButtonTests
{
    private static HeadlessHost Lobby()
    {
        var host = GameFixture.Game();
        host.Engine.App.ScreenWidth = 1280;
        host.Engine.App.ScreenHeight = 720;
        host.LoadScene("LobbyHall");
        host.Run(5);
        return host;
    }

    private static InventoryManager Inventory => GameObject.FindObjectOfType<InventoryManager>()!;

    // Stands the player 0.72 m in front of a thing on a lift's landing wall and looks at it. The
    // lobby turns a player from the first level to face east (yaw 90).
    private static void LookAt(HeadlessHost host, GameObject target, float yaw)
    {
        var at = target.Transform.Position;
        var facing = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0f, MathF.Cos(yaw * MathF.PI / 180f));
        var player = PlayerFixture.Player;
        player.Transform.Position = new Vector3(at.X, 0.95f, at.Z) - facing * 0.72f;
        host.Step();
        float down = MathF.Atan2(1.6f - at.Y, 0.72f) * 180f / MathF.PI;
        Greyhalls.Tests.Game.World.PlatformPitTests.Face(host, yaw, down);
        host.Run(3);
    }

    [Fact]
    public void Aiming_at_lift_1_s_button_outlines_it_and_pick_up_opens_the_lift()
    {
        using var host = Lobby();
        var button = GameObject.Find("ButtonBase1")!;
        var lift = button.GetComponent<Lift>()!;
        Assert.False(lift.isOpen);
        LookAt(host, button, 270f);
        Assert.Same(button, Inventory.lastOutlinedObject);
        Assert.True(button.GetComponent<Highlight>()!.Enabled);
        Assert.True(Inventory.pickUpButton.ActiveSelf);
        Assert.False(Inventory.outlinedItemInfoPanel.GameObject.ActiveSelf); // level 1 is open: no hint
        host.Input.Tap("PickUp");
        host.RunSeconds(2.6f); // the doors take 2.5 s
        Assert.True(lift.isOpen);
    }

    [Theory]
    [InlineData("ResetLevelPanel1", 270f, true)]
    [InlineData("ResetLevelPanel2", 90f, false)]
    [InlineData("ButtonBase2", 90f, false)]
    public void A_reset_panel_offers_its_level_s_reset_and_a_locked_level_s_panel_and_button_say_so_and_do_nothing(string name, float yaw, bool open)
    {
        using var host = Lobby();
        var target = GameObject.Find(name)!;
        LookAt(host, target, yaw);
        Assert.Same(target, Inventory.lastOutlinedObject);
        Assert.Equal(!open, Inventory.outlinedItemInfoPanel.GameObject.ActiveSelf);
        if (!open) Assert.Equal("Level locked", Inventory.outlinedObjectNameText.Text);
        host.Input.Tap("PickUp");
        host.RunSeconds(2.6f);
        Assert.Equal(open, Inventory.resetLevelDialog!.ActiveSelf);
        if (open) Assert.Equal(1, Inventory.resetLevelNumber);
        Assert.False(GameObject.Find("ButtonBase2")!.GetComponent<Lift>()!.isOpen);
    }
}
