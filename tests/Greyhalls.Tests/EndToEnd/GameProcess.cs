using System.Diagnostics;

namespace Greyhalls.Tests.EndToEnd;

/// <summary>Starts the game executable as a child process, under a virtual display when needed.</summary>
internal static class GameProcess
{
    /// <summary>
    /// The test collection of every test that starts the game in a window: they run one after
    /// another, so that virtual displays started side by side cannot race for the same number.
    /// </summary>
    public const string Collection = "Game in a window";

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>The game's main assembly, built beside the tests.</summary>
    public static string GameDll => typeof(Greyhalls.Desktop.Hosting.GameProgram).Assembly.Location;

    /// <summary>
    /// A data folder whose player record says the intro was seen, so a run that starts the first
    /// level is in play from its first frame; returns the folder.
    /// </summary>
    public static string IntroSeen(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, "PlayerData.json"), "{\"health\":100,\"stamina\":100,\"introSceneShowed\":true}");
        return dataFolder;
    }

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? WhyNoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindOnPath("xvfb-run") == null ? "no X display and no xvfb-run (apt-get install xvfb)" : null;
    }

    /// <param name="needsDisplay">Give the game a display (a virtual one when this process has none);
    /// when false the game gets none at all.</param>
    /// <param name="environment">Variables to set for the game (null: remove the variable).</param>
    /// <param name="workingDirectory">The game's working folder; this process's when null.</param>
    /// <param name="shellRedirection">Redirections for the game's command in a shell (for example
    /// <c>2&gt;&amp;-</c>); its standard error is then not captured.</param>
    /// <param name="prefix">A command that starts the game (for example one that drops privileges).</param>
    /// <param name="ownServer">Start a virtual display of its own with these server arguments, whatever
    /// display this process has.</param>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, bool needsDisplay = true,
        IReadOnlyDictionary<string, string?>? environment = null, string? workingDirectory = null,
        string? shellRedirection = null, IEnumerable<string>? prefix = null, string? ownServer = null)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        if (!needsDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        var command = new List<string>();
        bool needXvfb = needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (ownServer != null) command.AddRange([FindOnPath("xvfb-run")!, "-a", "-s", ownServer]);
        else if (needXvfb) command.AddRange([FindOnPath("xvfb-run")!, "-a", "-s", "-screen 0 1280x720x24"]);
        if (shellRedirection != null) command.AddRange(["sh", "-c", $"exec \"$@\" {shellRedirection}", "sh"]);
        if (prefix != null) command.AddRange(prefix);
        command.AddRange(["dotnet", GameDll]);
        command.AddRange(args);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        return Wait(psi, timeout);
    }

    /// <summary>What the game says when the display refused the windowing layer's connection.</summary>
    private const string DisplayRefused = "could not be opened (GLFW: Error: 65550";

    private static Result Wait(ProcessStartInfo psi, TimeSpan timeout)
    {
        // A virtual display shared by many test processes now and then refuses connections for a
        // moment (about one start in thirty when three windows open at once, on main too); the game
        // then says so and exits 1. That is the machine, not what the test is about: such a start is
        // tried again, up to twice, a second apart.
        var result = WaitOnce(psi, timeout);
        for (int retry = 0; retry < 2 && result.ExitCode == 1 && result.StdErr.Contains(DisplayRefused, StringComparison.Ordinal); retry++)
        {
            Thread.Sleep(1000);
            result = WaitOnce(psi, timeout);
        }
        return result;
    }

    private static Result WaitOnce(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeout}. stderr: {stderr.Result}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Runs a shell script on a display (a virtual one when this process has none); the script gets
    /// the game's main assembly as $0.
    /// </summary>
    public static Result RunShell(string script, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var command = new List<string>();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            command.AddRange([FindOnPath("xvfb-run")!, "-a", "-s", "-screen 0 1280x720x24"]);
        command.AddRange(["sh", "-c", script, GameDll]);
        psi.FileName = command[0];
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        return Wait(psi, timeout);
    }

    internal static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var full = Path.Combine(dir, exe);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
