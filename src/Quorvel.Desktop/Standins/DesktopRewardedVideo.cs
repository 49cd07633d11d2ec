using Quorvel.Engine.Core;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;

namespace Quorvel.Desktop.Standins;

/// <summary>
/// The rewarded-video service on the desktop: it shows the stand-in video and reports Finished
/// when it was watched to its end and Skipped when it was closed early; with the settings'
/// "rewardedVideoBroken" every show fails at once, and "rewardedVideoReady" false means no video is
/// ready. The result arrives on the main thread at the next frame, once per show request.
/// </summary>
public sealed class DesktopRewardedVideo : IRewardedVideo
{
    private readonly EngineCore _core;
    private readonly GameSettings _settings;
    private VideoOverlay? _video;

    public DesktopRewardedVideo(EngineCore core, GameSettings settings)
    {
        _core = core;
        _settings = settings;
    }

    public bool IsInitialized { get; private set; }

    public void Initialize(string gameId, bool testMode)
    {
        _core.Trace.Emit("rewarded_video", ("state", "initialised"), ("gameId", gameId), ("testMode", testMode));
        IsInitialized = true;
    }

    /// <summary>Ready once initialised, unless the settings say otherwise.</summary>
    public bool IsReady(string placement) => IsInitialized && _settings.RewardedVideoReady;

    public void Show(string placement, Action<RewardedShowResult> result)
    {
        if (_settings.RewardedVideoBroken || _video is { IsOver: false })
        {
            Deliver(placement, result, RewardedShowResult.Failed);
            return;
        }
        _core.Trace.Emit("rewarded_video", ("state", "shown"), ("placement", placement));
        _video = VideoOverlay.Show(_core, rewarded: true, watched =>
        {
            _video = null;
            Deliver(placement, result, watched ? RewardedShowResult.Finished : RewardedShowResult.Skipped);
        });
    }

    private void Deliver(string placement, Action<RewardedShowResult> result, RewardedShowResult outcome)
    {
        _core.Trace.Emit("rewarded_video", ("state", outcome.ToString().ToLowerInvariant()), ("placement", placement));
        _core.Post(() => result(outcome));
    }
}
