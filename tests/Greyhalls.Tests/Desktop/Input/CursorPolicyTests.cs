using Greyhalls.Desktop.Input;
using Greyhalls.Platform.App;

namespace Greyhalls.Tests.Desktop.Input;

public sealed class CursorPolicyTests
{
    [Theory]
    // player in the scene, a modal panel open, game time scale, window focused → the cursor
    [InlineData(true, false, 1f, true, CursorLockMode.Locked)] // playing: captured for looking
    [InlineData(true, false, 0.05f, true, CursorLockMode.Locked)] // slowed, not frozen: still playing
    [InlineData(false, false, 1f, true, CursorLockMode.None)] // a menu scene
    [InlineData(true, true, 1f, true, CursorLockMode.None)] // a dialog over the game
    [InlineData(true, false, 0f, true, CursorLockMode.None)] // paused or in the inventory
    [InlineData(true, false, 1f, false, CursorLockMode.None)] // another window has the focus
    [InlineData(false, true, 0f, false, CursorLockMode.None)]
    public void The_cursor_is_captured_only_while_playing_in_a_focused_window(
        bool hasPlayer, bool modalPanelOpen, float timeScale, bool windowFocused, CursorLockMode expected) =>
        Assert.Equal(expected, CursorPolicy.Decide(hasPlayer, modalPanelOpen, timeScale, windowFocused));
}
