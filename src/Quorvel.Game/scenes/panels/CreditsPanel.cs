using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The credits: a dark backdrop over the whole menu (the credits picture) and above it the roll,
/// a column of headings and paragraphs from assets/credits that rises up the screen: the game,
/// then every third-party licence it ships, in full.
/// </summary>
public static class CreditsPanel
{
    private const float ColumnWidth = 760f, HeadingSize = 34f, TextSize = 18f;
    /// <summary>Canvas pixels from the top (and the bottom) of the screen to the frame the column rolls in.</summary>
    public const float FrameTop = 60f;
    private static readonly Color Backdrop = new(0.02f, 0.05f, 0.04f, 0.97f);

    /// <summary>The credits as their row builds them: the roll is the panel, the picture behind it shows and hides with it.</summary>
    public static Entity Build(PanelBuild b)
    {
        var (image, roll) = Build(b.Scene, b.Canvas, b.Gui, Lines(b.Scene));
        b.Gui.Panel_CreditsImage = image;
        return roll;
    }

    /// <summary>The credits roll's lines; a broken credits file is logged and the roll says only the game's name.</summary>
    private static IReadOnlyList<CreditsText.Line> Lines(Scene scene)
    {
        var texts = Texts.Of(scene.Core);
        try { return CreditsText.Load(CreditsText.DefaultPath, texts); }
        catch (InvalidDataException ex)
        {
            scene.Core.Log.Error($"credits: {ex.Message}");
            return new[] { new CreditsText.Line(CreditsText.Kind.Heading, texts.Get("menu.title")) };
        }
    }

    public static (Entity Image, Entity Roll) Build(Scene scene, Transform canvas, GUIController gui, IReadOnlyList<CreditsText.Line> lines)
    {
        var texts = Texts.Of(scene.Core);
        var backdrop = Widgets.Panel(scene, canvas, "Panel_CreditsImage", Backdrop, 0f);
        backdrop.Stretch();
        // A fine gold rule down each side of the column.
        Widgets.Image(scene, backdrop.Entity.Transform, "RuleLeft", Theme.Gold.WithAlpha(0.25f), 1f).Place(new Vector2(0.5f, 0f), new Vector2(-ColumnWidth / 2f - 40f, FrameTop), new Vector2(2f, 720f - 2f * FrameTop));
        Widgets.Image(scene, backdrop.Entity.Transform, "RuleRight", Theme.Gold.WithAlpha(0.25f), 1f).Place(new Vector2(0.5f, 0f), new Vector2(ColumnWidth / 2f + 38f, FrameTop), new Vector2(2f, 720f - 2f * FrameTop));
        backdrop.Entity.SetActive(false);

        var roll = Widgets.Group(scene, canvas, "Panel_Credits");
        roll.Stretch();
        var column = Widgets.Group(scene, roll.Entity.Transform, "Column");
        column.AnchorMin = new Vector2(0.5f, 0f);
        column.AnchorMax = new Vector2(0.5f, 0f);
        float y = 0f;
        int n = 0;
        foreach (var line in lines)
        {
            float h = HeightOf(line);
            if (line.Kind != CreditsText.Kind.Space)
            {
                bool heading = line.Kind == CreditsText.Kind.Heading;
                var t = Widgets.Label(scene, column.Entity.Transform, "Line" + n, line.Text, heading ? HeadingSize : TextSize,
                    heading ? Theme.Gold : Theme.SubText, TextAlign.UpperCenter);
                t.Place(new Vector2(0.5f, 0f), new Vector2(-ColumnWidth / 2f, y), new Vector2(ColumnWidth, h));
            }
            y += h;
            n++;
        }
        column.OffsetMin = new Vector2(-ColumnWidth / 2f, 0f);
        column.OffsetMax = new Vector2(ColumnWidth / 2f, y);
        // The column shows only inside the frame of the rules: bands of the backdrop's colour cover it above and below.
        var above = Widgets.Image(scene, roll.Entity.Transform, "MaskTop", Backdrop.WithAlpha(1f));
        above.Span(Vector2.Zero, new Vector2(1f, 0f));
        above.OffsetMax = new Vector2(0f, FrameTop);
        var below = Widgets.Image(scene, roll.Entity.Transform, "MaskBottom", Backdrop.WithAlpha(1f));
        below.Span(new Vector2(0f, 1f), Vector2.One);
        below.OffsetMin = new Vector2(0f, -FrameTop);
        // Under the frame, in the middle: clear of the version in the corner.
        var skip = Widgets.Label(scene, roll.Entity.Transform, "Skip", texts.Get("menu.credits.skip"), 16f, Theme.KeyHint, TextAlign.MiddleCenter, wrap: false);
        skip.Place(new Vector2(0.5f, 1f), new Vector2(-300f, -48f), new Vector2(600f, 32f));
        roll.Entity.AddComponent<CreditsRoll>(r =>
        {
            r.gui = gui;
            r.column = column;
            r.columnHeight = y;
        });
        roll.Entity.SetActive(false);
        return (backdrop.Entity, roll.Entity);
    }

    /// <summary>The room a line takes: a heading one line and space below, a paragraph as many lines as its wrapping needs.</summary>
    private static float HeightOf(CreditsText.Line line)
    {
        switch (line.Kind)
        {
            case CreditsText.Kind.Heading: return HeadingSize * 2.1f;
            case CreditsText.Kind.Space: return TextSize;
            default:
                // About half the font size a character; Chinese and wide letters need more, so err wide.
                int perLine = (int)(ColumnWidth / (TextSize * 0.55f));
                int rows = Math.Max(1, (line.Text.Length + perLine - 1) / perLine);
                return rows * TextSize * 1.4f + 6f;
        }
    }
}
