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
}
