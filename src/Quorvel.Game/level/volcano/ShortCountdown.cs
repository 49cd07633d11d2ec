namespace Quorvel.Game.Level.Volcano;

/// <summary>
/// Present in the core's services to try the volcano's eruption without the ten-minute wait:
/// the countdown still arms at "0:07:55" as always, then jumps to <see cref="Seconds"/> before zero.
/// </summary>
public sealed class ShortCountdown
{
    public float Seconds { get; init; } = 20f;
}
