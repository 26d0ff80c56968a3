using System.Diagnostics;
using Greyhalls.Desktop.Audio;
using Greyhalls.Desktop.Input;
using Greyhalls.Desktop.Rendering;
using Greyhalls.Desktop.UI;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Raylib_cs;
using Greyhalls.Game.Names;

namespace Greyhalls.Desktop.Hosting;

/// <summary>
/// The desktop frame loop: a resizable window, the engine ticked against the real clock, the world
/// and the interface drawn, window events turned into the application's pause and quit.
/// </summary>
/// <remarks>
/// Leaving the game always reports a pause first (closing the window, Alt+F4, a quit request), as
/// leaving an app on a phone does, so the game saves. Minimising pauses and restoring resumes.
/// </remarks>
internal sealed class WindowRunner : IDisposable, IFrameSteps
{
    // The phone build ran at the store default; on the desktop 60 frames a second is what players
    // expect when the settings have not chosen a rate.
    private const int DefaultFrameRate = 60;

    /// <summary>How the game's window is asked for (the frame benchmark opens its window the same way).</summary>
    /// <remarks>
    /// Not multisampled: with the screen effects on, the world is drawn into a single-sampled picture
    /// of its own and reaches the window through the final pass, so samples in the window smooth no
    /// edge of the world; they only multiplied what the final pass and the interface write and added a
    /// resolve at every present, several milliseconds a frame on the software rasteriser. With the
    /// effects off the world is drawn straight into the window, where the samples made the plain world
    /// draw about twice as slow there: the players who turn the effects off do it for speed.
    /// <para>
    /// The software rasteriser's thread count (LP_NUM_THREADS, read when the context is made) is left to
    /// the driver: with 2, 4, 6, 8 and 12 threads against its default of one a processor, no setting
    /// made the whole frame clearly faster, and a fixed count would hold back machines it was not measured on.
    /// </para>
    /// </remarks>
    internal const ConfigFlags WindowFlags = ConfigFlags.ResizableWindow;

    private readonly Engine engine;
    private readonly DesktopOptions options;
    private readonly SceneRenderer world;
    private readonly UiRenderer ui;
    private readonly KeyboardMouseSource keyboardMouse;
    private readonly GamepadSource gamepad;
    private readonly RaylibAudioOutput audio;
    private readonly string screenshotFolder;
    private int appliedFrameRate = int.MinValue;
    private int nextScreenshot;
    private bool minimised;
    private bool lastFocus = true;
    private bool borderless;

    public WindowRunner(Engine engine, DesktopOptions options, InputScript? script = null)
    {
        this.engine = engine;
        this.options = options;
        // The windowing layer crashes rather than failing when there is no display to open on.
        X11Display.EnsureAvailable();
        startFolder = Environment.CurrentDirectory;
        // F12 screenshots go to the data folder's "Screenshots".
        screenshotFolder = ChooseScreenshotFolder(engine);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowFlags);
        WindowOpening.Open(engine.Log, () => Raylib.InitWindow(options.Width, options.Height, "Greyhalls"));
        if (!Raylib.IsWindowReady())
            throw new WindowUnavailableException("The game window could not be opened (is there a display? try --headless).");
        // Esc opens the pause menu; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) engine.App.FullScreen = true;
        ApplyWindowMode();
        engine.App.ScreenWidth = Raylib.GetScreenWidth();
        engine.App.ScreenHeight = Raylib.GetScreenHeight();

        var rebinding = KeyRebinding.ForGame(engine.Preferences);
        engine.Input.KeyBindings = rebinding;
        keyboardMouse = new KeyboardMouseSource(engine, rebinding);
        gamepad = new GamepadSource(engine);
        engine.Input.AddSource(keyboardMouse);
        engine.Input.AddSource(gamepad);
        audio = new RaylibAudioOutput(engine.Log);
        engine.Audio.UseOutput(audio);
        world = new SceneRenderer();
        ui = new UiRenderer();
        engine.App.UrlOpenRequested += OpenInBrowser;
        if (script != null) script.Command += OnScriptCommand;
    }

    private readonly Stopwatch clock = new();
    private double lastTick;
    private FrameLoop? loop;
    private FramePacer? pacer;
    private readonly string startFolder;
    private string? notice;
    private double noticeShownAt = -1;

    /// <summary>How long a notice stays on screen, fading out over its last second.</summary>
    private const double NoticeSeconds = 8;

    /// <summary>Shows a short message over the game for a few seconds (things the player must know).</summary>
    public void ShowNotice(string text)
    {
        notice = text;
        noticeShownAt = -1; // counted from the first frame drawn, so a slow start does not eat it
    }

    private static string ChooseScreenshotFolder(Engine engine)
    {
        string inData = Path.Combine(engine.Options.DataFolder, "Screenshots");
        try
        {
            Directory.CreateDirectory(inData);
            return inData;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A data folder that cannot be written must not keep the game from starting; the
            // screenshots go to the temporary folder instead, and F12 says where.
            string fallback = Path.Combine(Path.GetTempPath(), "Greyhalls-Screenshots");
            try { Directory.CreateDirectory(fallback); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { fallback = Path.GetTempPath(); }
            engine.Log.Warning($"Screenshots cannot be kept in {inData} ({e.Message}); they go to {fallback}.");
            return fallback;
        }
    }

    private void OnScriptCommand(string name, string[] args)
    {
        switch (name)
        {
            // Relative to the folder the game was started in, as --screenshot is.
            case "screenshot" when args.Length > 0: loop?.RequestScreenshot(Path.GetFullPath(args[0], startFolder)); break;
            case "quit": engine.RequestQuitWithPause(); break;
            default: engine.Log.Warning($"Script: unknown action \"{name}\" ignored."); break;
        }
    }

    public int Run()
    {
        clock.Restart();
        lastTick = clock.Elapsed.TotalSeconds;
        pacer = new FramePacer(() => clock.Elapsed.TotalSeconds, Raylib.WaitTime);
        loop = new FrameLoop(this, pacer);
        ApplyFrameRate();
        loop.Run();
        // Every way out (the window closed, the time up, the game's own quit) reports the pause first.
        engine.RequestQuitWithPause();
        return 0;
    }

    bool IFrameSteps.PollInput()
    {
        // Input is polled here, right before the logic that reads it, and nowhere else.
        Raylib.PollInputEvents();
        if (Raylib.WindowShouldClose()) return false;
        TrackWindowState();
        return true;
    }

    void IFrameSteps.RunLogic()
    {
        double now = clock.Elapsed.TotalSeconds;
        float dt = (float)(now - lastTick);
        lastTick = now;
        if (!minimised) engine.Tick(dt);
        else keyboardMouse.ForgetPendingClicks();
        HandleHostKeys();
    }

    void IFrameSteps.Draw()
    {
        ApplyWindowMode();
        ApplyFrameRate();
        engine.App.ScreenWidth = Raylib.GetScreenWidth();
        engine.App.ScreenHeight = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        world.DrawWorld(engine, engine.App.ScreenWidth, engine.App.ScreenHeight);
        ui.Draw(engine, engine.App.ScreenWidth, engine.App.ScreenHeight);
        DrawNotice(clock.Elapsed.TotalSeconds);
    }

    void IFrameSteps.Submit() => SceneRenderer.SubmitFrame();

    // The windowing layer's end of drawing would also wait for its own frame limiter and poll input
    // after the present; here the frame is shown alone, and the pacer and the loop do the rest.
    void IFrameSteps.Present()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
    }

    void IFrameSteps.SaveScreenshot(string path) => SaveScreenshot(path);

    bool IFrameSteps.EndsWithThisFrame(out string? screenshot)
    {
        screenshot = null;
        if (options.Seconds is double s && clock.Elapsed.TotalSeconds >= s)
        {
            screenshot = options.Screenshot;
            return true;
        }
        // A quit asked for by the game (the menu's Quit, the script's quit).
        return engine.App.QuitRequested;
    }

    private void DrawNotice(double now)
    {
        if (notice == null) return;
        if (noticeShownAt < 0) noticeShownAt = now;
        double age = now - noticeShownAt;
        if (age >= NoticeSeconds)
        {
            notice = null;
            return;
        }
        float alpha = (float)Math.Clamp(NoticeSeconds - age, 0.0, 1.0);
        ui.DrawNotice(notice, alpha, engine.App.ScreenWidth, engine.App.ScreenHeight);
    }

    private void TrackWindowState()
    {
        bool nowMin = Raylib.IsWindowMinimized();
        if (nowMin != minimised)
        {
            minimised = nowMin;
            engine.SetPaused(nowMin);
        }
        bool focus = Raylib.IsWindowFocused();
        if (focus != lastFocus)
        {
            lastFocus = focus;
            engine.App.HasFocus = focus;
        }
    }

    private void ApplyFrameRate()
    {
        // "The platform's own rate" on a desktop is the screen's refresh rate.
        int want = options.FrameRate ?? (engine.App.TargetFrameRate > 0 ? engine.App.TargetFrameRate : ScreenRate());
        if (want == appliedFrameRate || pacer == null) return;
        appliedFrameRate = want;
        pacer.TargetRate = want;
    }

    private static int ScreenRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : DefaultFrameRate;
    }

    private void HandleHostKeys()
    {
        // F11 flips the same mode the settings choose, so the two never disagree.
        if (Platform.Input.InputSystem.GetButtonDown(InputButtons.ToggleFullscreen))
        {
            engine.App.FullScreen = !engine.App.FullScreen;
            engine.Preferences.SetInt(PreferenceKeys.WindowMode, engine.App.FullScreen ? Game.Flow.SettingsPanelController.BORDERLESS_FULL_SCREEN : Game.Flow.SettingsPanelController.WINDOWED);
            engine.Preferences.Save();
        }
        // The picture is of the frame drawn from this logic, the next one shown after the key went down.
        if (Platform.Input.InputSystem.GetButtonDown(InputButtons.Screenshot)) loop?.RequestScreenshot(NextScreenshotName());
    }

    /// <summary>The first free "screenshotNNN.png" in the screenshots folder, so that no run writes over an earlier run's pictures.</summary>
    private string NextScreenshotName()
    {
        while (true)
        {
            string path = Path.Combine(screenshotFolder, $"screenshot{nextScreenshot++:000}.png");
            if (!File.Exists(path)) return path;
        }
    }

    /// <summary>Follows the window mode the game asks for.</summary>
    private void ApplyWindowMode()
    {
        if (engine.App.FullScreen == borderless) return;
        borderless = engine.App.FullScreen;
        // Borderless full screen at the monitor's own size keeps the desktop's mode and is quick to leave.
        Raylib.ToggleBorderlessWindowed();
    }

    private void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Error($"Screenshot could not be saved to {full}: {e.Message}");
            return;
        }
        // Read back what was just presented; raylib's own screenshot call drops the folder part of the path.
        Image img = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        if (ok) engine.Log.Info($"Screenshot saved to {full}");
        else engine.Log.Error($"Screenshot could not be saved to {full}");
    }

    private void OpenInBrowser(string url)
    {
        // Only web addresses are handed to the desktop; anything else could start a program.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            engine.Log.Warning($"Refused to open \"{url}\": not a web address.");
            return;
        }
        try
        {
            Process.Start(new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true });
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            engine.Log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
        }
    }

    public void Dispose()
    {
        engine.App.UrlOpenRequested -= OpenInBrowser;
        world.Dispose();
        ui.Dispose();
        keyboardMouse.Dispose();
        engine.Audio.Dispose();
        Raylib.CloseWindow();
    }
}
