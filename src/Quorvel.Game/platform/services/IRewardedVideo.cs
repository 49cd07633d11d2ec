namespace Quorvel.Game.Platform.Services;

/// <summary>
/// The rewarded-video service: initialised once with the game's id, asked whether a placement has a
/// video ready, and asked to show one. The result reaches <paramref name="result"/> on the main
/// thread, exactly once per show request.
/// </summary>
public interface IRewardedVideo
{
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    bool IsReady(string placement);
    void Show(string placement, Action<RewardedShowResult> result);
}
