using Greyhalls.Platform.Hosting;

namespace Greyhalls.Platform.Scenes;

/// <summary>
/// A named object of a scene: a transform, a tag, a layer, an active flag and its components.
/// </summary>
/// <remarks>
/// Objects belong to the engine running on the current thread. Creating one while a scene is being
/// built stages it with that scene; otherwise it joins the active scene at once. Destruction is
/// queued and takes effect at the end of the frame (<see cref="Destroy(GameObject)"/>).
/// </remarks>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private bool activeInHierarchy = true;
    /// <summary>The tag of an object that has not been given one.</summary>
    public const string UntaggedTag = "Untagged";

    private string tag = UntaggedTag;

    public GameObject(string name = "GameObject") : this(Engine.Current, name) { }

    internal GameObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        engine.Register(this);
    }

    internal Engine Engine { get; }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The tag, "Untagged" by default.</summary>
    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? UntaggedTag : value;
    }

    /// <summary>The layer index, 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Set by <see cref="Destroy(GameObject)"/>; the object is removed at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Registered with the running scene (false while staged with a loading scene, and after destruction).</summary>
    internal bool IsLive { get; set; }

    /// <summary>Part of a template that lives outside every scene (<see cref="CreateTemplate"/>); only its clones take part in a scene.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>Kept when another scene loads.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    /// <summary>The scene the object was built in or joined ("" for objects kept across loads' own).</summary>
    public string SceneName { get; internal set; } = "";

    public bool CompareTag(string t) => tag == t;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool was = activeInHierarchy;
        activeSelf = value;
        OnHierarchyChanged(was);
    }

    internal void OnHierarchyChanged(bool wasActiveInHierarchy)
    {
        bool now = activeSelf && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        activeInHierarchy = now;
        if (now != wasActiveInHierarchy) Engine.OnActivationChanged(this, now);
        foreach (var child in Transform.Children)
        {
            bool childWas = child.GameObject.activeInHierarchy;
            child.GameObject.OnHierarchyChanged(childWas);
        }
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; its created callback runs at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component (used when cloning and by factories).</summary>
    public Component AddComponent(Component c)
    {
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (c.GameObjectOrNull != null) throw new InvalidOperationException("The component is already attached.");
        c.Attach(this);
        components.Add(c);
        Engine.OnComponentAdded(c);
    }

    /// <summary>Attaches a cloned component to the clone object it was made for.</summary>
    internal void AttachClonedComponent(Component c)
    {
        var owner = c.ClonedOwner!;
        c.ClonedOwner = null;
        owner.AttachComponent(c);
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first component of the kind on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of the kind on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- Scene-wide look-ups (active objects only, in creation order) ----

    /// <summary>The first active object with this name, or at a slash-separated path ("A/B"; "/A/B" starts at a root).</summary>
    public static GameObject? Find(string nameOrPath) => Engine.Current.Find(nameOrPath);

    /// <summary>The first active object with the tag.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Engine.Current.FindAllWithTag(tag);

    /// <summary>Every component of the kind on active objects (or on all, when asked).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.FindObjectsOfType<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Engine.Current.FindObjectOfType<T>(includeInactive);

    /// <summary>
    /// A template object outside every scene, built by <paramref name="build"/> (children made there
    /// join the template too); see <see cref="Engine.CreateTemplate"/>.
    /// </summary>
    public static GameObject CreateTemplate(string name, Action<GameObject>? build = null) => Engine.Current.CreateTemplate(name, build);

    /// <summary>Clones an object and its descendants; the clone is named "Name(Clone)".</summary>
    public static GameObject Instantiate(GameObject original) => Cloner.Clone(original, null, true);

    public static GameObject Instantiate(GameObject original, Transform? parent) => Cloner.Clone(original, parent, true);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var clone = Cloner.Clone(original, parent, false);
        clone.Transform.SetPositionAndRotation(position, rotation);
        return clone;
    }

    /// <summary>Queues the object and its descendants for destruction at the end of the frame.</summary>
    public static void Destroy(GameObject obj) => obj.Engine.QueueDestroy(obj);

    /// <summary>
    /// Destroys the object and its descendants <paramref name="delaySeconds"/> of game time from now, at
    /// the end of that frame; 0 or less queues it at once, like <see cref="Destroy(GameObject)"/>.
    /// </summary>
    /// <remarks>
    /// The delay runs on the scaled clock, so a frozen game (time scale 0) keeps the object. An object
    /// destroyed sooner by other means, or unloaded with its scene, is simply forgotten; asking again
    /// for an object already waiting keeps the earlier of the two moments.
    /// </remarks>
    public static void Destroy(GameObject obj, float delaySeconds) => obj.Engine.QueueDestroy(obj, delaySeconds);

    /// <summary>Queues a component for removal at the end of the frame.</summary>
    public static void Destroy(Component component) => component.GameObject.Engine.QueueDestroy(component);

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null);
        obj.KeepAcrossLoads = true;
    }

    public override string ToString() => Name;
}
