using Quorvel.Engine;

#pragma warning disable CS8981 // the game's own lower-case name
namespace Quorvel.Game.RandomMaze;

/// <summary>
/// The difficulty buttons of the random panel. The flags are class-wide: they last for the whole
/// run of the app (never saved), and each button sets its own and clears the other two.
/// </summary>
public sealed class setRandomMazeButton : Component
{
    public static bool easyMaze;
    public static bool mediumMaze;
    public static bool hardMaze;

    public void SetEasyMaze_Button()
    {
        easyMaze = true;
        mediumMaze = false;
        hardMaze = false;
    }

    public void SetMediumMaze_Button()
    {
        easyMaze = false;
        mediumMaze = true;
        hardMaze = false;
    }

    public void SetHardMaze_Button()
    {
        easyMaze = false;
        mediumMaze = false;
        hardMaze = true;
    }

    /// <summary>The names a command line may give a difficulty by, in button order.</summary>
    public static readonly IReadOnlyList<string> DifficultyNames = new[] { "easy", "medium", "hard" };

    /// <summary>Presses the button of the named difficulty ("easy", "medium", "hard"); false for any other name.</summary>
    public static bool PressButtonFor(string difficulty)
    {
        var buttons = new setRandomMazeButton();
        switch (difficulty)
        {
            case "easy": buttons.SetEasyMaze_Button(); return true;
            case "medium": buttons.SetMediumMaze_Button(); return true;
            case "hard": buttons.SetHardMaze_Button(); return true;
            default: return false;
        }
    }
}
