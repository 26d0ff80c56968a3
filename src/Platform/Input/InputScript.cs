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
/// "screenshot FILE" and "quit").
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

    public static List<Step> Parse(string text, string source)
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
