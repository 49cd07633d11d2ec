using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// What happens to a finished run: the launch's <c>--record</c> file receives it, and a new best
/// time of a hand-built level (or of a player's level, keyed by its content hash) becomes its
/// ghost once its replay has been played again and reached the same time. A replay being played saves nothing.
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
        if (session.DailyDay is DateOnly day && LevelTable.Of(core).ByScene(run.SceneName) is { IsRandomMaze: true }
            && session.Records?.RecordDaily(day, run.Replay.Header.Seed, run.Milliseconds) == true)
            core.Log.Info($"time trial: today's maze ({day:yyyy-MM-dd}, seed {run.Replay.Header.Seed}) best is now {run.Milliseconds} ms");
        if (LevelTable.Of(core).ByScene(run.SceneName) is { HasBestTime: true })
            session.Records?.RecordSegments(run.SceneName, run.Path.Splits, run.Milliseconds);
        if (!run.NewBest) return;
        if (LevelTable.Of(core).ByScene(run.SceneName) is not { HasBestTime: true }) return;
        KeepBest(core, session, run.SceneName, run);
    }

    /// <summary>
    /// The ghost a level's runs are kept under: a hand-built level's scene name, a player's
    /// level's content hash (all of those share one scene, and an edited one is another level).
    /// </summary>
    public static string GhostKeyOf(ReplayHeader header) => GhostKey.Of(header);

    /// <summary>
    /// Keeps a new best run of the level kept under <paramref name="key"/> (see <see cref="GhostKeyOf"/>)
    /// unchecked at once, and as its ghost and best replay once the verifier's re-run reaches the same time.
    /// </summary>
    public static void KeepBest(EngineCore core, TrialSession session, string key, FinishedRun run)
    {
        if (session.Playing != null || session.Verifier == null) return;
        if (core.Clock.Speed != 1f)
        {
            // Its replay runs at normal speed and could never reach the same time.
            core.Log.Warning($"time trial: the best run of {key} is not kept as a ghost: it ran at --speed {core.Clock.Speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}; only a run at normal speed becomes a ghost");
            return;
        }
        if (session.GhostPath(key) is not { } ghostFile) return;
        // Kept at once, unchecked: a quit before the check ends leaves it for the next start to check.
        var ghost = GhostFile.Encode(key, run.Path);
        var replay = ReplayFile.Encode(run.Replay);
        try
        {
            KeptFile.Save(ghostFile + UncheckedSuffix, ghost);
            KeptFile.Save(BestReplayPath(session, key) + UncheckedSuffix, replay);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            core.Log.Warning($"time trial: the best run of {key} cannot be kept until it is checked: {ex.Message}");
        }
        Check(core, session, key, run.Milliseconds, run.Replay, ghost, replay);
    }

    /// <summary>A best run kept before its check ends has this after its file's name: ".unchecked".</summary>
    public const string UncheckedSuffix = ".unchecked";

    private static string BestReplayPath(TrialSession session, string sceneName) =>
        Path.Combine(session.DataFolder!, TrialSession.ReplayFolder, sceneName + "-best" + ReplayFile.Extension);

    // Hands the run to the verifier; a reproduced one becomes the level's ghost and best replay.
    private static void Check(EngineCore core, TrialSession session, string sceneName, int milliseconds, ReplayRun run, byte[] ghost, byte[] replay)
    {
        var ghostFile = session.GhostPath(sceneName)!;
        var replayFile = BestReplayPath(session, sceneName);
        session.PendingChecks++;
        session.Verifier!.Verify(run, check =>
        {
            session.PendingChecks--;
            try
            {
                if (!check.Valid || check.Milliseconds != milliseconds)
                    core.Log.Warning($"time trial: the best run of {sceneName} ({milliseconds} ms) is not kept as a ghost: its replay {check.Message}");
                else
                {
                    KeptFile.Save(ghostFile, ghost);
                    // With its last good copy beside it, as the ghost.
                    KeptFile.Save(replayFile, replay);
                    core.Log.Info($"time trial: the best run of {sceneName} ({milliseconds} ms) is kept as its ghost");
                }
                // A newer best of the same level may have been kept unchecked meanwhile: only this run's own files go.
                RemoveUnchecked(ghostFile, ghost);
                RemoveUnchecked(replayFile, replay);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                core.Log.Error($"time trial: cannot keep the ghost of {sceneName}: {ex.Message}");
            }
            session.ReportCheck(new BestCheck(sceneName, milliseconds, replay, check, check.Valid && check.Milliseconds == milliseconds));
        });
    }

    private static void RemoveUnchecked(string file, byte[] mine)
    {
        foreach (var f in new[] { file + UncheckedSuffix, file + UncheckedSuffix + KeptFile.BackupSuffix })
        {
            if (InputFile.KindOf(f) != FileKind.Regular) continue;
            try
            {
                if (InputFile.Read(f, ReplayFile.MaxBytes).AsSpan().SequenceEqual(mine)) File.Delete(f);
            }
            catch (InputFileException) { }
        }
    }

    /// <summary>
    /// At a start: a best run that was kept but not checked (the game quit before the check ended)
    /// is checked now, unless a better ghost of its level is kept already.
    /// </summary>
    public static void CheckUnchecked(EngineCore core, TrialSession session)
    {
        if (session.Verifier == null || session.DataFolder == null) return;
        var folder = Path.Combine(session.DataFolder, TrialSession.GhostFolder);
        if (InputFile.KindOf(folder) != FileKind.Folder) return;
        foreach (var pending in Directory.GetFiles(folder, "*" + GhostFile.Extension + UncheckedSuffix))
        {
            var sceneName = Path.GetFileName(pending)[..^(GhostFile.Extension.Length + UncheckedSuffix.Length)];
            // A hand-built level's ghost is named by its scene, a player's level's by its content hash.
            if (LevelCatalog.ByScene(sceneName) is not { HasBestTime: true } && !GhostKey.IsHash(sceneName)) continue;
            var ghostFile = session.GhostPath(sceneName)!;
            var replayFile = BestReplayPath(session, sceneName) + UncheckedSuffix;
            var ghost = KeptFile.Load(pending, b => { GhostFile.Decode(b); return b; }, core.Log, "unchecked ghost", GhostFile.MaxBytes);
            var replayBytes = KeptFile.Load(replayFile, b => b, core.Log, "unchecked replay", ReplayFile.MaxBytes);
            ReplayRun? run = null;
            try { if (replayBytes != null) run = ReplayFile.Decode(replayBytes); }
            catch (ReplayFormatException ex) { core.Log.Warning($"time trial: the unchecked best run of {sceneName} is damaged: {ex.Message}"); }
            var kept = GhostFile.TryRead(ghostFile, sceneName, core.Log);
            if (ghost == null || run == null || replayBytes == null || !run.Finished || GhostKeyOf(run.Header) != sceneName
                || (kept != null && kept.FinishMilliseconds <= run.FinishMilliseconds))
            {
                foreach (var f in new[] { pending, pending + KeptFile.BackupSuffix, replayFile, replayFile + KeptFile.BackupSuffix })
                    if (InputFile.KindOf(f) == FileKind.Regular) File.Delete(f);
                continue;
            }
            core.Log.Info($"time trial: checking the best run of {sceneName} ({run.FinishMilliseconds} ms) that the last run could not check before it ended");
            Check(core, session, sceneName, run.FinishMilliseconds, run, ghost, replayBytes);
        }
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
