using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// The time-trial side of a run: where the launch asked to save the run (<c>--record</c>), the
/// replay being played, where ghosts live, and the last finish. The best-time keys stay as the
/// level end keeps them; everything here is stored beside them.
/// </summary>
public sealed class TrialSession
{
    public const string GhostFolder = "ghosts";
    public const string ReplayFolder = "replays";

    /// <summary>The file that receives the next finished run (the launch's <c>--record</c>).</summary>
    public string? RecordPath { get; set; }
    /// <summary>Set when the finished run could not be written to <see cref="RecordPath"/>.</summary>
    public bool RecordFailed { get; set; }
    /// <summary>The run being played back; while set, nothing of the time trials is saved.</summary>
    public ReplayRun? Playing { get; set; }
    /// <summary>The data folder: ghosts and saved replays go below it. Null saves nothing.</summary>
    public string? DataFolder { get; set; }
    /// <summary>A replay the player asked to watch (the end panel's "Watch"); the window opens it in its theatre and clears it.</summary>
    public ReplayRun? WatchRequest { get; set; }
    /// <summary>A ghost the player chose to race (the last run's from the end panel, a replay's from the theatre); it runs in its level until another level is played.</summary>
    public RaceGhost? RaceGhost { get; set; }
    /// <summary>The last finished live run of each level in this launch (by its ghost's key, <see cref="TrialSaver.GhostKeyOf"/>), raced as the "last run" ghost.</summary>
    public Dictionary<string, GhostPath> LastRuns { get; } = new(StringComparer.Ordinal);
    /// <summary>Whether the ghost of the last run runs beside the player too.</summary>
    public bool LastRunGhostShown { get; set; } = true;
    /// <summary>Whether the ghost of the best run runs beside the player.</summary>
    public bool GhostsShown { get; set; } = true;
    /// <summary>Set while today's maze is chosen: its best time is kept per day.</summary>
    public DateOnly? DailyDay { get; set; }
    /// <summary>The time trials' own records (today's maze's best per day); null keeps none.</summary>
    public TrialRecords? Records { get; set; }
    /// <summary>Checks that a saved run plays back to the same time; without one no ghost is saved.</summary>
    public IRunVerifier? Verifier { get; set; }
    /// <summary>Makes a ghost from a downloaded record's replay; without one no record can be raced.</summary>
    public IGhostMaker? GhostMaker { get; set; }
    /// <summary>The game version written into every replay.</summary>
    public string GameVersion { get; set; } = "dev";

    /// <summary>Ten minutes of frames at 60 a second, and of physics steps at 50, before a buffer grows.</summary>
    private const int InputBytes = 10 * 60 * 60 * 40, PathSteps = 10 * 60 * 50;
    private ReplayRecorder? _input;
    private GhostPath? _path;

    /// <summary>The recording buffer of every level this launch plays, made once.</summary>
    public ReplayRecorder InputBuffer => _input ??= new ReplayRecorder(InputBytes);
    /// <summary>The character's path of every level this launch plays, made once.</summary>
    public GhostPath PathBuffer => _path ??= new GhostPath(PathSteps);

    /// <summary>Runs handed to the verifier whose answer has not come yet.</summary>
    public int PendingChecks { get; internal set; }

    /// <summary>The last finished run of this launch (a replay's re-run included).</summary>
    public FinishedRun? LastFinish { get; private set; }

    /// <summary>Raised on the main thread when a timed run reaches its finish.</summary>
    public event Action<FinishedRun>? Finished;

    /// <summary>Raised on the main thread when a new best run has been played again: proven (it reached the same time and became the ghost) or not, and why.</summary>
    public event Action<BestCheck>? BestChecked;

    internal void ReportCheck(BestCheck check) => BestChecked?.Invoke(check);

    internal void Report(FinishedRun run)
    {
        LastFinish = run;
        if (Playing == null) LastRuns[TrialSaver.GhostKeyOf(run.Replay.Header)] = run.Path;
        Finished?.Invoke(run);
    }

    /// <summary>Where the ghost kept under <paramref name="key"/> (a scene's name, a player's level's hash) lives.</summary>
    public string? GhostPath(string key) => DataFolder == null ? null : Path.Combine(DataFolder, GhostFolder, key + GhostFile.Extension);

    public static TrialSession Of(EngineCore core)
    {
        var session = core.Services.Get<TrialSession>();
        if (session == null)
        {
            session = new TrialSession();
            core.Services.Set(session);
        }
        return session;
    }
}
