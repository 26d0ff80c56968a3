/*
 * Drives an agent over small baked floors in fixed time steps and checks how it plans, walks,
 * turns, brakes and stops. A test bakes a mesh, places the agent on it by warping, sets a
 * destination and then calls Step, which plans the pending path and moves the position and yaw
 * passed by reference. The caller owns that position, so Step also has to cope with one changed
 * from outside. Each test builds its own mesh and agent; only constants and read-only values are
 * shared.
 */
using System.Numerics;
using Greyhalls.Platform.Navigation;

namespace Greyhalls.Tests.Platform.Navigation;

public sealed class NavAgentMotorTests
{
    private const float Radius = 0.5f;
    private const float Dt = 0.02f;
    private static readonly Wall Divider = new(9.9f, 0f, 10.1f, 5f);
    /// <summary>
    /// Start and Goal face each other at z = 2 across a divider that reaches from z = 0 to z = 5,
    /// so the straight line is blocked and a complete path must bend.
    /// </summary>
    private static readonly Vector3 Start = new(2f, 0f, 2f);
    private static readonly Vector3 Goal = new(18f, 0f, 2f);

    // 20 x 8 floor; the divider forces a way round its end at z = 5.
    private static NavMesh BakeDividedFloor() => NavGeometry.Bake(0f, 0f, 20f, 8f, Radius, Divider);

    /// <summary>
    /// The position is read back from the agent after the warp, so caller and agent begin at the
    /// same point. Later tests count on the speed and acceleration set here.
    /// </summary>
    private static NavAgentMotor Place(NavMesh mesh, Vector3 at, out Vector3 position)
    {
        var agent = new NavAgentMotor(mesh) { Speed = 3f, Acceleration = 8f, AngularSpeed = 360f };
        Assert.True(agent.Warp(at));
        position = agent.Position;
        return agent;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AgentWalksAroundTheWallAndStopsWithinItsStoppingDistance(float stoppingDistance)
    {
        NavMesh mesh = BakeDividedFloor();
        NavAgentMotor agent = Place(mesh, Start, out Vector3 position);
        agent.StoppingDistance = stoppingDistance;
        float yaw = 0f;
        var reference = new NavPath();
        mesh.CalculatePath(Start, Goal, reference);

        agent.Destination = Goal;
        Assert.True(agent.PathPending);
        // Until a step has planned the path the distance is infinite, so comparing it with the
        // stopping distance cannot pass for an arrival.
        Assert.Equal(float.PositiveInfinity, agent.RemainingDistance);

        agent.Step(Dt, ref position, ref yaw);
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        // The first step runs along the path's straight first leg, so the distance walked plus the
        // distance left must equal the length the mesh gives for the same path.
        Assert.Equal(reference.Length, agent.RemainingDistance + Vector3.Distance(Start, position), 2);

        float previousRemaining = agent.RemainingDistance;
        float previousSpeed = agent.Velocity.Length();
        int still = 0;
        // Twenty-five steps in a row at zero speed, half a second, count as having stopped; any
        // movement restarts the count. The cap of 2000 steps, 40 s, ends the loop if the agent
        // never settles.
        for (int i = 0; i < 2000 && still < 25; i++)
        {
            agent.Step(Dt, ref position, ref yaw);
            float speed = agent.Velocity.Length();
            still = speed == 0f ? still + 1 : 0;

            Assert.True(mesh.SamplePosition(position, 1e-3f, out _), $"left the mesh at {position}");
            Assert.True(NavGeometry.PointToWall(NavGeometry.XZ(position), Divider) >= Radius - 1e-3f);
            Assert.True(speed <= agent.Speed + 1e-3f);
            // Only speeding up is bounded here: 8 m/s² over 0.02 s allows 0.16 m/s a step. Braking
            // may be sharper without failing.
            Assert.True(speed - previousSpeed <= agent.Acceleration * Dt + 1e-3f, "speeds up faster than its acceleration");
            Assert.True(agent.RemainingDistance <= previousRemaining + 1e-4f);
            previousRemaining = agent.RemainingDistance;
            previousSpeed = speed;
        }

        Assert.Equal(25, still);
        // With a stopping distance of 1.5 the agent must halt between 1.4 and 1.5 m short; with 0
        // the range closes to exactly 0.
        Assert.InRange(agent.RemainingDistance, MathF.Max(0f, stoppingDistance - 0.1f), stoppingDistance);
        Assert.Equal(Vector2.Distance(NavGeometry.XZ(position), NavGeometry.XZ(Goal)), agent.RemainingDistance, 3);
        Assert.True(agent.HasPath);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 90f)] // walking toward +X from facing +Z: a right turn
    [InlineData(350f, 1f, 0f, 450f)] // the short way round, through 360
    [InlineData(0f, -1f, 0f, -90f)] // toward -X: a left turn
    [InlineData(0f, 0f, -1f, 180f)]
    public void AgentTurnsTowardItsWalkingDirectionAtItsAngularSpeed(float startYaw, float dirX, float dirZ, float finalYaw)
    {
        // No walls, so the path is one straight leg and the walking direction stays constant.
        NavMesh mesh = NavGeometry.Bake(0f, 0f, 40f, 40f, Radius);
        NavAgentMotor agent = Place(mesh, new Vector3(20f, 0f, 20f), out Vector3 position);
        agent.AngularSpeed = 90f;
        agent.SetDestination(new Vector3(20f + 15f * dirX, 0f, 20f + 15f * dirZ));
        float yaw = startYaw;

        float before = yaw;
        agent.Step(0.1f, ref position, ref yaw);
        // 90 degrees a second over 0.1 s is 9 degrees.
        Assert.Equal(9f, MathF.Abs(yaw - before), 3);
        // Yaw is not wrapped: from 350 toward +X it climbs through 360 to 450 instead of falling
        // back to 90.
        Assert.Equal(MathF.Sign(finalYaw - startYaw), MathF.Sign(yaw - before));

        // Thirty more steps allow 270 degrees, enough for the half turn. At 3 m/s the agent covers
        // under 9.3 m in all, so it is still walking toward its goal 15 m away.
        for (int i = 0; i < 30; i++)
        {
            agent.Step(0.1f, ref position, ref yaw);
        }

        Assert.Equal(finalYaw, yaw, 2);
    }

    [Fact]
    public void StoppedAgentBrakesKeepsItsPathAndWalksOnWhenReleased()
    {
        NavMesh mesh = BakeDividedFloor();
        NavAgentMotor agent = Place(mesh, Start, out Vector3 position);
        agent.SetDestination(Goal);
        float yaw = 0f;
        // One second is ample to reach 3 m/s, which takes 0.375 s at 8 m/s².
        for (int i = 0; i < 50; i++)
        {
            agent.Step(Dt, ref position, ref yaw);
        }

        Assert.Equal(agent.Speed, agent.Velocity.Length(), 2);
        agent.IsStopped = true;
        for (int i = 0; i < 25; i++)
        {
            agent.Step(Dt, ref position, ref yaw);
        }

        // 3 m/s at 8 m/s² takes 0.375 s to shed; 0.5 s have passed.
        Assert.Equal(0f, agent.Velocity.Length());
        Vector3 halted = position;
        agent.Step(Dt, ref position, ref yaw);
        Assert.Equal(halted, position);
        Assert.True(agent.HasPath);
        Assert.InRange(agent.RemainingDistance, 1f, 100f);

        // Releasing the agent is enough: the kept path is walked on without setting the
        // destination again.
        agent.IsStopped = false;
        agent.Step(Dt, ref position, ref yaw);
        Assert.True(agent.Velocity.Length() > 0f);
    }

    [Fact]
    public void WithoutADestinationTheAgentStaysAndHasNothingLeftToWalk()
    {
        NavAgentMotor agent = Place(BakeDividedFloor(), Start, out Vector3 position);
        float yaw = 30f;

        agent.Step(Dt, ref position, ref yaw);

        Assert.Equal(Start, position);
        Assert.Equal(30f, yaw);
        Assert.False(agent.PathPending);
        Assert.False(agent.HasPath);
        // Zero here, not infinity, which stands for a path still to be planned.
        Assert.Equal(0f, agent.RemainingDistance);
    }

    [Fact]
    public void MovingTheAgentFromOutsidePlansAgainFromTheNewPlace()
    {
        NavMesh mesh = BakeDividedFloor();
        NavAgentMotor agent = Place(mesh, Start, out Vector3 position);
        agent.SetDestination(Goal);
        float yaw = 0f;
        agent.Step(Dt, ref position, ref yaw);

        // Teleported beside the goal, a little off the floor's edge.
        position = new Vector3(17f, 0.3f, -0.2f);
        agent.Step(Dt, ref position, ref yaw);

        // The new path starts at the mesh point nearest the given position: the floor's edge at z
        // = 0 is drawn in by the 0.5 m radius, and the height drops to the floor.
        Assert.Equal(new Vector3(17f, 0f, 0.5f), agent.PathCorners[0]);
        Assert.Equal(2, agent.PathCorners.Length);
        // The whole path is about 1.80 m, from (17, 0.5) to (18, 2). The lower bound leaves room
        // for what this same step may already have walked.
        Assert.InRange(agent.RemainingDistance, 1.5f, Vector2.Distance(new(17f, 0.5f), new(18f, 2f)));
    }

    [Fact]
    public void AgentPlacedFarFromTheMeshDoesNotMove()
    {
        NavMesh mesh = BakeDividedFloor();
        var agent = new NavAgentMotor(mesh);
        var position = new Vector3(50f, 0f, 50f);
        float yaw = 0f;

        Assert.False(agent.Warp(position));
        agent.SetDestination(Goal);
        agent.Step(Dt, ref position, ref yaw);

        Assert.False(agent.IsOnNavMesh);
        // The step leaves the caller's position exactly as it was, even with a destination set.
        Assert.Equal(new Vector3(50f, 0f, 50f), position);
    }

    [Fact]
    public void UnreachableDestinationWalksToTheNearestReachablePointAndStops()
    {
        // The divider spans the whole floor here.
        NavMesh mesh = NavGeometry.Bake(0f, 0f, 20f, 8f, Radius, new Wall(9.9f, 0f, 10.1f, 8f));
        NavAgentMotor agent = Place(mesh, Start, out Vector3 position);
        agent.SetDestination(Goal);
        float yaw = 0f;

        for (int i = 0; i < 500; i++)
        {
            agent.Step(Dt, ref position, ref yaw);
        }

        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        // The distance is measured to the end of the partial path, not to Goal, so it reaches zero
        // although Goal is still 8.6 m away.
        Assert.Equal(0f, agent.RemainingDistance, 3);
        // The wall's near face at 9.9 less the 0.5 m radius; z stays at 2, level with Goal.
        Assert.Equal(9.4f, position.X, 2);
        Assert.Equal(2f, position.Z, 2);
    }

    [Fact]
    public void SteppingAlongAPathAllocatesNothing()
    {
        NavMesh mesh = BakeDividedFloor();
        NavAgentMotor agent = Place(mesh, Start, out Vector3 position);
        float yaw = 0f;
        agent.SetDestination(Goal);
        // Planning and walking once before the count starts keeps first-use allocations out of the
        // measurement.
        agent.Step(Dt, ref position, ref yaw);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // The goal switches every 20 steps, Start at 0, 40, 80 and Goal at 20, 60, 100, so
            // replanning is measured along with walking.
            if (i % 20 == 0)
            {
                agent.SetDestination(i % 40 == 0 ? Start : Goal);
            }

            agent.Step(Dt, ref position, ref yaw);
        }

        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AskingAgainForThePlannedDestinationKeepsThePathSoAnArrivalCanBeSeen()
    {
        NavMesh mesh = BakeDividedFloor();
        NavAgentMotor agent = Place(mesh, Start, out Vector3 position);
        agent.StoppingDistance = 0.5f;
        float yaw = 0f;
        agent.Destination = Goal;
        // Ends on arrival or after 3000 steps, 60 s. If repeating the same goal dropped the path,
        // the distance would return to infinity at each refresh.
        for (int i = 0; i < 3000 && (agent.PathPending || agent.RemainingDistance > agent.StoppingDistance); i++)
        {
            agent.Step(Dt, ref position, ref yaw);
            if (i % 10 == 0) agent.Destination = Goal; // a caller refreshing its goal on a timer
        }
        Assert.False(agent.PathPending);
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance, $"never arrived: {agent.RemainingDistance} m left");

        agent.Destination = Goal;
        Assert.False(agent.PathPending);
        agent.Destination = Start; // a new goal is planned afresh
        Assert.True(agent.PathPending);
    }
}
