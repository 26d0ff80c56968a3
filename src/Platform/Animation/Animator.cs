using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Animation;

/// <summary>
/// The animation controller of an object: float, bool and trigger parameters set by name, read by
/// the renderer's simple animators to pose a model.
/// </summary>
/// <remarks>
/// A trigger stays set until the animator that reads it consumes it (<see cref="ConsumeTrigger"/>)
/// or it is reset, so a trigger set between two reads is never lost. Parameters need no declaring:
/// reading one that was never set gives its default (0, false).
/// </remarks>
public sealed class Animator : Component
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed factor the renderer applies to the poses.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Name of the model the renderer poses (its parts are this object's children).</summary>
    public string ModelName { get; set; } = "";

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetBool(string name, bool value) => bools[name] = value;

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name) => triggers.Add(name);

    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Whether the trigger is set, without consuming it.</summary>
    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Takes the trigger: true once per time it was set.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(name);
}
