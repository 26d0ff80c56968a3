namespace Greyhalls.Platform.App;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: every line goes to standard error and to "Player.log" in the data folder.
/// </summary>
/// <remarks>
/// <para>The file is opened once and appended to with auto-flush, so a crash loses no line already
/// written. The previous run's log is kept as "Player-prev.log", so that the log of a run that went
/// wrong survives the next start. Tests can read the lines back through <see cref="Lines"/> (the
/// most recent few thousand).</para>
/// <para>Nothing here ever throws: a closed or full standard error, a full disk or a listener that
/// fails costs that line its way out, never the game. After the file fails once it is not tried
/// again.</para>
/// </remarks>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "Player.log";
    public const string PreviousFileName = "Player-prev.log";
    private const int KeepLines = 4096;

    private readonly bool toStdErr;
    private readonly Queue<string> recent = new();
    private TextWriter? file;

    public EngineLog(string? folder, bool toStandardError = true)
    {
        toStdErr = toStandardError;
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            string path = Path.Combine(folder, FileName);
            KeepPrevious(path, Path.Combine(folder, PreviousFileName));
            var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(fs) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            if (toStdErr) StandardStreams.Error($"[warning] The log file cannot be written in {folder}: {e.Message}");
        }
    }

    /// <summary>A log that writes to <paramref name="writer"/> instead of a file in a folder.</summary>
    public static EngineLog To(TextWriter writer, bool toStandardError = false) => new(null, toStandardError) { file = writer };

    /// <summary>Raised for every line (level, message).</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>The most recent messages, oldest first, without level prefixes.</summary>
    public IReadOnlyCollection<string> Lines => recent;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        lock (recent)
        {
            recent.Enqueue(message);
            if (recent.Count > KeepLines) recent.Dequeue();
        }
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
        if (toStdErr) StandardStreams.Error(prefix + message);
        WriteFile(prefix + message);
        if (Written is { } listeners)
        {
            try { listeners(level, message); }
            catch (Exception) { /* a listener that fails must not make logging fail */ }
        }
    }

    public bool Contains(string message)
    {
        lock (recent) return recent.Contains(message);
    }

    private void WriteFile(string line)
    {
        var f = file;
        if (f == null) return;
        try
        {
            lock (f) f.WriteLine(line);
        }
        catch (Exception)
        {
            // A full disk must not stop the game; a file that failed once is not tried again.
            file = null;
            CloseQuietly(f);
        }
    }

    private static void KeepPrevious(string path, string previous)
    {
        try
        {
            if (File.Exists(path)) File.Move(path, previous, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old log is overwritten instead: better than no log for this run.
        }
    }

    private static void CloseQuietly(TextWriter w)
    {
        // Closing flushes what is left, which fails again on a full disk; the stream is closed anyway.
        try { w.Dispose(); }
        catch (Exception) { }
    }

    public void Dispose()
    {
        var f = file;
        file = null;
        if (f != null) CloseQuietly(f);
    }
}
