namespace Greyhalls.Platform.UI;

/// <summary>Listeners of a widget event with the new value (a slider, toggle or dropdown change).</summary>
/// <remarks>Same ordering and cloning rules as <see cref="UiEvent"/>.</remarks>
public sealed class UiEvent<T>
{
    private Action<T>? listeners;

    internal UiEvent(object owner) => Owner = owner;

    internal object Owner { get; }

    public void AddListener(Action<T> listener) => listeners += listener;

    public void RemoveListener(Action<T> listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void Invoke(T value) => listeners?.Invoke(value);

    internal UiEvent<T> CopyFor(object owner) => new(owner) { listeners = listeners };
}
