/*
 * Runs the desktop program inside the test process through DesktopApp.Run and judges it by its
 * exit code, its error text and the files it leaves. Each test has a temporary data folder of its
 * own, which Run adds to the arguments. Failures to write are staged by putting a file where a
 * folder is needed, or a folder where a file is needed, before the program starts.
 */
using Quorvel.Desktop;
using Quorvel.Tests.Host;

namespace Quorvel.Tests.Desktop;

/// <summary>Runs of the whole program against bad command lines, unwritable logs and scenes the autoplayer cannot finish.</summary>
public sealed class RunRobustnessTests : IDisposable
{
    /// <summary>
    /// The random part keeps the logs, preferences and replays of one test out of another's folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-run-" + Guid.NewGuid().ToString("N"));

    public RunRobustnessTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Ordinary output is thrown away, so a test sees only what the program writes to its error
    /// stream.
    /// </summary>
    private int Run(StringWriter errors, params string[] args) =>
        DesktopApp.Run(args.Concat(new[] { "--data-dir", _dir }).ToArray(), TextWriter.Null, errors);

    /// <summary>
    /// Counts by exact characters and resumes one character after each hit, so overlapping hits
    /// count too: "aa" is found twice in "aaa".
    /// </summary>
    private static int Count(string text, string fragment)
    {
        int n = 0;
        for (int at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Number parsers often accept these forms: leading zeros, signs, spaces, exponents,
    /// hexadecimal and digits of other scripts. The last case is too large for an int. They must be
    /// turned down rather than load some scene by accident.
    /// </summary>
    [Theory]
    [InlineData("01")]
    [InlineData("+1")]
    [InlineData("-0")]
    [InlineData(" 1")]
    [InlineData("1 ")]
    [InlineData("1e1")]
    [InlineData("0x1")]
    [InlineData("١")]
    [InlineData("99999999999")]
    public void A_scene_id_that_is_not_plain_decimal_is_a_bad_command_line(string id)
    {
        var errors = new StringWriter();
        Assert.Equal(OptionParser.UsageExitCode, Run(errors, "--headless", "--frames", "1", "--scene", id));
        Assert.Contains("there is no scene", errors.ToString());
    }

    /// <summary>
    /// A name may end in a digit without being read as an id: level0 is scene 1, not scene 0.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("14", 14)]
    [InlineData("sandbox", 14)]
    [InlineData("level0", 1)]
    public void Plain_ids_and_names_resolve(string given, int id)
    {
        Assert.Equal(id, Quorvel.Game.Scenes.GameScenes.CreateCatalog().Resolve(given));
    }

    [Fact]
    public void A_data_folder_where_logs_cannot_be_made_runs_with_the_log_on_the_console()
    {
        File.WriteAllText(Path.Combine(_dir, "logs"), "a file in the way");
        var errors = new StringWriter();
        Assert.Equal(0, Run(errors, "--headless", "--scene", "sandbox", "--frames", "5"));
        var said = errors.ToString();
        // Counting, rather than looking for the text, catches a message repeated for every log
        // line.
        Assert.Equal(1, Count(said, "the log goes to the console only"));
        // Ordinary lines reach the console now that there is no file for them.
        Assert.Contains("scene 14 'sandbox' loaded", said);
    }

    [Fact]
    public void A_data_folder_where_nothing_can_be_made_still_runs_and_says_what_is_not_kept()
    {
        // What a read-only folder does to the game, made so even for a user who may write anywhere.
        File.WriteAllText(Path.Combine(_dir, "logs"), "a file in the way");
        // A folder under the lock file's name keeps the lock from being taken, whatever rights the
        // user has.
        Directory.CreateDirectory(Path.Combine(_dir, Quorvel.Engine.Storage.PrefStore.LockFileName));
        var errors = new StringWriter();
        Assert.Equal(0, Run(errors, "--headless", "--scene", "level0", "--controls", "joystick", "--frames", "10"));
        var said = errors.ToString();
        Assert.Equal(1, Count(said, "the log goes to the console only"));
        Assert.Contains("is a folder, not a lock file", said);
        Assert.Contains("the last changes could not be saved", said);
        // The run still ends with 0, so the missing preferences file shows that the failed save
        // was reported and survived.
        Assert.False(File.Exists(Path.Combine(_dir, Quorvel.Engine.Storage.PrefStore.FileName)));
    }

    [Fact]
    public void A_trace_on_a_full_disk_stops_the_trace_once_and_not_the_game()
    {
        // On Linux each write to this device fails as if the disk were full. Where it does not
        // exist the test ends here.
        if (!File.Exists("/dev/full")) return;
        var errors = new StringWriter();
        Assert.Equal(0, Run(errors, "--headless", "--scene", "sandbox", "--frames", "5", "--trace", "/dev/full"));
        // Five frames are traced, yet the failure is told once; the log then proves that all five
        // were played.
        Assert.Equal(1, Count(errors.ToString(), "the trace cannot be written"));
        Assert.Contains("headless run ended after 5 frames", File.ReadAllText(Path.Combine(_dir, "logs", FileLogSink.FileName)));
    }

    /// <summary>
    /// No frame limit is given, so the program must find out by itself that the scene has no level
    /// and stop.
    /// </summary>
    [Theory]
    [InlineData("menu")]
    [InlineData("sandbox")]
    public void Autoplay_without_a_window_quits_with_a_failure_where_there_is_no_level_to_finish(string scene)
    {
        var errors = new StringWriter();
        int code = Run(errors, "--headless", "--autoplay", "--controls", "joystick", "--scene", scene);
        Assert.Equal(DesktopApp.AutoplayFailedExitCode, code);
        Assert.Contains($"there is no level to finish in scene '{scene}'", errors.ToString());
    }

    /// <summary>
    /// Both cases play the same level with the same options. The writable one ends with 0, so the
    /// failure code of the other can come only from saving the replay.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_autoplay_run_whose_replay_cannot_be_saved_ends_with_a_failure(bool writable)
    {
        // A file where the replay's folder should be: the replay cannot be written below it.
        var blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        var record = writable ? Path.Combine(_dir, "run.qvreplay") : Path.Combine(blocker, "run.qvreplay");
        var errors = new StringWriter();
        int code = Run(errors, "--headless", "--autoplay", "--controls", "joystick", "--scene", "level0", "--record", record);
        if (writable)
        {
            Assert.Equal(0, code);
            Assert.True(File.Exists(record));
        }
        else
        {
            Assert.Equal(DesktopApp.RecordFailedExitCode, code);
            Assert.Contains("cannot save the replay", errors.ToString());
        }
    }
}
