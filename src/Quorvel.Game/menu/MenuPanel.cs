using Quorvel.Engine.Core;
using Quorvel.Engine.Rendering;

namespace Quorvel.Game.Menu;

/// <summary>
/// One panel of the menu, its row of the panel table (<see cref="MenuPanelTable"/>): its object's
/// name, the panel it opens from and closes back to, its place for the back key, the analytics
/// screen and the host calls of its opening and closing, the interface controller's fixed names
/// of the two, the card that opens it from a level page, what the back key does while it is in
/// front, and its builder. The interface controller opens and closes a panel from its row alone
/// (<see cref="GUIController.OpenPanel(MenuPanel)"/>, <see cref="GUIController.ClosePanel(MenuPanel)"/>).
/// </summary>
/// <param name="Name">Its object's name; the interface controller knows its object by it ("Panel_Rate").</param>
public sealed record MenuPanel(string Name)
{
    /// <summary>The panel it opens in place of and closes back to; null for one that stands over the others (the start panel, the controls choice).</summary>
    public string? Parent { get; init; }

    /// <summary>The design's name of its place, as the back-key tracker's flags and reports know it; None for a panel the design has no name for.</summary>
    public MenuLocation Location { get; init; }

    /// <summary>
    /// Whether opening it puts it in front for the back key. The credits do not: while they
    /// show, the panel beneath stays in front. A panel that keeps the keys to itself (a dialog
    /// over the menu) neither.
    /// </summary>
    public bool Tracked { get; init; } = true;

    /// <summary>The analytics screen its opening logs.</summary>
    public string? Screen { get; init; }

    /// <summary>The host methods its opening and its closing call.</summary>
    public string? OpenHost { get; init; }
    public string? CloseHost { get; init; }

    /// <summary>The interface controller's fixed names of its opening and its closing ("Open_Rate", "Exit_Rate"); null where it has none.</summary>
    public string? OpenOperation { get; init; }
    public string? CloseOperation { get; init; }

    /// <summary>Further objects that show and hide with it, after it ("Panel_CreditsImage").</summary>
    public IReadOnlyList<string> Also { get; init; } = Array.Empty<string>();

    /// <summary>Fills it once it shows, before its place is reported (the best times' lines).</summary>
    public Action<GUIController>? Fill { get; init; }

    /// <summary>What the back key does while it is in front; null: it closes the panel, back to its parent.</summary>
    public Action<GUIController>? Back { get; init; }

    /// <summary>For a level page: the catalogue's page number whose levels it shows; 0 for every other panel.</summary>
    public int Page { get; init; }

    /// <summary>The picture card that opens it from its parent, a level page; null when it has none.</summary>
    public PanelCard? Card { get; init; }

    /// <summary>Whether it stands over the publisher's pop-ups, built after them (the controls choice).</summary>
    public bool OverPopups { get; init; }

    /// <summary>Builds its hidden objects and returns the panel's own; null for a row without objects of its own.</summary>
    public Func<PanelBuild, Entity>? Build { get; init; }

    /// <summary>Whether it is one of the level pages.</summary>
    public bool IsPage => Page > 0;
}

/// <summary>A picture card on a level page that opens a panel: its slot's name, its text key and its picture.</summary>
public sealed record PanelCard(string Name, string TextKey, Func<Texture> Picture);
