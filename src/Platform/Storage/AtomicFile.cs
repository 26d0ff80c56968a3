using System.Text;

namespace Greyhalls.Platform.Storage;

/// <summary>Whole-file writes that never leave half a file behind.</summary>
public static class AtomicFile
{
    /// <summary>Added to the target's name for the copy being written.</summary>
    public const string TemporarySuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>
    /// Writes <paramref name="text"/> (UTF-8, no byte-order mark) to a temporary file beside the
    /// target, flushes it to the disk and renames it over the target. A crash at any point leaves
    /// either the old file or the new one; a copy left by a crash is overwritten by the next write.
    /// </summary>
    /// <exception cref="IOException">The file could not be written (its folder must exist); the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written, or the target is marked read-only.</exception>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    /// <inheritdoc cref="WriteAllText"/>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        // Replacing by rename needs only the folder's permission, and a root process writes through
        // any mode bits, so neither would stop us from replacing a file made read-only to protect
        // it: honour the read-only mark here.
        var target = new FileInfo(full);
        if (target.Exists && target.IsReadOnly) throw new UnauthorizedAccessException($"{full} is read-only.");
        // Beside the target, so the rename stays within one file system and is atomic.
        string tmp = full + TemporarySuffix;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // On the disk before the rename makes it the file, or a power loss could leave the
                // new name pointing at empty blocks.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }

        // The rename is only durable once the folder's entries are.
        FolderFlush.Flush(Path.GetDirectoryName(full)!);
    }
}
