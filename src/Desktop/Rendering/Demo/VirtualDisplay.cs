using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Greyhalls.Desktop.Rendering.Demo;

/// <summary>
/// Gives the process an X display to open windows on: the one in DISPLAY, or a virtual frame buffer
/// server started for the process's lifetime when there is none (smoke tests and benchmarks on
/// machines without a screen).
/// </summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    private readonly Process? server;

    private VirtualDisplay(Process? server, string display)
    {
        this.server = server;
        Display = display;
        // A crash skips Dispose: -terminate ends the server when our connection drops, and this
        // covers an exit before the window ever connected.
        if (server != null) AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    private void OnProcessExit(object? sender, EventArgs e) => Stop();

    /// <summary>The display name in use (":0", ":93", …).</summary>
    public string Display { get; }

    /// <summary>Whether this instance started the server.</summary>
    public bool Started => server != null;

    /// <summary>Whether <see cref="Acquire"/> can give a display (DISPLAY is set, or the server is installed).</summary>
    public static bool CanProvide(out string? reason)
    {
        reason = null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        if (OperatingSystem.IsLinux() && FindOnPath("Xvfb") != null) return true;
        reason = "no DISPLAY is set and the Xvfb server is not installed";
        return false;
    }

    /// <summary>A display to draw on, or null with the reason when none can be had.</summary>
    public static VirtualDisplay? Acquire(out string? unavailableReason, int width = 1280, int height = 720)
    {
        unavailableReason = null;
        string? current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return new VirtualDisplay(null, current);
        if (!OperatingSystem.IsLinux())
        {
            unavailableReason = "no DISPLAY is set and a virtual display is only started on Linux";
            return null;
        }
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            unavailableReason = "no DISPLAY is set and the Xvfb server is not installed";
            return null;
        }
        for (int n = 90; n < 200; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb, $":{n} -screen 0 {width}x{height}x24 -nolisten tcp -terminate")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi);
            if (p == null) break;
            p.ErrorDataReceived += static (_, _) => { };
            p.OutputDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(20);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            string display = ":" + n;
            // The window library reads the native environment, which the runtime's copy does not reach.
            Environment.SetEnvironmentVariable("DISPLAY", display);
            _ = SetEnv("DISPLAY", display, 1);
            return new VirtualDisplay(p, display);
        }
        unavailableReason = "no DISPLAY is set and the Xvfb server could not be started";
        return null;
    }

    /// <summary>Whether display <paramref name="n"/> belongs to a running server (a lock naming a live process).</summary>
    private static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            // The server removes a stale lock itself when it starts.
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || Kill(pid, 0) == 0;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static string? FindOnPath(string exe)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            string p = Path.Combine(dir, exe);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    public void Dispose()
    {
        if (server == null) return;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Environment.SetEnvironmentVariable("DISPLAY", null);
        _ = UnsetEnv("DISPLAY");
        Stop();
        server.Dispose();
    }

    private void Stop()
    {
        try
        {
            if (server == null || server.HasExited) return;
            // Asked politely, the server removes its lock and socket files.
            _ = Kill(server.Id, 15);
            if (!server.WaitForExit(3000)) server.Kill();
            server.WaitForExit(3000);
        }
        catch (InvalidOperationException) { }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}
