/*
 * Bakes small floors split by a wall with a door gap, then shuts and opens the doorway at run time
 * to check how the mesh and a walking agent respond. One test queries the mesh directly for paths,
 * raycasts, sampling, component count and revision. The other two step a motor that holds the same
 * mesh, so a change made between steps must reach it without a new destination being set.
 */
using System.Numerics;
using Greyhalls.Platform.Navigation;

namespace Greyhalls.Tests.Platform.Navigation;

public sealed class NavMeshDoorwayTests
{
    private const float Radius = 0.5f;
    private const float Dt = 0.02f;
    private static readonly Vector3 West = new(2f, 0f, 5f);
    private static readonly Vector3 East = new(18f, 0f, 5f);

    // A wall across a 20 x 10 floor at x = 10 with a door gap at z 4..6; with a loop, a second gap
    // at its north end (z 8.5..10) leads round. The doorway's footprint fills the door gap and runs
    // 0.8 m either side of the wall's middle, deeper than a walker's step.
    private static NavMesh Bake(bool loop)
    {
        var builder = new NavMeshBuilder { AgentRadius = Radius };
        builder.AddFloor(NavFloor.Rectangle(0f, 0f, 20f, 10f, 0f));
        builder.AddObstacle(new Wall(9.9f, 0f, 10.1f, 4f).ToObstacle());
        // With the loop, the wall's end at 8.5 plus the radius and the floor's edge at 10 less the
        // radius leave a walkable strip at z 9..9.5.
        builder.AddObstacle(new Wall(9.9f, 6f, 10.1f, loop ? 8.5f : 10f).ToObstacle());
        // The returned index 0 is what the tests pass to SetDoorwayClosed. The second vector holds
        // half extents: x 9.2..10.8, z 4..6.
        Assert.Equal(0, builder.AddDoorway(NavObstacle.Oriented(new Vector3(10f, 1f, 5f), new Vector3(0.8f, 1f, 1f), 0f)));
        return builder.Build();
    }

    /// <summary>
    /// Strict comparisons count a walker standing exactly on the footprint's edge as outside.
    /// </summary>
    private static bool InDoorway(Vector3 p) => MathF.Abs(p.X - 10f) < 0.8f && MathF.Abs(p.Z - 5f) < 1f;

    [Fact]
    public void A_shut_doorway_cuts_paths_straight_walks_and_placement_and_opening_it_restores_them()
    {
        NavMesh mesh = Bake(loop: false);
        var path = new NavPath();
        Assert.Equal((1, 1), (mesh.DoorwayCount, mesh.ComponentCount));

        mesh.SetDoorwayClosed(0, true);
        int shutRevision = mesh.Revision;
        mesh.SetDoorwayClosed(0, true); // no change: walkers need not plan again
        Assert.Equal(shutRevision, mesh.Revision);

        Assert.Equal(2, mesh.ComponentCount);
        Assert.True(mesh.CalculatePath(West, East, path));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The wall's face at 9.9 less the radius is 9.4; the rest is tolerance.
        Assert.True(path.Corners[^1].X < 9.45f, $"the way ends at {path.Corners[^1]}, not on the near side of the door");
        Assert.True(mesh.Raycast(West, East, out NavHit hit));
        Assert.True(hit.Position.X < 9.45f, $"the walk stopped at {hit.Position}");
        // From the doorway's middle the nearest edge is 0.8 away, beyond the 0.5 reach.
        Assert.False(mesh.SamplePosition(new Vector3(10f, 0f, 5f), 0.5f, out _));

        mesh.SetDoorwayClosed(0, false);
        Assert.Equal(shutRevision + 1, mesh.Revision);
        Assert.Equal(1, mesh.ComponentCount);
        Assert.True(mesh.CalculatePath(West, East, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.False(mesh.Raycast(West, East, out _));
    }

    [Fact]
    public void A_walker_whose_door_shuts_ahead_plans_again_and_goes_round_never_through_the_doorway()
    {
        NavMesh mesh = Bake(loop: true);
        var agent = new NavAgentMotor(mesh) { Speed = 3f, Acceleration = 8f };
        Assert.True(agent.Warp(West));
        Vector3 position = agent.Position;
        float yaw = 0f;
        agent.Destination = East;
        // Fifty steps make one second: about 0.56 m speeding up and 1.9 m at full speed, so x is
        // near 4.4, well short of the doorway.
        for (int i = 0; i < 50; i++) agent.Step(Dt, ref position, ref yaw);
        Assert.True(position.X is > 3f and < 8f, $"at {position} after a second");

        mesh.SetDoorwayClosed(0, true);
        bool entered = false;
        for (int i = 0; i < 1500 && Vector3.Distance(position, East) > 0.05f; i++)
        {
            agent.Step(Dt, ref position, ref yaw);
            // Accumulated over the steps, so even a brief crossing fails the test.
            entered |= InDoorway(position);
        }

        Assert.False(entered, "walked into the shut doorway");
        Assert.True(Vector3.Distance(position, East) < 0.05f, $"stopped at {position}");
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
    }

    [Fact]
    public void A_walker_standing_in_a_doorway_that_shuts_is_moved_out_to_the_nearer_side_and_walks_on()
    {
        NavMesh mesh = Bake(loop: true);
        var agent = new NavAgentMotor(mesh) { Speed = 3f };
        // Warped while the door is still open. At 9.7 the west edge is 0.5 away and the east edge
        // 1.1, so west is the nearer side.
        Assert.True(agent.Warp(new Vector3(9.7f, 0f, 5f)));
        Vector3 position = agent.Position;
        float yaw = 0f;
        mesh.SetDoorwayClosed(0, true);
        agent.Destination = West;

        agent.Step(Dt, ref position, ref yaw);
        Assert.False(InDoorway(position), $"still in the doorway at {position}");
        Assert.True(position.X < 10f, $"pushed through to {position}");
        for (int i = 0; i < 500; i++) agent.Step(Dt, ref position, ref yaw);
        Assert.True(Vector3.Distance(position, West) < 0.05f, $"stopped at {position}");
    }
}
