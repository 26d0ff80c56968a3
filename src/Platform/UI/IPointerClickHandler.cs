namespace Greyhalls.Platform.UI;

/// <summary>Implemented by a component of a user-interface element: the pointer was pressed and released on this element.</summary>
/// <remarks>The event goes to the nearest object, from the graphic hit upward, with a component that implements this interface.</remarks>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
