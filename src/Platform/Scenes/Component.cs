using System.Collections;
using System.Reflection;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Platform.Scenes;

/// <summary>
/// Base of every behaviour attached to a scene object.
/// </summary>
/// <remarks>
/// Call order for one component:
/// <list type="number">
/// <item><see cref="Awake"/> once, when created on an active object (during a scene load: after every
/// object of the scene exists, in scene order), else when its object first becomes active;</item>
/// <item><see cref="OnEnable"/> whenever it becomes enabled and active;</item>
/// <item><see cref="Start"/> once, before its first <see cref="Update"/> (during a scene load: after every
/// component's <see cref="Awake"/>);</item>
/// <item><see cref="Update"/> every frame while enabled and active;</item>
/// <item><see cref="OnTriggerEnter"/> / <see cref="OnTriggerExit"/> after the physics steps of a frame,
/// even while disabled (as the component engines do), but not while the object is inactive;</item>
/// <item><see cref="OnApplicationPause"/> when the application is paused or resumed;</item>
/// <item><see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end of the frame it was destroyed in.</item>
/// </list>
/// Only components whose class overrides <see cref="Update"/> are ticked. Timed routines belong to the
/// component that started them and stop when it is destroyed or its object is deactivated.
/// </remarks>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    internal GameObject? GameObjectOrNull => gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Whether per-frame updates run (routines and trigger callbacks do not depend on it).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            gameObject?.Engine.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => enabled && gameObject != null && gameObject.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    // Life-cycle state kept by the engine.
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool OnEnableCalled;
    internal ComponentHooks Hooks = null!;

    /// <summary>Set while a clone is being assembled, before it is attached.</summary>
    internal GameObject? ClonedOwner;

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.StartQueued = false;
        copy.OnEnableCalled = false;
        copy.IsDestroyed = false;
        return copy;
    }

    internal void Attach(GameObject go)
    {
        gameObject = go;
        Hooks = ComponentHooks.For(GetType());
    }

    // ---- Callbacks ----

    /// <summary>When the component is created (see the class remarks for when exactly).</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Once, before the first per-frame update.</summary>
    protected internal virtual void Start() { }

    /// <summary>Every frame while enabled and active.</summary>
    protected internal virtual void Update() { }

    protected internal virtual void OnDisable() { }

    /// <summary>A collider entered a trigger volume that this object (or the other) owns.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>A collider left a trigger volume that this object (or the other) owns.</summary>
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnDestroy() { }

    // ---- Look-ups ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- Timed routines ----

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first yield, then
    /// resumes after the per-frame updates of later frames as its waits end.
    /// </summary>
    /// <remarks>Yield <c>null</c> to wait one frame, a <see cref="Wait"/> value to wait seconds or for a
    /// condition, another <see cref="Routine"/> or an iterator to wait for it.</remarks>
    public Routine StartCoroutine(IEnumerator routine) => GameObject.Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine != null) GameObject.Engine.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => gameObject?.Engine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(Action action, float delay) => GameObject.Engine.Routines.Invoke(this, action, delay, -1f);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds of game time and then
    /// every <paramref name="period"/> seconds, until cancelled or the component is destroyed.
    /// </summary>
    public void InvokeRepeating(Action action, float delay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), "The period must be positive.");
        GameObject.Engine.Routines.Invoke(this, action, delay, period);
    }

    /// <summary>Cancels every pending invocation of this component.</summary>
    public void CancelInvoke() => gameObject?.Engine.Routines.CancelInvokes(this, null);

    /// <summary>Cancels the pending invocations of one action.</summary>
    public void CancelInvoke(Action action) => gameObject?.Engine.Routines.CancelInvokes(this, action);

    public bool IsInvoking() => gameObject != null && gameObject.Engine.Routines.IsInvoking(this, null);

    public bool IsInvoking(Action action) => gameObject != null && gameObject.Engine.Routines.IsInvoking(this, action);

    public override string ToString() => $"{gameObject?.Name ?? "(detached)"} ({GetType().Name})";
}

/// <summary>Which callbacks a component class overrides, found once per class.</summary>
internal sealed class ComponentHooks
{
    private static readonly Dictionary<Type, ComponentHooks> Cache = new();

    public bool Update { get; private init; }
    public bool Trigger { get; private init; }
    public bool Pause { get; private init; }

    public static ComponentHooks For(Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var h)) return h;
            h = new ComponentHooks
            {
                Update = Overrides(t, nameof(Component.Update)),
                Trigger = Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerExit)),
                Pause = Overrides(t, nameof(Component.OnApplicationPause)),
            };
            Cache[t] = h;
            return h;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
