namespace Quorvel.Game.Host;

/// <summary>The way to the host activity. The desktop and the tests each provide one.</summary>
public interface IHostBridge
{
    /// <summary>Opens the bridge; the handle is released after the activity's.</summary>
    IBridgeHandle Open();
}
