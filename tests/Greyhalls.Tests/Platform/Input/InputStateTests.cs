/*
 * Checks what game code reads through InputSystem once a frame has gathered the input: presses
 * that last one frame, a mode that hears only listed buttons, and limits on axes. The tests set
 * input on a headless host, call Step so that it takes effect, and then read. The last test runs
 * the game's own setup to check which axes it limits.
 */
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Tests.Platform.Input;

public sealed class InputStateTests
{
    [Fact]
    public void Pressed_this_frame_is_true_for_exactly_one_frame_for_holds_and_taps()
    {
        using var host = CoreFixture.Scene(() => { });
        var downs = new List<bool>();
        // Steps first and reads afterwards, so each call records the result of exactly one new
        // frame.
        void Frame() { host.Step(); downs.Add(InputSystem.GetButtonDown("Jump")); }
        host.Input.Hold("Jump");
        Frame(); Frame(); Frame();
        host.Input.Release("Jump");
        Frame();
        host.Input.Tap("Jump");
        Frame(); Frame();
        // A hold counts as a press in its first frame only, and the release is not a press. The
        // tap gives one true, then false without needing a release.
        Assert.Equal(new[] { true, false, false, false, true, false }, downs);
    }

    [Fact]
    public void While_exclusive_only_the_listed_buttons_are_heard_and_a_key_held_through_is_no_new_press()
    {
        using var host = CoreFixture.Scene(() => { });
        var input = host.Engine.Input;
        host.Input.SetAxis("Vertical", 1f);
        host.Input.Hold("Jump");
        host.Input.Tap("Close");
        // With only "Close" listed, the axis reads 0 and the held Jump is silent, although both
        // are still set on the host.
        input.ExclusiveButtons = ["Close"];
        host.Step();
        Assert.Equal((0f, false, false, true), (InputSystem.GetAxis("Vertical"), InputSystem.GetButton("Jump"), InputSystem.GetButtonDown("Jump"), InputSystem.GetButtonDown("Close")));

        host.Step();
        // Lifting the restriction acts at once, without another frame. Jump reads as held but not
        // as pressed, because it went down in an earlier frame; otherwise closing a menu with the
        // key held would trigger a jump.
        input.ExclusiveButtons = null;
        Assert.Equal((1f, true, false), (InputSystem.GetAxis("Vertical"), InputSystem.GetButton("Jump"), InputSystem.GetButtonDown("Jump")));
    }

    [Fact]
    public void Axes_given_limits_are_held_within_them_and_the_others_read_as_their_sum()
    {
        using var host = CoreFixture.Scene(() => { });
        host.Engine.Input.LimitAxis("Stick", -1f, 1f);
        host.Input.SetAxis("Stick", 3f);
        host.Input.SetAxis("Delta", 3f);
        host.Step();
        Assert.Equal(1f, InputSystem.GetAxis("Stick"));
        Assert.Equal(3f, InputSystem.GetAxis("Delta"));
        host.Input.SetAxis("Stick", -3f);
        // Clear drops the axis values that were set, so "Delta" reads 0 after the next frame.
        host.Input.Clear();
        host.Step();
        Assert.Equal(0f, InputSystem.GetAxis("Delta"));
        // A minimum above the maximum is refused with an exception.
        Assert.Throws<ArgumentException>(() => host.Engine.Input.LimitAxis("Stick", 1f, -1f));
    }

    [Fact]
    public void The_game_holds_its_movement_axes_within_one_and_leaves_look_free()
    {
        // The test sets no limits itself, so those seen below come from GameSetup.Configure.
        using var host = new HeadlessHost(Greyhalls.Game.GameSetup.Configure);
        host.Engine.LoadScene(Greyhalls.Game.Names.SceneNames.MainMenu);
        host.Input.SetAxis(Greyhalls.Game.Names.InputAxes.Horizontal, 2f);
        host.Input.SetAxis(Greyhalls.Game.Names.InputAxes.Vertical, -2f);
        host.Input.SetAxis(Greyhalls.Game.Names.InputAxes.LookX, 3f);
        host.Step();
        Assert.Equal(1f, InputSystem.GetAxis(Greyhalls.Game.Names.InputAxes.Horizontal));
        Assert.Equal(-1f, InputSystem.GetAxis(Greyhalls.Game.Names.InputAxes.Vertical));
        Assert.Equal(3f, InputSystem.GetAxis(Greyhalls.Game.Names.InputAxes.LookX));
    }
}
