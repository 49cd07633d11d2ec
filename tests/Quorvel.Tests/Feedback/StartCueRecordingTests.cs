/*
 * Runs the game without a window, writes its sound to a WAV file and measures the file. One test
 * lets the built-in player cross the start line and compares the cue's tone before and after that
 * moment; the other starts the desktop program with arguments and checks the length of the
 * recording. Both write into a temporary folder that belongs to the test instance and is deleted
 * by Dispose.
 */
using Quorvel.Desktop;
using Quorvel.Engine.Audio;
using Quorvel.Engine.Core;
using Quorvel.Engine.Storage;
using Quorvel.Game.Level.Clock;
using Quorvel.Game.Level.Progress;
using Quorvel.Game.Scenes;
using Quorvel.Game;
using Quorvel.Game.Host;
using Quorvel.Game.Player;
using Quorvel.Tests.Audio;
using Quorvel.Tests.Player;

namespace Quorvel.Tests.Feedback;

/// <summary>What the player hears, written to a WAV file by a headless run.</summary>
public sealed class StartCueRecordingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random name keeps tests from sharing or
    /// deleting each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quorvel-wav-" + Guid.NewGuid().ToString("N"));

    public StartCueRecordingTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void The_start_cue_sounds_in_the_recording_at_the_moment_the_clock_starts()
    {
        var wav = Path.Combine(_dir, "level0.wav");
        var core = new EngineCore(GameScenes.CreateCatalog());
        var prefs = new PrefStore();
        core.Services.Set(prefs);
        core.Services.Set<IHostBridge>(new RecordingHost(core));
        core.Services.Set(new AutoplayRequest());
        GameBoot.Install(core);
        // Stored before the level is loaded, so that the scene starts in joystick mode.
        ControlMode.Store(prefs, joystick: true);
        int startFrame;
        // The sink must be disposed before the file is read, so the reading happens after this
        // block.
        using (var sink = new WavFileSink(wav))
        {
            core.Sound.AddSink(sink);
            core.LoadScene("level0");
            var clock = core.Scene.FindComponent<timer>(includeInactive: true)!;
            // The built-in player walks to the start line; the frame in which it crosses starts the clock.
            Assert.True(core.RunUntil(() => clock.timerStart, 60 * 60), "the built-in player never crossed the start line");
            // RunUntil returns once the starting frame is finished and counted, so one is
            // subtracted to get that frame's zero-based index.
            startFrame = core.Clock.FrameCount - 1;
            // Sixty more frames give a second of sound, enough for the half-second window measured
            // after the start.
            core.RunFrames(60);
        }

        var heard = WavReader.Read(wav);
        Assert.Equal(SoundSystem.SampleRate, heard.SampleRate);
        int perFrame = SoundSystem.SampleRate / 60;
        // Frame n begins at sample n times perFrame, which holds because the run uses 60 frames
        // per second.
        int start = startFrame * perFrame;
        int window = SoundSystem.SampleRate / 2;
        // Reads the half second before the start, so the walk to the line must take at least 30
        // frames or the offset would be negative.
        double before = ToneMeter.Amplitude(heard.Left, start - window, window, SoundBank.StartCueHz, heard.SampleRate);
        double after = ToneMeter.Amplitude(heard.Left, start, window, SoundBank.StartCueHz, heard.SampleRate);
        Assert.True(after > 0.02, $"no start cue after the clock started (amplitude {after:0.0000})");
        Assert.True(after > 5 * before, $"the cue was no louder after the start ({after:0.0000}) than before ({before:0.0000})");
    }

    [Fact]
    public void A_headless_desktop_run_writes_the_mix_for_every_frame_it_ran()
    {
        var wav = Path.Combine(_dir, "menu.wav");
        var errors = new StringWriter();
        int code = DesktopApp.Run(new[] { "--headless", "--scene", "sandbox", "--frames", "90", "--data-dir", _dir, "--audio-out", wav }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());
        var heard = WavReader.Read(wav);
        // 90 frames at 60 per second are 1.5 s, so each channel must hold one and a half times the
        // sample rate.
        Assert.Equal(90 * SoundSystem.SampleRate / 60, heard.Left.Length);
    }
}
