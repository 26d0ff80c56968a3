namespace Greyhalls.Platform.Input;

/// <summary>
/// Named axes and buttons for one frame, fed by the input sources plugged into the engine.
/// </summary>
/// <remarks>
/// At the start of each frame every source writes what it sees (<see cref="IInputSource.Poll"/>):
/// axis values add up over sources; a button is held when any source holds it, and pressed this
/// frame when it went from released to held since the previous frame or a source reported a tap
/// (press and release between two frames). Names are compared exactly.
/// </remarks>
public sealed class InputState
{
    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonState> buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (float Min, float Max)> axisLimits = new(StringComparer.Ordinal);
    private readonly List<IInputSource> sources = new();
    private readonly List<string> keyScratch = new();

    private struct ButtonState
    {
        public bool Held, WasHeld, Tapped, Down, Up;
    }

    /// <summary>Pointer (mouse or touch) position in screen pixels, origin top-left.</summary>
    public System.Numerics.Vector2 PointerPosition { get; set; }

    /// <summary>Pointer pressed this frame (mouse button or a new touch).</summary>
    public bool PointerDown { get; set; }

    /// <summary>Pointer held (sources set it each frame; it is cleared before they poll).</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Mouse wheel movement this frame.</summary>
    public float ScrollDelta { get; set; }

    /// <summary>Characters typed this frame (for text fields).</summary>
    public string TypedText { get; set; } = "";

    /// <summary>The keyboard bindings the player may change, when the host has a keyboard; null otherwise.</summary>
    public IKeyBindings? KeyBindings { get; set; }

    public void AddSource(IInputSource source) { if (!sources.Contains(source)) sources.Add(source); }

    public void RemoveSource(IInputSource source) => sources.Remove(source);

    public IReadOnlyList<IInputSource> Sources => sources;

    /// <summary>Told of an exception a source threw while polled; without it the exception goes on up.</summary>
    public Action<IInputSource, Exception>? SourceFailed { get; set; }

    internal void BeginFrame()
    {
        keyScratch.Clear();
        foreach (var k in axes.Keys) keyScratch.Add(k);
        foreach (var k in keyScratch) axes[k] = 0f;

        keyScratch.Clear();
        foreach (var k in buttons.Keys) keyScratch.Add(k);
        foreach (var k in keyScratch)
        {
            var b = buttons[k];
            b.WasHeld = b.Held;
            b.Held = false;
            b.Tapped = false;
            buttons[k] = b;
        }
        PointerDown = false;
        PointerHeld = false;
        ScrollDelta = 0f;
        TypedText = "";

        foreach (var s in sources)
        {
            // A device that fails costs its own input this frame, not the others' or the game.
            try { s.Poll(this); }
            catch (Exception e) when (SourceFailed != null) { SourceFailed(s, e); }
        }

        keyScratch.Clear();
        foreach (var k in buttons.Keys) keyScratch.Add(k);
        foreach (var k in keyScratch)
        {
            var b = buttons[k];
            b.Down = (b.Held && !b.WasHeld) || b.Tapped;
            b.Up = (!b.Held && b.WasHeld) || (b.Tapped && !b.Held);
            buttons[k] = b;
        }
    }

    /// <summary>Adds to an axis for this frame (sources call this in <see cref="IInputSource.Poll"/>).</summary>
    public void AddAxis(string name, float value)
    {
        axes.TryGetValue(name, out float v);
        axes[name] = v + value;
    }

    /// <summary>Marks a button held this frame.</summary>
    public void HoldButton(string name)
    {
        buttons.TryGetValue(name, out var b);
        b.Held = true;
        buttons[name] = b;
    }

    /// <summary>Reports a press that may already be over (a tap on a touch button).</summary>
    public void TapButton(string name)
    {
        buttons.TryGetValue(name, out var b);
        b.Tapped = true;
        buttons[name] = b;
    }

    /// <summary>
    /// Holds an axis's summed value within <paramref name="min"/>..<paramref name="max"/> when read, for
    /// axes that stand for a stick or keys (two sources pushing one way still make one full push).
    /// Axes with no limit, such as look deltas, read as the plain sum.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="min"/> is above <paramref name="max"/>.</exception>
    public void LimitAxis(string name, float min, float max)
    {
        if (!(min <= max)) throw new ArgumentException($"The limits of axis \"{name}\" are the wrong way round ({min} > {max}).", nameof(min));
        axisLimits[name] = (min, max);
    }

    /// <summary>
    /// While set, the game hears only these buttons: every axis reads 0 and every other button reads
    /// as up. The pointer is not affected.
    /// </summary>
    /// <remarks>
    /// For a card that takes the whole screen and must leave the game behind it untouched. Presses
    /// go on being tracked, so a key held through it does not read as a new press afterwards.
    /// </remarks>
    public string[]? ExclusiveButtons { get; set; }

    private bool Hears(string name) => ExclusiveButtons is not { } only || Array.IndexOf(only, name) >= 0;

    /// <summary>The axis value this frame: the sum over sources, held within its limits if it has any.</summary>
    public float GetAxis(string name)
    {
        if (ExclusiveButtons != null) return 0f;
        axes.TryGetValue(name, out float v);
        return axisLimits.TryGetValue(name, out var l) ? Math.Clamp(v, l.Min, l.Max) : v;
    }

    public bool GetButton(string name) => buttons.TryGetValue(name, out var b) && b.Held && Hears(name);

    /// <summary>True in exactly one frame per press.</summary>
    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out var b) && b.Down && Hears(name);

    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out var b) && b.Up && Hears(name);
}
