using Quorvel.Engine.Core;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Menu;

/// <summary>
/// What a panel's builder is handed: the scene, the menu's canvas, the interface controller, the
/// panel's row and the whole table, the levels that can be played, and where its buttons join
/// the keyboard's order. The panels built before it can be found by name.
/// </summary>
public sealed class PanelBuild
{
    private readonly Action<IEnumerable<MenuButton>, int> _addButtons;

    public PanelBuild(Scene scene, Transform canvas, GUIController gui, MenuPanelTable table, IReadOnlyList<LevelInfo> playable,
        Action<IEnumerable<MenuButton>, int> addButtons)
    {
        Scene = scene;
        Canvas = canvas;
        Gui = gui;
        Table = table;
        Playable = playable;
        _addButtons = addButtons;
        Row = null!;
    }

    private PanelBuild(PanelBuild of, MenuPanel row)
        : this(of.Scene, of.Canvas, of.Gui, of.Table, of.Playable, of._addButtons) => Row = row;

    public Scene Scene { get; }
    public Transform Canvas { get; }
    public GUIController Gui { get; }
    public MenuPanelTable Table { get; }
    /// <summary>The hand-built levels that have a scene; the others' tiles say they are coming.</summary>
    public IReadOnlyList<LevelInfo> Playable { get; }
    /// <summary>The row being built.</summary>
    public MenuPanel Row { get; }

    /// <summary>The same context for the row <paramref name="row"/>.</summary>
    public PanelBuild For(MenuPanel row) => new(this, row);

    /// <summary>Adds buttons to the keyboard's order on <paramref name="layer"/> (0 the panels, 1 the questions, 2 the pop-ups).</summary>
    public void AddButtons(IEnumerable<MenuButton> buttons, int layer = 0) => _addButtons(buttons, layer);

    /// <summary>Opens the row's panel from its parent, as its card does.</summary>
    public void Open() => Gui.OpenPanel(Row);

    /// <summary>Closes the row's panel, back to its parent, as its back button does.</summary>
    public void Close() => Gui.ClosePanel(Row);

    /// <summary>The object of a panel built before this one; null when it is not built.</summary>
    public Entity? Panel(string name) => Gui.PanelObject(name);
}
