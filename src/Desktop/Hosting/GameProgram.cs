using Greyhalls.Game;
using Greyhalls.Game.Names;
using Greyhalls.Platform.Hosting;
using Greyhalls.Platform.Input;
using Greyhalls.Platform.Storage;

namespace Greyhalls.Desktop.Hosting;

/// <summary>Start-up: the command line, the data folder, the engine, the game, then a loop.</summary>
public static class GameProgram
{
    public static int Run(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"Greyhalls: {e.Message}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        string dataFolder = PersistentData.ResolveFolder(options.DataDir);
        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Greyhalls: the data folder {dataFolder} cannot be created: {e.Message}");
            return 1;
        }

        using var engine = new Engine(new EngineOptions { DataFolder = dataFolder });
        GameSetup.Configure(engine);
        string scene = options.Scene ?? GameSetup.FirstScene;
        if (!engine.Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"Greyhalls: there is no scene named \"{scene}\". Scenes: {string.Join(", ", engine.Scenes.Names)}");
            return 2;
        }
        engine.Log.Info($"Greyhalls starting in \"{scene}\"; data folder {dataFolder}");

        InputScript? script = null;
        if (options.Script != null)
        {
            try
            {
                // Game time, so that a script walks the same distances on a slow machine, where long
                // frames are cut short, as on a fast one, and the same headless as in a window; not
                // scaled, so that a script goes on while an open panel freezes the game.
                script = new InputScript(InputScript.Parse(File.ReadAllText(options.Script), options.Script), () => engine.Clock.UnscaledGameTime, InputAxes.LookX, InputAxes.LookY);
                // Added once the devices are in (the window adds them), so its pointer wins.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Greyhalls: the script cannot be used: {e.Message}");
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
                Console.Error.WriteLine($"Greyhalls: {e.Message}");
                return 1;
            }
            if (script != null) engine.Input.AddSource(script);
            using (window)
            {
                engine.LoadScene(scene);
                code = window.Run();
            }
        }
        engine.Preferences.Save();
        return code;
    }
}
