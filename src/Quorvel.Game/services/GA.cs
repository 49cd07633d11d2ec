using Quorvel.Engine.Core;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Services.Analytics;

namespace Quorvel.Game.Services;

/// <summary>
/// The analytics starter of a scene: when the scene starts it logs the scene's screen name from
/// the level catalogue. The random maze logs one screen per difficulty flag that is set; a scene
/// that is not in the catalogue logs nothing.
/// </summary>
public sealed class GA : Component
{
    /// <summary>The name of the scene this starter belongs to, taken at its start.</summary>
    public string currentLevelGA = "";

    protected override void OnSceneStart()
    {
        currentLevelGA = Core.ActiveSceneName;
        var sender = GoogleAnalytics.Of(Core);
        if (sender == null) return;
        foreach (var screen in ScreensOf(LevelTable.Of(Core).ByScene(currentLevelGA))) sender.LogScreen(screen);
    }

    /// <summary>The screens a start of <paramref name="level"/>'s scene logs, in order (exact, case-sensitive names).</summary>
    public static IEnumerable<string> ScreensOf(LevelInfo? level)
    {
        if (level == null) yield break;
        if (!level.IsRandomMaze)
        {
            if (level.AnalyticsScreen != null) yield return level.AnalyticsScreen;
            yield break;
        }
        var screens = level.RandomScreens;
        if (setRandomMazeButton.easyMaze && screens.Count > 0) yield return screens[0];
        if (setRandomMazeButton.mediumMaze && screens.Count > 1) yield return screens[1];
        if (setRandomMazeButton.hardMaze && screens.Count > 2) yield return screens[2];
    }
}
