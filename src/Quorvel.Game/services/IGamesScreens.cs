namespace Quorvel.Game.Services;

/// <summary>
/// The screens of the local games service: asking for a player name at sign-in, the leaderboards and
/// the achievements. The desktop builds them with the game's widget kit; tests answer at once.
/// </summary>
public interface IGamesScreens
{
    /// <summary>Asks for a player name, offering <paramref name="suggested"/>; <paramref name="done"/> hears the name, or null when the player cancels.</summary>
    void AskPlayerName(string suggested, Action<string?> done);

    void ShowLeaderboards(LocalGamesService service);

    void ShowAchievements(LocalGamesService service);
}
