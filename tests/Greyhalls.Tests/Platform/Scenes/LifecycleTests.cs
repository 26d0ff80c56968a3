/*
 * Checks the order in which components are woken, started, updated, paused and destroyed, and how
 * loading a scene replaces the objects of the one before. The order tests attach Recorder
 * components, which add entries such as "A.Awake" to the static Recorder.Log, and compare that
 * list with the expected one. The scene-load tests register named scenes on a host and look for
 * objects by name instead. Killer lets a test run code from inside an update.
 */
using System.Collections;
using Greyhalls.Platform.Scenes;
using Greyhalls.Platform.Timing;

namespace Greyhalls.Tests.Platform.Scenes;

/// <summary>
/// xUnit does not run classes of the same collection in parallel. Without this, another recording
/// class could write to Recorder.Log in the middle of a test.
/// </summary>
[Collection("Recorder")]
public sealed class LifecycleTests
{
    [Fact]
    public void Scene_load_wakes_all_then_starts_all_then_updates_and_one_frame_routine_runs_after_every_start()
    {
        // Has to come before the scene is built, because Awake and Start are recorded while
        // CoreFixture.Scene runs.
        Recorder.Log = new();
        using var host = CoreFixture.Scene(() =>
        {
            var a = new GameObject("A").AddComponent<Recorder>();
            a.Id = "A";
            a.OnStartRoutine = r => AfterOneFrame(r);
            var b = new GameObject("B").AddComponent<Recorder>();
            b.Id = "B";
        });
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.Start", "B.Start" }, Recorder.Log);
        host.Step();
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.Start", "B.Start", "A.Update", "B.Update", "A.AfterFrame" }, Recorder.Log);

        static IEnumerator AfterOneFrame(Recorder r)
        {
            // The routine waits here for the next frame and resumes after that frame's updates, so
            // its entry follows B.Update although A started before B.
            yield return null;
            Recorder.Log.Add($"{r.Id}.AfterFrame");
        }
    }

    [Fact]
    public void Component_added_at_run_time_wakes_at_once_and_starts_before_its_first_update()
    {
        Recorder.Log = new();
        using var host = CoreFixture.Scene(() => new GameObject("Root"));
        var r = GameObject.Find("Root")!.AddComponent<Recorder>();
        Assert.Equal(new[] { ".Awake" }, Recorder.Log); // before the caller could set any field
        // Start waits for the next frame, so the Id set here already shows in "R.Start", while
        // Awake ran without it.
        r.Id = "R";
        host.Step();
        Assert.Equal(new[] { ".Awake", "R.Start", "R.Update" }, Recorder.Log);
    }

    [Fact]
    public void Inactive_object_wakes_when_first_activated()
    {
        Recorder.Log = new();
        using var host = CoreFixture.Scene(() =>
        {
            var go = new GameObject("Sleeper");
            go.SetActive(false);
            go.AddComponent<Recorder>().Id = "S";
        });
        host.Step();
        Assert.Empty(Recorder.Log);
        // The sleeper is inactive, so the search finds it only when asked to include inactive
        // objects.
        GameObject.FindObjectsOfType<Recorder>(includeInactive: true).Single().GameObject.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "S.Awake", "S.Start", "S.Update" }, Recorder.Log);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame()
    {
        Recorder.Log = new();
        GameObject? victim = null;
        bool foundInSameFrame = false;
        using var host = CoreFixture.Scene(() =>
        {
            victim = new GameObject("Victim");
            victim.AddComponent<Recorder>().Id = "V";
            // Runs in the middle of a frame: Destroy only marks Victim, so the Find right after it
            // still returns the object, and the removal is seen once Step has returned.
            new GameObject("Killer").AddComponent<Killer>().Action = () =>
            {
                GameObject.Destroy(victim!);
                foundInSameFrame = GameObject.Find("Victim") != null;
            };
        });
        host.Step();
        Assert.True(foundInSameFrame);
        Assert.True(victim!.IsDestroyed);
        Assert.Null(GameObject.Find("Victim"));
        Assert.Contains("V.OnDestroy", Recorder.Log);
        host.Step();
        // Two frames ran, but Victim lived only through the first; a second entry would mean that
        // a destroyed object was still updated.
        Assert.Single(Recorder.Log, s => s == "V.Update"); // no update after destruction
    }

    private sealed class Killer : Component
    {
        public Action? Action;
        /// <summary>
        /// Clearing the action makes it run in the first update only. Otherwise the next frame
        /// would destroy Victim again and overwrite foundInSameFrame with false.
        /// </summary>
        protected internal override void Update() { Action?.Invoke(); Action = null; }
    }

    [Fact]
    public void Pause_reaches_active_components_only()
    {
        Recorder.Log = new();
        using var host = CoreFixture.Scene(() =>
        {
            new GameObject("On").AddComponent<Recorder>().Id = "On";
            var off = new GameObject("Off");
            off.AddComponent<Recorder>().Id = "Off";
            off.SetActive(false);
        });
        // Drops what loading the scene recorded, so the comparison below sees only the pause
        // entries.
        Recorder.Log.Clear();
        host.Engine.SetPaused(true);
        host.Engine.SetPaused(true); // reported once
        host.Engine.SetPaused(false);
        Assert.Equal(new[] { "On.Pause(True)", "On.Pause(False)" }, Recorder.Log);
    }

    [Fact]
    public void Quit_request_pauses_first()
    {
        Recorder.Log = new();
        using var host = CoreFixture.Scene(() => new GameObject("On").AddComponent<Recorder>().Id = "On");
        Recorder.Log.Clear();
        // Raises the pause callback and sets QuitRequested, but does not end the process, so the
        // test can look at both. No resume follows.
        host.Engine.RequestQuitWithPause();
        Assert.Equal(new[] { "On.Pause(True)" }, Recorder.Log);
        Assert.True(host.Engine.App.QuitRequested);
    }

    [Fact]
    public void Scene_load_destroys_old_objects_but_keeps_those_marked_to_survive()
    {
        using var host = new Greyhalls.Platform.Hosting.HeadlessHost(e =>
        {
            e.Scenes.Register("One", () =>
            {
                new GameObject("Temp");
                // Marked to survive, so it is still found after scene Two has replaced the
                // unmarked Temp.
                GameObject.DontDestroyOnLoad(new GameObject("Keeper"));
            });
            e.Scenes.Register("Two", () => new GameObject("Fresh"));
        });
        host.LoadScene("One");
        host.LoadScene("Two");
        Assert.Null(GameObject.Find("Temp"));
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.NotNull(GameObject.Find("Fresh"));
        Assert.Equal("Two", host.Engine.ActiveSceneName);
    }

    [Fact]
    public void Background_load_holds_at_point_nine_until_activation_is_allowed()
    {
        using var host = new Greyhalls.Platform.Hosting.HeadlessHost(e =>
        {
            e.Scenes.Register("One", () => new GameObject("Old"));
            e.Scenes.Register("Two", () => new GameObject("New"));
        });
        host.LoadScene("One");
        var op = host.Engine.LoadSceneAsync("Two");
        // Must be switched off before a frame runs; otherwise the load could finish within the
        // five frames below and Old would already be gone.
        op.AllowSceneActivation = false;
        Assert.Equal(0f, op.Progress);
        host.Run(5);
        // At 0.9 only the activation is outstanding. The old scene stays in play and IsDone stays
        // false for as long as permission is withheld.
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.NotNull(GameObject.Find("Old"));
        Assert.Null(GameObject.Find("New")); // staged objects are not part of the running scene
        op.AllowSceneActivation = true;
        // One frame after permission is enough for the whole swap: Old goes, New appears and
        // progress reaches 1.
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Null(GameObject.Find("Old"));
        Assert.NotNull(GameObject.Find("New"));
    }

    [Fact]
    public void Unknown_scene_name_is_refused_with_a_clear_error()
    {
        using var host = new Greyhalls.Platform.Hosting.HeadlessHost(e => e.Scenes.Register("One", () => { }));
        var ex = Assert.Throws<ArgumentException>(() => host.LoadScene("Nowhere"));
        // The message has to repeat the name that was asked for, so that a misspelt scene can be
        // traced.
        Assert.Contains("Nowhere", ex.Message);
    }
}
