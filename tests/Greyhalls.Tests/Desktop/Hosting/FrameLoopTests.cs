using Greyhalls.Desktop.Hosting;

namespace Greyhalls.Tests.Desktop.Hosting;

public sealed class FrameLoopTests
{
    /// <summary>
    /// A window on a clock of its own: each step takes its time, a key is held down over given spans of
    /// that clock, and the poll sees it as the windowing layer does (pressed when down now and not at
    /// the last poll). Every step is written to <see cref="Trace"/>.
    /// </summary>
    private sealed class FakeWindow : IFrameSteps
    {
        public double Now;
        public double DrawTime = 0.004, LogicTime = 0.001, PresentTime = 0.002;
        public (double From, double To)[] KeyHeld = [];
        public readonly List<string> Trace = new();
        public readonly List<int> PressesSeenByLogic = new();
        public readonly List<(string Path, int ShownLogic)> Saved = new();
        public FrameLoop Loop = null!;
        public Func<int, string?> ScreenshotAskedBy = _ => null;
        public int EndAfterFrame = 40;
        public string? FinalShot;
        public int CloseAtPoll = -1;
        private bool downAtLastPoll, pressed;
        private int logics, polls, drawnFromLogic = -1, shownLogic = -1, frames;

        public bool PollInput()
        {
            Trace.Add("poll");
            bool down = KeyHeld.Any(h => Now >= h.From && Now < h.To);
            pressed = down && !downAtLastPoll;
            downAtLastPoll = down;
            return polls++ != CloseAtPoll;
        }

        public void RunLogic()
        {
            Trace.Add("logic");
            if (pressed) PressesSeenByLogic.Add(logics);
            if (ScreenshotAskedBy(logics) is string path) Loop.RequestScreenshot(path);
            logics++;
            Now += LogicTime;
        }

        public void Draw()
        {
            Trace.Add("draw");
            drawnFromLogic = logics - 1;
            frames++;
            Now += DrawTime;
        }

        public void Submit() => Trace.Add("submit");

        public void Present()
        {
            Trace.Add("present");
            shownLogic = drawnFromLogic;
            Now += PresentTime;
        }

        public void SaveScreenshot(string path)
        {
            Trace.Add("save");
            Saved.Add((path, shownLogic));
        }

        public bool EndsWithThisFrame(out string? screenshot)
        {
            screenshot = FinalShot;
            return frames > EndAfterFrame;
        }
    }

    private static (FakeWindow Window, FramePacer Pacer) Make(int rate)
    {
        var w = new FakeWindow();
        var pacer = new FramePacer(() => w.Now, s => { w.Trace.Add("wait"); w.Now += s; }) { TargetRate = rate };
        w.Loop = new FrameLoop(w, pacer);
        return (w, pacer);
    }

    public static TheoryData<int, bool> Orders => new()
    {
        // Uncapped: always overlapped.
        { 0, true },
        // A 7 ms frame under a 60 fps cap: serial, the cap's pause before the poll.
        { 60, false },
        // The same frame under a 250 fps cap it cannot make: overlapped.
        { 250, true },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Input_is_polled_once_right_before_each_frames_logic_and_presses_and_screenshots_land_on_the_right_frame(int rate, bool overlapped)
    {
        var (w, _) = Make(rate);
        // Presses that begin while a frame is drawn, while it is shaded, and one held for many frames.
        w.KeyHeld = [(0.0105, 0.03), (0.06, 0.08), (0.1, 0.16)];
        w.ScreenshotAskedBy = logic => logic is 3 or 7 ? $"shot{logic}" : null;
        w.Loop.Run();

        var t = w.Trace.Where(s => s != "wait").ToList();
        // The first frame's logic before anything is drawn; each logic right after its own poll.
        Assert.Equal(["poll", "logic", "draw"], t.Take(3));
        for (int i = 0; i < t.Count; i++)
        {
            if (t[i] == "logic") Assert.Equal("poll", t[i - 1]);
            if (t[i] == "poll" && i + 1 < t.Count) Assert.Equal("logic", t[i + 1]);
        }
        // Between two draws exactly one poll and one logic: no frame reads input twice or skips it.
        var between = string.Join(" ", t.Skip(2)).Split("draw", StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The first frame of a capped window is serial until it has missed the cap.
        foreach (var frame in between.Skip(1).SkipLast(1))
        {
            Assert.Equal(1, frame.Split(' ').Count(s => s == "poll"));
            Assert.Equal(1, frame.Split(' ').Count(s => s == "logic"));
            // Overlapped, the next logic runs after the frame is handed to the workers and before it is shown.
            string shape = overlapped ? "submit poll logic present" : "present poll logic";
            Assert.StartsWith(shape, frame.Replace(" save", ""));
        }

        // Each press seen by exactly one frame's logic.
        Assert.Equal(3, w.PressesSeenByLogic.Count);
        // A screenshot shows the frame drawn from the logic that asked for it.
        Assert.Equal([("shot3", 3), ("shot7", 7)], w.Saved);
    }

    [Fact]
    public void The_last_frame_is_shown_and_saved_with_no_logic_after_it_and_a_close_shows_the_frame_drawn()
    {
        var (end, _) = Make(0);
        end.EndAfterFrame = 3;
        end.FinalShot = "final";
        end.ScreenshotAskedBy = logic => logic == 3 ? "asked" : null;
        end.Loop.Run();
        Assert.Equal(["draw", "present", "save", "save"], end.Trace.TakeLast(4));
        Assert.Equal([("asked", 3), ("final", 3)], end.Saved);
        Assert.Equal(4, end.Trace.Count(s => s == "logic"));

        var (closed, _) = Make(0);
        closed.CloseAtPoll = 2;
        closed.Loop.Run();
        Assert.Equal(["draw", "submit", "poll", "present"], closed.Trace.TakeLast(4));
        Assert.Equal(2, closed.Trace.Count(s => s == "logic"));

        var (closedFirst, _) = Make(0);
        closedFirst.CloseAtPoll = 0;
        closedFirst.Loop.Run();
        Assert.Equal(["poll"], closedFirst.Trace);
    }

    public static TheoryData<int, double, double, bool, double> Paces => new()
    {
        // rate, a serial frame's work, an overlapped one's (ms); the order it settles on, and its period (ms).
        { 0, 12, 9, true, 9 },
        // Room to spare: serial, held to the cap.
        { 100, 4, 3, false, 10 },
        // A serial frame that misses the cap makes it overlapped, and stays overlapped.
        { 100, 10.5, 8.5, true, 10 },
        { 100, 12, 9, true, 10 },
        // Too slow either way: overlapped, as fast as it goes.
        { 100, 20, 15, true, 15 },
        { 35, 20, 15, false, 1000.0 / 35 },
    };

    [Theory]
    [MemberData(nameof(Paces))]
    public void The_cap_is_waited_for_and_the_order_settles_on_the_one_the_frame_needs(int rate, double serialMs, double overlappedMs, bool overlapped, double periodMs)
    {
        double now = 0;
        var pacer = new FramePacer(() => now, s => now += s) { TargetRate = rate };
        var orders = new List<bool>();
        var ends = new List<double>();
        for (int i = 0; i < 40; i++)
        {
            orders.Add(pacer.Overlap);
            now += (pacer.Overlap ? overlappedMs : serialMs) / 1000;
            pacer.EndFrame();
            ends.Add(now);
        }
        Assert.All(orders.Skip(5), o => Assert.Equal(overlapped, o));
        Assert.Equal(periodMs, (ends[^1] - ends[9]) / 30 * 1000, 6);
    }
}
