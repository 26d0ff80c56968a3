using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.World;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.World;

/// <summary>The lobby hall as built, headless: lift 1's call button is worked by aiming at it.</summary>
public sealed class LobbyLiftButtonTests
{
    [Fact]
    public void Aiming_at_lift_1_s_button_outlines_it_and_pick_up_opens_the_lift()
    {
        using var host = GameFixture.Game();
        host.Engine.App.ScreenWidth = 1280;
        host.Engine.App.ScreenHeight = 720;
        host.LoadScene("LobbyHall");
        host.Run(5);
        var button = GameObject.Find("ButtonBase1")!;
        var lift = button.GetComponent<Lift>()!;
        Assert.False(lift.isOpen);
        var player = PlayerFixture.Player;
        player.Transform.Position = new Vector3(6.75f, 0.95f, button.Transform.Position.Z);
        // The lobby turns a player from the first level to face east: face west, 33 degrees down.
        host.Input.SetAxis("LookX", 36f);
        host.Input.SetAxis("LookY", -6.6f);
        host.Step();
        host.Input.SetAxis("LookX", 0f);
        host.Input.SetAxis("LookY", 0f);
        host.Run(3);
        var inventory = GameObject.FindObjectOfType<InventoryManager>()!;
        Assert.Same(button, inventory.lastOutlinedObject);
        Assert.True(button.GetComponent<Highlight>()!.Enabled);
        Assert.True(inventory.pickUpButton.ActiveSelf);
        Assert.False(inventory.outlinedItemInfoPanel.GameObject.ActiveSelf); // level 1 is open: no hint
        host.Input.Tap("PickUp");
        host.RunSeconds(2.6f); // the doors take 2.5 s
        Assert.True(lift.isOpen);
    }
}
