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
/// One of the level pages: its levels (the catalogue's rows of the page) as tiles (four a row, each with its number key), three
/// picture cards below them that open the special levels' and promoted games' panels, the arrow
/// to the other page, the back button and a line that says why a locked level cannot start.
/// </summary>
public sealed class LevelPagePanel
{
    private const float TileHeight = 84f, CardHeight = 128f, Width = MenuLayout.AreaWidth;

    /// <summary>A picture card: its name, its text key, its picture and the operation it opens.</summary>
    public readonly record struct Card(string Name, string TextKey, Func<Texture> Picture, Action<GUIController> Open);

    public Entity Panel { get; private init; } = null!;
    public IReadOnlyList<MenuButton> Buttons { get; private init; } = null!;
    /// <summary>The faces of the tiles whose level has an unlock key, by level id.</summary>
    public IReadOnlyDictionary<int, UiImage> Greyable { get; private init; } = null!;

    public static readonly Card[] FirstPageCards =
    {
        new("Pellith_Card", "menu.card.pellith", PromoArt.Pellith, g => g.Open_Pellith()),
        new("Birthday_Card", "menu.card.birthday", PromoArt.Birthday, g => g.Open_Birthday()),
        new("Mazecraft_Card", "menu.card.mazecraft", PromoArt.Mazecraft, g => g.Open_Mazecraft()),
    };

    public static readonly Card[] SecondPageCards =
    {
        new("Random_Card", "menu.card.random", PromoArt.Random, g => g.Open_Random()),
        new("Drennic_Card", "menu.card.drennic", PromoArt.Drennic, g => g.Open_Drennic()),
        new("Sollark_Card", "menu.card.sollark", PromoArt.Sollark, g => g.Open_Sollark()),
    };

    /// <summary>The picture cards of <paramref name="page"/>.</summary>
    public static Card[] CardsOf(int page) => page switch { 1 => FirstPageCards, 2 => SecondPageCards, _ => Array.Empty<Card>() };

    /// <param name="pages">How many level pages the menu has, for the page's number.</param>
    public static LevelPagePanel Build(Scene scene, Transform canvas, GUIController gui, string name, int page, int pages, IReadOnlyList<LevelInfo> playable)
    {
        var tiles = LevelTable.Of(scene.Core).OnPage(page);
        var cards = CardsOf(page);
        var texts = Texts.Of(scene.Core);
        var buttons = new List<MenuButton>();
        var greyable = new Dictionary<int, UiImage>();
        const float pad = MenuLayout.Pad, gap = MenuLayout.Gap;
        float inner = Width - 2f * pad;
        var card = MenuLayout.Card(scene, canvas, name, Width, MenuLayout.AreaHeight);
        var c = card.Entity.Transform;
        MenuLayout.Title(scene, c, texts.Get("menu.page.title"), Width);
        Widgets.Label(scene, c, "PageNumber", string.Format(CultureInfo.InvariantCulture, texts.Get("menu.page.number"), page, pages), 20f, Theme.Heading, TextAlign.MiddleRight, wrap: false)
            .Place(new Vector2(1f, 0f), new Vector2(-pad - 120f, 14f), new Vector2(120f, 44f));

        var view = card.Entity.AddComponent<LevelPage>(v => v.gui = gui);
        float tileWidth = (inner - 3f * gap) / 4f;
        for (int i = 0; i < tiles.Count; i++)
        {
            var level = tiles[i];
            int column = i % 4, row = i / 4;
            var at = new Vector2(pad + column * (tileWidth + gap), 66f + row * (TileHeight + gap));
            string number = (i + 1).ToString(CultureInfo.InvariantCulture);
            var b = LevelTile(scene, c, $"Level_{level.Id}_Btn", at, new Vector2(tileWidth, TileHeight), page == 1 ? Theme.MenuButton : SecondSeries,
                number, TileName(MenuInterface.LabelOf(texts, level)), Key.Digit1 + i, () => gui.PressLevel(level), out var face);
            if (level.UnlockKey != null) greyable.Add(level.Id, face);
            // A level whose scene is not built yet cannot be pressed; its tile says it is coming.
            bool available = playable.Contains(level);
            if (!available) b.Button.Interactable = false;
            view.Add(b, level, available);
            buttons.Add(b);
        }

        float cardsTop = 66f + 2f * (TileHeight + gap) + 6f;
        float cardWidth = (inner - 2f * gap) / 3f;
        for (int i = 0; i < cards.Length; i++)
        {
            var open = cards[i].Open;
            buttons.Add(PictureCard(scene, c, cards[i].Name, new Vector2(pad + i * (cardWidth + gap), cardsTop), new Vector2(cardWidth, CardHeight),
                texts.Get(cards[i].TextKey), cards[i].Picture(), () => open(gui)));
        }

        float bottom = cardsTop + CardHeight + 18f;
        buttons.Add(MenuLayout.Back(scene, c, name + "_Back_Btn", new Vector2(pad, bottom), gui.Exit_ChooseLevels, texts.Get("menu.escKey")));
        var hint = Widgets.Label(scene, c, "Hint", texts.Get("menu.page.hint"), 17f, Theme.SubText, TextAlign.MiddleCenter);
        hint.Place(Vector2.Zero, new Vector2(pad + 160f, bottom), new Vector2(inner - 2f * 160f - 20f, 48f));
        view.hint = hint;
        view.restingHint = hint.Text;
        view.lockedHintFormat = texts.Get("menu.page.lockedHint");
        view.bestFormat = texts.Get("menu.page.best");
        view.medalNames = TrialTexts.MedalNames(texts);
        view.medalFormat = texts.Get("menu.page.medal");
        view.newText = texts.Get("menu.page.new");
        view.lockedText = texts.Get("menu.locked");
        view.soonText = texts.Get("menu.page.soon");

        bool first = page == 1;
        var arrow = Widgets.CardButton(scene, c, first ? "Arrow_Right_Btn" : "Arrow_Left_Btn", new Vector2(Width - pad - 180f, bottom), new Vector2(180f, 48f),
            Theme.MenuButton, first ? texts.Get("menu.page.next") + "  ›" : "‹  " + texts.Get("menu.page.previous"), "",
            first ? "→" : "←", Key.None, first ? gui.Arrow_Right : gui.Arrow_Left, mainSize: 21f);
        buttons.Add(arrow);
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
        glow.Stretch(-5f);
        face = Widgets.Image(scene, slot.Entity.Transform, "Face", color, 14f);
        face.Stretch();
        var button = Widgets.Button(scene, slot.Entity.Transform, "Button", "", Color.White.WithAlpha(0f), click, radius: 14f, shortcut: key);
        button.Stretch();
        var f = button.Entity.Transform;
        var big = Widgets.Label(scene, f, "Number", number, 30f, Theme.Cream, TextAlign.MiddleLeft, wrap: false);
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
        band.Span(new Vector2(0f, 0.76f), Vector2.One);
        band.OffsetMin = new Vector2(6f, 0f);
        band.OffsetMax = new Vector2(-6f, -6f);
        var main = Widgets.Label(scene, band.Entity.Transform, "Main", label, 19f, Theme.Cream, TextAlign.MiddleCenter, wrap: false);
        main.Stretch();
        // The card has no second line; the slot stays for the layout's sake, hidden.
        var sub = Widgets.Label(scene, button.Entity.Transform, "Sub", "", 14f);
        sub.Span(Vector2.Zero, Vector2.Zero);
        sub.Entity.SetActive(false);
        return new MenuButton { Slot = slot.Entity, Glow = glow.Entity, Button = button, Main = main, Sub = sub, BaseTint = Color.White };
    }
}
