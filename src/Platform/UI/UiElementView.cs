namespace Greyhalls.Platform.UI;

/// <summary>One drawable element as the user interface stands this frame, in drawing order.</summary>
/// <param name="Element">A <see cref="Graphic"/>, or a widget that draws itself (<see cref="Slider"/>, <see cref="Toggle"/>, <see cref="Dropdown"/>).</param>
/// <param name="ScreenRect">Pixels, origin top-left.</param>
/// <param name="Alpha">The product of the enclosing canvas groups' opacities.</param>
/// <param name="BlocksRaycasts">No enclosing canvas group lets the pointer through.</param>
/// <param name="Scale">Canvas units to pixels.</param>
/// <param name="Canvas">The root canvas the element is drawn on.</param>
public readonly record struct UiElementView(
    Scenes.Component Element,
    Rect ScreenRect,
    float Alpha,
    bool BlocksRaycasts,
    float Scale,
    Canvas Canvas)
{
    /// <summary>Whether the pointer can hit this element at all.</summary>
    public bool IsRaycastTarget => BlocksRaycasts && (Element is not Graphic g || g.RaycastTarget);
}
