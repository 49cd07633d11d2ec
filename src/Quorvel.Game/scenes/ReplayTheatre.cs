using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Run;

namespace Quorvel.Game.Scenes;

/// <summary>
/// Watching a replay: play and pause, speeds from ×0.25 to ×4, frame steps both ways, jumps by
/// seconds and to any point. The game always runs the recorded frames with their recorded times,
/// so the run's own time is the same at any speed; the speed only says how many of them run per
/// frame of the window. A point behind the one shown is reached by starting the run again and
/// running fast (nothing drawn, no sound mixed) up to it; a point ahead by running fast from here.
/// "Take over" hands the character to the player where the replay stands: the run goes on live,
/// on the replay's own preferences in memory, so it can never become a record. "Race" starts a
/// live run of the level against the replay's ghost.
/// </summary>
/// <remarks>The theatre never draws: it runs frames with the renderer set aside, and the window draws the state after.</remarks>
public sealed class ReplayTheatre
{
    public static readonly float[] Speeds = { 0.25f, 0.5f, 1f, 2f, 4f };
    private const int NormalSpeed = 2;
    /// <summary>At most this many recorded frames run in one frame of the window (×4 at 60 frames a second needs 4).</summary>
    public const int MaxFramesPerTick = 12;

    private readonly EngineCore _core;
    private readonly ReplayRun _run;
    private readonly bool _keepScreen;
    private readonly double[] _timeAt;
    private readonly PrefStore? _ownPrefs;
    // What a replay's start changes beside the preferences, as the player had it: the forced seed and the class-wide choices.
    private readonly int? _ownSeed;
    private readonly Dictionary<string, string> _ownTags = new(StringComparer.Ordinal);
    private ReplayRunner _runner;
    private int _speed = NormalSpeed;
    private double _owed;

    public ReplayTheatre(EngineCore core, ReplayRun run, bool keepScreen = true)
    {
        _core = core;
        _run = run;
        _keepScreen = keepScreen;
        _ownPrefs = core.Services.Get<PrefStore>();
        _ownSeed = RunSeed.Of(core).Forced;
        TrialTags.Capture(_ownTags, RunState.Of(core));
        _runner = new ReplayRunner(run);
        // The recorded time at the start of every frame, and at the end of the last.
        _timeAt = new double[run.FrameCount + 1];
        var player = new ReplayPlayer(run);
        for (int i = 0; i < run.FrameCount; i++)
        {
            _timeAt[i + 1] = _timeAt[i] + player.NextDelta;
            player.Skip();
        }
    }

    public ReplayRun Run => _run;
    /// <summary>Recorded frames played so far: the frame the picture shows.</summary>
    public int Frame => _runner.FramesPlayed;
    public int FrameCount => _run.FrameCount;
    /// <summary>The recorded time at the frame shown, in seconds from the replay's first frame.</summary>
    public double Time => _timeAt[Math.Min(Frame, FrameCount)];
    public double Duration => _timeAt[FrameCount];
    public bool Paused { get; set; }
    public float Speed => Speeds[_speed];
    /// <summary>The player has the character: the replay no longer plays.</summary>
    public bool TakenOver { get; private set; }
    /// <summary>The theatre has been left (a race started, or the player went on elsewhere).</summary>
    public bool Left { get; private set; }
    /// <summary>Whether the replay still has frames to show.</summary>
    public bool Playing => !TakenOver && !Left && _runner.Playing(_core);
    /// <summary>The recorded input of the frame shown: what the player held.</summary>
    public InputFrame Input => _runner.LastFrame;
    /// <summary>How many frames the last <see cref="Tick"/> ran.</summary>
    public int LastTickFrames { get; private set; }

    /// <summary>Puts the core where the run began; the first frame plays at the first tick.</summary>
    public void Start()
    {
        _runner.Start(_core, _keepScreen);
        _owed = 0;
    }

    public void Faster() => _speed = Math.Min(Speeds.Length - 1, _speed + 1);
    public void Slower() => _speed = Math.Max(0, _speed - 1);
    public void TogglePause() => Paused = !Paused;

    /// <summary>The frame at which <paramref name="seconds"/> of recorded time have passed (the last one at or before it).</summary>
    public int FrameAt(double seconds)
    {
        if (seconds <= 0) return 0;
        int i = Array.BinarySearch(_timeAt, seconds + 1e-9);
        if (i < 0) i = ~i - 1;
        return Math.Clamp(i, 0, FrameCount);
    }

    /// <summary>
    /// One frame of the window, <paramref name="realDelta"/> seconds long: runs the recorded frames
    /// that its share of time at the chosen speed covers. Only at ×1 is sound mixed.
    /// </summary>
    public int Tick(double realDelta)
    {
        LastTickFrames = 0;
        if (Paused || !Playing)
        {
            _owed = 0;
            return 0;
        }
        _owed += realDelta * Speed;
        int n = 0;
        while (Playing && n < MaxFramesPerTick)
        {
            double next = _runner.NextDelta;
            if (_owed + 1e-9 < next) break;
            _owed -= next;
            RunFrame(rushing: Speed != 1f);
            n++;
        }
        // Far behind (a slow machine, a long stall): the debt is dropped rather than chased.
        if (n == MaxFramesPerTick) _owed = 0;
        LastTickFrames = n;
        return n;
    }

    /// <summary>One recorded frame forward, paused.</summary>
    public void StepForward()
    {
        Paused = true;
        if (Playing) RunFrame(rushing: true);
    }

    /// <summary>One recorded frame back, paused.</summary>
    public void StepBack()
    {
        Paused = true;
        Seek(Frame - 1);
    }

    /// <summary>Jumps by <paramref name="seconds"/> of recorded time (back when negative).</summary>
    public void Skip(double seconds) => Seek(FrameAt(Time + seconds));

    /// <summary>Shows frame <paramref name="frame"/> (0 to <see cref="FrameCount"/>): from here when it lies ahead, from the start again when it lies behind.</summary>
    public void Seek(int frame)
    {
        if (TakenOver || Left) return;
        frame = Math.Clamp(frame, 0, FrameCount);
        if (frame < Frame)
        {
            _runner.Release(_core);
            _runner = new ReplayRunner(_run);
            Start();
        }
        while (Frame < frame && _runner.Playing(_core)) RunFrame(rushing: true);
        _owed = 0;
    }

    /// <summary>Seeks to a share (0 to 1) of the replay's time, as a click on its timeline does.</summary>
    public void SeekFraction(double fraction) => Seek(FrameAt(Math.Clamp(fraction, 0, 1) * Duration));

    /// <summary>
    /// The player takes the character where the replay stands. The run goes on live on the
    /// replay's preferences, kept in memory, and is still marked as a replay's: it saves nothing.
    /// </summary>
    public void TakeOver()
    {
        if (TakenOver || Left) return;
        _runner.Release(_core);
        TakenOver = true;
        Paused = false;
        _core.Log.Info($"replay: taken over at frame {Frame} of {FrameCount}");
    }

    /// <summary>Whether the replay's level can be raced: a hand-built one, whose layout is the same in every run.</summary>
    public bool CanRace => LevelCatalog.ByScene(_run.Header.SceneName) is { HasBestTime: true };

    /// <summary>
    /// A live run of the replay's level against its ghost: the rest of the replay runs fast to get
    /// the ghost's whole path, then the player's own preferences come back and the level starts.
    /// False when the level cannot be raced or the replay does not reach its finish.
    /// </summary>
    public bool Race()
    {
        if (Left || !CanRace) return false;
        if (!TakenOver) Seek(FrameCount);
        if (TakenOver || !_runner.Finished(_core)) return false;
        var ghost = TrialSession.Of(_core).LastFinish!.Path;
        Leave();
        var session = TrialSession.Of(_core);
        session.RaceGhost = new RaceGhost(_run.Header.SceneName, ghost);
        _core.LoadSceneAsync(_run.Header.SceneName);
        return true;
    }

    /// <summary>Leaves the theatre: the input goes back to the devices and the player's own preferences back in place.</summary>
    public void Leave()
    {
        if (Left) return;
        Left = true;
        _runner.Release(_core);
        var session = TrialSession.Of(_core);
        session.Playing = null;
        if (_ownPrefs != null) _core.Services.Set(_ownPrefs);
        RunSeed.Of(_core).Forced = _ownSeed;
        TrialTags.Apply(_ownTags, RunState.Of(_core));
    }

    private void RunFrame(bool rushing)
    {
        var renderer = _core.Renderer;
        _core.Renderer = null;
        _core.Rushing = rushing;
        try { _core.Step(_runner.NextDelta); }
        finally
        {
            _core.Rushing = false;
            _core.Renderer = renderer;
        }
    }
}
