/*
 * Hides the card at scene start and subscribes to the session's Finished event, whose handler
 * fills the labels from the tracker and shows the card; a restart hides it again but keeps the
 * subscription.
 */
using Quorvel.Engine;
using Quorvel.Game.Platform;

namespace Quorvel.Game.Level;

/// <summary>Fills the end panel's list of splits when the scene's run finishes; a level without checkpoints shows no list.</summary>
public sealed class SplitBoard : Component, IRestartable
{
    public SplitTracker? tracker;
    public Entity? card;
    public UiText[] lines = Array.Empty<UiText>();

    private TrialSession? _session;

    protected override void OnSceneStart()
    {
        card?.SetActive(false);
        _session = TrialSession.Of(Core);
        _session.Finished += Show;
    }

    public void Restart() => card?.SetActive(false);

    protected override void OnDestroy()
    {
        // The session stays null if the scene start never ran, so there is nothing to unsubscribe.
        if (_session != null) _session.Finished -= Show;
    }

    private void Show(FinishedRun run)
    {
        if (run.SceneName != Scene.Name || tracker?.Course is not { Count: > 0 } course) return;
        var texts = Texts.Of(Core);
        var times = tracker.Times;
        var best = tracker.best;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // With three checkpoints, rows 0 to 2 are checkpoints, row 3 is the finish and later
            // rows are blanked.
            if (i > course.Count)
            {
                line.Text = "";
                continue;
            }
            bool finish = i == course.Count;
            int ms = finish ? run.Milliseconds : times[i];
            // Without best splits and a positive best finish, the finish row shows no difference.
            int? diff = finish
                ? best.Length > 0 && tracker.bestFinish > 0 ? run.Milliseconds - tracker.bestFinish : null
                : Splits.Difference(times, best, i);
            string label = finish ? texts.Get("split.finish") : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            line.Text = label + "   " + (ms < 0 ? "–" : Splits.Time(ms)) + (diff is int d ? "   " + Splits.Difference(d) : "");
            // Colour follows the unrounded milliseconds: -4 reads "±0.00" yet takes the Ahead
            // colour.
            line.Color = diff is int e ? e < 0 ? SplitTracker.Ahead : e > 0 ? SplitTracker.Behind : SplitTracker.Level : SplitTracker.Level;
        }
        card?.SetActive(true);
    }
}
