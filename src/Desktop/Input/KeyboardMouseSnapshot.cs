using System.Numerics;
using Raylib_cs;

namespace Greyhalls.Desktop.Input;

/// <summary>The keyboard and mouse as read at the start of one frame.</summary>
public sealed class KeyboardMouseSnapshot
{
    private const int KeyCount = 512;
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];

    public Vector2 MousePosition;

    /// <summary>Mouse movement since the last frame, pixels (Y downward).</summary>
    public Vector2 MouseDelta;

    public bool LeftDown;
    public bool LeftPressed;
    public float Wheel;

    /// <summary>Characters typed this frame.</summary>
    public string Typed = "";

    public bool IsDown(KeyboardKey key) => (uint)key < KeyCount && down[(int)key];

    /// <summary>Went down this frame.</summary>
    public bool IsPressed(KeyboardKey key) => (uint)key < KeyCount && pressed[(int)key];

    public void SetKey(KeyboardKey key, bool isDown, bool wasPressed)
    {
        if ((uint)key >= KeyCount) return;
        down[(int)key] = isDown;
        pressed[(int)key] = wasPressed;
    }

    /// <summary>Releases every key and the mouse.</summary>
    public void Clear()
    {
        Array.Clear(down);
        Array.Clear(pressed);
        MouseDelta = Vector2.Zero;
        LeftDown = LeftPressed = false;
        Wheel = 0f;
        Typed = "";
    }
}
