using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Navigation;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Platform.Navigation;

public sealed class NavMeshComponentTests
{
    /// <summary>A 20 x 20 m floor with a wall across the middle that leaves a gap at one end.</summary>
    private static HeadlessHost WalledRoom()
    {
        var host = new HeadlessHost(e => e.Scenes.Register("Room", () =>
        {
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(8, 1.5f, 10); // spans x 0..16, the gap is x 16..20
            wall.AddComponent<BoxCollider>().Size = new Vector3(16, 3, 0.4f);
            var trigger = new GameObject("Volume");
            trigger.Transform.Position = new Vector3(18, 1, 10);
            var tb = trigger.AddComponent<BoxCollider>();
            tb.Size = new Vector3(4, 2, 1);
            tb.IsTrigger = true; // volumes do not block agents
            var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
            surface.AgentRadius = 0.4f;
            surface.Floors.Add(NavFloor.Rectangle(0, 0, 20, 20, 0));
            var agent = new GameObject("Agent");
            agent.Transform.Position = new Vector3(2, 1, 2);
            var a = agent.AddComponent<NavMeshAgent>();
            a.BaseOffset = 1f;
            a.Speed = 4f;
            a.StoppingDistance = 0.5f;
        }));
        host.LoadScene("Room");
        return host;
    }

    [Fact]
    public void The_surface_bakes_at_load_with_the_scene_walls_and_an_agent_walks_round_them_and_stops_short()
    {
        using var host = WalledRoom();
        var surface = NavMeshSurface.Active!;
        Assert.False(surface.Mesh.SamplePosition(new Vector3(8, 0, 10), 0.2f, out _)); // the wall is carved out
        Assert.True(surface.Mesh.SamplePosition(new Vector3(18, 0, 10), 0.1f, out _)); // the trigger is not

        var agent = GameObject.Find("Agent")!.GetComponent<NavMeshAgent>()!;
        var target = new Vector3(2, 0, 18);
        agent.SetDestination(target);
        Assert.True(agent.PathPending);
        float minDistanceToWall = float.MaxValue;
        host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            if (p.X < 16f) minDistanceToWall = MathF.Min(minDistanceToWall, MathF.Abs(p.Z - 10f) - 0.2f);
            return !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity.Length() < 0.01f;
        }, 3000);
        var end = agent.Transform.Position;
        Assert.Equal(1f, end.Y, 3); // kept at its base offset above the floor
        float left = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(target.X, target.Z));
        Assert.InRange(left, 0.3f, 0.6f);
        Assert.InRange(agent.RemainingDistance, 0f, 0.5f + 1e-3f);
        Assert.True(minDistanceToWall >= 0.39f, $"came within {minDistanceToWall} m of the wall");
        // The last leg runs from the gap back toward −X: the agent faces the way it walked.
        Assert.True(agent.Transform.Forward.X < -0.3f, $"facing {agent.Transform.Forward}");
    }
}
