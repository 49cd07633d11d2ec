namespace Quorvel.Game.Host;

/// <summary>The bridge's handle on the host, through which the current activity is reached.</summary>
public interface IBridgeHandle : IHostHandle
{
    /// <summary>The host activity running now; released before the bridge handle.</summary>
    IHostActivity CurrentActivity();
}
