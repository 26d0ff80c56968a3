/*
 * Checks the crash path of GameProgram.RunLogged: a body that throws must give CrashExitCode
 * instead of letting the exception out, and the error and its stack must be in the log file in the
 * engine's data folder.
 */
using Greyhalls.Desktop.Hosting;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;

namespace Greyhalls.Tests.Desktop.Hosting;

public sealed class GameProgramTests
{
    [Fact]
    public void An_error_that_escapes_the_game_is_written_to_the_log_file_with_its_stack_before_the_end()
    {
        string folder = Path.Combine(Path.GetTempPath(), "greyhalls-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            int code;
            // Disposing the engine before the file is read closes its log first.
            using (var engine = new Engine(new EngineOptions { DataFolder = folder, LogToStandardError = false }))
                code = GameProgram.RunLogged(engine, () => Crash());
            Assert.Equal(GameProgram.CrashExitCode, code);
            string log = File.ReadAllText(Path.Combine(folder, EngineLog.FileName));
            Assert.Contains("Unhandled exception, the game stops: System.InvalidOperationException: the frame loop broke", log);
            Assert.Contains(nameof(Crash), log); // its stack trace
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static int Crash() => throw new InvalidOperationException("the frame loop broke");
}
