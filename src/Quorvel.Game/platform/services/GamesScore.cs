namespace Quorvel.Game.Platform.Services;

/// <summary>One score a leaderboard holds: the value (milliseconds, lower is better) and when it was first submitted (UTC).</summary>
public readonly record struct GamesScore(long Score, DateTime SubmittedUtc);
