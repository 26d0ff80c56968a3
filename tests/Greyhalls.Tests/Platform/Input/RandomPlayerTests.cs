/*
 * Checks that the random player, added as an input source, uses only the axis and button names it
 * was given. One test gathers what happens over 3000 frames and the other runs it with no buttons
 * at all.
 */
using Greyhalls.Platform.Input;

namespace Greyhalls.Tests.Platform.Input;

public sealed class RandomPlayerTests
{
    [Fact]
    public void It_walks_turns_and_presses_only_on_the_names_its_caller_gives()
    {
        var state = new InputState();
        state.AddSource(new RandomPlayer(7, "Fwd", "Side", "Turn", ["A", "B"]));
        var pressed = new HashSet<string>();
        bool walked = false, stepped = false, turned = false;
        for (int frame = 0; frame < 3000; frame++)
        {
            state.BeginFrame();
            // The last three names were never given to the player, so the final comparison with A
            // and B fails if it presses one of them.
            foreach (var b in new[] { "A", "B", "Jump", "Crouch", "Sprint" })
                if (state.GetButtonDown(b)) pressed.Add(b);
            walked |= state.GetAxis("Fwd") != 0f;
            stepped |= state.GetAxis("Side") != 0f;
            turned |= state.GetAxis("Turn") != 0f;
            // Checked in each frame, since a stray value could be gone again by the end of the
            // run.
            Assert.Equal(0f, state.GetAxis("Vertical"));
            Assert.Equal(0f, state.GetAxis("LookX"));
        }
        Assert.Equal(["A", "B"], pressed.Order());
        Assert.True(walked && stepped && turned);
    }

    [Fact]
    public void With_no_buttons_it_only_walks_and_turns()
    {
        var state = new InputState();
        // Choosing a button from an empty list could throw, so the run must be long enough to
        // reach such a decision.
        state.AddSource(new RandomPlayer(7, "Fwd", "Side", "Turn", []));
        // Its decisions come every 20 to 120 frames, a third of them a press: 1000 frames reach several.
        Assert.Null(Record.Exception(() => { for (int frame = 0; frame < 1000; frame++) state.BeginFrame(); }));
    }
}
