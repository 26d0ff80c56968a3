using Greyhalls.Platform.Hosting;

namespace Greyhalls.Desktop.Hosting;

/// <summary>Runs the game with no window and no sound, on simulated time, as fast as it can.</summary>
/// <remarks>
/// Frames are a fixed 1/60 s of simulated time, so a run of N seconds is N·60 frames whatever the
/// machine's speed; the soak bot and smoke runs rely on that.
/// </remarks>
internal static class HeadlessRunner
{
    public const float FrameTime = 1f / 60f;

    public static int Run(Engine engine, DesktopOptions options, Action<Engine>? perFrame)
    {
        double seconds = options.Seconds ?? 10;
        long frames = (long)Math.Ceiling(seconds / FrameTime);
        long minute = (long)Math.Round(60 / FrameTime);
        for (long i = 0; i < frames && !engine.App.QuitRequested; i++)
        {
            perFrame?.Invoke(engine);
            engine.Tick(FrameTime);
            // A soak run says, once a simulated minute, how much managed memory stays alive (after a full
            // collection), so that a leak shows as a line that keeps rising, and how far the game clock got
            // (it stands still while a panel is open).
            if (options.Bot && (i + 1) % minute == 0)
                engine.Log.Info(FormattableString.Invariant($"Soak: minute {(i + 1) / minute}, game time {engine.Clock.GameTime:0} s, managed memory {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:0.0} MB in scene \"{engine.ActiveSceneName}\"."));
        }
        // However the run ends (its time is up, the game asked to quit), leaving pauses first, so
        // the game saves as it would when a player leaves.
        engine.RequestQuitWithPause();
        engine.Log.Info($"Headless run ended after {engine.Clock.FrameCount} frames in scene \"{engine.ActiveSceneName}\".");
        return 0;
    }
}
