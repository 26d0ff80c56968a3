using System.Globalization;

namespace Greyhalls.Platform.Input;

/// <summary>
/// A timed list of input actions, read from text, that plays itself into the named axes and
/// buttons: for reproducing a bug, recording a demo, or driving the real game in a test.
/// </summary>
/// <remarks>
/// One action a line: <c>SECONDS ACTION ARGS…</c>, times counted on the given clock (the game uses
/// game time) from the first frame the script sees, in non-decreasing order; '#' starts a comment. Actions:
/// <c>axis NAME VALUE</c> (held until changed), <c>hold NAME</c>, <c>release NAME</c>,
/// <c>tap NAME</c> (pressed for one frame), <c>look DX DY</c> (added to the two look axes it is given, for one frame),
/// <c>click X Y</c> (the pointer pressed at screen pixel X, Y — origin top-left — and released on the
/// next frame), and any other word, which is handed to <see cref="Command"/> with its arguments (the desktop uses
/// "screenshot FILE" and "quit"). Parsed with a <see cref="Vocabulary"/>, a name the host does not
/// know is refused at its line instead.
/// </remarks>
public sealed class InputScript : IInputSource
{
    public readonly record struct Step(double Time, string Action, string[] Args, int Line);

    private readonly List<Step> steps;
    private readonly Func<double> clock;
    private readonly string lookXAxis, lookYAxis;
    private readonly ScriptedInput input = new();
    private double? startedAt;
    private int next;
    private float lookX, lookY;
    private System.Numerics.Vector2? clickAt;
    private System.Numerics.Vector2? releaseAt;

    /// <param name="steps">The actions, in time order (see <see cref="Parse"/>).</param>
    /// <param name="clock">Seconds from any fixed origin (the script counts from its first poll).</param>
    /// <param name="lookXAxis">The axis a <c>look</c> action's DX is added to.</param>
    /// <param name="lookYAxis">The axis a <c>look</c> action's DY is added to.</param>
    public InputScript(IReadOnlyList<Step> steps, Func<double> clock, string lookXAxis, string lookYAxis)
    {
        this.steps = steps.ToList();
        this.clock = clock;
        this.lookXAxis = lookXAxis;
        this.lookYAxis = lookYAxis;
    }

    /// <summary>Raised for actions that are not input (name, arguments).</summary>
    public event Action<string, string[]>? Command;

    public bool Finished => next >= steps.Count;

    /// <summary>
    /// The names a script may use: axes for <c>axis</c>, buttons for <c>hold</c>, <c>release</c> and
    /// <c>tap</c>, and the host's own commands beyond input (name and how many arguments it needs).
    /// </summary>
    public sealed record Vocabulary(IReadOnlyCollection<string> Axes, IReadOnlyCollection<string> Buttons, IReadOnlyDictionary<string, int> Commands);

    /// <summary>The actions every script can use, whatever the host.</summary>
    public static readonly IReadOnlyList<string> InputActions = ["axis", "hold", "release", "tap", "look", "click"];

    /// <summary>Reads a script.</summary>
    /// <param name="names">When given, an action, axis, button or command it does not list is refused
    /// with its line, so that a misspelt name fails at once instead of doing nothing.</param>
    /// <exception cref="FormatException">A line cannot be used; the message names the source and line.</exception>
    public static List<Step> Parse(string text, string source, Vocabulary? names = null)
    {
        var list = new List<Step>();
        double last = 0;
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length < 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !(t >= 0) || double.IsInfinity(t))
                throw new FormatException($"{source}:{i + 1}: expected \"SECONDS ACTION …\".");
            if (t < last) throw new FormatException($"{source}:{i + 1}: times must not go backwards ({t} after {last}).");
            last = t;
            var step = new Step(t, parts[1], parts[2..], i + 1);
            int need = step.Action switch { "axis" or "look" or "click" => 2, "hold" or "release" or "tap" => 1, _ => 0 };
            if (names != null)
            {
                if (!InputActions.Contains(step.Action))
                {
                    if (!names.Commands.TryGetValue(step.Action, out need))
                        throw new FormatException($"{source}:{i + 1}: unknown action \"{step.Action}\"; actions are {string.Join(", ", InputActions.Concat(names.Commands.Keys))}.");
                }
                else if (step.Args.Length > 0)
                {
                    var (kind, known) = step.Action switch
                    {
                        "axis" => ("axis", names.Axes),
                        "hold" or "release" or "tap" => ("button", names.Buttons),
                        _ => ("", null as IReadOnlyCollection<string>),
                    };
                    if (known != null && !known.Contains(step.Args[0]))
                        throw new FormatException($"{source}:{i + 1}: unknown {kind} \"{step.Args[0]}\"; {kind}s are {string.Join(", ", known)}.");
                }
            }
            if (step.Args.Length < need) throw new FormatException($"{source}:{i + 1}: \"{step.Action}\" needs {need} argument(s).");
            if (step.Action is "axis" or "look" or "click")
                foreach (var a in step.Args.Take(need).Skip(step.Action == "axis" ? 1 : 0))
                    if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                        throw new FormatException($"{source}:{i + 1}: \"{a}\" is not a number.");
            list.Add(step);
        }
        return list;
    }

    public void Poll(InputState state)
    {
        double now = clock();
        startedAt ??= now;
        double t = now - startedAt.Value;
        while (next < steps.Count && steps[next].Time <= t)
        {
            var s = steps[next++];
            switch (s.Action)
            {
                case "axis": input.SetAxis(s.Args[0], F(s.Args[1])); break;
                case "hold": input.Hold(s.Args[0]); break;
                case "release": input.Release(s.Args[0]); break;
                case "tap": input.Tap(s.Args[0]); break;
                case "look": lookX += F(s.Args[0]); lookY += F(s.Args[1]); break;
                case "click": clickAt = new System.Numerics.Vector2(F(s.Args[0]), F(s.Args[1])); break;
                default: Command?.Invoke(s.Action, s.Args); break;
            }
        }
        input.Poll(state);
        // A click holds the pointer for one frame and lets go on the next, where it was pressed, so
        // the interface sees a press and a release over the same spot. It overrides the mouse,
        // which is why the script is polled after the devices.
        if (clickAt is { } at)
        {
            state.PointerPosition = at;
            state.PointerDown = true;
            state.PointerHeld = true;
            clickAt = null;
            releaseAt = at;
        }
        else if (releaseAt is { } r)
        {
            state.PointerPosition = r;
            state.PointerHeld = false;
            releaseAt = null;
        }
        if (lookX != 0f) state.AddAxis(lookXAxis, lookX);
        if (lookY != 0f) state.AddAxis(lookYAxis, lookY);
        lookX = lookY = 0f;
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
