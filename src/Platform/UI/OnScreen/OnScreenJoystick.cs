using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI.OnScreen;

/// <summary>
/// An on-screen stick: pressing inside its rectangle and dragging sets two axes to the pointer's offset
/// from the rectangle's centre, as a fraction of <see cref="MovementRange"/>, within the unit circle.
/// </summary>
/// <remarks>Up and right are positive. Letting go returns both axes to 0. The optional
/// <see cref="Knob"/> follows the offset so that the player sees the deflection.</remarks>
public sealed class OnScreenJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The axis the sideways deflection feeds; whoever builds the stick names it.</summary>
    public string HorizontalAxis = "";

    /// <summary>The axis the up-down deflection feeds.</summary>
    public string VerticalAxis = "";

    /// <summary>Offset in canvas units that gives full deflection.</summary>
    public float MovementRange = 110f;

    /// <summary>The element moved with the deflection, if any.</summary>
    public RectTransform? Knob;

    private Vector2 centre;
    private float scale = 1f;
    private bool active;

    /// <summary>The deflection now, each component −1..1, Y up.</summary>
    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!UiSystem.GroupsAllowInteraction(GameObject)) return;
        var rt = GetComponent<RectTransform>();
        centre = rt != null ? rt.GetScreenRect().Center : eventData.Position;
        scale = eventData.CanvasScale > 0 ? eventData.CanvasScale : 1f;
        active = true;
        Apply(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (active) Apply(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => Reset();

    protected internal override void OnDisable() => Reset();

    private void Apply(Vector2 screenPoint)
    {
        float range = MathF.Max(MovementRange * scale, 1e-3f);
        var v = new Vector2(screenPoint.X - centre.X, centre.Y - screenPoint.Y) / range;
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        Set(v);
    }

    private void Reset()
    {
        active = false;
        Set(Vector2.Zero);
    }

    private void Set(Vector2 v)
    {
        Value = v;
        var go = GameObjectOrNull;
        if (go == null) return;
        var input = go.Engine.UI.OnScreen;
        input.SetAxis(HorizontalAxis, v.X);
        input.SetAxis(VerticalAxis, v.Y);
        if (Knob != null) Knob.AnchoredPosition = v * MovementRange;
    }
}
