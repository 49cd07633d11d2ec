using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The credits: a dark backdrop over the whole menu (the credits picture) and above it the roll,
/// a column of headings and paragraphs from assets/credits that rises up the screen: the game,
/// then every third-party licence it ships, in full.
/// </summary>
public static class CreditsPanel
{
    private const float ColumnWidth = 760f, HeadingSize = 34f, TextSize = 18f;

    public static (Entity Image, Entity Roll) Build(Scene scene, Transform canvas, GUIController gui, IReadOnlyList<CreditsText.Line> lines)
    {
        var texts = Texts.Of(scene.Core);
        var backdrop = Widgets.Panel(scene, canvas, "Panel_CreditsImage", new Color(0.02f, 0.05f, 0.04f, 0.97f), 0f);
        backdrop.Stretch();
        // A fine gold rule down each side of the column.
        Widgets.Image(scene, backdrop.Entity.Transform, "RuleLeft", Theme.Gold.WithAlpha(0.25f), 1f).Place(new Vector2(0.5f, 0f), new Vector2(-ColumnWidth / 2f - 40f, 60f), new Vector2(2f, 600f));
        Widgets.Image(scene, backdrop.Entity.Transform, "RuleRight", Theme.Gold.WithAlpha(0.25f), 1f).Place(new Vector2(0.5f, 0f), new Vector2(ColumnWidth / 2f + 38f, 60f), new Vector2(2f, 600f));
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
        var skip = Widgets.Label(scene, roll.Entity.Transform, "Skip", texts.Get("menu.credits.skip"), 16f, Theme.KeyHint, TextAlign.MiddleRight, wrap: false);
        skip.Place(new Vector2(1f, 1f), new Vector2(-340f, -44f), new Vector2(316f, 28f));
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
