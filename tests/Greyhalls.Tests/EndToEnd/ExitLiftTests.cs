namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The real game in a window, played by a script: from the third checkpoint of the first level
/// along the east corridor into the open exit lift, which closes behind the player, thanks them
/// and records the level as completed in the player file.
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
        // The level's monster appears at random in the east of the level, where this route runs; a
        // run in which it finds and strikes the player no longer follows the script, so it is played
        // again (in a fresh folder, with a fresh draw of the monster) up to four times in all.
        const int attempts = 4;
        for (int attempt = 1; attempt <= attempts; attempt++)
        {
            string run = Path.Combine(dir, "run" + attempt);
            if (PlayRoute(run) == Outcome.Struck && attempt < attempts) continue;
            Check(run);
            return;
        }
    }

    private enum Outcome { Played, Struck }

    private static string Shot(string run, string name) => Path.Combine(run, name + ".png");

    private static Outcome PlayRoute(string run)
    {
        string Shot(string name) => ExitLiftTests.Shot(run, name);
        string data = GameProcess.IntroSeen(Path.Combine(run, "data"));
        // A save at the third checkpoint, facing east toward the corridor that leads to the lift.
        File.WriteAllText(Path.Combine(data, "Level1.json"),
            "{\"lastCheckpoint\":{\"posX\":56.25,\"posY\":0.95,\"posZ\":23.75,\"verticalAngle\":0,\"horizontalAngle\":90}}");
        // East to the corridor, right (south) to the landing, right (west) into the cabin; close the
        // dialog, turn round and watch the doors.
        string script = $"""
            0.5   axis Vertical 1
            6.1   axis Vertical 0
            6.2   look 18 0
            6.3   axis Vertical 1
            10.65 axis Vertical 0
            10.75 look 18 0
            10.8  screenshot {Shot("landing")}
            10.85 axis Vertical 1
            12.85 axis Vertical 0
            13.0  screenshot {Shot("dialog")}
            13.2  tap CloseRateGameDialog
            13.3  look 36 0
            13.4  screenshot {Shot("closing")}
            15.6  screenshot {Shot("closed")}
            16.0  quit
            """;
        string scriptPath = Path.Combine(run, "route.txt");
        File.WriteAllText(scriptPath, script);
        var r = GameProcess.Run(["--data-dir", data, "--scene", "Level1", "--script", scriptPath], TimeSpan.FromSeconds(180));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        return log.Contains("Monster: the blow lands", StringComparison.Ordinal) ? Outcome.Struck : Outcome.Played;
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
