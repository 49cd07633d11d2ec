/*
 * Drives the interface with simulated pointers, keys and mouse, and checks which buttons click.
 * Most tests build the same Board, feed input through the UiWorld helper and compare world.Clicks,
 * a list of button names that grows in click order and is not cleared within a test. Input set
 * directly on world.Input takes effect only when world.Step runs a frame, so those calls are
 * followed by a Step before the assertions. Points are given in board coordinates, and
 * world.Screen converts them where the engine is called directly.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;

namespace Quorvel.Tests.UI;

public class UiClickTests
{
    /// <summary>
    /// Two overlapping buttons ("Back", then "Front" above it), a button with a caption and an
    /// icon, a hidden button lying over "Under", one that is not interactable, a higher canvas
    /// whose panel covers the right edge of the screen with "Behind" under it, and a
    /// decoration that lets clicks through to "Bottom".
    /// </summary>
    private static UiWorld Board() => new((w, s) =>
    {
        // Positions are x, y, width, height from the parent's top left corner. Back covers 100 to
        // 300 by 100 to 200 and Front 250 to 350 by 150 to 250, so they share 250 to 300 by 150 to
        // 200. The test points depend on these numbers; move a box and the points must move too.
        var canvas = w.Canvas(s, "Canvas");
        w.Button(s, canvas.Transform, "Back", 100, 100, 200, 100);
        w.Button(s, canvas.Transform, "Front", 250, 150, 100, 100);
        var iconic = w.Button(s, canvas.Transform, "Iconic", 500, 100, 200, 100);
        w.Element<UiText>(s, iconic.Transform, "Caption", 0, 0, 200, 50, blocks: false);
        // The icon blocks clicks yet has no action of its own, so a hit on it has to be passed up
        // to the Iconic button. It covers 500 to 550 by 150 to 200 on the board, which is where
        // the point (520, 170) lands.
        w.Element<UiImage>(s, iconic.Transform, "Icon", 0, 50, 50, 50, blocks: true);
        w.Button(s, canvas.Transform, "Under", 100, 400, 200, 100);
        // Lies exactly over Under and is created later, so it would win the tap if inactive
        // elements were still hit.
        var ghost = w.Button(s, canvas.Transform, "Ghost", 100, 400, 200, 100);
        ghost.Entity.SetActive(false);
        w.Button(s, canvas.Transform, "Inert", 800, 400, 100, 100).Interactable = false;

        var overlay = w.Canvas(s, "Overlay", sortOrder: 1);
        w.Element<UiPanel>(s, overlay.Transform, "Cover", 1000, 0, 280, 720, blocks: true);
        // Built after the overlay, yet drawn below it with its canvas.
        w.Button(s, canvas.Transform, "Behind", 1100, 100, 100, 100);
        w.Element<UiImage>(s, overlay.Transform, "Decor", 0, 600, 1280, 120, blocks: false);
        w.Button(s, canvas.Transform, "Bottom", 100, 620, 100, 50);
    });

    /// <summary>
    /// An empty name means that no click is expected. The Cover and Inert rows show that a tap is
    /// not handed on to something else: Behind lies under Cover and stays unclicked.
    /// </summary>
    [Theory]
    [InlineData("overlap of two buttons", 275, 175, "Front")]
    [InlineData("the lower button alone", 150, 150, "Back")]
    [InlineData("the upper button alone", 320, 230, "Front")]
    [InlineData("a caption that lets clicks through", 600, 120, "Iconic")]
    [InlineData("an icon inside the button", 520, 170, "Iconic")]
    [InlineData("a hidden button over another", 150, 450, "Under")]
    [InlineData("a panel of a higher canvas over a button", 1150, 150, "")]
    [InlineData("a button that is not interactable", 850, 450, "")]
    [InlineData("a decoration that does not block", 150, 640, "Bottom")]
    [InlineData("empty space", 700, 300, "")]
    public void A_tap_clicks_only_the_topmost_element(string where, float x, float y, string clicked)
    {
        var world = Board();
        world.Tap(x, y);
        Assert.True((clicked == "" ? Array.Empty<string>() : new[] { clicked }).SequenceEqual(world.Clicks),
            $"{where}: clicked [{string.Join(", ", world.Clicks)}]");
    }

    /// <summary>
    /// The third value is an optional detour between press and release. In the last row the press
    /// lands on Iconic's caption and the release on its icon, yet both count as the same button.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2?, Vector2, string[]> Drags => new()
    {
        // name, press, move to (or none), release, clicked
        { "press outside, release inside", new(700, 300), null, new(150, 150), new string[0] },
        { "press inside, release outside", new(150, 150), null, new(700, 300), new string[0] },
        { "press on one button, release on another", new(150, 150), null, new(320, 230), new string[0] },
        { "slide off and back before the release", new(150, 150), new(700, 300), new(160, 160), new[] { "Back" } },
        { "press on a button, release on its icon", new(600, 110), null, new(520, 170), new[] { "Iconic" } },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_click_needs_press_and_release_on_the_same_button(string name, Vector2 press, Vector2? move, Vector2 release, string[] clicked)
    {
        var world = Board();
        world.Down(press.X, press.Y);
        if (move is { } m) world.Move(m.X, m.Y);
        world.Move(release.X, release.Y);
        // Nothing may click while the finger is still down; the click belongs to the release.
        Assert.Empty(world.Clicks);
        world.Up();
        Assert.True(clicked.SequenceEqual(world.Clicks), $"{name}: clicked [{string.Join(", ", world.Clicks)}]");
    }

    [Fact]
    public void A_cancelled_touch_clicks_nothing_and_the_button_shows_pressed_only_while_armed_and_under_the_finger()
    {
        var world = Board();
        var back = world.Scene.Find("Back")!.GetComponent<UiButton>()!;
        world.Down(150, 150);
        Assert.True(back.Pressed);
        // Leaving the button clears Pressed but keeps the press armed, so returning to it with the
        // same finger shows it pressed again.
        world.Move(700, 300);
        Assert.False(back.Pressed);
        world.Move(150, 150);
        Assert.True(back.Pressed);
        // Down uses pointer 0, so this cancels that very touch. The finger is over the button at
        // this moment, where a normal release would have clicked.
        world.Input.PointerCancel(0);
        world.Step();
        Assert.False(back.Pressed);
        world.Step(2);
        Assert.Empty(world.Clicks);

        // The next touch works normally and clicks once.
        world.Tap(150, 150);
        // The extra frames would reveal a click repeated after the tap, or one left over from the
        // cancelled touch.
        world.Step(3);
        Assert.Equal(new[] { "Back" }, world.Clicks);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("disabled")]
    [InlineData("not interactable")]
    public void A_button_changed_between_press_and_release_is_not_clicked(string change)
    {
        var world = Board();
        var back = world.Scene.Find("Back")!.GetComponent<UiButton>()!;
        world.Down(150, 150);
        switch (change)
        {
            case "hidden": back.Entity.SetActive(false); break;
            case "disabled": back.Enabled = false; break;
            default: back.Interactable = false; break;
        }
        // Runs a frame with the button already changed and the finger still down, so the release
        // comes on a later frame than the change.
        world.Step();
        world.Up();
        Assert.Empty(world.Clicks);
    }

    [Fact]
    public void Two_fingers_click_their_own_buttons()
    {
        var world = Board();
        world.Input.PointerDown(0, world.Screen(150, 150));
        world.Input.PointerDown(1, world.Screen(320, 230));
        world.Step();
        // The second finger lifts first, so Front is clicked first: clicks follow the order of
        // release, not of press, and pointer 0 keeps its own armed button meanwhile.
        world.Input.PointerUp(1);
        world.Step();
        Assert.Equal(new[] { "Front" }, world.Clicks);
        world.Up(0);
        Assert.Equal(new[] { "Front", "Back" }, world.Clicks);
    }

    [Fact]
    public void A_failing_click_action_is_logged_and_the_next_action_runs()
    {
        var world = Board();
        var back = world.Scene.Find("Back")!.GetComponent<UiButton>()!;
        // Inserted at the front so that it throws before the action that records the click. Back
        // appearing in Clicks therefore proves that the exception did not stop the remaining
        // actions.
        back.OnClick.Insert(0, () => throw new InvalidOperationException("broken action"));
        world.Tap(150, 150);
        Assert.Equal(new[] { "Back" }, world.Clicks);
        Assert.True(world.Log.Contains("broken action"));
    }

    [Fact]
    public void A_modal_dialog_takes_the_keys_from_every_button_under_it_and_its_own_buttons_keep_theirs()
    {
        UiPanel? veil = null;
        var world = new UiWorld((w, s) =>
        {
            var menu = w.Canvas(s, "Menu");
            w.Button(s, menu.Transform, "Quit", 0, 0, 50, 50, Key.Escape);
            w.Button(s, menu.Transform, "Level", 60, 0, 50, 50, Key.Digit1);
            var dialog = w.Canvas(s, "Dialog", sortOrder: 5);
            veil = w.Element<UiPanel>(s, dialog.Transform, "Veil", 0, 0, 1280, 720, blocks: true);
            // Modal makes the veil take the keys from what is drawn under it. Cancel is the veil's
            // child and keeps its key, and Notice, with sort order 9 against the dialog's 5, lies
            // above and keeps its own.
            veil.Modal = true;
            w.Button(s, veil.Entity.Transform, "Cancel", 600, 300, 80, 50, Key.Escape);
            // Above the dialog: a notice keeps its keys.
            var notice = w.Canvas(s, "Notice", sortOrder: 9);
            w.Button(s, notice.Transform, "Open", 600, 600, 80, 50, Key.O);
        });
        world.Step();
        Assert.True(world.Ui.ModalOpen);
        foreach (var key in new[] { Key.Escape, Key.Digit1, Key.O })
        {
            world.Input.TapKey(key);
            world.Step(2);
        }
        // Escape belongs to both Quit and Cancel but reaches only Cancel, Digit1 clicks nothing
        // because Level is under the veil, and O reaches the notice.
        Assert.Equal(new[] { "Cancel", "Open" }, world.Clicks);

        // Hiding the veil also hides Cancel, its child, so the next Escape goes to Quit.
        veil!.Entity.SetActive(false);
        world.Step();
        Assert.False(world.Ui.ModalOpen);
        world.Input.TapKey(Key.Escape);
        world.Step(2);
        Assert.Equal(new[] { "Cancel", "Open", "Quit" }, world.Clicks);
    }

    [Fact]
    public void Shortcut_keys_click_the_topmost_active_interactable_button_once_per_press()
    {
        UiButton? inGame = null, inPause = null, hidden = null, inert = null;
        var world = new UiWorld((w, s) =>
        {
            var hud = w.Canvas(s, "Hud");
            inGame = w.Button(s, hud.Transform, "Jump", 0, 0, 50, 50, Key.Space);
            hidden = w.Button(s, hud.Transform, "HiddenR", 60, 0, 50, 50, Key.R);
            hidden.Entity.SetActive(false);
            inert = w.Button(s, hud.Transform, "InertT", 120, 0, 50, 50, Key.T);
            inert.Interactable = false;
            var pause = w.Canvas(s, "Pause", sortOrder: 2);
            inPause = w.Button(s, pause.Transform, "Resume", 0, 0, 50, 50, Key.Space);
            // Resume shares Space with Jump. With its whole canvas inactive it must not take the
            // key, although its sort order is higher.
            pause.Entity.SetActive(false);
        });
        world.Input.KeyDown(Key.Space);
        world.Input.KeyDown(Key.R);
        world.Input.KeyDown(Key.T);
        // All three keys stay down for three frames, yet Jump is clicked once; the hidden and the
        // inert button ignore theirs.
        world.Step(3);
        Assert.Equal(new[] { "Jump" }, world.Clicks);

        // With the pause panel in front, its button takes the key, not the one behind it.
        world.Input.ReleaseAll();
        // A frame with the keys up is needed so that the next Space counts as a new press.
        world.Step();
        // The button's parent is the pause canvas, so this switches on the whole panel.
        inPause!.Entity.Parent!.SetActive(true);
        world.Input.TapKey(Key.Space);
        world.Step(2);
        Assert.Equal(new[] { "Jump", "Resume" }, world.Clicks);
    }

    [Fact]
    public void Touches_that_begin_on_the_interface_are_captured_and_the_mouse_hovers_buttons()
    {
        var world = Board();
        var back = world.Scene.Find("Back")!.GetComponent<UiButton>()!;
        Assert.True(world.Ui.IsOverInterface(world.Screen(150, 150)));
        Assert.True(world.Ui.IsOverInterface(world.Screen(1150, 500)));
        Assert.False(world.Ui.IsOverInterface(world.Screen(700, 300)));
        // This point is on Decor, which does not block, so it counts as outside the interface just
        // like the empty spot before it.
        Assert.False(world.Ui.IsOverInterface(world.Screen(700, 650)));

        world.Down(150, 150);
        Assert.True(world.Ui.PointerCapturedByInterface);
        // Dragging away keeps the touch captured until it ends, and through its end frame.
        world.Move(700, 300);
        Assert.True(world.Ui.PointerCapturedByInterface);
        world.Input.PointerUp(0);
        world.Step();
        // The touch is still captured in the frame that reports its end, so game code reading that
        // release can tell it belonged to the interface. One frame later the capture is gone.
        Assert.True(world.Ui.IsTouchCaptured(0));
        world.Step();
        Assert.False(world.Ui.IsTouchCaptured(0));

        // Capture is decided where the touch begins: this one starts on empty space and is left to
        // the game.
        world.Down(700, 300);
        Assert.False(world.Ui.PointerCapturedByInterface);
        world.Up();

        world.Input.MousePosition = world.Screen(150, 150);
        world.Step();
        Assert.True(back.Hovered);
        // In the overlap of the two buttons only the upper one is hovered, by the same topmost
        // rule as for taps.
        world.Input.MousePosition = world.Screen(275, 175);
        world.Step();
        Assert.False(back.Hovered);
        Assert.True(world.Scene.Find("Front")!.GetComponent<UiButton>()!.Hovered);
    }
}
