using Quorvel.Engine.Replay;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// Plays a recorded run again apart from the game that is running and says whether it reached
/// the same finish time. The answer comes later, on the main thread.
/// </summary>
public interface IRunVerifier
{
    void Verify(ReplayRun run, Action<RunCheck> answer);
}

/// <summary>A re-run's result: the time it reached (null when it did not finish) and whether that is the recorded time.</summary>
public readonly record struct RunCheck(int? Milliseconds, bool Valid, string Message);
