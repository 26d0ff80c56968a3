using System.Runtime.InteropServices;

namespace Greyhalls.Desktop.Rendering;

/// <summary>
/// Hands the commands queued so far to the graphics driver without waiting for them, through the
/// system's OpenGL library (the graphics library has no call for it).
/// </summary>
/// <remarks>
/// The software rasteriser bins a frame's draws on the calling thread and shades them on its worker
/// threads only when the frame is flushed, at the latest when it is presented. Flushed mid-frame, the
/// workers shade what was queued while the calling thread goes on preparing and queueing the rest.
/// </remarks>
internal static partial class GlQueue
{
    private static bool unavailable;

    /// <summary>Starts the driver on everything queued so far; does nothing where the library cannot be reached.</summary>
    public static void Flush()
    {
        if (unavailable) return;
        try { GlFlush(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();
}
