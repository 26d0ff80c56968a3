/*
 * Covers what a level's save file puts back when its scene loads and what is written out at a
 * save. Room writes the JSON before it loads the scene, and the tests then inspect the live
 * objects and SettingsManager's levelData. Items are worked out from two lists: levelItems holds
 * what lay in the level at the save, and lastBuildLevelItems what the scene itself had placed
 * then. A built-in item found only in the second list was taken and disappears, while a scene item
 * missing from the second list is new and stays.
 */
using System.Globalization;
using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.World;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.Persistence;

public sealed class LevelStateTests
{
    private const string Scene = "LevelStateRoom";

    /// <summary>A floor with a water bottle and a key lying on it, two boxes, a vent, a locked door and a locked gate.</summary>
    private static HeadlessHost Room(string? levelJson, bool withNewerSoda = false)
    {
        var host = GameFixture.With((Scene, () =>
        {
            GameFixture.FloorWithManagers();
            ItemTemplates.Place(Item.Load(ItemCatalogue.Water)!, "Water_1", new Vector3(1, 0, 0), Quaternion.Identity, 2);
            ItemTemplates.Place(Item.Load(ItemCatalogue.KeyOffice)!, "Key_1", new Vector3(2, 0, 0), Quaternion.Identity, 1);
            if (withNewerSoda) ItemTemplates.Place(Item.Load(ItemCatalogue.Soda)!, "Soda_New", new Vector3(3, 0, 0), Quaternion.Identity, 1);
            SceneKit.Box("Box_A", new Vector3(0, 0, 3), Quaternion.Identity, SceneKit.DefaultBoxSize);
            SceneKit.Box("Box_B", new Vector3(2, 0, 3), Quaternion.Identity, SceneKit.DefaultBoxSize);
            SceneKit.VentCover("Vent_A", new Vector3(0, 0.4f, 8), Quaternion.Identity);
            SceneKit.Door("Door_X", new Vector3(0, 0, -6), Quaternion.Identity, "office", true, 2.5f, 3f);
            SceneKit.Gate("Gate_X", new Vector3(6, 0, -6), Quaternion.Identity, "gate1", true, 2.5f, 3f, withDecal: true);
        }));
        // The file is named after the scene. With null none is written, and the scene comes up as
        // built.
        if (levelJson != null) File.WriteAllText(Path.Combine(host.DataFolder, Scene + ".json"), levelJson);
        host.LoadScene(Scene);
        return host;
    }

    /// <summary>
    /// Looked up on each use and not kept, because one test loads a second room and then needs that
    /// room's manager.
    /// </summary>
    private static SettingsManager Settings => GameObject.FindWithTag("Game")!.GetComponent<SettingsManager>()!;

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the machine's locale, since a comma
    /// would break the JSON. 5 gives "5.0" and 0.36 gives "0.36"; at most three decimals are kept.
    /// </summary>
    private static string F(float v) => v.ToString("0.0##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Height and rotation are fixed at zero and identity, as Room places its items on the floor;
    /// only x and z vary.
    /// </summary>
    private static string Saved(string go, string def, int amount, float x, float z) =>
        $"{{\"gameObjectName\":\"{go}\",\"scriptableObjectName\":\"{def}\",\"amount\":{amount},\"posX\":{F(x)},\"posY\":0.0,\"posZ\":{F(z)},\"rotX\":0.0,\"rotY\":0.0,\"rotZ\":0.0,\"rotW\":1.0}}";

    private static string Moved(string go, float x, float y, float z) =>
        $"{{\"gameObjectName\":\"{go}\",\"posX\":{F(x)},\"posY\":{F(y)},\"posZ\":{F(z)},\"rotX\":0.0,\"rotY\":0.0,\"rotZ\":0.0,\"rotW\":1.0}}";

    /// <summary>
    /// Repeats the names, amounts and positions that Room gives Water_1 and Key_1, so a change to
    /// either item there has to be made here too.
    /// </summary>
    private static string BuiltIn => $"[{Saved("Water_1", "Water", 2, 1, 0)},{Saved("Key_1", "KeyOffice", 1, 2, 0)}]";

    /// <summary>
    /// Selects by definition name, not object name, and sorts by x, so index 0 is the marker with
    /// the smallest x.
    /// </summary>
    private static List<ItemMarker> Markers(string def) =>
        GameObject.FindObjectsOfType<ItemMarker>().Where(m => m.item.name == def).OrderBy(m => m.Transform.Position.X).ToList();

    [Fact]
    public void Two_saved_waters_where_the_scene_has_one_move_the_built_in_marker_and_clone_the_other_and_a_taken_key_is_gone()
    {
        // The first saved water takes over the scene's own marker, moving it from x = 1 to 5 and
        // its amount from 2 to 3. No marker is left for the second, so it is cloned at 7. The key
        // is in the build list but not in levelItems, so it counts as taken.
        using var host = Room($"{{\"levelItems\":[{Saved("Water_1", "Water", 3, 5, 5)},{Saved("Water(Clone)", "Water", 1, 7, 5)}],\"lastBuildLevelItems\":{BuiltIn}}}");
        host.Step();
        var waters = Markers("Water");
        Assert.Equal(2, waters.Count);
        Assert.Equal(("Water_1", 5f, 3), (waters[0].GameObject.Name, waters[0].Transform.Position.X, waters[0].amount));
        Assert.Equal(("Water(Clone)", 7f, 1), (waters[1].GameObject.Name, waters[1].Transform.Position.X, waters[1].amount));
        Assert.Empty(Markers("KeyOffice"));
    }

    [Fact]
    public void A_marker_that_a_newer_build_added_stays_where_the_build_put_it_and_is_recorded()
    {
        using var host = Room($"{{\"levelItems\":[{Saved("Water_1", "Water", 2, 5, 5)}],\"lastBuildLevelItems\":{BuiltIn}}}", withNewerSoda: true);
        host.Step();
        Assert.Equal(3f, Markers("Soda").Single().Transform.Position.X, 3);
        Assert.Contains(Settings.levelData.lastBuildLevelItems, i => i.gameObjectName == "Soda_New");
        // Water_1, Key_1 and Soda_New: the list records what the scene places, so the key stays in
        // it although it was taken.
        Assert.Equal(3, Settings.levelData.lastBuildLevelItems.Count);
    }

    [Fact]
    public void A_save_without_last_build_items_keeps_every_scene_marker_and_clones_every_saved_item()
    {
        // Without the build list no marker can be recognised as already saved. The water at x = 1
        // stays, the saved one is cloned at 5 beside it, and the missing key is not treated as
        // taken.
        using var host = Room($"{{\"levelItems\":[{Saved("Water_1", "Water", 2, 5, 5)}]}}");
        host.Step();
        var waters = Markers("Water");
        Assert.Equal(2, waters.Count);
        Assert.Equal(("Water_1", 1f), (waters[0].GameObject.Name, waters[0].Transform.Position.X));
        Assert.Equal(("Water(Clone)", 5f), (waters[1].GameObject.Name, waters[1].Transform.Position.X));
        Assert.Single(Markers("KeyOffice"));
    }

    [Fact]
    public void A_save_with_no_level_items_restores_nothing_and_records_the_scene_s_markers()
    {
        // An empty levelItems is not read as everything having been taken, even though both items
        // are in the build list.
        using var host = Room($"{{\"levelItems\":[],\"lastBuildLevelItems\":{BuiltIn}}}");
        host.Step();
        Assert.Single(Markers("Water"));
        Assert.Single(Markers("KeyOffice"));
        Assert.Equal(["Water_1", "Key_1"], Settings.levelData.lastBuildLevelItems.Select(i => i.gameObjectName));
    }

    [Fact]
    public void An_item_the_game_does_not_have_is_skipped_and_the_rest_restored()
    {
        // The unknown item comes first, so the water is restored only if the loop carries on past
        // it.
        using var host = Room($"{{\"levelItems\":[{Saved("Old_1", "Banana", 1, 9, 9)},{Saved("Water_1", "Water", 2, 5, 5)}],\"lastBuildLevelItems\":{BuiltIn}}}");
        host.Step();
        Assert.Equal(5f, Markers("Water").Single().Transform.Position.X, 3);
        Assert.Contains("Banana", File.ReadAllText(Path.Combine(host.DataFolder, "Player.log")));
    }

    [Fact]
    public void Stacked_boxes_are_placed_bottom_first_and_a_removed_box_is_hidden_and_not_saved_again()
    {
        // The upper box is listed first; sorting puts the lower one first.
        using var host = Room($"{{\"movedObjects\":[{Moved("Box_B", 4, 0.36f, 4)},{Moved("Box_A", 4, 0, 4)}],\"removedGameObjects\":[]}}");
        Assert.Equal(["Box_A", "Box_B"], Settings.levelData.movedObjects.Select(m => m.gameObjectName));
        // A second of physics would let a badly placed box fall or be pushed aside; the saved
        // height difference of 0.36 has to hold to within 0.03.
        host.RunSeconds(1f);
        var a = GameObject.Find("Box_A")!.Transform.Position;
        var b = GameObject.Find("Box_B")!.Transform.Position;
        Assert.Equal(4f, a.X, 2);
        Assert.Equal(4f, b.X, 2);
        Assert.InRange(b.Y - a.Y, 0.33f, 0.39f); // still stacked

        // The first host is still alive, but lookups from here on see the second room.
        using var removed = Room("{\"removedGameObjects\":[\"Box_A\"]}");
        Assert.Null(GameObject.Find("Box_A"));
        Settings.SaveMovedObjectsPositions();
        // Box_A is left out because it is hidden, and Vent_A because its cover was never opened.
        Assert.Equal(["Box_B"], Settings.levelData.movedObjects.Select(m => m.gameObjectName));
    }

    [Fact]
    public void Unlocking_keeps_to_doors_and_gates_and_ignores_names_that_are_neither()
    {
        // Floor exists but has no lock, and NoSuchObject does not exist. Both stand before the
        // real names, so neither may end the loop early.
        using var host = Room("{\"unlockedObjects\":[\"Floor\",\"NoSuchObject\",\"Door_X\",\"Gate_X\"]}");
        Assert.False(GameObject.Find("Door_X")!.GetComponent<Door>()!.locked);
        Assert.False(GameObject.Find("Gate_X")!.GetComponent<GateControl>()!.locked);
        Settings.SaveUnlockedState("Door_X"); // appended again: there is no duplicate check
        // One entry came from the file and one from the call above.
        Assert.Equal(2, Settings.levelData.unlockedObjects.Count(n => n == "Door_X"));
    }

    [Fact]
    public void The_capture_at_a_save_lists_boxes_opened_vents_and_items_with_their_poses()
    {
        using var host = Room(null);
        host.Run(5);
        var vent = GameObject.Find("Vent_A")!.GetComponent<Vent>()!;
        vent.SetOpened(true);
        // The flag and the body are set by hand here; in play, using the screwdriver on the cover
        // brings about both.
        vent.GetComponent<Rigidbody>()!.IsKinematic = false;
        host.RunSeconds(1.5f); // the cover falls to the floor
        // Takes the key out of the scene without a pickup. The capture must then leave it out of
        // levelItems but still name it in lastBuildLevelItems.
        GameObject.Destroy(GameObject.Find("Key_1")!);
        host.Step();
        Settings.OnSaveGameAndExit(80, 50f, new Vector3(1, 1, 1), 0f, 0f);
        var level = SaveJson.ReadLevel(File.ReadAllText(Path.Combine(host.DataFolder, Scene + ".json")));
        // Sorted before comparing, so the order of the capture does not matter. The vent is listed
        // only because it was opened.
        Assert.Equal(["Box_A", "Box_B", "Vent_A"], level.movedObjects.Select(m => m.gameObjectName).Order());
        // The cover started at 0.4, so a height below 0.2 shows that the pose was read after the
        // fall and not from where the scene put it.
        Assert.True(level.movedObjects.Single(m => m.gameObjectName == "Vent_A").posY < 0.2f, "the cover should lie on the floor");
        var water = Assert.Single(level.levelItems);
        Assert.Equal(("Water_1", "Water", 2), (water.gameObjectName, water.scriptableObjectName, water.amount));
        Assert.Equal(["Water_1", "Key_1"], level.lastBuildLevelItems.Select(i => i.gameObjectName));
    }
}
