/*
 * Plays the shipped first level in a headless host and checks how it ends and what kills or drops
 * the player on the way. Each test gets its host from Level1, which loads the real scene, and only
 * then takes objects from it by name or through PlayerFixture.Player. From there the player is
 * driven by input axes or placed straight into a grid cell, and the test steps the host until the
 * expected state shows or a step limit runs out.
 */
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
        // The save has to be on disk before the scene loads, or the player would not wake at the
        // checkpoint it names.
        if (levelJson != null) File.WriteAllText(Path.Combine(host.DataFolder, "Level1.json"), levelJson);
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        return host;
    }

    /// <summary>
    /// Centre of a 2.5 m cell at standing height. Rows count down from the north while Z grows
    /// northward, hence the flip against 17: Cell(16, 1) is X 41.25, Z 38.75.
    /// </summary>
    private static Vector3 Cell(int col, int row) => new((col + 0.5f) * 2.5f, 0.95f, (17 - row - 0.5f) * 2.5f);

    private static void Walk(HeadlessHost host, float seconds)
    {
        host.Input.SetAxis("Vertical", 1f);
        host.RunSeconds(seconds);
        host.Input.SetAxis("Vertical", 0f);
    }

    /// <summary>
    /// One unit of LookX turns the view 5 degrees in a step, so 90 degrees is 18 held for a single
    /// step. Left set, the axis would go on turning the player.
    /// </summary>
    private static void Turn(HeadlessHost host, float degrees)
    {
        host.Input.SetAxis("LookX", degrees / 5f);
        host.Step();
        host.Input.SetAxis("LookX", 0f);
    }

    [Fact]
    public void From_the_last_checkpoint_the_open_exit_lift_at_the_end_of_the_north_corridor_records_the_level_and_thanks_the_player()
    {
        // The eighth checkpoint, in the north corridor of the new halls, faced east toward the lift.
        using var host = Level1(FormattableString.Invariant($"{{\"lastCheckpoint\":{{\"posX\":111.25,\"posY\":0.95,\"posZ\":141.25,\"verticalAngle\":0,\"horizontalAngle\":90}}}}"));
        var player = PlayerFixture.Player;
        var lift = GameObject.Find("LiftExit")!.Transform.Find("ButtonBaseExit")!.GameObject.GetComponent<Lift>()!;
        var dialog = GameObject.Find("Game")!.GetComponent<RateGameDialog>()!;
        var settings = GameObject.FindWithTag(Tags.Game)!.GetComponent<SettingsManager>()!;
        var checkpoint = GameObject.Find("Checkpoint8")!.GetComponent<Checkpoint>()!;
        Assert.True(lift.isOpen, "the exit lift should stand open");
        // Proves the written save was used, since the walk below goes straight ahead from here and
        // never steers.
        Assert.True(Vector3.Distance(checkpoint.spawnPosition, player.Transform.Position) < 0.1f, $"not at the checkpoint: {player.Transform.Position}");
        // The lift is the far end of the level: beyond the north-east of the old maze and the new halls.
        Assert.True(lift.Transform.Position.X > 145f && lift.Transform.Position.Z > 140f, $"the lift stands at {lift.Transform.Position}");

        host.Input.SetAxis("Vertical", 1f);
        Assert.True(host.RunUntil(() => dialog.IsShown, 60 * 40), $"no thank-you at {player.Transform.Position}");
        host.Input.SetAxis("Vertical", 0f);
        output.WriteLine($"in the lift: {player.Transform.Position}");
        Assert.Contains("Level1", settings.playerData.compleatedLevels);
        // On disk at once, not only at the next save moment: a game closed hard in the cabin keeps it.
        Assert.Contains("\"compleatedLevels\":[\"Level1\"]", File.ReadAllText(Path.Combine(host.DataFolder, "PlayerData.json")));
        host.RunSeconds(3.2f);
        Assert.False(lift.isOpen); // closed behind the player
        Assert.Equal(SceneNames.Level1, host.Engine.ActiveSceneName);
    }

    [Fact]
    public void Walking_east_along_the_top_corridor_the_floor_gives_way_once_into_the_sunken_cell()
    {
        using var host = Level1();
        var player = PlayerFixture.Player;
        // Two cells west of the sunken one, so the player walks onto the trap instead of starting
        // on it.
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
        // The spot was a trigger before the fall and no longer is, which is what the test takes as
        // giving way only once.
        Assert.False(spot.IsTrigger);
        Assert.True(player.IsAlive());
        Assert.InRange(player.Transform.Position.Y, -0.1f, 0.0f); // standing on the sunken floor, a metre down
        // Column 18 spans X 45 to 47.5; the player must stand at least 0.25 m inside it.
        Assert.InRange(player.Transform.Position.X, 18f * 2.5f + 0.25f, 19f * 2.5f - 0.25f);
    }

    [Theory]
    [InlineData("Portal1", 18, 3)]
    [InlineData("DeathZone1", 25, 13)]
    public void The_portal_and_the_death_zone_kill(string hazard, int col, int row)
    {
        using var host = Level1();
        var player = PlayerFixture.Player;
        // The hazard's name only proves that it exists; the cell given beside it is what puts the
        // player in its reach.
        Assert.NotNull(GameObject.Find(hazard));
        player.Transform.Position = Cell(col, row);
        Assert.True(host.RunUntil(() => !player.IsAlive(), 120), $"survived {hazard} at {player.Transform.Position}");
        Assert.True(player.Transform.Position.Y > -10f, "died of the long fall, not of the hazard");
    }
}
