namespace Greyhalls.Tests.EndToEnd;

/// <summary>The real game from its main menu: "New Game" is clicked and the first level opens.</summary>
[Collection(GameProcess.Collection)]
public sealed class MenuToLevelTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public MenuToLevelTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void New_game_from_the_menu_shows_its_message_plays_the_intro_and_hands_the_player_the_level()
    {
        string? why = GameProcess.WhyNoDisplay();
        MachineRequirements.SkipOrFail(why);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // "New Game" is the first button of the menu's column; at 1280x720 its centre is near (233, 306).
        // The level opens about 2 s after the click, and its intro hands over about 27 s later (a
        // little more on a slow machine, whose frames each end a wait late).
        File.WriteAllText(Path.Combine(dir, "menu.txt"), $"""
            1.0 screenshot {Shot("menu")}
            1.2 click 233 306
            2.6 screenshot {Shot("message")}
            8.0 screenshot {Shot("lift")}
            36.0 screenshot {Shot("handover")}
            36.2 axis Vertical 1
            38.0 axis Vertical 0
            38.2 screenshot {Shot("walked")}
            38.4 quit
            """);
        string data = Path.Combine(dir, "data");
        var r = GameProcess.Run(["--data-dir", data, "--script", Path.Combine(dir, "menu.txt")], TimeSpan.FromSeconds(240));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Contains("ZVEK: Load Start", log); // the first level's player was placed
        Assert.Contains("ZVEK: horizontalAngle", log); // and given control when the intro ended
        Assert.Contains("\"Level1\"", File.ReadAllText(Path.Combine(data, "preferences.json")));
        var player = Greyhalls.Game.Persistence.SaveJson.ReadPlayer(File.ReadAllText(Path.Combine(data, "PlayerData.json")));
        Assert.True(player.introSceneShowed, "the quit after the intro did not save it as seen");

        var message = PngImage.Load(Shot("message"));
        Assert.True(message.BrightPixels(0.3, 0.7, 0.35, 0.6) > 200, "no message in the middle of the screen");
        Assert.True(message.MeanLuminance() < 20, "the message is not shown on black");
        var lift = PngImage.Load(Shot("lift"));
        Assert.True(lift.DistinctColours() > 40 && lift.MeanLuminance() > 4, "the lift's cabin is not visible");
        // The stats bars at the top left are back once the player has control.
        var handover = PngImage.Load(Shot("handover"));
        Assert.True(handover.BrightPixels(0.02, 0.26, 0.03, 0.12) > 200, "no stats bars after the intro");
        Assert.True(ChangedPixels(handover, PngImage.Load(Shot("walked"))) > 0.2, "the player did not walk after the intro");
    }

    /// <summary>The share of pixels that differ clearly between two pictures of the same size.</summary>
    private static double ChangedPixels(PngImage a, PngImage b)
    {
        int changed = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 30) changed++;
        return changed / (double)(a.Width * a.Height);
    }

    /// <summary>
    /// A real click from the display server, as quick as a tool makes it (press and release a few
    /// milliseconds apart, inside one frame), on "New Game": it must press the button.
    /// </summary>
    [SkippableFact]
    public void A_click_quicker_than_a_frame_on_new_game_still_presses_it()
    {
        MachineRequirements.SkipOrFail(GameProcess.WhyNoDisplay());
        string? xdotool = GameProcess.FindOnPath("xdotool");
        string? import = GameProcess.FindOnPath("import");
        string? convert = GameProcess.FindOnPath("convert");
        MachineRequirements.SkipOrFail(xdotool == null || import == null || convert == null ? "xdotool and ImageMagick (import, convert) are needed" : null);
        string data = Path.Combine(dir, "data");
        string probe = Path.Combine(dir, "probe.png"), logFile = Path.Combine(data, "Player.log");
        // Found by its title, so that the click lands in the game's window wherever it was placed;
        // made once the button's caption is on the screen (its box at 1280x720), however long the
        // start takes, and the game ended once the level has placed its player.
        string clicker = $$"""
            dotnet "$0" --data-dir "{{data}}" --seconds 110 &
            game=$!
            wait_for() { end=$(($(date +%s) + $2)); while [ "$(date +%s)" -lt $end ] && ! eval "$1"; do sleep 0.1; done; }
            caption() {
              {{import}} -window root "{{probe}}"
              [ "$({{convert}} "{{probe}}" -crop 293x53+87+280 +repage -colorspace Gray -threshold 75% -format '%[fx:mean * w * h > 50]' info:)" = 1 ]
            }
            window=$({{xdotool}} search --sync --onlyvisible --name '^Greyhalls$' | head -n 1)
            wait_for caption 45
            {{xdotool}} mousemove --window "$window" 233 306 click 1
            wait_for 'grep -q "ZVEK: Load Start" "{{logFile}}" 2>/dev/null' 45
            kill $game
            wait $game
            rc=$?
            [ $rc -eq 143 ] || [ $rc -eq 0 ]
            """;
        var r = GameProcess.RunShell(clicker, TimeSpan.FromSeconds(150));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Contains("ZVEK: Load Start", log); // the first level's player was placed: New Game was pressed
    }
}
