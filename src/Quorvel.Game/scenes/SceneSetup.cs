using Quorvel.Engine.Core;
using Quorvel.Game.Level;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The one place where the pieces that scenes share are added. Every scene of the catalogue is
/// built through <see cref="Entry"/>: the scene's own builder runs with a <see cref="SceneKit"/>,
/// then every scene gets the pieces of <see cref="EveryScene"/>, and every scene with a player
/// those of <see cref="EveryLevel"/>. A new per-scene component is one line in one of the lists.
/// A scene whose builder gave up (or threw, or whose data could not be prepared) gets the error
/// panel instead, with the reason and a way out.
/// </summary>
public static class SceneSetup
{
    /// <summary>What every scene carries, menu and levels alike, in this order.</summary>
    private static readonly Action<SceneKit>[] EveryScene =
    {
        // The interface controller: it receives the host's answers and runs the scene's buttons.
        static kit => _ = kit.Gui,
        // The analytics sender (the first scene's lives for the run) and the starter that logs the scene's screen.
        static kit => AnalyticsStarter.AddTo(kit.Scene),
        // The banner's separator, the ad connectors and the banner plug-in's manager.
        BannerLayer.AddTo,
        // The notice that progress is not being saved, up while the preferences cannot be written.
        SaveNoticeStrip.AddTo,
        // The back key's tracker of the panel in front (it acts in the menu only).
        static kit => kit.Scene.CreateEntity(nameof(Menu.returnButton)).AddComponent<Menu.returnButton>(),
    };

    /// <summary>What every scene with a player carries (the hand-built levels and the random maze), in this order.</summary>
    private static readonly Action<SceneKit>[] EveryLevel =
    {
        // The overview map on M or the gamepad's right stick.
        static kit => LevelMap.AddTo(kit),
        // The opening fly-around of a hand-built level reached from another scene.
        static kit => LevelOpening.AddTo(kit),
        // The time trial: the run's recorder, the restart key, the best run's ghost.
        TrialScene.Dress,
        // Keys and the gamepad on the end panel, the pause panel and the random maze's pop-up.
        static kit =>
        {
            var focus = kit.Scene.CreateEntity("PanelFocus").AddComponent<Menu.PanelFocus>();
            foreach (var name in new[] { "EndLevel_Panel", "Panel_Pause", "Popup_EndLevel" }) focus.AddPanel(kit.Scene, kit.Scene.Find(name, includeInactive: true));
        },
        // A level pauses itself when its window loses the keyboard (a setting, on by default).
        static kit => kit.Scene.CreateEntity("FocusPause").AddComponent<Menu.FocusPause>(f => f.gui = kit.Gui),
        // The end panel takes the banner away when it shows.
        static kit => kit.Ui?.EndLevelPanel.AddComponent<Host.turnOffBannerEndLevel>(),
        // The publisher's pop-ups of the play screen and the end panel, and the level's video button.
        PublisherLayer.DressLevel,
        // The instant restart (R, the pad's Back, the pause panel's button); last, so that it notes
        // the level's start once every other piece has set itself up.
        static kit =>
        {
            var restart = kit.Scene.CreateEntity("Restart");
            restart.AddComponent<Menu.RestartKey>();
            restart.AddComponent<LevelRestart>();
        },
    };

    /// <summary>A catalogue entry whose build runs <paramref name="build"/> and then the shared pieces.</summary>
    public static SceneEntry Entry(string name, Action<SceneKit, object?> build, Func<object?>? prepare = null) =>
        new(name, (scene, prepared) => Build(scene, prepared, build), prepare);

    private static void Build(Scene scene, object? prepared, Action<SceneKit, object?> build)
    {
        // The seed of the scene's random choices is drawn before anything of it is made.
        RunSeed.Of(scene.Core).Draw();
        var kit = new SceneKit(scene);
        if (prepared is ScenePrepareFailure failed) kit.Fail(failed.Message);
        else
        {
            try { build(kit, prepared); }
            catch (Exception ex)
            {
                scene.Core.Log.Exception(null, $"building scene '{scene.Name}'", ex);
                kit.Fail($"{ex.GetType().Name}: {ex.Message}");
            }
        }
        if (kit.Failure != null)
        {
            // Never a black screen: the reason, and a way back to the menu or out of the game.
            ErrorPanel.Build(kit, kit.Failure);
            return;
        }
        foreach (var piece in EveryScene) piece(kit);
        if (kit.Rig != null)
            foreach (var piece in EveryLevel) piece(kit);
    }
}
