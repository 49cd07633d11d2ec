using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;

namespace Quorvel.Engine.UI;

/// <summary>
/// Lays out the scene's canvases and routes clicks to the topmost element.
///
/// Once per frame, right after input is read, every active canvas is laid out and the touches
/// are routed: a touch that begins over the topmost click-blocking element arms the button that
/// element belongs to (itself or its nearest button ancestor); the touch's release over the same
/// button clicks it. A cancelled touch clicks nothing. Shortcut keys click the topmost active
/// button that has them. The layout runs again before the GUI pass, so that drawing shows the
/// changes made during the frame. Nothing here allocates once the lists have grown.
/// </summary>
public sealed class UiSystem
{
    private readonly List<UiCanvas> _canvases = new(8);
    private readonly List<UiElement> _drawList = new(128);
    private readonly List<TouchTrack> _tracks = new(4);
    private readonly List<UiButton> _clicks = new(4);
    private readonly List<Key> _shortcutsTaken = new(4);
    private readonly List<UiButton> _pressed = new(4);
    private UiButton? _hovered;

    private struct TouchTrack
    {
        public int Id;
        /// <summary>The button the touch began on, until it ends.</summary>
        public UiButton? Armed;
        /// <summary>The touch began over the interface.</summary>
        public bool Captured;
        /// <summary>The touch is over its armed button.</summary>
        public bool Over;
        public bool Seen;
    }

    internal UiSystem(EngineCore core) => Core = core;
    internal EngineCore Core { get; }

    /// <summary>
    /// Every element to draw, bottom first: canvases by sort order, each depth-first in child
    /// order. Only elements that are active in the hierarchy and enabled; canvases themselves are
    /// not listed. Rebuilt in place each layout: iterate it with an index.
    /// </summary>
    public IReadOnlyList<UiElement> DrawList => _drawList;
    /// <summary>
    /// Whether <paramref name="element"/> may answer keys and gamepad buttons now: always, unless a
    /// modal element (a dialog) is drawn above it. Key handlers outside the interface ask this.
    /// </summary>
    public bool Reaches(UiElement element) => !ModalOpen || element.DrawIndex > _topModal;

    /// <summary>Every text is drawn this many times its size (the player's text size); 1 as designed.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = Math.Clamp(value, 0.5f, 2f);
    }

    private float _textScale = 1f;

    /// <summary>Whether a modal element (a dialog over everything) was shown at the last layout: keys belong to it.</summary>
    public bool ModalOpen { get; private set; }
    // Where the topmost modal element stands in the draw list at the last layout.
    private int _topModal = -1;

    /// <summary>Whether the first touch began over a click-blocking element (game input may then ignore it).</summary>
    public bool PointerCapturedByInterface
    {
        get
        {
            var input = Core.Input;
            return input.TouchCount > 0 && IsTouchCaptured(input.GetTouch(0).Id);
        }
    }

    /// <summary>Whether the touch with this id began over a click-blocking element; true through its end frame.</summary>
    public bool IsTouchCaptured(int touchId)
    {
        int k = FindTrack(touchId);
        return k >= 0 && _tracks[k].Captured;
    }

    /// <summary>Whether a click-blocking element lies under a screen point (pixels, origin bottom left).</summary>
    public bool IsOverInterface(Vector2 screenPointBottomLeft) => ElementAt(screenPointBottomLeft) != null;

    /// <summary>The topmost click-blocking element under a screen point (pixels, origin bottom left), or null.</summary>
    public UiElement? ElementAt(Vector2 screenPointBottomLeft) => HitTest(ToTopLeft(screenPointBottomLeft));

    /// <summary>Converts a screen point (origin bottom left, y up) to interface pixels (origin top left, y down).</summary>
    public Vector2 ToTopLeft(Vector2 screenPoint) => new(screenPoint.X, Core.Screen.Height - screenPoint.Y);

    internal void Register(UiCanvas canvas)
    {
        if (canvas.Registered) return;
        canvas.Registered = true;
        _canvases.Add(canvas);
    }

    internal void Unregister(UiCanvas canvas)
    {
        if (!canvas.Registered) return;
        canvas.Registered = false;
        _canvases.Remove(canvas);
    }

    internal void Update(Scene scene)
    {
        Layout(scene);
        RouteTouches();
        UpdateHover();
        TakeShortcuts();
        for (int i = 0; i < _clicks.Count; i++)
        {
            var b = _clicks[i];
            // An earlier click of this frame may have hidden it.
            if (Clickable(b)) b.Click();
        }
        _clicks.Clear();
    }

    /// <summary>Computes every element's screen rectangle and rebuilds the draw list.</summary>
    internal void Layout(Scene scene)
    {
        _drawList.Clear();
        ModalOpen = false;
        _topModal = -1;
        SortCanvases();
        float height = Core.Screen.Height;
        var screen = new Rect(0, 0, Core.Screen.Width, height);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas.Scene != scene || !canvas.IsActiveAndEnabled || HasCanvasAbove(canvas)) continue;
            canvas.Scale = canvas.ReferenceHeight > 0f ? height / canvas.ReferenceHeight : 1f;
            canvas.ScreenRect = screen;
            canvas.ParentElement = null;
            canvas.Canvas = canvas;
            LayoutEntity(canvas.Entity, screen, null, canvas);
        }
    }

    private void LayoutEntity(Entity entity, Rect parentRect, UiElement? parent, UiCanvas canvas)
    {
        bool isRoot = entity == canvas.Entity;
        // On the canvas's own entity the canvas is the parent of the children.
        UiElement? first = isRoot ? canvas : null;
        var firstRect = parentRect;
        var components = entity.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement element || element.Destroyed || element == canvas) continue;
            var rect = Anchor(parentRect, element, canvas.Scale);
            element.ScreenRect = rect;
            element.ParentElement = isRoot ? canvas : parent;
            element.Canvas = canvas;
            if (element is UiCanvas nested) nested.Scale = canvas.Scale;
            else if (element.Enabled)
            {
                element.DrawIndex = _drawList.Count;
                _drawList.Add(element);
                if (element.Modal)
                {
                    ModalOpen = true;
                    _topModal = element.DrawIndex;
                }
            }
            if (first == null)
            {
                first = element;
                firstRect = rect;
            }
        }
        var childParent = first ?? parent;
        var children = entity.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Entity;
            if (child.IsDestroyed || !child.ActiveInHierarchy) continue;
            LayoutEntity(child, firstRect, childParent, canvas);
        }
    }

    /// <summary>The parent rectangle anchored at the element's anchors, plus its offsets times the canvas scale.</summary>
    internal static Rect Anchor(Rect parent, UiElement e, float scale)
    {
        float x0 = parent.X + e.AnchorMin.X * parent.Width + e.OffsetMin.X * scale;
        float y0 = parent.Y + e.AnchorMin.Y * parent.Height + e.OffsetMin.Y * scale;
        float x1 = parent.X + e.AnchorMax.X * parent.Width + e.OffsetMax.X * scale;
        float y1 = parent.Y + e.AnchorMax.Y * parent.Height + e.OffsetMax.Y * scale;
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static bool HasCanvasAbove(UiCanvas canvas)
    {
        for (var e = canvas.Entity.Parent; e != null; e = e.Parent)
            if (e.GetComponent<UiCanvas>() != null) return true;
        return false;
    }

    // Stable, so that canvases of equal order keep the order in which they appeared.
    private void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private UiElement? HitTest(Vector2 topLeft)
    {
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            var e = _drawList[i];
            if (e.BlocksClicks && e.ScreenRect.Contains(topLeft)) return e;
        }
        return null;
    }

    /// <summary>The button a hit element belongs to: the nearest enabled button on it or above it, if it takes clicks.</summary>
    private static UiButton? ButtonOf(UiElement? hit)
    {
        if (hit == null) return null;
        var top = hit.Canvas?.Entity;
        for (var e = hit.Entity; e != null; e = e.Parent)
        {
            var components = e.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is UiButton b && b.IsActiveAndEnabled)
                    return b.Interactable ? b : null;
            }
            if (e == top) break;
        }
        return null;
    }

    private static bool Clickable(UiButton b) => b.IsActiveAndEnabled && b.Interactable;

    private int FindTrack(int id)
    {
        for (int i = 0; i < _tracks.Count; i++) if (_tracks[i].Id == id) return i;
        return -1;
    }

    private void RouteTouches()
    {
        for (int i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            t.Seen = false;
            _tracks[i] = t;
        }
        var input = Core.Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var point = ToTopLeft(touch.Position);
            int k = FindTrack(touch.Id);
            TouchTrack track;
            if (touch.Phase == TouchPhase.Began || k < 0)
            {
                // A touch seen first after it began (the interface came later) captures nothing.
                var hit = touch.Phase == TouchPhase.Began ? HitTest(point) : null;
                var button = ButtonOf(hit);
                track = new TouchTrack { Id = touch.Id, Armed = button, Captured = hit != null, Over = button != null };
                if (k < 0)
                {
                    _tracks.Add(track);
                    k = _tracks.Count - 1;
                }
            }
            else track = _tracks[k];
            track.Seen = true;
            switch (touch.Phase)
            {
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (track.Armed != null) track.Over = ButtonOf(HitTest(point)) == track.Armed;
                    break;
                case TouchPhase.Ended:
                    if (track.Armed != null && Clickable(track.Armed) && ButtonOf(HitTest(point)) == track.Armed)
                        _clicks.Add(track.Armed);
                    track.Armed = null;
                    track.Over = false;
                    break;
                case TouchPhase.Cancelled:
                    track.Armed = null;
                    track.Over = false;
                    break;
            }
            _tracks[k] = track;
        }
        // Touches that ended last frame, or vanished, are forgotten.
        for (int i = _tracks.Count - 1; i >= 0; i--) if (!_tracks[i].Seen) _tracks.RemoveAt(i);

        for (int i = 0; i < _pressed.Count; i++) _pressed[i].Pressed = false;
        _pressed.Clear();
        for (int i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            if (t.Armed == null || !t.Over || t.Armed.Pressed) continue;
            t.Armed.Pressed = true;
            _pressed.Add(t.Armed);
        }
    }

    private void UpdateHover()
    {
        if (_hovered != null) _hovered.Hovered = false;
        _hovered = ButtonOf(HitTest(ToTopLeft(Core.Input.MousePosition)));
        if (_hovered != null) _hovered.Hovered = true;
    }

    private void TakeShortcuts()
    {
        _shortcutsTaken.Clear();
        var input = Core.Input;
        for (int i = _drawList.Count - 1; i >= 0; i--)
        {
            // Nothing under a modal element takes a key.
            if (_drawList[i].Modal) break;
            if (_drawList[i] is not UiButton b || b.Shortcut == Key.None || !b.Interactable) continue;
            var key = b.Shortcut;
            if (!input.WasKeyPressed(key) || Taken(key)) continue;
            // Only the topmost button with the key: a panel in front wins over the one behind.
            _shortcutsTaken.Add(key);
            _clicks.Add(b);
        }
    }

    private bool Taken(Key key)
    {
        for (int i = 0; i < _shortcutsTaken.Count; i++) if (_shortcutsTaken[i] == key) return true;
        return false;
    }
}
