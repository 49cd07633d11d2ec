using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Run;
using Quorvel.Game.Services.Analytics;

namespace Quorvel.Game.Host.Publisher;

/// <summary>
/// The rewarded video that opens the Mazecraft level: the service is initialised once, a video is
/// shown on request, and a video watched to its end records the reward and starts the level.
/// </summary>
public sealed class RewardedAds_Start : Component
{
    public const string Placement = "rewardedVideoZone";

    /// <summary>Class-wide: the live component.</summary>
    public static RewardedAds_Start? Instance { get => RunState.Current.Sole<RewardedAds_Start>(); set => RunState.Current.SetSole(value); }
    // Class-wide: the one result handler, made on first use and reused for every later video.
    private Action<RewardedShowResult>? ResultHandler { get => RunState.Of(Core).RewardedResult; set => RunState.Of(Core).RewardedResult = value; }

    private IRewardedVideo? Service => Core.Services.Get<IRewardedVideo>();

    protected override void OnCreate() => Instance = this;

    protected override void OnSceneStart()
    {
        var service = Service;
        if (service == null || service.IsInitialized) return;
        service.Initialize(Core.Services.Get<GameSettings>()?.RewardedVideoGameId ?? new GameSettings().RewardedVideoGameId, false);
    }

    /// <summary>The Mazecraft panel's video button. No video ready: the level starts all the same.</summary>
    public void ShowRewardedAd_Mazecraft()
    {
        var service = Service;
        if (service == null || !service.IsReady(Placement))
        {
            GUIController.Instance?.Load_Level_Fail_VideoAd(LevelTable.Of(Core).WithAccess(LevelAccess.Markers)!.Id);
            return;
        }
        service.Show(Placement, ResultHandler ??= static result => Instance?.HandleShowResult(result));
        GoogleAnalytics.LogIfLive(Core, "VidraAds Maze");
    }

    public void HandleShowResult(RewardedShowResult result)
    {
        switch (result)
        {
            case RewardedShowResult.Finished:
                PrefKeys.AdFinished.Set(Core.Services.Require<PrefStore>());
                GUIController.Instance?.Load_Level_After_VideoAd(LevelTable.Of(Core).WithAccess(LevelAccess.Markers)!.Id);
                GoogleAnalytics.LogIfLive(Core, "VidraAd_Finished Maze");
                Core.Log.Info("The ad was successfully shown.");
                break;
            case RewardedShowResult.Skipped:
                Core.Log.Info("The ad was skipped before reaching the end.");
                break;
            case RewardedShowResult.Failed:
                GoogleAnalytics.LogIfLive(Core, "VidraAd_Failed Maze");
                Core.Log.Error("The ad failed to be shown.");
                break;
        }
    }
}
