using System.Text;

namespace Greyhalls.Platform.Storage;

/// <summary>
/// Writes several files of one folder as one unit: after a crash at any moment, either every file
/// holds its new content or every file holds its old one.
/// </summary>
/// <remarks>
/// <para>
/// The steps: every file's new content goes to "NAME.tmp" and is flushed to the disk; then a small
/// commit record naming those files is written (itself atomically, by rename); then each temporary
/// file is renamed over its target, the folder is flushed, and the record is removed. Before the
/// record exists, nothing has changed; once it exists, every new content is complete on the disk,
/// so the renames can always be finished.
/// </para>
/// <para>
/// <see cref="Recover"/> must run before the files are read: it finishes the renames of a commit
/// that was interrupted, and removes the temporary files of one that never committed. It is
/// cheap when there is nothing to do and may run any number of times.
/// </para>
/// </remarks>
public static class AtomicFileSet
{
    /// <summary>The commit record's file name in the folder.</summary>
    public const string CommitRecordName = "save.commit";

    private const string Header = "commit 1";
    private const string Footer = "end";
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>The steps a write goes through, named for whoever watches them.</summary>
    public enum Step
    {
        /// <summary>One file's new content is complete on the disk beside its target.</summary>
        Prepared,

        /// <summary>The commit record is in place: from here on the new contents win.</summary>
        Committed,

        /// <summary>One file's new content has replaced its target.</summary>
        Renamed,

        /// <summary>The folder is flushed and the record removed.</summary>
        Finished,
    }

    /// <summary>
    /// Writes the files (plain names within <paramref name="folder"/>, each with its UTF-8 text) as
    /// one unit. A file that cannot be written (its target read-only or a folder, or its temporary
    /// copy failing) is left out and reported; the others are still written together.
    /// </summary>
    /// <param name="observe">Called after each step with the step and the file it concerns, if any (tests snapshot the folder there).</param>
    /// <returns>The names that could not be written, in the order given.</returns>
    public static IReadOnlyList<string> Write(string folder, IReadOnlyList<(string Name, string Text)> files,
        Action<Step, string?>? observe = null)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(files);
        string dir = Path.GetFullPath(folder);
        string record = Path.Combine(dir, CommitRecordName);
        if (File.Exists(record))
        {
            // A record left by a commit that failed half-way would name this write's temporary
            // files after a crash: finish that commit first, and write nothing while it stands.
            Recover(dir);
            if (File.Exists(record)) return files.Select(f => f.Name).Distinct().ToList();
        }

        var skipped = new List<string>();
        var prepared = new List<string>();
        foreach (var (name, text) in files)
        {
            RequirePlainName(name);
            string target = Path.Combine(dir, name);
            if (Directory.Exists(target) || (File.Exists(target) && new FileInfo(target).IsReadOnly))
            {
                // A rename would replace a file made read-only to protect it (the folder's
                // permission is all a rename needs), and cannot replace a folder at all.
                skipped.Add(name);
                continue;
            }

            try
            {
                WriteFlushed(target + AtomicFile.TemporarySuffix, Utf8NoBom.GetBytes(text));
                prepared.Add(name);
                observe?.Invoke(Step.Prepared, name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                TryDelete(target + AtomicFile.TemporarySuffix);
                skipped.Add(name);
            }
        }

        if (prepared.Count == 0) return skipped;

        try
        {
            AtomicFile.WriteAllText(record, Header + "\n" + string.Join("\n", prepared) + "\n" + Footer + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not committed: the old files stand, whole.
            foreach (string name in prepared) TryDelete(Path.Combine(dir, name + AtomicFile.TemporarySuffix));
            skipped.AddRange(prepared);
            return Ordered(files, skipped);
        }

        observe?.Invoke(Step.Committed, null);
        foreach (string name in prepared)
        {
            if (!TryRename(dir, name)) skipped.Add(name);
            observe?.Invoke(Step.Renamed, name);
        }

        FolderFlush.Flush(dir);
        TryDelete(record);
        observe?.Invoke(Step.Finished, null);
        return Ordered(files, skipped);
    }

    /// <summary>
    /// Brings the folder to a committed state: finishes an interrupted commit, and removes the
    /// temporary files ("*.tmp") that no commit will ever use.
    /// </summary>
    /// <returns>True when an interrupted commit was finished.</returns>
    public static bool Recover(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string dir = Path.GetFullPath(folder);
        if (!Directory.Exists(dir)) return false;
        bool finished = false;
        string record = Path.Combine(dir, CommitRecordName);
        if (File.Exists(record))
        {
            var names = ReadRecord(record);
            if (names != null)
            {
                foreach (string name in names) TryRename(dir, name);
                FolderFlush.Flush(dir);
                finished = true;
            }

            // A record that cannot be read was never completed (it is renamed into place whole),
            // so its files were never meant to be used.
            TryDelete(record);
        }

        bool removed = false;
        try
        {
            foreach (string tmp in Directory.EnumerateFiles(dir, "*" + AtomicFile.TemporarySuffix))
            {
                TryDelete(tmp);
                removed = true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; the next write replaces them.
        }

        if (removed) FolderFlush.Flush(dir);
        return finished;
    }

    private static List<string>? ReadRecord(string record)
    {
        if (StoredFile.TryReadAllBytes(record, 64 * 1024, out byte[] bytes, out _) != StoredFileStatus.Read) return null;
        string[] lines;
        try
        {
            lines = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).Split('\n');
        }
        catch (DecoderFallbackException)
        {
            return null;
        }

        // "commit 1", the names, "end", and the empty piece after the last line break.
        if (lines.Length < 3 || lines[0] != Header || lines[^2] != Footer || lines[^1].Length != 0) return null;
        var names = new List<string>();
        for (int i = 1; i < lines.Length - 2; i++)
        {
            if (!IsPlainName(lines[i])) return null;
            names.Add(lines[i]);
        }

        return names;
    }

    private static void WriteFlushed(string path, byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private static bool TryRename(string dir, string name)
    {
        string target = Path.Combine(dir, name);
        string tmp = target + AtomicFile.TemporarySuffix;
        try
        {
            if (!File.Exists(tmp)) return true; // renamed before the interruption
            File.Move(tmp, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static IReadOnlyList<string> Ordered(IReadOnlyList<(string Name, string Text)> files, List<string> skipped) =>
        files.Select(f => f.Name).Where(skipped.Contains).Distinct().ToList();

    private static bool IsPlainName(string name) =>
        name.Length > 0 && name != "." && name != ".." && name.IndexOfAny(['/', '\\', '\n', '\0']) < 0;

    private static void RequirePlainName(string name)
    {
        if (!IsPlainName(name)) throw new ArgumentException($"\"{name}\" is not a plain file name.", nameof(name));
    }
}
