namespace Greyhalls.Platform.Input;

/// <summary>
/// Input set by a test or a bot: axes and buttons hold their values until changed; taps last one frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly List<string> taps = new();

    public void SetAxis(string name, float value) => axes[name] = value;

    public void Hold(string name) => held.Add(name);

    public void Release(string name) => held.Remove(name);

    /// <summary>Presses a button for the next frame only.</summary>
    public void Tap(string name) => taps.Add(name);

    /// <summary>Releases every button and zeroes every axis.</summary>
    public void Clear()
    {
        axes.Clear();
        held.Clear();
        taps.Clear();
    }

    public void Poll(InputState state)
    {
        foreach (var (k, v) in axes) if (v != 0f) state.AddAxis(k, v);
        foreach (var h in held) state.HoldButton(h);
        foreach (var t in taps) state.TapButton(t);
        taps.Clear();
    }
}
