/*
 * Holds one pad's sticks and buttons between polls, so that mapping code can work from plain
 * values without calling the device; button state stays until overwritten or cleared, so readers
 * check Connected first.
 */
using System.Numerics;
using Raylib_cs;

namespace Greyhalls.Desktop.Input;

/// <summary>One gamepad as read at the start of one frame.</summary>
public sealed class GamepadSnapshot
{
    private const int ButtonCount = 32;
    private readonly bool[] down = new bool[ButtonCount];
    private readonly bool[] pressed = new bool[ButtonCount];

    public bool Connected;

    /// <summary>Stick deflections, −1..1, Y downward as pads report it.</summary>
    public Vector2 LeftStick;
    public Vector2 RightStick;

    /// <summary>
    /// The unsigned cast turns a negative value into a huge one, so one comparison rejects both
    /// ends: -1 and 32 read as not down.
    /// </summary>
    public bool IsDown(GamepadButton b) => (uint)b < ButtonCount && down[(int)b];

    public bool IsPressed(GamepadButton b) => (uint)b < ButtonCount && pressed[(int)b];

    public void SetButton(GamepadButton b, bool isDown, bool wasPressed)
    {
        if ((uint)b >= ButtonCount) return;
        down[(int)b] = isDown;
        pressed[(int)b] = wasPressed;
    }

    public void Clear()
    {
        Array.Clear(down);
        Array.Clear(pressed);
        LeftStick = RightStick = Vector2.Zero;
        Connected = false;
    }
}
