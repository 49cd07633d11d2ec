/*
 * Checks the controls as a player meets them: where the joystick sits, what a drag on it reads,
 * what the jump and turn buttons do, and how the controls fade. Boot settles the full rig in one
 * of the two control modes. Circle turns an element's rectangle into pointer coordinates, at which
 * the tests press, drag or hover. Input is taken in when a frame is stepped, so a press and the
 * move or release after it need a frame between them.
 */
using System.Numerics;
using Quorvel.Engine.Input;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Joysticks;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Tests.Player;

/// <summary>The rig's on-screen joystick and buttons, driven by the mouse, the keys and the gamepad, on a 1280 × 720 screen.</summary>
public class OnScreenControlsTests
{
    private static RigWorld Boot(bool joystick)
    {
        var w = new RigWorld("level1", joystick);
        w.Settle();
        return w;
    }

    /// <summary>The centre of an element in screen pixels (origin bottom left) and its half width.</summary>
    private static (Vector2 Centre, float Radius) Circle(RigWorld w, UiElement e)
    {
        var r = e.ScreenRect;
        return (new Vector2(r.X + r.Width / 2, w.World.Core.Screen.Height - (r.Y + r.Height / 2)), r.Width / 2);
    }

    private static Vector2 Reading(RigWorld w) => JoystickRegistry.Of(w.World.Core).GetPosition(OnScreenJoystick.Movement);

    [Fact]
    public void The_joystick_sits_in_the_lower_left_as_a_round_base_with_a_knob()
    {
        var w = Boot(joystick: true);
        var stick = w.Rig.Joystick;
        var r = stick.StickBase!.ScreenRect;
        // Rectangles count y from the top, so a large YMax means low on the screen. Equal sides
        // and a corner radius of half the width make the base a circle.
        Assert.True(r.X < 200 && r.YMax > 600 && r.Width > 150 && r.Width == r.Height, r.ToString());
        Assert.Equal(r.Width / 2, stick.StickBase.CornerRadius);
        var k = stick.Knob!.ScreenRect;
        Assert.Equal(r.Center.X, k.Center.X, 2);
        Assert.Equal(r.Center.Y, k.Center.Y, 2);
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 0.5f, 0f, 0.45652175f)]
    [InlineData(0f, -3f, 0f, -1f)]
    [InlineData(-2f, 2f, -0.70710677f, 0.70710677f)]
    [InlineData(0.05f, 0f, 0f, 0f)]
    public void A_drag_that_begins_on_the_base_moves_the_knob(float rx, float ry, float x, float y)
    {
        var w = Boot(joystick: true);
        var stick = w.Rig.Joystick;
        var (c, radius) = Circle(w, stick.StickBase!);
        // Starts a little off the centre, yet the expected readings are measured from the centre
        // of the base and not from where the finger came down.
        w.World.Input.PointerDown(0, c + new Vector2(10, -10));
        w.Step();
        w.World.Input.PointerMove(0, c + new Vector2(rx, ry) * radius);
        w.Step();
        // Offsets are in base radii. Half a radius gives (0.5 − 0.08) / 0.92 ≈ 0.4565, and a pull
        // beyond the rim is limited to length 1, so (-2, 2) reads (-0.7071, 0.7071).
        var p = Reading(w);
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
        Assert.True(stick.IsFingerDown);
        // The knob shows the reading, inside the base.
        w.Step();
        var k = stick.Knob!.ScreenRect.Center;
        var b = stick.StickBase!.ScreenRect;
        // How far the knob's centre can go with its edge still inside the base. A reading of 1
        // moves it that far, and y is subtracted because rectangles count downwards.
        float travel = (b.Width - stick.Knob.ScreenRect.Width) / 2;
        Assert.Equal(b.Center.X + x * travel, k.X, 1);
        Assert.Equal(b.Center.Y - y * travel, k.Y, 1);
        // Lifted: back to rest.
        w.World.Input.PointerUp(0);
        w.Step();
        Assert.Equal(Vector2.Zero, Reading(w));
        Assert.False(stick.IsFingerDown);
    }

    [Fact]
    public void A_touch_that_begins_off_the_base_is_not_taken_even_when_dragged_onto_it()
    {
        var w = Boot(joystick: true);
        var (c, radius) = Circle(w, w.Rig.Joystick.StickBase!);
        // 1.2 radii from the centre lies just outside the base.
        w.World.Input.PointerDown(0, c + new Vector2(radius * 1.2f, 0));
        w.Step();
        w.World.Input.PointerMove(0, c + new Vector2(0, radius * 0.8f));
        w.Step();
        // A touch that had been taken would read about 0.78 here, so zero shows that where the
        // touch began decides.
        Assert.Equal(Vector2.Zero, Reading(w));
    }

    [Fact]
    public void A_held_knob_wins_over_the_keys_and_a_cancelled_touch_rests_it()
    {
        var w = Boot(joystick: true);
        var (c, radius) = Circle(w, w.Rig.Joystick.StickBase!);
        w.World.Input.KeyDown(Key.W);
        w.World.Input.PointerDown(0, c + new Vector2(radius, 0));
        w.Step();
        // The reading is the knob's alone: with W mixed in, y would not be 0.
        Assert.Equal(1f, Reading(w).X, 3);
        Assert.Equal(0f, Reading(w).Y, 3);
        w.World.Input.PointerCancel(0);
        w.Step();
        // W is still down, so once the touch is cancelled the key takes over at once; rest comes
        // only when the key is released too.
        Assert.Equal(new Vector2(0, 1), Reading(w));
        w.World.Input.KeyUp(Key.W);
        w.Step();
        Assert.Equal(Vector2.Zero, Reading(w));
    }

    [Fact]
    public void Dragging_the_on_screen_joystick_walks_the_character()
    {
        var w = Boot(joystick: true);
        var (c, radius) = Circle(w, w.Rig.Joystick.StickBase!);
        var start = w.Position;
        // The touch has to begin on the base and be seen for a frame before the drag counts.
        w.World.Input.PointerDown(0, c);
        w.Step();
        w.World.Input.PointerMove(0, c + new Vector2(0, radius));
        w.Step(20);
        // 20 steps at 4.5 units per second would give 1.8 units; 1.5 leaves room for the start.
        Assert.True(w.Position.Z - start.Z > 1.5f);
    }

    public enum Press { Click, Key, Pad }

    [Theory]
    [InlineData(true, Press.Click)]
    [InlineData(true, Press.Key)]
    [InlineData(true, Press.Pad)]
    [InlineData(false, Press.Click)]
    [InlineData(false, Press.Key)]
    [InlineData(false, Press.Pad)]
    public void The_shown_jump_button_jumps_by_click_key_or_gamepad(bool joystick, Press press)
    {
        var w = Boot(joystick);
        // Each control mode has its own jump button, and the one for the current mode must be
        // showing.
        var button = joystick ? w.Rig.JumpJoy : w.Rig.JumpSwipe;
        Assert.True(button.ActiveInHierarchy);
        float y0 = w.Position.Y;
        switch (press)
        {
            case Press.Click:
                var (c, _) = Circle(w, button.GetComponent<UiButton>()!);
                w.World.Input.PointerDown(0, c);
                w.Step();
                w.World.Input.PointerUp(0);
                break;
            case Press.Key: w.World.Input.TapKey(Key.Space); break;
            case Press.Pad: w.Hands.TapSouth(); break;
        }
        // 0.16 s after the press, so the height is read early in the jump and not after the
        // landing.
        w.Step(8);
        Assert.True(w.Position.Y > y0 + 0.4f, $"height {w.Position.Y - y0}");
    }

    [Theory]
    [InlineData(Press.Click)]
    [InlineData(Press.Key)]
    [InlineData(Press.Pad)]
    public void The_turn_button_starts_the_smooth_turn(Press press)
    {
        var w = Boot(joystick: true);
        switch (press)
        {
            case Press.Click:
                var (c, _) = Circle(w, w.Rig.TurnButton.GetComponent<UiButton>()!);
                w.World.Input.PointerDown(0, c);
                w.Step();
                w.World.Input.PointerUp(0);
                break;
            case Press.Key: w.World.Input.TapKey(Key.T); break;
            // The button is never released, yet the turn ends at 180 degrees and stays there:
            // holding it does not start a turn back.
            case Press.Pad: w.World.Input.ButtonDown(GamepadButton.North); break;
        }
        // A half turn takes 23 steps at 400 degrees per second; 30 leave a few to spare.
        w.Step(30);
        Assert.Equal(180f, w.Rig.Player.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void Clicking_the_swipe_jump_button_while_walking_neither_stops_nor_turns()
    {
        var w = Boot(joystick: false);
        // An upward swipe from the middle of the screen sets the character walking.
        w.World.Drag(new Vector2(640, 360), new Vector2(640, 660));
        Assert.True(w.Swipes.moveForward);
        var (c, _) = Circle(w, w.Rig.JumpSwipe.GetComponent<UiButton>()!);
        w.World.Input.PointerDown(0, c);
        w.Step();
        w.World.Input.PointerUp(0);
        w.Step(3);
        Assert.True(w.Swipes.moveForward);
        Assert.Equal(0f, w.Rig.Player.Transform.EulerAngles.Y, 2);
        // The swipe input must not take the click on the button as a tap of its own.
        Assert.False(w.Rig.SwipeInput.itsTap);
    }

    public enum Use { Hover, Touch, Stick }

    [Theory]
    [InlineData(Use.Hover)]
    [InlineData(Use.Touch)]
    [InlineData(Use.Stick)]
    public void The_controls_stay_faint_until_the_pointer_or_a_touch_uses_them_and_fade_back_after(Use use)
    {
        var w = Boot(joystick: true);
        var jump = w.Rig.JumpJoy.GetComponent<UiButton>()!;
        var knob = w.Rig.Joystick.Knob!;
        // The strengths of the two controls when fully awake; each faint value is one of these
        // times FaintStrength.
        float jumpAlpha = Theme.Glass.A, knobAlpha = 0.65f;
        var faint = w.Rig.Faint;
        // Played by keys: still in their places, but faint, and a key press does not wake them.
        w.World.Input.TapKey(Key.Space);
        w.Step(3);
        Assert.True(w.Rig.JumpJoy.ActiveInHierarchy);
        Assert.Equal(jumpAlpha * faint.FaintStrength, jump.Tint.A, 3);
        Assert.Equal(knobAlpha * faint.FaintStrength, knob.Tint.A, 3);
        var (c, _) = Circle(w, jump);
        var (stick, _) = Circle(w, w.Rig.Joystick.StickBase!);
        switch (use)
        {
            case Use.Hover: w.World.Input.MousePosition = c; break;
            case Use.Touch: w.World.Input.PointerDown(0, c); break;
            case Use.Stick: w.World.Input.PointerDown(0, stick); break;
        }
        // 0.6 s is enough to come up to full strength. Using one control wakes both: a touch on
        // the stick also brings up the jump button.
        w.Step(30);
        Assert.Equal(jumpAlpha, jump.Tint.A, 3);
        Assert.Equal(knobAlpha, knob.Tint.A, 3);
        // Left alone, they fade back once the hold is over.
        w.World.Input.MousePosition = new Vector2(640, 360);
        w.World.Input.PointerUp(0);
        // Turns the hold and fade times into frames, with 10 to spare: 2 s together would make 100
        // + 10 steps.
        w.Step((int)((faint.HoldSeconds + faint.FadeSeconds) / PlayerWorld.Frame) + 10);
        Assert.Equal(jumpAlpha * faint.FaintStrength, jump.Tint.A, 3);
        Assert.Equal(knobAlpha * faint.FaintStrength, knob.Tint.A, 3);
    }
}
