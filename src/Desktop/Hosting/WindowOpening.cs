using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Greyhalls.Platform.App;
using Raylib_cs;

namespace Greyhalls.Desktop.Hosting;

/// <summary>
/// Opens the game window with the windowing layer's messages watched, so that a window that cannot be
/// made ends the game with a message instead of a crash.
/// </summary>
/// <remarks>
/// When the windowing layer cannot reach the display or finds no OpenGL on it (an X server without
/// GLX, a display that refuses the connection), it reports the error and then goes on as if the
/// window existed, which ends the process in a segmentation fault a moment later. Its own reports are
/// the only sign we get before that, so the first fatal one ends the game at once, with exit code 1.
/// </remarks>
internal static unsafe class WindowOpening
{
    /// <summary>Error codes of the windowing library that mean no window can be made.</summary>
    private static readonly string[] FatalErrors =
    [
        "GLFW: Error: 65542", // no OpenGL (GLX) on this display
        "GLFW: Error: 65543", // the OpenGL version asked for is not there
        "GLFW: Error: 65550", // the display cannot be opened
    ];

    private static EngineLog? log;

    /// <summary>Runs <paramref name="open"/> (the windowing layer's window creation) with its messages watched.</summary>
    public static void Open(EngineLog engineLog, Action open)
    {
        log = engineLog;
        Raylib.SetTraceLogCallback(&OnMessage);
        try
        {
            open();
        }
        finally
        {
            // Back to the library's own printing once the window is there.
            Raylib.SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
            log = null;
        }
    }

    /// <summary>Whether a message of the windowing layer means that the window cannot be made.</summary>
    internal static bool IsFatal(string message)
    {
        foreach (var e in FatalErrors)
            if (message.StartsWith(e, StringComparison.Ordinal)) return true;
        return message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
            || message.StartsWith("PLATFORM: Failed to initialize", StringComparison.Ordinal);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        string text = Format(format, arguments);
        if (level >= (int)TraceLogLevel.Warning) StandardStreams.Output((level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + text);
        if (!IsFatal(text)) return;
        string message = $"The game window could not be opened ({text}); run it on a desktop with OpenGL, under a virtual display, or with --headless.";
        // The log echoes to standard error; without one, the message goes there directly.
        if (log != null) log.Error(message);
        else StandardStreams.Error("Greyhalls: " + message);
        Environment.Exit(1);
    }

    private static string Format(sbyte* format, sbyte* arguments)
    {
        if (format == null) return "";
        const int Size = 1024;
        byte* buffer = stackalloc byte[Size];
        int n = VsnPrintF(buffer, Size, format, arguments);
        if (n < 0) return new string(format);
        return Encoding.UTF8.GetString(buffer, Math.Min(n, Size - 1));
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int VsnPrintF(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
