using System.Runtime.InteropServices;

namespace Greyhalls.Platform.Storage;

/// <summary>What <see cref="StoredFile.TryReadAllBytes"/> found at a path.</summary>
public enum StoredFileStatus
{
    /// <summary>Nothing is there (nor its folder).</summary>
    Missing,

    /// <summary>A regular file, read whole.</summary>
    Read,

    /// <summary>Something other than a regular file: a FIFO, a device, a socket, a folder.</summary>
    NotRegularFile,

    /// <summary>A regular file larger than the limit.</summary>
    TooLarge,

    /// <summary>A regular file that could not be read (access denied, a device error).</summary>
    Failed,
}

/// <summary>Whole-file reads of the game's own files that never hang and never fill the memory.</summary>
/// <remarks>
/// A save or preferences path can be anything a user, a crash or a prank left there. Opening a FIFO
/// blocks until someone writes to it, and a link to a device such as /dev/zero reads forever, so the
/// kind of file is checked before it is opened, and no more than the limit is ever read.
/// </remarks>
public static partial class StoredFile
{
    /// <summary>Reads the whole file at <paramref name="path"/> if it is a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <param name="bytes">The content when the result is <see cref="StoredFileStatus.Read"/>, otherwise empty.</param>
    /// <param name="problem">A short reason for every result but <see cref="StoredFileStatus.Read"/> and <see cref="StoredFileStatus.Missing"/>.</param>
    public static StoredFileStatus TryReadAllBytes(string path, long maxBytes, out byte[] bytes, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        bytes = [];
        problem = null;
        try
        {
            switch (KindOf(path))
            {
                case Kind.Missing:
                    return StoredFileStatus.Missing;
                case Kind.Other:
                    problem = "not a regular file";
                    return StoredFileStatus.NotRegularFile;
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            // The size said by the file system is only a hint (a file can grow while it is read):
            // the read itself stops one byte past the limit.
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes)
                {
                    problem = $"larger than {maxBytes} bytes";
                    return StoredFileStatus.TooLarge;
                }
            }

            bytes = buffer.ToArray();
            return StoredFileStatus.Read;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return StoredFileStatus.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return StoredFileStatus.Failed;
        }
    }

    private enum Kind { Missing, Regular, Other }

    private static Kind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxKind(path) is Kind known) return known;
        // Elsewhere the file system answers only "file" or "folder"; the bounded read still keeps a
        // device from filling the memory.
        if (Directory.Exists(path)) return Kind.Other;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    // statx has one layout on every Linux architecture, unlike stat, so it can be called directly.
    private const int AT_FDCWD = -100;
    private const uint STATX_TYPE = 0x1;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 28;

    private static unsafe Kind? LinuxKind(string path)
    {
        byte* buffer = stackalloc byte[StatxSize];
        int rc;
        try
        {
            // Flags 0: links are followed, so a link to a device is judged by the device.
            rc = statx(AT_FDCWD, path, 0, STATX_TYPE, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is ENOENT or ENOTDIR ? Kind.Missing : null;
        }

        int mode = *(ushort*)(buffer + StatxModeOffset);
        return (mode & S_IFMT) == S_IFREG ? Kind.Regular : Kind.Other;
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
