using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Platform.Joysticks;

/// <summary>
/// A stick drawn as a round base with a knob. A touch that begins on the base is captured until
/// it ends; the knob follows it, at most one radius from the centre. Subclasses add what the
/// stick reads when no finger holds it.
/// </summary>
public abstract class TouchStick : Component
{
    /// <summary>The base circle: the interface element of this entity.</summary>
    public UiImage? StickBase;
    /// <summary>The knob, a child element centred on the base.</summary>
    public UiImage? Knob;
    /// <summary>Finger offsets shorter than this fraction of the radius read as rest.</summary>
    public float DeadZone = 0.08f;

    private int _touchId = -1;
    private Vector2 _touchValue;
    private Vector2 _value;
    private Vector2 _knobShown = new(float.NaN);

    /// <summary>Whether a finger holds the stick.</summary>
    public bool IsFingerDown { get { Refresh(); return _touchId >= 0; } }

    /// <summary>x right, y up, each in [-1, 1], at most 1 long.</summary>
    public Vector2 Position { get { Refresh(); return _value; } }

    protected override void OnFrame()
    {
        Refresh();
        PlaceKnob();
    }

    protected override void OnDisable()
    {
        _touchId = -1;
        _touchValue = Vector2.Zero;
        _value = Vector2.Zero;
        PlaceKnob();
    }

    /// <summary>What the stick reads while no finger holds it.</summary>
    protected virtual Vector2 Untouched() => Vector2.Zero;

    protected virtual void FingerDown() { }

    protected virtual void FingerUp() { }

    /// <summary>
    /// Brings the stick up to this frame's touches on every query: the physics steps read it
    /// before its frame step runs. Reading the same touches again changes nothing.
    /// </summary>
    private void Refresh()
    {
        TrackTouches();
        _value = _touchId >= 0 ? ApplyDeadZone(_touchValue, DeadZone) : ClampLength(Untouched());
    }

    private void TrackTouches()
    {
        var input = Core.Input;
        int count = input.TouchCount;
        if (_touchId >= 0)
        {
            bool seen = false;
            for (int i = 0; i < count; i++)
            {
                var t = input.GetTouch(i);
                if (t.Id != _touchId) continue;
                seen = true;
                if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled) Release();
                else _touchValue = OffsetOf(t.Position);
                break;
            }
            if (!seen) Release();
        }
        if (_touchId >= 0) return;
        for (int i = 0; i < count; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase != TouchPhase.Began || !OnBase(t.Position)) continue;
            _touchId = t.Id;
            _touchValue = OffsetOf(t.Position);
            FingerDown();
            break;
        }
    }

    private void Release()
    {
        _touchId = -1;
        _touchValue = Vector2.Zero;
        FingerUp();
    }

    /// <summary>The base's centre in screen pixels (origin bottom left) and its radius.</summary>
    private bool Circle(out Vector2 centre, out float radius)
    {
        centre = default;
        radius = 0f;
        if (StickBase == null) return false;
        var r = StickBase.ScreenRect;
        radius = r.Width * 0.5f;
        centre = new Vector2(r.X + r.Width * 0.5f, Core.Screen.Height - (r.Y + r.Height * 0.5f));
        return radius > 0f;
    }

    private bool OnBase(Vector2 screen) => Circle(out var c, out var radius) && Vector2.Distance(screen, c) <= radius;

    private Vector2 OffsetOf(Vector2 screen) => Circle(out var c, out var radius) ? ClampLength((screen - c) / radius) : Vector2.Zero;

    public static Vector2 ClampLength(Vector2 v)
    {
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    /// <summary>Radial dead zone: inside it the stick rests; beyond it the reading rises from 0 to 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 v, float deadZone)
    {
        float len = v.Length();
        if (len <= deadZone || len < 1e-6f) return Vector2.Zero;
        if (deadZone <= 0f) return v;
        return v / len * MathF.Min(1f, (len - deadZone) / (1f - deadZone));
    }

    private void PlaceKnob()
    {
        if (Knob == null || StickBase == null) return;
        var shown = _value;
        if (shown == _knobShown) return;
        _knobShown = shown;
        var baseSize = StickBase.OffsetMax - StickBase.OffsetMin;
        var knobSize = Knob.OffsetMax - Knob.OffsetMin;
        float travel = (baseSize.X - knobSize.X) * 0.5f;
        // Interface offsets run downwards.
        var centre = new Vector2(shown.X * travel, -shown.Y * travel);
        Knob.OffsetMin = centre - knobSize * 0.5f;
        Knob.OffsetMax = centre + knobSize * 0.5f;
    }

    /// <summary>
    /// Builds a stick on <paramref name="canvas"/>: a round base of <paramref name="size"/> canvas
    /// pixels anchored at <paramref name="anchor"/> with its top left corner at
    /// <paramref name="offset"/>, and a knob half its size.
    /// </summary>
    public static T Build<T>(Scene scene, Transform canvas, string name, Vector2 anchor, Vector2 offset, float size, Action<T>? configure = null)
        where T : TouchStick, new()
    {
        var root = scene.CreateEntity(name, canvas);
        var stickBase = root.AddComponent<UiImage>(b =>
        {
            b.Place(anchor, offset, new Vector2(size));
            b.CornerRadius = size * 0.5f;
            b.Tint = new Color(1f, 1f, 1f, 0.22f);
            b.BlocksClicks = true;
        });
        var knobEntity = scene.CreateEntity(name + " Knob", root.Transform);
        float knob = size * 0.45f;
        var knobImage = knobEntity.AddComponent<UiImage>(k =>
        {
            k.Place(new Vector2(0.5f), new Vector2(-knob * 0.5f), new Vector2(knob));
            k.CornerRadius = knob * 0.5f;
            k.Tint = new Color(1f, 1f, 1f, 0.65f);
        });
        return root.AddComponent<T>(s =>
        {
            s.StickBase = stickBase;
            s.Knob = knobImage;
            configure?.Invoke(s);
        });
    }
}
