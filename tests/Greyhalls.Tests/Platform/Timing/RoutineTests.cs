/*
 * Drives coroutines, waits, repeating invocations and the frame clock through a headless host in
 * steps of known length. Each test calls Setup for a one-object scene, starts routines on that
 * object's Host component, advances frames with Run or Step, then checks counters or the static
 * Time values. Time is shared by the whole process, so the headless host is held in a using
 * variable and disposed when the test ends. StartCoroutine runs a routine up to its first yield
 * before returning, so tick counts are one higher than the frames run.
 */
using System.Collections;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Tests.Platform.Timing;

public sealed class RoutineTests
{
    private static (Greyhalls.Platform.Hosting.HeadlessHost Host, Host Owner) Setup()
    {
        var host = CoreFixture.Scene(() => new GameObject("Owner").AddComponent<Host>());
        return (host, GameObject.Find("Owner")!.GetComponent<Host>()!);
    }

    /// <summary>
    /// The mark is added only after the wait ends, so an empty list means still waiting and one
    /// entry means done.
    /// </summary>
    private static IEnumerator WaitThenMark(Wait wait, List<float> marks)
    {
        yield return wait;
        marks.Add(Time.RealtimeSinceStartup);
    }

    /// <summary>
    /// At scale 0.5 a 0.1 s frame adds 0.05 s of game time: 11 frames give 0.55 s, 21 give 1.05 s.
    /// The counts avoid landing exactly on one second, where rounding in the summed steps could
    /// decide the result.
    /// </summary>
    [Theory]
    // scale, realtime wait?, frames of 0.1 s run, expect done
    [InlineData(1f, false, 9, false)]
    [InlineData(1f, false, 11, true)]
    [InlineData(0f, false, 50, false)] // game-time waits freeze
    [InlineData(0f, true, 11, true)]   // real-time waits go on
    [InlineData(0.5f, false, 11, false)]
    [InlineData(0.5f, false, 21, true)]
    public void Waiting_one_second(float scale, bool realtime, int frames, bool expectDone)
    {
        var (host, owner) = Setup();
        using var _ = host;
        Time.TimeScale = scale;
        var marks = new List<float>();
        owner.StartCoroutine(WaitThenMark(realtime ? Wait.ForSecondsRealtime(1f) : Wait.ForSeconds(1f), marks));
        host.Run(frames, 0.1f);
        Assert.Equal(expectDone, marks.Count == 1);
    }

    [Fact]
    public void Time_scale_zero_freezes_frame_time_and_game_time_but_not_real_time()
    {
        var (host, _) = Setup();
        using var __ = host;
        host.Run(10, 0.1f);
        // Both clocks are read after ten normal frames. The next ten add nothing to game time, so
        // it must match exactly, while real time gains 10 x 0.1 = 1 s and needs a tolerance.
        float game = Time.GameTime, real = Time.RealtimeSinceStartup;
        Time.TimeScale = 0f;
        host.Run(10, 0.1f);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(game, Time.GameTime);
        Assert.Equal(real + 1f, Time.RealtimeSinceStartup, 3);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Frame_time_is_capped_at_a_third_of_a_second()
    {
        var (host, _) = Setup();
        using var __ = host;
        host.Step(2f);
        Assert.Equal(1f / 3f, Time.DeltaTime, 5);
        Assert.Equal(2f, Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Stop_one_routine_and_stop_all()
    {
        var (host, owner) = Setup();
        using var _ = host;
        int a = 0, b = 0, c = 0;
        var ra = owner.StartCoroutine(Count(() => a++));
        owner.StartCoroutine(Count(() => b++));
        host.Run(3);
        owner.StopCoroutine(ra);
        host.Run(3);
        Assert.Equal(4, a); // one at start plus three frames
        Assert.Equal(7, b);
        owner.StartCoroutine(Count(() => c++));
        // c has already ticked once inside StartCoroutine, so it ends at 1. b stays at 7: one at
        // start plus two runs of three frames.
        owner.StopAllCoroutines();
        host.Run(3);
        Assert.Equal(7, b);
        Assert.Equal(1, c);

        static IEnumerator Count(Action tick)
        {
            while (true) { tick(); yield return null; }
        }
    }

    [Fact]
    public void A_routine_that_stops_itself_mid_step_ends_cleanly()
    {
        var (host, owner) = Setup();
        using var _ = host;
        int after = 0;
        // The iterator captures this variable. Its first yield lets StartCoroutine return and fill
        // self before StopCoroutine reads it.
        Routine? self = null;
        self = owner.StartCoroutine(SelfStop());
        host.Run(3);
        Assert.Equal(1, after);
        Assert.False(self.IsRunning);

        IEnumerator SelfStop()
        {
            yield return null;
            owner.StopCoroutine(self);
            after++; // still runs to the next yield, as the step was already under way
            yield return null;
            after += 100;
        }
    }

    [Fact]
    public void Nested_iterators_and_waiting_for_another_routine()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var log = new List<string>();
        var inner = owner.StartCoroutine(Inner("r", 3));
        owner.StartCoroutine(Outer());
        host.Run(10);
        Assert.Equal(new[] { "n.done", "r.done", "outer.after" }, log);

        IEnumerator Inner(string id, int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
            log.Add(id + ".done");
        }
        IEnumerator Outer()
        {
            // A yielded iterator runs nested inside Outer, while the yielded routine on the next
            // line is already running by itself. One frame against three puts n.done before
            // r.done.
            yield return Inner("n", 1);
            yield return inner;
            log.Add("outer.after");
        }
    }

    [Fact]
    public void Repeating_invocation_fires_each_period_and_stops_when_cancelled()
    {
        var (host, owner) = Setup();
        using var _ = host;
        var times = new List<float>();
        void Tick() => times.Add(Time.GameTime);
        // First call after 0.5 s, then each 1 s: 0.5, 1.5 and 2.5 fall within the 3 s run, and 3.5
        // does not.
        owner.InvokeRepeating(Tick, 0.5f, 1f);
        host.Run(30, 0.1f); // 3 s
        Assert.Equal(3, times.Count);
        Assert.Equal(0.5f, times[0], 1);
        Assert.Equal(1.5f, times[1], 1);
        Assert.Equal(2.5f, times[2], 1);
        owner.CancelInvoke(Tick);
        Assert.False(owner.IsInvoking());
        host.Run(30, 0.1f);
        Assert.Equal(3, times.Count);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_deactivated()
    {
        var (host, owner) = Setup();
        using var _ = host;
        int n = 0;
        owner.StartCoroutine(Forever());
        host.Run(2);
        owner.GameObject.SetActive(false);
        // Active again before a frame runs, so an unchanged count shows that deactivation ended
        // the routine and did not just pause it.
        owner.GameObject.SetActive(true);
        int at = n;
        host.Run(3);
        Assert.Equal(at, n);

        IEnumerator Forever() { while (true) { n++; yield return null; } }
    }
}
