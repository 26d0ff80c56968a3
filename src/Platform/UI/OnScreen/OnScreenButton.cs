using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI.OnScreen;

/// <summary>
/// An on-screen control that holds the named input button while pressed with the mouse or a touch;
/// the button reads as pressed this frame in the frame after the press.
/// </summary>
/// <remarks>
/// Put it on an element with a graphic that catches the pointer (usually beside a <see cref="Button"/>).
/// It does not react while a <see cref="Selectable"/> on the same object is not interactable or an
/// enclosing canvas group is not interactable.
/// </remarks>
public sealed class OnScreenButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The input button name reported while the button is pressed (the game names its buttons).</summary>
    public string ButtonName = "";

    private bool holding;
    private string heldName = "";

    /// <summary>Shown and able to react now.</summary>
    public bool IsAvailable()
    {
        if (!IsActiveAndEnabled) return false;
        var widget = GetComponent<Selectable>();
        if (widget != null && !widget.IsInteractable()) return false;
        return UiSystem.GroupsAllowInteraction(GameObject);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (holding || string.IsNullOrEmpty(ButtonName) || !IsAvailable()) return;
        holding = true;
        heldName = ButtonName;
        GameObject.Engine.UI.OnScreen.Press(heldName);
    }

    public void OnPointerUp(PointerEventData eventData) => Let();

    protected internal override void OnEnable() => GameObject.Engine.UI.Register(this);

    protected internal override void OnDisable()
    {
        Let();
        GameObject.Engine.UI.Unregister(this);
    }

    private void Let()
    {
        if (!holding) return;
        holding = false;
        GameObjectOrNull?.Engine.UI.OnScreen.Release(heldName);
    }
}
