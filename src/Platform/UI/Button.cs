namespace Greyhalls.Platform.UI;

/// <summary>A push button: its click listeners run when a press that began on it is released over it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UiEvent onClick;

    public Button() => onClick = new UiEvent(this);

    public UiEvent OnClick => onClick.Owner == this ? onClick : onClick = onClick.CopyFor(this);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
