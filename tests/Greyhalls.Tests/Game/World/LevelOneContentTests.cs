using Greyhalls.Game.Inventory;
using Greyhalls.Game.World;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.World;

/// <summary>The first level as shipped holds the openings, boxes and items the level state works with.</summary>
public sealed class LevelOneContentTests
{
    [Fact]
    public void Level1_has_doors_drawers_a_gate_vents_boxes_and_every_kind_of_item_under_unique_names_that_stay_put()
    {
        using var host = GameFixture.Game();
        host.LoadScene("Level1");
        var doors = GameObject.FindObjectsOfType<Door>();
        var gates = GameObject.FindObjectsOfType<GateControl>();
        var markers = GameObject.FindObjectsOfType<ItemMarker>();
        Assert.True(doors.Count >= 4);
        Assert.True(GameObject.FindObjectsOfType<Drawer>().Count >= 2);
        Assert.True(GameObject.FindObjectsOfType<Vent>().Count >= 2);
        Assert.True(GameObject.FindObjectsOfType<MoveableItemMarker>().Count >= 3);
        Assert.NotEmpty(gates);
        Assert.NotNull(GameObject.Find(GateControl.DECAL_NAME));

        // Every locked door and gate has its key or card lying somewhere in the level.
        var keys = markers.Select(m => m.item).OfType<KeyItem>().Select(k => k.doorId).ToHashSet();
        Assert.Contains(doors, d => d.locked);
        foreach (var d in doors.Where(d => d.locked)) Assert.Contains(d.doorId, keys);
        foreach (var g in gates.Where(g => g.locked)) Assert.Contains(g.gateId, keys);
        Assert.Equal(Enum.GetValues<ItemType>().Where(t => t is not (ItemType.DEFAULT or ItemType.WEAPON)).Order(),
            markers.Select(m => m.item.itemType).Distinct().Order());

        // Save keys: no two objects of the level share a name with an opening, a box or an item.
        var keyed = doors.Select(d => d.GameObject).Concat(gates.Select(g => g.GameObject))
            .Concat(GameObject.FindObjectsOfType<Drawer>().Select(d => d.GameObject))
            .Concat(GameObject.FindObjectsOfType<Vent>().Select(v => v.GameObject))
            .Concat(GameObject.FindObjectsOfType<MoveableItemMarker>().Select(b => b.GameObject))
            .Concat(markers.Select(m => m.GameObject)).Select(g => g.Name).ToHashSet();
        foreach (var name in keyed)
            Assert.Single(host.Engine.Objects, o => o.Name == name);

        // Nothing falls through the floor or off the stack while the level settles.
        var before = markers.ToDictionary(m => m.GameObject.Name, m => m.Transform.Position);
        var boxes = GameObject.FindObjectsOfType<MoveableItemMarker>().ToDictionary(b => b.GameObject.Name, b => b.Transform.Position);
        host.RunSeconds(3f);
        foreach (var m in GameObject.FindObjectsOfType<ItemMarker>())
            Assert.True(System.Numerics.Vector3.Distance(before[m.GameObject.Name], m.Transform.Position) < 0.15f, $"{m.GameObject.Name} moved from {before[m.GameObject.Name]} to {m.Transform.Position}");
        Assert.Equal(before.Count, GameObject.FindObjectsOfType<ItemMarker>().Count);
        foreach (var b in GameObject.FindObjectsOfType<MoveableItemMarker>())
            Assert.True(System.Numerics.Vector3.Distance(boxes[b.GameObject.Name], b.Transform.Position) < 0.15f, $"{b.GameObject.Name} moved to {b.Transform.Position}");
    }

    [Fact]
    public void Opening_a_drawer_of_Level1_brings_out_what_lies_in_it()
    {
        using var host = GameFixture.Game();
        host.LoadScene("Level1");
        host.Run(30);
        var drawer = GameObject.Find("Drawer_A2")!.GetComponent<Drawer>()!;
        var card = GameObject.Find("Card_Security")!.Transform;
        float x0 = card.Position.X;
        drawer.ToggleDrawer();
        host.RunSeconds(1.5f);
        Assert.True(drawer.IsOpen);
        Assert.True(card.Position.X < x0 - 0.2f, $"the card stayed at {card.Position}");
        Assert.True(card.Position.Y > 0.2f, $"the card fell out: {card.Position}");
    }
    /// <summary>
    /// A player opens both drawers of a cabinet one after the other, and shuts them again: what lies
    /// in each rides out and back in with it, flat on its bottom, whatever the frame rate (a window
    /// on a loaded machine draws a frame every 50 ms or more, several physics steps apiece).
    /// </summary>
    [Theory]
    [InlineData("Drawer_A1", "Key_Office", "Drawer_A2", "Card_Security", 1f / 60f)]
    [InlineData("Drawer_A1", "Key_Office", "Drawer_A2", "Card_Security", 1f / 20f)]
    [InlineData("Drawer_R1", "Water_Records", "Drawer_R2", "Key_Records", 1f / 12f)]
    public void What_lies_in_a_drawer_rides_out_and_back_in_with_it_at_any_frame_rate(string lower, string lowerItem, string upper, string upperItem, float frame)
    {
        using var host = GameFixture.Game();
        host.LoadScene("Level1");
        host.Run(30);
        var drawers = new[] { GameObject.Find(lower)!.GetComponent<Drawer>()!, GameObject.Find(upper)!.GetComponent<Drawer>()! };
        var items = new[] { GameObject.Find(lowerItem)!.Transform, GameObject.Find(upperItem)!.Transform };
        var lying = items.Select(i => i.Position).ToArray();
        var shut = drawers.Select(d => d.Transform.Position).ToArray();
        foreach (bool opening in new[] { true, false })
        {
            drawers[0].ToggleDrawer();
            host.RunSeconds(0.3f, frame);
            drawers[1].ToggleDrawer();
            host.RunSeconds(1.5f, frame);
            for (int k = 0; k < 2; k++)
            {
                Assert.Equal(opening, drawers[k].IsOpen);
                // Where it lies in its drawer, the drawer's own travel on: within a centimetre or two.
                var expected = lying[k] + (drawers[k].Transform.Position - shut[k]);
                var at = items[k].Position;
                Assert.True(System.Numerics.Vector3.Distance(at, expected) < 0.02f,
                    $"{items[k].GameObject.Name} is at {at}, not {expected} in its {(opening ? "open" : "shut")} drawer (frames of {frame * 1000f:0} ms)");
            }
        }
    }
}
