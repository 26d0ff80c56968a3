using Greyhalls.LevelTools;

namespace Greyhalls.Tests.Tools;

public sealed class HallsGeneratorTests
{
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Greyhalls.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository's root");
    }

    [Fact]
    public void The_committed_halls_are_what_the_generator_writes()
    {
        // Catches hand edits inside the section and a generator changed without rewriting the level.
        string text = File.ReadAllText(Path.Combine(RepoRoot(), Greyhalls.LevelTools.Program.LevelPath)).Replace("\r\n", "\n");
        var result = HallsGenerator.Generate();
        string fresh = LevelSection.Splice(text, result.Lines, HallsGenerator.Begin, HallsGenerator.End);
        var diff = LevelSection.Compare(fresh, text);
        Assert.True(diff is null,
            $"Level1.txt's halls are stale at line {diff?.FirstLine}: the generator writes \"{diff?.Expected}\", the file has \"{diff?.Actual}\". " +
            "Run `dotnet run --project tools/Greyhalls.LevelTools -- halls`.");
    }

    // Recorded from Python 3.11, each line a fresh random.Random(seed): Random(1717) with getrandbits(32)
    // four times; Random(1717) with random() three times; Random(1717) with randrange(1000) five
    // times, then uniform(-4, 4), randint(1, 3) and shuffle(list(range(10))); Random(2**40 + 5) with
    // getrandbits(64), getrandbits(33), getrandbits(1); Random(0) with getrandbits(32).
    [Fact]
    public void The_stream_matches_the_recorded_outputs()
    {
        var bits = new PythonRandom(1717);
        Assert.Equal([3347393308UL, 740438906UL, 982543654UL, 4048609980UL], Enumerable.Range(0, 4).Select(_ => bits.GetRandBits(32)));

        var rng = new PythonRandom(1717);
        Assert.Equal([0.7793757332294945, 0.2287662770050798, 0.9382842497298243], Enumerable.Range(0, 3).Select(_ => rng.Random()));

        rng = new PythonRandom(1717);
        Assert.Equal([798L, 176L, 234L, 965L, 960L], Enumerable.Range(0, 5).Select(_ => rng.RandRange(0, 1000)));
        Assert.Equal(-2.26462691327436, rng.Uniform(-4, 4));
        Assert.Equal(1L, rng.RandInt(1, 3));
        var list = Enumerable.Range(0, 10).ToList();
        rng.Shuffle(list);
        Assert.Equal([0, 5, 1, 9, 6, 7, 4, 2, 3, 8], list);

        var wide = new PythonRandom((1UL << 40) + 5);
        Assert.Equal(9535518150286577956UL, wide.GetRandBits(64));
        Assert.Equal(5448614569UL, wide.GetRandBits(33));
        Assert.Equal(1UL, wide.GetRandBits(1));
        Assert.Equal(3626764237UL, new PythonRandom(0).GetRandBits(32));
    }

    [Theory]
    // Ties are decided on the exact binary value, then half to even: 2.675 is 2.67499…, 0.125 is exact.
    [InlineData(0.125, "0.12", "0.12")]
    [InlineData(0.375, "0.38", "0.38")]
    [InlineData(2.675, "2.67", "2.67")]
    [InlineData(1.005, "1.00", "1")]
    [InlineData(12.345, "12.35", "12.35")]
    [InlineData(359.995, "360.00", "360")]
    [InlineData(-0.001, "-0.00", "0")]
    [InlineData(-0.0, "-0.00", "0")]
    [InlineData(1e-7, "0.00", "0")]
    [InlineData(-4.0, "-4.00", "-4")]
    [InlineData(151.25, "151.25", "151.25")]
    [InlineData(0.5, "0.50", "0.5")]
    public void Numbers_are_written_as_the_level_expects(double v, string fixedTwo, string level)
    {
        Assert.Equal(fixedTwo, Numbers.Fixed(v, 2));
        Assert.Equal(level, Numbers.Level(v));
    }

    [Theory]
    [InlineData(-3.5, 360, 356.5)]
    [InlineData(725.25, 360, 5.25)]
    [InlineData(360, 360, 0)]
    public void The_remainder_takes_the_divisor_sign(double v, double w, double expected) =>
        Assert.Equal(expected, Numbers.FlooredMod(v, w));

    [Theory]
    [InlineData(-26, 6, -5)]
    [InlineData(-21, 6, -4)]
    [InlineData(-18, 6, -3)]
    [InlineData(17, 6, 2)]
    public void Division_rounds_down(int a, int b, int expected) => Assert.Equal(expected, Numbers.FloorDiv(a, b));

    private const string B = "# begin", E = "# end";

    [Theory]
    // The section is replaced and what follows it kept, one blank line between.
    [InlineData("head\n# begin\nold\n# end\n\n\ntail\n", "head\n# begin\nnew\n# end\n\ntail\n")]
    // The last thing in the file.
    [InlineData("head\n# begin\nold\n# end\n", "head\n# begin\nnew\n# end\n")]
    // No section yet: appended after one blank line.
    [InlineData("head\n\n\n", "head\n\n# begin\nnew\n# end\n")]
    // Windows line ends are read and written back as "\n".
    [InlineData("head\r\n# begin\r\nold\r\n# end\r\ntail\r\n", "head\n# begin\nnew\n# end\n\ntail\n")]
    // The marker of the earlier generator is taken as this section's beginning.
    [InlineData("head\n# ==== The new halls: written by tools/level1-halls.py; change the tool, not these lines ====\nold\n# end\n",
        "head\n# begin\nnew\n# end\n")]
    public void The_section_is_spliced_into_the_file(string text, string expected) =>
        Assert.Equal(expected, LevelSection.Splice(text, [B, "new", E], B, E));

    [Fact]
    public void A_section_without_its_end_is_refused_instead_of_dropping_the_rest() =>
        Assert.Throws<FormatException>(() => LevelSection.Splice("head\n# begin\nold\nobjects below\n", [B, "new", E], B, E));
}
