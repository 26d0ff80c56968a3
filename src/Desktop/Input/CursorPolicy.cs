using Greyhalls.Platform.App;

namespace Greyhalls.Desktop.Input;

/// <summary>When the desktop captures the cursor for mouse look.</summary>
public static class CursorPolicy
{
    /// <summary>
    /// Captured while a player is in the scene and playing: released in menus (no player), while any
    /// modal panel is shown, while game time is frozen (inventory, pause) and while the window is not
    /// focused, so that the pointer is there whenever something can be clicked.
    /// </summary>
    public static CursorLockMode Decide(bool hasPlayer, bool modalPanelOpen, float timeScale, bool windowFocused) =>
        hasPlayer && !modalPanelOpen && timeScale > 0f && windowFocused ? CursorLockMode.Locked : CursorLockMode.None;
}
