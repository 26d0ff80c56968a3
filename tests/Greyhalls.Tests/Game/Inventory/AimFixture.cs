using System.Numerics;
using Greyhalls.Game.Content.Items;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.Spawning;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Rendering;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.Inventory;

/// <summary>
/// The inventory room with things of the level's own builders placed in front of the player, who
/// stands at the origin facing +Z with the eye at 1.65 m (looking level, the reach is 1 m).
/// </summary>
internal static class AimFixture
{
    public const string Scene = "AimRoom";

    // Per test thread: test classes run side by side.
    [ThreadStatic] private static List<(ItemMarker, Vector3?)>? placedOnThread;

    private static List<(ItemMarker, Vector3?)> placed => placedOnThread ??= new();

    /// <summary>Where a thing is put so that the level view meets it, 0.7 m ahead at eye height.</summary>
    public static readonly Vector3 Ahead = new(0f, 1.65f, 0.7f);

    public static HeadlessHost Room(Action? build = null, params (string Name, int Amount)[] carried)
    {
        var host = GameFixture.With((Scene, () =>
        {
            GameFixture.FloorWithManagers();
            SceneKit.PlayInterface();
            SceneKit.Inventory(withResetLevelDialog: false);
            SceneKit.Player(Vector3.Zero, 0f);
            build?.Invoke();
        }));
        host.Engine.App.ScreenWidth = 1280;
        host.Engine.App.ScreenHeight = 720;
        if (carried.Length > 0)
            File.WriteAllText(Path.Combine(host.DataFolder, "PlayerData.json"), $"{{\"playerInventory\":{InventoryFixture.Stacks(carried)}}}");
        placed.Clear();
        host.LoadScene(Scene);
        PlayerFixture.Settle(host);
        // Items are small: put each one's middle exactly where the settled view meets things.
        var eye = Greyhalls.Platform.Rendering.Camera.Main!.Transform.Position;
        foreach (var (marker, at) in placed)
            SpawnHelper.FixObjectPosition(marker.GameObject, at ?? eye + new Vector3(0f, 0f, Ahead.Z));
        host.Run(2);
        return host;
    }

    /// <summary>An item of the catalogue held in the air with its middle where the view meets it (its body does not fall).</summary>
    public static ItemMarker Item(string def, string name, int amount = 1, Vector3? at = null)
    {
        var item = Greyhalls.Game.Inventory.Item.Load(def)!;
        var marker = ItemTemplates.Place(item, name, at ?? Ahead, Quaternion.Identity, amount);
        marker.GetComponent<Rigidbody>()!.IsKinematic = true;
        placed.Add((marker, at));
        return marker;
    }

    public static InventoryManager Manager => InventoryFixture.Manager;

    public static bool PanelShown => Manager.outlinedItemInfoPanel.GameObject.ActiveSelf;

    public static string PanelText => Manager.outlinedObjectNameText.Text;

    public static bool ButtonShown => Manager.pickUpButton.ActiveSelf;

    public static bool Outlined(GameObject go) => go.GetComponent<Highlight>()?.Enabled == true;

    public static SilentAudioOutput Voices(HeadlessHost host) => (SilentAudioOutput)host.Engine.Audio.Output;

    /// <summary>Presses "PickUp" for one frame and lets one more frame pass.</summary>
    public static void PickUp(HeadlessHost host) => Press(host, "PickUp");

    /// <summary>Presses a button for one frame and lets one more frame pass.</summary>
    public static void Press(HeadlessHost host, string button)
    {
        host.Input.Tap(button);
        host.Run(2);
    }
}
