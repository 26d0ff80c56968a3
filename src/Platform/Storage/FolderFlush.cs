using System.Runtime.InteropServices;

namespace Greyhalls.Platform.Storage;

/// <summary>Makes a folder's entries (new names, renames, removals) durable.</summary>
/// <remarks>
/// A rename is atomic but, until the folder itself is flushed, a power loss can bring back the old
/// name. On Unix-like systems the folder is opened and synced; Windows journals its folder entries
/// and has no such call, so there it does nothing. Failures are ignored: the data is already on
/// the disk, only the order of the names may be lost.
/// </remarks>
internal static partial class FolderFlush
{
    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to call: nothing more can be done.
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
