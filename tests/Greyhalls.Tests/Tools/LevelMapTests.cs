using Greyhalls.LevelTools;
using Raylib_cs;

namespace Greyhalls.Tests.Tools;

public sealed class LevelMapTests
{
    // A small level: the start P, checkpoint 1 up a side corridor, the side trip 9, checkpoint 2, and
    // the exit lift E with its landing to the west (its line stands at the cell's west edge).
    private const string Fixture = """
        plan
        #########
        #P.1#..E#
        #.#.#.###
        #...9.2.#
        #########
        end
        Lift LiftExit 17.5 0 8.75 yaw=270
        Monster M 11.25 0 6.25 territory=2.5,2.5,7.5,10
        """;

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Greyhalls.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository's root");
    }

    [Fact]
    public void The_way_visits_the_checkpoints_in_order_skips_side_trips_and_ends_at_the_lift()
    {
        var map = LevelMap.Of(Fixture, "Tiny");
        Assert.Equal("P129", new string(map.Stops.Select(s => s.Ch).ToArray()));
        var way = map.Way.ToList();
        Assert.Equal((1, 1), way[0]);
        Assert.Equal((6, 1), way[^1]); // the landing west of the lift's cell
        int at1 = way.IndexOf((3, 1)), at2 = way.IndexOf((6, 3));
        Assert.True(at1 > 0 && at2 > at1, "checkpoint 1 before checkpoint 2");
        for (int i = 0; i + 1 < way.Count; i++)
        {
            var (c, r) = way[i];
            var (nc, nr) = way[i + 1];
            Assert.True(Math.Abs(nc - c) + Math.Abs(nr - r) <= 1, $"step {i} jumps from ({c}, {r}) to ({nc}, {nr})");
            Assert.NotEqual('#', map.Plan.At(nc, nr));
        }
        // Only the shortest walks, each with both ends: P → 1 is 3 cells, 1 → 2 is 6, 2 → the landing 5.
        Assert.Equal(3 + 6 + 5, way.Count);
    }

    [Fact]
    public void Checkpoint_zero_is_a_stop_after_the_third_and_the_way_goes_through_it()
    {
        // 0 in a dead end off the walk from 3 to the lift's landing at (7, 1).
        var map = LevelMap.Of("""
            plan
            ##########
            #P.1#...E#
            #.#.#.#.##
            #...2.3.0#
            ##########
            end
            Lift LiftExit 20 0 8.75 yaw=270
            """, "Zero");
        Assert.Equal("P1230", new string(map.Stops.Select(s => s.Ch).ToArray()));
        var way = map.Way.ToList();
        int at3 = way.IndexOf((6, 3)), at0 = way.IndexOf((8, 3));
        Assert.True(at3 > 0 && at0 > at3, "the way reaches 0 after 3");
        Assert.Equal((7, 1), way[^1]);
        Assert.Equal(3 + 4 + 3 + 3 + 4, way.Count); // P → 1 → 2 → 3 → 0 → the landing, each walk with both ends
    }

    [Fact]
    public void A_way_cut_by_a_wall_is_refused()
    {
        string cut = Fixture.Replace("#...9.2.#", "#...9#2.#").Replace("#.#.#.###", "#.#.###.#");
        Assert.Throws<FormatException>(() => LevelMap.Of(cut, "Cut"));
    }

    [Fact]
    public void The_picture_has_the_cells_the_way_and_a_legend_strip()
    {
        var map = LevelMap.Of(Fixture, "Tiny");
        string png = Path.Combine(Path.GetTempPath(), $"levelmap-{Guid.NewGuid():N}.png");
        string font = Path.Combine(RepoRoot(), "src/Desktop/Assets/Fonts/DejaVuSans.ttf");
        try
        {
            MapPainter.Save(map, font, png);
            var img = Raylib.LoadImage(png);
            try
            {
                Assert.Equal(9 * LevelMap.Px, img.Width);
                Assert.Equal(5 * LevelMap.Px + 22, img.Height);
                Color At(int x, int y) => Raylib.GetImageColor(img, x, y);
                Assert.Equal(new Color(28, 24, 18, 255), At(2, 2));                       // a wall's corner
                Assert.Equal(new Color(118, 100, 66, 255), At(1 * 12 + 2, 2 * 12 + 2));   // floor off the way (the monster's label lies below it)
                Assert.Equal(new Color(0x40, 0xff, 0x70, 255), At(2 * 12 + 6, 1 * 12 + 6)); // the way, between P and 1
                Assert.Equal(new Color(60, 90, 150, 255), At(7 * 12 + 11, 1 * 12 + 11)); // the lift's shaft, off its mark
            }
            finally { Raylib.UnloadImage(img); }
        }
        finally { File.Delete(png); }
    }
}
