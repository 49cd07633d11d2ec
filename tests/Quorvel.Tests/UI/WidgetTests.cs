/*
 * Drives the slider, toggle and list that Widgets builds, inside a running core with a scripted
 * pointer. Each test builds its widget in the callback given to UiWorld, whose constructor loads
 * the scene and steps a frame, so the captured variable is filled in before the test uses it.
 * Pointer calls take interface pixels from the top left and step a frame each, so the assertions
 * after them read settled values.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Scenes;

namespace Quorvel.Tests.UI;

public class WidgetTests
{
    [Theory]
    // The track spans x 100 to 500. A press lands at 300; the finger may then slide, off the track too.
    [InlineData(300f, 0.5f)]
    [InlineData(400f, 0.75f)]
    [InlineData(100f, 0f)]
    [InlineData(60f, 0f)]
    [InlineData(700f, 1f)]
    public void Pressing_and_sliding_on_the_slider_sets_its_value_where_the_pointer_is(float x, float expected)
    {
        UiSlider? slider = null;
        var heard = new List<float>();
        var world = new UiWorld((w, s) =>
        {
            var canvas = w.Canvas(s, "c");
            slider = Widgets.Slider(s, canvas.Entity.Transform, "Volume", 0.25f, heard.Add);
            // The element is 400 wide from x 100, so the value is (x - 100) / 400: 400 gives 0.75,
            // while 60 and 700 lie outside and end at 0 and 1. It covers y 100 to 140, so a press
            // at 120 hits its middle. The starting 0.25 matches no expected value, so an untouched
            // slider cannot pass.
            slider.Entity.GetComponent<UiElement>()!.Place(Vector2.Zero, new Vector2(100f, 100f), new Vector2(400f, 40f));
        });
        world.Down(300f, 120f);
        Assert.Equal(0.5f, slider!.Value, 3);
        world.Move(x, 120f);
        world.Up();
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(expected, heard.Last(), 3);
    }

    [Fact]
    public void A_slider_steps_by_tenths_and_keeps_within_0_and_1()
    {
        UiSlider? slider = null;
        _ = new UiWorld((w, s) => slider = Widgets.Slider(s, w.Canvas(s, "c").Entity.Transform, "S", 0.95f));
        // 0.95 plus a tenth would be 1.05 and stops at 1; three steps down from there give 0.7.
        slider!.Step(1);
        Assert.Equal(1f, slider.Value);
        slider.Step(-3);
        Assert.Equal(0.7f, slider.Value, 3);
        // NaN compares false with both bounds, so a plain range check would let it through; the
        // slider has to turn it into 0.
        slider.Value = float.NaN;
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_toggle_flips_on_each_press_and_its_mark_shows_the_state()
    {
        UiToggle? toggle = null;
        var heard = new List<bool>();
        var world = new UiWorld((w, s) =>
        {
            toggle = Widgets.Toggle(s, w.Canvas(s, "c").Entity.Transform, "Mute", "Mute", on: false, heard.Add);
            toggle.Entity.GetComponent<UiButton>()!.Place(Vector2.Zero, new Vector2(0f, 0f), new Vector2(200f, 50f));
        });
        var mark = toggle!.Entity.Transform.Find("Box")!.Find("Mark")!.Entity;
        Assert.False(mark.ActiveSelf);
        world.Tap(100f, 25f);
        Assert.True(toggle.On);
        Assert.True(mark.ActiveSelf);
        world.Tap(100f, 25f);
        Assert.False(toggle.On);
        Assert.Equal(new[] { true, false }, heard);
    }

    [Fact]
    public void A_list_stacks_its_rows_from_the_top_with_the_gap_between()
    {
        UiList? list = null;
        var world = new UiWorld((w, s) =>
        {
            list = Widgets.List(s, w.Canvas(s, "c").Entity.Transform, "Lines", 30f, 10f);
            list.Root.Place(Vector2.Zero, new Vector2(50f, 60f), new Vector2(300f, 200f));
            for (int i = 0; i < 3; i++) list.Add((sc, parent) => Widgets.Label(sc, parent, "Line" + i, "x", 20f));
        });
        world.Step();
        // Three rows of 30 with two gaps of 10 make 110. Each row starts 40 below the one before,
        // from the list's own top at 60, and takes the list's full width of 300.
        Assert.Equal(110f, list!.Height);
        Assert.Equal(new[] { 60f, 100f, 140f }, list.Rows.Select(r => r.ScreenRect.Y));
        Assert.All(list.Rows, r => Assert.Equal(300f, r.ScreenRect.Width));
    }
}
