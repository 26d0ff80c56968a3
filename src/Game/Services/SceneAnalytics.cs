using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Game.Services;

/// <summary>
/// The game's own analytics: "session_start" once analytics is ready, then "scene_start_NAME" each
/// time a scene opens. It sits beside the live <see cref="AnalyticManager"/>; a copy beside an idle
/// manager does nothing.
/// </summary>
/// <remarks>
/// Readiness may be reported on the analytics provider's worker thread, so the handler only posts
/// the work to the main thread, where the scene is read and the events are sent in order.
/// </remarks>
public sealed class SceneAnalytics : Component
{
    /// <summary>Sent once, when analytics becomes ready.</summary>
    public const string SessionStartEvent = "session_start";

    /// <summary>Sent with the scene's name appended each time a scene opens.</summary>
    public const string SceneStartEventPrefix = "scene_start_";

    private AnalyticManager? manager;
    private Engine? engine;
    private Action<bool>? onReady;
    private Action<string>? onScene;
    private bool sessionSent;

    protected override void Awake()
    {
        var own = GetComponent<AnalyticManager>();
        if (own == null || own != AnalyticManager.instance) return;
        manager = own;
        engine = Engine.Current;
        var e = engine;
        onReady = ready => e.Post(() => ReadyChanged(ready));
        onScene = SceneStarted;
        manager.ChangeReadyState += onReady;
        engine.SceneActivated += onScene;
        // Ready before this subscribed (a check that finished at once): catch up on the main thread.
        if (manager.IsReady()) e.Post(() => ReadyChanged(true));
    }

    private void ReadyChanged(bool ready)
    {
        if (!ready || sessionSent || manager == null) return;
        sessionSent = true;
        manager.SendEvent(SessionStartEvent);
        if (engine!.ActiveSceneName.Length > 0) manager.SendEvent(SceneStartEventPrefix + engine.ActiveSceneName);
    }

    // Until the session is sent here, on the main thread, scenes wait for it: the scene open at that
    // moment follows the session, so every run's events start the same way whenever readiness came.
    private void SceneStarted(string scene)
    {
        if (sessionSent) manager?.SendEvent(SceneStartEventPrefix + scene);
    }

    protected override void OnDestroy()
    {
        if (manager != null && onReady != null) manager.ChangeReadyState -= onReady;
        if (engine != null && onScene != null) engine.SceneActivated -= onScene;
    }
}
