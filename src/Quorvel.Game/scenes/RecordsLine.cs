using System.Numerics;
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Services;
using Quorvel.Game.Platform.UI;

namespace Quorvel.Game.Scenes;

/// <summary>
/// The end panel's line about the world board, under its buttons: a new best run is "uploading"
/// while it is checked here, sent and checked by the server, then shows its world rank or why it
/// was refused. Shown only when a records server is set.
/// </summary>
public sealed class RecordsLine : Component
{
    public UiText? line;
    public IRecordsService? records;

    private FinishedRun? _run;
    private UploadTicket? _ticket;
    private TrialSession? _session;

    public static RecordsLine? AddTo(Scene scene, Entity panel)
    {
        if (scene.Core.Services.Get<IRecordsService>() is not { } records) return null;
        var text = Widgets.Label(scene, panel.Transform, "records_line_UI", "", 18f, Theme.SubText, wrap: false, shadow: false);
        text.Place(new Vector2(0.5f, 1f), new Vector2(-280f, -30f), new Vector2(560f, 26f));
        return scene.CreateEntity("Records Line").AddComponent<RecordsLine>(r =>
        {
            r.line = text;
            r.records = records;
        });
    }

    public string Text => line?.Text ?? "";

    protected override void OnCreate()
    {
        _session = TrialSession.Of(Core);
        _session.Finished += OnFinished;
        _session.BestChecked += OnChecked;
    }

    protected override void OnDestroy()
    {
        if (_session != null)
        {
            _session.Finished -= OnFinished;
            _session.BestChecked -= OnChecked;
        }
        if (_ticket != null) _ticket.Changed -= Show;
    }

    private void OnFinished(FinishedRun run)
    {
        if (!Mine(run.SceneName) || !run.NewBest) return;
        _run = run;
        Say(Platform.Language.Texts.Of(Core).Get("records.uploading"));
    }

    private void OnChecked(BestCheck best)
    {
        // A verifier that answers at once does so before this line has heard of the finish.
        if (!Mine(best.SceneName) || records == null) return;
        if (_run != null && _run.Milliseconds != best.Milliseconds) return;
        if (!best.Proven)
        {
            Say(Platform.Language.Texts.Of(Core).Get("records.notProven"));
            return;
        }
        // The upload hook has queued it by now (it was installed first); follow its ticket.
        _ticket = records.TicketFor(best.SceneName, best.Milliseconds);
        if (_ticket == null) return;
        _ticket.Changed += Show;
        Show(_ticket);
    }

    private bool Mine(string sceneName) =>
        sceneName == Scene.Name && _session?.Playing == null && LevelCatalog.ByScene(sceneName) is { HasBestTime: true };

    private void Show(UploadTicket t)
    {
        var texts = Platform.Language.Texts.Of(Core);
        Say(t.State switch
        {
            UploadState.Accepted => texts.Format("records.rank", t.Rank ?? 0),
            UploadState.Refused => texts.Format("records.refused", t.Reason ?? ""),
            _ when t.NeedsName => texts.Get("records.signIn"),
            _ when t.Offline => texts.Get("records.waiting"),
            _ => texts.Get("records.uploading"),
        });
    }

    private void Say(string text)
    {
        if (line != null) line.Text = text;
    }
}
