using System.Numerics;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.UI;

/// <summary>
/// Marks a panel, dialog or menu that needs the pointer while it is shown: as long as its object is
/// active, a desktop host releases a captured cursor.
/// </summary>
public sealed class ModalPanel : Component
{
    /// <summary>
    /// The widget a freed pointer is put on when the panel opens over play: where a click does what
    /// the player opened the panel for, not wherever the middle of the window happens to be.
    /// </summary>
    /// <remarks>Null leaves the pointer where the host releases it.</remarks>
    public Selectable? PointerHome { get; set; }

    /// <summary>The middle of <see cref="PointerHome"/> on the screen, while it is shown and would react; otherwise null.</summary>
    public Vector2? PointerHomePoint()
    {
        var home = PointerHome;
        if (home == null || !home.IsActiveAndEnabled || !home.IsInteractable()) return null;
        var rt = home.GetComponent<RectTransform>();
        if (rt == null) return null;
        var r = rt.GetScreenRect();
        if (r.Width <= 0f || r.Height <= 0f) return null;
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    protected internal override void OnEnable() => GameObject.Engine.UI.RegisterModal(this);

    protected internal override void OnDisable() => GameObject.Engine.UI.UnregisterModal(this);
}
