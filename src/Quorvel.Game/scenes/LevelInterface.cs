using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The on-screen interface of a level: the clock at the top, the on-screen controls' layer with the
/// pause button, the end-of-level panel, the pause panel and the loading screen (a file each).
/// </summary>
public sealed class LevelInterface
{
    public const string CanvasName = "Canvas";

    public Entity Canvas { get; private init; } = null!;
    public UiText Clock { get; private init; } = null!;
    /// <summary>The hundredths beside the clock, smaller: the clock's own text stays as it reads.</summary>
    public UiText ClockHundredths { get; private init; } = null!;
    public Entity OnScreenGui { get; private init; } = null!;
    public Entity EndLevelPanel { get; private init; } = null!;
    public UiText YourTime { get; private init; } = null!;
    public UiText BestTime { get; private init; } = null!;
    public Entity RecordMark { get; private init; } = null!;
    /// <summary>The volcano's end panel: the time taken to the rescue; null elsewhere.</summary>
    public UiText? RescueTime { get; private init; }
    public Entity LoadingScreen { get; private init; } = null!;
    public Entity PausePanel { get; private init; } = null!;

    /// <summary>Builds the interface; the panels' buttons call <paramref name="gui"/>. The next-level button is left out on the last scene.</summary>
    public static LevelInterface Build(Scene scene, GUIController gui, bool offerNextLevel)
    {
        var texts = Texts.Of(scene.Core);
        var canvas = scene.CreateEntity(CanvasName);
        canvas.AddComponent<UiCanvas>();
        var c = canvas.Transform;

        // A dark plate under the clock, so that it reads on every ground (the random maze's snow too).
        var plate = Widgets.Panel(scene, c, "ClockPlate", Theme.HudPlate, 18, blocksClicks: false);
        plate.Place(new Vector2(0.5f, 0f), new Vector2(-200, 10), new Vector2(400, 68));
        // The clock ends a little right of the middle and its hundredths follow it: at any text
        // size the clock grows to the left and the hundredths to the right.
        var clock = Widgets.Label(scene, c, "Clock", "", 44, Theme.Clock, TextAlign.MiddleRight, wrap: false);
        // The plate goes with the clock (the end panel puts both away).
        clock.Entity.AddComponent<ShowsWith>(s => s.other = plate.Entity);
        clock.Place(new Vector2(0.5f, 0f), new Vector2(-250, 12), new Vector2(330, 64));
        var hundredths = Widgets.Label(scene, c, "ClockHundredths", "", 30, Theme.Clock, TextAlign.MiddleLeft, wrap: false);
        hundredths.Place(new Vector2(0.5f, 0f), new Vector2(82, 22), new Vector2(120, 50));
        // The volcano's clock counts down: it says so under it (and goes with it).
        if (Level.Catalogue.LevelCatalog.ByScene(scene.Name)?.HasCountdown == true)
            Widgets.Label(scene, clock.Entity.Transform, "ClockCaption", texts.Get("level.countdown"), 20, Theme.Clock, wrap: false)
                .Place(new Vector2(0.5f, 1f), new Vector2(-85, -6), new Vector2(340, 28));

        var onScreen = Widgets.Group(scene, c, "OnScreen_GUI");
        onScreen.Stretch();
        var pause = Widgets.Button(scene, onScreen.Entity.Transform, "Pause_Btn", texts.Get("level.pause"), Theme.HudPlate, gui.Pause_Button,
                fontSize: 30, radius: 20, action: GameActions.Of(scene.Core).Pause);
        pause.Place(new Vector2(1f, 0f), new Vector2(-92, 16), new Vector2(72, 64));
        PromoPicturePanel.Build(scene, c, gui);

        var end = Scenes.EndLevelPanel.Build(scene, c, gui, offerNextLevel);
        var paused = Scenes.PausePanel.Build(scene, c, gui);
        gui.Panel_Pause = paused;
        gui.OnScreen_GUI = onScreen.Entity;
        var loading = LevelLoadingScreen.Build(scene, c);

        return new LevelInterface
        {
            Canvas = canvas,
            Clock = clock,
            ClockHundredths = hundredths,
            OnScreenGui = onScreen.Entity,
            EndLevelPanel = end.Panel,
            YourTime = end.YourTime,
            BestTime = end.BestTime,
            RecordMark = end.RecordMark,
            RescueTime = end.RescueTime,
            LoadingScreen = loading,
            PausePanel = paused,
        };
    }
}
