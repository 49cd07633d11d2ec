using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Menu;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Services;

namespace Quorvel.Game.Scenes;

/// <summary>
/// One of the level pages, one for each page of the catalogue: its levels (the catalogue's rows of
/// the page) as tiles (four a row, each with its number key), below them the picture cards of
/// the panels that open from it (the special levels' and the promoted games'), the arrows to the
/// pages before and after it, the back button and a line that says why a locked level cannot start.
/// </summary>
public sealed class LevelPagePanel
{
    /// <summary>
    /// The heights fit closely: the bottom row starts at 410 and ends at 458 of the area's 468.
    /// TileHeight counts twice, so each unit added to it uses two of the ten left.
    /// </summary>
    private const float TileHeight = 84f, CardHeight = 128f, Width = MenuLayout.AreaWidth;

    public Entity Panel { get; private init; } = null!;
    public IReadOnlyList<MenuButton> Buttons { get; private init; } = null!;
    /// <summary>The faces of the tiles whose level has an unlock key, by level id.</summary>
    public IReadOnlyDictionary<int, UiImage> Greyable { get; private init; } = null!;

    /// <summary>A level page as its row of the menu's panel table builds it: its tiles' faces go to the controller, which greys them.</summary>
    public static Entity Build(PanelBuild b)
    {
        var pages = b.Table.Pages;
        int number = 1;
        for (int i = 0; i < pages.Count; i++) if (ReferenceEquals(pages[i], b.Row)) number = i + 1;
        var cards = b.Table.Under(b.Row).Where(r => r.Card != null).ToArray();
        var page = Build(b.Scene, b.Canvas, b.Gui, b.Row, number, pages.Count, cards, b.Playable);
        b.AddButtons(page.Buttons, MenuLayout.PanelLayer);
        foreach (var (id, face) in page.Greyable) b.Gui.LevelFaces[id] = face;
        return page.Panel;
    }

    /// <param name="number">The page's place among the level pages, counted from 1.</param>
    /// <param name="pages">How many level pages the menu has, for the page's number and its arrows.</param>
    /// <param name="cards">The panels that open from the page by their picture cards.</param>
    private static LevelPagePanel Build(Scene scene, Transform canvas, GUIController gui, MenuPanel row, int number, int pages,
        IReadOnlyList<MenuPanel> cards, IReadOnlyList<LevelInfo> playable)
    {
        string name = row.Name;
        var tiles = LevelTable.Of(scene.Core).OnPage(row.Page);
        var texts = Texts.Of(scene.Core);
        var buttons = new List<MenuButton>();
        var greyable = new Dictionary<int, UiImage>();
        const float pad = MenuLayout.Pad, gap = MenuLayout.Gap;
        float inner = Width - 2f * pad;
        var card = MenuLayout.Card(scene, canvas, name, Width, MenuLayout.AreaHeight);
        var c = card.Entity.Transform;
        MenuLayout.Title(scene, c, texts.Get("menu.page.title"), Width);
        Widgets.Label(scene, c, "PageNumber", string.Format(CultureInfo.InvariantCulture, texts.Get("menu.page.number"), number, pages), 20f, Theme.Heading, TextAlign.MiddleRight, wrap: false)
            .Place(new Vector2(1f, 0f), new Vector2(-pad - 120f, 14f), new Vector2(120f, 44f));

        var view = card.Entity.AddComponent<LevelPage>(v => v.gui = gui);
        float tileWidth = (inner - 3f * gap) / 4f;
        for (int i = 0; i < tiles.Count; i++)
        {
            var level = tiles[i];
            int column = i % 4, line = i / 4;
            var at = new Vector2(pad + column * (tileWidth + gap), 66f + line * (TileHeight + gap));
            string digit = (i + 1).ToString(CultureInfo.InvariantCulture);
            var b = LevelTile(scene, c, $"Level_{level.Id}_Btn", at, new Vector2(tileWidth, TileHeight), number == 1 ? Theme.MenuButton : SecondSeries,
                digit, TileName(MenuInterface.LabelOf(texts, level)), Key.Digit1 + i, () => gui.PressLevel(level), out var face);
            if (level.UnlockKey != null) greyable.Add(level.Id, face);
            // A level whose scene is not built yet cannot be pressed; its tile says it is coming.
            bool available = playable.Contains(level);
            if (!available) b.Button.Interactable = false;
            view.Add(b, level, available);
            buttons.Add(b);
        }

        float cardsTop = 66f + 2f * (TileHeight + gap) + 6f;
        int across = Math.Max(3, cards.Count);
        float cardWidth = (inner - (across - 1) * gap) / across;
        for (int i = 0; i < cards.Count; i++)
        {
            var panel = cards[i];
            var face = panel.Card!;
            buttons.Add(PictureCard(scene, c, face.Name, new Vector2(pad + i * (cardWidth + gap), cardsTop), new Vector2(cardWidth, CardHeight),
                texts.Get(face.TextKey), face.Picture(), () => gui.OpenPanel(panel)));
        }

        float bottom = cardsTop + CardHeight + 18f;
        buttons.Add(MenuLayout.Back(scene, c, name + "_Back_Btn", new Vector2(pad, bottom), gui.Exit_ChooseLevels, texts.Get("menu.escKey")));
        // The arrows at the bottom right: the next page's, and left of it the page before's (on the first two pages, the design's names).
        bool next = number < pages, previous = number > 1;
        const float arrowWidth = 180f;
        float arrowsWidth = (next ? arrowWidth : 0f) + (previous ? arrowWidth : 0f) + (next && previous ? gap : 0f);
        var hint = Widgets.Label(scene, c, "Hint", texts.Get("menu.page.hint"), 17f, Theme.SubText, TextAlign.MiddleCenter);
        hint.Place(Vector2.Zero, new Vector2(pad + 160f, bottom), new Vector2(inner - 160f - Math.Max(arrowWidth, arrowsWidth), 48f));
        view.hint = hint;
        view.restingHint = hint.Text;
        view.lockedHintFormat = texts.Get("menu.page.lockedHint");
        view.bestFormat = texts.Get("menu.page.best");
        view.medalNames = TrialTexts.MedalNames(texts);
        view.medalFormat = texts.Get("menu.page.medal");
        view.newText = texts.Get("menu.page.new");
        view.lockedText = texts.Get("menu.locked");
        view.soonText = texts.Get("menu.page.soon");

        float arrowX = Width - pad - arrowsWidth;
        if (previous)
        {
            int to = number - 1;
            buttons.Add(Widgets.CardButton(scene, c, number == 2 ? "Arrow_Left_Btn" : "Arrow_Left_Btn_" + number, new Vector2(arrowX, bottom), new Vector2(arrowWidth, 48f),
                Theme.MenuButton, "‹  " + texts.Get(number == 2 ? "menu.page.previous" : "menu.page.earlier"), "", "←", Key.None, () => gui.PageLeft(to), mainSize: 21f));
            arrowX += arrowWidth + gap;
        }
        if (next)
        {
            int to = number + 1;
            buttons.Add(Widgets.CardButton(scene, c, number == 1 ? "Arrow_Right_Btn" : "Arrow_Right_Btn_" + number, new Vector2(arrowX, bottom), new Vector2(arrowWidth, 48f),
                Theme.MenuButton, texts.Get("menu.page.next") + "  ›", "", "→", Key.None, () => gui.PageRight(to), mainSize: 21f));
        }
        card.Entity.SetActive(false);
        return new LevelPagePanel { Panel = card.Entity, Buttons = buttons, Greyable = greyable };
    }

    private static readonly Color SecondSeries = new(0.16f, 0.27f, 0.36f);

    /// <summary>Where the tile of place <paramref name="index"/> (0 to 7, four a row) lies on a page's card: its corner and size.</summary>
    public static (Vector2 At, Vector2 Size) TileSlot(int index)
    {
        const float pad = MenuLayout.Pad, gap = MenuLayout.Gap;
        float tileWidth = (Width - 2f * pad - 3f * gap) / 4f;
        return (new Vector2(pad + index % 4 * (tileWidth + gap), 66f + index / 4 * (TileHeight + gap)), new Vector2(tileWidth, TileHeight));
    }

    /// <summary>A level's name on its tile, without a number of its own in front (the tile shows one).</summary>
    private static string TileName(string label)
    {
        // Only digits followed by a dot and a space are cut: "12. Name" becomes "Name", while "Mr.
        // Name" and ". Name" stay whole, the latter because dot must be above 0.
        int dot = label.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 && label[..dot].All(char.IsAsciiDigit) ? label[(dot + 2)..] : label;
    }

    /// <summary>
    /// A level tile: its face (the picture that greying tints) under a clear button, the level's
    /// number large, its name and a line for the best time or the lock.
    /// </summary>
    private static MenuButton LevelTile(Scene scene, Transform parent, string name, Vector2 at, Vector2 size, Color color,
        string number, string label, Key key, Action click, out UiImage face)
    {
        var slot = Widgets.Group(scene, parent, name);
        slot.Place(Vector2.Zero, at, size);
        var glow = Widgets.Panel(scene, slot.Entity.Transform, "Glow", Theme.Focus, 19f, blocksClicks: false);
        // The margin of -5 takes the glow five units past the slot on each side, and its radius of
        // 19 is the face's 14 plus those five.
        glow.Stretch(-5f);
        face = Widgets.Image(scene, slot.Entity.Transform, "Face", color, 14f);
        face.Stretch();
        var button = Widgets.Button(scene, slot.Entity.Transform, "Button", "", Color.White.WithAlpha(0f), click, radius: 14f, shortcut: key);
        button.Stretch();
        var f = button.Entity.Transform;
        var big = Widgets.Label(scene, f, "Number", number, 30f, Theme.Cream, TextAlign.MiddleLeft, wrap: false);
        // Spans are fractions of the tile, which the offsets then trim in units. Number and name
        // share the upper 62 percent; the Sub line has the lower 38 percent, about 32 of 84.
        big.Span(Vector2.Zero, new Vector2(0.3f, 0.62f));
        big.OffsetMin = new Vector2(12f, 4f);
        var main = Widgets.Label(scene, f, "Main", label, 17f, Color.White, TextAlign.MiddleLeft);
        main.Span(new Vector2(0.26f, 0f), new Vector2(1f, 0.62f));
        main.OffsetMin = new Vector2(0f, 4f);
        main.OffsetMax = new Vector2(-8f, 0f);
        var sub = Widgets.Label(scene, f, "Sub", "", 14f, Theme.SubText, TextAlign.MiddleLeft, wrap: false);
        sub.Span(new Vector2(0f, 0.62f), Vector2.One);
        sub.OffsetMin = new Vector2(12f, 0f);
        sub.OffsetMax = new Vector2(-6f, -6f);
        return new MenuButton { Slot = slot.Entity, Glow = glow.Entity, Button = button, Main = main, Sub = sub, KeyHint = big, BaseTint = color };
    }

    /// <summary>A card with a picture filling it and its name on a dark band along the bottom.</summary>
    public static MenuButton PictureCard(Scene scene, Transform parent, string name, Vector2 at, Vector2 size, string label, Texture picture, Action click)
    {
        var slot = Widgets.Group(scene, parent, name);
        slot.Place(Vector2.Zero, at, size);
        var glow = Widgets.Panel(scene, slot.Entity.Transform, "Glow", Theme.Focus, 19f, blocksClicks: false);
        glow.Stretch(-5f);
        var art = Widgets.Image(scene, slot.Entity.Transform, "Picture", Color.White, 14f, picture);
        art.Stretch();
        var button = Widgets.Button(scene, slot.Entity.Transform, "Button", "", Color.White.WithAlpha(0f), click, radius: 14f);
        button.Stretch();
        var band = Widgets.Panel(scene, button.Entity.Transform, "Band", new Color(0.02f, 0.05f, 0.04f, 0.72f), 10f, blocksClicks: false);
        // The band covers the lowest 24 percent of the card, about 31 of 128, less a margin of 6
        // at the sides and the bottom.
        band.Span(new Vector2(0f, 0.76f), Vector2.One);
        band.OffsetMin = new Vector2(6f, 0f);
        band.OffsetMax = new Vector2(-6f, -6f);
        var main = Widgets.Label(scene, band.Entity.Transform, "Main", label, 19f, Theme.Cream, TextAlign.MiddleCenter, wrap: false);
        main.Stretch();
        // The card has no second line; the slot stays for the layout's sake, hidden.
        var sub = Widgets.Label(scene, button.Entity.Transform, "Sub", "", 14f);
        sub.Span(Vector2.Zero, Vector2.Zero);
        sub.Entity.SetActive(false);
        // White as BaseTint leaves the picture its own colours, and KeyHint is left unset because
        // a card has no key.
        return new MenuButton { Slot = slot.Entity, Glow = glow.Entity, Button = button, Main = main, Sub = sub, BaseTint = Color.White };
    }
}
