using Quorvel.Engine.Web;

namespace Quorvel.Game.Platform.Services;

/// <summary>The network reachability as the game sees it: not reachable, through carrier data, or through a local network.</summary>
public interface IReachability
{
    /// <summary>The state known now; cheap, never blocks (a check behind it runs in the background).</summary>
    NetworkReach Reachability { get; }
}
