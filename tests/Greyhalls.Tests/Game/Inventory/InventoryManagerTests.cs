/*
 * Covers the inventory as a whole: stacking and rearranging, saving and loading, the panel with
 * its pointer and key control, the lobby's reset dialog, and a carried box restored at scene
 * start. Most tests build the InventoryFixture room, optionally with saved JSON that has to be on
 * disk before the scene loads, and reach the manager through a lookup in the running scene. Input
 * is queued on the host and takes effect on the next step, so each tap or click is followed by
 * stepping before anything is asserted. Sounds are checked by counting starts, and those counts
 * add up over a whole test.
 */
using Greyhalls.Tests.Platform.UI;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Inventory;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using static Greyhalls.Tests.Game.Inventory.InventoryFixture;

namespace Greyhalls.Tests.Game.Inventory;

public sealed class InventoryManagerTests
{
    /// <summary>
    /// The cast relies on the headless host using the silent output, which counts started sounds by
    /// name.
    /// </summary>
    private static SilentAudioOutput Voices(Greyhalls.Platform.Hosting.HeadlessHost host) => (SilentAudioOutput)host.Engine.Audio.Output;

    [Fact]
    public void Adding_tops_up_the_first_slot_of_the_kind_only_and_a_full_inventory_takes_nothing_new()
    {
        using var host = Room();
        var m = Manager;
        var beans = ItemFixture.Def(ItemCatalogue.CannedFood); // three to a slot
        Assert.Equal(0, m.AddItem(beans, 2));
        // The slot holds three: 2 + 2 = 4, so one unit comes back to the caller.
        Assert.Equal(1, m.AddItem(beans, 2)); // slot 0 is full; the empty slot 1 is not used
        Assert.Equal(("CannedFood", 3), Contents()[0]);
        Assert.Equal(("", 0), Contents()[1]);
        Assert.Equal(3, m.GetAmountInInventory("CannedFood")); // by the template's name, as the spawner asks
        Assert.Equal(0, m.GetAmountInInventory("Water"));

        // Each pass has to bring a new kind, so that it takes an empty slot of its own; otherwise
        // the inventory would not be full for the next check.
        for (int i = 1; i < m.slots.Count; i++) Assert.Equal(0, m.AddItem(ItemFixture.WithMax(5 + i), 1));
        // With no slot of its kind and none empty, the whole amount is returned.
        Assert.Equal(4, m.AddItem(ItemFixture.Def(ItemCatalogue.Water), 4));
        Assert.DoesNotContain(Contents(), c => c.Item1 == ItemCatalogue.Water);
    }

    [Fact]
    public void Rearranging_closes_only_the_first_gap_and_leaves_the_selection_where_it_was()
    {
        using var host = Room();
        var m = Manager;
        string[] names = [ItemCatalogue.Water, ItemCatalogue.Soda, ItemCatalogue.Coffee];
        m.slots[0].PutItemIntoSlot(ItemFixture.Def(names[0]), 1);
        m.slots[2].PutItemIntoSlot(ItemFixture.Def(names[1]), 2);
        m.slots[4].PutItemIntoSlot(ItemFixture.Def(names[2]), 1);
        // The selection belongs to the slot, not to its content: after the move the soda is in
        // slot 1, while slot 2 stays selected although it is now empty.
        m.slots[2].SetSelected(true);
        // Stacks behind the first gap each move up by one: soda goes from 2 to 1 and coffee from 4
        // to 3. The second gap therefore survives, now at slot 2.
        m.ReArrangeSlots();
        Assert.Equal([("Water", 1), ("Soda", 2), ("", 0), ("Coffee", 1), ("", 0)], Contents().Take(5));
        Assert.Same(m.slots[2], m.GetSelectedSlot());
        Assert.All(Contents().Skip(5), c => Assert.Equal(("", 0), c));
    }

    [Fact]
    public void Saving_puts_keys_in_the_level_record_and_the_rest_in_the_player_record_in_slot_order()
    {
        using var host = Room();
        var m = Manager;
        m.AddItem(ItemFixture.Def(ItemCatalogue.Water), 2);
        // The key is added between the two others to show that taking it out leaves their order
        // intact.
        m.AddItem(ItemFixture.Def(ItemCatalogue.KeyOffice), 1);
        m.AddItem(ItemFixture.Def(ItemCatalogue.SnackBar), 4);
        Settings.playerData.playerInventory.Add(new("Stale", 1)); // replaced, not appended to
        m.SaveInventory();
        Assert.Equal([("Water", 2), ("SnackBar", 4)], Settings.playerData.playerInventory.Select(d => (d.scriptableObjectName, d.amount)));
        Assert.Equal([("KeyOffice", 1)], Settings.levelData.levelInventory.Select(d => (d.scriptableObjectName, d.amount)));
    }

    [Fact]
    public void Loading_puts_the_player_s_stacks_first_and_the_level_s_keys_after_and_leaves_out_what_a_slot_cannot_hold()
    {
        // Traced through loading: Soda 2 is kept, the unknown Banana is dropped, Water 99 is cut
        // to its maximum of 5, Coffee 0 and DuckToy -1 are dropped for having no positive amount,
        // and Screwdriver 1 is kept. The dropped entries leave no empty slot behind, so the
        // level's keys start at slot 3.
        string player = $"{{\"playerInventory\":{Stacks(("Soda", 2), ("Banana", 3), ("Water", 99), ("Coffee", 0), ("DuckToy", -1), ("Screwdriver", 1))}}}";
        string level = $"{{\"levelInventory\":{Stacks(("KeyOffice", 1), ("AccessCard", 1))}}}";
        using var host = Room(player, level);
        Assert.Equal([("Soda", 2), ("Water", 5), ("Screwdriver", 1), ("KeyOffice", 1), ("AccessCard", 1), ("", 0)], Contents().Take(6));
        // Dropped entries must not vanish silently: the log has to name each of the three.
        string log = File.ReadAllText(Path.Combine(host.DataFolder, "Player.log"));
        Assert.Contains("\"Banana\"", log);
        Assert.Contains("\"Coffee\"", log);
        Assert.Contains("\"DuckToy\"", log);
    }

    [Fact]
    public void The_inventory_button_opens_the_panel_and_freezes_time_and_closing_deselects_and_restores_time()
    {
        using var host = Room(out var pointer, $"{{\"playerInventory\":{Stacks(("Water", 3))}}}");
        host.Run(3);
        var m = Manager;
        Assert.False(m.inventoryPanel.ActiveSelf);
        host.Input.Tap("Inventory");
        host.Step();
        Assert.True(m.isOpened);
        Assert.True(m.inventoryPanel.ActiveInHierarchy);
        Assert.True(m.backgroundPanel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(host.Engine.UI.IsModalPanelOpen); // the cursor is free
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/inventory_open"));
        // Frames keep running while game time stands still, so the clicks below also prove that
        // the panel works at a time scale of zero.
        float frozen = Time.GameTime;
        host.Run(30);
        Assert.Equal(frozen, Time.GameTime);

        // A click on the filled first slot selects it, with its sound, and offers use and drop.
        Click(host, pointer, Centre(m.slots[0]));
        Assert.Same(m.slots[0], m.GetSelectedSlot());
        Assert.True(m.actionsPanel.ActiveInHierarchy);
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/select_slot"));
        Click(host, pointer, Centre(m.slots[0])); // the selected slot again: nothing happens
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/select_slot"));
        Click(host, pointer, Centre(m.slots[1])); // an empty slot: selected, nothing to do with it
        Assert.Same(m.slots[1], m.GetSelectedSlot());
        Assert.False(m.slots[0].IsSelected());
        Assert.False(m.actionsPanel.ActiveInHierarchy);
        Assert.Equal(2, Voices(host).StartedCountOf("Sound/select_slot"));
        Click(host, pointer, new System.Numerics.Vector2(5, 5)); // outside every slot
        Assert.Same(m.slots[1], m.GetSelectedSlot());

        // The panel's close button (what Escape presses) closes it.
        Assert.True(host.Engine.UI.IsOnScreenButtonAvailable("InventoryClose"));
        // The button is driven by its input name, so no pointer position is needed; the check
        // above makes sure it is on offer first.
        host.Input.Tap("InventoryClose");
        host.Step();
        Assert.False(m.isOpened);
        Assert.Null(m.GetSelectedSlot());
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(host.Engine.UI.IsModalPanelOpen);
        Assert.False(host.Engine.UI.IsOnScreenButtonAvailable("InventoryClose")); // Escape pauses again
        Assert.Equal(1, Voices(host).StartedCountOf("Sound/inventory_close"));
    }

    [Fact]
    public void With_the_panel_open_each_push_of_the_movement_keys_moves_the_selection_one_slot()
    {
        using var host = Room($"{{\"playerInventory\":{Stacks(("Water", 3))}}}");
        host.Run(2);
        var m = Manager;
        host.Input.SetAxis("Horizontal", 1f);
        host.Run(3); // closed: nothing is selected
        Assert.Null(m.GetSelectedSlot());
        // Released before the panel opens, so that the push made while it was closed cannot count
        // as the first one.
        host.Input.SetAxis("Horizontal", 0f);
        host.Input.Tap("Inventory");
        // The expected indexes follow from rows of five: 0, right to 1, down to 1 + 5 = 6, left to
        // 5, where the row begins, then up to 0.
        host.Step();
        (string Axis, float Value, int Expected)[] pushes =
        [
            ("Horizontal", 1f, 0),   // the first push selects the first slot
            ("Horizontal", 1f, 1),
            ("Vertical", -1f, 6),    // down a row of five
            ("Horizontal", -1f, 5),
            ("Horizontal", -1f, 5),  // the left edge stops it
            ("Vertical", 1f, 0),
            ("Vertical", 1f, 0),     // so does the top
        ];
        foreach (var (axis, value, expected) in pushes)
        {
            host.Input.SetAxis(axis, value);
            // Four frames with the axis held must give a single move; the step at zero afterwards
            // ends the push, so that the next one counts as new, even in the same direction.
            host.Run(4); // held: one move per push
            host.Input.SetAxis(axis, 0f);
            host.Step();
            // With nothing selected, IndexOf gives -1, so the comparison fails instead of
            // throwing.
            Assert.Equal(expected, m.slots.IndexOf(m.GetSelectedSlot()!));
        }
        Assert.True(m.actionsPanel.ActiveInHierarchy); // the water in the first slot
    }

    [Fact]
    public void The_on_screen_inventory_button_opens_the_panel_and_closes_it_again_from_above_its_backdrop()
    {
        using var host = Room(out var pointer);
        host.Run(2);
        var m = Manager;
        var r = GameObject.Find("InventoryButton")!.GetComponent<Greyhalls.Platform.UI.RectTransform>()!.GetScreenRect();
        // The position is worked out while the panel is closed and used again for the second
        // click, so the button has to stay where it is.
        var button = new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);

        Click(host, pointer, button);
        host.Step();
        Assert.True(m.isOpened);
        Click(host, pointer, button); // the backdrop now covers the screen: the button must be over it
        host.Step();
        Assert.False(m.isOpened);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Takes two frames, because press and release each need a step of their own to be seen as
    /// separate events. The pointer is left released for the next call.
    /// </summary>
    private static void Click(Greyhalls.Platform.Hosting.HeadlessHost host, TestPointer pointer, System.Numerics.Vector2 at)
    {
        pointer.Press(at);
        host.Step();
        pointer.Release();
        host.Step();
    }

    [Fact]
    public void The_lobby_s_reset_dialog_forgets_the_chosen_level_and_closes()
    {
        // The dialog is only asked for when the room is built as a lobby, hence the nullable field
        // on the manager.
        using var host = Room(lobby: true);
        host.Run(2);
        var m = Manager;
        Assert.False(m.resetLevelDialog!.ActiveSelf);
        // Gives level 3 some progress to lose. After the reset the file must still exist and
        // parse, with its unlocked list empty.
        File.WriteAllText(Path.Combine(host.DataFolder, "Level3.json"), "{\"unlockedObjects\":[\"Door_X\"]}");
        m.ShowResetLevelDialog(3);
        Assert.True(m.resetLevelDialog.ActiveSelf);
        host.Input.Tap("ResetLevelProgress");
        host.Step();
        Assert.False(m.resetLevelDialog.ActiveSelf);
        var level = Greyhalls.Game.Persistence.SaveJson.ReadLevel(File.ReadAllText(Path.Combine(host.DataFolder, "Level3.json")));
        Assert.Empty(level.unlockedObjects);

        // A lift's reset panel reaches the dialog through the scene.
        var panel = new GameObject("ResetPanel2").AddComponent<Greyhalls.Game.World.ResetLevelPanel>();
        panel.levelNumber = 2;
        panel.isLevelLocked = false;
        Assert.True(panel.Use());
        Assert.True(m.resetLevelDialog.ActiveSelf);
        // The panel's level number replaces the 3 left from the first part, so the dialog acts on
        // the latest request.
        Assert.Equal(2, m.resetLevelNumber);
        host.Input.Tap("CloseResetLevelDialog");
        host.Step();
        Assert.False(m.resetLevelDialog.ActiveSelf);
        // Closing without confirming must not touch the level's record; level 2 had no file, so
        // none may appear.
        Assert.False(File.Exists(Path.Combine(host.DataFolder, "Level2.json")));
        // One sound for the confirming tap and one for the closing tap.
        Assert.Equal(2, Voices(host).StartedCountOf("Sound/menu_button"));
    }

    [Fact]
    public void A_box_recorded_as_carried_is_taken_back_at_scene_start_and_a_vanished_one_is_not()
    {
        using var host = GameFixture_With_Box("{\"movableItemGameObjectName\":\"Box_C\"}");
        var m = Manager;
        Assert.Equal("Box_C", m.movableItem!.Name);
        Assert.True(m.movableItem.GetComponent<Greyhalls.Platform.Physics.Rigidbody>()!.IsKinematic);
        Assert.Equal(Greyhalls.Game.Names.GameLayers.MovingItem, m.movableItem.Layer);
        Assert.True(m.pickUpButton.ActiveSelf);
        Assert.Equal("arrow_down", m.pickUpButton.Transform.Find("Image")!.GameObject.GetComponent<Greyhalls.Platform.UI.Image>()!.Sprite!.Name);

        // The first host stays alive until the method ends, and m still belongs to it. The checks
        // below therefore look the manager up again instead of using m.
        using var gone = GameFixture_With_Box("{\"movableItemGameObjectName\":\"Box_Lost\"}");
        Assert.Null(Manager.movableItem);
        Assert.False(Manager.pickUpButton.ActiveSelf);
    }

    /// <summary>
    /// Builds its own room because the record has to name a box that the scene really contains. The
    /// box is about 2.8 m from the player, so a carried box can only come from the record. The JSON
    /// is named after the scene and must be written before LoadScene, which is when the record is
    /// taken up.
    /// </summary>
    private static Greyhalls.Platform.Hosting.HeadlessHost GameFixture_With_Box(string levelJson)
    {
        var host = Greyhalls.Tests.Game.GameFixture.With(("BoxRoom", () =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new System.Numerics.Vector3(0, -0.5f, 0);
            floor.AddComponent<Greyhalls.Platform.Physics.BoxCollider>().Size = new System.Numerics.Vector3(40, 1, 40);
            SceneKit.Sound();
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            SceneKit.Inventory(false);
            SceneKit.Box("Box_C", new System.Numerics.Vector3(2, 0, 2), System.Numerics.Quaternion.Identity, SceneKit.DefaultBoxSize);
            SceneKit.Player(System.Numerics.Vector3.Zero, 0f);
        }));
        File.WriteAllText(Path.Combine(host.DataFolder, "BoxRoom.json"), levelJson);
        host.LoadScene("BoxRoom");
        return host;
    }
}
