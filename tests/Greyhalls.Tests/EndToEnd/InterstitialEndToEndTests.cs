namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The real game in a window, left alone in the first level until its first tip card: the card comes
/// after its 150 seconds, the level is frozen behind it, and its close button, clicked, gives play back.
/// </summary>
/// <remarks>
/// The input script's clock is the game's unscaled one, which goes on while the card freezes play,
/// so the script can see the card, walk against it and click it away. It takes the card's own time:
/// about two and a half minutes.
/// </remarks>
[Collection(GameProcess.Collection)]
public sealed class InterstitialEndToEndTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public InterstitialEndToEndTests()
    {
        Directory.CreateDirectory(dir);
        Directory.CreateDirectory(Shots);
    }

    public void Dispose() => Directory.Delete(dir, true);

    // Kept after the run, to be looked at.
    private static readonly string Shots = Path.Combine(Path.GetTempPath(), "greyhalls-interstitial-shots");

    private static string Shot(string name) => Path.Combine(Shots, name + ".png");

    [SkippableFact]
    public void The_card_comes_in_the_first_level_after_its_time_freezes_play_and_its_button_gives_play_back()
    {
        MachineRequirements.SkipOrFail(GameProcess.WhyNoDisplay());
        // At 1280x720 the card's button sits at the bottom of its panel, centred near (640, 506).
        // The walk held while the card is up must not move the player; the one after it must.
        string script = Path.Combine(dir, "card.txt");
        File.WriteAllText(script, $"""
            149.0 screenshot {Shot("before")}
            150.4 axis Vertical 1
            151.5 screenshot {Shot("card")}
            155.0 axis Vertical 0
            155.2 screenshot {Shot("offered")}
            155.5 click 640 506
            156.3 screenshot {Shot("after")}
            156.4 axis Vertical 1
            157.6 screenshot {Shot("walked")}
            157.7 quit
            """);
        string data = Path.Combine(dir, "data");
        var r = GameProcess.Run(["--data-dir", data, "--scene", "Level1", "--script", script], TimeSpan.FromSeconds(300));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.DoesNotContain("Exception", File.ReadAllText(Path.Combine(data, "Player.log")));

        var before = PngImage.Load(Shot("before"));
        var card = PngImage.Load(Shot("card"));
        var offered = PngImage.Load(Shot("offered"));
        var after = PngImage.Load(Shot("after"));
        var walked = PngImage.Load(Shot("walked"));
        // The tip across the middle of the screen.
        Assert.True(card.BrightPixels(0.2, 0.8, 0.4, 0.52) > before.BrightPixels(0.2, 0.8, 0.4, 0.52) + 300, "no tip card after 150 seconds");
        Assert.True(card.MeanLuminance() < before.MeanLuminance() / 2, "the card does not cover the level");
        Assert.True(offered.BrightPixels(0.4, 0.6, 0.67, 0.73) > card.BrightPixels(0.4, 0.6, 0.67, 0.73) + 50, "no close button after the countdown");
        // Closed: the level is back as it was left, although a walk was held for five seconds behind the card ...
        Assert.True(MeanDifference(before, after) < 2.0, $"the view after the card differs from the one before it by {MeanDifference(before, after):F2}");
        // ... and play goes on: the next walk moves the view.
        Assert.True(MeanDifference(after, walked) > 5.0, $"walking after the card changed the view by only {MeanDifference(after, walked):F2}");
    }

    private static double MeanDifference(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        long sum = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            sum += Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
        return sum / (3.0 * a.Width * a.Height);
    }
}
