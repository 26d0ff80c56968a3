using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Platform;

/// <summary>Records callbacks in order so tests can check the life cycle.</summary>
internal sealed class Recorder : Component
{
    public static List<string> Log = new();
    public string Id = "";
    public Func<Recorder, System.Collections.IEnumerator>? OnStartRoutine;

    protected internal override void Awake() => Log.Add($"{Id}.Awake");
    protected internal override void Start()
    {
        Log.Add($"{Id}.Start");
        if (OnStartRoutine != null) StartCoroutine(OnStartRoutine(this));
    }
    protected internal override void Update() => Log.Add($"{Id}.Update");
    protected internal override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Log.Add($"{Id}.Pause({paused})");
}

/// <summary>A component with no per-frame update, to host routines.</summary>
internal sealed class Host : Component { }

internal static class CoreFixture
{
    /// <summary>A host with one registered scene built by <paramref name="build"/>, already loaded.</summary>
    public static HeadlessHost Scene(Action build, string name = "Test")
    {
        var host = new HeadlessHost(e => e.Scenes.Register(name, build));
        host.LoadScene(name);
        return host;
    }
}
