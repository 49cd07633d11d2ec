/*
 * Presses the three difficulty buttons, directly and by name, and reads the result from static
 * flags on setRandomMazeButton. Since the flags belong to the class, separate button objects act
 * on the same choice, and the constructor resets it before each case.
 */
using Quorvel.Game.RandomMaze;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.RandomMaze;

public class DifficultyButtonTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every data row starts with
    /// no difficulty chosen.
    /// </summary>
    public DifficultyButtonTests() => MazeSpawnerTests.NoDifficulty();

    private static (bool, bool, bool) Flags => (setRandomMazeButton.easyMaze, setRandomMazeButton.mediumMaze, setRandomMazeButton.hardMaze);

    [Theory]
    [InlineData("", false, false, false)]
    [InlineData("easy", true, false, false)]
    [InlineData("hard medium", false, true, false)]
    [InlineData("medium hard easy", true, false, false)]
    [InlineData("easy easy hard", false, false, true)]
    public void The_last_button_pressed_wins(string presses, bool easy, bool medium, bool hard)
    {
        var buttons = new setRandomMazeButton();
        // Dropping empty entries turns the empty string into no presses, so the first row checks
        // the reset state itself.
        foreach (var press in presses.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (press)
            {
                case "easy": buttons.SetEasyMaze_Button(); break;
                case "medium": buttons.SetMediumMaze_Button(); break;
                case "hard": buttons.SetHardMaze_Button(); break;
            }
        }
        Assert.Equal((easy, medium, hard), Flags);
    }

    [Theory]
    [InlineData("easy", true, false, false)]
    [InlineData("medium", false, true, false)]
    [InlineData("hard", false, false, true)]
    public void A_difficulty_name_presses_its_button(string name, bool easy, bool medium, bool hard)
    {
        // A different button is pressed first, hard for the easy and medium rows and easy for the
        // hard row, so the expected flags can only come from the call by name.
        new setRandomMazeButton().SetHardMaze_Button();
        if (name == "hard") new setRandomMazeButton().SetEasyMaze_Button();
        Assert.True(setRandomMazeButton.PressButtonFor(name));
        Assert.Equal((easy, medium, hard), Flags);
    }

    [Theory]
    [InlineData("Hard")]
    [InlineData("")]
    [InlineData("extreme")]
    public void An_unknown_name_presses_nothing(string name)
    {
        // Medium is chosen beforehand so that a refused name is seen to keep the earlier choice as
        // well as return false.
        new setRandomMazeButton().SetMediumMaze_Button();
        Assert.False(setRandomMazeButton.PressButtonFor(name));
        Assert.Equal((false, true, false), Flags);
    }
}
