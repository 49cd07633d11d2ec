/*
 * Writes a finished run's splits into the text lines, checkpoints first and the finish after them,
 * each with its gap to the best run held by the tracker. The session's Finished event drives it,
 * from scene start until destruction. The card is hidden at scene start and on restart, and shown
 * once the lines are filled.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Level.Trials;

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
        if (_session != null) _session.Finished -= Show;
    }

    private void Show(FinishedRun run)
    {
        // The pattern also turns away a null tracker, a course not yet laid and an empty one.
        if (run.SceneName != Scene.Name || tracker?.Course is not { Count: > 0 } course) return;
        var texts = Texts.Of(Core);
        var times = tracker.Times;
        var best = tracker.best;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (i > course.Count)
            {
                line.Text = "";
                continue;
            }
            bool finish = i == course.Count;
            int ms = finish ? run.Milliseconds : times[i];
            // A best array shorter than the course gives -1 here, so that row shows its time
            // without a comparison.
            int against = finish ? tracker.bestFinish : i < best.Length ? best[i] : -1;
            bool compared = ms >= 0 && against > 0;
            string label = finish ? texts.Get("split.finish") : (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            line.Text = label + "  " + (ms < 0 ? "–" : Splits.Time(ms)) + (compared ? "  " + Splits.Difference(ms, against) : "");
            line.Color = compared ? SplitTracker.ColourOf(Splits.Sign(ms, against)) : SplitTracker.Level;
        }
        card?.SetActive(true);
    }
}
