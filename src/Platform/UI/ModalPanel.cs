using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

/// <summary>
/// Marks a panel, dialog or menu that needs the pointer while it is shown: as long as its object is
/// active, a desktop host releases a captured cursor.
/// </summary>
public sealed class ModalPanel : Component
{
    protected internal override void OnEnable() => GameObject.Engine.UI.RegisterModal(this);

    protected internal override void OnDisable() => GameObject.Engine.UI.UnregisterModal(this);
}
