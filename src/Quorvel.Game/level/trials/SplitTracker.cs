using Quorvel.Engine.Core;
using Quorvel.Engine.Maths;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// Times a run at each checkpoint of the level's course. The course is laid along the route the
/// level's planner knows, from where the character stands when the clock starts. Passing a
/// checkpoint shows its time and the difference to the best run at the same checkpoint for a
/// moment (green ahead, red behind).
/// </summary>
/// <remarks>Runs after the frame's movement and clock, so a time is the clock of the frame the checkpoint is reached in.</remarks>
public sealed class SplitTracker : Component, IRestartable
{
    /// <summary>How long a checkpoint's line shows, in seconds of game time.</summary>
    public const float ShowSeconds = 3f;
    public static readonly Color Ahead = new(0.45f, 0.95f, 0.5f);
    public static readonly Color Behind = new(1f, 0.45f, 0.4f);
    public static readonly Color Level = new(1f, 0.98f, 0.9f);

    public EndTimer2? endTimer;
    public Transform? body;
    /// <summary>The line that shows a checkpoint's time for a moment; may be unset.</summary>
    public UiText? line;
    /// <summary>The best run's checkpoint times; empty when there is none to compare with.</summary>
    public int[] best = Array.Empty<int>();
    /// <summary>The best run's finish in milliseconds; -1 without one.</summary>
    public int bestFinish = -1;

    private SplitCourse? _course;
    private int[] _times = Array.Empty<int>();
    private int _next;
    private float _hideAt = -1f;

    /// <summary>The checkpoints, once the clock has started; null before.</summary>
    public SplitCourse? Course => _course;
    /// <summary>The clock at each checkpoint so far (<see cref="Splits.Missed"/> for one not reached).</summary>
    public int[] Times => _times;
    /// <summary>How many checkpoints are behind the run.</summary>
    public int Passed => _next;

    protected override void OnSceneStart()
    {
        if (line != null) line.Entity.SetActive(false);
    }

    /// <summary>A new run: no checkpoint passed, the course laid again when the clock starts.</summary>
    public void Restart()
    {
        _course = null;
        _times = Array.Empty<int>();
        _next = 0;
        _hideAt = -1f;
        line?.Entity.SetActive(false);
    }

    protected override void OnAfterFrame()
    {
        if (_hideAt >= 0f && Clock.Time >= _hideAt)
        {
            _hideAt = -1f;
            line?.Entity.SetActive(false);
        }
        var clock = endTimer?.script2;
        if (body == null || clock == null || !clock.timerStart || endTimer!.EndOfLevel || endTimer.EndOfLevelRandom) return;
        if (_course == null)
        {
            var planner = Scene.FindComponent<IRoutePlanner>(includeInactive: true);
            _course = planner == null ? SplitCourse.None : SplitCourse.Along(body.Position, planner.RouteToFinish(body.Position));
            _times = new int[_course.Count];
            Array.Fill(_times, Splits.Missed);
        }
        int hit = _course.Reached(body.Position, _next);
        if (hit < 0) return;
        _times[hit] = clock.guiTimeGP;
        _next = hit + 1;
        Show(hit);
    }

    /// <summary>Green ahead (a negative sign), red behind, plain level.</summary>
    public static Color ColourOf(int sign) => sign < 0 ? Ahead : sign > 0 ? Behind : Level;

    private void Show(int index)
    {
        if (line == null) return;
        var texts = Texts.Of(Core);
        string text = texts.Format("split.checkpoint", index + 1, _course!.Count, Splits.Time(_times[index]));
        var color = Level;
        if (Splits.Difference(_times, best, index) is not null)
        {
            text += "   " + Splits.Difference(_times[index], best[index]);
            color = ColourOf(Splits.Sign(_times[index], best[index]));
        }
        line.Text = text;
        line.Color = color;
        line.Entity.SetActive(true);
        _hideAt = (float)Clock.Time + ShowSeconds;
    }
}
