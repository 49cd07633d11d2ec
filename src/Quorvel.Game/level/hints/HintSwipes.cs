using Quorvel.Game.Player;

namespace Quorvel.Game.Level.Hints;

/// <summary>What the hints count as the gesture made: any of the six swipe directions, not a tap.</summary>
internal static class HintSwipes
{
    public static bool Directional => SwipeManager.swipeDirection is >= Swipe.Up and <= Swipe.UpRight;
}
