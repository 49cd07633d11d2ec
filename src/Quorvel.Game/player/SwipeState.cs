namespace Quorvel.Game.Player;

/// <summary>The run's last swipe, which <see cref="SwipeManager.swipeDirection"/> reads and writes.</summary>
public sealed class SwipeState
{
    public Swipe Direction;
}
