namespace Quorvel.Game.Platform.Services;

/// <summary>
/// The online games service: the local player's sign-in, leaderboards of 64-bit scores and
/// achievement progress, each addressed by the text ids of the settings, and the service's own
/// leaderboard and achievement screens. Every answer arrives later, on the main thread.
/// </summary>
public interface IGamesService
{
    /// <summary>Signs the local player in; <paramref name="answer"/> hears yes or no on a later frame.</summary>
    void SignIn(Action<bool> answer);

    bool IsSignedIn { get; }

    /// <summary>Submits a score to a leaderboard; the optional answer tells whether the service took it.</summary>
    void SubmitScore(string leaderboardId, long score, Action<bool>? answer = null);

    /// <summary>Reports progress (0 to 100) on an achievement; the optional answer tells whether the service took it.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool>? answer = null);

    void ShowLeaderboards();

    void ShowAchievements();
}
