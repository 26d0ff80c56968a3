namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The window's frames, whose next logic runs while the frame drawn is shaded: a script's screenshot
/// shows the state the logic that asked for it reached, and the real screenshot key, from the display
/// server, saves one picture a press.
/// </summary>
[Collection(GameProcess.Collection)]
public sealed class FrameOrderEndToEndTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public FrameOrderEndToEndTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    // The settings' rate (60 here, which the level's frames make with time to spare: serial frames),
    // and uncapped (the next frame's logic run while the frame drawn is shaded).
    private static string[] Rate(bool uncapped) => uncapped ? ["--frame-rate", "0"] : [];

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_screenshot_asked_for_with_the_pause_shows_the_pause_dialog_and_one_a_moment_before_does_not(bool uncapped)
    {
        MachineRequirements.SkipOrFail(GameProcess.WhyNoDisplay());
        string data = GameProcess.IntroSeen(Path.Combine(dir, "data"));
        // The same script moment for the press and the picture: the picture is of the frame drawn from
        // the logic that opened the dialog, not of the one shaded while that logic ran.
        File.WriteAllText(Path.Combine(dir, "pause.txt"), $"""
            1.5 screenshot {Shot("before")}
            1.6 tap Pause
            1.6 screenshot {Shot("with-pause")}
            """);
        var r = GameProcess.Run(["--data-dir", data, "--scene", "Level1", "--script", Path.Combine(dir, "pause.txt"), "--seconds", "4", .. Rate(uncapped)], TimeSpan.FromSeconds(120));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.True(PngImage.Load(Shot("with-pause")).BrightPixels(0.4, 0.6, 0.25, 0.35) > 100, "no pause heading in the picture asked for with the pause");
        Assert.True(PngImage.Load(Shot("before")).BrightPixels(0.4, 0.6, 0.25, 0.35) < 20, "a pause heading before the pause");
    }

    /// <summary>
    /// F12 held over many frames, then tapped twice, from the display server: three pictures, each of
    /// the level, in the data folder's Screenshots; a press seen twice would make more, one lost fewer.
    /// </summary>
    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_screenshot_key_saves_one_picture_of_the_level_a_press(bool uncapped)
    {
        MachineRequirements.SkipOrFail(GameProcess.WhyNoDisplay());
        string? xdotool = GameProcess.FindOnPath("xdotool");
        string? import = GameProcess.FindOnPath("import");
        string? compare = GameProcess.FindOnPath("compare");
        string? convert = GameProcess.FindOnPath("convert");
        MachineRequirements.SkipOrFail(xdotool == null || import == null || compare == null || convert == null ? "xdotool and ImageMagick (import, compare, convert) are needed" : null);
        string data = GameProcess.IntroSeen(Path.Combine(dir, "data"));
        string probe = Shot("probe"), probe2 = Shot("probe2");
        string log = Path.Combine(data, "Player.log");
        // An earlier run's picture is kept, not written over.
        Directory.CreateDirectory(Path.Combine(data, "Screenshots"));
        File.WriteAllText(Path.Combine(data, "Screenshots", "screenshot000.png"), "kept");
        string script = $$"""
            dotnet "$0" --data-dir "{{data}}" --scene Level1 --seconds 120 {{string.Join(" ", Rate(uncapped))}} &
            game=$!
            wait_for() { end=$(($(date +%s) + $2)); while [ "$(date +%s)" -lt $end ] && ! eval "$1"; do sleep 0.1; done; }
            # a picture of more than one colour that stays the same over half a second (the level's fade over)
            steady() {
              {{import}} -window root "{{probe}}"; sleep 0.5; {{import}} -window root "{{probe2}}"
              [ "$({{convert}} "{{probe2}}" -colorspace Gray -format '%[fx:standard_deviation > 0.02]' info:)" = 1 ] &&
              [ "$({{compare}} -metric RMSE "{{probe}}" "{{probe2}}" null: 2>&1 | tr -d '()' | awk '{ print ($2 < 0.01) }')" = 1 ]
            }
            window=$({{xdotool}} search --sync --onlyvisible --name '^Greyhalls$' | head -n 1)
            {{xdotool}} windowfocus --sync "$window"
            wait_for 'grep -q "ZVEK: Load Start" "{{log}}" 2>/dev/null' 45
            wait_for steady 30
            {{xdotool}} keydown F12; sleep 0.6; {{xdotool}} keyup F12
            sleep 0.4
            {{xdotool}} keydown F12; sleep 0.15; {{xdotool}} keyup F12
            sleep 0.4
            {{xdotool}} keydown F12; sleep 0.15; {{xdotool}} keyup F12
            wait_for '[ "$(grep -c "Screenshot saved to" "{{log}}")" -ge 3 ]' 30
            # Room for a doubled press to show.
            sleep 1
            kill $game
            wait $game
            rc=$?
            [ $rc -eq 143 ] || [ $rc -eq 0 ]
            """;
        var r = GameProcess.RunShell(script, TimeSpan.FromSeconds(150));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var shots = Directory.GetFiles(Path.Combine(data, "Screenshots")).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(["screenshot000.png", "screenshot001.png", "screenshot002.png", "screenshot003.png"], shots);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(data, "Screenshots", "screenshot000.png")));
        foreach (var name in shots.Skip(1))
        {
            var picture = PngImage.Load(Path.Combine(data, "Screenshots", name!));
            Assert.Equal((1280, 720), (picture.Width, picture.Height));
            // The lit corridor of the start: lamps bright over a dim maze, not a blank window.
            int bright = picture.BrightPixels(0, 1, 0, 1), colours = picture.DistinctColours();
            Assert.True(bright > 1000 && colours > 50, $"{name} is not a picture of the level: {bright} bright pixels, {colours} colours");
        }
    }
}
