using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The rows of a list that the server sends a page at a time (the world boards, the shared levels):
/// a column of row buttons, each with its line of text, the chosen row tinted, and the small arrows
/// that turn to the page before or after. Up and down move the choice and, past either end, ask for
/// the next page through <see cref="Ask"/>.
/// </summary>
public sealed class PagedRows
{
    private readonly List<UiButton> _rows = new();
    private readonly List<UiText> _texts = new();
    private readonly int _perPage;

    /// <param name="pressed">Called with the row's index when a row is clicked.</param>
    /// <param name="ask">Asks for the page at an offset; the flag chooses its last row when it comes.</param>
    public PagedRows(Scene scene, Transform card, string name, int perPage, float top, float step, float height, float arrowsTop,
        Action<int> pressed, Action<int, bool> ask)
    {
        _perPage = perPage;
        Ask = ask;
        for (int i = 0; i < perPage; i++)
        {
            int index = i;
            var row = Widgets.Button(scene, card, name + i, "", Theme.DialogCard, () => pressed(index), fontSize: 18f, radius: 8f);
            GamesDialog.Row(row, 60f, top + i * step, height);
            var text = Widgets.Label(scene, row.Entity.Transform, "Text", "", 19f, Theme.Text, TextAlign.MiddleLeft, wrap: false, shadow: false);
            text.Stretch();
            text.OffsetMin = new Vector2(14f, 0f);
            text.OffsetMax = new Vector2(-14f, 0f);
            row.Entity.SetActive(false);
            _rows.Add(row);
            _texts.Add(text);
        }
        Widgets.Button(scene, card, "RowsUp_Btn", "▲", Theme.MenuButton, () => Turn(-1), fontSize: 18f)
            .Place(new Vector2(1f, 0f), new Vector2(-100f, arrowsTop), new Vector2(40f, 40f));
        Widgets.Button(scene, card, "RowsDown_Btn", "▼", Theme.MenuButton, () => Turn(1), fontSize: 18f)
            .Place(new Vector2(1f, 0f), new Vector2(-56f, arrowsTop), new Vector2(40f, 40f));
    }

    public Action<int, bool> Ask { get; }
    public IReadOnlyList<UiButton> Rows => _rows;
    public IReadOnlyList<UiText> Texts => _texts;
    /// <summary>The first row's place in the whole list.</summary>
    public int Offset { get; set; }
    /// <summary>The rows in the whole list, as the last page said.</summary>
    public int Total { get; private set; }
    /// <summary>The rows showing.</summary>
    public int Count { get; private set; }
    public int Selected { get; private set; } = -1;

    /// <summary>Hides every row while a page is on its way.</summary>
    public void Clear()
    {
        Count = 0;
        foreach (var r in _rows) r.Entity.SetActive(false);
    }

    /// <summary>Shows a page's lines, <paramref name="total"/> rows in all, with row <paramref name="selected"/> chosen.</summary>
    public void Fill(IReadOnlyList<string> lines, int total, int selected)
    {
        Total = total;
        Count = Math.Min(lines.Count, _rows.Count);
        for (int i = 0; i < _rows.Count; i++)
        {
            _rows[i].Entity.SetActive(i < Count);
            if (i < Count) _texts[i].Text = lines[i];
        }
        Select(Count == 0 ? -1 : Math.Clamp(selected, 0, Count - 1));
    }

    public void Select(int index)
    {
        Selected = index;
        for (int i = 0; i < _rows.Count; i++) _rows[i].Tint = i == index ? Theme.Focus : Theme.DialogCard;
    }

    /// <summary>The page before (negative) or after; nothing past either end.</summary>
    public void Turn(int pages, bool selectLast = false)
    {
        int offset = Offset + pages * _perPage;
        if (offset < 0 || (pages > 0 && offset >= Total)) return;
        Offset = offset;
        Ask(offset, selectLast);
    }

    /// <summary>Moves the choice; past the first or the last row it turns to the page before or after.</summary>
    public void Move(int by)
    {
        if (Count == 0) return;
        int to = Selected + by;
        if (to < 0) Turn(-1, selectLast: true);
        else if (to >= Count) Turn(1);
        else Select(to);
    }

    /// <summary>This frame's move along the rows: up (W, the d-pad) -1, down (S, the d-pad) 1, else 0.</summary>
    public static int RowKeys(InputState input) =>
        input.WasKeyPressed(Key.Up) || input.WasKeyPressed(Key.W) || input.WasButtonPressed(GamepadButton.DpadUp) ? -1
        : input.WasKeyPressed(Key.Down) || input.WasKeyPressed(Key.S) || input.WasButtonPressed(GamepadButton.DpadDown) ? 1 : 0;
}
