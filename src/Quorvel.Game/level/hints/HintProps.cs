using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Files;

namespace Quorvel.Game.Level.Hints;

/// <summary>
/// The first-time swipe hints a level file places in [markers]: a screen hint (shown as the level
/// runs) and path hints on the course (shown when the player walks into their cells).
/// </summary>
[LevelPropSet]
public static class HintProps
{
    public static IEnumerable<LevelPropKind> All => new[]
    {
        new LevelPropKind("screen_hint", false, ScreenHint)
        {
            Check = (_, at) => { MarkerValues.OnlyOptions(at, "kind"); MarkerValues.Choice(at, "kind", Kinds); },
        },
        new LevelPropKind("path_hint", false, PathHint) { Check = CheckPathHint },
    };

    private static readonly string[] Kinds = { "nondiag", "diag", "diagmine" };
    private static readonly string[] Roles = { "stop", "left", "right", "up" };
    private const string CanvasName = "HintCanvas";

    /// <summary>The path hints of one level's build, by cell: those built so far, and those waiting for a companion not yet built.</summary>
    private sealed class PathHints
    {
        public readonly Dictionary<(int, int), infographics3d> Built = new();
        public readonly Dictionary<(int, int), infographics3d> Waiting = new();
    }

    private static void ScreenHint(LevelBuildContext ctx, LevelMarker at)
    {
        var kind = MarkerValues.Choice(at, "kind", Kinds);
        var picture = Picture(ctx, "slide_infographics", kind == "nondiag" ? HintPictures.Gesture.FourWays : HintPictures.Gesture.SixWays, onPath: false);
        var e = ctx.Scene.CreateEntity("infographics_" + kind, ctx.Root);
        switch (kind)
        {
            case "diag": e.AddComponent<infographics_diag>(h => h.slide_infographics = picture); break;
            case "diagmine": e.AddComponent<infographics_diagmine>(h => h.slide_infographics = picture); break;
            default: e.AddComponent<infographics_nondiag>(h => h.slide_infographics = picture); break;
        }
    }

    private static void CheckPathHint(LevelPlan plan, LevelMarker at)
    {
        MarkerValues.OnlyOptions(at, "to", "role", "with");
        MarkerValues.Area(plan, at);
        MarkerValues.Choice(at, "role", Roles);
        MarkerValues.Cell(plan, at, "with", (at.Column, at.Row));
    }

    /// <summary>
    /// A path hint of <c>role=</c> stop, left, right or up over the cells; <c>with=</c> names the
    /// cell of a companion hint that goes together with a left or right one.
    /// </summary>
    private static void PathHint(LevelBuildContext ctx, LevelMarker at)
    {
        var role = MarkerValues.Choice(at, "role", Roles);
        var (center, size) = MarkerValues.Area(ctx.Plan, at);
        var e = ctx.Scene.CreateEntity(role switch
        {
            "stop" => infographics3d.Stop,
            "left" => infographics3d.Left,
            "right" => infographics3d.Right,
            _ => infographics3d.Up,
        }, ctx.Root);
        e.Transform.Position = center + ctx.Root.Position;
        e.AddComponent<BoxShape>(b => { b.IsTrigger = true; b.Size = new Vector3(size.X, 3f, size.Y); b.Center = new Vector3(0f, 1.5f, 0f); });
        var gesture = role switch
        {
            "stop" => HintPictures.Gesture.Tap,
            "left" => HintPictures.Gesture.Left,
            "right" => HintPictures.Gesture.Right,
            _ => HintPictures.Gesture.Up,
        };
        var picture = Picture(ctx, "slide_infographics", gesture);
        var up = role == "stop" ? Picture(ctx, "slide_up", HintPictures.Gesture.Up) : null;
        var hint = e.AddComponent<infographics3d>(h =>
        {
            h.slide_infographics = picture;
            h.slide_up = up;
        });

        var hints = ctx.Shared<PathHints>();
        var built = hints.Built;
        built[(at.Column, at.Row)] = hint;
        var with = MarkerValues.Cell(ctx.Plan, at, "with", (at.Column, at.Row));
        if (with != (at.Column, at.Row))
        {
            // Whichever of the two comes second links them both ways.
            if (built.TryGetValue(with, out var other))
            {
                hint.infoToDestroy = other.Entity;
                other.infoToDestroy ??= e;
            }
            else hints.Waiting[with] = hint;
        }
        if (hints.Waiting.Remove((at.Column, at.Row), out var waiting))
        {
            waiting.infoToDestroy = e;
            hint.infoToDestroy ??= waiting.Entity;
        }
    }

    /// <summary>
    /// A hint picture, hidden until its hint shows it: the screen hints at the left, the
    /// path hints at the right, so that both can show at once.
    /// </summary>
    private static Entity Picture(LevelBuildContext ctx, string name, HintPictures.Gesture gesture, bool onPath = true)
    {
        var anchor = onPath ? new Vector2(1f, 0.5f) : new Vector2(0f, 0.5f);
        var offset = onPath ? new Vector2(-300f, -150f) : new Vector2(80f, -150f);
        var canvas = ctx.Scene.Find(CanvasName, includeInactive: true);
        if (canvas == null)
        {
            canvas = ctx.Scene.CreateEntity(CanvasName);
            // Above the level's interface, below its panels' own canvases.
            canvas.AddComponent<UiCanvas>(c => c.SortOrder = 2);
        }
        var e = ctx.Scene.CreateEntity(name, canvas.Transform);
        e.AddComponent<UiImage>(i =>
        {
            i.Place(anchor, offset, new Vector2(220f, 220f));
            i.Sprite = HintPictures.For(ctx.Scene.Core, gesture);
        });
        e.AddComponent<HintBob>();
        e.SetActive(false);
        return e;
    }
}
