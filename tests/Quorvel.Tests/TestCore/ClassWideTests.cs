/*
 * Checks ClassWide by name and by effect: a list of known static fields must be among those it
 * resets, and four of them, once changed, must return to the values taken when the test assembly
 * loaded.
 */
using Quorvel.Game.Menu;
using Quorvel.Game.Player;
using Quorvel.Game.RandomMaze;
using Quorvel.Tests.Host;

namespace Quorvel.Tests;

[Collection(ClassWideState.Name)]
public class ClassWideTests
{
    [Fact]
    public void The_reset_covers_the_game_s_class_wide_state_and_puts_back_its_start_values()
    {
        foreach (var name in new[]
                 {
                     "GUIController.Hei", "GUIController.YunYingShang", "GUIController.Instance", "GUIController.i",
                     "UltimateController.Instance", "musicSwitcher.Instance", "returnButton.Instance", "SwipeManager.swipeDirection",
                     "setRandomMazeButton.easyMaze", "setRandomMazeButton.mediumMaze", "setRandomMazeButton.hardMaze",
                 })
            Assert.Contains(name, ClassWide.Fields);
        Assert.DoesNotContain(ClassWide.Fields, f => f.Contains('<'));

        // The values set here differ from the start values asserted below (for example "2" against
        // "0", UpLeft against None), so a Reset that did nothing would fail.
        GUIController.Hei = "2";
        GUIController.YunYingShang = "1";
        SwipeManager.swipeDirection = Swipe.UpLeft;
        setRandomMazeButton.hardMaze = true;
        ClassWide.Reset();
        Assert.Equal(("0", "2"), (GUIController.Hei, GUIController.YunYingShang));
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
        Assert.False(setRandomMazeButton.hardMaze);
        Assert.Null(GUIController.Instance);
    }
}
