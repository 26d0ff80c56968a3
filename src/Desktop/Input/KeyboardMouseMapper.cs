using Greyhalls.Platform.Input;
using Greyhalls.Game.Names;

namespace Greyhalls.Desktop.Input;

/// <summary>
/// Turns a keyboard and mouse snapshot into named axes and buttons, without touching any device, so
/// that the mapping can be checked without a window.
/// </summary>
/// <remarks>
/// Mouse look works only while the cursor is captured, and the mouse then reports no pointer press to
/// the user interface; while the cursor is free the left button is the pointer and never fires.
/// </remarks>
public sealed class KeyboardMouseMapper
{
    /// <summary>
    /// Look axis units per pixel of mouse movement. The game turns by the look axis times its
    /// sensitivity in degrees each frame, without frame time, so pixels map to degrees directly: at
    /// the default sensitivity of 5, a 1000-pixel sweep should turn about half a circle, which gives
    /// 180° / (1000 px × 5) = 0.036 per pixel.
    /// </summary>
    public const float DefaultLookScale = 180f / (1000f * 5f);

    public float LookScale = DefaultLookScale;

    private bool fireHeld;

    /// <param name="isOffered">Whether an on-screen button of the name is shown and would react; null while
    /// the interface takes no input (a scene change), when only the window's own keys work, so that no
    /// shortcut can pause or open the inventory in the middle of a transition.</param>
    public void Apply(KeyboardMouseSnapshot s, InputState state, bool cursorCaptured, Func<string, bool>? isOffered)
    {
        state.AddAxis(InputAxes.Horizontal, AnyDown(s, InputBindings.Right) - AnyDown(s, InputBindings.Left));
        state.AddAxis(InputAxes.Vertical, AnyDown(s, InputBindings.Forward) - AnyDown(s, InputBindings.Back));

        foreach (var b in InputBindings.Keys)
            if ((isOffered != null || InputBindings.IsWindowButton(b.Button)) && AnyDown(s, b.Keys) > 0f) state.HoldButton(b.Button);

        foreach (var c in InputBindings.KeyContexts)
        {
            if (isOffered == null || !AnyPressed(s, c.Keys)) continue;
            var name = InputBindings.Resolve(c.Candidates, c.Fallback, isOffered);
            if (name != null) state.TapButton(name);
        }

        // Firing needs a press that began while captured, so the click that closes a menu and
        // captures the cursor does not also shoot.
        if (!s.LeftDown) fireHeld = false;
        else if (s.LeftPressed && cursorCaptured) fireHeld = true;
        if (fireHeld && cursorCaptured && isOffered != null) state.HoldButton(InputBindings.Fire);

        if (cursorCaptured)
        {
            state.AddAxis(InputAxes.LookX, s.MouseDelta.X * LookScale);
            state.AddAxis(InputAxes.LookY, -s.MouseDelta.Y * LookScale); // moving the mouse up looks up
            state.PointerHeld = false;
        }
        else
        {
            state.PointerDown |= s.LeftPressed;
            state.PointerHeld = s.LeftDown; // the first pointer source sets it; others add to it
        }
        state.PointerPosition = s.MousePosition;
        state.ScrollDelta += s.Wheel;
        if (s.Typed.Length > 0) state.TypedText += s.Typed;
    }

    private static float AnyDown(KeyboardMouseSnapshot s, Raylib_cs.KeyboardKey[] keys)
    {
        foreach (var k in keys)
            if (s.IsDown(k)) return 1f;
        return 0f;
    }

    private static bool AnyPressed(KeyboardMouseSnapshot s, Raylib_cs.KeyboardKey[] keys)
    {
        foreach (var k in keys)
            if (s.IsPressed(k)) return true;
        return false;
    }
}
