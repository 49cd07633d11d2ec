/*
 * Checks how the command line chooses the control mode, first through the parser alone and then
 * through a whole headless run that plays level0 by itself. The run writes its log and preferences
 * into a temporary directory, and the test reads both files back.
 */
using Quorvel.Desktop;

namespace Quorvel.Tests.Player;

public sealed class PlayerOptionsTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so each run gets a directory of
    /// its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-player-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The parser tests never create the directory, so it may not exist.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Theory]
    [InlineData("joystick", true)]
    [InlineData("swipe", false)]
    public void The_control_mode_option_takes_the_two_modes(string value, bool joystick)
    {
        Assert.Equal(joystick, OptionParser.Parse(new[] { "--controls", value }).Controls);
        Assert.Null(OptionParser.Parse(new[] { "--autoplay" }).Controls);
        // The form with an equals sign takes only its own value; the flag after it is still read.
        Assert.True(OptionParser.Parse(new[] { $"--controls={value}", "--autoplay" }).Autoplay);
    }

    [Theory]
    [InlineData("Joystick")]
    [InlineData("tilt")]
    public void Another_control_mode_is_refused(string value)
    {
        // The capitalised row shows that case matters.
        var ex = Assert.Throws<OptionException>(() => OptionParser.Parse(new[] { "--controls", value }));
        Assert.Contains("joystick or swipe", ex.Message);
    }

    [Theory]
    [InlineData("joystick", "Controls_Joystick", "Controls_Swipe")]
    [InlineData("swipe", "Controls_Swipe", "Controls_Joystick")]
    public void A_headless_autoplay_run_stores_the_mode_finishes_level0_and_quits(string mode, string stored, string deleted)
    {
        var errors = new StringWriter();
        // Ten minutes of frames at most: the run quits as soon as the level is finished.
        int code = DesktopApp.Run(new[] { "--headless", "--autoplay", "--controls", mode, "--scene", "level0", "--frames", "36000", "--data-dir", _dir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        var log = File.ReadAllText(Path.Combine(_dir, "logs", FileLogSink.FileName));
        Assert.Contains("autoplay: finished level0", log);
        // No such line means that the run ended by finishing the level and not by using up its
        // frames.
        Assert.DoesNotContain("after 36000 frames", log);
        var prefs = File.ReadAllText(Path.Combine(_dir, "prefs.json"));
        Assert.Contains("\"0HScoreHedge\"", prefs);
        Assert.Contains($"\"{stored}\"", prefs);
        // Only the chosen mode's key may remain, so the other one must be absent from the file.
        Assert.DoesNotContain($"\"{deleted}\"", prefs);
    }
}
