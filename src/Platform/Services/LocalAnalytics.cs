using System.Globalization;
using System.Text;

namespace Greyhalls.Platform.Services;

/// <summary>
/// Analytics kept on this machine: the dependency check answers "available" from a worker thread,
/// and each event becomes one line, "TIME NAME", appended to a file in the data folder.
/// </summary>
/// <remarks>
/// Nothing leaves the machine. A file that cannot be written loses its events silently, as an
/// unreachable network would: analytics must never stop the game. Safe to call from any thread.
/// </remarks>
public sealed class LocalAnalytics : IAnalyticsService
{
    /// <summary>The name of the events file in the data folder.</summary>
    public const string FileName = "analytics-events.log";

    // A mark at the front would make the first line differ from the others.
    private static readonly UTF8Encoding NoMark = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly Func<DateTime> now;

    /// <param name="folder">The data folder, or null to keep nothing.</param>
    /// <param name="now">The clock that stamps events; the system's UTC clock by default.</param>
    public LocalAnalytics(string? folder, Func<DateTime>? now = null)
    {
        FilePath = folder == null ? null : Path.Combine(folder, FileName);
        this.now = now ?? (() => DateTime.UtcNow);
    }

    /// <summary>Where events are written, or null when they are not kept.</summary>
    public string? FilePath { get; }

    public AnalyticsApp DefaultApp { get; } = new("Greyhalls");

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        // A worker thread, as a real provider's check would be: callers must not rely on the main thread.
        Task.Run(() => DependencyStatus.Available);

    public void LogEvent(string eventName)
    {
        if (FilePath == null) return;
        // One event is one line whatever its name holds.
        string line = now().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " "
            + eventName.Replace('\r', ' ').Replace('\n', ' ') + "\n";
        lock (gate)
        {
            try
            {
                File.AppendAllText(FilePath, line, NoMark);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Lost, like an event sent while offline.
            }
        }
    }
}
