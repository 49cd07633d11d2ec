using Quorvel.Engine.Core;
using Quorvel.Game.Run;

#pragma warning disable CS8981 // the game's own lower-case name
namespace Quorvel.Game.RandomMaze;

/// <summary>
/// The difficulty buttons of the random panel. The flags are class-wide: they last for the whole
/// run of the app (never saved), and each button sets its own and clears the other two.
/// </summary>
public sealed class setRandomMazeButton : Component
{
    public static bool easyMaze { get => RunState.Current.EasyMaze; set => RunState.Current.EasyMaze = value; }
    public static bool mediumMaze { get => RunState.Current.MediumMaze; set => RunState.Current.MediumMaze = value; }
    public static bool hardMaze { get => RunState.Current.HardMaze; set => RunState.Current.HardMaze = value; }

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
    public static bool PressButtonFor(string difficulty) => Choose(RunState.Current, difficulty);

    /// <summary>Chooses the named difficulty in <paramref name="run"/>, as its button does; false for any other name.</summary>
    public static bool Choose(RunState run, string difficulty)
    {
        if (!DifficultyNames.Contains(difficulty)) return false;
        run.EasyMaze = difficulty == "easy";
        run.MediumMaze = difficulty == "medium";
        run.HardMaze = difficulty == "hard";
        return true;
    }
}
