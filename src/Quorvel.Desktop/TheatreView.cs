/*
 * Runs one window frame at a time while a replay is watched. Frame polls the devices, lets Act
 * turn keys, gamepad and mouse into calls on the theatre, advances the replay, and then has the
 * window draw with Draw on top and without a game step of its own. Draw also records the
 * rectangles of the buttons it paints, and Mouse_ tests clicks against them in the following
 * frame. For the free and the above view the level's own camera is moved just before drawing and
 * put back right after, so the replayed game runs with the camera where it left it.
 */
using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Engine.UI;
using Quorvel.Game;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.UI;
using Quorvel.Game.Scenes;
using Raylib_cs;
using Color = Quorvel.Engine.Maths.Color;
using GamepadButton = Quorvel.Engine.Input.GamepadButton;
using GamepadAxis = Quorvel.Engine.Input.GamepadAxis;

namespace Quorvel.Desktop;

/// <summary>
/// The replay theatre in the window: its controls over the game's picture (the "Replay" mark, the
/// timeline, the buttons, the speed, the input the run held) and the keys, the mouse and the
/// gamepad that work them. It reads the window's devices itself, since the game sees only the
/// recorded input while a replay plays. The live on-screen buttons are left out of the picture.
/// </summary>
internal sealed class TheatreView
{
    public enum CameraMode { Level, Free, Above }

    private readonly EngineCore _core;
    private readonly ReplayTheatre _theatre;
    private readonly GameWindow _window;
    private readonly Texts _texts;
    /// <summary>
    /// Two snapshots of the devices, this frame's and the last one's; a press is something down in
    /// the first and not in the second.
    /// </summary>
    private readonly InputFrame _now = new(), _before = new();
    // The window's own time: the game's clock stands still while the replay is paused.
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// The clickable buttons as last drawn, so a click is tested against what the player was
    /// seeing.
    /// </summary>
    private readonly List<(Rect Rect, string Key, Action Act)> _buttons = new(12);
    /// <summary>
    /// The button row while Draw lays it out. An entry without an Act is plain text, and Group puts
    /// extra space before the entry.
    /// </summary>
    private readonly List<(string Label, string Key, Action? Act, bool Group)> _row = new(12);
    private bool _dragging;
    private double _lastDragSeek;
    /// <summary>
    /// Where the mouse holds the timeline, from 0 to 1; -1 means no drag, and the timeline then
    /// shows the theatre's own time.
    /// </summary>
    private float _dragFraction = -1f;
    /// <summary>
    /// The free camera's place in the world; its yaw and pitch below are in degrees.
    /// </summary>
    private Vector3 _freeAt;
    private float _freeYaw, _freePitch;
    private Vector3 _savedPosition;
    private Quaternion _savedRotation;
    /// <summary>
    /// The camera transform moved for the drawing, with its saved local place and turn above. It is
    /// set only from PlaceCamera until PutCameraBack.
    /// </summary>
    private Quorvel.Engine.Core.Transform? _moved;
    private string _notice = "";
    private double _noticeUntil;

    public TheatreView(EngineCore core, ReplayTheatre theatre, GameWindow window)
    {
        _core = core;
        _theatre = theatre;
        _window = window;
        _texts = Texts.Of(core);
    }

    public CameraMode Camera { get; private set; } = CameraMode.Level;
    public ReplayTheatre Theatre => _theatre;

    /// <summary>One frame of the window while the replay is watched: the controls act, the replay runs its share, the picture is drawn.</summary>
    public void Frame(double delta, string? screenshot)
    {
        ReadDevices();
        Act(delta);
        // Act may just have ended the watching. The on-screen buttons are then released for the
        // live game, and nothing more is run or drawn here.
        if (_theatre.Left || _theatre.TakenOver)
        {
            _window.Renderer.Interface.Hidden = null;
            return;
        }
        _theatre.Tick(delta);
        // Looked up in each frame and after Tick, so it is the entity of the scene about to be
        // drawn.
        _window.Renderer.Interface.Hidden = _core.Scene.Find("OnScreen_GUI", includeInactive: true);
        PlaceCamera();
        // The finally puts the camera back even when drawing throws; otherwise the next replayed
        // frame would start from a moved camera.
        try { _window.Frame(delta, screenshot, Draw, step: false); }
        finally { PutCameraBack(); }
    }

    // ---- The devices ----

    private void ReadDevices()
    {
        // The copy has to come before the clearing, or the last frame's state is lost and a held
        // key counts as pressed again in each frame.
        _before.CopyFrom(_now);
        _now.Clear();
        _window.Input.Poll(_now);
    }

    private bool Pressed(Key key) => _now.KeysDown.Contains(key) && !_before.KeysDown.Contains(key);
    private bool Pressed(GamepadButton b) => _now.ButtonsDown.Contains(b) && !_before.ButtonsDown.Contains(b);
    private bool Held(Key key) => _now.KeysDown.Contains(key);
    /// <summary>
    /// Pointer 0 at the head of the list is taken as the mouse button being held.
    /// </summary>
    private bool MouseDown => _now.Pointers.Count > 0 && _now.Pointers[0].Id == 0;
    private bool MouseWasDown => _before.Pointers.Count > 0 && _before.Pointers[0].Id == 0;
    /// <summary>
    /// The input counts y upwards from the bottom while the drawn rectangles count downwards from
    /// the top: in a window 720 high, y 100 becomes 620.
    /// </summary>
    private Vector2 Mouse => new(_now.MousePosition.X, Raylib.GetScreenHeight() - _now.MousePosition.Y);

    /// <summary>
    /// The names given to Do are the ones Draw gives its buttons, so a key and its button leave the
    /// same log line. Seeking, skipping and stepping act on the press alone and do not repeat while
    /// a key is held.
    /// </summary>
    private void Act(double delta)
    {
        if (Pressed(Key.Space) || Pressed(GamepadButton.South)) Do("play", _theatre.TogglePause);
        if (Pressed(Key.Left) || Pressed(GamepadButton.DpadLeft)) Do("back 5 s", () => _theatre.Skip(-5));
        if (Pressed(Key.Right) || Pressed(GamepadButton.DpadRight)) Do("forward 5 s", () => _theatre.Skip(5));
        if (Pressed(Key.Z) || Pressed(GamepadButton.West)) Do("frame back", _theatre.StepBack);
        if (Pressed(Key.X) || Pressed(GamepadButton.North)) Do("frame forward", _theatre.StepForward);
        if (Pressed(Key.Up) || Pressed(GamepadButton.RightShoulder)) Do("faster", _theatre.Faster);
        if (Pressed(Key.Down) || Pressed(GamepadButton.LeftShoulder)) Do("slower", _theatre.Slower);
        if (Pressed(Key.Digit0)) Do("to the start", () => _theatre.Seek(0));
        if (Pressed(Key.C) || Pressed(GamepadButton.Select)) Do("camera", NextCamera);
        if (Pressed(Key.T) || Pressed(Key.Escape) || Pressed(GamepadButton.Start) || Pressed(GamepadButton.East)) Do("take over", TakeOver);
        if (Pressed(Key.G)) Do("race", Race);
        Mouse_(delta);
        // Flying uses the window's frame time, so the camera can be moved while the replay is
        // paused.
        if (Camera == CameraMode.Free) FlyFree((float)delta);
    }

    /// <summary>
    /// Acts first and logs afterwards, so the line shows the frame, speed and camera that resulted.
    /// </summary>
    private void Do(string what, Action act)
    {
        act();
        _core.Log.Info($"replay theatre: {what}; frame {_theatre.Frame} of {_theatre.FrameCount}, {(_theatre.Paused ? "paused" : "playing")} at x{_theatre.Speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}, {Camera.ToString().ToLowerInvariant()} camera");
    }

    private void TakeOver()
    {
        // The mode goes back to Level so that the view no longer claims a camera of its own once
        // the player has the run.
        Camera = CameraMode.Level;
        _theatre.TakeOver();
    }

    private void Race()
    {
        // A refused race is explained for three seconds: CanRace tells whether the run could be
        // raced but not yet, or not at all. The end time is on the window's own watch, so the
        // notice also runs out during a pause.
        if (_theatre.Race()) return;
        _notice = _texts.Get(_theatre.CanRace ? "theatre.notFinished" : "theatre.noRace");
        _noticeUntil = _watch.Elapsed.TotalSeconds + 3;
    }

    /// <summary>
    /// A new press goes to a button first and only then to the timeline. A drag begins with a press
    /// on the timeline and lasts until the button is let go, even when the mouse leaves the track.
    /// </summary>
    private void Mouse_(double delta)
    {
        var at = Mouse;
        var track = Track();
        bool press = MouseDown && !MouseWasDown;
        if (press)
        {
            foreach (var (rect, key, act) in _buttons)
                if (rect.Contains(at)) { Do(key, act); return; }
            // The track is only 10 units high at scale 1; 12 pixels more on each side make a strip
            // 34 high that is easier to hit.
            if (Grow(track, 12f).Contains(at)) _dragging = true;
        }
        if (!_dragging) return;
        // In a window of 1280 by 720 the track starts at 24 and is 1232 wide, so the mouse at x
        // 640 gives (640 - 24) / 1232 = 0.5. Beyond either end the value stays at 0 or 1.
        _dragFraction = Math.Clamp((at.X - track.X) / track.Width, 0f, 1f);
        // Seeking while the mouse drags is done a few times a second; letting go seeks to the very point.
        if (!MouseDown || _watch.Elapsed.TotalSeconds - _lastDragSeek > 0.15)
        {
            _lastDragSeek = _watch.Elapsed.TotalSeconds;
            // No seek is made when the point lies in the frame already shown, so a mouse held
            // still costs nothing.
            if (_theatre.FrameAt(_dragFraction * _theatre.Duration) != _theatre.Frame) Do("seek", () => _theatre.SeekFraction(_dragFraction));
        }
        // The drag is ended only after the block above, because the last seek still needs the
        // fraction.
        if (!MouseDown)
        {
            _dragging = false;
            _dragFraction = -1f;
        }
    }

    // ---- Cameras ----

    private void NextCamera()
    {
        Camera = Camera switch { CameraMode.Level => CameraMode.Free, CameraMode.Free => CameraMode.Above, _ => CameraMode.Level };
        // The free camera starts where the level's camera stands and looks, so switching to it
        // does not make the picture jump. Without a main camera the earlier values stay.
        if (Camera == CameraMode.Free && ViewCamera.Main(_core.Scene) is { } cam)
        {
            _freeAt = cam.Transform.Position;
            var forward = cam.Transform.Forward;
            // Yaw is measured from +Z towards +X, so looking along +X gives 90 degrees.
            _freeYaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
            // A positive pitch looks down, hence the minus: a forward Y of -0.5 gives 30 degrees.
            // The clamp keeps rounding just beyond 1 from making Asin return NaN.
            _freePitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;
        }
    }

    private void FlyFree(float dt)
    {
        // The right mouse button held turns the view; the right stick too.
        if (Raylib.IsMouseButtonDown(MouseButton.Right))
        {
            var d = Raylib.GetMouseDelta();
            // The mouse delta is already the movement of one frame, so it is not multiplied by dt:
            // 100 pixels turn the view 20 degrees. The stick below gives a rate and does need dt.
            _freeYaw += d.X * 0.2f;
            // Stopping at 89 degrees keeps the view from reaching straight up or down, where yaw
            // would only roll the picture.
            _freePitch = Math.Clamp(_freePitch + d.Y * 0.2f, -89f, 89f);
        }
        _freeYaw += _now.Axes[(int)GamepadAxis.RightX] * 120f * dt;
        _freePitch = Math.Clamp(_freePitch - _now.Axes[(int)GamepadAxis.RightY] * 90f * dt, -89f, 89f);
        // The directions are taken after the turning, so the movement follows this frame's view. R
        // and F go along the world's vertical, however the camera is tilted.
        var rotation = Quat.Euler(_freePitch, _freeYaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var move = Vector3.Zero;
        if (Held(Key.W)) move += forward;
        if (Held(Key.S)) move -= forward;
        if (Held(Key.D)) move += right;
        if (Held(Key.A)) move -= right;
        if (Held(Key.R)) move += Vector3.UnitY;
        if (Held(Key.F)) move -= Vector3.UnitY;
        move += forward * _now.Axes[(int)GamepadAxis.LeftY] + right * _now.Axes[(int)GamepadAxis.LeftX];
        // Units per second: 8, or 24 with the left shift key held.
        float speed = Held(Key.LeftShift) ? 24f : 8f;
        _freeAt += move * speed * dt;
    }

    /// <summary>Puts the level's main camera where the chosen view looks from, for the drawing only; <see cref="PutCameraBack"/> undoes it before the game runs again.</summary>
    private void PlaceCamera()
    {
        // Cleared first, so that after the early return below PutCameraBack finds nothing to undo.
        _moved = null;
        if (Camera == CameraMode.Level || ViewCamera.Main(_core.Scene) is not { } cam) return;
        var t = cam.Transform;
        _moved = t;
        // The local values are saved although world values are set below; written back, they
        // restore the camera's exact relation to its parent.
        _savedPosition = t.LocalPosition;
        _savedRotation = t.LocalRotation;
        if (Camera == CameraMode.Free)
        {
            t.Position = _freeAt;
            t.Rotation = Quat.Euler(_freePitch, _freeYaw, 0f);
        }
        else if (_core.Scene.Find("Player") is { } player)
        {
            // From 16 up and 5 back the player lies about 72.6 degrees below the horizontal, so
            // the pitch of 72 keeps it near the middle. Without a Player entity the camera stays
            // at the level's place.
            t.Position = player.Transform.Position + new Vector3(0f, 16f, -5f);
            t.Rotation = Quat.Euler(72f, 0f, 0f);
        }
    }

    private void PutCameraBack()
    {
        if (_moved == null) return;
        _moved.LocalPosition = _savedPosition;
        _moved.LocalRotation = _savedRotation;
        _moved = null;
    }

    // ---- The picture ----

    private static readonly Color Bar = new(0.03f, 0.06f, 0.05f, 0.78f);
    private static readonly Color Button = new(0.17f, 0.31f, 0.25f, 0.95f);
    private static readonly Color ButtonHot = new(0.27f, 0.46f, 0.36f, 1f);
    private static readonly Color Accent = new(0.98f, 0.76f, 0.3f);
    private static readonly Color Mark = new(0.86f, 0.2f, 0.2f);
    private static readonly Color TrackColour = new(1f, 1f, 1f, 0.2f);
    private static readonly Color Lit = new(0.98f, 0.76f, 0.3f, 0.95f);
    private static readonly Color Unlit = new(1f, 1f, 1f, 0.16f);
    private static readonly Color Faint = new(1f, 1f, 1f, 0.6f);

    /// <summary>Over a taken-over run: the mark that it is no record.</summary>
    public void DrawTakenOver()
    {
        var ui = _window.Renderer.Interface;
        float s = Scale;
        string mark = _texts.Get("theatre.takenOver");
        // The 58 units cover the dot and the margins. At scale 1 a text 100 wide gives a plate 158
        // wide, from 16 to 174, with the text's box from 52 to 158.
        float width = ui.Width(mark, 22f * s) + 58f * s;
        UiDrawer.Fill(new Rect(16f * s, 16f * s, width, 40f * s), Bar, 12f * s);
        UiDrawer.Fill(new Rect(30f * s, 29f * s, 14f * s, 14f * s), Accent, 7f * s);
        ui.Text(mark, new Rect(52f * s, 16f * s, width - 52f * s, 40f * s), 22f * s, Color.White, TextAlign.MiddleLeft);
    }

    /// <summary>
    /// Sizes are laid out for a window 720 high: 1080 gives 1.5, and the limits are met at 432 and
    /// 1440.
    /// </summary>
    private float Scale => Math.Clamp(Raylib.GetScreenHeight() / 720f, 0.6f, 2f);

    /// <summary>
    /// Shared by Draw and Mouse_, so the line that is seen and the line that is grabbed stay the
    /// same.
    /// </summary>
    private Rect Track()
    {
        float s = Scale, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        return new Rect(24f * s, h - 96f * s, w - 48f * s, 10f * s);
    }

    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// Later fills cover earlier ones, so each plate is painted before what stands on it. The
    /// layout is computed afresh in each frame and so follows a resized window.
    /// </summary>
    private void Draw()
    {
        var ui = _window.Renderer.Interface;
        float s = Scale, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();

        // The mark: this is a replay, not a run.
        string mark = _texts.Get("theatre.mark");
        float markWidth = ui.Width(mark, 24f * s) + 58f * s;
        UiDrawer.Fill(new Rect(16f * s, 16f * s, markWidth, 42f * s), Bar, 12f * s);
        UiDrawer.Fill(new Rect(30f * s, 30f * s, 14f * s, 14f * s), Mark, 7f * s);
        ui.Text(mark, new Rect(52f * s, 16f * s, markWidth - 52f * s, 42f * s), 24f * s, Color.White, TextAlign.MiddleLeft);
        if (_theatre.Paused) ui.Text(_texts.Get("theatre.paused"), new Rect(0, 84f * s, w, 40f * s), 30f * s, Accent, TextAlign.MiddleCenter);
        if (_notice.Length > 0 && _watch.Elapsed.TotalSeconds < _noticeUntil)
            ui.Text(_notice, new Rect(0, 126f * s, w, 34f * s), 22f * s, Faint, TextAlign.MiddleCenter);

        // The bar: the keys and the time, the timeline, then its buttons.
        UiDrawer.Fill(new Rect(0, h - 136f * s, w, 136f * s), Bar, 0f);
        // The theatre counts in seconds and GameRun.Time is given milliseconds.
        string time = GameRun.Time((int)(_theatre.Time * 1000)) + " / " + GameRun.Time((int)(_theatre.Duration * 1000));
        float timeWidth = ui.Width(time, 20f * s);
        ui.Text(time, new Rect(w - 24f * s - timeWidth, h - 132f * s, timeWidth, 26f * s), 20f * s, Color.White, TextAlign.MiddleRight);
        string keys = _texts.Get("theatre.keys");
        // The room left beside the time after both margins of 24 and a gap of 20. A longer text is
        // shrunk to fit: 800 wide in a room of 600 takes the size from 16 to 12.
        float keysRoom = w - 68f * s - timeWidth, keysSize = 16f * s;
        float keysWidth = ui.Width(keys, keysSize);
        if (keysWidth > keysRoom) keysSize *= keysRoom / keysWidth;
        ui.Text(keys, new Rect(24f * s, h - 132f * s, keysRoom, 26f * s), keysSize, Faint, TextAlign.MiddleLeft);

        var track = Track();
        UiDrawer.Fill(track, TrackColour, track.Height / 2f);
        // During a drag the knob follows the mouse and not the replay, which is sought only now
        // and then. A replay with no duration shows its start.
        float shown = _dragFraction >= 0f ? _dragFraction : (float)(_theatre.Duration > 0 ? _theatre.Time / _theatre.Duration : 0);
        UiDrawer.Fill(new Rect(track.X, track.Y, track.Width * shown, track.Height), Accent, track.Height / 2f);
        float knob = 22f * s;
        UiDrawer.Fill(new Rect(track.X + track.Width * shown - knob / 2f, track.Y + track.Height / 2f - knob / 2f, knob, knob), Color.White, knob / 2f);

        string speed = _texts.Format("theatre.speed", _theatre.Speed.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
        string camera = _texts.Get(Camera switch { CameraMode.Free => "theatre.camera.free", CameraMode.Above => "theatre.camera.above", _ => "theatre.camera.level" });
        // Filled anew in each frame, since the labels change with the pause, the speed and the
        // camera.
        _row.Clear();
        _row.Add((_texts.Get("theatre.skipBack"), "back 5 s", () => _theatre.Skip(-5), false));
        _row.Add((_texts.Get("theatre.frameBack"), "frame back", _theatre.StepBack, false));
        _row.Add((_texts.Get(_theatre.Paused ? "theatre.play" : "theatre.pause"), "play", _theatre.TogglePause, false));
        _row.Add((_texts.Get("theatre.frameForward"), "frame forward", _theatre.StepForward, false));
        _row.Add((_texts.Get("theatre.skipForward"), "forward 5 s", () => _theatre.Skip(5), false));
        _row.Add((_texts.Get("theatre.slower"), "slower", _theatre.Slower, true));
        _row.Add((speed, "", null, false));
        _row.Add((_texts.Get("theatre.faster"), "faster", _theatre.Faster, false));
        _row.Add((camera, "camera", NextCamera, true));
        _row.Add((_texts.Get("theatre.takeOver"), "take over", TakeOver, false));
        _row.Add((_texts.Get("theatre.race"), "race", Race, false));
        // The row keeps to the window: narrower than it needs, everything in it shrinks alike.
        float natural = 0f;
        // The 32 units per entry are the 26 of padding and the 6 of gap used in the loop below;
        // change them together or the shrinking no longer fits.
        foreach (var (label, _, _, group) in _row) natural += ui.Width(label, 20f * s) + 32f * s + (group ? 14f * s : 0f);
        // With 1232 units of room and a row that needs 1540 the factor is 0.8. It never goes above
        // 1, so a wide window does not stretch the row.
        float f = Math.Min(1f, (w - 48f * s) / natural);
        _buttons.Clear();
        // The height takes the window's scale but not the row's factor, so shrunken buttons remain
        // as tall to click.
        float x = 24f * s, y = h - 72f * s, bh = 46f * s;
        foreach (var (label, key, act, group) in _row)
        {
            if (group) x += 14f * s * f;
            float width = ui.Width(label, 20f * s * f) + 26f * s * f;
            var r = new Rect(x, y, width, bh);
            if (act == null) ui.Text(label, r, 22f * s * f, Accent, TextAlign.MiddleCenter);
            else
            {
                UiDrawer.Fill(r, r.Contains(Mouse) ? ButtonHot : Button, 12f * s * f);
                ui.Text(label, r, 20f * s * f, Color.White, TextAlign.MiddleCenter);
                _buttons.Add((r, key, act));
            }
            x += width + 6f * s * f;
        }
        DrawInput(s, h);
    }

    /// <summary>What the run held in the frame shown: the walking keys, jump, the stick and the pointer.</summary>
    private void DrawInput(float s, float h)
    {
        var ui = _window.Renderer.Interface;
        var input = _theatre.Input;
        float cap = 34f * s, gap = 5f * s;
        // Measured up from the bottom: the keys end at 166 and their plate at 156, which leaves 20
        // units above the bar of 136.
        float left = 24f * s, top = h - 166f * s - 3 * cap - 2 * gap;
        UiDrawer.Fill(new Rect(left - 10f * s, top - 36f * s, 3 * cap + 2 * gap + 2 * cap + gap + 34f * s, 3 * cap + 2 * gap + 46f * s), Bar, 12f * s);
        ui.Text(_texts.Get("theatre.input"), new Rect(left, top - 34f * s, 200f * s, 28f * s), 18f * s, Faint, TextAlign.MiddleLeft);
        void Cap(float cx, float cy, string name, bool down, float width)
        {
            var r = new Rect(cx, cy, width, cap);
            UiDrawer.Fill(r, down ? Lit : Unlit, 7f * s);
            ui.Text(name, r, 17f * s, down ? Theme.OnGold : Color.White, TextAlign.MiddleCenter);
        }
        // The arrow keys light the same caps as the letters, so either way of walking shows alike.
        bool Down(Key a, Key b) => input.KeysDown.Contains(a) || input.KeysDown.Contains(b);
        Cap(left + cap + gap, top, "W", Down(Key.W, Key.Up), cap);
        Cap(left, top + cap + gap, "A", Down(Key.A, Key.Left), cap);
        Cap(left + cap + gap, top + cap + gap, "S", Down(Key.S, Key.Down), cap);
        Cap(left + 2 * (cap + gap), top + cap + gap, "D", Down(Key.D, Key.Right), cap);
        bool jump = input.KeysDown.Contains(Key.Space) || input.ButtonsDown.Contains(GamepadButton.South);
        Cap(left, top + 2 * (cap + gap), _texts.Get("theatre.jump"), jump, 3 * cap + 2 * gap);

        // The stick: a ring with the recorded reading as a dot.
        float ring = 2 * cap + gap;
        // The last two terms add up to half the height of the three rows of keys, so the ring is
        // centred beside them.
        var centre = new Vector2(left + 3 * (cap + gap) + 14f * s + ring / 2f, top + ring / 2f + (cap + gap) / 2f);
        UiDrawer.Fill(new Rect(centre.X - ring / 2f, centre.Y - ring / 2f, ring, ring), Unlit, ring / 2f);
        // The stick's Y is turned over because the picture's y grows downwards.
        var stick = new Vector2(input.Axes[(int)GamepadAxis.LeftX], -input.Axes[(int)GamepadAxis.LeftY]);
        // A diagonal reading can be longer than 1, and (1, 1) becomes about (0.71, 0.71); this
        // keeps the dot inside the ring.
        if (stick.LengthSquared() > 1f) stick = Vector2.Normalize(stick);
        float dot = 16f * s;
        var at = centre + stick * (ring / 2f - dot / 2f);
        UiDrawer.Fill(new Rect(at.X - dot / 2f, at.Y - dot / 2f, dot, dot), stick == Vector2.Zero ? Faint : Lit, dot / 2f);

        // A finger or the mouse button down in the run: a ring where it touched, in this window's size.
        var header = _theatre.Run.Header;
        // Scales a recorded touch to this window: a run recorded 1920 wide and shown 960 wide
        // gives 0.5. A header without a size leaves positions as they are.
        float fx = header.ScreenWidth > 0 ? Raylib.GetScreenWidth() / (float)header.ScreenWidth : 1f;
        float fy = header.ScreenHeight > 0 ? Raylib.GetScreenHeight() / (float)header.ScreenHeight : 1f;
        foreach (var p in input.Pointers)
        {
            if (p.Cancelled) continue;
            // Recorded positions count y from the bottom as well, so it is scaled first and then
            // turned over.
            float px = p.Position.X * fx, py = Raylib.GetScreenHeight() - p.Position.Y * fy;
            float r = 26f * s;
            UiDrawer.Fill(new Rect(px - r, py - r, 2 * r, 2 * r), new Color(1f, 1f, 1f, 0.35f), r);
        }
    }
}
