using System.Runtime.InteropServices;

namespace Greyhalls.Platform.App;

/// <summary>
/// Standard output and error that can never stop the game: a message to a closed or full stream is
/// dropped, and that stream is not tried again.
/// </summary>
public static partial class StandardStreams
{
    private static volatile bool errorBroken;
    private static volatile bool outputBroken;

    /// <summary>
    /// Gives a closed standard input, output or error the null device before anything else opens a
    /// file.
    /// </summary>
    /// <remarks>
    /// Started with <c>2&gt;&amp;-</c>, descriptor 2 is free, and the next file opened (the log, a save)
    /// would be given it: every message meant for standard error would then be written into that file.
    /// Call first thing in <c>Main</c>.
    /// </remarks>
    public static void ReserveClosedDescriptors()
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            for (int fd = 0; fd <= 2; fd++)
            {
                if (Fcntl(fd, GetDescriptorFlags) != -1) continue;
                // open() returns the lowest free descriptor: the closed one, as they are tried in order.
                int got = Open("/dev/null", ReadWrite);
                if (got != fd && got >= 0) Close(got);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not a C library we know: nothing to reserve.
        }
    }

    /// <summary>Writes a line to standard error, unless it has failed before.</summary>
    public static void Error(string line)
    {
        if (errorBroken) return;
        try { Console.Error.WriteLine(line); }
        catch (Exception) { errorBroken = true; }
    }

    /// <summary>Writes a line to standard output, unless it has failed before.</summary>
    public static void Output(string line)
    {
        if (outputBroken) return;
        try { Console.Out.WriteLine(line); }
        catch (Exception) { outputBroken = true; }
    }

    private const int GetDescriptorFlags = 1; // F_GETFD
    private const int ReadWrite = 2;          // O_RDWR

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
