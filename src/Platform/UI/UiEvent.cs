namespace Greyhalls.Platform.UI;

/// <summary>Listeners of a widget event without an argument (a button's click).</summary>
/// <remarks>
/// Listeners run in the order they were added. Adding or removing a listener from inside a listener
/// takes effect from the next invocation. A cloned widget starts with the listeners its original had
/// at cloning time; later changes to either do not reach the other.
/// </remarks>
public sealed class UiEvent
{
    private Action? listeners;

    internal UiEvent(object owner) => Owner = owner;

    internal object Owner { get; }

    public void AddListener(Action listener) => listeners += listener;

    public void RemoveListener(Action listener) => listeners -= listener;

    public void RemoveAllListeners() => listeners = null;

    public int ListenerCount => listeners?.GetInvocationList().Length ?? 0;

    public void Invoke() => listeners?.Invoke();

    internal UiEvent CopyFor(object owner) => new(owner) { listeners = listeners };
}
