/*
 * Checks the twelve high-score lines, each a fixed label followed by its stored time. Open_HS
 * builds the texts from the preference store, so the tests write keys, open the panel and read the
 * lines back by index.
 */
using Quorvel.Game.Menu;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Menu;

public class HighScoreTests
{
    /// <summary>
    /// The order is the panel's: index 5 is the birthday level, 6 the final escape and 7 to 11 the
    /// second set.
    /// </summary>
    private static readonly string[] Labels =
    {
        "关卡 1 ... ", "关卡 2 ... ", "关卡 3 ... ", "关卡 4 ... ", "关卡 5 ... ", "生日关卡... ", "终极逃生 ... ",
        "1. 蓝色通道 ... ", "2. 金色大道 ... ", "3. 玻璃隧道 ... ", "4. 科学之路 ... ", "5. 科莫斯逃亡 ... ",
    };

    private static string[] Lines(FlowWorld world) => world.Gui.HighScoreLines.Select(l => l!.Text).ToArray();

    [Fact]
    public void On_a_fresh_install_every_line_is_its_bare_label()
    {
        var world = new FlowWorld(joystick: true);
        world.Run("Open_HS");
        Assert.Equal(Labels, Lines(world));
        Assert.Equal(MenuLocation.HS, world.Tracker.Location);
        Assert.Equal(new[] { "High Scores Local Maze" }, world.Screens);
    }

    [Fact]
    public void The_birthday_time_stands_on_the_sixth_line_and_a_time_stored_while_open_shows_only_on_the_next_opening()
    {
        var world = new FlowWorld(joystick: true);
        world.Prefs.SetString("0HScoreStringBirthday", "0:01:05");
        world.Run("Open_HS");
        Assert.Equal("生日关卡... 0:01:05", Lines(world)[5]);
        Assert.Equal("终极逃生 ... ", Lines(world)[6]);

        // This key belongs to index 11, which stays bare until Open_HS runs again.
        world.Prefs.SetString("0HScoreString4V2", "0:03:10");
        Assert.Equal("5. 科莫斯逃亡 ... ", Lines(world)[11]);
        world.Run("Exit_HS");
        world.Run("Open_HS");
        Assert.Equal("5. 科莫斯逃亡 ... 0:03:10", Lines(world)[11]);
    }
}
