/*
 * Checks that the engine log survives failing storage and that a crash reaches the log file. One
 * test writes to a log over a stream whose writes and flushes throw, with a listener that throws
 * as well, and then reads the lines back from memory. The other runs a crashing body through
 * GameProgram.RunLogged on an engine with a temporary data folder.
 */
using Greyhalls.Desktop.Hosting;
using Greyhalls.Platform.App;
using Greyhalls.Platform.Hosting;

namespace Greyhalls.Tests.Core;

public sealed class EngineLogTests
{
    /// <summary>A disk that is full: every write and flush fails.</summary>
    private sealed class FullDisk : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        /// <summary>
        /// StreamWriter's constructor refuses a stream that is not writable, so this must be true
        /// for the failure to come from the writes themselves.
        /// </summary>
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush() => throw new IOException("No space left on device");
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }

    [Fact]
    public void Writing_to_and_closing_a_log_on_a_full_disk_never_throws_and_lines_stay_readable()
    {
        // Not auto-flushed: the lines pile up in the writer and fail only when it is closed.
        var log = EngineLog.To(new StreamWriter(new FullDisk()));
        log.Written += (_, _) => throw new InvalidOperationException("a listener that fails");
        // The lines come to over 40,000 characters, far more than a StreamWriter's default buffer
        // holds, so the stream can fail during this loop as well as on Dispose.
        for (int i = 0; i < 2000; i++) log.Info($"line {i} of a long run");
        log.Dispose();
        log.Error("after closing");
        Assert.Contains("line 1999 of a long run", log.Lines);
        Assert.Contains("after closing", log.Lines);
    }

    [Fact]
    public void An_error_that_escapes_the_game_is_written_to_the_log_file_with_its_stack_before_the_end()
    {
        string folder = Path.Combine(Path.GetTempPath(), "greyhalls-crash-" + Guid.NewGuid().ToString("N"));
        try
        {
            int code;
            // The engine is disposed as soon as RunLogged returns, so its log is closed before the
            // file is read below.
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

    /// <summary>
    /// Throwing from a named method gives the stack trace a frame whose name the test can search
    /// for.
    /// </summary>
    private static int Crash() => throw new InvalidOperationException("the frame loop broke");
}
