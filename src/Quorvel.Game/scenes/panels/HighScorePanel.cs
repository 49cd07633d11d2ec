using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The best-times panel: one line per hand-built level, its label followed directly by the
/// saved time (filled when the panel opens), the first page's levels on the left and the other
/// pages' on the right.
/// </summary>
public static class HighScorePanel
{
    public static Entity Build(PanelBuild b)
    {
        var (panel, buttons) = Build(b.Scene, b.Canvas, b.Gui);
        b.AddButtons(buttons, MenuLayout.PanelLayer);
        return panel;
    }

    public static (Entity Panel, List<MenuButton> Buttons) Build(Scene scene, Transform canvas, GUIController gui)
    {
        var texts = Texts.Of(scene.Core);
        var levels = LevelTable.Of(scene.Core).HandBuilt.ToArray();
        // The longer page's rows of 40 from 100 down (seven as shipped), then the back button below the last one.
        int rows = Math.Max(levels.Count(l => l.Page == 1), levels.Count(l => l.Page != 1));
        const float width = MenuLayout.AreaWidth, pad = MenuLayout.Pad;
        float height = 190f + rows * 40f;
        var card = MenuLayout.Card(scene, canvas, "Panel_HS", width, height);
        var c = card.Entity.Transform;
        MenuLayout.Title(scene, c, texts.Get("menu.highScores.title"), width);
        float column = (width - 2f * pad - 24f) / 2f;
        MenuLayout.Heading(scene, c, "First_Heading", texts.Get("menu.highScores.first"), new Vector2(pad + 4f, 66f), column);
        MenuLayout.Heading(scene, c, "Second_Heading", texts.Get("menu.highScores.second"), new Vector2(pad + column + 28f, 66f), column);

        var lines = new UiText?[levels.Length];
        int first = 0, second = 0, i = 0;
        foreach (var level in levels)
        {
            bool left = level.Page == 1;
            int row = left ? first++ : second++;
            float x = left ? pad : pad + column + 24f;
            var band = Widgets.Panel(scene, c, "Line_" + level.SceneName, new Color(1f, 1f, 1f, row % 2 == 0 ? 0.06f : 0.02f), 8f, blocksClicks: false);
            band.Place(Vector2.Zero, new Vector2(x, 100f + row * 40f), new Vector2(column, 36f));
            var line = Widgets.Label(scene, band.Entity.Transform, "Text", "", 19f, Theme.Text, TextAlign.MiddleLeft, wrap: false);
            line.Stretch();
            line.OffsetMin = new Vector2(12f, 0f);
            lines[i++] = line;
        }
        gui.HighScoreLines = lines;
        var back = MenuLayout.Back(scene, c, "HS_Back_Btn", new Vector2(pad, height - pad - 48f), gui.Exit_HS, texts.Get("menu.escKey"));
        card.Entity.SetActive(false);
        return (card.Entity, new List<MenuButton> { back });
    }
}
