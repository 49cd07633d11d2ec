using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Player;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The end-of-level panel, hidden until the finish shows it: the time, the best time, the record
/// mark and the buttons (the same level again, the next level where there is one, the menu).
/// </summary>
public sealed record EndLevelPanel(Entity Panel, UiText YourTime, UiText BestTime, Entity RecordMark, UiText? RescueTime)
{
    /// <summary>How much lower the volcano's lines sit: its panel has the time to the rescue under the eruption time.</summary>
    public const float CountdownShift = 44f;

    /// <summary>How far down <paramref name="scene"/>'s end panel moves the lines under its times.</summary>
    public static float ShiftOf(Scene scene) => LevelCatalog.ByScene(scene.Name)?.HasCountdown == true ? CountdownShift : 0f;

    public static EndLevelPanel Build(Scene scene, Transform canvas, GUIController gui, bool offerNextLevel)
    {
        var texts = Texts.Of(scene.Core);
        float shift = ShiftOf(scene);
        var panel = Widgets.Panel(scene, canvas, "EndLevel_Panel", Theme.LevelPanel);
        // Room under the time trial's two lines, so that they keep clear of the buttons.
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(-290, -215 - shift / 2f), new Vector2(580, 430 + shift));
        // Showing the panel holds joystick movement.
        panel.Entity.AddComponent<stopMoveEndLevel>();
        var p = panel.Entity.Transform;

        var yourTime = Widgets.Label(scene, p, "your_time_UI", "", 40);
        yourTime.Place(new Vector2(0.5f, 0f), new Vector2(-270, 56), new Vector2(540, 60));
        // The volcano keeps its eruption time as the design has it; the time taken to the rescue follows.
        UiText? rescue = null;
        if (shift > 0f)
        {
            rescue = Widgets.Label(scene, p, "rescue_time_UI", "", 32);
            rescue.Place(new Vector2(0.5f, 0f), new Vector2(-270, 112), new Vector2(540, 44));
        }
        var bestTime = Widgets.Label(scene, p, "best_time_UI", "", 30, Theme.LevelSubText);
        bestTime.Place(new Vector2(0.5f, 0f), new Vector2(-270, 128 + shift), new Vector2(540, 48));

        var record = Widgets.Panel(scene, p, "record_time_UI", Theme.Record, 24, blocksClicks: false);
        record.Place(new Vector2(0.5f, 0f), new Vector2(-120, 196 + shift), new Vector2(240, 48));
        Widgets.Label(scene, record.Entity.Transform, "RecordText", texts.Get("level.newRecord"), 28, Theme.OnRecord, shadow: false).Stretch();
        record.Entity.SetActive(false);

        var buttons = new List<(string Name, string Label, Action Click)> { ("Replay", texts.Get("level.replay"), gui.Load_ID_SameLevel) };
        if (offerNextLevel) buttons.Add(("Next level", texts.Get("level.nextLevel"), gui.Load_ID_NextLevel));
        buttons.Add(("Menu", texts.Get("level.menu"), gui.Menu_Button));
        const float width = 164, gap = 16;
        float left = -(buttons.Count * width + (buttons.Count - 1) * gap) / 2f;
        for (int i = 0; i < buttons.Count; i++)
        {
            var (name, label, click) = buttons[i];
            Widgets.Button(scene, p, name + "_Btn", label, Theme.LevelButton, click)
                .Place(new Vector2(0.5f, 1f), new Vector2(left + i * (width + gap), -92), new Vector2(width, 60));
        }
        ShareButton.Build(scene, p);
        panel.Entity.SetActive(false);
        return new EndLevelPanel(panel.Entity, yourTime, bestTime, record.Entity, rescue);
    }
}
