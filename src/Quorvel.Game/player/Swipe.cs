namespace Quorvel.Game.Player;

/// <summary>A swipe's direction; <see cref="None"/> also stands for a tap and for a swipe that fits no direction.</summary>
public enum Swipe
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
    UpLeft = 5,
    UpRight = 6,
}
