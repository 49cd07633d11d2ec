namespace Quorvel.Game.Platform;

/// <summary>The mixer channels the game plays on; the settings panel sets each one's volume.</summary>
public static class SoundChannels
{
    public const int Effects = 0;
    public const int Music = 1;
}
