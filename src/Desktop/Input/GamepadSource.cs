/*
 * Each poll copies the pad into one reused snapshot, has the mapper turn it into axes, buttons and
 * a pointer movement, then applies what needs the window: d-pad steps through the menus and moving
 * the cursor. The mapper itself touches no device, so cursor moves happen here.
 */
using System.Numerics;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Raylib_cs;

namespace Greyhalls.Desktop.Input;

/// <summary>
/// The first connected gamepad of the window. Plug it in after <see cref="KeyboardMouseSource"/>: it
/// adds to the pointer that source reports and, in menus, moves the mouse cursor.
/// </summary>
public sealed class GamepadSource : IInputSource
{
    private static readonly GamepadButton[] Buttons = Enum.GetValues<GamepadButton>().Where(b => b != GamepadButton.Unknown).ToArray();

    private readonly Engine engine;
    private readonly GamepadSnapshot snapshot = new();
    private readonly Func<string, bool> isOffered;

    public GamepadSource(Engine engine, int gamepad = 0)
    {
        this.engine = engine;
        Gamepad = gamepad;
        isOffered = name => this.engine.UI.IsOnScreenButtonAvailable(name);
    }

    public int Gamepad { get; }

    public GamepadMapper Mapper { get; } = new();

    public void Poll(InputState state)
    {
        // While no pad is connected the old sticks and buttons stay in the snapshot; the mapper
        // returns early on Connected, and the d-pad check below tests it too.
        snapshot.Connected = Raylib.IsGamepadAvailable(Gamepad);
        if (snapshot.Connected)
        {
            foreach (var b in Buttons) snapshot.SetButton(b, Raylib.IsGamepadButtonDown(Gamepad, b), Raylib.IsGamepadButtonPressed(Gamepad, b));
            snapshot.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
            snapshot.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.RightY));
        }
        bool captured = engine.App.CursorLockState == CursorLockMode.Locked;
        // Unscaled time keeps the stick pointer moving in menus that freeze game time.
        Mapper.Apply(snapshot, state, captured, engine.Clock.UnscaledDeltaTime, engine.UI.TakesInput ? isOffered : null);
        if (!captured && snapshot.Connected && engine.UI.TakesInput)
        {
            // The d-pad walks the menus; the south button already clicks where the pointer is.
            if (snapshot.IsPressed(GamepadButton.LeftFaceUp)) PointerNavigation.Step(engine, state, new Vector2(0f, -1f));
            else if (snapshot.IsPressed(GamepadButton.LeftFaceDown)) PointerNavigation.Step(engine, state, new Vector2(0f, 1f));
            else if (snapshot.IsPressed(GamepadButton.LeftFaceLeft)) PointerNavigation.Step(engine, state, new Vector2(-1f, 0f));
            else if (snapshot.IsPressed(GamepadButton.LeftFaceRight)) PointerNavigation.Step(engine, state, new Vector2(1f, 0f));
        }
        if (Mapper.PointerMove != Vector2.Zero)
        {
            // Clamped to the last pixel, so in a window 1280 wide x stops at 1279.
            var p = Vector2.Clamp(state.PointerPosition + Mapper.PointerMove, Vector2.Zero,
                new Vector2(Raylib.GetScreenWidth() - 1, Raylib.GetScreenHeight() - 1));
            Raylib.SetMousePosition((int)p.X, (int)p.Y);
            // The cursor gets whole pixels, but the state is updated too, so that code reading it
            // later this frame sees the moved pointer.
            state.PointerPosition = p;
        }
    }
}
