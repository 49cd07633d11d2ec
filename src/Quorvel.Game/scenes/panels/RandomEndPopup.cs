/*
 * Builds the pop-up hidden, on a canvas of its own, and hands back a record of the parts that
 * change later. Build lays out the labels and both buttons in units from the panel's top left
 * corner, and the buttons call straight into the given controller. The two time texts start empty,
 * so the record's holder fills them and activates Popup.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Player;

namespace Quorvel.Game.Scenes;

/// <summary>The random maze's end-of-level pop-up: this maze's time, the running total, replay and menu.</summary>
public sealed record RandomEndPopup(Entity Popup, UiText MazeTime, UiText TotalTime)
{
    public static RandomEndPopup Build(Scene scene, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        // Under the level's canvas, so that the loading screen covers it when the replay starts.
        var canvas = scene.CreateEntity("Popup Canvas");
        canvas.AddComponent<UiCanvas>(c => c.SortOrder = -1);
        var popup = Widgets.Panel(scene, canvas.Transform, "Popup_EndLevel", Theme.RandomPanel);
        // The offset is minus half the size (580 / 2 = 290, 430 / 2 = 215), which centres the
        // panel; change both together.
        popup.Place(new Vector2(0.5f, 0.5f), new Vector2(-290f, -215f), new Vector2(580f, 430f));
        // Showing the pop-up holds joystick movement.
        popup.Entity.AddComponent<stopMoveEndLevel>();
        var p = popup.Entity.Transform;
        // Takes top before left, the reverse of the Vector2 it builds.
        UiText Line(string name, string text, float top, float left, float width, TextAlign align, float size)
        {
            var line = Widgets.Label(scene, p, name, text, size, align: align);
            line.Place(Vector2.Zero, new Vector2(left, top), new Vector2(width, 60f));
            return line;
        }
        Line("Title", texts.Get("random.title"), 28f, 0f, 580f, TextAlign.MiddleCenter, 44f);
        Line("MazeTimeLabel", texts.Get("random.mazeTime"), 116f, 20f, 320f, TextAlign.MiddleRight, 30f);
        // The label's box ends at 20 + 320 = 340, so the value starts 4 units after it, on the
        // same top.
        var mazeTime = Line("text_timer_random", "", 116f, 344f, 216f, TextAlign.MiddleLeft, 36f);
        Line("TotalTimeLabel", texts.Get("random.totalTime"), 186f, 20f, 320f, TextAlign.MiddleRight, 30f);
        var totalTime = Line("text_timer_random_whole", "", 186f, 344f, 216f, TextAlign.MiddleLeft, 36f);
        // Both buttons leave 106 units at the sides: 310 + 164 = 474, and 580 - 474 = 106.
        Widgets.Button(scene, p, "Replay_Btn", texts.Get("random.again"), Theme.RandomButton, gui.Load_ID_SameLevel)
            .Place(Vector2.Zero, new Vector2(106f, 338f), new Vector2(164f, 60f));
        Widgets.Button(scene, p, "Menu_Btn", texts.Get("random.menu"), Theme.RandomButton, gui.Menu_Button)
            .Place(Vector2.Zero, new Vector2(310f, 338f), new Vector2(164f, 60f));
        popup.Entity.SetActive(false);
        return new RandomEndPopup(popup.Entity, mazeTime, totalTime);
    }
}
