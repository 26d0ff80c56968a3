/*
 * Runs the built game once with no scene or script given, then judges it by what it leaves in a
 * temporary folder: exit code, picture and log.
 */
namespace Greyhalls.Tests.EndToEnd;

/// <summary>The real executable in a window: starts, draws something, exits cleanly.</summary>
[Collection(GameProcess.Collection)]
public sealed class DesktopWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public DesktopWindowTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void Starts_in_the_main_menu_draws_a_picture_takes_a_screenshot_and_exits_zero()
    {
        string? why = GameProcess.WhyNoDisplay();
        MachineRequirements.SkipOrFail(why);
        string shot = Path.Combine(dir, "menu.png");
        // The game ends itself after 2 seconds; the 120 are for a hung run, which is killed with
        // its child processes and throws TimeoutException.
        var r = GameProcess.Run(["--data-dir", Path.Combine(dir, "data"), "--seconds", "2", "--screenshot", shot], TimeSpan.FromSeconds(120));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.True(File.Exists(shot), r.StdErr);
        var img = PngImage.Load(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        // A blank window also gives a 1280x720 file, so size alone proves nothing drawn.
        Assert.True(img.DistinctColours() > 16, $"the picture is nearly a single colour ({img.DistinctColours()} colours)");
        Assert.True(File.Exists(Path.Combine(dir, "data", "Player.log")));
    }
}
