using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.UI.OnScreen;

namespace Greyhalls.Platform.UI;

/// <summary>
/// The user interface of one engine: its canvases in drawing order, the event system that takes the
/// pointer, the open dropdown list, the shown modal panels and the on-screen controls' input source.
/// </summary>
/// <remarks>
/// Reached through <see cref="Engine.UI"/>. Components register themselves while enabled on active
/// objects; nothing here holds destroyed objects.
/// </remarks>
public sealed partial class UiSystem
{
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly List<EventSystem> eventSystems = new();
    private int eventSystemsAlive;
    private readonly List<ModalPanel> modals = new();
    private readonly List<OnScreenButton> onScreenButtons = new();
    private OnScreenInput? onScreen;

    internal UiSystem(Engine engine) => this.engine = engine;

    /// <summary>The enabled event system that processes the pointer: the first one enabled.</summary>
    public EventSystem? CurrentEventSystem => eventSystems.Count > 0 ? eventSystems[0] : null;

    /// <summary>
    /// Whether the interface takes input now: some event system is enabled, or the scene has none at
    /// all. False while a scene has switched its event system off (during a scene change), when
    /// keyboard and pad shortcuts for interface buttons must not act either.
    /// </summary>
    public bool TakesInput => eventSystems.Count > 0 || eventSystemsAlive == 0;

    /// <summary>The dropdown whose list is open, if any.</summary>
    public Dropdown? ExpandedDropdown { get; private set; }

    /// <summary>The modal panel shown last, which keyboard and pad focus keep to; null when none is shown.</summary>
    public ModalPanel? TopModal => modals.Count > 0 ? modals[^1] : null;

    /// <summary>
    /// Where a host that has just freed a captured cursor puts the pointer: on the top modal panel's
    /// <see cref="ModalPanel.PointerHome"/>; null to leave it where it is.
    /// </summary>
    public System.Numerics.Vector2? FreedPointerPoint => TopModal?.PointerHomePoint();

    /// <summary>Some panel marked <see cref="ModalPanel"/> is shown.</summary>
    public bool IsModalPanelOpen => modals.Count > 0;

    /// <summary>Root canvases that are enabled on active objects, in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The input source fed by the on-screen buttons, joysticks and look areas; plugged into the
    /// engine's input on first use.</summary>
    public OnScreenInput OnScreen
    {
        get
        {
            if (onScreen == null)
            {
                onScreen = new OnScreenInput();
                engine.Input.AddSource(onScreen);
            }
            return onScreen;
        }
    }

    /// <summary>
    /// Whether an on-screen button of that name is shown and would react now: active, enabled, inside
    /// interactable canvas groups and, when it has a widget, interactable.
    /// </summary>
    /// <remarks>Keyboard and gamepad shortcuts use this to aim one key at whichever dialog is open.</remarks>
    public bool IsOnScreenButtonAvailable(string name)
    {
        if (eventSystems.Count == 0) return false;
        foreach (var b in onScreenButtons)
            if (b.ButtonName == name && b.IsAvailable()) return true;
        return false;
    }

    internal void Register(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    internal void Register(EventSystem e) { if (!eventSystems.Contains(e)) eventSystems.Add(e); }

    internal void Unregister(EventSystem e) => eventSystems.Remove(e);

    internal void EventSystemCreated() => eventSystemsAlive++;

    internal void EventSystemDestroyed() => eventSystemsAlive--;

    internal void RegisterModal(ModalPanel p) { if (!modals.Contains(p)) modals.Add(p); }

    internal void UnregisterModal(ModalPanel p) => modals.Remove(p);

    internal void Register(OnScreenButton b) { if (!onScreenButtons.Contains(b)) onScreenButtons.Add(b); }

    internal void Unregister(OnScreenButton b) => onScreenButtons.Remove(b);

    internal void SetExpanded(Dropdown d)
    {
        var previous = ExpandedDropdown;
        ExpandedDropdown = d;
        if (previous != null && previous != d) previous.Hide();
    }

    internal void ClearExpanded(Dropdown d)
    {
        if (ExpandedDropdown == d) ExpandedDropdown = null;
    }

    /// <summary>Whether every canvas group enclosing the object (itself included) is interactable.</summary>
    internal static bool GroupsAllowInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup g && !g.IsDestroyed && !g.Interactable) return false;
        }
        return true;
    }
}
