/*
 * Checks how AnalyticManager turns an asynchronous dependency check into a ready flag, a
 * ChangeReadyState event and logged events. FakeAnalytics lets a test decide when the check ends
 * and with what status, by completing its Check task. The event is then raised away from the
 * test's thread, which acts as the main thread, so the tests wait with signals and polling, and
 * step the host to run work posted to the engine. The last test covers LocalAnalytics on its own,
 * with a real file and a fixed clock.
 */
using Greyhalls.Game.Content.Scenes;
using Greyhalls.Game.Services;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Services;

namespace Greyhalls.Tests.Game.Services;

public sealed class AnalyticManagerTests
{
    /// <summary>
    /// Both scenes build an object with the same name and component, so loading B after A shows
    /// what a second manager does while the first lives on.
    /// </summary>
    private static HeadlessHost Host(FakeAnalytics analytics)
    {
        var host = new HeadlessHost(e =>
        {
            e.Analytics = analytics;
            e.Scenes.Register("A", () => new GameObject("AnalyticManager").AddComponent<AnalyticManager>());
            e.Scenes.Register("B", () => new GameObject("AnalyticManager").AddComponent<AnalyticManager>());
        });
        host.LoadScene("A");
        return host;
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true)]
    [InlineData(DependencyStatus.UnavailableMissing, false)]
    [InlineData(DependencyStatus.UnavailableOther, false)]
    public void Readiness_is_raised_once_off_the_main_thread_and_events_wait_for_it(DependencyStatus status, bool ready)
    {
        var analytics = new FakeAnalytics();
        using var host = Host(analytics);
        var manager = AnalyticManager.instance!;
        var raised = new List<(bool Ready, int Thread)>();
        using var done = new ManualResetEventSlim();
        // The handler runs on another thread, so the list is locked, and done is set only after
        // the entry is added: once the wait returns, the record is there to read.
        manager.ChangeReadyState += r => { lock (raised) raised.Add((r, Environment.CurrentManagedThreadId)); done.Set(); };

        manager.SendEvent("too_early");
        host.LoadScene("B"); // the second scene's manager stays idle and checks nothing
        Assert.Same(manager, AnalyticManager.instance);
        Assert.Equal(1, analytics.Checks);

        // Completing the check from a separate thread keeps the test's own thread out of the
        // raise. The fake's task runs its continuations asynchronously, so the raising thread need
        // not be this worker; the test only demands that it is not the main one.
        var worker = new Thread(() => analytics.Check.SetResult(status));
        worker.Start();
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        worker.Join();
        Thread.Sleep(50); // room for a second, wrong raise to show itself
        lock (raised)
        {
            var only = Assert.Single(raised);
            Assert.Equal(ready, only.Ready);
            Assert.NotEqual(Environment.CurrentManagedThreadId, only.Thread);
        }
        Assert.Equal(ready, manager.IsReady());

        manager.SendEvent("level_start");
        // With Available the list holds just level_start; with either other status it stays empty,
        // because SendEvent drops events while the manager is not ready.
        Assert.Equal(ready ? ["level_start"] : [], analytics.Events); // the early one was dropped, not queued
        Assert.Equal(ready, manager.App == analytics.DefaultApp);
        // A failed check must leave a log line holding the status as a number, and a successful
        // one must not.
        bool logged = host.Engine.Log.Lines.Any(l => l.Contains("analytics dependencies", StringComparison.Ordinal) && l.Contains(((int)status).ToString(), StringComparison.Ordinal));
        Assert.Equal(!ready, logged);
    }

    [Fact]
    public void A_subscriber_hands_its_work_to_the_main_thread_and_a_failing_one_leaves_the_flag_stored()
    {
        var analytics = new FakeAnalytics();
        using var host = Host(analytics);
        var manager = AnalyticManager.instance!;
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        bool sawObject = false;
        using var raised = new ManualResetEventSlim();
        var engine = host.Engine;
        // Handlers run in the order they were added, so this one has posted its work before the
        // next one throws. The posted action, not the handler, calls GameObject.Find, because the
        // handler runs off the main thread.
        manager.ChangeReadyState += _ => { engine.Post(() => { ranOn = Environment.CurrentManagedThreadId; sawObject = GameObject.Find("AnalyticManager") != null; }); raised.Set(); };
        manager.ChangeReadyState += _ => throw new InvalidOperationException("a careless subscriber");

        analytics.Check.SetResult(DependencyStatus.Available);
        Assert.True(raised.Wait(TimeSpan.FromSeconds(10)));
        // Polled rather than asserted at once: raised is set from inside the first handler, while
        // the raise is still under way on the other thread.
        Assert.True(SpinWait.SpinUntil(manager.IsReady, TimeSpan.FromSeconds(10)));
        Assert.True(SpinWait.SpinUntil(() => engine.Log.Lines.Any(l => l.Contains("a careless subscriber", StringComparison.Ordinal)), TimeSpan.FromSeconds(10)));
        Assert.Null(ranOn); // nothing touched the scene from the worker
        // Stepping the host runs the posted action on the thread that steps it, which is the
        // test's own.
        host.Step();
        Assert.Equal(mainThread, ranOn);
        Assert.True(sawObject);
    }

    [Fact]
    public void The_game_sends_its_session_and_scene_events_from_the_main_thread_once_ready()
    {
        var analytics = new FakeAnalytics();
        using var host = new HeadlessHost(e =>
        {
            e.Analytics = analytics;
            e.Scenes.Register("A", SceneKit.Services);
            e.Scenes.Register("B", SceneKit.Services);
        });
        host.LoadScene("A");
        var manager = AnalyticManager.instance!;
        analytics.Check.SetResult(DependencyStatus.Available);
        Assert.True(SpinWait.SpinUntil(manager.IsReady, TimeSpan.FromSeconds(10)));
        Thread.Sleep(20);
        Assert.Empty(analytics.Events); // the worker only posted the work
        host.LoadScene("B"); // ready, but the session is not sent yet: this scene waits for it
        Assert.Empty(analytics.Events);
        // This step runs the work posted when the manager became ready, so session_start goes out
        // ahead of scene_start_B. The first visit to A gives no scene event of its own; the
        // closing scene_start_A belongs to the second visit.
        host.Step();
        host.LoadScene("A");
        host.Step();
        // The copies beside the idle managers of later scenes add nothing.
        Assert.Equal(["session_start", "scene_start_B", "scene_start_A"], analytics.Events);
    }

    [Fact]
    public async Task The_local_provider_answers_available_and_keeps_one_line_per_event()
    {
        string folder = Directory.CreateTempSubdirectory("analytics").FullName;
        try
        {
            var local = new LocalAnalytics(folder, () => new DateTime(2026, 12, 25, 1, 2, 3, DateTimeKind.Utc));
            Assert.Equal(DependencyStatus.Available, await local.CheckAndFixDependenciesAsync().WaitAsync(TimeSpan.FromSeconds(10)));
            local.LogEvent("level_start");
            // Fifty writes from several threads must neither be lost nor mixed. Each line break
            // becomes a space, so the file has 1 + 50 = 51 lines; kept breaks would make it 101.
            Parallel.For(0, 50, i => local.LogEvent("two\nlines"));
            Assert.Equal((byte)'2', File.ReadAllBytes(local.FilePath!)[0]); // no byte-order mark before the first line
            var lines = File.ReadAllLines(local.FilePath!);
            Assert.Equal(51, lines.Length);
            Assert.Equal("2026-12-25T01:02:03.000Z level_start", lines[0]);
            Assert.All(lines.Skip(1), l => Assert.Equal("2026-12-25T01:02:03.000Z two lines", l));

            // A folder that cannot hold the file loses the events without a fault.
            new LocalAnalytics(Path.Combine(folder, "missing", "deeper")).LogEvent("lost");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
