/*
 * Checks how buttons and axes set on a test host read back through the static InputSystem after
 * each host step.
 */
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Core;

public sealed class InputStateTests
{
    [Fact]
    public void Pressed_this_frame_is_true_for_exactly_one_frame_for_holds_and_taps()
    {
        using var host = CoreFixture.Scene(() => { });
        var downs = new List<bool>();
        void Frame() { host.Step(); downs.Add(InputSystem.GetButtonDown("Jump")); }
        host.Input.Hold("Jump");
        Frame(); Frame(); Frame();
        host.Input.Release("Jump");
        Frame();
        host.Input.Tap("Jump");
        Frame(); Frame();
        // Frames 1 to 3 are the hold, so only the first is true; frame 4 follows the release,
        // frame 5 is the tap, and frame 6 shows that the tap does not repeat.
        Assert.Equal(new[] { true, false, false, false, true, false }, downs);
    }

    [Fact]
    public void Movement_axes_are_limited_but_look_axes_are_not()
    {
        using var host = CoreFixture.Scene(() => { });
        host.Input.SetAxis("Horizontal", 3f);
        host.Input.SetAxis("LookX", 3f);
        host.Step();
        Assert.Equal(1f, InputSystem.GetAxis("Horizontal"));
        Assert.Equal(3f, InputSystem.GetAxis("LookX"));
        host.Input.Clear();
        host.Step();
        Assert.Equal(0f, InputSystem.GetAxis("LookX"));
    }
}
