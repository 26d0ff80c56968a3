/*
 * Checks that a log on a full disk stays usable: logging lines and closing the log throw nothing,
 * and the lines can still be read back from Lines. The test gives the log a writer over a stream
 * that refuses writes and flushes, and adds a listener that throws, so both kinds of failure must
 * be swallowed.
 */
using Greyhalls.Platform.App;

namespace Greyhalls.Tests.Platform.App;

public sealed class EngineLogTests
{
    /// <summary>A disk that is full: every write and flush fails.</summary>
    private sealed class FullDisk : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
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
        // About 45,000 characters, far more than a StreamWriter holds back, so writes can reach
        // the full disk inside this loop as well as on closing.
        for (int i = 0; i < 2000; i++) log.Info($"line {i} of a long run");
        log.Dispose();
        // A closed log still accepts lines and keeps them in memory.
        log.Error("after closing");
        Assert.Contains("line 1999 of a long run", log.Lines);
        Assert.Contains("after closing", log.Lines);
    }
}
