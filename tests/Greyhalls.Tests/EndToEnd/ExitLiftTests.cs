namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The real game in a window, played by a script: from the last checkpoint of the first level
/// along the north corridor of its new halls into the open exit lift at its far end, which closes
/// behind the player, thanks them and records the level as completed in the player file.
/// </summary>
[Collection(GameProcess.Collection)]
public sealed class ExitLiftTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public ExitLiftTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void Walking_into_the_exit_lift_closes_its_doors_records_the_level_and_shows_the_thank_you()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        // The monster keeps to the old maze, far behind this corridor: one run follows the script.
        string run = Path.Combine(dir, "run");
        PlayRoute(run);
        Check(run);
    }

    private static string Shot(string run, string name) => Path.Combine(run, name + ".png");

    private static void PlayRoute(string run)
    {
        string Shot(string name) => ExitLiftTests.Shot(run, name);
        string data = GameProcess.IntroSeen(Path.Combine(run, "data"));
        // A save at the eighth checkpoint, facing east down the corridor whose far end is the lift.
        File.WriteAllText(Path.Combine(data, "Level1.json"),
            "{\"lastCheckpoint\":{\"posX\":111.25,\"posY\":0.95,\"posZ\":141.25,\"verticalAngle\":0,\"horizontalAngle\":90}}");
        // East along the corridor (1.8 m/s), a look at the open lift from its landing, on into the
        // cabin; close the dialog, turn round and watch the doors.
        string script = $"""
            0.5   axis Vertical 1
            19.6  screenshot {Shot("landing")}
            24.5  axis Vertical 0
            24.6  screenshot {Shot("dialog")}
            24.8  tap CloseRateGameDialog
            24.9  look 36 0
            25.0  screenshot {Shot("closing")}
            27.2  screenshot {Shot("closed")}
            27.6  quit
            """;
        string scriptPath = Path.Combine(run, "route.txt");
        File.WriteAllText(scriptPath, script);
        var r = GameProcess.Run(["--data-dir", data, "--scene", "Level1", "--script", scriptPath, "--no-interstitials"], TimeSpan.FromSeconds(180));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
    }

    private static void Check(string run)
    {
        string Shot(string name) => ExitLiftTests.Shot(run, name);
        string data = Path.Combine(run, "data");

        string player = File.ReadAllText(Path.Combine(data, "PlayerData.json"));
        Assert.Contains("\"compleatedLevels\":[\"Level1\"]", player);

        var landing = PngImage.Load(Shot("landing"));
        var dialog = PngImage.Load(Shot("dialog"));
        var closing = PngImage.Load(Shot("closing"));
        var closed = PngImage.Load(Shot("closed"));
        // The lit cabin seen from the landing through its open doors.
        Assert.True(landing.BrightPixels(0.35, 0.65, 0.25, 0.4) > 500, "no lit cabin through the open doors");
        // The dialog's text across the middle of the screen.
        Assert.True(dialog.BrightPixels(0.2, 0.8, 0.35, 0.65) > 2000, "no thank-you message in the middle of the screen");
        // Shut in: the doors have met and the cabin's lights went out behind them.
        Assert.True(closed.MeanLuminance() < closing.MeanLuminance() * 0.85,
            $"the cabin did not go dark when the doors closed ({closed.MeanLuminance():0.0} vs {closing.MeanLuminance():0.0})");
    }
}
