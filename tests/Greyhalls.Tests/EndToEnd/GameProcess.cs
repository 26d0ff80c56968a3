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

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? WhyNoDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindOnPath("xvfb-run") == null ? "no X display and no xvfb-run (apt-get install xvfb)" : null;
    }

    /// <param name="needsDisplay">Give the game a display (a virtual one when this process has none);
    /// when false the game gets none at all.</param>
    public static Result Run(IEnumerable<string> args, TimeSpan timeout, bool needsDisplay = true)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!needsDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        bool needXvfb = needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (needXvfb)
        {
            psi.FileName = FindOnPath("xvfb-run")!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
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

    private static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var full = Path.Combine(dir, exe);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
