using System.Collections;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Scenes;

namespace Greyhalls.Platform.Timing;

/// <summary>Runs the timed routines and delayed invocations of every component.</summary>
/// <remarks>
/// Routines start at once (up to their first yield) and later resume in <see cref="Tick"/>, once a
/// frame after the per-frame updates. A routine yielded in frame N resumes no earlier than frame N+1,
/// so a wait of one frame started anywhere in a frame ends in the next one. Stopping a routine from
/// inside its own step is safe: it is marked and removed after the step returns.
/// </remarks>
public sealed class RoutineScheduler
{
    private readonly Clock clock;
    private readonly FaultLog faults;
    private readonly List<Routine> routines = new();
    private readonly List<Invocation> invocations = new();

    private sealed class Invocation
    {
        public required Component Owner;
        public required Action Action;
        public double Due;
        public float Period; // < 0: once
        public bool Cancelled;
    }

    internal RoutineScheduler(Clock clock, FaultLog faults)
    {
        this.clock = clock;
        this.faults = faults;
    }

    public int RunningCount => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            // Starting a routine on an inactive object does nothing, as in the component engines.
            r.Running = false;
            return r;
        }
        routines.Add(r);
        Step(r);
        return r;
    }

    internal void Stop(Routine r)
    {
        r.Running = false;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.Running = false;
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var r in routines)
            if (r.Owner.GameObjectOrNull == go) r.Running = false;
    }

    internal void Invoke(Component owner, Action action, float delay, float period) =>
        invocations.Add(new Invocation { Owner = owner, Action = action, Due = clock.GameTime + Math.Max(0f, delay), Period = period });

    internal void CancelInvokes(Component owner, Action? action)
    {
        foreach (var inv in invocations)
            if (inv.Owner == owner && (action == null || inv.Action == action)) inv.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, Action? action)
    {
        foreach (var inv in invocations)
            if (!inv.Cancelled && inv.Owner == owner && (action == null || inv.Action == action)) return true;
        return false;
    }

    /// <summary>Resumes every routine whose wait is over and fires due invocations.</summary>
    internal void Tick()
    {
        // Invocations first: they are timers of the previous frames.
        int n = invocations.Count;
        for (int i = 0; i < n; i++)
        {
            var inv = invocations[i];
            if (inv.Cancelled) continue;
            if (inv.Owner.IsDestroyed) { inv.Cancelled = true; continue; }
            // Several periods may have passed in one long frame; fire once per period, as a
            // repeating timer does.
            int guard = 0;
            while (!inv.Cancelled && clock.GameTime >= inv.Due && guard++ < 64)
            {
                if (inv.Owner.IsActiveAndEnabled)
                {
                    // A repeating invocation that throws keeps its schedule, as a timer would.
                    try { inv.Action(); }
                    catch (Exception e) { faults.Report(inv.Owner, $"invocation of {inv.Action.Method.Name}", e); }
                }
                if (inv.Period < 0f) { inv.Cancelled = true; break; }
                inv.Due += inv.Period;
            }
        }
        invocations.RemoveAll(static i => i.Cancelled);

        // Routines started during this pass wait for the next frame (see Step's YieldFrame).
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.Running) continue;
            if (r.Owner.IsDestroyed || !(r.Owner.GameObjectOrNull?.ActiveInHierarchy ?? false)) { r.Running = false; continue; }
            bool over;
            try
            {
                over = IsWaitOver(r);
            }
            catch (Exception e)
            {
                r.Running = false;
                faults.Report(r.Owner, $"wait condition of timed routine {NameOf(r.Stack.Peek())}", e);
                continue;
            }
            if (over) Step(r);
        }
        routines.RemoveAll(static r => !r.Running);
    }

    /// <summary>The method an iterator came from ("Fade" for the compiler's "&lt;Fade&gt;d__12").</summary>
    private static string NameOf(IEnumerator iterator)
    {
        string n = iterator.GetType().Name;
        int close = n.IndexOf('>');
        return n.StartsWith('<') && close > 1 ? n[1..close] : n;
    }

    private bool IsWaitOver(Routine r)
    {
        if (r.YieldFrame >= clock.FrameCount) return false;
        if (r.WaitFor != null) return !r.WaitFor.Running;
        switch (r.WaitKind)
        {
            case null: return true;
            case Wait.WaitKind.GameSeconds: return clock.GameTime >= r.WaitUntilTime;
            case Wait.WaitKind.RealSeconds: return clock.RealTime >= r.WaitUntilTime;
            case Wait.WaitKind.Until: return r.WaitCondition!();
            case Wait.WaitKind.While: return !r.WaitCondition!();
            default: return true;
        }
    }

    private void Step(Routine r)
    {
        r.WaitFor = null;
        r.WaitKind = null;
        r.WaitCondition = null;
        while (r.Running && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // The routine ends where it threw; its owner and every other routine go on.
                r.Running = false;
                faults.Report(r.Owner, $"timed routine {NameOf(top)}", e);
                return;
            }
            if (!r.Running) return; // stopped from inside its own step
            if (!more)
            {
                r.Stack.Pop();
                continue; // resume the outer iterator at once
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    break;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue; // run the nested iterator at once
                case Routine other:
                    r.WaitFor = other;
                    break;
                case Wait w:
                    r.WaitKind = w.Kind;
                    r.WaitCondition = w.Condition;
                    r.WaitUntilTime = w.Kind == Wait.WaitKind.RealSeconds ? clock.RealTime + w.Seconds : clock.GameTime + w.Seconds;
                    break;
                default:
                    break; // anything else waits one frame
            }
            r.YieldFrame = clock.FrameCount;
            return;
        }
        r.Running = false;
    }
}
