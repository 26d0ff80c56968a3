/*
 * Checks the text scripts that stand in for a player's input: each line holds a time in seconds,
 * an action and its arguments. Parse turns the text into steps or refuses it with a
 * FormatException that names the file. An InputScript then plays the steps as a source of an
 * InputState, reading the time from a function, so the tests move a local variable and call
 * BeginFrame to make steps fall due.
 */
using Greyhalls.Platform.Input;

namespace Greyhalls.Tests.Platform.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void A_script_plays_axes_taps_looks_and_commands_at_their_times()
    {
        // The clock starts at 100 and not at 0, so the script's times have to count from its own
        // start: the step at 0.5 falls due at 100.5.
        double now = 100;
        var script = new InputScript(InputScript.Parse("""
            # walk, turn, jump
            0    axis Vertical 1
            0.5  look 18 0
            0.5  tap Jump
            1.0  axis Vertical 0
            1.0  screenshot /tmp/x.png
            """, "t"), () => now, "LookX", "LookY");
        var commands = new List<string>();
        // Steps that are not input, such as a screenshot, are handed to this event with their
        // arguments already split.
        script.Command += (name, args) => commands.Add(name + " " + string.Join(' ', args));
        var state = new InputState();
        state.AddSource(script);

        state.BeginFrame();
        Assert.Equal(1f, state.GetAxis("Vertical"));
        Assert.False(state.GetButtonDown("Jump"));
        now += 0.5;
        state.BeginFrame();
        Assert.Equal(18f, state.GetAxis("LookX"));
        Assert.True(state.GetButtonDown("Jump"));
        now += 0.1;
        state.BeginFrame();
        Assert.Equal(0f, state.GetAxis("LookX")); // a look lasts one frame
        Assert.False(state.GetButtonDown("Jump"));
        Assert.Equal(1f, state.GetAxis("Vertical")); // an axis holds
        // Both steps at 1.0 fall due in this frame: the axis goes back to 0 and the command is
        // raised, which also finishes the script.
        now += 0.4;
        state.BeginFrame();
        Assert.Equal(0f, state.GetAxis("Vertical"));
        Assert.Equal(["screenshot /tmp/x.png"], commands);
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_click_presses_the_pointer_for_one_frame_where_it_was_asked()
    {
        double now = 0;
        var script = new InputScript(InputScript.Parse("0.5 click 233 383", "t"), () => now, "LookX", "LookY");
        var state = new InputState();
        state.AddSource(script);
        state.BeginFrame();
        Assert.False(state.PointerDown);
        now = 0.5;
        state.BeginFrame();
        // The press and the hold begin in the same frame, and the pointer is already at its place
        // by then.
        Assert.True(state.PointerDown && state.PointerHeld);
        Assert.Equal(new System.Numerics.Vector2(233, 383), state.PointerPosition);
        now = 0.6;
        state.BeginFrame();
        Assert.False(state.PointerDown || state.PointerHeld);
        // Releasing the button does not move the pointer back.
        Assert.Equal(new System.Numerics.Vector2(233, 383), state.PointerPosition);
    }

    /// <summary>
    /// Faults are found while parsing, before anything plays. Times may repeat, as in the first
    /// test, but may not go back.
    /// </summary>
    [Theory]
    [InlineData("x axis Vertical 1", "expected")]
    [InlineData("1 click 3", "needs 2")]
    [InlineData("1 axis Vertical", "needs 2")]
    [InlineData("1 look a 0", "not a number")]
    [InlineData("2 tap Jump\n1 tap Jump", "backwards")]
    public void Bad_scripts_are_refused_with_the_line(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("s.txt:", e.Message);
    }

    [Theory]
    [InlineData("0.5 tap Jmup", "s.txt:1: unknown button \"Jmup\"")]
    [InlineData("0.5 hold Sprint\n1 release sprint", "s.txt:2: unknown button \"sprint\"")]
    [InlineData("# walk\n\n1 axis Vertcal 1", "s.txt:3: unknown axis \"Vertcal\"")]
    [InlineData("1 jump", "s.txt:1: unknown action \"jump\"")]
    [InlineData("1 screenshot", "s.txt:1: \"screenshot\" needs 1 argument")]
    public void Misspelt_names_in_a_game_script_are_refused_with_their_line(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, "s.txt", global::Greyhalls.Desktop.Hosting.ScriptNames.Known));
        Assert.StartsWith(expected, e.Message);
    }

    [Fact]
    public void Every_name_the_game_and_the_window_know_is_accepted()
    {
        var steps = InputScript.Parse("""
            0 tap Jump
            0 hold Sprint
            0 tap Pause
            0 hold ToggleFullscreen
            0 axis Horizontal 1
            0 axis Vertical -1
            0 look 1 2
            0 click 1 1
            0 screenshot a.png
            0 quit
            """, "ok.txt", global::Greyhalls.Desktop.Hosting.ScriptNames.Known);
        // Each line gives one step, and ten steps may share the time 0.
        Assert.Equal(10, steps.Count);
    }
}
