namespace Quorvel.Game.Level.Files;

/// <summary>
/// A level's medal times in seconds, set in its file: bronze, silver and gold, and the author
/// time, the built-in player's run. A time earns a medal when it is at most the medal's time.
/// </summary>
public sealed record MedalTimes(float Bronze, float Silver, float Gold, float Author)
{
    /// <summary>The best medal <paramref name="seconds"/> earns; a time that is not a finite positive number earns none.</summary>
    public Medal For(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return Medal.None;
        if (seconds <= Author) return Medal.Author;
        if (seconds <= Gold) return Medal.Gold;
        if (seconds <= Silver) return Medal.Silver;
        if (seconds <= Bronze) return Medal.Bronze;
        return Medal.None;
    }

    /// <summary>The time of <paramref name="medal"/>; none for <see cref="Medal.None"/>.</summary>
    public float? TimeOf(Medal medal) => medal switch
    {
        Medal.Bronze => Bronze,
        Medal.Silver => Silver,
        Medal.Gold => Gold,
        Medal.Author => Author,
        _ => null,
    };

    /// <summary>The next medal above the one <paramref name="seconds"/> earns and the seconds still to cut; null at the top.</summary>
    public (Medal Medal, float Seconds)? Next(float seconds)
    {
        var earned = For(seconds);
        if (earned == Medal.Author) return null;
        var next = earned + 1;
        return (next, seconds - TimeOf(next)!.Value);
    }
}
