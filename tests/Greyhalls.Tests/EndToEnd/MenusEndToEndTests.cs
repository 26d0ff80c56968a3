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
        MachineRequirements.SkipOrFail(GameProcess.WhyNoDisplay());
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
        MachineRequirements.SkipOrFail(GameProcess.WhyNoDisplay());
        // Script time is game time, which stops with the pause: the window's own clock takes the last picture.
        GameProcess.IntroSeen(Path.Combine(dir, "data")); // in play from the first frame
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

    /// <summary>
    /// The real Escape key from the display server while the player walks: the pause dialog comes up
    /// and the picture behind it stands still (two captures of the screen a second apart are the same).
    /// </summary>
    /// <remarks>
    /// Paced by what it needs, never by how long things take on a quiet machine: the player placed
    /// (the log's line), a steady picture of the level (the fade over, so not one colour), then the
    /// walk; the dialog's heading on the screen before the two captures. Each wait is bounded and the
    /// assertions judge what came of it. The game is ended once the pictures are taken.
    /// </remarks>
    [SkippableFact]
    public void Escape_in_the_first_level_pauses_a_walking_player_and_freezes_the_picture()
    {
        MachineRequirements.SkipOrFail(GameProcess.WhyNoDisplay());
        string? xdotool = GameProcess.FindOnPath("xdotool");
        string? import = GameProcess.FindOnPath("import");
        string? compare = GameProcess.FindOnPath("compare");
        string? convert = GameProcess.FindOnPath("convert");
        MachineRequirements.SkipOrFail(xdotool == null || import == null || compare == null || convert == null ? "xdotool and ImageMagick (import, compare, convert) are needed" : null);
        string data = GameProcess.IntroSeen(Path.Combine(dir, "data")); // walking from the first frame
        string a = Shot("frozen-a"), b = Shot("frozen-b"), walking = Shot("walking"), probe = Shot("probe"), probe2 = Shot("probe2");
        string log = Path.Combine(data, "Player.log");
        // The heading's box in fractions (0.4-0.6 across, 0.25-0.35 down) of the 1280x720 screen.
        string script = $$"""
            dotnet "$0" --data-dir "{{data}}" --scene Level1 --seconds 140 &
            game=$!
            # until CONDITION holds or SECONDS have gone by
            wait_for() { end=$(($(date +%s) + $2)); while [ "$(date +%s)" -lt $end ] && ! eval "$1"; do sleep 0.1; done; }
            # a picture of more than one colour that stays the same over half a second
            steady() {
              {{import}} -window root "{{probe}}"; sleep 0.5; {{import}} -window root "{{probe2}}"
              [ "$({{convert}} "{{probe2}}" -colorspace Gray -format '%[fx:standard_deviation > 0.02]' info:)" = 1 ] &&
              [ "$({{compare}} -metric RMSE "{{probe}}" "{{probe2}}" null: 2>&1 | tr -d '()' | awk '{ print ($2 < 0.01) }')" = 1 ]
            }
            heading() {
              {{import}} -window root "{{probe}}"
              [ "$({{convert}} "{{probe}}" -crop 256x72+512+180 +repage -colorspace Gray -threshold 50% -format '%[fx:mean * w * h > 100]' info:)" = 1 ]
            }
            window=$({{xdotool}} search --sync --onlyvisible --name '^Greyhalls$' | head -n 1)
            {{xdotool}} windowfocus --sync "$window"
            wait_for 'grep -q "ZVEK: Load Start" "{{log}}" 2>/dev/null' 45
            wait_for steady 30
            {{xdotool}} keydown w
            sleep 0.8
            {{import}} -window root "{{walking}}"
            {{xdotool}} keydown Escape; sleep 0.12; {{xdotool}} keyup Escape
            wait_for heading 20
            sleep 0.3
            {{import}} -window root "{{a}}"
            sleep 1.0
            {{import}} -window root "{{b}}"
            {{xdotool}} keyup w
            kill $game
            wait $game
            rc=$?
            [ $rc -eq 143 ] || [ $rc -eq 0 ]
            """;
        var r = GameProcess.RunShell(script, TimeSpan.FromSeconds(150));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        var first = PngImage.Load(a);
        var second = PngImage.Load(b);
        Assert.True(first.BrightPixels(0.4, 0.6, 0.25, 0.35) > 100, "no pause heading after Escape");
        int differing = 0;
        for (int i = 0; i < first.Rgba.Length; i += 4)
            if (Math.Abs(first.Rgba[i] - second.Rgba[i]) + Math.Abs(first.Rgba[i + 1] - second.Rgba[i + 1]) + Math.Abs(first.Rgba[i + 2] - second.Rgba[i + 2]) > 6) differing++;
        Assert.True(differing < first.Width * first.Height / 200, $"{differing} pixels changed while paused");
        Assert.True(PngImage.Load(walking).MeanLuminance() > first.MeanLuminance(), "the game is not dimmed behind the dialog");
    }
}
