using System.Numerics;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.UI;
using Raylib_cs;

namespace Greyhalls.Desktop.Input;

/// <summary>
/// Menus from the keys and the pad's d-pad: a step moves the pointer onto the next widget (its hover
/// mark is the focus), left and right on a slider or a dropdown change it, and a submit clicks where
/// the pointer is, so every panel works the same from the mouse, the keyboard and the pad.
/// </summary>
internal static class PointerNavigation
{
    /// <summary>One step in a direction (screen pixels, y down).</summary>
    public static void Step(Engine engine, InputState state, Vector2 direction)
    {
        var ui = engine.UI;
        var at = state.PointerPosition;
        if (direction.Y == 0f && UiNavigation.Adjust(ui, at, Math.Sign(direction.X))) return;
        if (UiNavigation.Next(ui, at, direction) is not Vector2 p) return;
        Raylib.SetMousePosition((int)p.X, (int)p.Y);
        state.PointerPosition = p;
    }

    /// <summary>A click where the pointer is: pressed and released within the frame.</summary>
    public static void Submit(InputState state) => state.PointerDown = true;
}
