using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>A level's splits: the checkpoint tracker, and its line under the clock that shows each checkpoint for a moment.</summary>
public static class SplitCheckpoints
{
    public static SplitTracker AddTo(Scene scene, Entity? canvas, Entity trial, EndTimer2 endTimer, Transform body, GhostPath? best)
    {
        UiText? line = null;
        if (canvas != null)
        {
            line = Widgets.Label(scene, canvas.Transform, "Split_Line", "", 26f, SplitTracker.Level, wrap: false);
            line.Place(new Vector2(0.5f, 0f), new Vector2(-300f, 78f), new Vector2(600f, 36f));
        }
        return trial.AddComponent<SplitTracker>(t =>
        {
            t.endTimer = endTimer;
            t.body = body;
            t.line = line;
            t.best = best?.Splits ?? Array.Empty<int>();
            t.bestFinish = best?.FinishMilliseconds ?? -1;
        });
    }
}

/// <summary>
/// The end panel's list of splits: a card beside the panel, one row per checkpoint and one for the
/// finish, each with its difference to the best run; under them "Watch" (the run in the replay
/// theatre) and, after a new best, "Race this ghost" (the level again at once, against this run).
/// </summary>
public static class SplitCard
{
    public const float Width = 272f, RowHeight = 30f, ButtonHeight = 40f, Gap = 14f;
    public static readonly Color Card = new(0.06f, 0.13f, 0.07f, 0.86f);
    public static readonly Color RaceButton = new(0.2f, 0.5f, 0.3f);

    /// <param name="result">The run's result lines, which "Watch" and "Race this ghost" act through; without them the card lists the splits alone.</param>
    public static SplitBoard AddTo(Scene scene, Entity panel, SplitTracker tracker, TrialResult? result)
    {
        var texts = Texts.Of(scene.Core);
        int rows = SplitCourse.MaxCount + 1;
        float listBottom = 56f + rows * RowHeight;
        // The panel and the card beside it stand centred as a pair, so that both fit a 4:3 window.
        if (panel.GetComponent<UiElement>() is { } box)
        {
            var left = new Vector2((Gap + Width) / 2f, 0f);
            box.OffsetMin -= left;
            box.OffsetMax -= left;
        }
        var card = Widgets.Panel(scene, panel.Transform, "Splits_Card", Card, 18f);
        card.Place(new Vector2(1f, 0f), new Vector2(Gap, 0f), new Vector2(Width, listBottom + (result == null ? 8f : 2 * (ButtonHeight + 8f) + 8f)));
        var c = card.Entity.Transform;
        Widgets.Label(scene, c, "Splits_Title", texts.Get("split.title"), 24f, Theme.LevelSubText, wrap: false)
            .Place(new Vector2(0.5f, 0f), new Vector2(-Width / 2f + 12f, 10f), new Vector2(Width - 24f, 34f));
        var lines = new UiText[rows];
        for (int i = 0; i < rows; i++)
        {
            lines[i] = Widgets.Label(scene, c, "Split_" + i, "", 20f, SplitTracker.Level, TextAlign.MiddleLeft, wrap: false);
            lines[i].Place(Vector2.Zero, new Vector2(18f, 48f + i * RowHeight), new Vector2(Width - 30f, RowHeight));
        }
        if (result != null) AddButtons(scene, c, result, listBottom);
        return scene.CreateEntity("Split Board").AddComponent<SplitBoard>(b =>
        {
            b.tracker = tracker;
            b.card = card.Entity;
            b.lines = lines;
        });
    }

    private static void AddButtons(Scene scene, Transform c, TrialResult result, float listBottom)
    {
        var texts = Texts.Of(scene.Core);
        var watch = Widgets.Button(scene, c, "Watch_Btn", texts.Get("theatre.watch"), Theme.MenuButton, () => result.Watch(), fontSize: 20f, radius: 16f);
        watch.Place(Vector2.Zero, new Vector2(14f, listBottom), new Vector2(Width - 28f, ButtonHeight));
        var race = Widgets.Button(scene, c, "RaceGhost_Btn", texts.Get("race.button"), RaceButton, () =>
        {
            if (!result.ChooseToRace() || scene.FindComponent<Menu.GUIController>() is not { } gui) return;
            // The level is built again, with the chosen run's ghost beside the player.
            scene.Core.Clock.TimeScale = 1f;
            gui.Load_ID_SameLevel();
        }, fontSize: 20f, radius: 16f);
        race.Place(Vector2.Zero, new Vector2(14f, listBottom + ButtonHeight + 8f), new Vector2(Width - 28f, ButtonHeight));
        race.Entity.SetActive(false);
        result.raceButton = race;
    }
}
