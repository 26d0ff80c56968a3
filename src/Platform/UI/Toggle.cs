using System.Numerics;

namespace Greyhalls.Platform.UI;

/// <summary>An on/off switch: a click flips it and the change listeners receive the new state.</summary>
/// <remarks>
/// Drawn as a box at the left of its rectangle, as tall as the rectangle, with a mark while on. A
/// <see cref="Checkmark"/> graphic, when set, is shown only while on and replaces the built-in mark.
/// Setting <see cref="IsOn"/> to the value it has already calls no listener.
/// </remarks>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private UiEvent<bool> onValueChanged;
    private bool isOn;
    private Graphic? checkmark;

    public Toggle() => onValueChanged = new UiEvent<bool>(this);

    public Vector4 BoxColor = new(0.10f, 0.11f, 0.10f, 0.95f);
    public Vector4 BorderColor = new(0.55f, 0.58f, 0.52f, 1f);
    public Vector4 CheckColor = new(0.86f, 0.82f, 0.62f, 1f);

    public UiEvent<bool> OnValueChanged => onValueChanged.Owner == this ? onValueChanged : onValueChanged = onValueChanged.CopyFor(this);

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>A graphic shown only while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            if (value != null) value.CheckmarkOf = this;
        }
    }

    /// <summary>Changes the state without calling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
