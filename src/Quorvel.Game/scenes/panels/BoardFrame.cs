using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// What the local and the world leaderboard screens share: the card's head (title, player, close,
/// the level's name and page between two arrow buttons) and the keys that turn the levels.
/// </summary>
public static class BoardFrame
{
    private const float StickThreshold = 0.6f;

    /// <summary>The head of a board screen on <paramref name="dialog"/>'s card; returns the level's name and page lines.</summary>
    public static (UiText Name, UiText Page) Build(EngineCore core, GamesDialog dialog, string title, string player, Action<int> turn)
    {
        var texts = Texts.Of(core);
        var scene = core.Scene;
        var card = dialog.Card;
        var heading = Widgets.Label(scene, card, "Title", title, 36f, Theme.Cream, TextAlign.MiddleLeft, wrap: false);
        heading.Place(Vector2.Zero, new Vector2(36f, 20f), new Vector2(400f, 56f));
        var who = Widgets.Label(scene, card, "Player", texts.Format("games.player", player), 20f, Theme.SubText, TextAlign.MiddleRight, wrap: false);
        who.Place(new Vector2(1f, 0f), new Vector2(-520f, 24f), new Vector2(340f, 48f));
        var close = Widgets.Button(scene, card, "Close_Btn", texts.Get("games.close"), Theme.BackButton, () => dialog.Close(), fontSize: 22f, shortcut: Key.Escape);
        close.Place(new Vector2(1f, 0f), new Vector2(-164f, 22f), new Vector2(128f, 50f));
        var previous = Widgets.Button(scene, card, "Previous_Btn", texts.Get("games.previous"), Theme.MenuButton, () => turn(-1), fontSize: 40f);
        previous.Place(Vector2.Zero, new Vector2(36f, 96f), new Vector2(64f, 84f));
        var next = Widgets.Button(scene, card, "Next_Btn", texts.Get("games.next"), Theme.MenuButton, () => turn(1), fontSize: 40f);
        next.Place(new Vector2(1f, 0f), new Vector2(-100f, 96f), new Vector2(64f, 84f));
        var name = GamesDialog.Row(Widgets.Label(scene, card, "Board", "", 30f, Theme.Text, wrap: false), 120f, 92f, 44f);
        var page = GamesDialog.Row(Widgets.Label(scene, card, "Page", "", 16f, Theme.SubText, wrap: false, shadow: false), 120f, 136f, 22f);
        return (name, page);
    }

    /// <summary>The page after <paramref name="page"/> turned by <paramref name="by"/>, round the twelve boards.</summary>
    public static int Turned(int page, int by)
    {
        int boards = GPautentication.Boards.Count;
        return ((page + by) % boards + boards) % boards;
    }

    /// <summary>
    /// This frame's turn of the levels: -1, 1 or 0, from the arrow keys, A and D, the d-pad, the shoulder
    /// buttons and a push of the left stick (held, it turns once; <paramref name="stickHeld"/> remembers).
    /// </summary>
    public static int LevelTurn(InputState input, ref bool stickHeld)
    {
        int turn = 0;
        if (input.WasKeyPressed(Key.Left) || input.WasKeyPressed(Key.A) || input.WasButtonPressed(GamepadButton.DpadLeft) || input.WasButtonPressed(GamepadButton.LeftShoulder)) turn = -1;
        else if (input.WasKeyPressed(Key.Right) || input.WasKeyPressed(Key.D) || input.WasButtonPressed(GamepadButton.DpadRight) || input.WasButtonPressed(GamepadButton.RightShoulder)) turn = 1;
        float x = input.LeftStick.X;
        if (!stickHeld && MathF.Abs(x) > StickThreshold)
        {
            stickHeld = true;
            if (turn == 0) turn = x > 0 ? 1 : -1;
        }
        else if (MathF.Abs(x) < StickThreshold * 0.5f) stickHeld = false;
        return turn;
    }
}
