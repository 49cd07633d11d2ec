using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Menu;

/// <summary>
/// A level page's texts: when the page opens, each tile says its best time, that it is not
/// finished yet, or that it is locked; while a locked tile has the mouse or the focus, the line
/// under the tiles says which level to finish first. A press on a locked tile does nothing.
/// </summary>
public sealed class LevelPage : Component
{
    public GUIController? gui;
    public UiText? hint;
    public string restingHint = "";
    public string lockedHintFormat = "{0}";
    public string bestFormat = "{0}";
    public string newText = "";
    public string lockedText = "";
    public string soonText = "";
    /// <summary>The medals' names by medal, and how one joins the best time ("{0} · {1}"); without names no medal shows.</summary>
    public string[] medalNames = Array.Empty<string>();
    public string medalFormat = "{0} · {1}";

    private readonly List<MenuButton> _tiles = new();
    private readonly List<LevelInfo> _levels = new();
    private readonly List<bool> _available = new();
    /// <summary>Per tile, the line to show while it has the mouse or focus; null when it is open.</summary>
    private readonly List<string?> _lockedHints = new();
    private MenuFocus? _focus;

    public void Add(MenuButton tile, LevelInfo level, bool available = true)
    {
        _tiles.Add(tile);
        _levels.Add(level);
        _available.Add(available);
        _lockedHints.Add(null);
    }

    protected override void OnSceneStart() => _focus = Scene.FindComponent<MenuFocus>(includeInactive: true);

    protected override void OnEnable()
    {
        var prefs = Core.Services.Get<PrefStore>();
        if (prefs == null) return;
        for (int i = 0; i < _tiles.Count; i++)
        {
            var level = _levels[i];
            bool open = level.IsUnlocked(prefs);
            string best = ClockText.BestOf(level, prefs);
            string line = !_available[i] ? soonText : !open ? lockedText : best.Length > 0 ? string.Format(CultureInfo.InvariantCulture, bestFormat, best) : newText;
            // The best medal the stored best time earns, after it.
            var medal = best.Length > 0 && open ? MedalBook.Of(Core).BestOf(level, prefs) : Medal.None;
            if (medal != Medal.None && (int)medal < medalNames.Length) line = string.Format(CultureInfo.InvariantCulture, medalFormat, line, medalNames[(int)medal]);
            _tiles[i].Sub.Text = line;
            _lockedHints[i] = open ? null : string.Format(CultureInfo.InvariantCulture, lockedHintFormat, PreviousName(level));
        }
        if (hint != null) hint.Text = restingHint;
        // A mouse resting where it was when the page opened points at nothing yet: the focus speaks.
        _mouse = Core.Input.MousePosition;
        _byMouse = false;
        _lastFocused = null;
    }

    private System.Numerics.Vector2 _mouse;
    private bool _byMouse;
    private UiButton? _lastFocused;

    protected override void OnFrame()
    {
        if (hint == null) return;
        string text = restingHint;
        var focused = _focus?.Focused;
        // Whichever moved last speaks: the mouse, or the focus (the arrows, the pad).
        var mouse = Core.Input.MousePosition;
        if (mouse != _mouse) { _mouse = mouse; _byMouse = true; }
        if (!ReferenceEquals(focused, _lastFocused)) { _lastFocused = focused; _byMouse = false; }
        for (int i = 0; i < _tiles.Count; i++)
        {
            var button = _tiles[i].Button;
            bool pointed = _byMouse ? button.Hovered : button == focused;
            if (pointed)
            {
                if (_lockedHints[i] is { } locked) text = locked;
                break;
            }
        }
        if (!ReferenceEquals(hint.Text, text)) hint.Text = text;
    }

    /// <summary>The name of the level whose best time opens <paramref name="level"/>.</summary>
    private string PreviousName(LevelInfo level)
    {
        var before = level.UnlockAfter;
        if (before == null) return "";
        for (int i = 0; i < _levels.Count; i++)
            if (_levels[i] == before) return _tiles[i].Main.Text;
        return before.SceneName;
    }
}
