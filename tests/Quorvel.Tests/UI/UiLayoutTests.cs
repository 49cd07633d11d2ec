/*
 * Checks where elements are placed on the screen and in which order they are drawn. Each test
 * builds a scene in the UiWorld callback; the constructor already runs a frame, so ScreenRect and
 * DrawList can be read straight after it, while later changes need a Step. Rectangles are in
 * screen pixels with y growing downwards, and offsets are scaled by screen height over the
 * canvas's reference height.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;

namespace Quorvel.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// Each edge is anchor times parent size plus offset times scale. For the bigger window the
    /// scale is 1440 / 720 = 2, so the top is 1440 - 278 * 2 = 884 and the height (278 - 48) * 2 =
    /// 460. Only the height sets the scale: at 1000 by 360 it is 0.5, whatever the width. Crossed
    /// offsets would give a size of -10, which becomes 0 at the minimum corner.
    /// </summary>
    public static TheoryData<string, int, int, float, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // name, screen w, h, reference height, anchor min, anchor max, offset min, offset max, expected rect
        { "stretch with margin", 1280, 720, 720f, new(0, 0), new(1, 1), new(10, 10), new(-10, -10), new(10, 10, 1260, 700) },
        { "margin scales with height", 1920, 1080, 720f, new(0, 0), new(1, 1), new(10, 10), new(-10, -10), new(15, 15, 1890, 1050) },
        { "box at bottom left", 1280, 720, 720f, new(0, 1), new(0, 1), new(48, -278), new(278, -48), new(48, 442, 230, 230) },
        { "bottom left on a bigger window", 2560, 1440, 720f, new(0, 1), new(0, 1), new(48, -278), new(278, -48), new(96, 884, 460, 460) },
        { "box at top right", 1280, 720, 720f, new(1, 0), new(1, 0), new(-110, 10), new(-10, 50), new(1170, 10, 100, 40) },
        { "centred on a wide short window", 1000, 360, 720f, new(0.5f, 0.5f), new(0.5f, 0.5f), new(-100, -50), new(100, 50), new(450, 155, 100, 50) },
        { "bottom fifth, no offsets", 800, 600, 720f, new(0, 0.8f), new(1, 1), Vector2.Zero, Vector2.Zero, new(0, 480, 800, 120) },
        { "reference height of the screen", 800, 600, 600f, new(0, 0), new(0, 0), new(20, 30), new(120, 60), new(20, 30, 100, 30) },
        { "crossed offsets give an empty box", 1280, 720, 720f, new(0, 0), new(0, 0), new(50, 50), new(40, 40), new(50, 50, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_element_covers_its_anchors_plus_scaled_offsets(string name, int width, int height, float reference,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Rect expected)
    {
        UiPanel? panel = null;
        var world = new UiWorld((w, s) =>
        {
            var canvas = w.Canvas(s, "Canvas");
            // Set while the scene is being built, so the first layout already uses it.
            canvas.ReferenceHeight = reference;
            panel = s.CreateEntity(name, canvas.Transform).AddComponent<UiPanel>(p =>
            {
                p.AnchorMin = anchorMin;
                p.AnchorMax = anchorMax;
                p.OffsetMin = offsetMin;
                p.OffsetMax = offsetMax;
            });
        }, width, height);
        AssertRect(expected, panel!.ScreenRect);
    }

    [Fact]
    public void Nested_elements_follow_the_window_size_through_entities_without_elements()
    {
        UiPanel? dialog = null;
        UiText? title = null;
        UiButton? close = null;
        var world = new UiWorld((w, s) =>
        {
            var canvas = w.Canvas(s, "Canvas");
            dialog = s.CreateEntity("Dialog", canvas.Transform).AddComponent<UiPanel>(p => p.Center(new Vector2(400, 300)));
            // A plain grouping entity passes its parent's rectangle on.
            var group = s.CreateEntity("Group", dialog.Transform);
            title = s.CreateEntity("Title", group.Transform).AddComponent<UiText>(t => t.Span(new Vector2(0, 0), new Vector2(1, 0.25f)));
            close = w.Button(s, group.Transform, "Close", 0, 0, 40, 40);
            // Replaces the position given to w.Button. The anchor is the dialog's top right
            // corner: 440 + 400 - 50 = 790 across and 210 + 10 = 220 down.
            close.Place(new Vector2(1, 0), new Vector2(-50, 10), new Vector2(40, 40));
        });
        AssertRect(new Rect(440, 210, 400, 300), dialog!.ScreenRect);
        AssertRect(new Rect(440, 210, 400, 75), title!.ScreenRect);
        AssertRect(new Rect(790, 220, 40, 40), close!.ScreenRect);
        // The parent element is the nearest ancestor that has one; Group has none and is passed
        // over.
        Assert.Same(dialog, title.ParentElement);

        world.Core.Screen.Width = 640;
        world.Core.Screen.Height = 360;
        world.Step();
        // The scale is now 360 / 720 = 0.5, so the dialog is 200 by 150 and centred at (320, 180).
        // Title takes a quarter of the new height, 37.5, with no rounding to whole pixels, and
        // Close shrinks to 20 by 20.
        AssertRect(new Rect(220, 105, 200, 150), dialog.ScreenRect);
        AssertRect(new Rect(220, 105, 200, 37.5f), title.ScreenRect);
        AssertRect(new Rect(395, 110, 20, 20), close.ScreenRect);
        Assert.Equal(0.5f, dialog.Canvas!.Scale, 4);
    }

    [Fact]
    public void Draw_list_orders_canvases_then_depth_first_and_leaves_out_hidden_and_disabled_elements()
    {
        var world = new UiWorld((w, s) =>
        {
            // Top is created before Bottom but has the higher sort order, so a list in creation
            // order would fail the test.
            var top = w.Canvas(s, "Top", sortOrder: 5);
            var bottom = w.Canvas(s, "Bottom", sortOrder: -1);
            var backdrop = s.CreateEntity("Backdrop", top.Transform).AddComponent<UiPanel>();
            w.Element<UiImage>(s, backdrop.Transform, "Icon", 0, 0, 10, 10, false);
            w.Element<UiText>(s, top.Transform, "Caption", 0, 0, 10, 10, false);
            var hiddenPanel = w.Element<UiPanel>(s, top.Transform, "Hidden", 0, 0, 10, 10, true);
            w.Element<UiText>(s, hiddenPanel.Transform, "UnderHidden", 0, 0, 10, 10, false);
            hiddenPanel.Entity.SetActive(false);
            // A disabled element is not drawn, but its children are.
            var off = w.Element<UiPanel>(s, bottom.Transform, "Off", 0, 0, 10, 10, true);
            off.Enabled = false;
            w.Element<UiText>(s, off.Transform, "UnderOff", 0, 0, 10, 10, false);
            w.Element<UiImage>(s, bottom.Transform, "Floor", 0, 0, 10, 10, false);
            // A canvas switched off takes its whole tree with it.
            var gone = w.Canvas(s, "Gone", sortOrder: 9);
            w.Element<UiText>(s, gone.Transform, "OnGone", 0, 0, 10, 10, false);
            gone.Enabled = false;
        });
        // Bottom comes first with sort order -1. Within a canvas a parent precedes its children
        // and siblings keep their order, hence Backdrop, Icon, Caption.
        Assert.Equal(new[] { "UnderOff", "Floor", "Backdrop", "Icon", "Caption" }, Names(world.Ui.DrawList));

        // A copy of a canvas draws as its own interface.
        world.Scene.Instantiate(world.Scene.Find("Bottom")!);
        world.Step();
        // The copy has the same sort order as Bottom, and its elements form a block of their own
        // instead of mixing with the first canvas's. Off stays disabled in the copy too.
        Assert.Equal(new[] { "UnderOff", "Floor", "UnderOff", "Floor", "Backdrop", "Icon", "Caption" }, Names(world.Ui.DrawList));
    }

    [Fact]
    public void An_element_shown_during_the_frame_is_laid_out_before_the_gui_pass()
    {
        UiPanel? panel = null;
        Rect seen = default;
        var world = new UiWorld((w, s) =>
        {
            var canvas = w.Canvas(s, "Canvas");
            panel = s.CreateEntity("Late", canvas.Transform).AddComponent<UiPanel>(p => p.Center(new Vector2(100, 100)));
            panel.Entity.SetActive(false);
            s.CreateEntity("Shower").AddComponent<FrameHook>(h =>
            {
                // The panel is inactive until this frame callback. The GUI callback then reads its
                // rectangle, so layout has to run between the two, or seen would not hold the
                // centred box at (1280 - 100) / 2 = 590.
                h.Frame = () => panel.Entity.SetActive(true);
                h.Gui = () => seen = panel.ScreenRect;
            });
        });
        AssertRect(new Rect(590, 310, 100, 100), seen);
        Assert.Contains(panel!, world.Ui.DrawList);
    }

    /// <summary>
    /// Compares by entity name, so a copied element counts as equal to its source.
    /// </summary>
    private static string[] Names(IReadOnlyList<UiElement> list) => list.Select(e => e.Entity.Name).ToArray();

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(Near(expected.X, actual.X) && Near(expected.Y, actual.Y) && Near(expected.Width, actual.Width) && Near(expected.Height, actual.Height),
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The tolerance absorbs float rounding, for example from an anchor of 0.8, which has no exact
    /// binary form.
    /// </summary>
    private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-3f;

    /// <summary>
    /// Lets a test run code inside the engine's frame and GUI callbacks, which cannot be reached
    /// from outside a Step. Either delegate may stay null, and that callback then does nothing.
    /// </summary>
    private sealed class FrameHook : Component
    {
        public Action? Frame;
        public Action? Gui;
        protected internal override void OnFrame() => Frame?.Invoke();
        protected internal override void OnGui(GuiPass gui) => Gui?.Invoke();
    }
}
