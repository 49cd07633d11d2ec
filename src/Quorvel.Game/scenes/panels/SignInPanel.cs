using System.Globalization;
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The local games service's sign-in: a field with the player name, prefilled, that the keyboard
/// edits (typing, Backspace), and the buttons to sign in (Enter, the gamepad's South) or cancel
/// (Escape, East). A name of 1 to 20 characters of any script can be signed in with; the panel
/// says why another cannot. Closing the panel any way, a scene load included, answers the service.
/// </summary>
public sealed class SignInPanel : Component
{
    public const string PanelName = "Panel_SignIn";

    public GamesDialog? dialog;
    public UiText? field;
    public UiText? problem;
    public UiButton? confirm;
    public Action<string?>? done;

    // The part of each second the caret shows.
    private const float CaretOn = 0.55f;

    private string _name = "";
    private float _caretPhase;

    public string Name
    {
        get => _name;
        set
        {
            _name = value;
            Show();
        }
    }

    public static SignInPanel Open(EngineCore core, string suggested, Action<string?> done)
    {
        var texts = Texts.Of(core);
        var dialog = GamesDialog.Open(core, PanelName, new Vector2(620f, 360f));
        var scene = core.Scene;
        var card = dialog.Card;
        GamesDialog.Row(Widgets.Label(scene, card, "Title", texts.Get("games.signInTitle"), 34f, Theme.Cream), 24f, 20f, 72f);
        GamesDialog.Row(Widgets.Label(scene, card, "Prompt", texts.Get("games.signInPrompt"), 20f, Theme.SubText), 36f, 92f, 60f);
        var box = Widgets.Panel(scene, card, "Field", Theme.MenuButton, 14f, blocksClicks: false);
        GamesDialog.Row(box, 36f, 164f, 60f);
        var field = Widgets.Label(scene, box.Entity.Transform, "Name", "", 30f, Theme.Text, TextAlign.MiddleLeft, wrap: false, shadow: false);
        field.Stretch();
        field.OffsetMin = new Vector2(18f, 0f);
        var problem = Widgets.Label(scene, card, "Problem", "", 18f, Theme.Gold, wrap: false);
        GamesDialog.Row(problem, 36f, 228f, 28f);
        SignInPanel? panel = null;
        var cancel = Widgets.Button(scene, card, "Cancel_Btn", texts.Get("games.cancel"), Theme.BackButton, () => panel!.Answer(null), shortcut: Key.Escape);
        cancel.Place(new Vector2(0.5f, 1f), new Vector2(-200f, -84f), new Vector2(184f, 60f));
        var confirm = Widgets.Button(scene, card, "SignIn_Btn", texts.Get("games.confirm"), Theme.Gold, () => panel!.Confirm(), labelColor: Theme.OnGold, shortcut: Key.Enter);
        confirm.Place(new Vector2(0.5f, 1f), new Vector2(16f, -84f), new Vector2(184f, 60f));
        var hint = Widgets.Label(scene, card, "Keys", texts.Get("games.keysSignIn"), 14f, Theme.KeyHint, wrap: false, shadow: false);
        hint.Place(new Vector2(0.5f, 1f), new Vector2(-200f, -22f), new Vector2(400f, 18f));
        panel = dialog.Entity.AddComponent<SignInPanel>(p =>
        {
            p.dialog = dialog;
            p.field = field;
            p.problem = problem;
            p.confirm = confirm;
            p.done = done;
            // Without a usable login name a plain one is offered, so that a gamepad alone can sign in.
            p._name = suggested.Length > 0 ? suggested : texts.Get("games.defaultName");
        });
        dialog.Closed += () => panel.Answer(null);
        panel.Show();
        return panel;
    }

    /// <summary>Signs in with the name in the field when it is a valid name.</summary>
    public void Confirm()
    {
        var clean = PlayerName.Clean(_name);
        if (clean != null) Answer(clean);
        else Show();
    }

    // The one answer: later calls (the dialog's own close, a second key) do nothing.
    private void Answer(string? name)
    {
        var answer = done;
        if (answer == null) return;
        done = null;
        dialog?.Close();
        answer(name);
    }

    protected override void OnFrame()
    {
        var input = Core.Input;
        if (input.TypedText.Length > 0) Type(input.TypedText);
        if (input.WasKeyPressed(Key.Backspace)) Erase();
        if (input.WasKeyPressed(Key.KeypadEnter) || input.WasButtonPressed(GamepadButton.South) || input.WasButtonPressed(GamepadButton.Start)) Confirm();
        else if (input.WasButtonPressed(GamepadButton.East)) Answer(null);
        bool caretWas = _caretPhase < CaretOn;
        _caretPhase = (_caretPhase + Clock.RealDeltaTime) % 1f;
        // The field's text changes only when the caret blinks (or the name changes), not every frame.
        if (caretWas != _caretPhase < CaretOn) Show();
    }

    /// <summary>Adds typed characters, up to the longest name (control characters are left out).</summary>
    public void Type(string typed)
    {
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            var longer = _name + ch;
            // A combining mark joins the character before it and does not make the name longer.
            if (new StringInfo(longer).LengthInTextElements > PlayerName.MaxLength) continue;
            _name = longer;
        }
        Show();
    }

    /// <summary>Removes the last character as the reader sees it (a letter with its marks, a whole emoji).</summary>
    public void Erase()
    {
        var info = new StringInfo(_name);
        if (info.LengthInTextElements == 0) return;
        _name = info.SubstringByTextElements(0, info.LengthInTextElements - 1);
        Show();
    }

    private void Show()
    {
        if (field == null) return;
        bool caret = _caretPhase < CaretOn;
        field.Text = _name + (caret ? "|" : " ");
        bool valid = PlayerName.Clean(_name) != null;
        if (confirm != null) confirm.Interactable = valid;
        if (problem != null)
            problem.Text = valid ? "" : Texts.Of(Core).Get(_name.Trim().Length == 0 ? "games.nameEmpty" : "games.nameTooLong");
    }
}
