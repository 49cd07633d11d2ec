using Quorvel.Engine;
using Quorvel.Game.Platform;
using Quorvel.Game.Host;

namespace Quorvel.Desktop.Standins;

/// <summary>
/// Stands in for the host activity on the desktop: it answers every request at once, so each
/// path of the game can be played without a phone. The publisher switches it reports come from
/// the settings, which lets every publisher path be tried, and so do the promotion pictures' addresses
/// (none by default: then the promotion request has no answer).
/// </summary>
public sealed class DesktopHost : IHostBridge, IBridgeHandle, IHostActivity
{
    private readonly EngineCore _core;
    private readonly GameSettings _settings;

    public DesktopHost(EngineCore core, GameSettings settings)
    {
        _core = core;
        _settings = settings;
    }

    public IBridgeHandle Open() => this;

    public IHostActivity CurrentActivity() => this;

    public void Call(string method, string[] args)
    {
        foreach (var reply in HostAnswers.For(method, args, _settings.HostHei, _settings.HostYunYingShang, _settings.HostPromoPictures))
            HostMessages.Send(_core, reply);
    }

    // Nothing is held on the desktop.
    public void Release() { }
}
