using Quorvel.Engine.Core;
using Quorvel.Game.Host;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;

namespace Quorvel.Desktop.Standins;

/// <summary>
/// Stands in for the host activity on the desktop, driven by the host profile of the settings:
/// the publisher switches it reports, the promotion pictures' addresses (none by default: then the
/// promotion request has no answer), whether it shows a video before it answers a video or unlock
/// request, and how it answers each unlock request. With the default profile it answers every
/// request at once. Its answers are host messages that arrive on the main thread at the next
/// frame, never inside the call; a video it shows lasts <see cref="VideoOverlay.Seconds"/> at the
/// most, and closing it early gets the refusal (the level video's close). Each call, video and
/// answer is in the trace.
/// </summary>
public sealed class DesktopHost : IHostBridge, IBridgeHandle, IHostActivity
{
    private readonly EngineCore _core;
    private readonly GameSettings _settings;
    private VideoOverlay? _video;

    public DesktopHost(EngineCore core, GameSettings settings)
    {
        _core = core;
        _settings = settings;
    }

    /// <summary>The video showing now, or null.</summary>
    public VideoOverlay? Video => _video is { IsOver: false } v ? v : null;

    public IBridgeHandle Open() => this;

    public IHostActivity CurrentActivity() => this;

    public void Call(string method, string[] args)
    {
        var answers = Answers(method, args);
        if (!_settings.HostShowsVideos || !HostAnswers.ShowsVideo(method))
        {
            Send(answers);
            return;
        }
        if (Video != null)
        {
            // One video at a time: a request while one shows is refused at once.
            _core.Trace.Emit("host_video", ("method", method), ("state", "refused"));
            Send(HostAnswers.ForClosedVideo(method));
            return;
        }
        _core.Trace.Emit("host_video", ("method", method), ("state", "shown"));
        _video = VideoOverlay.Show(_core, rewarded: false, watched =>
        {
            _video = null;
            _core.Trace.Emit("host_video", ("method", method), ("state", watched ? "watched" : "closed"));
            Send(watched ? answers : HostAnswers.ForClosedVideo(method));
        });
    }

    /// <summary>The profile's answers to <paramref name="method"/>, had the video been watched.</summary>
    private IReadOnlyList<HostReply> Answers(string method, string[] args)
    {
        var replies = HostAnswers.For(method, args, _settings.HostHei, _settings.HostYunYingShang, _settings.HostPromoPictures);
        string? unlock = method switch
        {
            HostMethods.GiftBirth_JieSuo_OnClick => _settings.HostBirthdayAnswer,
            HostMethods.GiftMazecraft_JieSuo_OnClick => _settings.HostMazecraftAnswer,
            HostMethods.GiftRandom_JieSuo_OnClick => _settings.HostRandomAnswer,
            _ => null,
        };
        if (unlock != null) return replies.Select(r => r with { Argument = unlock }).ToArray();
        // The switches go to whichever of their receivers the scene has (the splash's, or the interface controller).
        if (method == HostMethods.Hei_OnClick) return replies.Where(r => _core.Scene.Find(r.ObjectName) != null).ToArray();
        return replies;
    }

    private void Send(IReadOnlyList<HostReply> replies)
    {
        foreach (var reply in replies) HostMessages.Send(_core, reply);
    }

    // Nothing is held on the desktop.
    public void Release() { }
}
