namespace Greyhalls.Tests.EndToEnd;

/// <summary>
/// The real executable started the ways players and scripts get wrong: broken standard streams,
/// empty flags, a display that is not there, a home folder that is missing or relative, a data
/// folder that cannot be written. It must start or say clearly why not, never crash.
/// </summary>
[Collection(GameProcess.Collection)]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // standard streams, modes and displays of Unix
public sealed class HostileStartTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string dir = Path.Combine(Path.GetTempPath(), "greyhalls-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileStartTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        MakeWritable(dir);
        Directory.Delete(dir, true);
    }

    private static string[] Headless(string data) => ["--data-dir", data, "--headless", "--scene", "Level1", "--seconds", "1"];

    private const string Ended = "Headless run ended after 60 frames in scene \"Level1\"";

    private static int Occurrences(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [Theory]
    [InlineData("2>&-")]
    [InlineData("2>/dev/full")]
    public void A_closed_or_full_standard_error_costs_nothing_and_the_previous_log_is_kept(string redirection)
    {
        string data = Path.Combine(dir, "data");
        var first = GameProcess.Run(Headless(data), Timeout, needsDisplay: false);
        Assert.True(first.ExitCode == 0, first.StdErr);

        var r = GameProcess.Run(Headless(data), Timeout, needsDisplay: false, shellRedirection: redirection);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}");
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Equal(1, Occurrences(log, Ended));
        Assert.Contains(Ended, File.ReadAllText(Path.Combine(data, "Player-prev.log")));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--script")]
    [InlineData("--screenshot")]
    public void An_empty_flag_value_prints_the_usage_and_exits_two(string flag)
    {
        var r = GameProcess.Run([flag, ""], Timeout, needsDisplay: false);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($"{flag} needs a value", r.StdErr);
        Assert.Contains("Usage:", r.StdErr);
    }

    [Theory]
    [InlineData("DISPLAY", "\":{0}\"")]
    // The windowing layer draws through X only; a Wayland session alone crashed it.
    [InlineData("WAYLAND_DISPLAY", "XWayland")]
    public void A_display_that_does_not_exist_gives_the_no_display_message_and_exit_one(string variable, string named)
    {
        int n = Enumerable.Range(150, 50).First(i => !File.Exists($"/tmp/.X11-unix/X{i}"));
        var r = GameProcess.Run(["--data-dir", Path.Combine(dir, "data"), "--seconds", "1"], Timeout, needsDisplay: false,
            environment: new Dictionary<string, string?> { [variable] = variable == "DISPLAY" ? $":{n}" : $"wayland-{n}" });
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains("no display", r.StdErr);
        Assert.Contains(string.Format(named, n), r.StdErr);
    }

    [SkippableFact]
    public void A_display_without_OpenGL_gives_a_clear_message_and_exit_one_instead_of_a_crash()
    {
        MachineRequirements.SkipOrFail(GameProcess.FindOnPath("xvfb-run") == null ? "xvfb-run is not installed (apt-get install xvfb)" : null);
        string data = Path.Combine(dir, "data");
        var r = GameProcess.Run(["--data-dir", data, "--seconds", "1"], Timeout, ownServer: "-screen 0 640x480x24 -extension GLX");
        Assert.True(r.ExitCode == 1, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Contains("The game window could not be opened", r.StdErr);
        Assert.Contains("GLX", File.ReadAllText(Path.Combine(data, "Player.log")));
    }

    [Fact]
    public void A_home_that_does_not_exist_still_gives_an_absolute_data_folder_and_a_relative_one_is_refused()
    {
        string work = Path.Combine(dir, "work");
        Directory.CreateDirectory(work);
        string home = Path.Combine(dir, "missing", "home");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["GREYHALLS_DATA_DIR"] = null, ["XDG_DATA_HOME"] = null };
        var r = GameProcess.Run(["--headless", "--scene", "Level1", "--seconds", "1"], Timeout, needsDisplay: false, environment: env, workingDirectory: work);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Contains(Ended, File.ReadAllText(Path.Combine(home, ".local", "share", "Greyhalls", "Player.log")));
        Assert.Empty(Directory.EnumerateFileSystemEntries(work)); // nothing relative to the working folder

        env["HOME"] = "relative/home";
        var refused = GameProcess.Run(["--headless", "--seconds", "1"], Timeout, needsDisplay: false, environment: env, workingDirectory: work);
        Assert.Equal(1, refused.ExitCode);
        Assert.Contains("no folder to keep saves in", refused.StdErr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(work));
    }

    [SkippableFact]
    public void A_read_only_data_folder_still_opens_the_window_plays_and_says_once_that_progress_cannot_be_saved()
    {
        MachineRequirements.SkipOrFail(GameProcess.WhyNoDisplay());
        string data = Path.Combine(dir, "read-only");
        Directory.CreateDirectory(data);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        string shot = Path.Combine(dir, "menu.png");
        // The menu with its notice, then "New Game" and a few steps into the first level.
        string script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, $"2.0 screenshot {shot}\n2.2 click 233 306\n5.5 axis Vertical 1\n6.5 quit\n");
        var r = GameProcess.Run(["--data-dir", data, "--script", script], TimeSpan.FromSeconds(120), prefix: WithoutOverridingPermissions());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.StdErr}");
        Assert.Equal(1, Occurrences(r.StdErr, "Progress cannot be saved"));
        Assert.Contains("ZVEK: Load Start", r.StdErr); // the level was entered: it plays
        // The notice, light text on a dark band low in the middle of the menu.
        var img = PngImage.Load(shot);
        Assert.True(img.BrightPixels(0.28, 0.72, 0.79, 0.85) > 300, "no notice on screen");
    }

    /// <summary>
    /// Root may write anywhere whatever the folder's mode says: started as root, the game gets its
    /// capabilities to override permissions dropped, so that the read-only folder means it.
    /// </summary>
    private static string[]? WithoutOverridingPermissions()
    {
        if (Environment.UserName != "root") return null;
        string? setpriv = GameProcess.FindOnPath("setpriv");
        MachineRequirements.SkipOrFail(setpriv == null ? "running as root without setpriv (util-linux), a folder cannot be made read-only" : null);
        return [setpriv!, "--bounding-set=-dac_override,-dac_read_search"];
    }

    private static void MakeWritable(string folder)
    {
        foreach (var d in Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).Append(folder))
            File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
