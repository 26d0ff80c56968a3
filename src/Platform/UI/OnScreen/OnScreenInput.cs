using Greyhalls.Platform.Input;

namespace Greyhalls.Platform.UI.OnScreen;

/// <summary>
/// The input source the on-screen controls feed: buttons held or tapped by name, axes held by a
/// joystick, and axis movement accumulated by look areas since the last poll.
/// </summary>
/// <remarks>
/// A press reports its button as pressed in the next frame even when it was released before that
/// frame began, so a quick tap is never lost. Several controls may hold the same name; it stays held
/// until all of them let go.
/// </remarks>
public sealed class OnScreenInput : IInputSource
{
    private readonly Dictionary<string, int> held = new(StringComparer.Ordinal);
    private readonly List<string> taps = new();
    private readonly Dictionary<string, float> heldAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> movedAxes = new(StringComparer.Ordinal);
    private readonly List<string> keyScratch = new();

    /// <summary>Starts holding a button; it reads as pressed in the next frame.</summary>
    public void Press(string name)
    {
        held[name] = held.GetValueOrDefault(name) + 1;
        taps.Add(name);
    }

    /// <summary>Lets go of a button held by <see cref="Press"/>.</summary>
    public void Release(string name)
    {
        if (!held.TryGetValue(name, out int n)) return;
        if (n <= 1) held.Remove(name);
        else held[name] = n - 1;
    }

    /// <summary>Sets an axis that keeps its value until set again (a joystick's deflection); a control with no axis named feeds nothing.</summary>
    public void SetAxis(string name, float value)
    {
        if (name.Length > 0) heldAxes[name] = value;
    }

    /// <summary>Adds movement to an axis for the next frame only (a look area's drag).</summary>
    public void AddMovement(string name, float amount)
    {
        if (name.Length > 0) movedAxes[name] = movedAxes.GetValueOrDefault(name) + amount;
    }

    public bool IsHeld(string name) => held.ContainsKey(name);

    public void Poll(InputState state)
    {
        foreach (var (name, _) in held) state.HoldButton(name);
        foreach (var name in taps) state.TapButton(name);
        taps.Clear();
        foreach (var (name, v) in heldAxes) if (v != 0f) state.AddAxis(name, v);
        keyScratch.Clear();
        foreach (var (name, v) in movedAxes)
        {
            if (v != 0f)
            {
                state.AddAxis(name, v);
                keyScratch.Add(name);
            }
        }
        // Zero rather than remove, so that steady dragging allocates nothing.
        foreach (var name in keyScratch) movedAxes[name] = 0f;
    }
}
