/*
 * Drives using, dropping and interacting through simulated key taps in a headless room, then reads
 * the outcome from the slots, the player's record, the item markers, the started sounds and the
 * log. Room takes an optional scene builder and the starting stacks, which fill the slots in the
 * order given. A test that acts on a chosen slot calls OpenAndSelect before Press; with the
 * inventory closed the drop key works on the hands instead. Eating and dropping close the gap they
 * leave, while a key or card used on a lock leaves its slot empty, and several tests turn on that
 * difference.
 */
using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.World;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using static Greyhalls.Tests.Game.Inventory.AimFixture;

namespace Greyhalls.Tests.Game.Inventory;

public sealed class UseAndDropTests
{
    /// <summary>
    /// Callers use this while the inventory is closed. The step has to come between the tap and the
    /// selection so that the key is handled first; the slot is then selected directly on the
    /// manager, without pointer input.
    /// </summary>
    private static void OpenAndSelect(Greyhalls.Platform.Hosting.HeadlessHost host, int slot)
    {
        host.Input.Tap("Inventory");
        host.Step();
        Manager.Select(Manager.slots[slot]);
    }

    /// <summary>
    /// Gives the tap exactly one step, so only immediate effects can be asserted on return. Effects
    /// spread over time, such as healing or a door that opens late, need the caller to run the host
    /// further.
    /// </summary>
    private static void Press(Greyhalls.Platform.Hosting.HeadlessHost host, string button)
    {
        host.Input.Tap(button);
        host.Step();
    }

    [Fact]
    public void Eating_the_last_unit_closes_the_gap_and_heals_one_point_every_3_hundredths_of_a_second_up_to_100()
    {
        using var host = Room(null, (ItemCatalogue.Soda, 1), (ItemCatalogue.Water, 2)); // a soda heals 15
        var player = PlayerFixture.Player;
        player.health = 50;
        OpenAndSelect(host, 0);
        Press(host, "UseItem");
        Assert.False(Manager.isOpened);
        // The soda's slot went to zero, so the water moved from slot 1 to slot 0. The player's
        // record has to follow, and it holds no entry for the emptied slot.
        Assert.Equal([("Water", 2), ("", 0)], InventoryFixture.Contents().Take(2));
        Assert.Equal([("Water", 2)], InventoryFixture.Settings.playerData.playerInventory.Select(d => (d.scriptableObjectName, d.amount)));
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/drink_water"));
        // Healing may already have begun in the step that handled the key, so the next check
        // counts from the value read here and not from 50.
        int first = player.health;
        host.Run(6, 0.01f); // 0.06 s: two more steps
        Assert.Equal(first + 2, player.health);
        host.RunSeconds(1f);
        // 50 plus the soda's 15. Fifteen steps of 0.03 s take 0.45 s, so the heal is over well
        // within the second and must not run on.
        Assert.Equal(65, player.health);

        // Near the top the steps stop at 100.
        player.health = 95;
        // Slot 0 now holds the two waters, because the soda's gap was closed.
        OpenAndSelect(host, 0);
        Press(host, "UseItem");
        host.RunSeconds(1f);
        Assert.Equal(100, player.health);
        // One of the two waters is left, so the slot stays filled and nothing shifts.
        Assert.Equal(("Water", 1), InventoryFixture.Contents()[0]);
    }

    [Fact]
    public void Dropping_a_stack_of_4_throws_one_item_holding_all_4_ahead_and_closes_the_gap_and_the_inventory()
    {
        using var host = Room(null, (ItemCatalogue.Water, 1), (ItemCatalogue.SnackBar, 4), (ItemCatalogue.Coffee, 1));
        // The stack in the middle is chosen so that a closed gap shows: the coffee has to move
        // from slot 2 to slot 1.
        OpenAndSelect(host, 1);
        Press(host, "DropItem");
        // Single fails unless exactly one marker exists, so four separate snack bars would not
        // pass.
        var dropped = GameObject.FindObjectsOfType<ItemMarker>().Single();
        Assert.Equal(ItemCatalogue.SnackBar, dropped.item.name);
        Assert.Equal(4, dropped.amount);
        Assert.True(dropped.Transform.Position.Z > 0.2f, $"not in front of the player: {dropped.Transform.Position}");
        Assert.Equal([("Water", 1), ("Coffee", 1), ("", 0)], InventoryFixture.Contents().Take(3));
        Assert.False(Manager.isOpened);
        Assert.False(Manager.actionsPanel.ActiveSelf);
        string log = File.ReadAllText(Path.Combine(host.DataFolder, "Player.log"));
        // The messages are matched as literal text, so rewording a trace in the drop path breaks
        // this test. Contains checks that each one is present, not the order they were written in.
        foreach (var step in new[] { "selectedSlot Slot2", "drop 1", "drop 4 FalseFalseFalse", "drop 5 False", "drop 5 newPosition", "drop 9", "drop 14" })
            Assert.Contains("ZVEK: " + step, log);
        // Thrown forward, spinning.
        var body = dropped.GetComponent<Rigidbody>()!;
        Assert.InRange(body.AngularVelocity.Length(), 4.9f, 15.1f);
    }

    // With the inventory closed nothing is selected: the drop key drops what the hands hold, the
    // right hand's first, then the left's, and with empty hands nothing.
    [Theory]
    [InlineData("Flashlight", "", "Flashlight")]
    [InlineData("Flashlight", "Pistol", "Flashlight,Pistol")]
    [InlineData("", "", "")]
    public void With_the_inventory_closed_the_drop_key_throws_out_the_stacks_of_the_items_in_hand(string right, string left, string drops)
    {
        using var host = Room(null, (ItemCatalogue.Water, 2), (ItemCatalogue.Pistol, 1), (ItemCatalogue.Flashlight, 1));
        var player = PlayerFixture.Player;
        // The right hand's item is taken first, because the first item taken lands in the right
        // hand and the second in the left, as the check of both hands below confirms. Empty names
        // stand for an empty hand and are skipped.
        foreach (var item in new[] { right, left }.Where(i => i != "")) player.takeNewItem(item);
        host.RunSeconds(0.5f);
        Assert.Equal((right, left), (player.RightHandItem, player.LeftHandItem));

        var expected = drops.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var kept = new List<string> { "Water", "Pistol", "Flashlight" };
        // The empty name adds one press after the last expected drop, when both hands are empty.
        // For "Flashlight,Pistol" that makes three presses, and the third must add no marker and
        // leave the slots as they were.
        foreach (var name in expected.Append(""))
        {
            int before = GameObject.FindObjectsOfType<ItemMarker>().Count;
            Press(host, "DropItem");
            host.RunSeconds(0.3f);
            var markers = GameObject.FindObjectsOfType<ItemMarker>();
            Assert.Equal(before + (name == "" ? 0 : 1), markers.Count);
            if (name != "") Assert.Contains(markers, m => m.item.name == name);
            // For the empty name this finds nothing and leaves the list unchanged, so the same
            // comparison serves the press that drops nothing.
            kept.Remove(name);
            Assert.Equal(kept, InventoryFixture.Contents().Where(c => c.Item1 != "").Select(c => c.Item1));
            Assert.False(Manager.isOpened);
        }
        Assert.Equal(("", ""), (player.RightHandItem, player.LeftHandItem));
    }

    // Under the pause menu the inventory's keys do nothing: opened over the pause, closing it would
    // set the frozen game going behind the dialog. Once the pause is closed each acts again.
    [Theory]
    [InlineData("Inventory")]
    [InlineData("PickUp")]
    [InlineData("DropItem")]
    public void Under_the_pause_menu_the_inventory_keys_do_nothing_and_after_it_they_work(string button)
    {
        using var host = Room(() =>
        {
            Item(ItemCatalogue.Water, "Water_T");
            SceneKit.PauseMenu();
        }, (ItemCatalogue.Flashlight, 1));
        PlayerFixture.Player.takeNewItem(ItemCatalogue.Flashlight);
        host.RunSeconds(0.5f);
        // The water must be the outlined object before the pause. Otherwise the PickUp case would
        // pass under the menu merely for want of a target.
        Assert.Same(GameObject.Find("Water_T"), Manager.lastOutlinedObject);
        var before = InventoryFixture.Contents();

        Press(host, "Pause");
        Press(host, button);
        Assert.False(Manager.isOpened);
        // A time scale still at zero shows that the key did not set the paused game going.
        Assert.Equal(0f, Greyhalls.Platform.Timing.Time.TimeScale);
        Assert.Equal(before, InventoryFixture.Contents());
        // The one marker is Water_T itself: it was not picked up, and no dropped flashlight has
        // joined it.
        Assert.Single(GameObject.FindObjectsOfType<ItemMarker>());
        Assert.Equal(ItemCatalogue.Flashlight, PlayerFixture.Player.RightHandItem);

        Press(host, "ClosePauseDialog");
        host.Run(3);
        Press(host, button);
        // Each key leaves a different sign: the inventory is open, the water is in a slot, or the
        // right hand is empty.
        bool acted = button switch
        {
            "Inventory" => Manager.isOpened,
            "PickUp" => InventoryFixture.Contents().Any(c => c.Item1 == ItemCatalogue.Water),
            _ => PlayerFixture.Player.RightHandItem == "",
        };
        Assert.True(acted, $"{button} did nothing once the pause was closed");
    }

    [Fact]
    public void With_no_room_all_round_the_drop_is_refused_and_the_item_stays_in_its_slot()
    {
        // Walls 2 cm from the capsule on all four sides.
        static (Vector3, Vector3) Wall(float x, float z, float sx, float sz) => (new Vector3(x, 1f, z), new Vector3(sx, 2f, sz));
        using var host = Room(() =>
        {
            // Each wall is 0.6 thick and centred 0.57 from the origin, so its inner face lies at
            // 0.57 - 0.3 = 0.27. The 2 m length makes the walls overlap at the corners and leaves
            // no gap to throw through.
            foreach (var (c, s) in new[] { Wall(-0.57f, 0f, 0.6f, 2f), Wall(0.57f, 0f, 0.6f, 2f), Wall(0f, 0.57f, 2f, 0.6f), Wall(0f, -0.57f, 2f, 0.6f) })
            {
                var w = new GameObject("Wall");
                w.Transform.Position = c;
                w.AddComponent<BoxCollider>().Size = s;
            }
        }, (ItemCatalogue.Water, 3));
        OpenAndSelect(host, 0);
        Press(host, "DropItem");
        host.Step();
        Assert.Empty(GameObject.FindObjectsOfType<ItemMarker>());
        Assert.Equal(("Water", 3), InventoryFixture.Contents()[0]);
        // A refused drop leaves the inventory open, whereas a successful one closes it.
        Assert.True(Manager.isOpened);
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/door_is_locked"));
    }

    [Fact]
    public void A_locked_door_uses_up_the_first_of_two_matching_keys_and_opens_after_the_key_has_turned()
    {
        using var host = Room(() => SceneKit.Door("Door_T", new Vector3(0f, 0f, 0.75f), Quaternion.Identity, ItemCatalogue.OfficeDoorId, true, 2.5f, 3f),
            (ItemCatalogue.KeyOffice, 1), (ItemCatalogue.Water, 1));
        Manager.slots[2].PutItemIntoSlot(Greyhalls.Game.Inventory.Item.Load(ItemCatalogue.KeyOffice)!, 1); // a second key only a slot of its own holds
        host.Step();
        var door = GameObject.Find("Door_T")!.GetComponent<Door>()!;
        Assert.False(PanelShown); // the key is at hand: no hint
        // The pick-up key also works doors, gates and vent covers, so the same helper serves for
        // interacting with them.
        PickUp(host);
        Assert.False(door.locked);
        // Only the first key, in slot 0, is used up, and its slot stays as a gap: the water keeps
        // slot 1 and the second key slot 2. Using up a key does not shift the slots as eating
        // does.
        Assert.Equal([("", 0), ("Water", 1), ("KeyOffice", 1)], InventoryFixture.Contents().Take(3));
        Assert.Contains("Door_T", InventoryFixture.Settings.levelData.unlockedObjects);
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/door_unlock"));
        // The lock gives way at once but the door waits for the key to turn, so it must be
        // unlocked and still shut here, and open within the next 0.45 s.
        Assert.False(door.IsOpen);
        host.RunSeconds(0.45f);
        Assert.True(door.IsOpen);
    }

    [Fact]
    public void A_locked_gate_stays_shut_without_its_card_and_with_it_opens_at_once_leaving_the_card_s_slot_a_gap()
    {
        using var host = Room(() => SceneKit.Gate("Gate_T", new Vector3(-1.2f, 0.4f, 1.2f), Quaternion.Identity, ItemCatalogue.SecurityGateId, true, 2.5f, 3f, true),
            (ItemCatalogue.Water, 1));
        var gate = GameObject.Find("Gate_T")!.GetComponent<GateControl>()!;
        PickUp(host);
        Assert.True(gate.locked);
        Assert.False(gate.IsOpen);
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/gate_is_locked"));

        Manager.AddItem(Greyhalls.Game.Inventory.Item.Load(ItemCatalogue.AccessCard)!, 1);
        // The coffee goes in behind the card, so the gap can be seen: the card leaves slot 1 empty
        // and the coffee stays in slot 2.
        Manager.AddItem(Greyhalls.Game.Inventory.Item.Load(ItemCatalogue.Coffee)!, 1);
        PickUp(host);
        Assert.False(gate.locked);
        Assert.True(gate.IsOpen);
        Assert.Equal([("Water", 1), ("", 0), ("Coffee", 1)], InventoryFixture.Contents().Take(3));
        Assert.Contains("Gate_T", InventoryFixture.Settings.levelData.unlockedObjects);
    }

    [Fact]
    public void A_vent_cover_stays_on_without_a_screwdriver_and_comes_off_with_one_which_is_kept()
    {
        using var host = Room(() => SceneKit.VentCover("Vent_T", new Vector3(0f, 1.6f, 0.75f), Rotations.Euler(0f, 180f, 0f)));
        var vent = GameObject.Find("Vent_T")!.GetComponent<Vent>()!;
        var body = vent.GetComponent<Rigidbody>()!;
        PickUp(host);
        Assert.False(vent.IsOpened());
        // While the cover is on, its body is kinematic and does not fall; opening it hands the
        // body over to physics.
        Assert.True(body.IsKinematic);
        Assert.Equal(0, Voices(host).StartedCountOf("Sound/vent_open"));

        Manager.AddItem(Greyhalls.Game.Inventory.Item.Load(ItemCatalogue.Screwdriver)!, 1);
        PickUp(host);
        Assert.True(vent.IsOpened());
        Assert.False(body.IsKinematic);
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/vent_open"));
        Assert.Equal(("Screwdriver", 1), InventoryFixture.Contents()[0]);
        // An opened vent is recorded in a list of its own, not among the unlocked objects that
        // doors and gates use.
        Assert.Contains("Vent_T", InventoryFixture.Settings.levelData.gameObjectsWithChangedDefaultState);
    }

    [Fact]
    public void Use_with_no_slot_or_an_empty_slot_selected_does_nothing_and_the_duck_quacks_with_the_inventory_open()
    {
        using var host = Room(null, (ItemCatalogue.DuckToy, 1), (ItemCatalogue.Water, 1));
        host.Input.Tap("Inventory");
        host.Step();
        // Opening the inventory may itself start a sound, so the count is taken after it and
        // compared, not expected to be zero. It is read again after the next selection for the
        // same reason.
        int started = Voices(host).StartedCount;
        Press(host, "UseItem");
        Assert.Equal(started, Voices(host).StartedCount);
        // Only slots 0 and 1 are filled, so this selects an empty slot, and both the use and the
        // drop key must then do nothing.
        Manager.Select(Manager.slots[5]);
        started = Voices(host).StartedCount;
        Press(host, "UseItem");
        Press(host, "DropItem");
        Assert.Equal(started, Voices(host).StartedCount);
        Assert.Equal([("DuckToy", 1), ("Water", 1)], InventoryFixture.Contents().Take(2));
        Assert.Empty(GameObject.FindObjectsOfType<ItemMarker>());

        Manager.Select(Manager.slots[0]);
        Press(host, "UseItem");
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/duck"));
        // Unlike food or the flashlight, the duck neither closes the inventory nor is used up.
        Assert.True(Manager.isOpened);
        Assert.Equal(("DuckToy", 1), InventoryFixture.Contents()[0]);
    }

    [Fact]
    public void Using_the_flashlight_puts_it_in_a_hand_and_keeps_it_in_its_slot_and_dropping_it_empties_the_hand_first()
    {
        using var host = Room(null, (ItemCatalogue.Flashlight, 1));
        var record = InventoryFixture.Settings.playerData;
        OpenAndSelect(host, 0);
        Press(host, "UseItem");
        Assert.False(Manager.isOpened);
        Assert.Equal("Flashlight", record.rightHandItem);
        // The flashlight is in the hand and in its slot at the same time: the hand refers to the
        // item and does not take it out.
        Assert.Equal(("Flashlight", 1), InventoryFixture.Contents()[0]);
        host.RunSeconds(0.5f);
        Assert.NotNull(GameObject.Find("PlayerFlashlight")); // raised into the hand

        OpenAndSelect(host, 0);
        Press(host, "DropItem");
        // Either hand may hold null or an empty string once it is empty, so both count as nothing
        // held.
        Assert.True(string.IsNullOrEmpty(record.leftHandItem) && string.IsNullOrEmpty(record.rightHandItem));
        Assert.Null(GameObject.Find("PlayerFlashlight")); // hidden: finding by name sees active objects only
        var dropped = GameObject.FindObjectsOfType<ItemMarker>().Single();
        Assert.Equal(ItemCatalogue.Flashlight, dropped.item.name);
        Assert.Equal(("", 0), InventoryFixture.Contents()[0]);
    }
}
