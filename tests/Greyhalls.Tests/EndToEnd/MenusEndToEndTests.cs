using System.Globalization;
using System.Text.RegularExpressions;

namespace Greyhalls.Tests.EndToEnd;

/// <summary>The real game's menus in a window: the fresh main menu, the settings panel across a restart, and the pause dialog.</summary>
[Collection(GameProcess.Collection)]
public sealed class MenusEndToEndTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-e2e-" + Guid.NewGuid().ToString("N"));

    public MenusEndToEndTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private string Shot(string name) => Path.Combine(dir, name + ".png");

    private GameProcess.Result Play(string name, string script, params string[] extra)
    {
        string file = Path.Combine(dir, name + ".txt");
        File.WriteAllText(file, script);
        var r = GameProcess.Run(["--data-dir", Path.Combine(dir, "data"), "--script", file, .. extra], TimeSpan.FromSeconds(120));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        return r;
    }

    private float StoredEffectsVolume()
    {
        string prefs = File.ReadAllText(Path.Combine(dir, "data", "preferences.json"));
        var m = Regex.Match(prefs, "\"soundEffectsVolume\"[^0-9.-]*(-?[0-9.]+)");
        Assert.True(m.Success, prefs);
        return float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [SkippableFact]
    public void The_settings_panel_changes_the_effects_volume_and_the_change_survives_a_restart()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        // At 1280x720: "Settings" is the third button of a fresh menu (centre near (233, 440)); the
        // effects slider runs from x 340 to 540 at y 285, so a click at 390 asks for a quarter.
        Play("first", $"""
            1.0 screenshot {Shot("menu")}
            1.2 click 233 440
            1.8 click 390 285
            2.4 screenshot {Shot("settings")}
            2.5 quit
            """);
        Assert.Equal(0.25f, StoredEffectsVolume(), 2);
        var menu = PngImage.Load(Shot("menu"));
        Assert.True(menu.BrightPixels(0.07, 0.29, 0.67, 0.74) > 50, "no fourth button (Exit)");
        Assert.Equal(0, menu.BrightPixels(0.07, 0.29, 0.76, 0.83)); // Continue hidden: the column is one shorter
        var settings = PngImage.Load(Shot("settings"));
        Assert.True(settings.BrightPixels(0.3, 0.7, 0.12, 0.2) > 100, "no settings heading");

        // A second start reads it back (and writes it back at once, so a reset would show here).
        Play("second", $"""
            1.0 click 233 440
            1.6 screenshot {Shot("settings-again")}
            1.7 quit
            """);
        Assert.Equal(0.25f, StoredEffectsVolume(), 2);
    }

    [SkippableFact]
    public void Pause_in_the_first_level_shows_the_dialog_over_a_frozen_game()
    {
        string? why = GameProcess.WhyNoDisplay();
        Skip.If(why != null, why);
        // Script time is game time, which stops with the pause: the window's own clock takes the last picture.
        Play("pause", $"""
            1.5 screenshot {Shot("playing")}
            1.6 tap Pause
            """, "--scene", "Level1", "--seconds", "5", "--screenshot", Shot("paused"));
        string log = File.ReadAllText(Path.Combine(dir, "data", "Player.log"));
        var playing = PngImage.Load(Shot("playing"));
        var paused = PngImage.Load(Shot("paused"));
        Assert.True(paused.BrightPixels(0.4, 0.6, 0.25, 0.35) > 100, "no pause heading");
        Assert.True(paused.MeanLuminance() < playing.MeanLuminance(), "the game is not dimmed behind the dialog");
        Assert.DoesNotContain("Exception", log);
    }
}
