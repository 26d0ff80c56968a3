using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.World;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The first level from save files written beforehand: a player file with foods, the screwdriver
/// and the duck, and a Level1 file with the office key, the lounge door and a drawer open, the
/// hall's vent cover knocked off and a box moved in front of the lounge door.
/// </summary>
[Collection(GameProcess.Collection)]
public sealed class SavedLevelStateTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public SavedLevelStateTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    // Where the player stood at the save: south of the lounge door, looking at it.
    private static readonly Vector3 Standing = new(33.75f, 0.95f, 27.6f);
    private static readonly Vector3 MovedBox = new(33.1f, 0f, 29.9f);

    private static readonly (string, int)[] ExpectedSlots =
        [("Water", 3), ("SnackBar", 2), ("CannedFood", 1), ("Screwdriver", 1), ("DuckToy", 1), ("KeyOffice", 1)];

    /// <summary>
    /// Plays the changes out in the real level, headless, and keeps the two save files it writes.
    /// Returns where the inventory's slots lie on a 1280x720 screen, in pixels.
    /// </summary>
    private static List<Greyhalls.Platform.UI.Rect> WriteSaves(string into)
    {
        List<Greyhalls.Platform.UI.Rect> slots;
        string work = Path.Combine(into, "..", "work-" + Guid.NewGuid().ToString("N"));
        using (var host = GameFixture.Game(work).IntroSeen())
        {
            host.LoadScene("Level1");
            host.Run(10);
            var inventory = GameObject.FindObjectOfType<InventoryManager>()!;
            host.Engine.App.ScreenWidth = 1280;
            host.Engine.App.ScreenHeight = 720;
            slots = inventory.slots.Select(s => s.GetComponent<Greyhalls.Platform.UI.RectTransform>()!.GetScreenRect()).ToList();
            // The key first: keys are kept with the level and come back after the player's things.
            inventory.AddItem(Item.Load(ItemCatalogue.KeyOffice)!, 1);
            GameObject.Destroy(GameObject.Find("Key_Office")!);
            inventory.AddItem(Item.Load(ItemCatalogue.Water)!, 3);
            inventory.AddItem(Item.Load(ItemCatalogue.SnackBar)!, 2);
            inventory.AddItem(Item.Load(ItemCatalogue.CannedFood)!, 1);
            inventory.AddItem(Item.Load(ItemCatalogue.Screwdriver)!, 1);
            inventory.AddItem(Item.Load(ItemCatalogue.DuckToy)!, 1);
            inventory.SaveInventory();

            GameObject.Find("Door_Lounge")!.GetComponent<Door>()!.ToggleDoor();
            GameObject.Find("Drawer_A1")!.GetComponent<Drawer>()!.ToggleDrawer();
            var vent = GameObject.Find("Vent_Hall")!.GetComponent<Vent>()!;
            vent.SetOpened(true);
            var cover = vent.GetComponent<Rigidbody>()!;
            cover.IsKinematic = false;
            cover.Velocity = new Vector3(-1.2f, 0.5f, 0.3f);
            var box = GameObject.Find("Box_4")!;
            box.Transform.SetPositionAndRotation(MovedBox, Rotations.Euler(0, 40, 0));
            host.RunSeconds(2.5f);
            var player = GameObject.FindWithTag("Player")!.Transform;
            player.Position = Standing;
            host.Step();
            GameObject.FindWithTag("Game")!.GetComponent<SettingsManager>()!.OnSaveGameAndExit(90, 100f, Standing, 0f, 0f);
            foreach (var f in new[] { "Level1.json", "PlayerData.json" }) File.Copy(Path.Combine(work, f), Path.Combine(into, f), true);
        }
        Directory.Delete(work, true);
        return slots;
    }

    private static SettingsManager.LevelData Level(string folder) => SaveJson.ReadLevel(File.ReadAllText(Path.Combine(folder, "Level1.json")));

    private static SettingsManager.PlayerData Player(string folder) => SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(folder, "PlayerData.json")));

    [Fact]
    public void The_level_starts_with_the_saved_openings_box_and_cover_in_place_silently_and_the_inventory_in_order()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        WriteSaves(data);
        var saved = Level(data);
        Assert.Equal(["Door_Lounge", "Drawer_A1", "Vent_Hall"], saved.gameObjectsWithChangedDefaultState.Order());

        using var host = GameFixture.Game(data);
        host.LoadScene("Level1");
        host.Run(20);
        var voices = (SilentAudioOutput)host.Engine.Audio.Output;
        foreach (var clip in new[] { "Sound/door_open", "Sound/drawer_open", "Sound/gates_open", "Sound/vent_open", "Sound/inventory_open" })
            Assert.Equal(0, voices.StartedCountOf(clip));
        Assert.True(GameObject.Find("Door_Lounge")!.GetComponent<Door>()!.IsOpen);
        Assert.True(GameObject.Find("Drawer_A1")!.GetComponent<Drawer>()!.IsOpen);
        Assert.False(GameObject.Find("Drawer_A2")!.GetComponent<Drawer>()!.IsOpen);
        Assert.True(GameObject.Find("Vent_Hall")!.GetComponent<Vent>()!.IsOpened());
        Assert.Null(GameObject.Find("Key_Office")); // taken: it is in the inventory
        foreach (var name in new[] { "Vent_Hall", "Box_4" })
        {
            var pose = saved.movedObjects.Single(m => m.gameObjectName == name);
            var at = GameObject.Find(name)!.Transform.Position;
            Assert.True(Vector3.Distance(new Vector3(pose.posX, pose.posY, pose.posZ), at) < 0.05f, $"{name} is at {at}");
        }
        var inventory = GameObject.FindObjectOfType<InventoryManager>()!;
        Assert.Equal(ExpectedSlots, inventory.slots.Where(s => s.GetSlotContent() != null).Select(s => (s.GetSlotContent()!.name, s.GetAmount())));
        var stands = GameObject.FindWithTag("Player")!.Transform.Position;
        // Where the player stood; the body settles a few centimetres after it is put back.
        Assert.True(Vector3.Distance(Standing, stands) < 0.3f, $"the player stands at {stands}");
    }

    [SkippableFact]
    public void In_a_window_the_saved_level_shows_the_open_door_the_inventory_opens_frozen_and_save_and_exit_round_trips()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var slotRects = WriteSaves(data);
        var before = Level(data);
        var playerBefore = Player(data);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        string script = $"""
            1.5 screenshot {Shot("open-door")}
            2.0 tap Inventory
            2.6 screenshot {Shot("inventory")}
            4.0 tap InventoryClose
            4.4 tap BackToMainMenu
            6.5 quit
            """;
        File.WriteAllText(Path.Combine(dir, "first.txt"), script);
        var r = GameProcess.Run(["--data-dir", data, "--scene", "Level1", "--script", Path.Combine(dir, "first.txt")], TimeSpan.FromSeconds(180));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));

        // The panel listed the player's stacks in slot order and the key after them, and game time stood still while it was open.
        var opened = System.Text.RegularExpressions.Regex.Match(log, @"ZVEK: Inventory opened at game time ([0-9.]+): (.*)");
        var closed = System.Text.RegularExpressions.Regex.Match(log, @"ZVEK: Inventory closed at game time ([0-9.]+)");
        Assert.True(opened.Success && closed.Success, "the inventory was not opened and closed:\n" + log);
        Assert.Equal("Water 3, SnackBar 2, CannedFood 1, Screwdriver 1, DuckToy 1, KeyOffice 1", opened.Groups[2].Value.Trim());
        Assert.Equal(opened.Groups[1].Value, closed.Groups[1].Value);

        // Six filled slots show an icon and the ones after them show none.
        var panel = PngImage.Load(Shot("inventory"));
        Assert.True(slotRects.Count > ExpectedSlots.Length);
        for (int i = 0; i < slotRects.Count; i++)
        {
            var cell = slotRects[i];
            // The middle of the slot, inside its frame, where the icon is drawn.
            double x0 = (cell.X + cell.Width * 0.2) / panel.Width, x1 = (cell.X + cell.Width * 0.8) / panel.Width;
            double y0 = (cell.Y + cell.Height * 0.2) / panel.Height, y1 = (cell.Y + cell.Height * 0.8) / panel.Height;
            int bright = panel.BrightPixels(x0, x1, y0, y1);
            if (i < ExpectedSlots.Length) Assert.True(bright > 150, $"slot {i + 1} shows no icon ({bright})");
            else Assert.True(bright < 20, $"slot {i + 1} should be empty ({bright})");
        }
        Assert.True(PngImage.Load(Shot("open-door")).DistinctColours() > 40);

        // Save-and-exit wrote the same state back.
        var after = Level(data);
        AssertSameState(before, after, playerBefore, Player(data));

        // A second run reads those files back to the same state, and writes it again.
        File.WriteAllText(Path.Combine(dir, "second.txt"), "1.5 tap BackToMainMenu\n3.5 quit\n");
        r = GameProcess.Run(["--data-dir", data, "--scene", "Level1", "--script", Path.Combine(dir, "second.txt")], TimeSpan.FromSeconds(180));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        AssertSameState(after, Level(data), playerBefore, Player(data));
    }

    private static void AssertSameState(SettingsManager.LevelData a, SettingsManager.LevelData b, SettingsManager.PlayerData pa, SettingsManager.PlayerData pb)
    {
        Assert.Equal(a.gameObjectsWithChangedDefaultState.Order(), b.gameObjectsWithChangedDefaultState.Order());
        Assert.Equal(a.levelInventory.Select(i => (i.scriptableObjectName, i.amount)), b.levelInventory.Select(i => (i.scriptableObjectName, i.amount)));
        Assert.Equal(pa.playerInventory.Select(i => (i.scriptableObjectName, i.amount)), pb.playerInventory.Select(i => (i.scriptableObjectName, i.amount)));
        Assert.Equal(a.removedGameObjects, b.removedGameObjects);
        Assert.Equal(a.levelItems.Select(i => i.scriptableObjectName).Order(), b.levelItems.Select(i => i.scriptableObjectName).Order());
        foreach (var m in a.movedObjects)
        {
            var n = b.movedObjects.Single(x => x.gameObjectName == m.gameObjectName);
            Assert.True(Vector3.Distance(new(m.posX, m.posY, m.posZ), new(n.posX, n.posY, n.posZ)) < 0.05f, $"{m.gameObjectName} moved between saves");
        }
        Assert.True(Vector3.Distance(new(a.lastPlayerPosition.posX, 0, a.lastPlayerPosition.posZ), new(b.lastPlayerPosition.posX, 0, b.lastPlayerPosition.posZ)) < 0.3f);
    }
}
