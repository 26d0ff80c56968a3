using System.Globalization;

namespace Greyhalls.Platform.Storage;

/// <summary>Keeps files that could not be used beside the new ones, so nothing is lost without a trace.</summary>
/// <remarks>
/// A file that fails to load is reset and would be overwritten by the next save, taking the player's
/// only copy with it. Instead it is renamed to "NAME.corrupt-TIME" (UTC, so the names sort by age)
/// and only the newest <see cref="Kept"/> of each name stay, so a file that keeps breaking cannot
/// fill the folder.
/// </remarks>
public static class CorruptFiles
{
    /// <summary>The most moved-aside copies kept per file name.</summary>
    public const int Kept = 3;

    /// <summary>Put between the file's name and the time.</summary>
    public const string Marker = ".corrupt-";

    /// <summary>Renames whatever is at <paramref name="path"/> aside and prunes the oldest copies.</summary>
    /// <returns>The new path, or null when nothing was there or it could not be renamed.</returns>
    public static string? MoveAside(string path, DateTime utcNow)
    {
        ArgumentNullException.ThrowIfNull(path);
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        string prefix = Path.GetFileName(full) + Marker;
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            // Failures within one second are numbered after the newest copy of that second, so the
            // names keep sorting by age even after older copies were pruned.
            int last = 0;
            foreach (string copy in Directory.EnumerateFileSystemEntries(folder, prefix + stamp + "*"))
            {
                string rest = Path.GetFileName(copy)[(prefix.Length + stamp.Length)..];
                if (rest.Length == 0) last = Math.Max(last, 1);
                else if (rest[0] == '-' && int.TryParse(rest.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) last = Math.Max(last, n);
            }

            string aside = Path.Combine(folder, prefix + stamp + (last == 0 ? "" : "-" + (last + 1).ToString("D3", CultureInfo.InvariantCulture)));

            if (Directory.Exists(full) && !IsLink(full)) Directory.Move(full, aside);
            else File.Move(full, aside);
            FolderFlush.Flush(folder);
            Prune(folder, prefix);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return false; }
    }

    private static void Prune(string folder, string prefix)
    {
        var copies = Directory.EnumerateFileSystemEntries(folder, prefix + "*")
            .Where(p => Path.GetFileName(p).StartsWith(prefix, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .ToList();
        for (int i = 0; i < copies.Count - Kept; i++)
        {
            try
            {
                if (Directory.Exists(copies[i]) && !IsLink(copies[i])) Directory.Delete(copies[i], recursive: true);
                else File.Delete(copies[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An old copy that cannot be removed does no harm.
            }
        }
    }
}
