namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The real game in a window, played by a script: walk from the start of the first level into its
/// first checkpoint, step into the pit beside it, die, and wake up at the checkpoint.
/// </summary>
[Collection(GameProcess.Collection)]
public sealed class DeathAndCheckpointTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public DeathAndCheckpointTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void Falling_into_the_pit_fades_out_names_the_death_and_restarts_at_the_checkpoint()
    {
        string? why = GameProcess.WhyNoDisplay();
        MachineRequirements.SkipOrFail(why);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // The start faces north up a corridor; the first checkpoint is two cells ahead and the pit
        // lies one cell to its east.
        string script = $"""
            0.8  screenshot {Shot("corridor")}
            1.0  axis Vertical 1
            3.9  axis Vertical 0
            4.2  look 18 0
            4.4  axis Vertical 1
            5.6  axis Vertical 0
            7.4  screenshot {Shot("death")}
            11.5 screenshot {Shot("respawn")}
            12   quit
            """;
        string scriptPath = Path.Combine(dir, "route.txt");
        File.WriteAllText(scriptPath, script);
        var r = GameProcess.Run(["--data-dir", GameProcess.IntroSeen(Path.Combine(dir, "data")), "--scene", "Level1", "--script", scriptPath], TimeSpan.FromSeconds(180));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        string log = File.ReadAllText(Path.Combine(dir, "data", "Player.log"));

        // Died once, and the restarted level put the player back at checkpoint 1.
        int death = log.IndexOf("ZVEK: lastCheckpoint: (3.75, 0.95, 8.75)", StringComparison.Ordinal);
        Assert.True(death >= 0, "the level never restarted from the first checkpoint:\n" + log);
        Assert.Contains("ZVEK: checkpoint Found!", log[death..]);
        Assert.Contains("ZVEK: Checkpoint spawnPosition: (3.75, 0.95, 8.75)", log[death..]);

        var corridor = PngImage.Load(Shot("corridor"));
        var deathShot = PngImage.Load(Shot("death"));
        var respawn = PngImage.Load(Shot("respawn"));
        Assert.True(corridor.DistinctColours() > 40, "the corridor is nearly one colour");
        // The death screen is black but for its message in the middle.
        Assert.True(deathShot.MeanLuminance() < corridor.MeanLuminance(), "the death screen is not darker than the corridor");
        Assert.True(deathShot.BrightPixels(0.35, 0.65, 0.3, 0.7) > 200, "no message in the middle of the death screen");
        Assert.True(respawn.DistinctColours() > 40, "nothing visible after the restart");
    }
}
