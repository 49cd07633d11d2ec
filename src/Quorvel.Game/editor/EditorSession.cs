using System.Text;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;

namespace Quorvel.Game.Editor;

/// <summary>The system's clipboard, where the window has one.</summary>
public sealed class SystemClipboard(Action<string> set)
{
    public void Set(string text) => set(text);
}

/// <summary>The editor's tools, in the order of their keys 1 to 8.</summary>
public enum EditorTool { Wall, Floor, Open, Spawn, Start, Finish, Marker, Select }

/// <summary>
/// The editor's side of a run, a service of the core that outlives scene loads: the level being
/// edited with its whole history, where it is saved in the levels folder, its author's run once
/// proven, and the view's cursor, tool and zoom, so that a test run comes back to the editor as
/// it was left.
/// </summary>
public sealed class EditorSession
{
    private List<DraftProblem>? _problems;
    private int _problemsVersion = -1;

    public EditorSession(UserLevels levels, LevelDraft draft, string fileName)
    {
        Levels = levels;
        Draft = draft;
        FileName = UserLevels.SafeName(fileName);
    }

    public UserLevels Levels { get; }
    public LevelDraft Draft { get; private set; }
    /// <summary>The file's name in the levels folder.</summary>
    public string FileName { get; private set; }
    /// <summary>The author's run of <see cref="ProvenState"/>, or null.</summary>
    public ReplayRun? AuthorRun { get; private set; }
    /// <summary>The state, medals included, that <see cref="AuthorRun"/> proves.</summary>
    public DraftState? ProvenState { get; private set; }
    /// <summary>The state a proof run was started on, while its check is awaited.</summary>
    public DraftState? Proving { get; private set; }
    /// <summary>The last thing the editor has to say (saved, exported, proof failed...); empty for nothing.</summary>
    public string Status { get; set; } = "";
    /// <summary>The version of <see cref="Status"/>, for the view.</summary>
    public int StatusVersion { get; private set; }
    /// <summary>Where Export writes unless the player names another folder.</summary>
    public string ExportFolder { get; set; } = DefaultExportFolder();

    public int CursorColumn { get; set; } = 1;
    public int CursorRow { get; set; } = 1;
    public EditorTool Tool { get; set; } = EditorTool.Wall;
    public string MarkerKind { get; set; } = "arrow";
    public float Zoom { get; set; } = 1f;
    public CellRect? Selection { get; set; }
    public DraftClip? Clip { get; set; }

    public bool IsProven => ProvenState != null && AuthorRun != null && Draft.State.SameAs(ProvenState);

    public static EditorSession? Of(EngineCore core) => core.Services.Get<EditorSession>();

    /// <summary>A new level in the levels folder of <paramref name="dataFolder"/>, under a name no file has yet.</summary>
    public static EditorSession New(EngineCore core, string dataFolder, int columns = 21, int rows = 21)
    {
        var levels = new UserLevels(dataFolder);
        var session = new EditorSession(levels, LevelDraft.New(columns, rows), levels.FreeName("my-level"));
        core.Services.Set(session);
        return session;
    }

    /// <summary>
    /// A level file opened for editing. A file of the levels folder is saved where it is; any other
    /// is read and saved into the folder under its name (the original stays as it was).
    /// </summary>
    public static EditorSession Open(EngineCore core, string dataFolder, string path)
    {
        var levels = new UserLevels(dataFolder);
        var bytes = UserLevels.ReadCapped(path, UserLevelLimits.MaxBytes);
        UserLevelLimits.Check(bytes, Path.GetFileName(path));
        var draft = LevelDraft.FromText(Encoding.UTF8.GetString(bytes));
        bool inFolder = Path.GetDirectoryName(Path.GetFullPath(path)) == levels.Folder;
        var session = new EditorSession(levels, draft, inFolder ? Path.GetFileName(path) : levels.FreeName(Path.GetFileName(path)));
        var known = inFolder ? UserLevels.Read(Path.GetFullPath(path)) : null;
        if (known is { Proven: true })
        {
            session.AuthorRun = known.AuthorRun;
            session.ProvenState = draft.State;
        }
        core.Services.Set(session);
        return session;
    }

    /// <summary>The problem list of the level as it now is, found again after each change.</summary>
    public IReadOnlyList<DraftProblem> Problems
    {
        get
        {
            if (_problems == null || _problemsVersion != Draft.Version)
            {
                _problems = DraftProblems.Find(Draft);
                _problemsVersion = Draft.Version;
            }
            return _problems;
        }
    }

    public void Say(string text)
    {
        Status = text;
        StatusVersion++;
    }

    /// <summary>Saves into the levels folder, with the author's run while the level is proven; the error's text when it cannot.</summary>
    public string? Save()
    {
        bool proven = IsProven;
        var text = Draft.Text();
        try
        {
            var saved = Levels.Save(FileName, text, proven ? AuthorRun : null);
            if (proven) AuthorRun = saved.AuthorRun;
            Draft.Saved(text);
            if (proven) ProvenState = Draft.State;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return ex.Message;
        }
    }

    public string SavedPath => Levels.PathFor(FileName);

    /// <summary>
    /// The level's text for a test run: as it is, or with the spawn moved to the cursor for a
    /// quick look at a place (the level itself keeps its spawn).
    /// </summary>
    public string TestText(bool atCursor)
    {
        if (!atCursor || !Draft.State.Inside(CursorColumn, CursorRow)) return Draft.Text();
        var copy = new LevelDraft(Draft.Source, Draft.State);
        copy.PlaceSpawn(CursorColumn, CursorRow);
        return copy.Text();
    }

    public void Test(EngineCore core, bool atCursor)
    {
        UserLevelStage.Play(core, new UserLevelStage(TestText(atCursor), FileName) { FromEditor = true });
    }

    /// <summary>Starts the proof run; false (and nothing starts) while the level has problems.</summary>
    public bool Prove(EngineCore core)
    {
        if (Problems.Count > 0) return false;
        Proving = Draft.State;
        UserLevelStage.Play(core, new UserLevelStage(Draft.Text(), FileName) { FromEditor = true, Proving = true });
        return true;
    }

    /// <summary>
    /// A proof run reached the finish: it is played again as a best time is, and when the re-run
    /// reaches the same time on the level as it still is, that time becomes the author's, the
    /// medals follow from it, and the run is kept to be saved with the level.
    /// </summary>
    public void ProofRun(EngineCore core, ReplayRun run)
    {
        var started = Proving;
        Proving = null;
        var verifier = TrialSession.Of(core).Verifier;
        if (started == null) return;
        if (verifier == null)
        {
            Say(Fail(core, "there is nothing here to play the run again"));
            return;
        }
        TrialSession.Of(core).PendingChecks++;
        core.Log.Info($"editor: the proof run of {FileName} finished in {run.FinishMilliseconds} ms; playing it again to check it");
        Say(Platform.Language.Texts.Of(core).Get("editor.proving"));
        verifier.Verify(run, check =>
        {
            TrialSession.Of(core).PendingChecks--;
            Proved(core, started, run, check);
        });
    }

    /// <summary>The answer of a proof's re-run.</summary>
    public void Proved(EngineCore core, DraftState started, ReplayRun run, RunCheck check)
    {
        core.Log.Info($"editor: the proof run of {FileName} {check.Message}, {(check.Valid ? "valid" : "not valid")}");
        if (!check.Valid || check.Milliseconds != run.FinishMilliseconds) { Say(Fail(core, check.Message)); return; }
        if (run.FinishMilliseconds < 1000) { Say(Fail(core, "a run under a second proves nothing")); return; }
        if (!Draft.State.SameAs(started)) { Say(Fail(core, "the level changed while its run was checked")); return; }
        Draft.SetMedals(ProvenMedals.From(run.FinishMilliseconds));
        AuthorRun = run;
        ProvenState = Draft.State;
        core.Log.Info($"editor: {FileName} is proven, author time {run.FinishMilliseconds} ms");
        var m = ProvenMedals.From(run.FinishMilliseconds);
        var texts = Platform.Language.Texts.Of(core);
        Say(texts.Format("editor.proven", ClockText.Hundredths(run.FinishMilliseconds)) + "\n"
            + texts.Format("editor.medals", Seconds(m.Bronze), Seconds(m.Silver), Seconds(m.Gold), Seconds(m.Author)));
    }

    private static string Seconds(float s) => ClockText.Hundredths((int)MathF.Round(s * 1000f));

    private static string Fail(EngineCore core, string why) => Platform.Language.Texts.Of(core).Format("editor.proofFailed", why);

    /// <summary>Writes the saved level and its author's run to <see cref="ExportFolder"/>; the level file's path, or null and the reason said.</summary>
    public string? Export(EngineCore core)
    {
        var texts = Platform.Language.Texts.Of(core);
        if (Save() is { } error) { Say(texts.Format("editor.saveFailed", error)); return null; }
        try
        {
            var path = UserLevels.Export(UserLevels.Read(SavedPath), ExportFolder);
            core.Services.Get<SystemClipboard>()?.Set(path);
            Say(texts.Format("editor.exported", path));
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or LevelFileException)
        {
            Say(texts.Format("editor.saveFailed", ex.Message));
            return null;
        }
    }

    private static string DefaultExportFolder()
    {
        var documents = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
        if (string.IsNullOrEmpty(documents)) documents = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(string.IsNullOrEmpty(documents) ? Path.GetTempPath() : documents, "Quorvel levels");
    }
}
