namespace Quorvel.Game.Player;

/// <summary>
/// Present in the core's services when the built-in player should play: every level scene's
/// player rig then gets an <see cref="Autoplayer"/>. It also reports how the run went.
/// </summary>
public sealed class AutoplayRequest
{
    /// <summary>Ask the core to quit once a level is finished (headless runs).</summary>
    public bool QuitWhenFinished { get; init; }

    /// <summary>The scene whose level the autoplayer has started to play; empty until one has.</summary>
    public string PlayingScene { get; internal set; } = "";
    /// <summary>Set when the autoplayer has reached the finish of a level.</summary>
    public bool Finished { get; internal set; }
    /// <summary>Game seconds from the autoplayer's start to the finish.</summary>
    public float SecondsToFinish { get; internal set; }
    /// <summary>The scene in which the last run finished.</summary>
    public string FinishedScene { get; internal set; } = "";
    /// <summary>Re-plans since the start: a sign of trouble when it grows.</summary>
    public int Replans { get; internal set; }
}
