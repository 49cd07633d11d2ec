using Quorvel.Engine.Replay;

namespace Quorvel.Game.Level.Trials;

/// <summary>A timed run that reached its finish: its time, its replay, and the path its character took.</summary>
public sealed record FinishedRun(string SceneName, int Milliseconds, bool NewBest, ReplayRun Replay, GhostPath Path);
