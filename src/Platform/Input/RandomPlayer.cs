namespace Greyhalls.Platform.Input;

/// <summary>
/// Plays at random for soak runs: walks most of the time, turns in bursts, and now and then jumps,
/// taps one of the buttons it is given. The caller names the axes and buttons, so the engine needs no
/// game's names.
/// </summary>
/// <remarks>
/// It keeps its own seeded generator, so a soak run can be replayed and the game's shared random
/// sequence is not disturbed. Decisions are made on the frame count, not on time, so a run of N
/// frames makes the same choices on any machine.
/// </remarks>
public sealed class RandomPlayer : IInputSource
{
    private readonly System.Random rng;
    private readonly string[] buttons;
    private readonly string forwardAxis, sideAxis, turnAxis;
    private float vertical = 1f, horizontal, turn;
    private int framesToNextDecision;

    /// <summary>A random player that walks on the two movement axes, turns on the look axis and taps the buttons.</summary>
    /// <param name="seed">The seed of its own generator: the same seed plays the same run.</param>
    /// <param name="forwardAxis">The axis walked forward (+1) and back (−1) on.</param>
    /// <param name="sideAxis">The axis stepped sideways on.</param>
    /// <param name="turnAxis">The horizontal look axis.</param>
    /// <param name="buttons">The buttons it taps now and then; none means it only walks and turns.</param>
    public RandomPlayer(int seed, string forwardAxis, string sideAxis, string turnAxis, IEnumerable<string> buttons)
    {
        rng = new System.Random(seed);
        this.forwardAxis = forwardAxis;
        this.sideAxis = sideAxis;
        this.turnAxis = turnAxis;
        this.buttons = [.. buttons];
    }

    public void Poll(InputState state)
    {
        if (--framesToNextDecision <= 0)
        {
            framesToNextDecision = rng.Next(20, 120);
            vertical = rng.NextDouble() < 0.8 ? 1f : rng.NextDouble() < 0.5 ? -1f : 0f;
            horizontal = rng.NextDouble() < 0.25 ? (rng.NextDouble() < 0.5 ? -1f : 1f) : 0f;
            turn = rng.NextDouble() < 0.5 ? (float)(rng.NextDouble() * 2 - 1) * 1.5f : 0f;
            if (rng.NextDouble() < 0.35 && buttons.Length > 0) state.TapButton(buttons[rng.Next(buttons.Length)]);
        }
        state.AddAxis(forwardAxis, vertical);
        state.AddAxis(sideAxis, horizontal);
        if (turn != 0f) state.AddAxis(turnAxis, turn);
    }
}
