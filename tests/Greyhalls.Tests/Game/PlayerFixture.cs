using System.Numerics;
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.Player;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Tests.Game;

/// <summary>Small scenes around the real player: a floor, optional boxes, the managers and the interface.</summary>
internal static class PlayerFixture
{
    public const string Scene = "PlayerTestRoom";

    /// <summary>
    /// A 200 x 200 m floor with its top at y = 0, the player's feet at <paramref name="feet"/>, and
    /// any extra solid boxes (centre, size) and whatever <paramref name="build"/> adds to the scene.
    /// </summary>
    public static HeadlessHost Room(Vector3 feet, float yaw = 0f, IEnumerable<(Vector3 Centre, Vector3 Size)>? boxes = null,
        string? playerJson = null, string? levelJson = null, Action? build = null)
    {
        var host = GameFixture.With((Scene, () =>
        {
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            int i = 0;
            foreach (var (c, s) in boxes ?? [])
            {
                var b = new GameObject("Box" + i++);
                b.Transform.Position = c;
                b.AddComponent<BoxCollider>().Size = s;
            }
            build?.Invoke();
            SceneKit.Sound();
            SceneKit.GameManagers();
            SceneKit.FadePanel();
            SceneKit.PlayInterface();
            SceneKit.Player(feet, yaw);
        }));
        if (playerJson != null) File.WriteAllText(Path.Combine(host.DataFolder, "PlayerData.json"), playerJson);
        if (levelJson != null) File.WriteAllText(Path.Combine(host.DataFolder, Scene + ".json"), levelJson);
        host.LoadScene(Scene);
        return host;
    }

    public static PlayerController Player => GameObject.FindWithTag(Tags.Player)!.GetComponent<PlayerController>()!;

    public static string PlayerJson(int health = 100, float stamina = 100f) =>
        "{\"health\":" + health + ",\"stamina\":" + stamina.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}";

    /// <summary>Frames until the capsule rests on the ground.</summary>
    public static void Settle(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => Player.Capsule.IsGrounded, 300), "the player never landed");
        host.Run(2);
    }
}
