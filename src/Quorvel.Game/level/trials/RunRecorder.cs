using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Game.Level.Clock;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// Records a timed level from its first frame: every frame's input and delta (the replay) and the
/// character's place at every physics step (the ghost). At the finish it hands the run to the
/// <see cref="TrialSession"/>, which saves what the launch and the player asked for.
/// </summary>
/// <remarks>Runs after the level end in each frame, so the finish is seen in the frame it happens.</remarks>
public sealed class RunRecorder : Component, IRestartable
{
    public EndTimer2? endTimer;
    public Transform? body;
    /// <summary>The run's checkpoint times go with its path; may be unset.</summary>
    public SplitTracker? splits;
    /// <summary>Where a run starts from, taken again at each restart; may be unset.</summary>
    public Func<ReplayHeader>? startOf;

    private ReplayRecorder _input = null!;
    private GhostPath _path = null!;
    private ReplayHeader? _header;
    private bool _done;

    public ReplayRecorder Input => _input;
    public GhostPath Path => _path;

    /// <summary>Starts recording from the next frame, the scene's first; <paramref name="header"/> says where the run starts from.</summary>
    public void Begin(ReplayHeader header)
    {
        _header = header;
        // The session's buffers, sized once for long runs and kept from level to level: recording allocates nothing.
        var session = TrialSession.Of(Core);
        _input = session.InputBuffer;
        _path = session.PathBuffer;
        _input.Clear();
        _path.Clear();
        Core.Input.Tap = _input;
    }

    /// <summary>A new run from the next frame: the run before the restart is dropped.</summary>
    public void Restart()
    {
        if (startOf == null) return;
        _done = false;
        Begin(startOf());
    }

    protected override void OnFixedStep()
    {
        if (_done || body == null || _path == null) return;
        if (_path.ClockStartStep < 0 && endTimer?.script2 is { timerStart: true }) _path.ClockStartStep = _path.Count;
        _path.Add(body.Position, body.EulerAngles.Y);
    }

    protected override void OnAfterFrame()
    {
        if (_done || endTimer == null || !endTimer.Finished) return;
        _done = true;
        if (ReferenceEquals(Core.Input.Tap, _input)) Core.Input.Tap = null;
        int ms = endTimer.script2?.guiTimeGP ?? (int)MathF.Floor(endTimer.score * 1000f);
        _path.FinishMilliseconds = ms;
        if (splits != null) _path.Splits = splits.Times;
        var run = _input.ToRun(_header!, ms);
        TrialSession.Of(Core).Report(new FinishedRun(Scene.Name, ms, endTimer.newRecord || endTimer.FirstFinish, run, _path.Copy()));
    }

    protected override void OnDestroy()
    {
        if (_input != null && ReferenceEquals(Core.Input.Tap, _input)) Core.Input.Tap = null;
    }
}
