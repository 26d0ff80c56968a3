using System.Numerics;
using Greyhalls.Platform.Navigation;

namespace Greyhalls.Tests.Platform.Navigation;

public sealed class NavMeshPathTests
{
    private const float Radius = 0.5f;

    public static TheoryData<string> Mazes => new()
    {
        "one wall", "s-bend", "door and pillar",
        "block, the lower way shorter", "block, the upper way shorter", "two doors", "pillar field",
    };

    private static (float MaxX, float MaxZ, Vector3 From, Vector3 To, Wall[] Walls) Maze(string name) => name switch
    {
        "one wall" => (10f, 10f, new(2f, 0f, 2f), new(8f, 0f, 2f), [new Wall(4.9f, 0f, 5.1f, 7f)]),
        "s-bend" => (9f, 10f, new(1.5f, 0f, 1f), new(7.5f, 0f, 9f), [new Wall(2.9f, 0f, 3.1f, 7f), new Wall(5.9f, 3f, 6.1f, 10f)]),
        "door and pillar" => (12f, 8f, new(1f, 0f, 1f), new(11f, 0f, 7f),
            [new Wall(0f, 3.9f, 5f, 4.1f), new Wall(6.5f, 3.9f, 12f, 4.1f), new Wall(8f, 5.5f, 9f, 6.5f)]),
        // Two ways round one block compete; the search must not settle on the one it reaches first.
        "block, the lower way shorter" => (20f, 12f, new(2f, 0f, 7f), new(18f, 0f, 3f), [new Wall(7f, 3f, 13f, 9.2f)]),
        "block, the upper way shorter" => (20f, 12f, new(2f, 0f, 5f), new(18f, 0f, 9f), [new Wall(7f, 2.8f, 13f, 9f)]),
        // A wall with a door near each end: the far door looks closer from the start.
        "two doors" => (16f, 12f, new(3f, 0f, 2f), new(14f, 0f, 10f),
            [new Wall(0f, 5.9f, 1f, 6.1f), new Wall(3f, 5.9f, 13f, 6.1f), new Wall(15f, 5.9f, 16f, 6.1f)]),
        "pillar field" => (18f, 18f, new(1f, 0f, 2f), new(17f, 0f, 15f),
            [new Wall(3f, 3f, 5f, 6f), new Wall(8f, 1f, 10f, 4f), new Wall(7f, 7f, 11f, 10f), new Wall(13f, 5f, 15f, 12f),
             new Wall(3f, 10f, 6f, 14f), new Wall(10f, 13f, 12f, 17f)]),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    [Theory]
    [MemberData(nameof(Mazes))]
    public void PathAroundWallsKeepsTheRadiusAndIsNearlyShortest(string maze)
    {
        (float maxX, float maxZ, Vector3 from, Vector3 to, Wall[] walls) = Maze(maze);
        NavMesh mesh = NavGeometry.Bake(0f, 0f, maxX, maxZ, Radius, walls);
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(from, to, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        Assert.True(path.CornerCount > 2, "the walls force at least one turn");
        Assert.True(NavGeometry.Clearance(path.Corners, walls) >= Radius - 1e-3f);
        foreach (Vector3 c in path.Corners)
        {
            Assert.InRange(c.X, Radius - 1e-3f, maxX - Radius + 1e-3f);
            Assert.InRange(c.Z, Radius - 1e-3f, maxZ - Radius + 1e-3f);
            Assert.Equal(0f, c.Y);
        }

        float shortest = NavGeometry.ShortestLength(
            NavGeometry.XZ(from), NavGeometry.XZ(to), 0f, 0f, maxX, maxZ, Radius, walls);
        Assert.InRange(path.Length, shortest * 0.99f, shortest * 1.03f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void PathsThroughRandomBlockFieldsAreNearlyShortest(int seed)
    {
        // A 24 x 15 m floor of 3 m cells, about half of them holding a 1.5 m block in their middle: the
        // 1.5 m lanes between blocks stay open (wider than the agent with room to spare), so every way
        // round every block competes. The ends are lane crossings, clear of every block.
        var random = new Random(seed);
        var walls = new List<Wall>();
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                if (random.NextSingle() < 0.5f)
                {
                    walls.Add(new Wall(3f * i + 0.75f, 3f * j + 0.75f, 3f * i + 2.25f, 3f * j + 2.25f));
                }
            }
        }

        Wall[] field = [.. walls];
        NavMesh mesh = NavGeometry.Bake(0f, 0f, 24f, 15f, Radius, field);
        var path = new NavPath();
        for (int pair = 0; pair < 6; pair++)
        {
            var from = new Vector3(3f * random.Next(1, 8), 0f, 3f * random.Next(1, 5));
            var to = new Vector3(3f * random.Next(1, 8), 0f, 3f * random.Next(1, 5));
            // The bake rounds the lanes to its cells and its corners to steps, so on short ways the mesh's
            // own shortest runs a few percent above the smooth one; the search is judged against the
            // mesh's, and the smooth one bounds it from below.
            float smooth = NavGeometry.ShortestLength(NavGeometry.XZ(from), NavGeometry.XZ(to), 0f, 0f, 24f, 15f, Radius, field);
            float onMesh = NavGeometry.MeshShortestLength(mesh, NavGeometry.XZ(from), NavGeometry.XZ(to));

            Assert.True(mesh.CalculatePath(from, to, path));

            Assert.Equal(NavPathStatus.Complete, path.Status);
            Assert.True(NavGeometry.Clearance(path.Corners, field) >= Radius - 1e-3f);
            Assert.InRange(path.Length, MathF.Max(smooth * 0.99f, onMesh - 1e-3f), onMesh * 1.01f + 1e-3f);
        }
    }

    [Fact]
    public void OpenFloorGivesTheStraightLine()
    {
        NavMesh mesh = NavGeometry.Bake(0f, 0f, 20f, 20f, Radius, new Wall(9f, 9f, 11f, 11f));
        var path = new NavPath();

        mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(19f, 0f, 3f), path);

        Assert.Equal(2, path.CornerCount);
        Assert.Equal(Vector2.Distance(new(1f, 1f), new(19f, 3f)), path.Length, 3);
    }

    [Theory]
    [InlineData(8f, 0f, 5f, 4.4f, 5f)] // behind a wall that splits the floor
    [InlineData(30f, 0f, 2f, 4.4f, 2f)] // far off the mesh
    [InlineData(2f, 6f, 8f, 2f, 8f)] // above the floor, out of snapping reach
    public void UnreachableDestinationGivesPartialPathToNearestReachablePoint(
        float toX, float toY, float toZ, float endX, float endZ)
    {
        NavMesh mesh = NavGeometry.Bake(0f, 0f, 10f, 10f, Radius, new Wall(4.9f, 0f, 5.1f, 10f));
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(toX, toY, toZ), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Vector3 end = path.Corners[^1];
        Assert.Equal(endX, end.X, 2);
        Assert.Equal(endZ, end.Z, 2);
        Assert.Equal(0f, end.Y);
    }

    [Fact]
    public void StartOffTheMeshGivesAnInvalidEmptyPath()
    {
        NavMesh mesh = NavGeometry.Bake(0f, 0f, 10f, 10f, Radius);
        var path = new NavPath();
        mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(5f, 0f, 5f), path);

        Assert.False(mesh.CalculatePath(new Vector3(40f, 0f, 40f), new Vector3(5f, 0f, 5f), path));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
    }

    [Fact]
    public void RepeatedQueriesIntoOnePathAllocateNothing()
    {
        Wall[] walls = [new Wall(2.9f, 0f, 3.1f, 7f), new Wall(5.9f, 3f, 6.1f, 10f)];
        NavMesh mesh = NavGeometry.Bake(0f, 0f, 9f, 10f, Radius, walls);
        var path = new NavPath();
        var from = new Vector3(1.5f, 0f, 1f);
        var to = new Vector3(7.5f, 0f, 9f);
        mesh.CalculatePath(from, to, path);
        mesh.SamplePosition(to, 5f, out _);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            mesh.CalculatePath(from, to, path);
            mesh.SamplePosition(new Vector3(i * 0.1f, 1f, 5f), 5f, out _);
            mesh.Raycast(from, to, out _);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(1f, 1f, 4f, 6f, false, 4f, 6f)] // all on the mesh
    [InlineData(1f, 1f, 8f, 1f, true, 4.4f, 1f)] // into the wall's clearance
    [InlineData(1f, 5f, 1f, 12f, true, 1f, 9.5f)] // out over the floor's edge
    public void RaycastStopsAtTheBoundary(float fromX, float fromZ, float toX, float toZ, bool blocked, float endX, float endZ)
    {
        NavMesh mesh = NavGeometry.Bake(0f, 0f, 10f, 10f, Radius, new Wall(4.9f, 0f, 5.1f, 7f));

        Assert.Equal(blocked, mesh.Raycast(new Vector3(fromX, 0f, fromZ), new Vector3(toX, 0f, toZ), out NavHit hit));

        Assert.Equal(blocked, hit.Hit);
        Assert.Equal(endX, hit.Position.X, 2);
        Assert.Equal(endZ, hit.Position.Z, 2);
    }
}
