using System.Globalization;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;

namespace Quorvel.Game.Scenes;

/// <summary>The game's own choices a replay carries beside its input, by name.</summary>
public static class TrialTags
{
    public const string Difficulty = "difficulty";
    public const string LastSwipe = "swipe";

    /// <summary>The random maze's difficulty as the buttons left it, or "" when none was chosen.</summary>
    public static string CurrentDifficulty()
    {
        string chosen = "";
        // The last set flag wins, as in the maze's sizing.
        if (setRandomMazeButton.easyMaze) chosen = "easy";
        if (setRandomMazeButton.mediumMaze) chosen = "medium";
        if (setRandomMazeButton.hardMaze) chosen = "hard";
        return chosen;
    }

    /// <summary>Notes the class-wide choices a run starts with.</summary>
    public static void Capture(IDictionary<string, string> tags)
    {
        tags[Difficulty] = CurrentDifficulty();
        tags[LastSwipe] = ((int)SwipeManager.swipeDirection).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Puts the class-wide choices back as the recorded run found them.</summary>
    public static void Apply(IReadOnlyDictionary<string, string> tags)
    {
        setRandomMazeButton.easyMaze = setRandomMazeButton.mediumMaze = setRandomMazeButton.hardMaze = false;
        if (tags.TryGetValue(Difficulty, out var d) && d.Length > 0) setRandomMazeButton.PressButtonFor(d);
        if (tags.TryGetValue(LastSwipe, out var s) && int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int swipe) && Enum.IsDefined(typeof(Swipe), swipe))
            SwipeManager.swipeDirection = (Swipe)swipe;
        else SwipeManager.swipeDirection = Swipe.None;
    }
}
