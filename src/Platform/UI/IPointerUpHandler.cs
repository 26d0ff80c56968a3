namespace Greyhalls.Platform.UI;

/// <summary>Implemented by a component of a user-interface element: the press that began on this element ended, wherever the pointer is now.</summary>
/// <remarks>The event goes to the nearest object, from the graphic hit upward, with a component that implements this interface.</remarks>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
