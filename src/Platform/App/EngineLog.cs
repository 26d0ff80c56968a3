namespace Greyhalls.Platform.App;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: every line goes to standard error and to "Player.log" in the data folder.
/// </summary>
/// <remarks>
/// The file is opened once and appended to with auto-flush, so a crash loses no line already
/// written. Tests can read the lines back through <see cref="Lines"/> (the most recent few thousand).
/// </remarks>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "Player.log";
    private const int KeepLines = 4096;

    private readonly StreamWriter? file;
    private readonly bool toStdErr;
    private readonly Queue<string> recent = new();

    public EngineLog(string? folder, bool toStandardError = true)
    {
        toStdErr = toStandardError;
        if (folder == null) return;
        try
        {
            Directory.CreateDirectory(folder);
            var fs = new FileStream(Path.Combine(folder, FileName), FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(fs) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (toStdErr) Console.Error.WriteLine($"[warning] The log file cannot be written in {folder}: {e.Message}");
        }
    }

    /// <summary>Raised for every line (level, message).</summary>
    public event Action<LogLevel, string>? Written;

    /// <summary>The most recent messages, oldest first, without level prefixes.</summary>
    public IReadOnlyCollection<string> Lines => recent;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        recent.Enqueue(message);
        if (recent.Count > KeepLines) recent.Dequeue();
        string prefix = level switch { LogLevel.Warning => "[warning] ", LogLevel.Error => "[error] ", _ => "" };
        if (toStdErr) Console.Error.WriteLine(prefix + message);
        try { file?.WriteLine(prefix + message); }
        catch (IOException) { /* a full disk must not stop the game */ }
        Written?.Invoke(level, message);
    }

    public bool Contains(string message) => recent.Contains(message);

    public void Dispose() => file?.Dispose();
}
