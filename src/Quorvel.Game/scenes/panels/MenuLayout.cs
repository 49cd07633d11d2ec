using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Where the menu's panels stand (laid out for 1280 × 720): every panel is a card at the same top
/// left corner below the title, none wider than <see cref="AreaWidth"/>, so the character on the
/// podium always stands free to the right. The helpers make the pieces the panels share.
/// </summary>
public static class MenuLayout
{
    public const float PanelX = 56f, PanelY = 188f;
    /// <summary>The widest a panel may be; the camera keeps the character right of it.</summary>
    public const float AreaWidth = 680f, AreaHeight = 468f;
    public const float Pad = 24f, Gap = 12f;

    /// <summary>The menu's focus layers: the panels, the questions over them, the publisher's pop-ups on top.</summary>
    public const int PanelLayer = 0, QuestionLayer = 1, PopupLayer = 2;

    /// <summary>A card of the menu at the panels' corner.</summary>
    public static UiPanel Card(Scene scene, Transform canvas, string name, float width, float height)
    {
        var card = Widgets.Panel(scene, canvas, name, Theme.MenuPanel, Theme.MenuPanelRadius);
        card.Place(Vector2.Zero, new Vector2(PanelX, PanelY), new Vector2(width, height));
        return card;
    }

    /// <summary>The panel's title in its top left corner, with room for a line on its right.</summary>
    public static UiText Title(Scene scene, Transform card, string text, float width)
    {
        var title = Widgets.Label(scene, card, "Title", text, 30f, Theme.Cream, TextAlign.MiddleLeft, wrap: false);
        title.Place(Vector2.Zero, new Vector2(Pad + 2f, 14f), new Vector2(width - 2f * Pad, 44f));
        return title;
    }

    /// <summary>A heading over a group of buttons.</summary>
    public static UiText Heading(Scene scene, Transform parent, string name, string text, Vector2 at, float width) =>
        (UiText)Widgets.Label(scene, parent, name, text, 20f, Theme.Heading, TextAlign.MiddleLeft, wrap: false).Place(Vector2.Zero, at, new Vector2(width, 28f));

    /// <summary>A button that goes back one panel; the back key does the same through the back-key tracker.</summary>
    public static MenuButton Back(Scene scene, Transform card, string name, Vector2 at, Action click, string keyHint) =>
        Widgets.CardButton(scene, card, name, at, new Vector2(150f, 48f), Theme.BackButton,
            Platform.Language.Texts.Of(scene.Core).Get("menu.back"), "", keyHint, Key.None, click, mainSize: 22f);

    /// <summary>A veil over the whole menu with a card in its middle: a question that waits for an answer.</summary>
    public static (UiPanel Veil, UiPanel Card) Modal(Scene scene, Transform canvas, string name, Vector2 size)
    {
        var veil = Widgets.Panel(scene, canvas, name, Theme.Veil, 0f);
        veil.Stretch();
        var card = Widgets.Panel(scene, veil.Entity.Transform, name + "_Card", Theme.MenuCard, Theme.CardRadius);
        card.Center(size);
        return (veil, card);
    }
}
