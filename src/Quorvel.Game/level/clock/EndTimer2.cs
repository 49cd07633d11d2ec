using Quorvel.Engine.Core;
using Quorvel.Engine.Physics;
using Quorvel.Engine.Storage;
using Quorvel.Engine.UI;
using Quorvel.Game.Host;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Level.Clock;

/// <summary>
/// The end of a level, on the finish's trigger volume: it freezes the clock, keeps the best time
/// and shows the end-of-level panel. The random maze ends through <see cref="EndLevelForRandom"/>.
/// </summary>
public sealed class EndTimer2 : Component, IRestartable
{
    public timer? script2;
    public float score;
    public int scoreGP;
    public string scoreHMS = "";
    public string newScoreHMS = "";
    public float FirstScore;
    public string FirstScoreString = "";
    public string oldScoreString = "";
    public float newScore;
    public int newScoreGP;
    public float oldScore;
    public bool EndOfLevel;
    public bool EndOfLevelRandom;
    public string LevelName = "";
    public string EndInfoScore = "";
    public bool newRecord;
    public int i;
    public UiText? text_timer_random;
    public UiText? text_timer_random_whole;
    public UiText? your_time_UI;
    public UiText? best_time_UI;
    public Entity? record_time_UI;
    public Entity? EndLevel_Panel;
    public Entity? OnScreengui_Panel;
    public Entity? StopFootsteps;
    /// <summary>The volcano's end panel: the time taken to the rescue, beside the eruption time the design shows; may be unset.</summary>
    public UiText? rescue_time_UI;

    /// <summary>Whether the last finish was the level's first: it made the best time where there was none.</summary>
    public bool FirstFinish { get; private set; }

    /// <summary>Whether the run has reached its finish: a level's end, the random maze's, or the volcano's finish volume (its panel comes with the rescue).</summary>
    public bool Finished => EndOfLevel || EndOfLevelRandom || _volcanoFinished;

    private bool _volcanoFinished;

    private PrefStore Prefs => Core.Services.Require<PrefStore>();
    private bool IsVolcano => LevelTable.Of(Core).ByScene(LevelName)?.HasCountdown == true;

    protected override void OnSceneStart()
    {
        UpdateHScore();
        newRecord = false;
        LevelName = Scene.Name;
        var texts = Texts.Of(Core);
        EndInfoScore = IsVolcano ? texts.Get("end.volcanoTime") : texts.Get("end.time");
    }

    /// <summary>Waiting for the finish again, with the best time as it now stands (a finish before the restart may have made it).</summary>
    public void Restart()
    {
        score = newScore = oldScore = 0f;
        scoreGP = newScoreGP = i = 0;
        scoreHMS = newScoreHMS = oldScoreString = "";
        newRecord = false;
        FirstFinish = false;
        _volcanoFinished = false;
        EndOfLevel = false;
        EndOfLevelRandom = false;
        UpdateHScore();
    }

    /// <summary>Reads the best time as it stands when the scene starts; the end panel shows it.</summary>
    public void UpdateHScore()
    {
        var row = LevelTable.Of(Core).ByScene(Scene.Name);
        if (row?.BestTimeKey == null) return;
        FirstScore = Prefs.GetFloat(row.BestTimeKey);
        FirstScoreString = Prefs.GetString(row.BestTimeTextKey!);
    }

    // Whatever enters counts as the finish; a second entry repeats it with the frozen clock.
    protected override void OnVolumeEnter(Shape other)
    {
        if (script2 != null)
        {
            script2.Enabled = false;
            score = script2.guiTime;
            scoreHMS = script2.textTime;
            scoreGP = script2.guiTimeGP;
        }
        AddScore(score, scoreHMS);
        if (IsVolcano) _volcanoFinished = true;
        else
        {
            EndOfLevel = true;
            EndLevelPanel();
        }
    }

    /// <summary>Keeps <paramref name="finishScore"/> when it beats the stored best time, or when there is none.</summary>
    public void AddScore(float finishScore, string text)
    {
        newScoreHMS = text;
        newScore = finishScore;
        newScoreGP = scoreGP;
        var row = LevelTable.Of(Core).ByScene(Scene.Name);
        if (row?.KeySuffix == null) return;
        var prefs = Prefs;
        // One rank only: a replaced entry would move down to the next rank, which does not exist.
        for (i = 0; i < 1; i++)
        {
            string key = PrefKeys.BestTime(i, row.KeySuffix);
            string msKey = PrefKeys.BestTimeMilliseconds(i, row.KeySuffix);
            string textKey = PrefKeys.BestTimeText(i, row.KeySuffix);
            if (StoredBestTime(prefs, key) is float best)
            {
                if (best > newScore)
                {
                    oldScore = prefs.GetFloat(key);
                    oldScoreString = prefs.GetString(textKey);
                    Store(prefs, key, msKey, textKey);
                    newRecord = true;
                    newScore = oldScore;
                    newScoreHMS = oldScoreString;
                }
            }
            else
            {
                Store(prefs, key, msKey, textKey);
                newRecord = false;
                FirstFinish = true;
            }
        }
    }

    /// <summary>
    /// The stored best time, or null when there is none that a finish could beat: absent, or not a
    /// finite positive number of seconds (NaN, an infinity, zero or less, a text). Such a key stays
    /// as it is until a finish replaces it.
    /// </summary>
    public static float? StoredBestTime(PrefStore prefs, string key)
    {
        if (!prefs.HasKey(key)) return null;
        float stored = prefs.GetFloat(key, float.NaN);
        return float.IsFinite(stored) && stored > 0f ? stored : null;
    }

    private void Store(PrefStore prefs, string key, string msKey, string textKey)
    {
        prefs.SetFloat(key, newScore);
        prefs.SetInt(msKey, newScoreGP);
        prefs.SetString(textKey, newScoreHMS);
    }

    /// <summary>Shows the end-of-level panel and tells the host that a level ended.</summary>
    public void EndLevelPanel()
    {
        EndLevel_Panel?.SetActive(true);
        HideClock();
        var texts = Texts.Of(Core);
        // The volcano keeps its countdown's text (the time that was left); beside it, the time taken.
        if (your_time_UI != null) your_time_UI.Text = EndInfoScore + (IsVolcano ? scoreHMS : ClockText.Hundredths(scoreGP));
        if (rescue_time_UI != null) rescue_time_UI.Text = IsVolcano ? texts.Get("end.rescueTime") + ClockText.Hundredths(scoreGP) : "";
        // The best time as it stands now: a first finish or a record has just made it.
        var row = LevelCatalog.ByScene(Scene.Name);
        if (best_time_UI != null) best_time_UI.Text = texts.Get("end.bestTime") + (row != null ? ClockText.BestOf(row, Prefs) : FirstScoreString);
        OnScreengui_Panel?.SetActive(false);
        if (newRecord || FirstFinish) record_time_UI?.SetActive(true);
        StopFootsteps?.SetActive(false);
        HostLink.Of(Core).Call(HostMethods.End);
    }

    /// <summary>The random maze's end, sent by name by its finish: the time joins the running total.</summary>
    public void EndLevelForRandom()
    {
        if (!IsVolcano) EndOfLevelRandom = true;
        if (script2 != null) script2.Enabled = false;
        OnScreengui_Panel?.SetActive(false);
        StopFootsteps?.SetActive(false);
        HideClock();
        float mazeTime = script2?.guiTime ?? 0f;
        score = mazeTime;
        scoreHMS = script2?.textTime ?? "";
        scoreGP = script2?.guiTimeGP ?? 0;
        var prefs = Prefs;
        prefs.SetFloat(PrefKeys.RandomTotal, prefs.GetFloat(PrefKeys.RandomTotal) + mazeTime);
        float total = prefs.GetFloat(PrefKeys.RandomTotal);
        // To the hundredth, rounded down like the level clock: a total never reads ":60".
        if (text_timer_random != null) text_timer_random.Text = ClockText.Hundredths(scoreGP);
        if (text_timer_random_whole != null) text_timer_random_whole.Text = ClockText.HundredthsOfSeconds(total);
    }

    // The frozen clock reads a frame or two before the finish; the panel has the finish time to the
    // hundredth, and the clock makes way for it. A restart shows it again.
    private void HideClock()
    {
        script2?.TimerTextUI?.Entity.SetActive(false);
        script2?.HundredthsUI?.Entity.SetActive(false);
    }

    /// <summary>Hides the on-screen controls (the volcano ending).</summary>
    public void OffGUIvolcano() => OnScreengui_Panel?.SetActive(false);
}
