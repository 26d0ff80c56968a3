namespace Greyhalls.Platform.Input;

/// <summary>
/// Plays at random for soak runs: walks most of the time, turns in bursts, and now and then jumps,
/// crouches, sprints or presses one of the other buttons it is given.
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
    private float vertical = 1f, horizontal, turn;
    private int framesToNextDecision;

    public RandomPlayer(int seed, IEnumerable<string>? extraButtons = null)
    {
        rng = new System.Random(seed);
        buttons = ["Jump", "Crouch", "Sprint", .. extraButtons ?? []];
    }

    public void Poll(InputState state)
    {
        if (--framesToNextDecision <= 0)
        {
            framesToNextDecision = rng.Next(20, 120);
            vertical = rng.NextDouble() < 0.8 ? 1f : rng.NextDouble() < 0.5 ? -1f : 0f;
            horizontal = rng.NextDouble() < 0.25 ? (rng.NextDouble() < 0.5 ? -1f : 1f) : 0f;
            turn = rng.NextDouble() < 0.5 ? (float)(rng.NextDouble() * 2 - 1) * 1.5f : 0f;
            if (rng.NextDouble() < 0.35) state.TapButton(buttons[rng.Next(buttons.Length)]);
        }
        state.AddAxis("Vertical", vertical);
        state.AddAxis("Horizontal", horizontal);
        if (turn != 0f) state.AddAxis("LookX", turn);
    }
}
