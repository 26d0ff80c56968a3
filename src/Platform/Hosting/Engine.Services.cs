using System.Collections.Concurrent;
using Greyhalls.Platform.Services;

namespace Greyhalls.Platform.Hosting;

public sealed partial class Engine
{
    private readonly ConcurrentQueue<Action> posted = new();

    /// <summary>The advertising provider, or null when this run shows no adverts.</summary>
    /// <remarks>Set by the host before the first scene loads; read by the game's ads manager when it is created.</remarks>
    public IAdvertisingService? Advertising { get; set; }

    /// <summary>The analytics provider, or null when this run keeps no analytics.</summary>
    /// <remarks>Set by the host before the first scene loads; read by the game's analytics manager when it is created.</remarks>
    public IAnalyticsService? Analytics { get; set; }

    /// <summary>
    /// Hands <paramref name="action"/> to the main thread: it runs at the start of the next frame,
    /// before scene start and the per-frame updates. Safe to call from any thread.
    /// </summary>
    /// <remarks>
    /// For work that a provider's worker thread finishes (an analytics check, say) but that must
    /// touch scene objects, which belong to the main thread. An exception it throws is logged as a
    /// fault and the frame goes on.
    /// </remarks>
    public void Post(Action action) => posted.Enqueue(action);

    private void RunPosted()
    {
        // Only what was posted before this frame began: an action that posts again runs next frame.
        for (int n = posted.Count; n > 0 && posted.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception e) { Faults.Report(action.Target ?? this, "posted action", e); }
        }
    }
}
