/*
 * Checks that on-screen buttons, a joystick and a look area feed the same input queries as other
 * input, such as GetButton and GetAxis. A pointer change goes through the event system to the
 * control in one step and shows up in Engine.Input in the next, so tests step twice before
 * expecting a result. Each test places a control, moves the pointer, steps and reads the input.
 * Drag distances are divided by the canvas scale, which the 1280x720 tests make visible.
 */
using System.Numerics;
using Greyhalls.Platform.UI;
using Greyhalls.Platform.UI.OnScreen;
using Greyhalls.Tests.Platform.UI;
using Greyhalls.Game.Names;

namespace Greyhalls.Tests.Platform.UI.OnScreen;

public sealed class OnScreenControlsTests
{
    /// <summary>
    /// The name must match the InputButtons entry that the test polls, since it ties the control to
    /// the input. The caller disposes the ui.
    /// </summary>
    private static (UiTestHost ui, OnScreenButton button) ButtonFixture(string name = "Jump")
    {
        var ui = new UiTestHost();
        var b = UiFactory.CreateButton(name + "Button", ui.Canvas.Transform, name, name);
        UiTestHost.Place(b.GetComponent<RectTransform>()!, 1700, 200, 160, 160); // screen centre (1700, 880)
        return (ui, b.GetComponent<OnScreenButton>()!);
    }

    /// <summary>
    /// The fixture puts the button in the same spot whatever its name, so the Pause and Fire tests
    /// press here too.
    /// </summary>
    private static readonly Vector2 OnJump = new(1700, 880);

    [Fact]
    public void AHeldOnScreenButtonIsPressedForExactlyOneFrameThenHeldUntilReleased()
    {
        var (ui, _) = ButtonFixture();
        using var __ = ui;
        var input = ui.Engine.Input;
        var frames = new List<(bool down, bool held, bool up)>();
        void Record() => frames.Add((input.GetButtonDown(InputButtons.Jump), input.GetButton(InputButtons.Jump), input.GetButtonUp(InputButtons.Jump)));

        ui.Pointer.Press(OnJump);
        ui.Step(); Record(); // the press is taken by the event system this frame
        ui.Step(); Record(); // reported as pressed this frame
        ui.Step(); Record();
        // The release has the same one-step delay as the press: the next record still reads held,
        // and the one after it reads up.
        ui.Pointer.Release();
        ui.Step(); Record();
        ui.Step(); Record();
        ui.Step(); Record();

        Assert.Equal(
            [(false, false, false), (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)],
            frames);
    }

    [Fact]
    public void AQuickTapStillReadsAsPressedForOneFrame()
    {
        var (ui, _) = ButtonFixture("Pause");
        using var __ = ui;
        ui.Pointer.Press(OnJump);
        ui.Pointer.Release();
        // This step only takes in the tap, so it is not recorded. The press must outlive the
        // release, which came in the same frame, and show in the first recorded step alone.
        ui.Step();
        var downs = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            ui.Step();
            downs.Add(ui.Engine.Input.GetButtonDown(InputButtons.Pause));
        }
        Assert.Equal([true, false, false], downs);
    }

    /// <summary>
    /// Matched by the switch below, where the event system case is handled by default.
    /// </summary>
    public static TheoryData<string> UnavailableCases => new() { "hidden", "widget not interactable", "group not interactable", "event system off" };

    [Theory]
    [MemberData(nameof(UnavailableCases))]
    public void AnUnavailableOnScreenButtonReportsNothing(string how)
    {
        var (ui, button) = ButtonFixture();
        using var _ = ui;
        switch (how)
        {
            case "hidden": button.GameObject.SetActive(false); break;
            case "widget not interactable": button.GetComponent<Button>()!.Interactable = false; break;
            case "group not interactable": ui.Canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            default: ui.EventSystem.Enabled = false; break;
        }
        Assert.False(ui.Engine.UI.IsOnScreenButtonAvailable("Jump"));
        ui.Click(OnJump);
        // The extra step covers the delay between control and input, so a late report would be
        // seen. Button up is checked as well, because a press that never counted must not produce
        // a release.
        ui.Step();
        Assert.False(ui.Engine.Input.GetButton(InputButtons.Jump));
        Assert.False(ui.Engine.Input.GetButtonUp(InputButtons.Jump));
    }

    [Fact]
    public void HidingAHeldButtonReleasesIt()
    {
        var (ui, button) = ButtonFixture("Fire");
        using var __ = ui;
        ui.Pointer.Press(OnJump);
        ui.Step();
        ui.Step();
        Assert.True(ui.Engine.Input.GetButton(InputButtons.Fire));
        // The pointer is still down here and is never released, so the release has to come from
        // the hiding itself, and it must be reported as a normal button up.
        button.GameObject.SetActive(false);
        ui.Step();
        Assert.False(ui.Engine.Input.GetButton(InputButtons.Fire));
        Assert.True(ui.Engine.Input.GetButtonUp(InputButtons.Fire));
    }

    [Fact]
    public void TheJoystickFeedsTheMovementAxesFromTheDragOffset()
    {
        using var ui = new UiTestHost(1280, 720); // canvas scale 2/3
        var stick = UiFactory.CreateImage("Joystick", ui.Canvas.Transform, new Vector4(1, 1, 1, 0.2f));
        UiTestHost.Place(stick.GetComponent<RectTransform>()!, 300, 300, 300, 300); // screen centre (200, 520)
        var knob = UiFactory.CreateImage("Knob", stick.Transform, Vector4.One);
        var joystick = stick.GameObject.AddComponent<OnScreenJoystick>();
        joystick.HorizontalAxis = InputAxes.Horizontal;
        joystick.VerticalAxis = InputAxes.Vertical;
        joystick.MovementRange = 120f; // 80 px at this scale
        joystick.Knob = knob.GetComponent<RectTransform>();
        var input = ui.Engine.Input;

        ui.Pointer.Press(new Vector2(200, 520));
        ui.Step();
        ui.Pointer.Position = new Vector2(240, 520); // half right
        ui.Step();
        // The second step is needed for the axes to see the new offset. 40 px of the 80 px range
        // gives 0.5, and the knob moves 40 / (2/3) = 60 canvas units.
        ui.Step();
        Assert.Equal(0.5f, input.GetAxis(InputAxes.Horizontal), 4);
        Assert.Equal(0f, input.GetAxis(InputAxes.Vertical), 4);
        Assert.Equal(new Vector2(60, 0), knob.GetComponent<RectTransform>()!.AnchoredPosition);

        // 200 px is 2.5 times the range, so the value is cut to length 1. Screen y falls towards
        // the top, yet up reads as a positive axis.
        ui.Pointer.Position = new Vector2(200, 320); // far up: limited to the unit circle
        ui.Step();
        ui.Step();
        Assert.Equal(0f, input.GetAxis(InputAxes.Horizontal), 4);
        Assert.Equal(1f, input.GetAxis(InputAxes.Vertical), 4);

        ui.Pointer.Release();
        ui.Step();
        ui.Step();
        Assert.Equal(0f, input.GetAxis(InputAxes.Vertical));
        Assert.Equal(Vector2.Zero, joystick.Value);
    }

    [Fact]
    public void TheLookAreaTurnsEachDragIntoOneFrameOfLookMovement()
    {
        using var ui = new UiTestHost(1280, 720);
        var area = UiFactory.CreateImage("LookArea", ui.Canvas.Transform, new Vector4(0, 0, 0, 0));
        // Anchors from (0.5, 0) to (1, 1) cover the right half, screen x 640..1280, which holds
        // both pointer positions. The image is fully transparent and still has to catch the press.
        area.GetComponent<RectTransform>()!.SetStretch(new Vector2(0.5f, 0f), Vector2.One);
        var look = area.GameObject.AddComponent<OnScreenLookArea>();
        look.LookXAxis = InputAxes.LookX;
        look.LookYAxis = InputAxes.LookY;
        var input = ui.Engine.Input;
        var seen = new List<(float x, float y)>();
        void Record() => seen.Add((input.GetAxis(InputAxes.LookX), input.GetAxis(InputAxes.LookY)));

        ui.Pointer.Press(new Vector2(900, 400));
        ui.Step(); Record();
        ui.Pointer.Position = new Vector2(1000, 350); // 100 px right, 50 px up: 150 and 75 canvas units
        ui.Step(); Record();
        ui.Step(); Record(); // the drag lands in this frame's axes
        ui.Step(); Record(); // no movement: nothing
        ui.Pointer.Release();

        // 100 px / (2/3) = 150 and 50 px / (2/3) = 75. Using look.Scale keeps the expectation
        // valid for whatever default it has. The final zero shows that movement lasts one frame,
        // unlike a held joystick.
        Assert.Equal([(0f, 0f), (0f, 0f), (150f * look.Scale, 75f * look.Scale), (0f, 0f)],
            seen.Select(s => (MathF.Round(s.x, 4), MathF.Round(s.y, 4))));
    }
}
