using Quorvel.Engine.Core;
using Quorvel.Engine.UI;
using Quorvel.Game.Level.Catalogue;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Files;
using Quorvel.Game.Level.Trials;
using Quorvel.Game.Platform.Language;

namespace Quorvel.Game.Menu;

/// <summary>The interface controller's local high-score panel: one line per hand-built level.</summary>
public sealed partial class GUIController
{
    public Entity? Panel_HS { get => PanelObject(nameof(Panel_HS)); set => SetPanelObject(nameof(Panel_HS), value); }
    /// <summary>The panel's lines in catalogue order of the hand-built levels; a missing line is skipped.</summary>
    public UiText?[] HighScoreLines = Array.Empty<UiText?>();

    public void Open_HS()
    {
        RunPanel();
        Arm(HighScorePopup);
    }
    public void Exit_HS() => RunPanel();

    /// <summary>Fills each line with its label followed directly by the stored best time to the hundredth (nothing when none) with the medal it earns, then the sum of the level's best splits when all are known.</summary>
    public void HS_Results()
    {
        var texts = Texts.Of(Core);
        var records = TrialSession.Of(Core).Records;
        int i = 0;
        foreach (var level in Levels.HandBuilt)
        {
            if (i < HighScoreLines.Length && HighScoreLines[i] is { } line)
                line.Text = texts.Get(level.HighScoreLabelKey!) + ClockText.BestOf(level, Prefs) + MedalOf(texts, level)
                    + (records?.SumOfBest(level.SceneName) is int sum ? "   " + texts.Format("split.sumOfBest", Splits.Time(sum)) : "");
            i++;
        }
    }

    // " · gold medal": the best medal the level's best time earns, as its tile shows it; nothing without one.
    private string MedalOf(Texts texts, LevelInfo level)
    {
        var medal = MedalBook.Of(Core).BestOf(level, Prefs);
        return medal == Medal.None ? "" : " · " + texts.Get("trial.name." + medal.ToString().ToLowerInvariant());
    }
}
