using Greyhalls.Game.Names;
using System.Numerics;
using Greyhalls.Game.Flow;
using Greyhalls.Game.Persistence;
using Greyhalls.Game.World;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Xunit.Abstractions;

namespace Greyhalls.Tests.Game.Content.Scenes;

/// <summary>The first level's way out and its hazards, as shipped.</summary>
public sealed class LevelOneExitTests(ITestOutputHelper output)
{
    private static HeadlessHost Level1(string? levelJson = null)
    {
        var host = GameFixture.Game().IntroSeen();
        if (levelJson != null) File.WriteAllText(Path.Combine(host.DataFolder, "Level1.json"), levelJson);
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        return host;
    }

    private static Vector3 Cell(int col, int row) => new((col + 0.5f) * 2.5f, 0.95f, (17 - row - 0.5f) * 2.5f);

    private static void Walk(HeadlessHost host, float seconds)
    {
        host.Input.SetAxis("Vertical", 1f);
        host.RunSeconds(seconds);
        host.Input.SetAxis("Vertical", 0f);
    }

    private static void Turn(HeadlessHost host, float degrees)
    {
        host.Input.SetAxis("LookX", degrees / 5f);
        host.Step();
        host.Input.SetAxis("LookX", 0f);
    }

    [Fact]
    public void From_the_third_checkpoint_the_open_exit_lift_takes_the_player_to_the_end_records_the_level_and_thanks_the_player()
    {
        // The third checkpoint, faced east down the opening toward the east corridor.
        var cp = Cell(22, 7);
        using var host = Level1(FormattableString.Invariant($"{{\"lastCheckpoint\":{{\"posX\":{cp.X},\"posY\":{cp.Y},\"posZ\":{cp.Z},\"verticalAngle\":0,\"horizontalAngle\":90}}}}"));
        var player = PlayerFixture.Player;
        var lift = GameObject.Find("LiftExit")!.Transform.Find("ButtonBaseExit")!.GameObject.GetComponent<Lift>()!;
        var dialog = GameObject.Find("Game")!.GetComponent<RateGameDialog>()!;
        var settings = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        Assert.True(lift.isOpen, "the exit lift should stand open");
        Assert.True(Vector3.Distance(cp, player.Transform.Position) < 0.1f, $"not at the checkpoint: {player.Transform.Position}");

        Walk(host, 5.6f);
        output.WriteLine($"east end: {player.Transform.Position}");
        Turn(host, 90f);
        Walk(host, 4.35f);
        output.WriteLine($"south: {player.Transform.Position}");
        Turn(host, 90f);
        Walk(host, 2f);
        output.WriteLine($"in the lift: {player.Transform.Position}");
        Assert.True(dialog.IsShown, $"no thank-you at {player.Transform.Position}");
        Assert.Contains("Level1", settings.playerData.compleatedLevels);
        host.RunSeconds(3.2f);
        Assert.False(lift.isOpen); // closed behind the player
        Assert.Equal(SceneNames.Level1, host.Engine.ActiveSceneName);
    }

    [Fact]
    public void Walking_east_along_the_top_corridor_the_floor_gives_way_once_into_the_sunken_cell()
    {
        using var host = Level1();
        var player = PlayerFixture.Player;
        player.Transform.Position = Cell(16, 1);
        Turn(host, 90f);
        PlayerFixture.Settle(host);
        var spot = GameObject.Find("FallDown1")!.GetComponent<Collider>()!;
        Assert.True(spot.IsTrigger);
        host.Input.SetAxis("Vertical", 1f);
        Assert.True(host.RunUntil(() => player.IsFallingDown, 600), $"never fell: {player.Transform.Position}");
        Assert.True(host.RunUntil(() => !player.IsFallingDown, 30));
        host.Input.SetAxis("Vertical", 0f);
        host.RunSeconds(0.5f);
        Assert.False(spot.IsTrigger);
        Assert.True(player.IsAlive());
        Assert.InRange(player.Transform.Position.Y, -0.1f, 0.0f); // standing on the sunken floor, a metre down
        Assert.InRange(player.Transform.Position.X, 18f * 2.5f + 0.25f, 19f * 2.5f - 0.25f);
    }

    [Theory]
    [InlineData("Portal1", 18, 3)]
    [InlineData("DeathZone1", 25, 13)]
    public void The_portal_and_the_death_zone_kill(string hazard, int col, int row)
    {
        using var host = Level1();
        var player = PlayerFixture.Player;
        Assert.NotNull(GameObject.Find(hazard));
        player.Transform.Position = Cell(col, row);
        Assert.True(host.RunUntil(() => !player.IsAlive(), 120), $"survived {hazard} at {player.Transform.Position}");
        Assert.True(player.Transform.Position.Y > -10f, "died of the long fall, not of the hazard");
    }
}
