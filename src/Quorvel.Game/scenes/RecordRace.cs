using Quorvel.Engine.Core;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Services.Records;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Racing a world record: its replay is fetched (or found in the cache), checked as a local file is,
/// played again apart from the game to get the path its character took (the ghost, kept beside the
/// cache), and the record's level then starts with that ghost running beside the player's own.
/// A replay that does not reproduce the board's time is not raced.
/// </summary>
public static class RecordRace
{
    public const string GhostFolder = "ghosts";

    public static void Start(EngineCore core, IRecordsService records, BoardRow row, string level, Action<string> failed, Action? started = null)
    {
        var session = TrialSession.Of(core);
        if (session.GhostMaker is not { } maker)
        {
            failed("this copy of the game cannot play a replay apart");
            return;
        }
        string? kept = session.DataFolder is { } data && RecordsAnswers.IsId(row.RunId)
            ? Path.Combine(data, RecordsService.Folder, GhostFolder, row.RunId + GhostFile.Extension) : null;
        if (kept != null && GhostFile.TryRead(kept, level, core.Log) is { } ready && ready.FinishMilliseconds == row.Milliseconds)
        {
            Go(core, level, ready, row, started);
            return;
        }
        records.Replay(row.RunId, level, (run, error) =>
        {
            if (run == null) { failed(error ?? "no replay"); return; }
            if (run.FinishMilliseconds != row.Milliseconds) { failed($"the replay's time is not the board's ({run.FinishMilliseconds} ms, not {row.Milliseconds} ms)"); return; }
            maker.MakeGhost(run, (check, path) =>
            {
                if (!check.Valid || path == null || check.Milliseconds != row.Milliseconds) { failed("the replay " + check.Message); return; }
                if (kept != null)
                {
                    try
                    {
                        GhostFile.Write(kept, level, path);
                        RecordsService.KeepNewest(Path.GetDirectoryName(kept)!, "*" + GhostFile.Extension, RecordsService.CacheKept);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        core.Log.Warning($"records: cannot keep the record's ghost: {ex.Message}");
                    }
                }
                Go(core, level, path, row, started);
            });
        });
    }

    private static void Go(EngineCore core, string level, GhostPath path, BoardRow row, Action? started)
    {
        // The record runs as the race's chosen ghost, in its colour, under its holder's name and time.
        TrialSession.Of(core).RaceGhost = new RaceGhost(level, path, $"{row.Player} · {WorldBoardScreen.RecordTime(row.Milliseconds)}");
        core.Log.Info($"records: racing rank {row.Rank} of {level} ({row.Milliseconds} ms)");
        started?.Invoke();
        if (LevelCatalog.ByScene(level) is not { } info) return;
        // From the menu the level starts as its tile starts it: the control choice first when none is stored.
        if (GUIController.Instance is { } gui && core.ActiveSceneName == LevelCatalog.Menu.SceneName) gui.Load_ID_Level(info.Id);
        else core.LoadSceneAsync(info.Id);
    }
}
