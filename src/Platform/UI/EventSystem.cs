using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

/// <summary>
/// Turns the pointer of each frame into user-interface events: enter and exit, press, drag, release
/// and click, sent to the element under the pointer.
/// </summary>
/// <remarks>
/// Runs in its per-frame update, reading the pointer the input sources reported at the start of the
/// frame; while it is disabled no element receives pointer events (a press in progress is released
/// first). With several enabled event systems only the first enabled one works. A press goes to the
/// topmost graphic that catches the pointer, then up its parents to the first object with a handler;
/// every handler on that object receives it. A click is sent when a press is released over the object
/// that took it. A press and release reported in the same frame count as a click. While a dropdown's
/// list is open, the next press belongs to it.
/// </remarks>
public sealed class EventSystem : Component
{
    private readonly PointerEventData data = new();
    private GameObject? hovered;
    private GameObject? pressed;
    private GameObject? clickTarget;
    private GameObject? dragTarget;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private bool wasHeld;

    /// <summary>The current event system of the running engine, if any.</summary>
    public static EventSystem? Current => Hosting.Engine.CurrentOrNull?.UI.CurrentEventSystem;

    /// <summary>The object hovered by the pointer this frame, if any.</summary>
    public GameObject? HoveredObject => hovered;

    /// <summary>Whether the pointer is over an element that catches it.</summary>
    public bool IsPointerOverUi() => hovered != null;

    protected internal override void Awake() => GameObject.Engine.UI.EventSystemCreated();

    protected internal override void OnDestroy() => GameObject.Engine.UI.EventSystemDestroyed();

    protected internal override void OnEnable() => GameObject.Engine.UI.Register(this);

    protected internal override void OnDisable()
    {
        ReleasePress(null);
        SetHovered(null);
        hasLastPosition = false;
        wasHeld = false;
        GameObject.Engine.UI.Unregister(this);
    }

    protected internal override void Update()
    {
        var ui = GameObject.Engine.UI;
        if (ui.CurrentEventSystem != this) return;
        var input = GameObject.Engine.Input;
        Process(ui, input.PointerPosition, input.PointerDown, input.PointerHeld);
    }

    private void Process(UiSystem ui, Vector2 position, bool down, bool held)
    {
        data.Delta = hasLastPosition ? position - lastPosition : Vector2.Zero;
        data.Position = position;
        lastPosition = position;
        hasLastPosition = true;

        GameObject? hit = null;
        float scale = 1f;
        if (ui.Raycast(position, out var view))
        {
            hit = view.Element.GameObject;
            scale = view.Scale;
        }
        SetHovered(hit);

        if (down || (held && !wasHeld))
        {
            if (pressed != null) ReleasePress(null);
            var open = ui.ExpandedDropdown;
            if (open != null) open.PressWhileExpanded(position);
            else Press(hit, position, scale);
        }
        else if (pressed != null && held && data.Delta != Vector2.Zero && dragTarget != null)
        {
            Send<IDragHandler>(dragTarget, static (h, d) => h.OnDrag(d));
        }

        if (!held && pressed != null) ReleasePress(hit);
        if (!held) dragTarget = null;
        wasHeld = held;
    }

    private void Press(GameObject? hit, Vector2 position, float scale)
    {
        data.PressPosition = position;
        data.PointerCurrentRaycast = hit;
        data.CanvasScale = scale;
        var downObject = Send<IPointerDownHandler>(hit, static (h, d) => h.OnPointerDown(d));
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        dragTarget = FindHandler<IDragHandler>(hit);
        pressed = downObject ?? clickTarget ?? dragTarget;
        data.PointerPress = pressed;
    }

    private void ReleasePress(GameObject? hit)
    {
        var p = pressed;
        var click = clickTarget;
        pressed = null;
        clickTarget = null;
        dragTarget = null;
        if (p == null) return;
        SendTo<IPointerUpHandler>(p, static (h, d) => h.OnPointerUp(d));
        if (click != null && hit != null && FindHandler<IPointerClickHandler>(hit) == click)
            SendTo<IPointerClickHandler>(click, static (h, d) => h.OnPointerClick(d));
        data.PointerPress = null;
    }

    private void SetHovered(GameObject? hit)
    {
        var target = FindHandler<IPointerEnterHandler>(hit);
        if (target == hovered) return;
        if (hovered != null) SendTo<IPointerExitHandler>(hovered, static (h, d) => h.OnPointerExit(d));
        hovered = target;
        if (target != null) SendTo<IPointerEnterHandler>(target, static (h, d) => h.OnPointerEnter(d));
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an active handler of the kind.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private GameObject? Send<T>(GameObject? start, Action<T, PointerEventData> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target != null) SendTo(target, call);
        return target;
    }

    private void SendTo<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        // Handlers may add or remove components; re-read the count on each step.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i].IsActiveAndEnabled) call(h, data);
    }
}
