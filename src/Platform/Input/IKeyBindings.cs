namespace Greyhalls.Platform.Input;

/// <summary>
/// The keyboard bindings a host lets the player change: the actions, the key each answers to, and
/// rebinding by listening for the next key pressed.
/// </summary>
/// <remarks>
/// Set on <see cref="InputState.KeyBindings"/> by a host with a keyboard; null elsewhere. A rebinding
/// that would take a key another action uses, or a key the host keeps for itself, is refused and the
/// old key stays. <see cref="Version"/> grows with every change, so a panel redraws only then.
/// </remarks>
public interface IKeyBindings
{
    /// <summary>The rebindable actions, in the order a panel lists them.</summary>
    IReadOnlyList<string> Actions { get; }

    /// <summary>What an action does, for people ("Move forward").</summary>
    string Caption(string action);

    /// <summary>The name of the key the action answers to first ("W").</summary>
    string KeyName(string action);

    /// <summary>The action waiting for its new key, or null.</summary>
    string? Listening { get; }

    /// <summary>Why the last rebinding was refused, or null when it was not.</summary>
    string? LastRefusal { get; }

    /// <summary>Counts changes of keys, listening and refusals.</summary>
    int Version { get; }

    /// <summary>Binds the next key pressed to <paramref name="action"/> (Escape cancels).</summary>
    void Listen(string action);

    /// <summary>Stops listening without a change.</summary>
    void Cancel();

    /// <summary>Every action back to its original key; the stored choices are forgotten.</summary>
    void ResetToDefaults();
}
