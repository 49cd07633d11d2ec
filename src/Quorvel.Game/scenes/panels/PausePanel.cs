using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>The pause panel of a level: resume, restart at once, the settings, or leave for the menu (which sets time going again itself).</summary>
public static class PausePanel
{
    public static Entity Build(Scene scene, Transform canvas, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        var paused = Widgets.Panel(scene, canvas, "Panel_Pause", Theme.PausePanel);
        paused.Place(new Vector2(0.5f, 0.5f), new Vector2(-220, -232), new Vector2(440, 464));
        var p = paused.Entity.Transform;
        Widgets.Label(scene, p, "PauseTitle", texts.Get("level.paused"), 44)
            .Place(new Vector2(0.5f, 0f), new Vector2(-200, 28), new Vector2(400, 64));
        var resume = Widgets.Button(scene, p, "Resume_Btn", texts.Get("level.resume"), Theme.Resume, gui.UnPause_Button,
                labelColor: Theme.OnResume, action: GameActions.Of(scene.Core).Pause);
        resume.Place(new Vector2(0.5f, 0f), new Vector2(-150, 112), new Vector2(300, 64));
        // The same instant restart as the restart key, whose key it shows.
        Widgets.Button(scene, p, "Restart_Btn", texts.Get("level.restart"), Theme.LevelButton, () => RestartKey.Ask(scene),
                action: GameActions.Of(scene.Core).Restart)
            .Place(new Vector2(0.5f, 0f), new Vector2(-150, 196), new Vector2(300, 64));
        Widgets.Button(scene, p, "Settings_Btn", texts.Get("menu.settings"), Theme.LevelButton, () => SettingsPanel.Open(scene))
            .Place(new Vector2(0.5f, 0f), new Vector2(-150, 280), new Vector2(300, 64));
        Widgets.Button(scene, p, "PauseMenu_Btn", texts.Get("level.pauseMenu"), Theme.LevelButton, gui.Menu_Button)
            .Place(new Vector2(0.5f, 0f), new Vector2(-150, 364), new Vector2(300, 64));
        ShareButton.Build(scene, p);
        // The publisher's pop-up of the pause, beside the panel.
        (gui.PauseGift_Obj, gui.pause_giftBtn, gui.pause_close, _) = GiftPopupPanel.Build(scene, canvas, "PauseGift_Obj", new Vector2(0.5f, 0.5f), new Vector2(240, -150));
        paused.Entity.SetActive(false);
        return paused.Entity;
    }
}
