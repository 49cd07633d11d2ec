using Quorvel.Desktop;
using Quorvel.Engine.Replay;
using Quorvel.Game.Level.Trials;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Desktop;

/// <summary>A headless re-run of a replay writes the path its character took as a ghost: how a downloaded record becomes a ghost to race.</summary>
public sealed class GhostOutTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-ghostout-" + Guid.NewGuid().ToString("N"));

    public GhostOutTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private int Run(string data, params string[] args) =>
        DesktopApp.Run(args.Concat(new[] { "--data-dir", Path.Combine(_dir, data) }).ToArray(), TextWriter.Null, TextWriter.Null);

    [Fact]
    public void The_re_run_of_a_record_writes_the_records_path_as_its_ghost()
    {
        string replay = Path.Combine(_dir, "run" + ReplayFile.Extension), ghost = Path.Combine(_dir, "run" + GhostFile.Extension);
        Assert.Equal(0, Run("first", "--headless", "--autoplay", "--controls", "swipe", "--scene", "level0", "--record", replay));
        // The first launch kept its best run's ghost: the re-run must give the same path.
        var own = GhostFile.Decode(File.ReadAllBytes(Path.Combine(_dir, "first", TrialSession.GhostFolder, "level0" + GhostFile.Extension))).Path;

        Assert.Equal(0, Run("second", "--replay", replay, "--headless", "--ghost-out", ghost));
        var (scene, path) = GhostFile.Decode(File.ReadAllBytes(ghost));
        Assert.Equal("level0", scene);
        Assert.Equal(own.Count, path.Count);
        Assert.Equal(own.ClockStartStep, path.ClockStartStep);
        for (int i = 0; i < own.Count; i++) Assert.Equal(own.PositionAt(i), path.PositionAt(i));
    }

    [Theory]
    [InlineData("--ghost-out", "g.qvghost")]
    [InlineData("--ghost-out", "g.qvghost", "--headless")]
    public void A_ghost_out_without_a_headless_replay_is_a_bad_command_line(params string[] args) =>
        Assert.Equal(2, DesktopApp.Run(args, TextWriter.Null, TextWriter.Null));
}
