/*
 * Checks what a player aiming in the first level sees and can use. One test measures the
 * crosshair's place on the canvas; the other stands the player at a cabinet, turns the view onto a
 * drawer, and follows it from outline to pick-up to open.
 */
using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.World;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.World;

public sealed class LevelOneAimingTests
{
    [Fact]
    public void The_crosshair_is_a_direct_child_of_the_play_canvas_at_the_middle_of_the_view()
    {
        using var host = PlatformPitTests.Level1();
        // The intro hides and shows the play interface by these names.
        var crosshair = GameObject.Find("Canvas")!.Transform.Find("Crosshair")!;
        var r = crosshair.GameObject.GetComponent<Greyhalls.Platform.UI.RectTransform>()!.GetScreenRect();
        // The middle of a 1280 by 720 view, compared to the nearest whole pixel.
        Assert.Equal(640f, r.X + r.Width / 2f, 0);
        Assert.Equal(360f, r.Y + r.Height / 2f, 0);
        Assert.True(crosshair.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_drawer_of_the_first_level_is_outlined_without_a_name_and_slides_out_on_pick_up()
    {
        using var host = PlatformPitTests.Level1();
        // West of the filing cabinet by the storage room, looking down at its upper drawer.
        PlayerFixture.Player.Transform.Position = new Vector3(18.8f, 0.95f, 8.75f);
        PlayerFixture.Settle(host);
        PlatformPitTests.Face(host, 90f, 57f);
        // The outline follows the view, so frames must run after the turn before it is read.
        host.Run(2);
        var inventory = GameObject.FindObjectOfType<InventoryManager>()!;
        var drawer = GameObject.Find("Drawer_A2")!;
        Assert.Same(drawer, inventory.lastOutlinedObject);
        Assert.False(inventory.outlinedItemInfoPanel.GameObject.ActiveSelf);
        Assert.True(inventory.pickUpButton.ActiveSelf);
        host.Input.Tap("PickUp");
        // The drawer slides over time and is checked once it has had time to open.
        host.RunSeconds(0.7f);
        Assert.True(drawer.GetComponent<Drawer>()!.IsOpen);
    }
}
