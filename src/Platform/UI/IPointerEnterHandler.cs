namespace Greyhalls.Platform.UI;

/// <summary>Implemented by a component of a user-interface element: the pointer came over this element.</summary>
/// <remarks>The event goes to the nearest object, from the graphic hit upward, with a component that implements this interface.</remarks>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
