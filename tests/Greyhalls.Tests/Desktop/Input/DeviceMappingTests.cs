/*
 * Checks the path from raw keyboard, mouse and gamepad snapshots to the engine's buttons, axes and
 * pointer. Devices is registered as an input source; a test changes its snapshots, steps the host,
 * and reads the result from the engine's input. Captured switches the same devices between their
 * meaning in play and in menus. The tests that depend on which panels are shown, or on the event
 * system, run on a UiTestHost instead of a plain headless host.
 */
using System.Numerics;
using Greyhalls.Desktop.Input;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.UI;
using Greyhalls.Tests.Platform.UI;
using Raylib_cs;
using Greyhalls.Game.Names;

namespace Greyhalls.Tests.Desktop.Input;

public sealed class DeviceMappingTests
{
    /// <summary>Feeds a keyboard-and-mouse snapshot and a pad snapshot into the engine each frame.</summary>
    private sealed class Devices : IInputSource
    {
        private readonly Engine engine;
        public readonly KeyboardMouseSnapshot Keys = new();
        public readonly GamepadSnapshot Pad = new();
        public readonly KeyboardMouseMapper KeyMapper = new();
        public readonly GamepadMapper PadMapper = new();
        public bool Captured = true;

        public Devices(Engine engine) => this.engine = engine;

        public void Poll(InputState state)
        {
            // Looked up again at each poll, so a dialog hidden between two steps changes what a
            // key means at the very next one.
            Func<string, bool>? offered = engine.UI.TakesInput ? engine.UI.IsOnScreenButtonAvailable : null;
            KeyMapper.Apply(Keys, state, Captured, offered);
            // A stick gives a speed, so the pad mapper needs the frame's length. The fixed 1/60 s
            // is what the expected values 36/60 and 1100/60 further down rest on.
            PadMapper.Apply(Pad, state, Captured, 1f / 60f, offered);
            // From here on, what lasts for one frame is cleared, while keys and buttons that are
            // down stay down. Without this, a single mouse sweep would turn the view again on each
            // step, and a held key would count as newly pressed each time.
            Keys.MouseDelta = Vector2.Zero;
            Keys.LeftPressed = false;
            Keys.Wheel = 0f;
            foreach (var k in Enum.GetValues<KeyboardKey>()) Keys.SetKey(k, Keys.IsDown(k), false);
            foreach (var b in Enum.GetValues<GamepadButton>()) Pad.SetButton(b, Pad.IsDown(b), false);
        }

        /// <summary>
        /// The two flags are down and pressed since the last poll. Poll clears the second, so one
        /// call gives one press followed by a hold until Release.
        /// </summary>
        public void Press(KeyboardKey k) => Keys.SetKey(k, true, true);
        public void Release(KeyboardKey k) => Keys.SetKey(k, false, false);
        public void Press(GamepadButton b) => Pad.SetButton(b, true, true);
        public void Release(GamepadButton b) => Pad.SetButton(b, false, false);
    }

    /// <summary>
    /// The caller owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost host, Devices devices) Setup()
    {
        var host = new HeadlessHost();
        var devices = new Devices(host.Engine);
        host.Engine.Input.AddSource(devices);
        return (host, devices);
    }

    public static TheoryData<KeyboardKey, string> KeyCases => new()
    {
        { KeyboardKey.Space, "Jump" },
        { KeyboardKey.LeftShift, "Sprint" },
        { KeyboardKey.RightShift, "Sprint" },
        { KeyboardKey.C, "Crouch" },
        { KeyboardKey.LeftControl, "Crouch" },
        { KeyboardKey.Tab, "Inventory" },
        { KeyboardKey.I, "Inventory" },
        { KeyboardKey.Q, "DropItem" },
        { KeyboardKey.F11, InputBindings.ToggleFullscreen },
        { KeyboardKey.F12, InputBindings.Screenshot },
    };

    [Theory]
    [MemberData(nameof(KeyCases))]
    public void AHeldKeyIsPressedThisFrameForExactlyOneFrame(KeyboardKey key, string button)
    {
        var (host, d) = Setup();
        using var _ = host;
        var input = host.Engine.Input;
        var downs = new List<bool>();
        d.Press(key);
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            downs.Add(input.GetButtonDown(button));
            Assert.True(input.GetButton(button));
        }
        d.Release(key);
        host.Step();
        Assert.Equal([true, false, false], downs);
        Assert.True(input.GetButtonUp(button));
        Assert.False(input.GetButton(button));
        host.Step();
        Assert.False(input.GetButtonUp(button));
    }

    /// <summary>
    /// Each row is the keys held, then the expected Horizontal and Vertical. Opposite keys cancel
    /// out to 0, and a diagonal gives 1 on both axes: it is not scaled down to length 1.
    /// </summary>
    public static TheoryData<KeyboardKey[], float, float> AxisCases => new()
    {
        { [KeyboardKey.W], 0f, 1f },
        { [KeyboardKey.Up], 0f, 1f },
        { [KeyboardKey.S], 0f, -1f },
        { [KeyboardKey.A], -1f, 0f },
        { [KeyboardKey.Right], 1f, 0f },
        { [KeyboardKey.W, KeyboardKey.S], 0f, 0f },
        { [KeyboardKey.W, KeyboardKey.Up, KeyboardKey.D], 1f, 1f }, // two keys for one direction do not add up
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void MovementKeysDriveTheMovementAxes(KeyboardKey[] keys, float horizontal, float vertical)
    {
        var (host, d) = Setup();
        using var _ = host;
        foreach (var k in keys) d.Press(k);
        host.Step();
        Assert.Equal(horizontal, host.Engine.Input.GetAxis(InputAxes.Horizontal));
        Assert.Equal(vertical, host.Engine.Input.GetAxis(InputAxes.Vertical));
    }

    [Fact]
    public void MouseLooksOnlyWhileCapturedAndAThousandPixelSweepTurnsHalfACircleAtSensitivityFive()
    {
        var (host, d) = Setup();
        using var _ = host;
        var input = host.Engine.Input;
        d.Keys.MouseDelta = new Vector2(1000, -100); // right and up
        host.Step();
        // A pixel is worth 0.036, so 1000 pixels give 36, and 36 times 5 is 180 degrees. The 100
        // pixels upward give 3.6, hence 18, with the sign turned because screen y grows downward.
        Assert.Equal(180f, input.GetAxis(InputAxes.LookX) * 5f, 3);
        Assert.Equal(18f, input.GetAxis(InputAxes.LookY) * 5f, 3); // up is positive
        // No new movement came in, so the axis must fall back to 0 and not keep its last value.
        host.Step();
        Assert.Equal(0f, input.GetAxis(InputAxes.LookX));

        d.Captured = false;
        d.Keys.MouseDelta = new Vector2(300, 300);
        host.Step();
        Assert.Equal(0f, input.GetAxis(InputAxes.LookX));
    }

    [Fact]
    public void TheLeftButtonFiresInPlayAndIsThePointerInMenus()
    {
        var (host, d) = Setup();
        using var _ = host;
        var input = host.Engine.Input;
        // LeftPressed lasts for one poll, but LeftDown stays set until the test clears it, so a
        // click here is also the start of a hold.
        void Click() { d.Keys.LeftDown = true; d.Keys.LeftPressed = true; }

        Click();
        host.Step();
        Assert.True(input.GetButtonDown(InputButtons.Fire));
        Assert.False(input.PointerDown);
        host.Step();
        Assert.False(input.GetButtonDown(InputButtons.Fire));
        Assert.True(input.GetButton(InputButtons.Fire));
        d.Keys.LeftDown = false;
        host.Step();

        d.Captured = false;
        d.Keys.MousePosition = new Vector2(640, 360);
        Click();
        host.Step();
        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(640, 360), input.PointerPosition);
        Assert.False(input.GetButton(InputButtons.Fire));

        // The click closed a menu and the cursor is captured again while the button is still held: no shot.
        d.Captured = true;
        // LeftDown is still set from the menu click, but its press is spent. Holding alone must
        // not fire in play, and the second step shows that the shot does not come late either.
        host.Step();
        host.Step();
        Assert.False(input.GetButton(InputButtons.Fire));
        Assert.False(input.PointerHeld);
    }

    [Fact]
    public void EscapeClosesTheInnermostShownDialogOrElsePausesAndETakesUseBeforePickUp()
    {
        using var ui = new UiTestHost();
        var d = new Devices(ui.Engine);
        ui.Engine.Input.AddSource(d);
        var pause = UiFactory.CreatePanel("PauseDialog", ui.Canvas.Transform);
        UiFactory.CreateButton("Close", pause.Transform, "Resume", "ClosePauseDialog");
        var settings = UiFactory.CreatePanel("SettingsDialog", ui.Canvas.Transform);
        UiFactory.CreateButton("Close", settings.Transform, "Back", "CloseSettingsDialog");
        var actions = UiFactory.CreatePanel("ActionsPanel", ui.Canvas.Transform);
        UiFactory.CreateButton("UseButton", actions.Transform, "Use", "UseItem");
        var card = UiFactory.CreateButton("InterstitialCloseButton", ui.Canvas.Transform, "Back", "CloseInterstitial");
        var input = ui.Engine.Input;

        string[] Watched = ["Pause", "CloseInterstitial", "ClosePauseDialog", "CloseSettingsDialog", "UseItem", "PickUp"];
        // Returns the watched names that went down, joined by commas, so an expected single name
        // also proves that no other watched button fired. It ends with the key released and a step
        // taken, so the next call starts from a key that is up.
        string Pressed(KeyboardKey key)
        {
            d.Press(key);
            ui.Step();
            var down = string.Join(",", Watched.Where(input.GetButtonDown));
            ui.Step(); // still held: no second press
            Assert.DoesNotContain(Watched, input.GetButtonDown);
            d.Release(key);
            ui.Step();
            return down;
        }

        // Everything is shown at the start and hidden one layer at a time, so the same key has to
        // reach a different button on each call.
        Assert.Equal("CloseInterstitial", Pressed(KeyboardKey.Escape)); // the card covers every dialog
        card.GameObject.SetActive(false);
        Assert.Equal("CloseSettingsDialog", Pressed(KeyboardKey.Escape));
        settings.GameObject.SetActive(false);
        Assert.Equal("ClosePauseDialog", Pressed(KeyboardKey.Escape));
        pause.GameObject.SetActive(false);
        Assert.Equal("Pause", Pressed(KeyboardKey.Escape));
        Assert.Equal("UseItem", Pressed(KeyboardKey.E));
        actions.GameObject.SetActive(false);
        Assert.Equal("PickUp", Pressed(KeyboardKey.E));
    }

    [Fact]
    public void WhileTheEventSystemIsOffOnlyTheWindowKeysAndMovementWork()
    {
        using var ui = new UiTestHost();
        var d = new Devices(ui.Engine);
        ui.Engine.Input.AddSource(d);
        var input = ui.Engine.Input;
        ui.EventSystem.Enabled = false; // as during a scene change
        foreach (var k in new[] { KeyboardKey.Escape, KeyboardKey.Tab, KeyboardKey.Space, KeyboardKey.E, KeyboardKey.F12, KeyboardKey.W }) d.Press(k);
        d.Pad.Connected = true;
        d.Press(GamepadButton.MiddleRight);
        d.Press(GamepadButton.RightFaceUp);
        d.Keys.LeftDown = d.Keys.LeftPressed = true;
        ui.Step();
        // The keys, the pad buttons and the click all arrive in the same step, and of the six
        // names asked for only the screenshot may get through.
        Assert.Equal([InputBindings.Screenshot],
            new[] { "Pause", "Inventory", "Jump", "PickUp", "Fire", InputBindings.Screenshot }.Where(input.GetButtonDown));
        Assert.Equal(1f, input.GetAxis(InputAxes.Vertical));

        ui.EventSystem.Enabled = true;
        ui.Step();
        // Tab has been down all along. Its press was spent while the event system was off, so only
        // the held state is checked here.
        Assert.True(input.GetButton(InputButtons.Inventory));
    }

    [Fact]
    public void TheGamepadWalksAndLooksInPlayAndDrivesThePointerInMenus()
    {
        var (host, d) = Setup();
        using var _ = host;
        var input = host.Engine.Input;
        d.Pad.Connected = true;

        // The stick is about 0.18 from its centre, and both axes must read exactly 0.
        d.Pad.LeftStick = new Vector2(0.15f, -0.1f); // inside the dead zone
        host.Step();
        Assert.Equal((0f, 0f), (input.GetAxis(InputAxes.Horizontal), input.GetAxis(InputAxes.Vertical)));

        // The stick's y is negative when pushed forward, and the mapper turns it into a positive
        // Vertical.
        d.Pad.LeftStick = new Vector2(0f, -1f); // pushed forward
        d.Pad.RightStick = new Vector2(1f, 0f);
        d.Press(GamepadButton.RightFaceDown);
        host.Step();
        Assert.Equal(1f, input.GetAxis(InputAxes.Vertical), 4);
        // Full deflection gives 36 a second, so 0.6 for this frame; times 5 that is 3 degrees a
        // frame.
        Assert.Equal(36f / 60f, input.GetAxis(InputAxes.LookX), 4); // 180° a second at sensitivity 5
        Assert.True(input.GetButtonDown(InputButtons.Jump));
        // Let go before the menu part, so that the press below is a new one and can start a click.
        d.Release(GamepadButton.RightFaceDown);

        d.Captured = false;
        d.Pad.LeftStick = new Vector2(1f, 0f);
        d.Press(GamepadButton.RightFaceDown);
        host.Step();
        Assert.False(input.GetButton(InputButtons.Jump));
        Assert.True(input.PointerDown);
        Assert.Equal(0f, input.GetAxis(InputAxes.Horizontal));
        // At full deflection the pointer moves 1100 a second, about 18.3 in this frame. The left
        // stick now drives it, which is why Horizontal reads 0.
        Assert.Equal(new Vector2(1100f / 60f, 0f), d.PadMapper.PointerMove);
    }
}
