/*
 * Checks what the engine does when a callback, a coroutine, a repeated invocation or an input
 * source throws. Faulty throws from the one place its Kind names, and UpdateCounter shows whether
 * the rest of the scene still runs. Tolerant builds a host that records faults instead of
 * rethrowing them, so that a test can read Engine.Faults and Engine.Log afterwards. Faults.Count
 * includes each fault, while the log holds back repeats within a second, so the two are asserted
 * separately. One test drives FaultLog directly, with a clock of its own.
 */
using System.Collections;
using System.Numerics;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Physics;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;
using static Greyhalls.Tests.Platform.Physics.PhysicsFixture;

namespace Greyhalls.Tests.Platform.Scenes;

/// <summary>Throws from the one callback it is told to, every time that callback runs.</summary>
internal sealed class Faulty : Component
{
    /// <summary>
    /// Update and the trigger and pause callbacks read this each time they run, but "Start",
    /// "routine" and "invocation" are looked at only in Start, so a test must set those before the
    /// component starts.
    /// </summary>
    public string Kind = "";
    public int RoutineSteps;

    protected internal override void Start()
    {
        if (Kind == "Start") Throw();
        if (Kind == "routine") StartCoroutine(FailingRoutine());
        // The first call comes after 0.1 s and the next ones 0.25 s apart; the counts expected
        // further down rest on these two numbers.
        if (Kind == "invocation") InvokeRepeating(Throw, 0.1f, 0.25f);
    }

    protected internal override void Update()
    {
        if (Kind == "Update") Throw();
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        if (Kind == "OnTriggerEnter") Throw();
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (Kind == "OnApplicationPause") Throw();
    }

    private IEnumerator FailingRoutine()
    {
        while (true)
        {
            yield return null;
            // The yield comes before the count, so the routine fails on its third resumption, and
            // RoutineSteps stays at 3 if it is never resumed again.
            if (++RoutineSteps == 3) Throw();
        }
    }

    /// <summary>
    /// The tests look for this method's name in the stack trace and in the "invocation of Throw"
    /// label, so renaming it or throwing inline would break them.
    /// </summary>
    private static void Throw() => throw new InvalidOperationException("the faulty component failed");
}

/// <summary>Counts its updates: the rest of the game going on.</summary>
internal sealed class UpdateCounter : Component
{
    public int Updates;

    protected internal override void Update() => Updates++;
}

public sealed class FaultTests
{
    /// <summary>A host that lets the engine go on after a fault, as the game does, so the handling can be seen.</summary>
    private static HeadlessHost Tolerant(Action build)
    {
        // With RethrowFaults off, a fault is recorded and the frame runs to its end. The caller
        // owns the host and has to dispose it.
        var host = new HeadlessHost(e => e.Scenes.Register("Test", build)) { RethrowFaults = false };
        host.LoadScene("Test");
        return host;
    }

    [Fact]
    public void In_a_test_host_a_fault_fails_the_frame_that_saw_it_as_it_was_thrown()
    {
        using var host = CoreFixture.Scene(() => new GameObject("Zone").AddComponent<Faulty>());
        // Set only after the scene is loaded, so that the first throw happens inside Step, where
        // the assertion waits for it.
        GameObject.Find("Zone")!.GetComponent<Faulty>()!.Kind = "Update";
        var e = Assert.Throws<InvalidOperationException>(() => host.Step());
        Assert.Equal("the faulty component failed", e.Message);
        // The trace must still name the method that threw, which it would not if the host threw a
        // new exception or reset the trace.
        Assert.Contains("Faulty.Throw", e.StackTrace);
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("OnTriggerEnter")]
    [InlineData("OnApplicationPause")]
    [InlineData("routine")]
    [InlineData("invocation")]
    public void A_throwing_callback_is_logged_with_its_stack_and_the_frame_goes_on(string kind)
    {
        Faulty faulty = null!;
        UpdateCounter counter = null!;
        using var host = Tolerant(() =>
        {
            Floor();
            var zone = Box("Zone", new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 4f), trigger: true);
            faulty = zone.GameObject.AddComponent<Faulty>();
            faulty.Kind = kind;
            var crate = Body("Crate", new Vector3(0f, 1f, 0f), new Vector3(0.5f));
            crate.UseGravity = false;
            // With gravity off the crate flies level. At 4 units a second its centre gets from x =
            // 0 to the zone's centre at x = 3 in 0.75 s, so it enters the trigger within the first
            // 60 frames.
            crate.Velocity = new Vector3(4f, 0f, 0f);
            counter = new GameObject("Bystander").AddComponent<UpdateCounter>();
        });
        host.Run(60);
        // Pausing and resuming each raise OnApplicationPause, which gives the 2 faults expected
        // for that kind. Both happen between runs, so the bystander still counts 60 + 60 updates.
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(false);
        host.Run(60);

        Assert.Equal(120, counter.Updates);
        // Routines and invocations are logged under the name of the method that ran; the other
        // kinds use the callback's own name.
        string callback = kind switch { "routine" => "timed routine FailingRoutine", "invocation" => "invocation of Throw", _ => kind };
        var lines = host.Engine.Log.Lines.Where(l => l.StartsWith($"Exception in Zone (Faulty) {callback}", StringComparison.Ordinal)).ToList();
        // The number of lines is left open here, because repeats within a second are held back and
        // there can be fewer lines than faults.
        Assert.NotEmpty(lines);
        Assert.Contains("the faulty component failed", lines[0]);
        Assert.Contains("at Greyhalls.Tests.Platform.Scenes.Faulty.Throw()", lines[0]); // the stack trace
        // The invocation fires at 0.1, 0.35, 0.6, 0.85, 1.1, 1.35, 1.6 and 1.85 s, which makes 8;
        // the next, at 2.1 s, lies beyond the 120 frames. Start, OnTriggerEnter and the routine
        // fail once each and take the default.
        int expected = kind switch
        {
            "Update" => 120,
            "OnApplicationPause" => 2,
            // Due at 0.1 s, then every 0.25 s up to 2 s: it goes on firing although it throws.
            "invocation" => 8,
            _ => 1,
        };
        Assert.Equal(expected, host.Engine.Faults.Count);
        if (kind == "routine") Assert.Equal(3, faulty.RoutineSteps); // it ended where it threw
    }

    [Fact]
    public void The_same_error_is_logged_at_most_once_a_second_and_says_how_many_were_held_back()
    {
        using var host = Tolerant(() => new GameObject("Zone").AddComponent<Faulty>().Kind = "Update");
        host.Run(150); // 2.5 s at 60 frames a second
        var lines = host.Engine.Log.Lines.Where(l => l.StartsWith("Exception in Zone (Faulty) Update", StringComparison.Ordinal)).ToList();
        Assert.Equal(150, host.Engine.Faults.Count);
        Assert.Equal(3, lines.Count); // frames 1, 61 and 121
        Assert.DoesNotContain("more time", lines[0]);
        // Frame 1 is logged, frames 2 to 60 are the 59 held back, and frame 61 reports them.
        Assert.Contains("(and 59 more times since it was last logged)", lines[1]);
    }

    /// <summary>
    /// Really throws and catches, because an exception that was only constructed has no stack trace
    /// to tell its place by. The last throw stands outside the try, so an action that does not fail
    /// is not mistaken for one that did.
    /// </summary>
    private static Exception Caught(Action a)
    {
        try { a(); }
        catch (Exception e) { return e; }
        throw new InvalidOperationException("nothing was thrown");
    }

    /// <summary>
    /// The value goes into the message, so two calls differ in text but agree in type and place.
    /// </summary>
    private static void FailAt(float x) => throw new InvalidOperationException($"no floor at x = {x}");

    private static void FailElsewhere() => throw new InvalidOperationException("no floor");

    [Fact]
    public void Errors_are_told_apart_by_callback_type_and_place_not_by_a_changing_message()
    {
        var log = new EngineLog(null, toStandardError: false);
        // The clock stands still at 0, so a repeat never becomes old enough to be logged again,
        // and only a new callback, type or place adds a line.
        var faults = new FaultLog(log, () => 0.0);
        faults.Report("A", "Update", Caught(() => FailAt(1.5f)));
        faults.Report("A", "Update", Caught(() => FailAt(1.6f)));      // the same error, another value: held back
        faults.Report("A", "Update", Caught(FailElsewhere));           // thrown elsewhere
        faults.Report("A", "Start", Caught(() => FailAt(1.5f)));       // another callback
        faults.Report("A", "Update", Caught(() => throw new ArgumentException("x"))); // another type
        // Of five reports one is a repeat: it is missing from the lines but still counted as a
        // fault.
        Assert.Equal(4, log.Lines.Count);
        Assert.Equal(5, faults.Count);
    }

    private sealed class BrokenDevice : Greyhalls.Platform.Input.IInputSource
    {
        public void Poll(Greyhalls.Platform.Input.InputState state)
        {
            state.HoldButton("Crouch"); // what it managed before it failed
            throw new IOException("the device was unplugged");
        }
    }

    [Fact]
    public void An_input_source_that_throws_is_logged_and_the_other_sources_still_count()
    {
        using var host = Tolerant(() => new GameObject("Bystander").AddComponent<UpdateCounter>());
        // Polled before the script, so that the script's input shows the sources after it still count.
        host.Engine.Input.RemoveSource(host.Input);
        host.Engine.Input.AddSource(new BrokenDevice());
        host.Engine.Input.AddSource(host.Input);
        host.Input.Hold("Jump");
        host.Run(3);
        Assert.True(host.Engine.Input.GetButton("Jump"));
        // The device fails at each of the 3 polls, but they fall within one second, so a single
        // line is logged.
        Assert.Equal(3, host.Engine.Faults.Count);
        Assert.Single(host.Engine.Log.Lines, l => l.Contains("input poll", StringComparison.Ordinal) && l.Contains("the device was unplugged", StringComparison.Ordinal));
    }
}
