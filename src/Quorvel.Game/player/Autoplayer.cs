using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.Rendering;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Joysticks;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Player;

/// <summary>
/// The built-in player: it walks the level's route to the finish through the real inputs. In
/// joystick mode it holds the gamepad's left stick towards the next waypoint; in swipe mode it
/// makes swipe gestures, turning at the waypoints and walking on between them.
/// </summary>
public sealed class Autoplayer : Component, IRestartable
{
    public Entity? player;
    public UltimateController? joystickController;
    public CameraRelativeControl? swipeControl;
    public EndTimer2? endTimer;

    /// <summary>A waypoint closer than this (horizontally) counts as reached in joystick mode.</summary>
    public float reach = 0.6f;
    /// <summary>Sideways miss that still counts as on the line in swipe mode.</summary>
    public float lateralTolerance = 0.3f;
    /// <summary>Seconds without progress before the route is planned again.</summary>
    public float stuckSeconds = 1.2f;

    private AutoplayRequest? _request;
    private AutoplayInput? _hands;
    private IRoutePlanner? _planner;
    private IReadOnlyList<Vector3> _route = Array.Empty<Vector3>();
    private int _next;
    private bool _joystick;
    private bool _done;
    private float _startTime;
    private float _bestDistance;
    private float _lastProgressTime;
    private int _stuckCount;

    // Swipe mode: how far the character walks between asking for a turn and turning.
    private float _lead = 0.3f;
    private bool _watchingTurn;
    private bool _askedAgain;
    private Vector3 _turnAskedAt;
    private Vector3 _headingBefore;

    protected override void OnSceneStart()
    {
        _request = Core.Services.Get<AutoplayRequest>();
        if (_request != null) _request.PlayingScene = Scene.Name;
        _joystick = ControlMode.IsJoystick(Core);
        _planner = Scene.FindComponent<IRoutePlanner>(includeInactive: true);
        _startTime = Clock.Time;
        if (_planner == null) Core.Log.Warning("autoplay: this scene has no route planner");
        if (_joystick)
        {
            _hands = new AutoplayInput(Core.Input);
            Core.Input.AddSource(_hands);
        }
        Replan();
    }

    /// <summary>The level again from its start: the same route, walked again.</summary>
    public void Restart()
    {
        _done = false;
        _startTime = Clock.Time;
        _stuckCount = 0;
        _watchingTurn = false;
        if (_request != null) _request.Finished = false;
        if (_hands != null) _hands.Stick = Vector2.Zero;
        Replan();
    }

    protected override void OnDisable() => ReleaseHands();

    protected override void OnDestroy() => ReleaseHands();

    private void ReleaseHands()
    {
        if (_hands == null) return;
        _hands.Stick = Vector2.Zero;
        Core.Input.RemoveSource(_hands);
        _hands = null;
    }

    private Transform? Body => player?.Transform;

    // The volcano's finish shows no panel: its rescue ending does, at the end of the jetty.
    private bool AtFinish => endTimer != null && (endTimer.EndOfLevel || endTimer.EndOfLevelRandom || endTimer.EndLevel_Panel is { ActiveSelf: true });

    protected override void OnFrame()
    {
        if (_done || Body == null) return;
        if (AtFinish)
        {
            _done = true;
            if (_hands != null) _hands.Stick = Vector2.Zero;
            if (_request != null)
            {
                _request.Finished = true;
                _request.SecondsToFinish = Clock.Time - _startTime;
                _request.FinishedScene = Scene.Name;
            }
            Core.Log.Info($"autoplay: finished {Scene.Name} in {Clock.Time - _startTime:0.0} s");
            if (_request is { QuitWhenFinished: true }) Core.RequestQuit();
            return;
        }
        if (Clock.TimeScale <= 0f) return;
        if (_route.Count == 0)
        {
            // A generated level builds its layout in its first frame: ask once more straight away.
            if (!_askedAgain || Clock.Time - _lastProgressTime > stuckSeconds)
            {
                _askedAgain = true;
                Replan();
            }
            return;
        }
        WatchProgress();
        if (_joystick) SteerStick();
        else SteerSwipes();
    }

    private void Replan()
    {
        _lastProgressTime = Clock.Time;
        _bestDistance = float.MaxValue;
        _next = 0;
        var body = Body;
        if (_planner == null || body == null) return;
        _route = _planner.RouteToFinish(body.Position);
        if (_request != null && Clock.Time > _startTime) _request.Replans++;
        // Skip waypoints the character already stands on.
        while (_next < _route.Count - 1 && Flat(_route[_next] - body.Position).Length() < reach) _next++;
    }

    /// <summary>Plans again when the distance to the current waypoint stops shrinking.</summary>
    private void WatchProgress()
    {
        float d = Flat(_route[_next] - Body!.Position).Length();
        if (d < _bestDistance - 0.05f)
        {
            _bestDistance = d;
            _lastProgressTime = Clock.Time;
            return;
        }
        if (Clock.Time - _lastProgressTime < stuckSeconds) return;
        _stuckCount++;
        // A jump gets over a low lip that the planner did not know of.
        if (_joystick && _stuckCount % 2 == 0) _hands?.TapSouth();
        Replan();
    }

    private void Advance()
    {
        if (_next < _route.Count - 1)
        {
            _next++;
            _bestDistance = float.MaxValue;
            _lastProgressTime = Clock.Time;
        }
    }

    // ---- joystick mode ----

    private void SteerStick()
    {
        if (_hands == null) return;
        var pos = Body!.Position;
        var to = Flat(_route[_next] - pos);
        if (to.Length() < reach && _next < _route.Count - 1)
        {
            Advance();
            to = Flat(_route[_next] - pos);
        }
        var cam = ViewCamera.Main(Scene);
        if (cam == null || to.LengthSquared() < 1e-6f)
        {
            _hands.Stick = Vector2.Zero;
            return;
        }
        var forward = MathX.SafeNormalize(Flat(cam.Transform.Forward));
        var right = MathX.SafeNormalize(Flat(cam.Transform.Right));
        var d = Vector3.Normalize(to);
        _hands.Stick = TouchStick.ClampLength(new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward)) * 1.5f);
    }

    // ---- swipe mode ----

    private void SteerSwipes()
    {
        if (swipeControl == null) return;
        var gestures = SwipeGestureSource.Of(Core);
        var body = Body!;
        var heading = MathX.SafeNormalize(Flat(body.Forward));
        if (_watchingTurn && Vector3.Dot(heading, _headingBefore) < 0.99f)
        {
            // Learn how far the character walks while a turn is on its way.
            float walked = Vector3.Dot(Flat(body.Position - _turnAskedAt), _headingBefore);
            _lead = Math.Clamp(_lead * 0.5f + walked * 0.5f, 0.05f, 1.5f);
            _watchingTurn = false;
        }
        if (gestures.Busy || SwipeManager.swipeDirection != Swipe.None) return;

        bool walking = swipeControl.moveForward;
        var pos = body.Position;
        var to = Flat(_route[_next] - pos);
        float along = Vector3.Dot(to, heading);
        float lateral = MathF.Abs(Vector3.Dot(to, new Vector3(heading.Z, 0f, -heading.X)));
        bool reached = (walking ? along <= _lead : to.Length() <= _lead) && lateral < lateralTolerance;
        if (reached)
        {
            if (_next == _route.Count - 1)
            {
                // Inside the finish already: walk on until the level notices.
                if (!walking) gestures.Enqueue(Swipe.Up);
                return;
            }
            Advance();
            to = Flat(_route[_next] - pos);
        }

        float turn = BestTurn(heading, to, LevelCatalog.Has(Scene, LevelTrait.SixDirections));
        if (turn != 0f)
        {
            _turnAskedAt = pos;
            _headingBefore = heading;
            _watchingTurn = walking;
            gestures.Enqueue(turn switch
            {
                90f => Swipe.Right,
                -90f => Swipe.Left,
                45f => Swipe.UpRight,
                -45f => Swipe.UpLeft,
                _ => Swipe.Down,
            });
        }
        else if (!walking) gestures.Enqueue(Swipe.Up);
    }

    private static readonly float[] FourTurns = { 0f, 90f, -90f, 180f };
    private static readonly float[] SixTurns = { 0f, 45f, -45f, 90f, -90f, 180f };

    /// <summary>The turn among those a swipe can make that points the heading closest to <paramref name="to"/>.</summary>
    private static float BestTurn(Vector3 heading, Vector3 to, bool sixDirections)
    {
        if (to.LengthSquared() < 1e-6f) return 0f;
        var want = Vector3.Normalize(to);
        var turns = sixDirections ? SixTurns : FourTurns;
        float best = 0f, bestDot = float.MinValue;
        for (int i = 0; i < turns.Length; i++)
        {
            var h = Vector3.Transform(heading, Quat.AngleAxis(turns[i], Vector3.UnitY));
            float dot = Vector3.Dot(h, want);
            if (dot > bestDot + 1e-4f)
            {
                bestDot = dot;
                best = turns[i];
            }
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
