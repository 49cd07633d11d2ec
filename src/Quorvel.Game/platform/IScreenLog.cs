namespace Quorvel.Game.Platform;

/// <summary>
/// The analytics sender as the rest of the game reaches it: present in the core's services only
/// while a sender exists, so callers that find none make no call.
/// </summary>
public interface IScreenLog
{
    void LogScreen(string title);
}
