namespace Greyhalls.Platform.UI;

/// <summary>Implemented by a component of a user-interface element: the pointer moved while a press that began on this element is held.</summary>
/// <remarks>The event goes to the nearest object, from the graphic hit upward, with a component that implements this interface.</remarks>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
