using Quorvel.Engine.Core;

namespace Quorvel.Game.Platform;

/// <summary>
/// Which scene came before the current one: a level reached from the menu or from the level
/// before it, as opposed to one started directly or loaded again.
/// </summary>
public sealed class SceneHistory
{
    /// <summary>The scene before the current one; -1 when the current one is the first of the run.</summary>
    public int Previous { get; private set; } = -1;
    public int Current { get; private set; } = -1;

    /// <summary>The current scene was reached from another scene (not the first of the run, not a reload).</summary>
    public bool CameFromElsewhere => Previous >= 0 && Previous != Current;

    public static SceneHistory Of(EngineCore core) => core.Services.Get<SceneHistory>() ?? Install(core);

    public static SceneHistory Install(EngineCore core)
    {
        var history = new SceneHistory();
        core.SceneActivated += scene =>
        {
            history.Previous = history.Current;
            history.Current = scene.Id;
        };
        core.Services.Set(history);
        return history;
    }
}
