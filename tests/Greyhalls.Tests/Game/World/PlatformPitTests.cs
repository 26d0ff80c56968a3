using System.Numerics;
using Greyhalls.Game.Inventory;
using Greyhalls.Game.World;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Game.World;

/// <summary>The first level's platform pit, headless: thrown from its west bank, the switch raises a way across.</summary>
public sealed class PlatformPitTests
{
    // Turns the view to a heading and a pitch (positive down) in one frame of look input.
    internal static void Face(HeadlessHost host, float yaw, float pitchDown)
    {
        var p = PlayerFixture.Player;
        const float sensitivity = 5f;
        host.Input.SetAxis("LookX", (yaw - p.GetHorizontalAngle()) / sensitivity);
        host.Input.SetAxis("LookY", -(pitchDown - p.GetVerticalAngle()) / sensitivity);
        host.Step();
        host.Input.SetAxis("LookX", 0f);
        host.Input.SetAxis("LookY", 0f);
    }

    /// <summary>
    /// The real first level, headless at 1280x720, with a player record that says the intro was
    /// seen, so that play starts at once.
    /// </summary>
    internal static HeadlessHost Level1()
    {
        var host = GameFixture.Game();
        host.Engine.App.ScreenWidth = 1280;
        host.Engine.App.ScreenHeight = 720;
        File.WriteAllText(Path.Combine(host.DataFolder, "PlayerData.json"), "{\"health\":100,\"stamina\":100,\"introSceneShowed\":true}");
        host.LoadScene("Level1");
        host.Run(10);
        return host;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Over_the_raised_platforms_the_player_hops_across_the_pit_and_without_them_falls_in(bool raise)
    {
        using var host = Level1();
        var player = PlayerFixture.Player;
        player.Transform.Position = new Vector3(29.0f, 0.95f, 4.2f);
        PlayerFixture.Settle(host);
        Face(host, 23f, 28f);
        host.Run(2);
        var inventory = GameObject.FindObjectOfType<InventoryManager>()!;
        var platformsSwitch = GameObject.Find("PlatformsSwitch_Pit")!;
        Assert.Same(platformsSwitch, inventory.lastOutlinedObject);
        if (raise) host.Input.Tap("PickUp");
        host.RunSeconds(1.7f);
        var sw = platformsSwitch.GetComponent<PlatformsSwitch>()!;
        Assert.Equal(!raise, sw.PlatformsHidden);

        Face(host, 90f, 0f);
        player.Transform.Position = new Vector3(29.6f, player.Transform.Position.Y, 3.75f);
        PlayerFixture.Settle(host);
        var log = new List<string>();
        for (int hop = 0; hop < 5; hop++)
        {
            host.Input.SetAxis("Vertical", 1f);
            host.Input.Tap("Jump");
            host.RunSeconds(hop == 0 ? 1.0f : 1.15f);
            host.Input.SetAxis("Vertical", 0f);
            host.RunSeconds(0.9f);
            log.Add($"hop {hop}: {player.Transform.Position} grounded {player.Capsule.IsGrounded} stamina {player.Stamina}");
            if (!raise)
            {
                Assert.True(player.Transform.Position.Y < -1f, $"the hidden platforms held the player up: {player.Transform.Position}");
                return;
            }
        }
        Assert.True(player.Transform.Position.X > 37.6f && player.Transform.Position.Y > 0.8f, string.Join("\n", log));
    }
}
