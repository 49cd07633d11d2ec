using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Scenes;

namespace Quorvel.Desktop;

/// <summary>
/// The time-trial side of a launch: <c>--record</c>, <c>--seed</c> and ghost verification for a
/// normal launch, and the reading of the file that <c>--replay</c> names.
/// </summary>
internal static class ReplayLaunch
{
    public const int NotValidExitCode = 1;

    /// <summary>Sets up the time trials of a launch.</summary>
    public static void Configure(EngineCore core, LaunchOptions options, string dataDir)
    {
        var session = TrialSession.Of(core);
        session.DataFolder = dataDir;
        session.RecordPath = options.Record;
        session.GameVersion = Quorvel.Game.Platform.GameVersion.Replay;
        if (options.Replay == null)
        {
            var copy = new ProcessRunVerifier(core);
            session.Verifier = copy;
            session.GhostMaker = copy;
            session.Records = TrialRecords.Open(dataDir, core.Log);
        }
        if (options.Seed is int seed) RunSeed.Of(core).Forced = seed;
    }

    /// <summary>Reads the replay named by <c>--replay</c>; a file that cannot be used throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayRunner Open(string path, SceneCatalog catalog)
    {
        var run = ReplayFile.Read(path);
        try { return ReplayRunner.For(run, catalog); }
        catch (ReplayFormatException ex) { throw new ReplayFormatException($"{path}: {ex.Message}"); }
    }
}
