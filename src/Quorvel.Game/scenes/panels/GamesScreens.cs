using Quorvel.Engine.Core;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>The local games service's screens, opened over the current scene with the game's widget kit.</summary>
public sealed class GamesScreens : IGamesScreens
{
    private readonly EngineCore _core;

    public GamesScreens(EngineCore core) => _core = core;

    public void AskPlayerName(string suggested, Action<string?> done) => SignInPanel.Open(_core, suggested, done);

    public void ShowLeaderboards(LocalGamesService service) => LeaderboardScreen.Open(_core, service);

    public void ShowAchievements(LocalGamesService service) => AchievementScreen.Open(_core, service);
}
