using System.Numerics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Game.Names;

namespace Greyhalls.Tests.Game.Content.Scenes;

/// <summary>The first level as shipped: its ladder, ledge and crawlspace work with the real player.</summary>
public sealed class LevelOneTests
{
    private static Greyhalls.Platform.Hosting.HeadlessHost Level1At(float x, float z, float yaw, float pitchUp)
    {
        var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        host.Run(3);
        var p = PlayerFixture.Player;
        p.Transform.Position = new Vector3(x, 0.95f, z);
        host.Input.SetAxis("LookX", yaw / 5f);
        host.Input.SetAxis("LookY", pitchUp / 5f);
        host.Step();
        host.Input.SetAxis("LookX", 0f);
        host.Input.SetAxis("LookY", 0f);
        PlayerFixture.Settle(host);
        return host;
    }

    [Fact]
    public void The_ladder_climbs_onto_the_high_platform()
    {
        // The ladder's foot is the cell in column 15, row 11; the platform lies west of it.
        using var host = Level1At(15.5f * 2.5f, (17 - 11 - 0.5f) * 2.5f, 270f, 30f);
        var p = PlayerFixture.Player;
        host.Input.SetAxis("Vertical", 1f);
        host.RunUntil(() => p.Transform.Position.Y > 3.2f && p.Capsule.IsGrounded, 60 * 20);
        Assert.True(p.Transform.Position.Y > 3.2f, $"still at {p.Transform.Position}");
        host.Run(60); // walk on, away from the top of the ladder
        Assert.True(p.Transform.Position.X < 15f * 2.5f - 1f, $"not on the platform: {p.Transform.Position}");
        Assert.True(p.Transform.Position.Y > 3.2f, $"fell off: {p.Transform.Position}");
    }

    [Fact]
    public void The_ledge_is_too_high_to_walk_onto_but_a_jump_reaches_it()
    {
        // Row 9 of the plan: the ledge room's open floor runs from column 15 east; the ledge ('=')
        // is at column 14 and beyond, west of the player.
        using var host = Level1At(15.5f * 2.5f, (17 - 9 - 0.5f) * 2.5f, 270f, 0f);
        var p = PlayerFixture.Player;
        host.Input.SetAxis("Vertical", 1f);
        host.Run(120);
        Assert.True(p.Transform.Position.Y < 1.2f, "walked up a 0.9 m ledge");
        host.Input.Tap(InputButtons.Jump);
        host.RunUntil(() => p.Transform.Position.Y > 1.7f && p.Capsule.IsGrounded, 300);
        Assert.True(p.Transform.Position.Y > 1.7f, $"the jump did not reach the ledge: {p.Transform.Position}");
    }

    [Fact]
    public void The_crawlspace_stops_a_standing_player_and_lets_a_crouching_one_in()
    {
        // Row 6: the crawlspace ('c', ceiling 1.25 m) is columns 5 and 6; the player starts in column 8.
        using var host = Level1At(8.5f * 2.5f, (17 - 6 - 0.5f) * 2.5f, 270f, 0f);
        var p = PlayerFixture.Player;
        host.Input.SetAxis("Vertical", 1f);
        host.Run(240);
        Assert.True(p.Transform.Position.X > 7f * 2.5f, $"walked upright under a 1.25 m ceiling: {p.Transform.Position}");
        host.Input.Tap(InputButtons.Crouch);
        host.Run(360);
        Assert.True(p.IsCrouching());
        Assert.True(p.Transform.Position.X < 7f * 2.5f - 0.5f, $"could not crawl in: {p.Transform.Position}");
    }

    [Fact]
    public void The_level_bakes_a_navigation_mesh_that_joins_its_corridors_and_keeps_off_the_walls()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        var mesh = Greyhalls.Platform.Navigation.NavMeshSurface.Active!.Mesh;
        var start = PlayerFixture.Player.Transform.Position with { Y = 0f };
        // From the start to the third checkpoint, across the maze.
        var cp3 = GameObject.Find("Checkpoint3")!.GetComponent<Greyhalls.Game.Persistence.Checkpoint>()!.spawnPosition with { Y = 0f };
        var path = new Greyhalls.Platform.Navigation.NavPath();
        Assert.True(mesh.CalculatePath(start, cp3, path));
        Assert.Equal(Greyhalls.Platform.Navigation.NavPathStatus.Complete, path.Status);
        Assert.True(path.Length > Vector3.Distance(start, cp3), "the path should wind round walls");
        Assert.False(mesh.SamplePosition(new Vector3(0.5f, 0f, 20f), 0.3f, out _)); // inside the outer wall
    }

    [Fact]
    public void Paths_between_the_start_and_the_checkpoints_are_the_shortest_through_the_mesh()
    {
        using var host = GameFixture.Game().IntroSeen();
        host.LoadScene(SceneNames.Level1);
        var mesh = Greyhalls.Platform.Navigation.NavMeshSurface.Active!.Mesh;
        var points = new List<Vector3> { PlayerFixture.Player.Transform.Position with { Y = 0f } };
        for (int i = 1; GameObject.Find("Checkpoint" + i) is { } cp; i++)
            points.Add(cp.GetComponent<Greyhalls.Game.Persistence.Checkpoint>()!.spawnPosition with { Y = 0f });
        Assert.True(points.Count >= 4, "the level has fewer checkpoints than expected");

        var path = new Greyhalls.Platform.Navigation.NavPath();
        int compared = 0;
        for (int a = 0; a < points.Count; a++)
        for (int b = a + 1; b < points.Count; b++)
        {
            Assert.True(mesh.CalculatePath(points[a], points[b], path));
            if (path.Status != Greyhalls.Platform.Navigation.NavPathStatus.Complete) continue; // up a ladder: another level of the mesh
            var from = new Vector2(path.Corners[0].X, path.Corners[0].Z);
            var to = new Vector2(path.Corners[^1].X, path.Corners[^1].Z);
            float shortest = Greyhalls.Tests.Platform.Navigation.NavGeometry.MeshShortestLength(mesh, from, to, path.Corners[0].Y);
            Assert.InRange(path.Length, shortest - 1e-3f, shortest * 1.01f + 1e-3f);
            compared++;
        }
        Assert.True(compared >= 6, $"only {compared} paths stayed on one floor");
    }
}
