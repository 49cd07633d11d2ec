namespace Quorvel.Game.Platform.Services;

/// <summary>An achievement's progress (0 to 100) and, once it reached 100, when that happened (UTC).</summary>
public readonly record struct GamesProgress(double Percent, DateTime? UnlockedUtc)
{
    public bool Unlocked => UnlockedUtc != null;
}
