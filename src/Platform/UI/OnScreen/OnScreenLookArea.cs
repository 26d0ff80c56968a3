using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI.OnScreen;

/// <summary>
/// An on-screen area that turns drags into look movement: each frame's drag, in canvas units, times
/// <see cref="Scale"/> is added to the look axes for the next frame.
/// </summary>
/// <remarks>
/// The game multiplies the look axes by its sensitivity and turns that many degrees, without frame
/// time. The default scale makes a drag across the whole width of a 1920-unit canvas turn about 190°
/// at the default sensitivity of 5. Dragging up looks up. Give the area a transparent image so that it
/// catches the pointer.
/// </remarks>
public sealed class OnScreenLookArea : Component, IDragHandler
{
    /// <summary>The axis horizontal drags feed; whoever builds the area names it.</summary>
    public string LookXAxis = "";

    /// <summary>The axis vertical drags feed.</summary>
    public string LookYAxis = "";

    /// <summary>Look axis units per canvas unit dragged.</summary>
    public float Scale = 0.02f;

    public void OnDrag(PointerEventData eventData)
    {
        if (!UiSystem.GroupsAllowInteraction(GameObject)) return;
        float s = eventData.CanvasScale > 0 ? eventData.CanvasScale : 1f;
        var input = GameObject.Engine.UI.OnScreen;
        input.AddMovement(LookXAxis, eventData.Delta.X / s * Scale);
        input.AddMovement(LookYAxis, -eventData.Delta.Y / s * Scale);
    }
}
