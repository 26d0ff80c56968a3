using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Services;

namespace Greyhalls.Game.Services;

/// <summary>Starts the analytics provider once for the whole run and forwards named events to it once it is ready.</summary>
/// <remarks>
/// The first manager created lives for the whole run and is reached through <see cref="instance"/>;
/// one met in a later scene stays idle. Readiness is settled once, when the provider's dependency
/// check completes, and that may be on a worker thread: <see cref="ChangeReadyState"/> is raised
/// there, so a subscriber that touches the game hands its work to the main thread
/// (<see cref="Engine.Post"/>). The manager itself only stores the flag and the handle.
/// </remarks>
public sealed class AnalyticManager : Component
{
    [ThreadStatic] private static AnalyticManager? current;

    /// <summary>The live manager, null until the first one is created.</summary>
    public static AnalyticManager? instance
    {
        get => current != null && !current.IsDestroyed && current.owner == Engine.CurrentOrNull ? current : null;
        set => current = value;
    }

    /// <summary>Raised whenever readiness is set, possibly off the main thread.</summary>
    public event Action<bool>? ChangeReadyState;

    // Written by the check's continuation, read by the main thread.
    private volatile bool _ready;
    private volatile AnalyticsApp? app;
    private IAnalyticsService? analytics;
    private EngineLog? log;
    private Engine? owner;

    /// <summary>The provider's application handle, kept once the check succeeded.</summary>
    internal AnalyticsApp? App => app;

    protected override void Awake()
    {
        if (instance != null) return;
        owner = Engine.Current;
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        log = owner.Log;
        analytics = owner.Analytics;
        // Without a provider nothing is ever ready, and events are dropped.
        analytics?.CheckAndFixDependenciesAsync().ContinueWith(OnDependenciesChecked, TaskScheduler.Default);
    }

    private void OnDependenciesChecked(Task<DependencyStatus> check)
    {
        // A check that failed outright is as unusable as one that reported a problem.
        var status = check.IsCompletedSuccessfully ? check.Result : DependencyStatus.UnavailableOther;
        if (status == DependencyStatus.Available)
        {
            app = analytics!.DefaultApp;
            SetReady(true);
        }
        else
        {
            log?.Error($"Could not resolve all analytics dependencies: {status} ({(int)status})"
                + (check.Exception != null ? $"; {check.Exception.GetBaseException().Message}" : ""));
            SetReady(false);
        }
    }

    /// <summary>Records an event with that name and no parameters, only once ready; before that it is dropped.</summary>
    public void SendEvent(string eventName)
    {
        if (!_ready) return;
        analytics?.LogEvent(eventName);
    }

    public bool IsReady() => _ready;

    /// <summary>Stores the flag and tells the subscribers, on the calling thread.</summary>
    public void SetReady(bool ready)
    {
        _ready = ready;
        var handlers = ChangeReadyState;
        if (handlers == null) return;
        try
        {
            handlers(ready);
        }
        catch (Exception e)
        {
            // Off the main thread nothing else would catch it, and the flag is already stored.
            log?.Error($"An analytics readiness subscriber failed: {e}");
        }
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
