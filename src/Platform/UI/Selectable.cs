using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

/// <summary>
/// Base of the widgets the pointer works: an interactable switch and a state tint (normal,
/// highlighted under the pointer, pressed, disabled) applied to its background graphic.
/// </summary>
/// <remarks>
/// The background is <see cref="TargetGraphic"/>, by default the first graphic on the same object.
/// A widget reacts only while it is <see cref="Interactable"/> and every enclosing
/// <see cref="CanvasGroup"/> is interactable; it catches the pointer either way.
/// </remarks>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? targetGraphic;
    private bool targetChosen;

    public bool Interactable = true;

    /// <summary>Tints multiplied into the background's colour by state; values above 1 brighten.</summary>
    public Vector4 NormalTint = Vector4.One;
    public Vector4 HighlightedTint = new(1.35f, 1.35f, 1.35f, 1f);
    public Vector4 PressedTint = new(0.7f, 0.7f, 0.7f, 1f);
    public Vector4 DisabledTint = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>The graphic tinted by the widget's state.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!targetChosen && GameObjectOrNull != null)
            {
                var g = GetComponent<Graphic>();
                if (g != null) TargetGraphic = g;
            }
            return targetGraphic;
        }
        set
        {
            targetChosen = true;
            targetGraphic = value;
            if (value != null) value.TintSource = this;
        }
    }

    /// <summary>The pointer is over the widget.</summary>
    public bool IsHighlighted { get; private set; }

    /// <summary>A press that began on the widget is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Interactable itself and inside interactable canvas groups.</summary>
    public bool IsInteractable() => Interactable && UiSystem.GroupsAllowInteraction(GameObject);

    /// <summary>The tint for the current state.</summary>
    public Vector4 CurrentTint =>
        !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : IsHighlighted ? HighlightedTint : NormalTint;

    protected internal override void Awake() => _ = TargetGraphic;

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsHighlighted = false;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHighlighted = true;

    public virtual void OnPointerExit(PointerEventData eventData) => IsHighlighted = false;
}
