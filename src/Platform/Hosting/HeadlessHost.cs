using Greyhalls.Platform.Input;

namespace Greyhalls.Platform.Hosting;

/// <summary>
/// Runs an engine without a window: load a scene by name, then step frames with chosen frame times
/// and scripted input. Tests, the soak bot and the benchmarks run on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsFolder;

    /// <param name="setup">Registers scenes and resources (the game's start-up), run once.</param>
    /// <param name="dataFolder">The data folder; a fresh temporary one when null (deleted on dispose).</param>
    public HeadlessHost(Action<Engine>? setup = null, string? dataFolder = null, int? seed = 1234, bool logToStdErr = false)
    {
        ownsFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "greyhalls-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Engine = new Engine(new EngineOptions { DataFolder = DataFolder, LogToStandardError = logToStdErr, RandomSeed = seed });
        if (seed is int s) Maths.Rand.InitState(s);
        Input = new ScriptedInput();
        Engine.Input.AddSource(Input);
        setup?.Invoke(Engine);
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; }

    public string DataFolder { get; }

    /// <summary>
    /// Whether an exception a component, routine or invocation throws fails the load or frame that
    /// saw it, thrown again here as it was. The engine catches and logs such exceptions so that a
    /// game goes on; a test must see them, so this is on unless a test of that handling turns it off.
    /// </summary>
    public bool RethrowFaults { get; set; } = true;

    private int faultsSeen;

    public void LoadScene(string name)
    {
        Engine.MakeCurrent();
        Engine.LoadScene(name);
        CheckFaults();
    }

    /// <summary>Runs one frame.</summary>
    public void Step(float dt = 1f / 60f)
    {
        Engine.Tick(dt);
        CheckFaults();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    private void CheckFaults()
    {
        var faults = Engine.Faults;
        if (faults.Count == faultsSeen) return;
        faultsSeen = faults.Count;
        if (RethrowFaults && faults.LastError is { } e) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Run(frames, dt);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the frame limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    public void Dispose()
    {
        Engine.Preferences.Save();
        Engine.Dispose();
        if (ownsFolder)
        {
            try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
