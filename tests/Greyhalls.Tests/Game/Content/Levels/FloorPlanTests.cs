using System.Numerics;
using Greyhalls.Game.Content.Levels;

namespace Greyhalls.Tests.Game.Content.Levels;

public sealed class FloorPlanTests
{
    private const string Small = """
        name Tiny
        cell 2
        height 3
        plan
        ####
        #P_#
        #=c#
        ####
        end
        Box Box1 1 0.5 2 size=1,1,1
        """;

    [Fact]
    public void Plan_cells_objects_and_coordinates_are_read()
    {
        var p = FloorPlan.Parse(Small, "tiny.txt");
        Assert.Equal("Tiny", p.Name);
        Assert.Equal((4, 4), (p.Width, p.Depth));
        Assert.Equal('P', p.At(1, 1));
        Assert.Equal('#', p.At(-1, 0)); // outside is wall
        // Row 0 is the north edge: the cell in row 1 lies at z = (4 - 1 - 0.5) * 2.
        Assert.Equal(new Vector3(3, 0, 5), p.CellCentre(1, 1));
        var box = Assert.Single(p.Objects);
        Assert.Equal(("Box", "Box1"), (box.Kind, box.Name));
        Assert.Equal(new Vector3(1, 1, 1), box.Vector("size", Vector3.Zero));
    }

    [Theory]
    [InlineData("plan\n#?#\nend", "unknown cell '?'")]
    [InlineData("plan\n###", "no \"end\"")]
    [InlineData("cell x\nplan\n#\nend", "not a number")]
    [InlineData("plan\n#\nend\nBox A 1 2", "needs 4 values")]
    [InlineData("plan\n#\nend\nBox A 1 2 3\nBox A 4 5 6", "used twice")]
    [InlineData("plan\n#\nend\nBox A 1 2 3 size", "key=value")]
    [InlineData("plan at 1 1\n#\nend", "takes no \"at\"")]
    [InlineData("plan\n###\nend\nplan\n#\nend", "plan at COL ROW")]
    [InlineData("plan\n###\nend\nplan at 1 x\n#\nend", "not a whole number")]
    [InlineData("plan\n###\nend\nplan at -1 0\n#\nend", "west or south")]
    [InlineData("plan\n###\nend\nplan at 0 0\n#\n#\nend", "west or south")]
    [InlineData("plan\n#.#\nend\nplan at 1 0\nL\nend", "puts 'L' where another block has '.'")]
    [InlineData("plan\n###\nend\nplan at 0 -1\n#?\nend", "block row 1, column 2: unknown cell '?'")]
    public void Bad_plans_are_refused_with_the_place_of_the_fault(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => FloorPlan.Parse(text, "bad.txt"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("bad.txt", e.Message);
    }

    [Fact]
    public void Geometry_closes_every_open_cell_and_merges_solids()
    {
        var p = FloorPlan.Parse(Small, "tiny.txt");
        var g = LevelGeometry.Build(p);
        // Every open cell has a solid below its floor and above its ceiling; the ring of walls
        // merges into few boxes.
        Assert.True(g.Solids.Count < 16, $"{g.Solids.Count} boxes");
        bool SolidAt(Vector3 q) => g.Solids.Any(b => Math.Abs(q.X - b.Center.X) <= b.Size.X / 2 && Math.Abs(q.Y - b.Center.Y) <= b.Size.Y / 2 && Math.Abs(q.Z - b.Center.Z) <= b.Size.Z / 2);
        Assert.True(SolidAt(new Vector3(3, -0.1f, 5)));            // under the start cell
        Assert.False(SolidAt(new Vector3(3, 1f, 5)));              // open air
        Assert.False(SolidAt(new Vector3(5, -10f, 5)));            // the pit's shaft is open
        Assert.True(SolidAt(new Vector3(3, CellKinds.LedgeHeight - 0.1f, 3)));   // the ledge
        Assert.True(SolidAt(new Vector3(5, CellKinds.LowCeiling + 0.1f, 3)));    // the low ceiling
        Assert.True(SolidAt(new Vector3(0.5f, 1f, 5)));            // the outer wall
        // Every triangle faces the open space it borders: its normal points away from solid matter.
        foreach (var chunk in g.Chunks)
        {
            var m = chunk.Mesh;
            for (int i = 0; i < m.Indices.Length; i += 3)
            {
                Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
                var n = m.Normals[m.Indices[i]];
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) > 0, "winding disagrees with the normal");
                var centre = (a + b + c) / 3f;
                Assert.False(SolidAt(centre + n * 0.05f), $"{chunk.Surface} face at {centre} faces into solid matter");
            }
        }
    }

    // A second block north-east of the first, sharing its top-right wall corner: the first block's
    // cells keep their places, the shared wall takes the doorway either block cuts into it, a space
    // leaves a cell to the other block and what no block covers is wall.
    private const string TwoBlocks = """
        cell 2
        plan
        ####
        #P.#
        ####
        end
        plan at 2 -2
        ####
        #L.#
        #. #
         .##
        end
        """;

    [Fact]
    public void Further_blocks_join_the_first_without_moving_it()
    {
        var one = FloorPlan.Parse("cell 2\nplan\n####\n#P.#\n####\nend", "one.txt");
        var two = FloorPlan.Parse(TwoBlocks, "two.txt");
        Assert.Equal((6, 5), (two.Width, two.Depth));
        Assert.All(two.Rows, r => Assert.Equal(6, r.Length));
        string[] expected = ["  ####", "  #L.#", "###.##", "#P..##", "######"];
        Assert.Equal(expected.Select(r => r.Replace(' ', '#')), two.Rows);
        // The start cell lies where it lay in the first block alone.
        var (c1, r1) = one.CellsOf('P').Single();
        var (c2, r2) = two.CellsOf('P').Single();
        Assert.Equal(one.CellCentre(c1, r1), two.CellCentre(c2, r2));
        // The doorway through the shared wall is open from the start cell to the lamp cell.
        var g = LevelGeometry.Build(two);
        bool SolidAt(Vector3 q) => g.Solids.Any(b => Math.Abs(q.X - b.Center.X) < b.Size.X / 2 && Math.Abs(q.Y - b.Center.Y) < b.Size.Y / 2 && Math.Abs(q.Z - b.Center.Z) < b.Size.Z / 2);
        Assert.False(SolidAt(two.CellCentre(3, 2, 1f)), "the doorway in the shared wall is blocked");
        Assert.True(SolidAt(two.CellCentre(4, 2, 1f)), "the space in the second block did not leave the first block's wall standing");
    }

    public static TheoryData<string> Levels => new() { "MainMenu", "LobbyHall", "Level1", "Level2", "Level8" };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Shipped_level_files_parse_with_rectangular_plans(string name)
    {
        var p = LevelFiles.Load(name);
        Assert.Equal(name, p.Name);
        Assert.All(p.Rows, r => Assert.Equal(p.Width, r.Length));
        Assert.Single(p.CellsOf('P'));
    }
}
