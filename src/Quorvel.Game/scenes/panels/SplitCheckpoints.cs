using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Level;
using Quorvel.Game.Platform;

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

/// <summary>The end panel's list of splits: a card beside the panel, one row per checkpoint and one for the finish, each with its difference to the best run.</summary>
public static class SplitCard
{
    public const float Width = 250f, RowHeight = 30f;
    public static readonly Color Card = new(0.06f, 0.13f, 0.07f, 0.86f);

    public static SplitBoard AddTo(Scene scene, Entity panel, SplitTracker tracker)
    {
        var texts = Texts.Of(scene.Core);
        int rows = SplitCourse.MaxCount + 1;
        var card = Widgets.Panel(scene, panel.Transform, "Splits_Card", Card, 18f, blocksClicks: false);
        card.Place(new Vector2(1f, 0f), new Vector2(14f, 0f), new Vector2(Width, 56f + rows * RowHeight));
        var c = card.Entity.Transform;
        Widgets.Label(scene, c, "Splits_Title", texts.Get("split.title"), 24f, Theme.LevelSubText, wrap: false)
            .Place(new Vector2(0.5f, 0f), new Vector2(-Width / 2f + 12f, 10f), new Vector2(Width - 24f, 34f));
        var lines = new UiText[rows];
        for (int i = 0; i < rows; i++)
        {
            lines[i] = Widgets.Label(scene, c, "Split_" + i, "", 20f, SplitTracker.Level, TextAlign.MiddleLeft, wrap: false);
            lines[i].Place(Vector2.Zero, new Vector2(18f, 48f + i * RowHeight), new Vector2(Width - 30f, RowHeight));
        }
        return scene.CreateEntity("Split Board").AddComponent<SplitBoard>(b =>
        {
            b.tracker = tracker;
            b.card = card.Entity;
            b.lines = lines;
        });
    }
}
