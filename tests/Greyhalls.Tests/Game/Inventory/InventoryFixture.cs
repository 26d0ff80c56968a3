using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Persistence;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;
using Greyhalls.Tests.Platform.UI;

namespace Greyhalls.Tests.Game.Inventory;

/// <summary>A floor with the player, the play interface and the inventory, at 1280x720, with a test pointer.</summary>
internal static class InventoryFixture
{
    public const string Scene = "InventoryRoom";

    public static HeadlessHost Room(string? playerJson = null, string? levelJson = null, bool lobby = false) => Room(out _, playerJson, levelJson, lobby);

    public static HeadlessHost Room(out TestPointer pointer, string? playerJson = null, string? levelJson = null, bool lobby = false)
    {
        var host = GameFixture.With((Scene, () =>
        {
            GameFixture.FloorWithManagers();
            // On the play interface's own canvas, as the levels build it.
            SceneKit.Inventory(withResetLevelDialog: lobby, SceneKit.PlayInterface());
            SceneKit.Player(Vector3.Zero, 0f);
        }));
        host.Engine.App.ScreenWidth = 1280;
        host.Engine.App.ScreenHeight = 720;
        pointer = new TestPointer();
        host.Engine.Input.AddSource(pointer);
        if (playerJson != null) File.WriteAllText(Path.Combine(host.DataFolder, "PlayerData.json"), playerJson);
        if (levelJson != null) File.WriteAllText(Path.Combine(host.DataFolder, Scene + ".json"), levelJson);
        host.LoadScene(Scene);
        return host;
    }

    public static InventoryManager Manager => GameObject.FindObjectOfType<InventoryManager>()!;

    public static SettingsManager Settings => GameObject.FindWithTag("Game")!.GetComponent<SettingsManager>()!;

    public static string Stacks(params (string Name, int Amount)[] stacks) =>
        "[" + string.Join(",", stacks.Select(s => $"{{\"scriptableObjectName\":\"{s.Name}\",\"amount\":{s.Amount}}}")) + "]";

    /// <summary>The slots as (definition name or "", amount), in slot order.</summary>
    public static List<(string, int)> Contents() =>
        Manager.slots.Select(s => (s.GetSlotContent()?.name ?? "", s.GetAmount())).ToList();

    /// <summary>The centre of a slot on the screen, pixels from the top-left.</summary>
    public static Vector2 Centre(InventorySlot slot)
    {
        var r = slot.GetComponent<Greyhalls.Platform.UI.RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }
}
