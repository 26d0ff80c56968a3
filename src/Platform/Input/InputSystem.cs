using Greyhalls.Platform.Hosting;

namespace Greyhalls.Platform.Input;

/// <summary>The input facade the game reads: named axes and buttons of the current frame.</summary>
public static class InputSystem
{
    private static InputState S => Engine.Current.Input;

    public static float GetAxis(string name) => S.GetAxis(name);

    public static bool GetButton(string name) => S.GetButton(name);

    /// <summary>True in exactly one frame per press.</summary>
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);

    public static bool GetButtonUp(string name) => S.GetButtonUp(name);

    public static System.Numerics.Vector2 PointerPosition => S.PointerPosition;

    public static bool PointerDown => S.PointerDown;
}
