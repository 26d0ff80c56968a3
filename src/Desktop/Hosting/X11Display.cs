using System.Runtime.InteropServices;

namespace Greyhalls.Desktop.Hosting;

/// <summary>Checks that the game window has a display to open on before the windowing layer tries.</summary>
/// <remarks>
/// The windowing layer ends the process (a crash, not an error) when DISPLAY is unset or names a
/// display that does not answer. Opening the display ourselves first, with the same X library it
/// loads, turns both into a message the player can act on.
/// </remarks>
internal static partial class X11Display
{
    private const string Advice = "run it on a desktop, under a virtual display, or with --headless.";

    /// <exception cref="WindowUnavailableException">No display can be opened.</exception>
    public static void EnsureAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // The windowing layer draws through X only: a Wayland session needs its X server too.
            string wayland = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "" : " (a Wayland session needs its X server, XWayland, for the game)";
            throw new WindowUnavailableException($"There is no display to open the game window on (DISPLAY is not set{wayland}); {Advice}");
        }
        IntPtr handle;
        try
        {
            handle = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new WindowUnavailableException($"There is no display to open the game window on: the X library (libX11) is not installed ({e.Message}); {Advice}");
        }
        if (handle == IntPtr.Zero)
            throw new WindowUnavailableException($"There is no display to open the game window on: DISPLAY is \"{display}\", which cannot be opened (no X server answers there); {Advice}");
        XCloseDisplay(handle);
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
