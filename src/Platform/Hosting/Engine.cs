using Greyhalls.Platform.App;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Storage;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Platform.Hosting;

/// <summary>
/// One running game: its scene objects, components, clocks, routines, physics, input and storage.
/// </summary>
/// <remarks>
/// The engine of the current thread is reached through <see cref="Current"/>; the static facades
/// (<see cref="Time"/>, <see cref="GameObject.Find"/>, <see cref="InputSystem"/>, …) use it. Everything
/// runs on that thread. One frame (<see cref="Tick"/>): poll input; fixed physics steps and trigger
/// events; actions posted from other threads (<see cref="Post"/>); scene start of components created since the last frame; per-frame updates; routines whose
/// wait is over; destructions, then scene activation if a load is ready. An exception that a
/// component's callback, a routine or an invocation throws is caught at that call and logged
/// (<see cref="Faults"/>): the frame goes on with the others.
/// </remarks>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;

    private readonly List<GameObject> objects = new();
    private readonly List<Component> updateList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<GameObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private readonly List<Component> pauseScratch = new();
    private List<GameObject>? staging;
    private bool inFrame;
    private bool updateListDirty;

    public Engine(EngineOptions options)
    {
        Options = options;
        Clock = new Clock();
        Input = new InputState();
        Log = new EngineLog(options.DataFolder, options.LogToStandardError);
        // Held back by the game's own clock, so that a headless run logs as a window would.
        Faults = new FaultLog(Log, () => Clock.RealTime);
        Routines = new RoutineScheduler(Clock, Faults);
        Input.SourceFailed = (source, e) => Faults.Report(source, "input poll", e);
        Preferences = new Preferences(options.DataFolder, Log);
        Resources = new ResourceRegistry();
        Scenes = new SceneRegistry();
        App = new AppState(options.Platform);
        MakeCurrent();
        Physics = new PhysicsWorld(this);
    }

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>The engine running on this thread, if any.</summary>
    public static Engine? CurrentOrNull => current;

    public EngineOptions Options { get; }
    public Clock Clock { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; }
    public EngineLog Log { get; }

    /// <summary>Where exceptions thrown by components, routines and invocations are logged.</summary>
    public FaultLog Faults { get; }
    public Preferences Preferences { get; }
    public ResourceRegistry Resources { get; }
    public SceneRegistry Scenes { get; }
    public AppState App { get; }
    public PhysicsWorld Physics { get; }

    /// <summary>The name of the scene that is active now ("" before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been activated and every component has started.</summary>
    public event Action<string>? SceneActivated;

    /// <summary>Every live object in creation order; do not hold across frames.</summary>
    public IReadOnlyList<GameObject> Objects => objects;

    /// <summary>Makes this the engine of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    // ---- Registration ----

    internal void Register(GameObject go)
    {
        if (RegisterAsTemplate(go)) return;
        if (staging != null) { staging.Add(go); go.SceneName = stagingScene; return; }
        objects.Add(go);
        go.IsLive = true;
        go.SceneName = ActiveSceneName;
    }

    private string stagingScene = "";

    internal int RootIndexOf(GameObject go)
    {
        int i = 0;
        foreach (var o in objects)
        {
            if (o.Transform.Parent != null) continue;
            if (o == go) return i;
            i++;
        }
        return -1;
    }

    internal void OnComponentAdded(Component c)
    {
        var go = c.GameObject;
        if (!go.IsLive) return; // staged with a scene that is loading: woken at activation
        if (go.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            if (c.Hooks.Update) { updateList.Add(c); }
            try { c.Awake(); }
            catch (Exception e) { Faults.Report(c, nameof(Component.Awake), e); }
        }
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.IsDestroyed)
        {
            if (!c.OnEnableCalled)
            {
                c.OnEnableCalled = true;
                try { c.OnEnable(); }
                catch (Exception e) { Faults.Report(c, nameof(Component.OnEnable), e); }
            }
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        c.StartQueued = true;
        pendingStart.Add(c);
    }

    internal void OnActivationChanged(GameObject go, bool active)
    {
        if (!go.IsLive) return; // staged objects wake at activation
        // Copy: callbacks may add components.
        for (int i = 0; i < go.Components.Count; i++)
        {
            var c = go.Components[i];
            if (c.IsDestroyed) continue;
            if (active) Wake(c);
            else if (c.OnEnableCalled) Disable(c);
        }
        if (!active) Routines.StopAllOf(go);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Wake(c);
        else if (c.OnEnableCalled) Disable(c);
    }

    private void Disable(Component c)
    {
        c.OnEnableCalled = false;
        try { c.OnDisable(); }
        catch (Exception e) { Faults.Report(c, nameof(Component.OnDisable), e); }
    }

    private void CallOnDestroy(Component c)
    {
        try { c.OnDestroy(); }
        catch (Exception e) { Faults.Report(c, nameof(Component.OnDestroy), e); }
    }

    // ---- Look-ups ----

    internal GameObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            // "/A/B" starts at a root; "A/B" starts at any object named A.
            bool fromRoot = nameOrPath.StartsWith('/');
            string trimmed = nameOrPath.TrimStart('/');
            int slash = trimmed.IndexOf('/');
            string firstName = slash < 0 ? trimmed : trimmed[..slash];
            foreach (var o in objects)
            {
                if ((fromRoot && o.Transform.Parent != null) || o.Name != firstName || o.IsDestroyed) continue;
                var t = slash < 0 ? o.Transform : o.Transform.Find(trimmed[(slash + 1)..]);
                if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.Name == nameOrPath) return o;
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.CompareTag(tag)) return o;
        return null;
    }

    internal GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects)
            if (o.ActiveInHierarchy && !o.IsDestroyed && o.CompareTag(tag)) list.Add(o);
        return list.ToArray();
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(list);
        }
        return list;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- Destruction ----

    internal void QueueDestroy(GameObject go)
    {
        if (go.IsDestroyed || destroyObjects.Contains(go)) return;
        destroyObjects.Add(go);
        if (!inFrame) ApplyDestructions();
    }

    internal void QueueDestroy(Component c)
    {
        if (c.IsDestroyed || destroyComponents.Contains(c)) return;
        destroyComponents.Add(c);
        if (!inFrame) ApplyDestructions();
    }

    // Objects waiting for a timed destruction, with the game time it is due; scanned once a frame.
    private readonly List<(GameObject Target, double Due)> delayedDestroys = new();

    internal void QueueDestroy(GameObject go, float delaySeconds)
    {
        if (delaySeconds <= 0f) { QueueDestroy(go); return; }
        if (go.IsDestroyed) return;
        double due = Clock.GameTime + delaySeconds;
        for (int i = 0; i < delayedDestroys.Count; i++)
        {
            if (!ReferenceEquals(delayedDestroys[i].Target, go)) continue;
            if (due < delayedDestroys[i].Due) delayedDestroys[i] = (go, due);
            return;
        }
        delayedDestroys.Add((go, due));
    }

    private void QueueDueDestructions()
    {
        double now = Clock.GameTime;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, due) = delayedDestroys[i];
            if (go.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
            if (due > now) continue;
            delayedDestroys.RemoveAt(i);
            if (!destroyObjects.Contains(go)) destroyObjects.Add(go);
        }
    }

    private void ApplyDestructions()
    {
        // Destroy callbacks may queue more destructions; loop until none are left.
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0)
        {
            if (destroyComponents.Count > 0)
            {
                var comps = destroyComponents.ToArray();
                destroyComponents.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (destroyObjects.Count > 0)
            {
                var gos = destroyObjects.ToArray();
                destroyObjects.Clear();
                foreach (var go in gos) DestroyObjectNow(go);
            }
        }
        if (updateListDirty)
        {
            updateList.RemoveAll(static c => c.IsDestroyed);
            pendingStart.RemoveAll(static c => c.IsDestroyed);
            updateListDirty = false;
        }
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.OnEnableCalled) Disable(c);
        Routines.StopAll(c);
        Routines.CancelInvokes(c, null);
        if (c.Awoken) CallOnDestroy(c);
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentInternal(c);
        updateListDirty = true;
    }

    private void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children first, so that a parent's destroy callback still sees a consistent hierarchy above it.
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyObjectNow(go.Transform.GetChild(i).GameObject);
        for (int i = go.Components.Count - 1; i >= 0; i--)
        {
            var c = go.Components[i];
            if (c.OnEnableCalled) Disable(c);
            Routines.StopAll(c);
            Routines.CancelInvokes(c, null);
            if (c.Awoken) CallOnDestroy(c);
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        go.IsLive = false;
        go.Transform.DetachForDestroy();
        objects.Remove(go);
        updateListDirty = true;
    }

    // ---- The frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        MakeCurrent();
        inFrame = true;
        try
        {
            Clock.Advance(realDeltaSeconds);
            Input.BeginFrame();
            Physics.Simulate(Clock.DeltaTime);
            RunPosted();
            RunPendingStarts();
            RunUpdates();
            Routines.Tick();
            QueueDueDestructions();
            ApplyDestructions();
            ProgressSceneLoad();
        }
        finally
        {
            inFrame = false;
        }
    }

    private void RunPendingStarts()
    {
        // Starts may create components that must also start before the first update.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.StartQueued = false;
            if (c.Started || c.IsDestroyed) continue;
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue; // re-queued when enabled
            // A start that throws still counts as run: the component goes on to its updates, as
            // one whose start returned early would.
            c.Started = true;
            try { c.Start(); }
            catch (Exception e) { Faults.Report(c, nameof(Component.Start), e); }
        }
        pendingStart.Clear();
    }

    private void RunUpdates()
    {
        int n = updateList.Count; // components added during updates first update next frame
        for (int i = 0; i < n; i++)
        {
            var c = updateList[i];
            if (!c.Started || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
            try { c.Update(); }
            catch (Exception e) { Faults.Report(c, nameof(Component.Update), e); }
        }
    }

    // ---- Application events ----

    /// <summary>Reports a pause (true) or resume (false) to every component on an active object.</summary>
    public void SetPaused(bool paused)
    {
        MakeCurrent();
        if (App.IsPaused == paused) return;
        App.IsPaused = paused;
        pauseScratch.Clear();
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            foreach (var c in o.Components)
                if (c.Hooks.Pause && c.Awoken && !c.IsDestroyed) pauseScratch.Add(c);
        }
        foreach (var c in pauseScratch)
        {
            try { c.OnApplicationPause(paused); }
            catch (Exception e) { Faults.Report(c, nameof(Component.OnApplicationPause), e); }
        }
        pauseScratch.Clear();
    }

    /// <summary>Leaving the game always pauses it first, so that progress is saved, then quits.</summary>
    public void RequestQuitWithPause()
    {
        SetPaused(true);
        App.RequestQuit();
    }

    public void Dispose()
    {
        Audio.Dispose();
        Physics.Dispose();
        Log.Dispose();
        if (current == this) current = null;
    }
}
