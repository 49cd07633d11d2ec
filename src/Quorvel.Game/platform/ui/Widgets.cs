using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Platform.UI;

/// <summary>
/// The one widget kit of every interface: panel, label, button, image, slider, list and toggle,
/// and the menu's card and mode buttons built from them, all in the colours of <see cref="Theme"/>.
/// Each call makes one entity under <c>parent</c> and returns its element unplaced (Place, Center,
/// Stretch or Span it); texts come in already looked up (see Texts).
/// </summary>
public static class Widgets
{
    /// <summary>An invisible element that groups others (a layer, a slot).</summary>
    public static UiElement Group(Scene scene, Transform parent, string name) =>
        scene.CreateEntity(name, parent).AddComponent<UiElement>();

    /// <summary>A rounded panel; by default it keeps clicks from reaching what lies under it.</summary>
    public static UiPanel Panel(Scene scene, Transform parent, string name, Color color, float radius = Theme.PanelRadius, bool blocksClicks = true) =>
        scene.CreateEntity(name, parent).AddComponent<UiPanel>(p =>
        {
            p.Color = color;
            p.CornerRadius = radius;
            p.BlocksClicks = blocksClicks;
        });

    /// <summary>A line (or a wrapped paragraph) of text.</summary>
    public static UiText Label(Scene scene, Transform parent, string name, string text, float size, Color? color = null,
        TextAlign align = TextAlign.MiddleCenter, bool wrap = true, bool shadow = true) =>
        scene.CreateEntity(name, parent).AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = size;
            t.Color = color ?? Theme.Text;
            t.Alignment = align;
            t.WordWrap = wrap;
            t.Shadow = shadow;
        });

    /// <summary>
    /// A button with its label drawn on it; a gamepad button, when given, presses it too. Given a
    /// rebindable action, the action's keys and buttons press it and its first key shows on it.
    /// </summary>
    public static UiButton Button(Scene scene, Transform parent, string name, string label, Color tint, Action? click,
        float fontSize = Theme.ButtonFont, float radius = Theme.ButtonRadius, Color? labelColor = null, Key shortcut = Key.None, GamepadButton? pad = null,
        InputAction? action = null)
    {
        var e = scene.CreateEntity(name, parent);
        var button = e.AddComponent<UiButton>(b =>
        {
            b.Label = label;
            b.Tint = tint;
            b.FontSize = fontSize;
            b.CornerRadius = radius;
            b.LabelColor = labelColor ?? Theme.Text;
            b.Shortcut = shortcut;
            if (click != null) b.OnClick.Add(click);
        });
        if (pad is GamepadButton p) e.AddComponent<PadButton>(x => x.button = p);
        if (action != null)
        {
            button.Shortcut = action.ShownKey;
            // The key in the button's top right corner, as the menu's buttons show theirs; it follows a rebinding.
            var hint = Label(scene, e.Transform, "Key", "", 15f, labelColor is { } c ? c.WithAlpha(0.86f) : Theme.KeyHint, TextAlign.UpperRight, wrap: false, shadow: false);
            hint.Place(new Vector2(1f, 0f), new Vector2(-46f, 3f), new Vector2(40f, 20f));
            e.AddComponent<BoundButton>(x =>
            {
                x.action = action;
                x.hint = hint;
            });
        }
        return button;
    }

    /// <summary>A picture, or a plain rounded shape of one colour without one.</summary>
    public static UiImage Image(Scene scene, Transform parent, string name, Color tint, float radius = 0f, Texture? sprite = null) =>
        scene.CreateEntity(name, parent).AddComponent<UiImage>(i =>
        {
            i.Tint = tint;
            i.CornerRadius = radius;
            i.Sprite = sprite;
        });

    /// <summary>A horizontal slider from 0 to 1 with its track, fill and knob; <paramref name="changed"/> hears each new value.</summary>
    public static UiSlider Slider(Scene scene, Transform parent, string name, float value, Action<float>? changed = null, Color? fill = null)
    {
        var slot = Group(scene, parent, name);
        var track = Image(scene, slot.Entity.Transform, "Track", Theme.Track, 7f);
        track.Span(new Vector2(0f, 0.35f), new Vector2(1f, 0.65f));
        var bar = Image(scene, track.Entity.Transform, "Fill", fill ?? Theme.Gold, 7f);
        var knob = Image(scene, slot.Entity.Transform, "Knob", Theme.Cream, 12f);
        var hit = Button(scene, slot.Entity.Transform, "Hit", "", Color.White.WithAlpha(0f), null, radius: 0f);
        hit.Stretch();
        var slider = slot.Entity.AddComponent<UiSlider>(s =>
        {
            s.track = track;
            s.fill = bar;
            s.knob = knob;
            s.hit = hit;
            s.Value = value;
            if (changed != null) s.Changed.Add(changed);
        });
        return slider;
    }

    /// <summary>A toggle: a button with a box that shows whether it is on; <paramref name="changed"/> hears each new state.</summary>
    public static UiToggle Toggle(Scene scene, Transform parent, string name, string label, bool on, Action<bool>? changed = null)
    {
        var button = Button(scene, parent, name, "", Theme.MenuButton, null);
        var box = Image(scene, button.Entity.Transform, "Box", Theme.Icon, 6f);
        box.Place(new Vector2(0f, 0.5f), new Vector2(12f, -12f), new Vector2(24f, 24f));
        var mark = Image(scene, box.Entity.Transform, "Mark", Theme.Gold, 4f);
        mark.Stretch(5f);
        var text = Label(scene, button.Entity.Transform, "Label", label, 22f, align: TextAlign.MiddleLeft, wrap: false);
        text.Stretch();
        text.OffsetMin = new Vector2(48f, 0f);
        return button.Entity.AddComponent<UiToggle>(t =>
        {
            t.button = button;
            t.mark = mark.Entity;
            t.On = on;
            if (changed != null) t.Changed.Add(changed);
        });
    }

    /// <summary>A column of rows of one height, top to bottom, that grows with what is added (see <see cref="UiList.Add"/>).</summary>
    public static UiList List(Scene scene, Transform parent, string name, float rowHeight, float gap = 8f) =>
        new(scene, Group(scene, parent, name), rowHeight, gap);

    /// <summary>
    /// The menu's card button: a rounded button with a main text and a smaller line under it (or
    /// beside it), a key hint in its top right corner, and a glow behind it that shows while it has
    /// the focus. Placed at <paramref name="at"/> with <paramref name="size"/>.
    /// </summary>
    public static MenuButton CardButton(Scene scene, Transform parent, string name, Vector2 at, Vector2 size, Color color,
        string main, string sub, string keyHint, Key shortcut, Action click, float mainSize = 26f, bool sideBySide = false)
    {
        var slot = Group(scene, parent, name);
        slot.Place(Vector2.Zero, at, size);
        float radius = MathF.Min(16f, size.Y * 0.3f);
        var glow = Panel(scene, slot.Entity.Transform, "Glow", Theme.Focus, radius + 5f, blocksClicks: false);
        glow.Stretch(-5f);
        var button = Button(scene, slot.Entity.Transform, "Button", "", color, click, radius: radius, shortcut: shortcut);
        button.Stretch();
        var face = button.Entity.Transform;
        UiText mainText, subText;
        if (sideBySide)
        {
            mainText = Label(scene, face, "Main", main, mainSize, Color.White, TextAlign.MiddleRight);
            mainText.Span(Vector2.Zero, new Vector2(0.5f, 1f));
            mainText.OffsetMax = new Vector2(-6f, 0f);
            subText = Label(scene, face, "Sub", sub, 17f, Theme.SubText, TextAlign.MiddleLeft);
            subText.Span(new Vector2(0.5f, 0f), Vector2.One);
            subText.OffsetMin = new Vector2(6f, 0f);
        }
        else
        {
            bool twoLines = sub.Length > 0;
            mainText = Label(scene, face, "Main", main, mainSize, Color.White, TextAlign.MiddleCenter);
            mainText.Span(Vector2.Zero, new Vector2(1f, twoLines ? 0.62f : 1f));
            mainText.OffsetMin = new Vector2(6f, twoLines ? 4f : 0f);
            mainText.OffsetMax = new Vector2(-6f, 0f);
            subText = Label(scene, face, "Sub", sub, 15f, Theme.SubText, TextAlign.UpperCenter);
            subText.Span(new Vector2(0f, 0.62f), Vector2.One);
            subText.OffsetMin = new Vector2(4f, 0f);
            subText.OffsetMax = new Vector2(-4f, 0f);
        }
        UiText? hint = null;
        if (keyHint.Length > 0)
        {
            // The main text keeps clear of the key hint in the corner, on both sides so that it stays centred.
            if (!sideBySide && mainText.Alignment == TextAlign.MiddleCenter)
            {
                float pad = Math.Clamp(10f + 9f * keyHint.Length, 20f, 52f);
                mainText.OffsetMin = new Vector2(pad, mainText.OffsetMin.Y);
                mainText.OffsetMax = new Vector2(-pad, mainText.OffsetMax.Y);
            }
            hint = Label(scene, face, "Key", keyHint, 15f, Theme.KeyHint, TextAlign.UpperRight, wrap: false, shadow: false);
            hint.Place(new Vector2(1f, 0f), new Vector2(-58f, 4f), new Vector2(50f, 20f));
        }
        return new MenuButton { Slot = slot.Entity, Glow = glow.Entity, Button = button, Main = mainText, Sub = subText, KeyHint = hint, BaseTint = color };
    }

    /// <summary>A control-mode card: a round picture with a glyph on its left (or above, when big) and its texts beside it.</summary>
    public static MenuButton ModeButton(Scene scene, Transform parent, string name, Vector2 at, Vector2 size, string main, string sub, string glyph,
        Key shortcut, Action click, out UiImage picture, bool big = false)
    {
        var b = CardButton(scene, parent, name, at, size, Theme.MenuButton, main, sub, shortcut.ToString(), shortcut, click, mainSize: big ? 34f : 24f);
        float d = big ? 64f : 40f;
        var icon = Image(scene, b.Button.Entity.Transform, "Picture", Theme.Icon, d / 2f);
        if (big) icon.Place(new Vector2(0.5f, 0f), new Vector2(-d / 2f, 14f), new Vector2(d, d));
        else icon.Place(new Vector2(0f, 0.5f), new Vector2(12f, -d / 2f), new Vector2(d, d));
        Label(scene, icon.Entity.Transform, "Glyph", glyph, d * 0.62f, Theme.Glyph, TextAlign.MiddleCenter, wrap: false, shadow: false).Stretch();
        if (big)
        {
            // Texts below the picture.
            b.Main.Span(new Vector2(0f, 0.5f), new Vector2(1f, 0.8f));
            b.Main.OffsetMin = Vector2.Zero;
            b.Main.OffsetMax = Vector2.Zero;
            b.Sub.Span(new Vector2(0f, 0.8f), Vector2.One);
        }
        else
        {
            // Texts to the right of the picture.
            b.Main.Span(Vector2.Zero, new Vector2(1f, 0.62f));
            b.Main.OffsetMin = new Vector2(d + 20f, 4f);
            b.Main.Alignment = TextAlign.MiddleLeft;
            b.Sub.OffsetMin = new Vector2(d + 20f, 0f);
            b.Sub.Alignment = TextAlign.UpperLeft;
        }
        picture = icon;
        return b;
    }

    /// <summary>A round glass button over the game (the on-screen controls), pressed by its action's keys and gamepad buttons.</summary>
    public static UiButton GlassButton(Scene scene, Transform parent, string name, string label, Vector2 offset, Vector2 size, Action click, InputAction action)
    {
        var b = Button(scene, parent, name, label, Theme.Glass, click, radius: MathF.Min(size.X, size.Y) * 0.5f, action: action);
        b.Place(new Vector2(1f, 1f), offset, size);
        return b;
    }
}
