/*
 * Checks that the options survive being saved and opened again, and that faults in the file do as
 * little harm as possible. Each test works in a folder of its own: it prepares options.json by
 * saving or by writing raw text, opens it with GameOptions.Open and compares the values. Where the
 * messages matter, Log supplies an engine log whose lines are collected in a list. A single bad
 * value is reported and replaced by its default, while a file that cannot be read as a whole gives
 * way to an earlier good copy.
 */
using Quorvel.Engine.Core;
using Quorvel.Engine.Input;
using Quorvel.Engine.Storage;
using Quorvel.Game.Platform.Options;

namespace Quorvel.Tests.Settings;

/// <summary>options.json keeps every setting; a bad value costs only itself, a damaged file falls back to its last good copy.</summary>
public class OptionsFileTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps tests that run side by side apart. The folder is only
    /// named here, not created, hence the check in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quorvel-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Keeps the message and drops the level, so a test that expects an empty list rules out
    /// messages of every level that reaches the sink.
    /// </summary>
    private sealed class Lines : ILogSink
    {
        public readonly List<string> All = new();
        public void Write(LogLevel level, string message) => All.Add(message);
    }

    private static (EngineLog Log, Lines Lines) Log()
    {
        var log = new EngineLog(new EventTrace());
        var lines = new Lines();
        log.AddSink(lines);
        return (log, lines);
    }

    [Fact]
    public void Every_setting_comes_back_from_the_file_as_it_was_saved()
    {
        // The folder does not exist yet, so opening and saving must cope with that.
        var options = GameOptions.Open(_folder, null);
        // The volumes, frame rate cap, render scale, language and text size differ from their
        // defaults, so one that was not saved or read back would show up.
        options.MasterVolume = 40;
        options.MusicVolume = 0;
        options.EffectsVolume = 65;
        options.Fullscreen = true;
        options.VSync = false;
        options.FrameRateCap = 144;
        options.Shadows = false;
        options.RenderScale = 50;
        options.Language = "en";
        options.TextSize = 150;
        options.ReduceMotion = true;
        options.PauseOnFocusLoss = false;
        options.Silhouette = false;
        options.Ghost = false;
        options.GhostLastRun = false;
        var actions = new GameActions();
        actions.Jump.Keys.Clear();
        actions.Jump.Keys.Add(Key.J);
        // An emptied list is a choice too: it must come back empty, not refilled with the default
        // buttons.
        actions.Turn.Buttons.Clear();
        // The options hold their own record of the bindings, so the changed actions must be taken
        // over before saving.
        options.TakeBindings(actions);
        options.Save(null);

        var back = GameOptions.Open(_folder, null);
        Assert.Equal(options.ToJson(), back.ToJson());
        var fresh = new GameActions();
        back.ApplyBindings(fresh);
        Assert.Equal(new[] { Key.J }, fresh.Jump.Keys);
        Assert.Empty(fresh.Turn.Buttons);
        // Pause was not rebound, so applying the bindings leaves its default keys in place.
        Assert.Equal(fresh.Pause.DefaultKeys, fresh.Pause.Keys);
    }

    /// <summary>
    /// Each row holds the faulty entry, the field name the log must give, a reader for the setting
    /// and the default expected from it. An unknown action or a key name that does not exist leaves
    /// no binding behind.
    /// </summary>
    public static TheoryData<string, string, Func<GameOptions, object>, object> BadValues() => new()
    {
        { "\"masterVolume\": 150", "masterVolume", o => o.MasterVolume, 100 },
        { "\"musicVolume\": \"loud\"", "musicVolume", o => o.MusicVolume, 80 },
        { "\"effectsVolume\": -1", "effectsVolume", o => o.EffectsVolume, 100 },
        { "\"frameRateCap\": 90", "frameRateCap", o => o.FrameRateCap, 60 },
        { "\"renderScale\": 33", "renderScale", o => o.RenderScale, 100 },
        { "\"textSize\": 1e9", "textSize", o => o.TextSize, 100 },
        { "\"language\": \"fr\"", "language", o => o.Language, "zh" },
        { "\"vsync\": 1", "vsync", o => o.VSync, true },
        { "\"bindings\": { \"jump\": { \"keys\": [\"Banana\"] } }", "bindings.jump.keys", o => o.Bindings.ContainsKey("jump"), false },
        { "\"bindings\": { \"fly\": { \"keys\": [\"F\"] } }", "bindings.fly", o => o.Bindings.Count, 0 },
        { "\"bindings\": [1]", "bindings", o => o.Bindings.Count, 0 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_is_logged_by_file_and_field_and_keeps_its_default_while_the_rest_applies(string entry, string field, Func<GameOptions, object> read, object expected)
    {
        Directory.CreateDirectory(_folder);
        // One good value beside the bad one, which must still apply.
        bool textSize = field == "textSize";
        File.WriteAllText(Path.Combine(_folder, GameOptions.FileName), "{\n  \"format\": 1,\n  " + (textSize ? "\"renderScale\": 75,\n  " : "\"textSize\": 125,\n  ") + entry + "\n}");
        var (log, lines) = Log();
        var options = GameOptions.Open(_folder, log);
        Assert.Equal(expected, read(options));
        Assert.Equal(textSize ? 75 : 125, textSize ? options.RenderScale : options.TextSize);
        Assert.Contains(lines.All, l => l.Contains(GameOptions.FileName + " line 4:") && l.Contains($"'{field}'"));
    }

    [Fact]
    public void A_file_saved_by_an_earlier_copy_of_the_game_reads_every_setting()
    {
        Directory.CreateDirectory(_folder);
        // A literal text rather than a saved object, so renaming a field or refusing one of these
        // values makes the test fail even if saving and loading still agree with each other.
        File.WriteAllText(Path.Combine(_folder, GameOptions.FileName), """
            {
              "format": 1,
              "masterVolume": 40,
              "musicVolume": 0,
              "effectsVolume": 65,
              "fullscreen": true,
              "vsync": false,
              "frameRateCap": 0,
              "shadows": false,
              "renderScale": 75,
              "language": "en",
              "textSize": 150,
              "reduceMotion": true,
              "pauseOnFocusLoss": false,
              "silhouette": false,
              "ghost": false,
              "ghostLastRun": false,
              "clockHundredths": false,
              "bindings": { "jump": { "keys": [ "J" ], "pad": [] } }
            }
            """);
        var (log, lines) = Log();
        var o = GameOptions.Open(_folder, log);
        Assert.Equal((40, 0, 65, true, false, 0, false, 75), (o.MasterVolume, o.MusicVolume, o.EffectsVolume, o.Fullscreen, o.VSync, o.FrameRateCap, o.Shadows, o.RenderScale));
        Assert.Equal(("en", 150, true, false, false, false, false, false), (o.Language, o.TextSize, o.ReduceMotion, o.PauseOnFocusLoss, o.Silhouette, o.Ghost, o.GhostLastRun, o.ClockHundredths));
        Assert.Equal(new[] { Key.J }, o.Bindings["jump"].Keys);
        // Nothing may be logged: each value here is valid, including a frame rate cap of 0 and an
        // empty pad list.
        Assert.Empty(lines.All);
    }

    /// <summary>
    /// Damage here means cut-off JSON, bytes that are no text, a top level that is not an object,
    /// an empty file, and the same key given twice.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": 1, ")]
    [InlineData("\u00ff\u00fe\u0000")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData("{ \"masterVolume\": 10, \"masterVolume\": 20 }")]
    public void A_damaged_file_is_kept_aside_and_the_last_good_copy_loaded(string damaged)
    {
        // A single save must be enough to leave a good copy beside the file, because the file
        // itself is overwritten next.
        var good = GameOptions.Open(_folder, null);
        good.MasterVolume = 55;
        good.Save(null);
        // Latin-1 turns each character up to U+00FF into one byte, so the second case really puts
        // the bytes FF FE 00 in the file; UTF-8 would write two bytes for each of the first two
        // characters.
        File.WriteAllBytes(Path.Combine(_folder, GameOptions.FileName), System.Text.Encoding.Latin1.GetBytes(damaged));

        var options = GameOptions.Open(_folder, null);
        Assert.Equal(55, options.MasterVolume);
        // Exactly one file carries the marker, so the damaged text is still there to look at.
        Assert.Single(Directory.GetFiles(_folder, GameOptions.FileName + KeptFile.CorruptMarker + "*"));
    }

    [Fact]
    public void Without_a_file_every_setting_has_its_default()
    {
        var options = GameOptions.Open(_folder, null);
        Assert.Equal(new GameOptions().ToJson(), options.ToJson());
        // Opening alone writes nothing; the file appears with the first save.
        Assert.False(File.Exists(Path.Combine(_folder, GameOptions.FileName)));
    }
}
