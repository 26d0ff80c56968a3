using System.Numerics;
using Greyhalls.Platform.Navigation;

namespace Greyhalls.Tests.Platform.Navigation;

public sealed class NavMeshSamplingTests
{
    // Floor 10 x 10 with a wall across x = 5 for z up to 7; radius 0.5 leaves [0.5, 9.5] minus [4.4, 5.6] x [0, 7.5].
    private static readonly NavMesh Mesh = NavGeometry.Bake(0f, 0f, 10f, 10f, 0.5f, new Wall(4.9f, 0f, 5.1f, 7f));

    [Theory]
    [InlineData(2f, 0f, 2f, 0.1f, true, 2f, 0f, 2f)] // on the mesh
    [InlineData(2f, 1.5f, 2f, 1.5f, true, 2f, 0f, 2f)] // straight above, exactly at the limit
    [InlineData(2f, 1.5f, 2f, 1.49f, false, 0f, 0f, 0f)] // straight above, just beyond it
    [InlineData(-1f, 0f, 3f, 1.6f, true, 0.5f, 0f, 3f)] // beside the floor: onto its shrunk edge
    [InlineData(-1f, 0f, 3f, 1.4f, false, 0f, 0f, 0f)]
    [InlineData(4.8f, 0f, 3f, 1f, true, 4.4f, 0f, 3f)] // inside the wall's clearance: the nearer side
    [InlineData(5.2f, 0f, 3f, 1f, true, 5.6f, 0f, 3f)]
    [InlineData(5f, 0f, 7.2f, 1f, true, 5f, 0f, 7.5f)] // the wall's end is nearer than its sides
    [InlineData(11f, 3f, 11f, 3.7f, true, 9.5f, 0f, 9.5f)] // a corner, 3.674 m away in three dimensions
    [InlineData(11f, 3f, 11f, 3.6f, false, 0f, 0f, 0f)]
    [InlineData(60f, 0f, 60f, 50f, false, 0f, 0f, 0f)]
    public void SamplingFindsTheNearestPointWithinTheDistanceOnly(
        float x, float y, float z, float maxDistance, bool found, float ex, float ey, float ez)
    {
        var source = new Vector3(x, y, z);

        Assert.Equal(found, Mesh.SamplePosition(source, maxDistance, out NavHit hit));

        Assert.Equal(found, hit.Hit);
        if (found)
        {
            Assert.Equal(ex, hit.Position.X, 3);
            Assert.Equal(ey, hit.Position.Y, 3);
            Assert.Equal(ez, hit.Position.Z, 3);
            Assert.Equal(Vector3.Distance(source, hit.Position), hit.Distance, 4);
            Assert.True(hit.Distance <= maxDistance);
            Assert.InRange(hit.Polygon, 0, Mesh.PolygonCount - 1);
        }
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void NegativeOrUndefinedDistanceFindsNothing(float maxDistance)
    {
        Assert.False(Mesh.SamplePosition(new Vector3(2f, 0f, 2f), maxDistance, out _));
    }

    [Fact]
    public void SamplingAgreesWithAnExhaustiveSearchAcrossALargeMesh()
    {
        // Many small rectangles spread over buckets, so the ring search's early exit is exercised.
        var builder = new NavMeshBuilder { AgentRadius = 0.3f };
        builder.AddFloor(NavFloor.Rectangle(0f, 0f, 120f, 80f, 0f));
        var random = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            float x = random.NextSingle() * 118f, z = random.NextSingle() * 78f;
            builder.AddBox(new Vector3(x, 0f, z), new Vector3(x + 0.2f + random.NextSingle() * 3f, 3f, z + 0.2f + random.NextSingle() * 3f));
        }

        NavMesh mesh = builder.Build();
        for (int i = 0; i < 400; i++)
        {
            var source = new Vector3(random.NextSingle() * 160f - 20f, random.NextSingle() * 4f - 2f, random.NextSingle() * 120f - 20f);
            float best = float.PositiveInfinity;
            foreach (NavPolygon p in mesh.Polygons)
            {
                best = MathF.Min(best, Vector3.Distance(source, p.ClosestPoint(source)));
            }

            bool found = mesh.SamplePosition(source, 8f, out NavHit hit);
            Assert.Equal(best <= 8f, found);
            if (found)
            {
                Assert.Equal(best, hit.Distance, 4);
            }
        }
    }
}
