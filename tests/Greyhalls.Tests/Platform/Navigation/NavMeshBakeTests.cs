/*
 * Bakes walkable meshes from floors and obstacles and checks their shape, levels, connected parts
 * and answers to queries, then checks that bad settings and outlines are refused. The main test
 * samples a grid over three joined floors and compares the baked triangles with Clearance, which
 * works out from the floor and obstacle shapes alone whether a disc fits at a point. The static
 * shapes feed both the bake and that check, so changing one moves both, but the limits in OnFloors
 * and the boxes written out in BakeJoinedFloors must be kept in step by hand.
 */
using System.Numerics;
using Greyhalls.Platform.Navigation;

namespace Greyhalls.Tests.Platform.Navigation;

public sealed class NavMeshBakeTests
{
    private const float Radius = 0.4f;

    /// <summary>
    /// Touches the second rectangle along x = 12, from z = 0 to z = 4.
    /// </summary>
    private static readonly Vector2[] Triangle = [new(12f, 0f), new(16f, 0f), new(12f, 4f)];
    private static readonly Wall StandingWall = new(2f, 0f, 2.2f, 3.5f);
    private static readonly Wall HangingBox = new(9.5f, 2f, 10.5f, 3f);
    /// <summary>
    /// Half holds half the side lengths and Yaw is in degrees; the Y of each Vector2 is world Z.
    /// </summary>
    private static readonly (Vector2 Centre, Vector2 Half, float Yaw) TurnedBox = (new(4f, 4.5f), new(0.8f, 0.3f), 30f);

    /// <summary>
    /// Three touching floors (two rectangles and a triangle) under a ceiling, with a standing wall, a turned
    /// box, a box hanging just below head height and a mat low enough to step over.
    /// </summary>
    private static NavMesh BakeJoinedFloors()
    {
        // These heights decide which boxes block. For a 2 m agent that climbs 0.25 m, the box
        // hanging at 1.9 m blocks, while the ceiling at 2.5 m, the 0.1 m mat and the slab with its
        // top at 0 must leave the floor open.
        var builder = new NavMeshBuilder { AgentRadius = Radius, AgentHeight = 2f, MaxClimb = 0.25f, CellSize = 0.1f };
        builder.AddFloor(NavFloor.Rectangle(0f, 0f, 6f, 6f, 0f));
        builder.AddFloor(NavFloor.Rectangle(6f, 0f, 12f, 4f, 0f));
        builder.AddFloor(NavFloor.Polygon(Triangle, 0f));
        builder.AddObstacle(StandingWall.ToObstacle());
        // Centre height 1 with half height 1 stands the box from 0 to 2 m.
        builder.AddOrientedBox(new Vector3(TurnedBox.Centre.X, 1f, TurnedBox.Centre.Y), new Vector3(TurnedBox.Half.X, 1f, TurnedBox.Half.Y), TurnedBox.Yaw);
        builder.AddBox(new Vector3(HangingBox.MinX, 1.9f, HangingBox.MinZ), new Vector3(HangingBox.MaxX, 3f, HangingBox.MaxZ));
        builder.AddBox(new Vector3(0f, 2.5f, 0f), new Vector3(16f, 2.7f, 6f)); // ceiling
        builder.AddBox(new Vector3(8f, 0f, 1f), new Vector3(9f, 0.1f, 2f)); // mat
        builder.AddBox(new Vector3(0f, -0.3f, 0f), new Vector3(16f, 0f, 6f)); // floor slab
        return builder.Build();
    }

    [Fact]
    public void TriangulationCoversTheWalkableAreaShrunkByTheRadius()
    {
        NavMesh mesh = BakeJoinedFloors();
        NavMeshTriangulation triangulation = mesh.Triangulation;
        // Points between 0.399 and 0.6 m from an edge or obstacle are asserted neither way. The
        // bake may thus lose up to 0.2 m of walkable ground, but may not gain more than a
        // millimetre.
        const float Margin = 0.2f;
        int mustBeOn = 0, mustBeOff = 0;

        // The grid reaches 1 m beyond the floors on each side, so points outside them are tested
        // too.
        for (float x = -1f; x <= 17f; x += 0.05f)
        {
            for (float z = -1f; z <= 7f; z += 0.05f)
            {
                var p = new Vector2(x, z);
                bool on = NavGeometry.OnTriangulation(triangulation, x, z, 0f);
                if (Clearance(p, Radius + Margin))
                {
                    mustBeOn++;
                    Assert.True(on, $"({x:F2}, {z:F2}) is walkable but not on the mesh");
                }
                else if (!Clearance(p, Radius - 1e-3f))
                {
                    mustBeOff++;
                    Assert.False(on, $"({x:F2}, {z:F2}) is within the radius of an edge or obstacle but on the mesh");
                }
            }
        }

        // Both classes must be well populated for the check to mean anything.
        Assert.True(mustBeOn > 10_000, $"{mustBeOn} walkable samples");
        Assert.True(mustBeOff > 15_000, $"{mustBeOff} blocked samples");
        Assert.Equal(1, mesh.LevelCount);
        // A single component shows that the three floors merged and that no obstacle cuts off a
        // part.
        Assert.Equal(1, mesh.ComponentCount);
    }

    [Fact]
    public void TouchingFloorsJoinWithoutASeam()
    {
        NavMesh mesh = BakeJoinedFloors();
        var path = new NavPath();

        // From the first rectangle, across both seams, into the triangle.
        mesh.CalculatePath(new Vector3(1f, 0f, 5f), new Vector3(12.8f, 0f, 0.8f), path);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Had each floor been shrunk by the radius on its own, this point would lie 0.4 m from the
        // mesh, and a search of 0.01 m would miss it.
        Assert.True(mesh.SamplePosition(new Vector3(6f, 0f, 2f), 0.01f, out _), "seam between the rectangles");
        Assert.True(mesh.SamplePosition(new Vector3(12f, 0f, 1f), 0.01f, out _), "seam between rectangle and triangle");
    }

    /// <summary>Exact clearance from the outside of the floors and from each blocking obstacle.</summary>
    private static bool Clearance(Vector2 p, float r)
    {
        // The ceiling, the mat and the slab are left out because they must not block.
        if (NavGeometry.PointToWall(p, StandingWall) < r || NavGeometry.PointToWall(p, HangingBox) < r)
        {
            return false;
        }

        // Into the turned box's own frame: its local X is world (cos, -sin), its local Z world (sin, cos).
        float yaw = TurnedBox.Yaw * MathF.PI / 180f;
        Vector2 d = p - TurnedBox.Centre;
        // This undoes the yaw. At 30 degrees the offset (0.866, -0.5), one unit along the box's
        // own X, becomes (0.75 + 0.25, 0.433 - 0.433) = (1, 0).
        var local = new Vector2(d.X * MathF.Cos(yaw) - d.Y * MathF.Sin(yaw), d.X * MathF.Sin(yaw) + d.Y * MathF.Cos(yaw));
        if (NavGeometry.PointToWall(local, new Wall(-TurnedBox.Half.X, -TurnedBox.Half.Y, TurnedBox.Half.X, TurnedBox.Half.Y)) < r)
        {
            return false;
        }

        if (!OnFloors(p))
        {
            return false;
        }

        // The ring is tested against all floors together, so a seam between two floors does not
        // count as an edge. With 64 points and a radius of 0.6 m, a straight edge can slip between
        // two of them by less than a millimetre.
        for (int k = 0; k < 64; k++)
        {
            float a = 2f * MathF.PI * k / 64f;
            if (!OnFloors(p + r * new Vector2(MathF.Cos(a), MathF.Sin(a))))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Shared edges belong to both neighbours, so no gap opens at x = 6 or x = 12. The last case is
    /// the triangle, whose slanted side runs along x + z = 16.
    /// </summary>
    private static bool OnFloors(Vector2 p) =>
        (p.X >= 0f && p.X <= 6f && p.Y >= 0f && p.Y <= 6f)
        || (p.X >= 6f && p.X <= 12f && p.Y >= 0f && p.Y <= 4f)
        || (p.X >= 12f && p.Y >= 0f && p.X + p.Y <= 16f);

    [Fact]
    public void FloorLevelsAtDifferentHeightsStaySeparate()
    {
        // A hall 4 m above the ground floor, its slab between them and a wall splitting the hall only.
        var builder = new NavMeshBuilder { AgentRadius = 0.5f };
        builder.AddFloor(NavFloor.Rectangle(0f, 0f, 10f, 10f, 0f));
        builder.AddFloor(NavFloor.Rectangle(0f, 0f, 10f, 10f, 4f));
        // The slab's top is level with the hall floor, and its underside leaves 3.8 m of headroom
        // below.
        builder.AddBox(new Vector3(0f, 3.8f, 0f), new Vector3(10f, 4f, 10f));
        builder.AddBox(new Vector3(4.9f, 4f, 0f), new Vector3(5.1f, 7f, 10f));
        NavMesh mesh = builder.Build();
        var path = new NavPath();

        Assert.Equal(2, mesh.LevelCount);
        // One part for the ground floor and two for the hall, which its wall cuts in half.
        Assert.Equal(3, mesh.ComponentCount);

        Assert.True(mesh.SamplePosition(new Vector3(5f, 0.5f, 5f), 1f, out NavHit low));
        Assert.Equal(new Vector3(5f, 0f, 5f), low.Position);
        // The point is 0.5 m below the hall and 0.5 m from its nearest walkable edge, x = 4.9 -
        // 0.5 = 4.4, so about 0.71 m away and within reach. The ground floor, 3.5 m down, is not.
        Assert.True(mesh.SamplePosition(new Vector3(4.9f, 3.5f, 5f), 1f, out NavHit high));
        Assert.Equal(4f, high.Position.Y);
        Assert.Equal(4.4f, high.Position.X, 3);

        mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(9f, 0f, 9f), path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Start and end only: the hall's wall must not bend a path on the ground floor.
        Assert.Equal(2, path.CornerCount);

        mesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(9f, 4f, 9f), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // With no way up, the path ends on the ground directly below the goal.
        Assert.Equal(new Vector3(9f, 0f, 9f), path.Corners[^1]);

        mesh.CalculatePath(new Vector3(1f, 4f, 1f), new Vector3(9f, 4f, 9f), path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // Start and goal are on the same level but on opposite sides of the wall, so the path
        // stops at the near side without dropping to the ground floor.
        Assert.All(path.Corners.ToArray(), c => Assert.Equal(4f, c.Y));
        Assert.Equal(4.4f, path.Corners[^1].X, 3);
    }

    [Fact]
    public void NoFloorsGiveAnEmptyMeshThatAnswersEveryQuery()
    {
        NavMesh mesh = new NavMeshBuilder().Build();
        var path = new NavPath();

        Assert.Equal(0, mesh.PolygonCount);
        Assert.Equal(0, mesh.Triangulation.TriangleCount);
        Assert.False(mesh.SamplePosition(Vector3.Zero, 100f, out _));
        Assert.False(mesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        // On an empty mesh Raycast answers true while the other two queries answer false.
        Assert.True(mesh.Raycast(Vector3.Zero, Vector3.One, out _));
    }

    [Fact]
    public void AWalkwayNarrowerThanTheAgentIsClosed()
    {
        // A 0.8 m gap between two rooms passes a 0.3 m agent but not a 0.5 m one.
        static NavMesh Bake(float radius) => NavGeometry.Bake(0f, 0f, 10f, 10f, radius,
            new Wall(4.9f, 0f, 5.1f, 4.6f), new Wall(4.9f, 5.4f, 5.1f, 10f));

        // The 0.8 m gap loses the radius on both sides: 0.8 - 0.6 leaves 0.2 m open, while 0.8 -
        // 1.0 leaves nothing.
        Assert.Equal(1, Bake(0.3f).ComponentCount);
        Assert.Equal(2, Bake(0.5f).ComponentCount);
    }

    /// <summary>
    /// Each case spoils one setting. NaN has its own because a plain test for a value below zero
    /// lets it through.
    /// </summary>
    public static TheoryData<Action<NavMeshBuilder>> InvalidSettings => new()
    {
        b => b.AgentRadius = -0.1f,
        b => b.AgentRadius = float.NaN,
        b => b.AgentHeight = 0f,
        b => b.MaxClimb = 2f,
        b => b.CellSize = 0.001f,
        b => b.CellSize = 5f,
    };

    [Theory]
    [MemberData(nameof(InvalidSettings))]
    public void OutOfRangeSettingsAreRefused(Action<NavMeshBuilder> change)
    {
        var builder = new NavMeshBuilder();
        builder.AddFloor(NavFloor.Rectangle(0f, 0f, 1f, 1f, 0f));
        // The change runs outside the assertion, so the setters must accept the bad value and
        // Build must be what refuses it.
        change(builder);

        Assert.Throws<InvalidOperationException>(() => builder.Build());
    }

    [Fact]
    public void ALevelTooLargeForTheCellSizeIsRefused()
    {
        // A 1000 m side at 0.05 m is 20,000 cells, or 400 million for the level.
        var builder = new NavMeshBuilder { CellSize = 0.05f };
        builder.AddFloor(NavFloor.Rectangle(0f, 0f, 1000f, 1000f, 0f));

        Assert.Throws<InvalidOperationException>(() => builder.Build());
    }

    /// <summary>
    /// In order: too few points, three points in a line with no area, a corner at (2, 1) that dents
    /// inward, and a coordinate that is not a number.
    /// </summary>
    public static TheoryData<Vector2[]> BadPolygons => new()
    {
        new Vector2[] { new(0f, 0f), new(1f, 0f) },
        new Vector2[] { new(0f, 0f), new(1f, 0f), new(2f, 0f) },
        new Vector2[] { new(0f, 0f), new(4f, 0f), new(4f, 4f), new(2f, 1f), new(0f, 4f) },
        new Vector2[] { new(0f, 0f), new(float.NaN, 0f), new(0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(BadPolygons))]
    public void FloorsMustBeConvexPolygonsWithArea(Vector2[] outline)
    {
        // The floor refuses the outline when it is created, before any builder sees it.
        Assert.Throws<ArgumentException>(() => NavFloor.Polygon(outline, 0f));
    }

    [Fact]
    public void EmptyFloorRectanglesAreRefused()
    {
        // The width is zero and the depth 5, so one flat side is enough for refusal.
        Assert.Throws<ArgumentException>(() => NavFloor.Rectangle(0f, 0f, 0f, 5f, 0f));
    }
}
