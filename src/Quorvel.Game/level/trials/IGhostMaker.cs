using Quorvel.Engine.Replay;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// Plays a recorded run again apart from the game that is running and hands back the path its
/// character took, step by step, with the re-run's check. The answer comes later, on the main thread.
/// </summary>
public interface IGhostMaker
{
    void MakeGhost(ReplayRun run, Action<RunCheck, GhostPath?> answer);
}

/// <summary>A new best run after its re-run: the level, its time, its replay file's bytes, the check, and whether it was proven (and kept as the ghost).</summary>
public sealed record BestCheck(string SceneName, int Milliseconds, byte[] Replay, RunCheck Check, bool Proven);
