namespace Greyhalls.Tests.EndToEnd;

/// <summary>The real game from its main menu: "New Game" is clicked and the first level opens.</summary>
[Collection(GameProcess.Collection)]
public sealed class MenuToLevelTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public MenuToLevelTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void New_game_from_the_menu_shows_its_message_and_opens_the_first_level()
    {
        string? why = GameProcess.WhyNoDisplay();
        MachineRequirements.SkipOrFail(why);
        string Shot(string name) => Path.Combine(dir, name + ".png");
        // "New Game" is the first button of the menu's column; at 1280x720 its centre is near (233, 306).
        File.WriteAllText(Path.Combine(dir, "menu.txt"), $"""
            1.0 screenshot {Shot("menu")}
            1.2 click 233 306
            2.6 screenshot {Shot("message")}
            5.5 screenshot {Shot("level")}
            5.6 quit
            """);
        string data = Path.Combine(dir, "data");
        var r = GameProcess.Run(["--data-dir", data, "--script", Path.Combine(dir, "menu.txt")], TimeSpan.FromSeconds(120));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Contains("ZVEK: Load Start", log); // the first level's player was placed
        Assert.Contains("\"Level1\"", File.ReadAllText(Path.Combine(data, "preferences.json")));
        Assert.True(File.Exists(Path.Combine(data, "PlayerData.json")), "a new game writes fresh save files");

        var message = PngImage.Load(Shot("message"));
        var level = PngImage.Load(Shot("level"));
        Assert.True(message.BrightPixels(0.3, 0.7, 0.35, 0.6) > 200, "no message in the middle of the screen");
        Assert.True(message.MeanLuminance() < 20, "the message is not shown on black");
        Assert.True(level.DistinctColours() > 40, "the level is not visible");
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
        MachineRequirements.SkipOrFail(xdotool == null ? "xdotool is not installed (apt-get install xdotool)" : null);
        string data = Path.Combine(dir, "data");
        // Found by its title, so that the click lands in the game's window wherever it was placed.
        string clicker = $"""
            dotnet "$0" --data-dir "{data}" --seconds 9 &
            game=$!
            window=$({xdotool} search --sync --onlyvisible --name '^Greyhalls$' | head -n 1)
            sleep 2.5
            {xdotool} mousemove --window "$window" 233 306 click 1
            wait $game
            """;
        var r = GameProcess.RunShell(clicker, TimeSpan.FromSeconds(120));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Contains("ZVEK: Load Start", log); // the first level's player was placed: New Game was pressed
    }
}
