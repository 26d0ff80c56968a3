/*
 * Builds a scene with a door, a cabinet with one drawer, a gate and a vent cover, and gives tests
 * short ways to reach them. Room must be called first, since the properties search the loaded
 * scene by object name each time they are read.
 */
using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.World;
using Greyhalls.Platform.Audio;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Maths;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Tests.Game;

namespace Greyhalls.Tests.Game.World;

/// <summary>A room with one of each opening, built with the level's own builders, and no player.</summary>
internal static class OpeningFixture
{
    /// <summary>
    /// Also the name of the level file, so the two must stay the same for saved state to be found.
    /// </summary>
    public const string Scene = "OpeningRoom";

    public static HeadlessHost Room(string? levelJson = null, bool lockedDoor = false)
    {
        var host = GameFixture.With((Scene, () =>
        {
            GameFixture.FloorWithManagers();
            SceneKit.Door("Door_Test", Vector3.Zero, Quaternion.Identity, "office", lockedDoor, 2.5f, 3f);
            SceneKit.Cabinet("Cabinet_Test", new Vector3(5, 0, 0), Quaternion.Identity, ["Drawer_Test"], []);
            SceneKit.Gate("Gate_Test", new Vector3(-5, 0, 0), Quaternion.Identity, "gate1", false, 2.5f, 3f, withDecal: true);
            SceneKit.VentCover("Vent_Test", new Vector3(0, 0.4f, 6), Rotations.Euler(0, 180, 0));
        }));
        // Written before the scene loads, because the openings take their saved state at scene
        // start. With null no file is written.
        if (levelJson != null) File.WriteAllText(Path.Combine(host.DataFolder, Scene + ".json"), levelJson);
        host.LoadScene(Scene);
        return host;
    }

    public static Door Door => GameObject.Find("Door_Test")!.GetComponent<Door>()!;
    public static Drawer Drawer => GameObject.Find("Drawer_Test")!.GetComponent<Drawer>()!;
    public static GateControl Gate => GameObject.Find("Gate_Test")!.GetComponent<GateControl>()!;
    public static Vent Vent => GameObject.Find("Vent_Test")!.GetComponent<Vent>()!;
    public static SettingsManager Settings => GameObject.FindWithTag("Game")!.GetComponent<SettingsManager>()!;

    /// <summary>How far the door leaf has turned from where the scene hung it, degrees.</summary>
    public static float DoorAngle(Quaternion closed) => Rotations.Angle(closed, Door.Transform.Rotation);

    /// <summary>
    /// The cast relies on the headless host using the silent output, which records sounds instead
    /// of playing them.
    /// </summary>
    public static SilentAudioOutput VoicesOf(HeadlessHost host) => (SilentAudioOutput)host.Engine.Audio.Output;
}
