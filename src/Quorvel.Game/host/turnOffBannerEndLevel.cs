using Quorvel.Engine.Core;

namespace Quorvel.Game.Host;

/// <summary>Sits on the end-of-level panel: when it first shows, the separator and the banner go.</summary>
public sealed class turnOffBannerEndLevel : Component
{
    protected override void OnSceneStart() => bannerHandler.BannerOff();
}
