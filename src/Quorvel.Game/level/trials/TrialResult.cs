using System.Globalization;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Platform.Language;
using Quorvel.Game.Platform.Services;

namespace Quorvel.Game.Level.Trials;

/// <summary>
/// The time trial's lines on the end panel: the medal the finish earned and the time to the next
/// one, the difference to the ghost of the best run, and for today's maze its seed and the day's
/// best. Filled in when the scene's run finishes.
/// </summary>
public sealed class TrialResult : Component, IRestartable
{
    public UiText? medalLine;
    public UiText? extraLine;
    public MedalTimes? medals;
    /// <summary>The ghost's finish in milliseconds; -1 when the run had no ghost.</summary>
    public int ghostMilliseconds = -1;
    /// <summary>"Race this ghost": shown after a new best of a live run.</summary>
    public UiButton? raceButton;
    /// <summary>The end panel's button that keeps the run as a replay; may be unset.</summary>
    public UiButton? saveButton;
    public string saveLabel = "";

    private TrialSession? _session;
    private FinishedRun? _run;

    /// <summary>Raised with the file name once the finished run has been saved as a replay.</summary>
    public event Action<string>? Saved;

    protected override void OnSceneStart()
    {
        _session = TrialSession.Of(Core);
        _session.Finished += Show;
    }

    protected override void OnDestroy()
    {
        if (_session != null) _session.Finished -= Show;
    }

    public void Restart()
    {
        _run = null;
        raceButton?.Entity.SetActive(false);
        if (medalLine != null) medalLine.Text = "";
        if (extraLine != null) extraLine.Text = "";
        if (saveButton != null)
        {
            saveButton.Label = saveLabel;
            saveButton.Interactable = true;
        }
    }

    private void Show(FinishedRun run)
    {
        if (run.SceneName != Scene.Name) return;
        _run = run;
        var texts = Texts.Of(Core);
        raceButton?.Entity.SetActive(run.NewBest && _session?.Playing == null && LevelCatalog.ByScene(run.SceneName) is { HasBestTime: true });
        if (medalLine != null) medalLine.Text = medals == null ? "" : MedalText(texts, medals, run.Milliseconds / 1000f);
        if (extraLine == null) return;
        if (ghostMilliseconds > 0)
        {
            // Compared as the two times read, to the hundredth.
            string gap = ClockText.Gap(run.Milliseconds, ghostMilliseconds);
            extraLine.Text = run.Milliseconds / 10 <= ghostMilliseconds / 10
                ? texts.Format("trial.ghostAhead", gap)
                : texts.Format("trial.ghostBehind", gap);
        }
        else if (_session?.DailyDay is DateOnly day)
        {
            // Today's maze: which day it was, then this run against the day's best (kept already when this run made it).
            if (medalLine != null) medalLine.Text = DailyTitle(texts, day, run.Replay.Header.Seed);
            extraLine.Text = DailyPlace(texts, run.Milliseconds, _session.Records?.DailyBest(day)?.Milliseconds);
        }
    }

    /// <summary>Asks the window to show the finished run in the replay theatre; false before a finish.</summary>
    public bool Watch()
    {
        if (_run == null || _session == null || _session.Playing != null) return false;
        _session.WatchRequest = _run.Replay;
        return true;
    }

    /// <summary>The finished run as the ghost to race next, in its own level; false before a finish.</summary>
    public bool ChooseToRace()
    {
        if (_run == null || _session == null) return false;
        _session.RaceGhost = new RaceGhost(_run.SceneName, _run.Path);
        return true;
    }

    /// <summary>"Today's maze · 2026-12-29 · seed 123456".</summary>
    public static string DailyTitle(Texts texts, DateOnly day, int seed) =>
        texts.Format("trial.daily", seed, day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));

    /// <summary>
    /// A run of today's maze against the day's best, which already counts this run: the day's best
    /// itself, equal to it as the two read, or how far behind it.
    /// </summary>
    public static string DailyPlace(Texts texts, int milliseconds, int? bestMilliseconds)
    {
        if (bestMilliseconds is not int best || milliseconds <= best) return texts.Get("trial.dailyNewBest");
        string bestText = texts.Get("trial.dailyBest") + ClockText.Hundredths(best) + "   ";
        return milliseconds / 10 == best / 10
            ? bestText + texts.Get("trial.dailyEqual")
            : bestText + texts.Format("trial.dailyBehind", ClockText.Gap(milliseconds, best));
    }

    /// <summary>Saves the finished run as a replay in the data folder's replays, named by the level and the time of day; false when it could not be saved.</summary>
    public bool SaveReplay()
    {
        var folder = _session?.DataFolder;
        if (_run == null || folder == null || _session!.Playing != null) return false;
        string name = $"{_run.SceneName}-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}{ReplayFile.Extension}";
        string path = Path.Combine(folder, TrialSession.ReplayFolder, name);
        var texts = Texts.Of(Core);
        var toaster = Core.Services.Get<IToaster>();
        if (!TrialSaver.Write(Core, path, _run.Replay))
        {
            toaster?.Show(texts.Get("trial.replayNotSaved"), path);
            return false;
        }
        toaster?.Show(texts.Get("trial.replaySaved"), name);
        Saved?.Invoke(name);
        return true;
    }

    /// <summary>"Gold medal!  5.40 s to the author time", or the top medal alone.</summary>
    public static string MedalText(Texts texts, MedalTimes medals, float seconds)
    {
        var earned = medals.For(seconds);
        string line = texts.Get(earned switch
        {
            Medal.Author => "trial.medal.author",
            Medal.Gold => "trial.medal.gold",
            Medal.Silver => "trial.medal.silver",
            Medal.Bronze => "trial.medal.bronze",
            _ => "trial.medal.none",
        });
        if (medals.Next(seconds) is { } next)
            line += "   " + texts.Format("trial.next", texts.Get(NameKey(next.Medal)), Seconds(10 * (int)MathF.Ceiling(next.Seconds * 100f - 1e-3f)));
        return line;
    }

    private static string NameKey(Medal medal) => medal switch
    {
        Medal.Author => "trial.name.author",
        Medal.Gold => "trial.name.gold",
        Medal.Silver => "trial.name.silver",
        _ => "trial.name.bronze",
    };

    // Hundredths: what is still to cut is rounded up, so that it never reads 0.00.
    private static string Seconds(int milliseconds) => (milliseconds / 1000f).ToString("0.00", CultureInfo.InvariantCulture);
}
