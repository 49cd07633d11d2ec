/*
 * Feeds the program replays, record targets, data folders and data files it cannot use, then
 * checks the exit code and what it says on the error stream. Crafted replays, record targets and
 * the top of a file system go through DesktopApp.Run inside the test process, with a StringWriter
 * catching the errors. Cases that could block or read without end start a process through
 * GameProcess and wait for it with a time limit. The engine's clock and the home folder lookup are
 * tested by direct calls. Files are made in one temporary folder, which the constructor creates
 * and Dispose deletes.
 */
using System.Runtime.InteropServices;
using Quorvel.Desktop;
using Quorvel.Engine.Core;
using Quorvel.Engine.Replay;
using Quorvel.Engine.Storage;
using Quorvel.Tests.Host;
using Quorvel.Tests.Trials;

namespace Quorvel.Tests.Desktop;

/// <summary>
/// The program against files and paths made to hurt it: replays with impossible screens and frame
/// times, devices, pipes and folders where a replay should be. Each is refused in one line.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own folder
    /// and none sees files left by another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-hostile-" + Guid.NewGuid().ToString("N"));

    public HostileFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The data folder is added after the caller's arguments, so args must not carry a --data-dir
    /// of their own. Standard output is thrown away: Said holds only the error stream.
    /// </summary>
    private (int Code, string Said) Run(params string[] args)
    {
        var errors = new StringWriter();
        int code = DesktopApp.Run(args.Concat(new[] { "--data-dir", Path.Combine(_dir, "data") }).ToArray(), TextWriter.Null, errors);
        return (code, errors.ToString());
    }

    /// <summary>
    /// Trimming removes a carriage return, and the empty piece after the last line break is
    /// dropped, so a message that ends in a line break still counts as one line.
    /// </summary>
    private static string[] Lines(string said) => said.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// The 400 character limit makes a message that dumps its input fail even when it holds the
    /// expected words.
    /// </summary>
    private void AssertRefusedInOneLine((int Code, string Said) result, string expected)
    {
        Assert.Equal(OptionParser.UsageExitCode, result.Code);
        var lines = Lines(result.Said);
        Assert.Single(lines);
        Assert.Contains(expected, lines[0]);
        Assert.True(lines[0].Length < 400, lines[0]);
    }

    /// <summary>
    /// After the first row, each row spoils one side only and leaves the other at 1280 or 720, so a
    /// check of width alone or height alone would not pass them all.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(100000, 720)]
    [InlineData(20000, 720)]
    [InlineData(1280, 16385)]
    [InlineData(0, 720)]
    [InlineData(-1280, 720)]
    public void A_replay_whose_screen_no_window_can_have_is_refused(int width, int height)
    {
        var file = CraftedReplay.Write(_dir, CraftedReplay.Run(CraftedReplay.Header(width: width, height: height)));
        AssertRefusedInOneLine(Run("--headless", "--replay", file), "out of range");
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(-0.5)]
    [InlineData(3600)]
    [InlineData(1e6)]
    public void A_replay_frame_whose_time_cannot_be_is_refused(double delta)
    {
        // The index counts from 0 and the message from 1: ten good frames come first, then index
        // 10 is reported as frame 11.
        var file = CraftedReplay.Write(_dir, CraftedReplay.Run(CraftedReplay.Header(), delta: i => i == 10 ? delta : 1.0 / 60));
        AssertRefusedInOneLine(Run("--headless", "--replay", file), "frame 11 of the replay lasts");
    }

    [Fact]
    public void A_frame_of_any_length_is_one_step_at_most_for_the_clock_and_the_sound()
    {
        var core = new EngineCore(new SceneCatalog().Add("s", _ => { }));
        core.LoadScene(0);
        long before = core.Sound.FramesMixed;
        foreach (var delta in new[] { 1e6, double.PositiveInfinity, double.NaN, 100.0, -3.0 })
        {
            float time = core.Clock.Time;
            core.Step(delta);
            // A comparison with NaN is false, so this also fails if a NaN delta reaches the clock.
            // The next check allows 1e-6 for float rounding in the subtraction.
            Assert.True(core.Clock.RealDeltaTime <= core.Clock.MaximumDeltaTime, $"{delta}");
            Assert.True(core.Clock.Time - time <= core.Clock.MaximumDeltaTime + 1e-6f, $"{delta}");
            Assert.True(float.IsFinite(core.Clock.RealTime));
        }
        // Four frames of at most a third of a second each, not days of sound.
        Assert.InRange(core.Sound.FramesMixed - before, 0, 4 * 48000 / 3 + 4096);
    }

    /// <summary>
    /// Makes a named pipe and returns 0 on success. The mode 0x180 passed below is octal 600: the
    /// owner may read and write.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// The two device names are used as paths as they stand; the other four are labels that the
    /// test's switch turns into something made in the temporary folder.
    /// </summary>
    public static TheoryData<string> NotRegularFiles() => new() { "/dev/zero", "/dev/urandom", "fifo", "folder", "huge", "link to /dev/zero" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task A_replay_path_that_is_no_regular_file_of_a_sane_size_is_refused(string what)
    {
        string path = what;
        switch (what)
        {
            case "fifo":
                path = Path.Combine(_dir, "pipe.qvreplay");
                Assert.Equal(0, mkfifo(path, 0x180));
                break;
            case "folder":
                path = Path.Combine(_dir, "folder.qvreplay");
                Directory.CreateDirectory(path);
                break;
            case "huge":
                path = Path.Combine(_dir, "huge.qvreplay");
                // One byte over the limit is the smallest size to refuse. SetLength gives the file
                // that size without writing its content, and the stream is closed before the game
                // opens it.
                using (var fs = File.Create(path)) fs.SetLength(ReplayFile.MaxBytes + 1);
                break;
            case "link to /dev/zero":
                path = Path.Combine(_dir, "zero.qvreplay");
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
        }
        // A process of its own: a reader that blocks or fills the memory must not take the tests with it.
        using var game = GameProcess.StartBuilt("--headless", "--replay", path, "--data-dir", Path.Combine(_dir, "data"));
        var (code, said) = await game.WaitAsync(TimeSpan.FromSeconds(60));
        // The reason differs from case to case, so only the option's name is expected in the line.
        AssertRefusedInOneLine((code, said), "--replay");
    }

    [Theory]
    [InlineData("/dev/full")]
    [InlineData("/dev/null")]
    [InlineData("folder")]
    public void A_record_target_that_is_no_regular_file_is_refused_and_left_as_it_is(string target)
    {
        if (target == "folder")
        {
            target = Path.Combine(_dir, "folder.qvreplay");
            Directory.CreateDirectory(target);
        }
        // The kind is taken before and after the run: a target deleted or replaced by a regular
        // recording would change it.
        var before = InputFile.KindOf(target);
        var (code, said) = Run("--headless", "--scene", "sandbox", "--frames", "2", "--record", target);
        Assert.Equal(DesktopApp.RecordFailedExitCode, code);
        Assert.Contains("is not a regular file", Assert.Single(Lines(said)));
        Assert.Equal(before, InputFile.KindOf(target));
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/.")]
    [InlineData("//")]
    public void The_top_of_a_file_system_is_refused_as_the_data_folder(string folder)
    {
        // Calls DesktopApp directly because Run would add a second --data-dir.
        var errors = new StringWriter();
        int code = DesktopApp.Run(["--headless", "--scene", "sandbox", "--frames", "1", "--data-dir", folder], TextWriter.Null, errors);
        Assert.Equal(OptionParser.UsageExitCode, code);
        Assert.Contains("is the top of a file system", Assert.Single(Lines(errors.ToString())));
        // Only a preferences file written at the top within the last minute fails this; an older
        // one there does not matter.
        Assert.False(File.Exists("/" + PrefStore.FileName) && File.GetLastWriteTimeUtc("/" + PrefStore.FileName) > DateTime.UtcNow.AddMinutes(-1));
    }

    [Fact]
    public async Task Without_a_usable_home_the_message_names_the_folder_it_tried()
    {
        var file = Path.Combine(_dir, "home-is-a-file");
        File.WriteAllText(file, "not a folder");
        // With a regular file as HOME, no folder can be made beneath it, whichever user runs the
        // tests.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = null, ["HOME"] = file };
        using var game = GameProcess.Start(DotnetHost.Path(), environment, Path.Combine(AppContext.BaseDirectory, "Quorvel.dll"), "--headless", "--scene", "sandbox", "--frames", "1");
        var (code, said) = await game.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(1, code);
        Assert.Contains($"'{Path.Combine(file, ".local", "share", "quorvel")}'", said);
        Assert.Contains("give one with --data-dir", said);
    }

    [Fact]
    public void A_home_that_is_not_an_absolute_path_gives_no_data_folder_relative_to_the_start()
    {
        // The lookup is passed in as a function, so the test leaves the real environment alone.
        // Every name but HOME gives null.
        var ex = Assert.Throws<InvalidOperationException>(() => DataFolders.Default(name => name == "HOME" ? "relative/home" : null));
        Assert.Contains("no home folder", ex.Message);
    }

    /// <summary>
    /// Pairs eight file names with two obstacles, 16 cases in all. One name lies in a subfolder,
    /// which is why the test creates the parent of the path and not just the data folder.
    /// </summary>
    public static TheoryData<string, string> DataFilesInTheWay()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in new[] { PrefStore.FileName, Quorvel.Game.Platform.Options.GameOptions.FileName, Quorvel.Game.Services.LocalGamesService.FileName,
            "settings.json", Quorvel.Game.Level.Trials.TrialRecords.FileName, Quorvel.Game.Services.RemoteConfigStore.FileName, Quorvel.Game.Services.Analytics.InstallId.FileName,
            "ghosts/level0" + Quorvel.Game.Level.Trials.GhostFile.Extension })
            foreach (var what in new[] { "link to /dev/zero", "pipe" }) data.Add(name, what);
        return data;
    }

    [Theory]
    [MemberData(nameof(DataFilesInTheWay))]
    public async Task A_device_or_a_pipe_in_place_of_a_data_file_never_stops_a_start(string name, string what)
    {
        var data = Path.Combine(_dir, "data");
        var path = Path.Combine(data, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (what == "pipe") Assert.Equal(0, mkfifo(path, 0x180));
        else File.CreateSymbolicLink(path, "/dev/zero");
        // Starts level0, the level whose ghost file is among the blocked names.
        using var game = GameProcess.StartBuilt("--headless", "--scene", "level0", "--controls", "joystick", "--frames", "30", "--data-dir", data);
        var (code, said) = await game.WaitAsync(TimeSpan.FromSeconds(90));
        Assert.True(code == 0, said);
        Assert.DoesNotContain("the game stopped", said);
    }
}
