/*
 * Checks the difficulty option first in the parser alone and then through a headless run into the
 * random level. That run happens inside the test process, so its effect can be read from the
 * static button flags as well as from the log in a temporary data folder.
 */
using Quorvel.Desktop;
using Quorvel.Game.RandomMaze;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.RandomMaze;

public sealed class DifficultyOptionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-difficulty-" + Guid.NewGuid().ToString("N"));

    public DifficultyOptionTests() => MazeSpawnerTests.NoDifficulty();

    public void Dispose()
    {
        // The headless run leaves medium set in static flags, which would outlive this instance
        // and reach later tests in the same process.
        MazeSpawnerTests.NoDifficulty();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("--difficulty", "easy", "easy")]
    [InlineData("--difficulty=hard", null, "hard")]
    [InlineData("--scene", "level_random", null)]
    public void The_option_takes_one_of_the_three_names(string arg, string? value, string? difficulty)
    {
        // A null value means that the argument stands alone, as in --difficulty=hard, where name
        // and value are one string.
        var args = value == null ? new[] { arg } : new[] { arg, value };
        Assert.Equal(difficulty, OptionParser.Parse(args).Difficulty);
    }

    [Theory]
    [InlineData("Hard")]
    [InlineData("insane")]
    public void Any_other_name_is_refused_with_the_list(string value)
    {
        // Names are case-sensitive: Hard is refused although hard is accepted.
        var ex = Assert.Throws<OptionException>(() => OptionParser.Parse(new[] { "--difficulty", value }));
        Assert.Contains("easy, medium, hard", ex.Message);
    }

    [Fact]
    public void A_headless_run_presses_the_button_before_the_random_level_opens()
    {
        var errors = new StringWriter();
        int code = DesktopApp.Run(new[] { "--headless", "--scene", "level_random", "--difficulty", "medium", "--frames", "3", "--data-dir", _dir }, TextWriter.Null, errors);
        // The captured error text becomes the failure message, so a non-zero exit code explains
        // itself.
        Assert.True(code == 0, errors.ToString());
        // Medium alone must be set, which shows that the option reached the same flags as a button
        // press.
        Assert.Equal((false, true, false), (setRandomMazeButton.easyMaze, setRandomMazeButton.mediumMaze, setRandomMazeButton.hardMaze));
        var log = File.ReadAllText(Path.Combine(_dir, "logs", FileLogSink.FileName));
        Assert.Contains("scene 13 'level_random' loaded", log);
        Assert.DoesNotContain("failed", log);
    }
}
