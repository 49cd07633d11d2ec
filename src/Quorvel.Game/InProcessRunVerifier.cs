using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Platform;
using Quorvel.Game.Scenes;

namespace Quorvel.Game;

/// <summary>
/// Checks a run by playing its replay again in a fresh core of its own, on a worker thread: the
/// fresh core has its own run state, preferences in memory and no window, sound or disk, so
/// nothing of the running game is touched. The verdict arrives on the game's main thread as
/// posted work.
/// </summary>
public sealed class InProcessRunVerifier : IRunVerifier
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

    /// <summary>Plays <paramref name="run"/> in a fresh core of the game with <paramref name="levels"/> and says how it ended.</summary>
    public static RunCheck Check(ReplayRun run, LevelTable? levels = null, GameSettings? settings = null)
    {
        levels ??= LevelTable.Designed.Copy();
        var catalog = GameScenes.CreateCatalog(levels);
        // A player's level is named by its hash and carried by the replay itself.
        if (catalog.IndexOf(run.Header.SceneName) < 0 && !Editor.UserLevelStage.Carries(run.Header)) return new RunCheck(null, false, $"its scene '{run.Header.SceneName}' is not in this game");
        var core = new EngineCore(catalog);
        core.Services.Set(levels);
        core.Services.Set(new PrefStore(core.Trace));
        if (settings != null) core.Services.Set(settings);
        GameBoot.Install(core);
        var runner = new ReplayRunner(run);
        runner.Start(core);
        return runner.RunToEnd(core);
    }
}
