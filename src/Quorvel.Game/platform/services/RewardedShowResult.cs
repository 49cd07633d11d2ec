namespace Quorvel.Game.Platform.Services;

/// <summary>How a rewarded video ended, as the rewarded-video service reports it.</summary>
public enum RewardedShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
