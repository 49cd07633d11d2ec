/*
 * Exercises FileLogSink on real temporary folders: how old logs are numbered and dropped, how a
 * log rolls over at its size limit, what a failing stream does, and how sinks open on one folder
 * at once keep apart. PathOf with 0 is the newest log when runs follow one another, and higher
 * numbers are older. Each test makes its own GUID-named folder and deletes it in a finally block,
 * after its sinks are closed.
 */
using Quorvel.Desktop;
using Quorvel.Engine.Core;

namespace Quorvel.Tests.Desktop;

public class FileLogSinkTests
{
    [Fact]
    public void Each_start_keeps_the_last_runs_and_drops_older_ones()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int run = 1; run <= 6; run++)
            {
                // Disposed at the end of each pass, so the next sink finds the earlier run's log
                // closed, as after a real exit.
                using var sink = new FileLogSink(folder, keep: 3);
                sink.Write(LogLevel.Info, $"run {run}");
            }
            Assert.Contains("run 6", File.ReadAllText(FileLogSink.PathOf(folder, 0)));
            Assert.Contains("run 5", File.ReadAllText(FileLogSink.PathOf(folder, 1)));
            Assert.Contains("run 3", File.ReadAllText(FileLogSink.PathOf(folder, 3)));
            Assert.False(File.Exists(FileLogSink.PathOf(folder, 4)));
            // The current log plus keep: 3 older ones: runs 6, 5, 4 and 3 remain at 0 to 3, and
            // runs 1 and 2 are gone.
            Assert.Equal(4, Directory.GetFiles(folder, "*.log").Length);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_log_that_outgrows_its_limit_moves_on_to_a_fresh_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Each line carries at least 37 characters, so twenty of them pass 200 bytes several
            // times over and the first line cannot still be in the current file.
            using (var sink = new FileLogSink(folder, keep: 2, maxBytes: 200))
                for (int i = 0; i < 20; i++) sink.Write(i % 2 == 0 ? LogLevel.Warning : LogLevel.Error, $"line {i} " + new string('x', 30));
            var current = File.ReadAllText(FileLogSink.PathOf(folder, 0));
            Assert.Contains("line 19", current);
            Assert.DoesNotContain("line 0 ", current);
            // The bound lies 100 bytes above maxBytes, which leaves room for a line that crosses
            // the limit.
            Assert.True(new FileInfo(FileLogSink.PathOf(folder, 1)).Length <= 300);
            Assert.Contains("ERROR", current);
        }
        finally { Directory.Delete(folder, true); }
    }
}

public class FileLogSinkFailureTests
{
    /// <summary>
    /// Opens without trouble and fails at each write, which puts the failure in the middle of
    /// logging and not at the start.
    /// </summary>
    private sealed class FullDisk : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get; set; }
        // Nothing is held back, so only a write meets the full disk.
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_full_disk_stops_the_log_once_and_neither_writing_nor_closing_throws()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            var told = new List<string>();
            // The open delegate ignores the path it is given, so no log file is made. The folder
            // must still exist, because Directory.Delete below throws on a missing one.
            var sink = new FileLogSink(folder, open: _ => new FullDisk(), onFailure: told.Add);
            for (int i = 0; i < 5; i++) sink.Write(LogLevel.Error, $"line {i}");
            sink.Dispose();
            // Five failed writes and the Dispose together may report just one message.
            var line = Assert.Single(told);
            Assert.Contains("No space left on device", line);
            Assert.Contains("console only", line);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void Copies_started_while_others_run_never_move_a_running_copys_log()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-log-" + Guid.NewGuid().ToString("N"));
        var sinks = new List<FileLogSink>();
        try
        {
            using (var earlier = new FileLogSink(folder)) earlier.Write(LogLevel.Info, "a run before");
            // Ten at once: each opens while the ones before it still write.
            var started = Enumerable.Range(0, 10).AsParallel().Select(i =>
            {
                var s = new FileLogSink(folder);
                s.Write(LogLevel.Info, $"copy {i} started");
                // ToList runs the query once, here. Left lazy, each loop over it below would open
                // ten more sinks.
                return (i, s);
            }).ToList();
            foreach (var (i, s) in started)
            {
                sinks.Add(s);
                s.Write(LogLevel.Info, $"copy {i} still running");
            }
            Assert.Equal(10, started.Select(x => x.s.CurrentPath).Distinct().Count());
            foreach (var (i, s) in started)
            {
                // Read while the sinks are still open, so both lines must have reached the file
                // without waiting for Dispose.
                var text = File.ReadAllText(s.CurrentPath);
                Assert.Contains($"copy {i} started", text);
                Assert.Contains($"copy {i} still running", text);
            }
            // The earlier log moved from 0 to 1 and no further, although ten copies started after
            // it.
            Assert.Contains("a run before", File.ReadAllText(FileLogSink.PathOf(folder, 1)));
        }
        finally
        {
            foreach (var s in sinks) s.Dispose();
            Directory.Delete(folder, true);
        }
    }
}
