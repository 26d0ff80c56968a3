/*
 * Tests the command line at two levels: CommandLine.Parse called in-process, and the game started
 * as a child process through GameProcess.Run. The process tests judge a run by its exit code and
 * standard error: 0 for a completed run, 1 when no display is available, 2 for a refused flag or
 * script. Tests that need files use GUID-named paths under the temp directory, so parallel or
 * repeated runs do not collide, and remove them in finally blocks.
 */
using Greyhalls.Desktop.Hosting;

namespace Greyhalls.Tests.EndToEnd;

public sealed class CommandLineTests
{
    [Fact]
    public void Flags_are_parsed()
    {
        var o = CommandLine.Parse(["--data-dir", "/tmp/d", "--size", "800x600", "--scene", "Level1", "--seconds", "2.5", "--screenshot", "a.png", "--fullscreen"]);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal("Level1", o.Scene);
        Assert.Equal(2.5, o.Seconds);
        // The relative name is resolved against the current directory, so the option holds an
        // absolute path.
        Assert.Equal(Path.GetFullPath("a.png"), o.Screenshot);
        Assert.True(o.Fullscreen);
        Assert.False(o.NoInterstitials); // interstitials are on unless asked otherwise
        Assert.True(CommandLine.Parse(["--no-interstitials"]).NoInterstitials);
        Assert.Equal(3, CommandLine.Parse(["--screenshot", "x.png"]).Seconds); // a screenshot needs a moment to draw
        Assert.Null(o.FrameRate); // the setting's rate unless asked otherwise
        // Zero is an accepted rate and must stay distinct from null, which means the flag was not
        // given; -1 is refused below.
        Assert.Equal(0, CommandLine.Parse(["--frame-rate", "0"]).FrameRate);
    }

    /// <summary>
    /// The rows cover unknown flags, malformed or out-of-range values, missing or blank values, and
    /// flags that exclude each other. In "--data-dir --headless" the second flag must not be
    /// swallowed as the directory name. Assert.Throws matches the exact type, so an exception
    /// derived from FormatException would fail too.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--seconds", "-1")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--scene")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--windowed", "--fullscreen")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--data-dir", "")]
    [InlineData("--script", "")]
    [InlineData("--screenshot", " ")]
    [InlineData("--frame-rate", "-1")]
    [InlineData("--frame-rate", "fast")]
    [InlineData("--headless", "--frame-rate", "60")]
    public void Bad_command_lines_are_refused(params string[] args) =>
        Assert.Throws<FormatException>(() => CommandLine.Parse(args));

    [Fact]
    public void The_executable_prints_usage_and_fails_on_a_bad_flag()
    {
        var r = GameProcess.Run(["--frobnicate"], TimeSpan.FromSeconds(60), needsDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Unknown option \"--frobnicate\"", r.StdErr);
        Assert.Contains("Usage:", r.StdErr);
    }

    [Fact]
    public void A_script_with_a_misspelt_button_is_refused_with_its_line_and_exit_two()
    {
        string script = Path.Combine(Path.GetTempPath(), "greyhalls-typo-" + Guid.NewGuid().ToString("N") + ".txt");
        string data = Path.Combine(Path.GetTempPath(), "greyhalls-typo-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first line is valid, so the expected ":2:" shows that the error carries the
            // offending line's number, counted from 1, and not merely the start of the script.
            File.WriteAllText(script, "0.5 axis Vertical 1\n1.0 tap Jmup\n");
            var r = GameProcess.Run(["--data-dir", data, "--headless", "--scene", "Level1", "--script", script], TimeSpan.FromSeconds(60), needsDisplay: false);
            Assert.Equal(2, r.ExitCode);
            Assert.Contains($"{script}:2: unknown button \"Jmup\"", r.StdErr);
        }
        finally
        {
            File.Delete(script);
            // Directory.Delete throws when the directory is missing, which can happen if the run
            // is refused before creating it; File.Delete does not throw for a missing file.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_one_and_headless_still_runs()
    {
        string data = Path.Combine(Path.GetTempPath(), "greyhalls-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This run depends on needsDisplay: false leaving the child without a display. It has
            // no --headless flag, so it must stop with exit code 1 instead of running for its
            // second.
            var r = GameProcess.Run(["--data-dir", data, "--seconds", "1"], TimeSpan.FromSeconds(60), needsDisplay: false);
            Assert.Equal(1, r.ExitCode);
            Assert.Contains("no display", r.StdErr);
            var headless = GameProcess.Run(["--data-dir", data, "--headless", "--scene", "Level1", "--seconds", "2"], TimeSpan.FromSeconds(60), needsDisplay: false);
            // Passing StdErr as the message puts the child's own output in the failure report,
            // which a bare exit code comparison would not show.
            Assert.True(headless.ExitCode == 0, headless.StdErr);
            // Two seconds give 120 frames, so a headless run counts 60 frames per requested
            // second.
            Assert.Contains("Headless run ended after 120 frames in scene \"Level1\"", headless.StdErr);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_quit_asked_for_by_the_game_reports_a_pause_first_so_the_level_is_saved()
    {
        string data = Path.Combine(Path.GetTempPath(), "greyhalls-quit-" + Guid.NewGuid().ToString("N"));
        string script = Path.Combine(Path.GetTempPath(), "greyhalls-quit-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // The axis input starts at 0.5 s and the quit comes at 1.5 s, long before the 30 s
            // limit, which at 60 frames per second would be frame 1800.
            File.WriteAllText(script, "0.5 axis Vertical 1\n1.5 quit\n");
            GameProcess.IntroSeen(data);
            var r = GameProcess.Run(["--data-dir", data, "--headless", "--scene", "Level1", "--seconds", "30", "--script", script], TimeSpan.FromSeconds(60), needsDisplay: false);
            Assert.True(r.ExitCode == 0, r.StdErr);
            Assert.DoesNotContain("after 1800 frames", r.StdErr); // it quit early, when asked
            // Read only after the child has exited. If the quit wrote no level file, ReadAllText
            // throws and the test fails here.
            var level = Greyhalls.Game.Persistence.SaveJson.ReadLevel(File.ReadAllText(Path.Combine(data, "Level1.json")));
            Assert.False(level.lastPlayerPosition.IsNull()); // the pause saved where the player stood
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
            File.Delete(script);
        }
    }
}
