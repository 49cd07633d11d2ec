/*
 * Plays through the real scene catalogue and checks which screen names reach the analytics trace.
 * Game builds an engine with its trace kept in memory and the game installed, and Screens later
 * picks the names out of that trace.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Settings;
using Quorvel.Game.Scenes;
using Quorvel.Game.Services.Analytics;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Services;

/// <summary>The game's own scenes log their screens through the one sender (no collector host: the trace shows the hits).</summary>
public sealed class SceneScreensTests
{
    /// <summary>
    /// The settings and the host bridge are registered before GameBoot.Install, so the game starts
    /// with them.
    /// </summary>
    private static EngineCore Game()
    {
        var core = new EngineCore(GameScenes.CreateCatalog());
        core.Trace.KeepInMemory();
        core.Services.Set(new PrefStore());
        core.Services.Set(new GameSettings { AnalyticsHost = "" });
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        GameBoot.Install(core);
        return core;
    }

    /// <summary>
    /// Cuts out the text between "&amp;cd=" and "&amp;qt=": a hit with "&amp;cd=Rate+Maze&amp;qt=0"
    /// gives "Rate+Maze". An analytics line without "&amp;cd=" would throw here.
    /// </summary>
    private static List<string> Screens(EngineCore core) =>
        core.Trace.Lines.Where(l => l.Contains("\"event\":\"analytics\"", StringComparison.Ordinal))
            .Select(l => l.Split("&cd=")[1].Split("&qt=")[0]).ToList();

    [Fact]
    public void Menu_level_and_menu_panels_log_their_screens_and_the_sandbox_nothing()
    {
        var core = Game();
        core.LoadScene("menu");
        core.Step(1.0 / 60);
        var sender = GoogleAnalytics.Of(core);
        core.Scene.FindComponent<GUIController>()!.Open_Rate();
        core.LoadScene("level0");
        core.Step(1.0 / 60);
        core.LoadScene("sandbox");
        core.RunFrames(3);

        Assert.Equal(new[] { "Main+Menu+Maze", "Rate+Maze", "Level+1+Maze" }, Screens(core));
        Assert.NotNull(sender);
        // The sender must outlive the scene changes and not be made anew for each scene.
        Assert.Same(sender, GoogleAnalytics.Of(core));
    }
}
