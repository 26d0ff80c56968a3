using System.Diagnostics;

namespace Greyhalls.Platform.App;

/// <summary>
/// Logs exceptions that game code throws into the engine's calls (a component's start or update, a
/// trigger or pause callback, a timed routine or invocation), so that one faulty component does not
/// end the game: the frame goes on with the others.
/// </summary>
/// <remarks>
/// Each error is logged with its stack trace. An update that throws every frame would fill the log
/// at sixty lines a second, so the same error (same callback, component class, exception type and
/// throwing method; not the message, which often carries a changing value) is logged at most once a
/// second; the next line that gets through says how many were held back.
/// </remarks>
public sealed class FaultLog
{
    /// <summary>The shortest time between two lines of the same error, in seconds.</summary>
    public const double RepeatInterval = 1.0;

    private const int MaxTracked = 256;

    private readonly EngineLog log;
    private readonly Func<double> now;
    private readonly Dictionary<string, Seen> seen = new(StringComparer.Ordinal);

    private sealed class Seen
    {
        public double LoggedAt;
        public int HeldBack;
    }

    /// <param name="now">Seconds on a clock that never goes back; a stopwatch of the process when null.</param>
    public FaultLog(EngineLog log, Func<double>? now = null)
    {
        this.log = log;
        if (now != null) this.now = now;
        else
        {
            var watch = Stopwatch.StartNew();
            this.now = () => watch.Elapsed.TotalSeconds;
        }
    }

    /// <summary>Every exception reported so far, logged or held back.</summary>
    public int Count { get; private set; }

    /// <summary>The exception reported last, or null before any.</summary>
    public Exception? LastError { get; private set; }

    /// <summary>Records an exception thrown by <paramref name="source"/> in <paramref name="callback"/>.</summary>
    public void Report(object? source, string callback, Exception error)
    {
        Count++;
        LastError = error;
        double t = now();
        string key = KeyOf(source, callback, error);
        if (seen.TryGetValue(key, out var s))
        {
            if (t - s.LoggedAt < RepeatInterval)
            {
                s.HeldBack++;
                return;
            }
        }
        else
        {
            if (seen.Count >= MaxTracked) seen.Clear();
            s = new Seen();
            seen[key] = s;
        }
        string again = s.HeldBack > 0 ? $" (and {s.HeldBack} more time{(s.HeldBack == 1 ? "" : "s")} since it was last logged)" : "";
        s.LoggedAt = t;
        s.HeldBack = 0;
        log.Error($"Exception in {Describe(source)} {callback}{again}: {error}");
    }

    private static string Describe(object? source) => source switch
    {
        null => "(no component)",
        _ => SafeToString(source),
    };

    private static string SafeToString(object o)
    {
        try { return o.ToString() ?? o.GetType().Name; }
        catch (Exception) { return o.GetType().Name; }
    }

    private static string KeyOf(object? source, string callback, Exception e)
    {
        // An exception that was never thrown has no throwing method: its message tells it apart.
        string site = e.TargetSite?.ToString() ?? e.Message;
        return string.Join('\u001f', callback, source?.GetType().FullName, e.GetType().FullName, site);
    }
}
