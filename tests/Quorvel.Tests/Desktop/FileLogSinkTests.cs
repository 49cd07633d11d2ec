using Quorvel.Desktop;
using Quorvel.Engine;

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
                using var sink = new FileLogSink(folder, keep: 3);
                sink.Write(LogLevel.Info, $"run {run}");
            }
            Assert.Contains("run 6", File.ReadAllText(FileLogSink.PathOf(folder, 0)));
            Assert.Contains("run 5", File.ReadAllText(FileLogSink.PathOf(folder, 1)));
            Assert.Contains("run 3", File.ReadAllText(FileLogSink.PathOf(folder, 3)));
            Assert.False(File.Exists(FileLogSink.PathOf(folder, 4)));
            Assert.Equal(4, Directory.GetFiles(folder).Length);
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void A_log_that_outgrows_its_limit_moves_on_to_a_fresh_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quorvel-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var sink = new FileLogSink(folder, keep: 2, maxBytes: 200))
                for (int i = 0; i < 20; i++) sink.Write(i % 2 == 0 ? LogLevel.Warning : LogLevel.Error, $"line {i} " + new string('x', 30));
            var current = File.ReadAllText(FileLogSink.PathOf(folder, 0));
            Assert.Contains("line 19", current);
            Assert.DoesNotContain("line 0 ", current);
            Assert.True(new FileInfo(FileLogSink.PathOf(folder, 1)).Length <= 300);
            Assert.Contains("ERROR", current);
        }
        finally { Directory.Delete(folder, true); }
    }
}
