using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Game;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Scenes;

namespace Quorvel.Desktop;

/// <summary>
/// The time-trial side of a launch: <c>--record</c>, <c>--seed</c> and ghost verification for a
/// normal launch, and the reading of the file that <c>--replay</c> names.
/// </summary>
internal static class ReplayLaunch
{
    public const int NotValidExitCode = 1;
    /// <summary>The densest screen a replay may say it was recorded on, in dots per inch.</summary>
    public const float MaxDpi = 2000f;

    /// <summary>Sets up the time trials of a launch.</summary>
    public static void Configure(EngineCore core, LaunchOptions options, string dataDir)
    {
        var session = TrialSession.Of(core);
        session.DataFolder = dataDir;
        session.RecordPath = options.Record;
        session.GameVersion = Quorvel.Game.Platform.GameVersion.Replay;
        if (options.Replay == null)
        {
            var check = new InProcessRunVerifier(core);
            session.Verifier = check;
            session.GhostMaker = check;
            session.Records = TrialRecords.Open(dataDir, core.Log);
            // A best run the last launch kept but could not check before it ended.
            TrialSaver.CheckUnchecked(core, session);
        }
        if (options.Seed is int seed) RunSeed.Of(core).Forced = seed;
    }

    /// <summary>Reads the replay named by <c>--replay</c>; a file that cannot be used throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayRunner Open(string path, SceneCatalog catalog)
    {
        var run = ReplayFile.Read(path);
        var h = run.Header;
        ReplayRunner runner;
        try { runner = ReplayRunner.For(run, catalog); }
        catch (ReplayFormatException ex) { throw new ReplayFormatException($"{path}: {ex.Message}"); }
        // The recorded screen becomes the window: the limits of --size hold for it too.
        if (h.ScreenWidth < 1 || h.ScreenHeight < 1 || h.ScreenWidth > OptionParser.MaxSide || h.ScreenHeight > OptionParser.MaxSide)
            throw new ReplayFormatException($"{path}: the replay's screen {h.ScreenWidth}x{h.ScreenHeight} is out of range: each side must be 1 to {OptionParser.MaxSide} pixels");
        if (!(h.ScreenDpi > 0f && h.ScreenDpi <= MaxDpi))
            throw new ReplayFormatException($"{path}: the replay's screen density {h.ScreenDpi} is out of range (above 0 to {MaxDpi})");
        return runner;
    }
}
