using Quorvel.Engine;

namespace Quorvel.Game.Level;

/// <summary>
/// What happens to a finished run: the launch's <c>--record</c> file receives it, and a new best
/// time of a hand-built level becomes its ghost once its replay has been played again and
/// reached the same time. A replay being played saves nothing.
/// </summary>
public static class TrialSaver
{
    public static void Save(EngineCore core, TrialSession session, FinishedRun run)
    {
        if (session.Playing != null) return;
        if (session.RecordPath is { } recordPath)
        {
            session.RecordPath = null;
            session.RecordFailed = !Write(core, recordPath, run.Replay);
        }
        if (session.DailyDay is DateOnly day && LevelCatalog.ByScene(run.SceneName) is { IsRandomMaze: true }
            && session.Records?.RecordDaily(day, run.Replay.Header.Seed, run.Milliseconds) == true)
            core.Log.Info($"time trial: today's maze ({day:yyyy-MM-dd}, seed {run.Replay.Header.Seed}) best is now {run.Milliseconds} ms");
        if (!run.NewBest || session.Verifier == null) return;
        if (LevelCatalog.ByScene(run.SceneName) is not { HasBestTime: true }) return;
        if (session.GhostPath(run.SceneName) is not { } ghostFile) return;
        session.PendingChecks++;
        session.Verifier.Verify(run.Replay, check =>
        {
            session.PendingChecks--;
            if (!check.Valid || check.Milliseconds != run.Milliseconds)
            {
                core.Log.Warning($"time trial: the best run of {run.SceneName} ({run.Milliseconds} ms) is not kept as a ghost: its replay {check.Message}");
                session.ReportCheck(run, check, proven: false);
                return;
            }
            try
            {
                GhostFile.Write(ghostFile, run.SceneName, run.Path);
                ReplayFile.Write(Path.Combine(session.DataFolder!, TrialSession.ReplayFolder, run.SceneName + "-best" + ReplayFile.Extension), run.Replay);
                core.Log.Info($"time trial: the best run of {run.SceneName} ({run.Milliseconds} ms) is kept as its ghost");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                core.Log.Error($"time trial: cannot keep the ghost of {run.SceneName}: {ex.Message}");
            }
            session.ReportCheck(run, check, proven: true);
        });
    }

    /// <summary>Writes a replay, saying in the log where it went or why it could not.</summary>
    public static bool Write(EngineCore core, string path, ReplayRun run)
    {
        try
        {
            ReplayFile.Write(path, run);
            core.Log.Info($"replay of {run.Header.SceneName} saved to '{path}' ({run.FrameCount} frames, {run.FinishMilliseconds} ms)");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            core.Log.Error($"cannot save the replay to '{path}': {ex.Message}");
            return false;
        }
    }
}
