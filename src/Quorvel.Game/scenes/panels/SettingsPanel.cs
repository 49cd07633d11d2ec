using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The settings panel, over whatever scene is open (the start panel, a level's pause panel): four
/// pages (sound, display, controls, reading) behind tabs. Mouse, keys and gamepad reach every
/// control: up and down move between rows, left and right change a value (or move along a row),
/// Enter or South presses, Escape or East closes. A change applies at once; the file is written
/// when the panel closes. Controls that share an input are shown, and the panel stays open until
/// the clash is resolved.
/// </summary>
public sealed partial class SettingsPanel : Component
{
    public const string RootName = "Settings Panel";
    public const int SortOrder = 80;

    public enum Page { Sound, Display, Controls, Reading }

    private readonly List<Item> _items = new();
    private readonly List<UiButton> _tabs = new();
    private Entity? _content;
    private UiText? _message;
    private int _focus;
    private Page _page;
    private Capture? _capture;
    private int _captureFrame;
    private GameOptions _options = null!;
    private GameActions _actions = null!;
    private Texts _texts = null!;
    private Vector2 _mouse;
    private readonly NavigationKeys _keys = new();

    /// <summary>One thing the focus can stand on: its button, where it sits, and what left/right does to it.</summary>
    private sealed record Item(UiButton Button, int Row, int Column, Action<int>? Adjust, Entity Glow);

    private sealed record Capture(InputAction Action, bool Pad, UiButton Button);

    /// <summary>The open panel of this scene, or null.</summary>
    public static SettingsPanel? Current(Scene scene) => scene.Find(RootName)?.GetComponent<SettingsPanel>();

    /// <summary>Opens the panel over the scene (once); <paramref name="closed"/> runs when it closes.</summary>
    public static SettingsPanel Open(Scene scene, Action? closed = null)
    {
        if (Current(scene) is { } open) return open;
        var root = scene.CreateEntity(RootName);
        root.AddComponent<UiCanvas>(c => c.SortOrder = SortOrder);
        var veil = Widgets.Panel(scene, root.Transform, "Veil", Theme.Veil, 0f);
        veil.Stretch();
        // The panel takes every key from what lies behind it.
        veil.Modal = true;
        var panel = Widgets.Panel(scene, root.Transform, "Panel_Settings", Theme.MenuCard, Theme.MenuPanelRadius);
        panel.Center(new Vector2(940f, 620f));
        var settings = root.AddComponent<SettingsPanel>(s => s.Closed = closed);
        settings.Build(panel.Entity);
        return settings;
    }

    public Action? Closed { get; set; }
    public Page Showing => _page;
    /// <summary>Whether the panel waits for the key or button to bind.</summary>
    public bool Capturing => _capture != null;

    private Entity? _panel;

    private void Build(Entity panel)
    {
        _panel = panel;
        _options = GameOptions.Of(Core);
        _actions = GameActions.Of(Core);
        _texts = Texts.Of(Core);
        // A mouse that rests where a row appears does not take the focus from the tabs; it does once it moves.
        _mouse = Core.Input.MousePosition;
        var p = panel.Transform;
        Widgets.Label(Scene, p, "Title", _texts.Get("settings.title"), 38f, Theme.Cream)
            .Place(new Vector2(0.5f, 0f), new Vector2(-300f, 18f), new Vector2(600f, 52f));
        var pages = new[] { ("settings.tab.sound", Page.Sound), ("settings.tab.display", Page.Display), ("settings.tab.controls", Page.Controls), ("settings.tab.reading", Page.Reading) };
        for (int i = 0; i < pages.Length; i++)
        {
            var page = pages[i].Item2;
            var tab = Widgets.Button(Scene, p, "Tab_" + page, _texts.Get(pages[i].Item1), Theme.MenuButton, () => ShowPage(page), fontSize: 24f);
            tab.Place(new Vector2(0.5f, 0f), new Vector2(-440f + i * 222f, 80f), new Vector2(210f, 50f));
            _tabs.Add(tab);
        }
        _message = Widgets.Label(Scene, p, "Message", "", 22f, Theme.Warning);
        _message.Place(new Vector2(0.5f, 1f), new Vector2(-440f, -118f), new Vector2(880f, 40f));
        var close = Widgets.Button(Scene, p, "Close_Btn", _texts.Get("settings.close"), Theme.Gold, () => Close(), labelColor: Theme.OnGold, fontSize: 26f);
        close.Place(new Vector2(0.5f, 1f), new Vector2(-120f, -72f), new Vector2(240f, 54f));
        _closeButton = close;
        _content = Widgets.Group(Scene, p, "Content").Entity;
        _content.GetComponent<UiElement>()!.Place(new Vector2(0.5f, 0f), new Vector2(-440f, 148f), new Vector2(880f, 360f));
        ShowPage(Page.Sound);
    }

    private UiButton? _closeButton;

    /// <summary>Shows one page: its rows replace the last page's.</summary>
    public void ShowPage(Page page)
    {
        _page = page;
        _capture = null;
        foreach (var child in _content!.Transform.Children.ToArray()) Scene.Destroy(child.Entity);
        _items.Clear();
        for (int i = 0; i < _tabs.Count; i++)
        {
            _tabs[i].Tint = i == (int)page ? Theme.Gold : Theme.MenuButton;
            _tabs[i].LabelColor = i == (int)page ? Theme.OnGold : Theme.Text;
            int index = i;
            AddItem(_tabs[i], 0, i, d => ShowPage((Page)Math.Clamp(index + d, 0, _tabs.Count - 1)));
        }
        switch (page)
        {
            case Page.Sound: SoundPage(); break;
            case Page.Display: DisplayPage(); break;
            case Page.Controls: ControlsPage(); break;
            case Page.Reading: ReadingPage(); break;
        }
        AddItem(_closeButton!, 99, 0, null);
        ShowClashes();
        // The focus stays on the tab row, on the page's own tab.
        _focus = (int)page;
    }

    private readonly Dictionary<UiButton, Entity> _glows = new();

    private void AddItem(UiButton button, int row, int column, Action<int>? adjust)
    {
        // A button keeps its glow across pages (the tabs and the close button stay).
        if (!_glows.TryGetValue(button, out var glow) || glow.IsDestroyed)
        {
            var image = Widgets.Image(Scene, button.Entity.Transform, "Glow", Theme.Focus.WithAlpha(0.32f), 14f);
            image.Stretch(-4f);
            glow = image.Entity;
            _glows[button] = glow;
        }
        glow.SetActive(false);
        _items.Add(new Item(button, row, column, adjust, glow));
    }

    /// <summary>Applies the options at once; the file is written when the panel closes.</summary>
    private void Changed() => OptionsSetup.Apply(Core, _options);

    protected override void OnFrame()
    {
        var input = Core.Input;
        if (_capture != null)
        {
            if (Clock.FrameCount > _captureFrame) TakeCapture(input);
            return;
        }
        if (input.MousePosition != _mouse)
        {
            _mouse = input.MousePosition;
            for (int i = 0; i < _items.Count; i++) if (_items[i].Button.Hovered) _focus = i;
        }
        var step = _keys.Read(input, Clock.RealDeltaTime);
        if (step.Y != 0f) MoveRow((int)step.Y);
        else if (step.X != 0f)
        {
            var item = _items[_focus];
            if (item.Adjust != null) item.Adjust((int)step.X);
            else MoveColumn((int)step.X);
        }
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter) || input.WasButtonPressed(GamepadButton.South))
            _items[_focus].Button.Click();
        else if (input.WasKeyPressed(Key.Escape) || input.WasButtonPressed(GamepadButton.East))
            Close();
        ShowFocus();
    }

    private void ShowFocus()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Glow.SetActive(i == _focus);
    }

    private void MoveRow(int by)
    {
        var rows = _items.Select(i => i.Row).Distinct().OrderBy(r => r).ToList();
        int row = rows.IndexOf(_items[_focus].Row) + by;
        if (row < 0 || row >= rows.Count) return;
        int column = _items[_focus].Column;
        var next = _items.Select((item, index) => (item, index)).Where(x => x.item.Row == rows[row])
            .OrderBy(x => Math.Abs(x.item.Column - column)).First();
        _focus = next.index;
    }

    private void MoveColumn(int by)
    {
        var here = _items[_focus];
        var next = _items.Select((item, index) => (item, index))
            .Where(x => x.item.Row == here.Row && Math.Sign(x.item.Column - here.Column) == by)
            .OrderBy(x => Math.Abs(x.item.Column - here.Column)).FirstOrDefault();
        if (next.item != null) _focus = next.index;
    }

    /// <summary>Closes the panel and writes the settings; refused, with the reason shown, while two actions share an input.</summary>
    public bool Close()
    {
        if (_actions.Clashes().Count > 0)
        {
            ShowClashes(_texts.Get("settings.resolveFirst"));
            return false;
        }
        _options.TakeBindings(_actions);
        _options.Save(Core.Log);
        Scene.Destroy(Entity);
        Closed?.Invoke();
        // The menu shows a new language at once: it is built again in it. A level keeps its run and shows it from the next scene on.
        if (LanguageChanged && Level.Catalogue.LevelCatalog.Has(Scene, Level.Catalogue.LevelTrait.Menu)) Core.LoadScene(Scene.Id);
        return true;
    }
}
