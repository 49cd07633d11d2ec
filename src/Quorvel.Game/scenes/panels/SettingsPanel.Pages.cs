using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Options;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>The settings panel's four pages: each row is a label with its control.</summary>
public sealed partial class SettingsPanel
{
    /// <summary>
    /// Six rows take 6 * 50 + 5 * 8 = 340, which fits the 360 high content area; a seventh would
    /// not.
    /// </summary>
    private const float RowHeight = 50f;
    private const float RowGap = 8f;
    /// <summary>
    /// Filled by ControlsPage and read by ShowBindings, which needs the widgets again after each
    /// change of binding.
    /// </summary>
    private readonly Dictionary<InputAction, (UiButton Key, UiButton Pad, UiText Label)> _bindingRows = new();

    /// <summary>
    /// Usable only once Build has created the content entity.
    /// </summary>
    private Transform Content => _content!.Transform;

    /// <summary>
    /// Rows count from 1 because row 0 of the focus order is the tab bar. Row 1 sits at 0 and row 3
    /// at 2 * 58 = 116.
    /// </summary>
    private float Top(int row) => (row - 1) * (RowHeight + RowGap);

    private void RowLabel(int row, string key, float x = 0f, float width = 420f, float height = RowHeight, float size = 24f) =>
        Widgets.Label(Scene, Content, "Label_" + key, _texts.Get(key), size, Theme.Text, TextAlign.MiddleLeft, wrap: false)
            .Place(Vector2.Zero, new Vector2(x + 16f, Top(row)), new Vector2(width - 16f, height));

    private void SliderRow(int row, string label, int value, Action<int> set)
    {
        RowLabel(row, label);
        // The value beside the slider, as it moves.
        var number = Widgets.Label(Scene, Content, "Value_" + label, Percent(value), 22f, Theme.Text, TextAlign.MiddleRight, wrap: false);
        number.Place(Vector2.Zero, new Vector2(780f, Top(row)), new Vector2(80f, RowHeight));
        UiSlider? slider = null;
        slider = Widgets.Slider(Scene, Content, "Slider_" + label, value / 100f, v =>
        {
            int percent = (int)MathF.Round(v * 100f);
            number.Text = Percent(percent);
            set(percent);
            Changed();
        });
        slider.Entity.GetComponent<UiElement>()!.Place(Vector2.Zero, new Vector2(440f, Top(row)), new Vector2(330f, RowHeight));
        AddItem(slider.hit!, row, 0, d => slider.Step(d));
    }

    /// <summary>
    /// The toggle carries its own label and spans the full row. With no adjust action, left and
    /// right find no neighbour in the row and do nothing; only a press flips it.
    /// </summary>
    private void ToggleRow(int row, string label, bool value, Action<bool> set)
    {
        var toggle = Widgets.Toggle(Scene, Content, "Toggle_" + label, _texts.Get(label), value, v =>
        {
            set(v);
            Changed();
        });
        toggle.button!.Place(Vector2.Zero, new Vector2(0f, Top(row)), new Vector2(860f, RowHeight));
        AddItem(toggle.button, row, 0, null);
    }

    /// <summary>A value chosen from a short list: a press or right steps on, left steps back.</summary>
    private void ChoiceRow<T>(int row, string label, T[] values, T current, Func<T, string> name, Action<T> set)
    {
        RowLabel(row, label);
        // A current value that is not in the list gives -1, which becomes the first entry. The
        // stored option itself stays as it is until the player steps.
        int index = Math.Max(0, Array.IndexOf(values, current));
        UiButton? button = null;
        void Step(int by)
        {
            // Adding the length keeps a step left from going negative: with 4 values, 0 - 1 + 4 =
            // 3 wraps to the last, and 3 + 1 + 4 = 8 wraps to 0.
            index = (index + by + values.Length) % values.Length;
            button!.Label = name(values[index]);
            set(values[index]);
            Changed();
        }
        button = Widgets.Button(Scene, Content, "Choice_" + label, name(values[index]), Theme.MenuButton, () => Step(1), fontSize: 24f);
        button.Place(Vector2.Zero, new Vector2(440f, Top(row)), new Vector2(420f, RowHeight));
        AddItem(button, row, 0, Step);
    }

    private void SoundPage()
    {
        SliderRow(1, "settings.masterVolume", _options.MasterVolume, v => _options.MasterVolume = v);
        SliderRow(2, "settings.musicVolume", _options.MusicVolume, v => _options.MusicVolume = v);
        SliderRow(3, "settings.effectsVolume", _options.EffectsVolume, v => _options.EffectsVolume = v);
    }

    private void DisplayPage()
    {
        ToggleRow(1, "settings.fullscreen", _options.Fullscreen, v => _options.Fullscreen = v);
        ToggleRow(2, "settings.vsync", _options.VSync, v => _options.VSync = v);
        ChoiceRow(3, "settings.frameRateCap", GameOptions.FrameRateCaps, _options.FrameRateCap,
            v => v == 0 ? _texts.Get("settings.noCap") : v.ToString(System.Globalization.CultureInfo.InvariantCulture), v => _options.FrameRateCap = v);
        ToggleRow(4, "settings.shadows", _options.Shadows, v => _options.Shadows = v);
        ChoiceRow(5, "settings.renderScale", GameOptions.RenderScales, _options.RenderScale, Percent, v => _options.RenderScale = v);
        ToggleRow(6, "settings.clockHundredths", _options.ClockHundredths, v => _options.ClockHundredths = v);
    }

    private void ReadingPage()
    {
        // The language this run shows (the command line may have chosen it for this run only).
        ChoiceRow(1, "settings.language", Texts.Languages.ToArray(), _texts.Language, l => _texts.Get("settings.languageName." + l), ChangeLanguage);
        ChoiceRow(2, "settings.textSize", GameOptions.TextSizes, _options.TextSize, Percent, v => _options.TextSize = v);
        ToggleRow(3, "settings.reduceMotion", _options.ReduceMotion, v => _options.ReduceMotion = v);
        ToggleRow(4, "settings.pauseOnFocusLoss", _options.PauseOnFocusLoss, v => _options.PauseOnFocusLoss = v);
        ToggleRow(5, "settings.silhouette", _options.Silhouette, v => _options.Silhouette = v);
        // Which ghosts run: none, the best run's, or the best and the last run's (a chosen one always runs when raced).
        int ghosts = !_options.Ghost ? 0 : _options.GhostLastRun ? 2 : 1;
        ChoiceRow(6, "settings.ghosts", new[] { 0, 1, 2 }, ghosts, g => _texts.Get("settings.ghosts." + g), v =>
        {
            _options.Ghost = v > 0;
            _options.GhostLastRun = v > 1;
        });
    }

    /// <summary>
    /// Switches the game's texts to <paramref name="language"/> at once: the panel is built again in
    /// it, on this page with the focus on the language, and the menu behind follows when it closes.
    /// </summary>
    private void ChangeLanguage(string language)
    {
        _options.Language = language;
        LanguageChanged = true;
        OptionsSetup.SwitchLanguage(Core, language);
        if (Texts.Of(Core) == _texts) return;
        foreach (var child in _panel!.Transform.Children.ToArray()) Scene.Destroy(child.Entity);
        _tabs.Clear();
        _glows.Clear();
        Build(_panel);
        ShowPage(Page.Reading);
        _focus = _items.FindIndex(i => i.Row == 1);
    }

    /// <summary>Set once the player picked another language; the scenes opened after this one show it.</summary>
    public bool LanguageChanged { get; private set; }

    private static string Percent(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    private void ControlsPage()
    {
        _bindingRows.Clear();
        const float h = 30f, gap = 3f;
        int left = 0, right = 0;
        for (int i = 0; i < _actions.Count; i++)
        {
            var action = _actions[i];
            bool swipe = _actions.GroupOf(action) == ActionGroup.Swipe;
            int row = swipe ? ++right : ++left;
            float x = swipe ? 450f : 0f;
            float y = (row - 1) * (h + gap);
            var label = Widgets.Label(Scene, Content, "Action_" + action.Name, _texts.Get("action." + action.Name), 19f, Theme.Text, TextAlign.MiddleLeft, wrap: false);
            label.Place(Vector2.Zero, new Vector2(x + 8f, y), new Vector2(200f, h));
            var key = Widgets.Button(Scene, Content, "Key_" + action.Name, "", Theme.MenuButton, null, fontSize: 18f, radius: 10f);
            key.Place(Vector2.Zero, new Vector2(x + 212f, y), new Vector2(110f, h));
            var pad = Widgets.Button(Scene, Content, "Pad_" + action.Name, "", Theme.MenuButton, null, fontSize: 18f, radius: 10f);
            pad.Place(Vector2.Zero, new Vector2(x + 328f, y), new Vector2(100f, h));
            key.OnClick.Add(() => StartCapture(action, pad: false, key));
            pad.OnClick.Add(() => StartCapture(action, pad: true, pad));
            _bindingRows[action] = (key, pad, label);
            int column = swipe ? 2 : 0;
            AddItem(key, row, column, null);
            AddItem(pad, row, column + 1, null);
        }
        // The window's and the menus' own keys, the same in every mode: shown, not rebound.
        FixedRow("fullScreen", _texts.Get("action.fullScreen"), "F11 / Alt+" + KeyName(Key.Enter), "-", right++ * (h + gap), h);
        FixedRow("back", _texts.Get("action.back"), KeyName(Key.Escape), PadName(GamepadButton.East), right++ * (h + gap), h);
        var reset = Widgets.Button(Scene, Content, "Reset_Btn", _texts.Get("settings.resetBindings"), Theme.BackButton, () =>
        {
            _actions.ResetAll();
            ShowBindings();
        }, fontSize: 20f, radius: 10f);
        reset.Place(Vector2.Zero, new Vector2(450f + 212f, right * (h + gap) + 6f), new Vector2(216f, h + 4f));
        AddItem(reset, right + 2, 2, null);
        ShowBindings();
    }

    /// <summary>A row of the controls page in the right column whose inputs are fixed: plain texts where the binding buttons stand.</summary>
    private void FixedRow(string name, string label, string keys, string pad, float y, float h)
    {
        const float x = 450f;
        Widgets.Label(Scene, Content, "Action_" + name, label, 19f, Theme.Text, TextAlign.MiddleLeft, wrap: false)
            .Place(Vector2.Zero, new Vector2(x + 8f, y), new Vector2(200f, h));
        Widgets.Label(Scene, Content, "Keys_" + name, keys, 18f, Theme.SubText, wrap: false)
            .Place(Vector2.Zero, new Vector2(x + 212f, y), new Vector2(110f, h));
        Widgets.Label(Scene, Content, "Pads_" + name, pad, 18f, Theme.SubText, wrap: false)
            .Place(Vector2.Zero, new Vector2(x + 328f, y), new Vector2(100f, h));
    }

    private void StartCapture(InputAction action, bool pad, UiButton button)
    {
        _capture = new Capture(action, pad, button);
        // OnFrame waits for a later frame before it reads the capture. Otherwise the Enter or
        // South press that clicked this button would be taken as the new binding at once.
        _captureFrame = Clock.FrameCount;
        button.Label = _texts.Get(pad ? "settings.pressButton" : "settings.pressKey");
        button.Tint = Theme.Gold;
        button.LabelColor = Theme.OnGold;
    }

    /// <summary>The next key (or gamepad button) pressed becomes the action's binding; Escape leaves it as it was.</summary>
    private void TakeCapture(InputState input)
    {
        var capture = _capture!;
        // Escape cancels a gamepad capture too, so it is tested before the two kinds part.
        if (input.WasKeyPressed(Key.Escape))
        {
            _capture = null;
            ShowBindings();
            return;
        }
        // A key capture ignores the gamepad, and a gamepad capture ignores all keys but Escape.
        if (!capture.Pad)
        {
            foreach (var key in AllKeys)
            {
                if (key == Key.Escape || !input.WasKeyPressed(key)) continue;
                // The new key replaces all the action's earlier keys, while its gamepad buttons
                // stay. A key already used elsewhere is accepted here; ShowBindings marks the
                // clash and Close refuses until it is gone.
                capture.Action.Keys.Clear();
                capture.Action.Keys.Add(key);
                _capture = null;
                ShowBindings();
                return;
            }
            return;
        }
        foreach (var button in AllButtons)
        {
            if (!input.WasButtonPressed(button)) continue;
            capture.Action.Buttons.Clear();
            capture.Action.Buttons.Add(button);
            _capture = null;
            ShowBindings();
            return;
        }
    }

    /// <summary>
    /// If several keys go down in one frame, the first in this array wins.
    /// </summary>
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly GamepadButton[] AllButtons = Enum.GetValues<GamepadButton>();

    /// <summary>Every binding row shows its inputs, the rows that clash in red, and the clash under the page.</summary>
    private void ShowBindings()
    {
        // A clash of keys marks the key cells, a clash of gamepad buttons the gamepad cells.
        var keyClash = Involved(_actions.KeyClashes());
        var padClash = Involved(_actions.ButtonClashes());
        foreach (var (action, (key, pad, label)) in _bindingRows)
        {
            key.Label = KeysLabel(action.Keys);
            pad.Label = action.Buttons.Count == 0 ? "-" : string.Join(" / ", action.Buttons.Select(PadName));
            key.Tint = keyClash.Contains(action) ? Theme.Clash : Theme.MenuButton;
            pad.Tint = padClash.Contains(action) ? Theme.Clash : Theme.MenuButton;
            key.LabelColor = pad.LabelColor = Theme.Text;
            label.Color = keyClash.Contains(action) || padClash.Contains(action) ? Theme.Warning : Theme.Text;
        }
        ShowClashes();
    }

    private static HashSet<InputAction> Involved(List<(InputAction A, InputAction B)> pairs)
    {
        var set = new HashSet<InputAction>();
        foreach (var (a, b) in pairs) { set.Add(a); set.Add(b); }
        return set;
    }

    /// <summary>
    /// The keys on a binding button: the keypad's Enter goes unnamed beside Enter, whose twin it is;
    /// two keys at most are named, a third is there but shown as "…".
    /// </summary>
    public string KeysLabel(IReadOnlyList<Key> keys)
    {
        var named = keys.Where(k => !(k == Key.KeypadEnter && keys.Contains(Key.Enter))).ToList();
        if (named.Count == 0) return "-";
        return string.Join(" / ", named.Take(2).Select(KeyName)) + (named.Count > 2 ? " …" : "");
    }

    /// <summary>
    /// Only the first clash is named; once it is resolved, the next call shows the next one. Close
    /// passes extra to say why it refused. The language notice appears only when nothing clashes.
    /// </summary>
    private void ShowClashes(string? extra = null)
    {
        var clashes = _actions.Clashes();
        if (clashes.Count == 0)
        {
            _message!.Text = LanguageChanged ? _texts.Get("settings.languageLater") : "";
            return;
        }
        var (a, b) = clashes[0];
        string text = string.Format(_texts.Get("settings.clash"), _texts.Get("action." + a.Name), _texts.Get("action." + b.Name));
        _message!.Text = extra == null ? text : text + "  " + extra;
    }

    /// <summary>A key's name on screen: letters, digits and F-keys as they are, the others by the language file.</summary>
    public string KeyName(Key key) => KeyNames.Of(_texts, key);

    public string PadName(GamepadButton button) => _texts.Get("pad." + button);

    /// <summary>The keys this panel builds at run time: the actions', the keys' and buttons', the languages' names.</summary>
    public static IEnumerable<string> TextKeys =>
        new GameActions().All.Select(a => "action." + a.Name)
            .Concat(AllKeys.Select(k => k.ToString()).Where(n => n.Length > 1 && !n.StartsWith("Digit", StringComparison.Ordinal) && !(n[0] == 'F' && char.IsDigit(n[1]))).Select(n => "key." + n))
            .Concat(AllButtons.Select(b => "pad." + b))
            .Concat(Texts.Languages.Select(l => "settings.languageName." + l));
}
