using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;

namespace Quorvel.Game;

/// <summary>
/// Checks a run by playing its replay again in a fresh core of its own, on a worker thread: the
/// fresh core has its own run state, preferences in memory and no window, sound or disk, so
/// nothing of the running game is touched. The verdict arrives on the game's main thread as
/// posted work.
/// </summary>
public sealed class InProcessRunVerifier : IRunVerifier, IGhostMaker
{
    private readonly EngineCore _game;

    public InProcessRunVerifier(EngineCore game) => _game = game;

    public void Verify(ReplayRun run, Action<RunCheck> answer)
    {
        var levels = LevelTable.Of(_game).Copy();
        var settings = _game.Services.Get<GameSettings>();
        Task.Run(() =>
        {
            RunCheck check;
            try { check = Check(run, levels, settings); }
            catch (Exception ex) { check = new RunCheck(null, false, $"could not be played again: {ex.GetType().Name}: {ex.Message}"); }
            _game.Post(() => answer(check));
        });
    }

    /// <summary>The same re-run, which also hands back the path its character took: how a downloaded record becomes a ghost.</summary>
    public void MakeGhost(ReplayRun run, Action<RunCheck, GhostPath?> answer)
    {
        var levels = LevelTable.Of(_game).Copy();
        var settings = _game.Services.Get<GameSettings>();
        Task.Run(() =>
        {
            RunCheck check;
            GhostPath? path = null;
            try { check = Check(run, levels, settings, finished => path = finished?.Path); }
            catch (Exception ex) { check = new RunCheck(null, false, $"could not be played again: {ex.GetType().Name}: {ex.Message}"); }
            _game.Post(() => answer(check, path));
        });
    }

    /// <summary>Plays <paramref name="run"/> in a fresh core of the game with <paramref name="levels"/> and says how it ended; <paramref name="ended"/> hears the re-run's finish.</summary>
    public static RunCheck Check(ReplayRun run, LevelTable? levels = null, GameSettings? settings = null, Action<FinishedRun?>? ended = null)
    {
        levels ??= LevelTable.Designed.Copy();
        var catalog = GameScenes.CreateCatalog(levels);
        if (catalog.IndexOf(run.Header.SceneName) < 0) return new RunCheck(null, false, $"its scene '{run.Header.SceneName}' is not in this game");
        var core = new EngineCore(catalog);
        core.Services.Set(levels);
        core.Services.Set(new PrefStore(core.Trace));
        if (settings != null) core.Services.Set(settings);
        GameBoot.Install(core);
        var runner = new ReplayRunner(run);
        runner.Start(core);
        var check = runner.RunToEnd(core);
        ended?.Invoke(TrialSession.Of(core).LastFinish);
        return check;
    }
}
