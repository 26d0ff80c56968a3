using Greyhalls.Game;
using Greyhalls.Game.Names;
using Greyhalls.Game.Services;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Storage;

namespace Greyhalls.Desktop.Hosting;

/// <summary>Start-up: the command line, the data folder, the engine, the game, then a loop.</summary>
public static class GameProgram
{
    /// <summary>The exit code of a run that ended on an error nothing handled.</summary>
    public const int CrashExitCode = 70;

    public static int Run(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            StandardStreams.Error($"Greyhalls: {e.Message}");
            StandardStreams.Error("");
            StandardStreams.Error(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            StandardStreams.Output(CommandLine.Usage);
            return 0;
        }

        string? dataFolder = PersistentData.ResolveFolder(options.DataDir);
        if (dataFolder == null)
        {
            StandardStreams.Error($"Greyhalls: there is no folder to keep saves in: HOME is not set to an absolute path. Set {PersistentData.EnvironmentVariable} or use --data-dir DIR.");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StandardStreams.Error($"Greyhalls: the data folder {dataFolder} cannot be created: {e.Message}");
            return 1;
        }

        using var engine = new Engine(new EngineOptions { DataFolder = dataFolder });
        // Whatever ends the process from now on is in the log file first.
        UnhandledExceptionEventHandler onUnhandled = (_, e) => engine.Log.Error($"Unhandled exception, the game stops: {e.ExceptionObject}");
        AppDomain.CurrentDomain.UnhandledException += onUnhandled;
        try
        {
            return RunLogged(engine, () => Play(engine, options, dataFolder));
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
        }
    }

    /// <summary>
    /// Runs <paramref name="body"/>; an exception it lets out is written to the log, with its stack
    /// trace, and the run ends with <see cref="CrashExitCode"/>.
    /// </summary>
    internal static int RunLogged(Engine engine, Func<int> body)
    {
        try
        {
            return body();
        }
        catch (Exception e)
        {
            engine.Log.Error($"Unhandled exception, the game stops: {e}");
            return CrashExitCode;
        }
    }

    private static int Play(Engine engine, DesktopOptions options, string dataFolder)
    {
        GameSetup.Configure(engine);
        // A headless run has nobody to close a card, which would freeze it for good.
        GameServices.Install(engine, interstitialsAllowed: !options.NoInterstitials && !options.Headless);
        string scene = options.Scene ?? GameSetup.FirstScene;
        if (!engine.Scenes.Contains(scene))
        {
            StandardStreams.Error($"Greyhalls: there is no scene named \"{scene}\". Scenes: {string.Join(", ", engine.Scenes.Names)}");
            return 2;
        }
        engine.Log.Info($"Greyhalls starting in \"{scene}\"; data folder {dataFolder}");
        string? cannotSave = WhyNotWritable(dataFolder);
        if (cannotSave != null)
            engine.Log.Warning($"Progress cannot be saved: the data folder {dataFolder} cannot be written ({cannotSave}).");

        InputScript? script = null;
        if (options.Script != null)
        {
            try
            {
                // Game time, so that a script walks the same distances on a slow machine, where long
                // frames are cut short, as on a fast one, and the same headless as in a window; not
                // scaled, so that a script goes on while an open panel freezes the game.
                script = new InputScript(InputScript.Parse(File.ReadAllText(options.Script), options.Script, ScriptNames.Known), () => engine.Clock.UnscaledGameTime, InputAxes.LookX, InputAxes.LookY);
                // Added once the devices are in (the window adds them), so its pointer wins.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                StandardStreams.Error($"Greyhalls: the script cannot be used: {e.Message}");
                return 2;
            }
        }

        if (options.Bot)
        {
            // A soak run: a replayable random player, seeded from the clock and logged.
            int seed = Environment.TickCount;
            engine.Log.Info($"Random player started with seed {seed}.");
            engine.Input.AddSource(new RandomPlayer(seed, InputAxes.Vertical, InputAxes.Horizontal, InputAxes.LookX, InputButtons.RandomPlay));
        }

        int code;
        if (options.Headless)
        {
            if (script != null)
            {
                engine.Input.AddSource(script);
                // Without a window the only action beyond input that means anything is quitting.
                script.Command += (name, _) => { if (name == "quit") Platform.App.Application.Quit(); };
            }
            engine.LoadScene(scene);
            code = HeadlessRunner.Run(engine, options, null);
        }
        else
        {
            WindowRunner window;
            try
            {
                window = new WindowRunner(engine, options, script);
            }
            catch (WindowUnavailableException e)
            {
                StandardStreams.Error($"Greyhalls: {e.Message}");
                return 1;
            }
            if (script != null) engine.Input.AddSource(script);
            using (window)
            {
                if (cannotSave != null) window.ShowNotice("Progress cannot be saved: the data folder cannot be written.");
                engine.LoadScene(scene);
                code = window.Run();
            }
        }
        engine.Preferences.Save();
        return code;
    }

    /// <summary>Why files cannot be made in <paramref name="folder"/>, or null when they can.</summary>
    private static string? WhyNotWritable(string folder)
    {
        string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
