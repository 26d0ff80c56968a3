using System.Numerics;
using Greyhalls.Platform.Input;
using Raylib_cs;
using Greyhalls.Game.Names;

namespace Greyhalls.Desktop.Input;

/// <summary>
/// Turns a gamepad snapshot into named axes and buttons, without touching any device. In play the
/// left stick walks and the right stick looks; while the cursor is free the left stick moves the
/// pointer and the south face button clicks, so the menus work from the pad as well.
/// </summary>
public sealed class GamepadMapper
{
    /// <summary>Stick deflection below this is ignored.</summary>
    public float DeadZone = 0.2f;

    /// <summary>
    /// Look axis units per second at full deflection. The game turns by the look axis times its
    /// sensitivity each frame without frame time, so a stick (a rate, unlike the mouse) is scaled by
    /// the frame time here: 36 per second at the default sensitivity of 5 turns 180° a second.
    /// </summary>
    public float LookRate = 36f;

    /// <summary>Pointer speed in menus at full deflection, pixels per second.</summary>
    public float PointerSpeed = 1100f;

    private bool fireHeld;

    /// <summary>How far the pointer should move this frame, pixels; the source moves the cursor.</summary>
    public Vector2 PointerMove { get; private set; }

    /// <param name="isOffered">As for <see cref="KeyboardMouseMapper.Apply"/>: null while the interface takes
    /// no input, when the pad presses no buttons.</param>
    public void Apply(GamepadSnapshot s, InputState state, bool cursorCaptured, float realDeltaSeconds, Func<string, bool>? isOffered)
    {
        PointerMove = Vector2.Zero;
        if (!s.Connected) { fireHeld = false; return; }
        bool buttons = isOffered != null;
        var move = Shape(s.LeftStick);
        if (cursorCaptured)
        {
            state.AddAxis(InputAxes.Horizontal, move.X);
            state.AddAxis(InputAxes.Vertical, -move.Y);
            var look = Shape(s.RightStick);
            // Squared response: fine aiming near the centre, full speed at the edge.
            state.AddAxis(InputAxes.LookX, look.X * look.Length() * LookRate * realDeltaSeconds);
            state.AddAxis(InputAxes.LookY, -look.Y * look.Length() * LookRate * realDeltaSeconds);

            foreach (var b in InputBindings.Pad)
            {
                if (!buttons || b.Button == InputBindings.Fire) continue;
                if (AnyDown(s, b.Buttons)) state.HoldButton(b.Button);
            }
            foreach (var c in InputBindings.PadContexts) Tap(s, state, c, isOffered);
        }
        else
        {
            PointerMove = move * move.Length() * PointerSpeed * realDeltaSeconds;
            bool click = s.IsDown(GamepadButton.RightFaceDown);
            state.PointerDown |= s.IsPressed(GamepadButton.RightFaceDown);
            state.PointerHeld |= click;
            foreach (var b in InputBindings.Pad)
                if (buttons && b.Button == InputButtons.Inventory && AnyDown(s, b.Buttons)) state.HoldButton(b.Button);
            Tap(s, state, InputBindings.PadContexts[0], isOffered);
            Tap(s, state, InputBindings.PadMenuBack, isOffered);
        }

        // As with the mouse, only a trigger pulled in play fires.
        bool fireDown = AnyDown(s, FireButtons);
        if (!fireDown) fireHeld = false;
        else if (AnyPressed(s, FireButtons) && cursorCaptured) fireHeld = true;
        if (fireHeld && cursorCaptured && buttons) state.HoldButton(InputBindings.Fire);
    }

    private static readonly GamepadButton[] FireButtons = Array.Find(InputBindings.Pad, b => b.Button == InputBindings.Fire)!.Buttons;

    private static void Tap(GamepadSnapshot s, InputState state, InputBindings.PadContextBinding c, Func<string, bool>? isOffered)
    {
        if (isOffered == null || !AnyPressed(s, c.Buttons)) return;
        var name = InputBindings.Resolve(c.Candidates, c.Fallback, isOffered);
        if (name != null) state.TapButton(name);
    }

    /// <summary>Radial dead zone, rescaled so that output starts from 0 at its edge.</summary>
    private Vector2 Shape(Vector2 v)
    {
        float len = v.Length();
        if (len <= DeadZone || len == 0f) return Vector2.Zero;
        float t = MathF.Min((len - DeadZone) / (1f - DeadZone), 1f);
        return v / len * t;
    }

    private static bool AnyDown(GamepadSnapshot s, GamepadButton[] buttons)
    {
        foreach (var b in buttons)
            if (s.IsDown(b)) return true;
        return false;
    }

    private static bool AnyPressed(GamepadSnapshot s, GamepadButton[] buttons)
    {
        foreach (var b in buttons)
            if (s.IsPressed(b)) return true;
        return false;
    }
}
