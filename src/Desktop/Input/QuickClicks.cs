namespace Greyhalls.Desktop.Input;

/// <summary>
/// Finds the clicks of the left button that the window's per-frame button state never showed: a
/// press and its release that both arrive between two frames leave that state "up" at both, so
/// the click would be lost.
/// </summary>
/// <remarks>
/// It is fed the button as the window reported it each frame and the presses and releases seen
/// one by one on a second channel (the display server's raw button events). A raw click counts as
/// lost when the window showed the button neither down nor pressed from the frame before its press
/// arrived to the frame its release arrived: the frame before, because the second channel can be a
/// frame behind the window's. Without a device on the second channel nothing is ever found, and
/// the game works as before.
/// </remarks>
public sealed class QuickClicks
{
    private long frame;
    private long lastShownDown = long.MinValue / 2;
    private long pressedAt = -1;
    private int lost;

    /// <summary>Starts a frame with the button as the window shows it (call before the raw events).</summary>
    public void BeginFrame(bool shownDown, bool shownPressed)
    {
        frame++;
        if (shownDown || shownPressed) lastShownDown = frame;
    }

    /// <summary>A raw press of the left button arrived this frame.</summary>
    public void RawPress() => pressedAt = frame;

    /// <summary>A raw release of the left button arrived this frame.</summary>
    public void RawRelease()
    {
        if (pressedAt < 0) return;
        if (lastShownDown < pressedAt - 1) lost++;
        pressedAt = -1;
    }

    /// <summary>Forgets the clicks seen so far: they were not meant for the game (its window was
    /// minimised or in the background).</summary>
    public void Forget()
    {
        pressedAt = -1;
        lost = 0;
    }

    /// <summary>Whether a lost click is to be shown as a press this frame (one a frame at most).</summary>
    public bool TakeLostClick()
    {
        if (lost == 0) return false;
        lost--;
        return true;
    }
}
