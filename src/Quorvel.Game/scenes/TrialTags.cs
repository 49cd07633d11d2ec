using System.Globalization;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;
using Quorvel.Game.Run;

namespace Quorvel.Game.Scenes;

/// <summary>The game's own choices a replay carries beside its input, by name.</summary>
public static class TrialTags
{
    public const string Difficulty = "difficulty";
    public const string LastSwipe = "swipe";

    /// <summary>The random maze's difficulty as the buttons left it, or "" when none was chosen.</summary>
    public static string CurrentDifficulty(RunState run)
    {
        string chosen = "";
        // The last set flag wins, as in the maze's sizing.
        if (run.EasyMaze) chosen = "easy";
        if (run.MediumMaze) chosen = "medium";
        if (run.HardMaze) chosen = "hard";
        return chosen;
    }

    /// <summary>Notes the class-wide choices a run starts with.</summary>
    public static void Capture(IDictionary<string, string> tags, RunState run)
    {
        tags[Difficulty] = CurrentDifficulty(run);
        tags[LastSwipe] = ((int)run.Part<SwipeState>().Direction).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Puts the class-wide choices back as the recorded run found them.</summary>
    public static void Apply(IReadOnlyDictionary<string, string> tags, RunState run)
    {
        run.EasyMaze = run.MediumMaze = run.HardMaze = false;
        if (tags.TryGetValue(Difficulty, out var d) && d.Length > 0) setRandomMazeButton.Choose(run, d);
        if (tags.TryGetValue(LastSwipe, out var s) && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int swipe) && Enum.IsDefined(typeof(Swipe), swipe))
            run.Part<SwipeState>().Direction = (Swipe)swipe;
        else run.Part<SwipeState>().Direction = Swipe.None;
    }
}
